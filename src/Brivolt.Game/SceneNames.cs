using System.Globalization;

namespace Brivolt.Game;

/// <summary>The names scenes are registered and loaded by; a campaign level's scene is named by its number.</summary>
public static class SceneNames
{
    public const string Intro = "Intro";
    public const string MainMenu = "MainMenu";
    public const string End = "End";
    public const string Endless = "Endless";
    /// <summary>The endless scene's older name, still known to the clock, the skip offer and the save system.</summary>
    public const string EndlessScene = "EndlessScene";
    public const string RandomLevels = "RandomLevels";
    public const string LevelDesign = "LevelDesign";
    /// <summary>A level of the player's own, from "My levels", played like a campaign level.</summary>
    public const string MyLevel = "MyLevel";
    public const string Demo = "Demo";
    public const string ElementsGallery = "ElementsGallery";
    public const string LivesFixture = "LivesFixture";

    /// <summary>The scene of campaign level <paramref name="number"/>.</summary>
    public static string Level(int number) => number.ToString(CultureInfo.InvariantCulture);

    /// <summary>The level number a scene name stands for, or null for any other scene.</summary>
    public static int? LevelNumber(string scene) =>
        int.TryParse(scene, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : null;
}
