using Brivolt.Engine;

namespace Brivolt.Game.Menus;

/// <summary>A theme's sky: its colour overhead and at the horizon, where the fog takes over.</summary>
public readonly record struct Sky(Color Top, Color Horizon);

/// <summary>One visual theme: its name, the sky behind everything, the fog, its scenery set and the tile's accent.</summary>
public sealed record Theme(int Index, string Name, Sky Sky, Color Fog, string SceneryName, string ButtonName, Color Accent)
{
    /// <summary>The camera's background: the sky at the horizon.</summary>
    public Color Background => Sky.Horizon;

    /// <summary>The black theme, whose confirmation is the night-theme achievement.</summary>
    public bool IsNight => Index == ThemeCatalogue.Night;
}

/// <summary>The four themes in index order, as the progress record stores them.</summary>
public static class ThemeCatalogue
{
    public const int Blue = 0, Yellow = 1, Pink = 2, Night = 3;

    public static readonly IReadOnlyList<Theme> All = new Theme[]
    {
        new(Blue, "Blue", new(Color.Hex(0x7FA8D8), new(0.8f, 0.8f, 0.8f)), new(0.8f, 0.8f, 0.8f), "BlueScenery", "ThemeBlueButton", Color.Hex(0x4E79AE)),
        new(Yellow, "Yellow", new(Color.Hex(0xD9A65E), new(0.7921f, 0.7882f, 0.5921f)), new(0.8f, 0.8f, 0.6f), "YellowScenery", "ThemeYellowButton", Color.Hex(0xC99A58)),
        new(Pink, "Pink", new(Color.Hex(0x4A1640), new(0.2f, 0.098f, 0.098f)), new(0.2f, 0.1f, 0.1f), "PinkScenery", "ThemePinkButton", Color.Hex(0xFF4FA3)),
        new(Night, "Black", new(Color.Hex(0x03050D), new(0.098f, 0.098f, 0.098f)), new(0.1f, 0.1f, 0.1f), "BlackScenery", "ThemeBlackButton", Color.Hex(0xF6F1D5)),
    };

    public static int Count => All.Count;

    /// <summary>The theme of an index, or null for an index without one.</summary>
    public static Theme? Of(int index) => index >= 0 && index < All.Count ? All[index] : null;
}
