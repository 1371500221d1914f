using Brivolt.Engine;
using Brivolt.Game.Campaign;
using Brivolt.Game.Menus;

namespace Brivolt.Game.Track;

/// <summary>The ball controller that a shared track piece acts on, told apart by the scene's name.</summary>
public static class SceneBall
{
    public const string Endless = "Endless";
    public const string RandomLevels = "RandomLevels";
    public const string LevelDesign = "LevelDesign";

    /// <summary>The mode's own ball controller: the <see cref="IBallSpeed"/> on the object tagged "Player".</summary>
    public static IBallSpeed? ModeBall => GameObject.FindWithTag("Player")?.GetComponent<IBallSpeed>();

    /// <summary>Sets the campaign ball's speed (nothing when the scene has none).</summary>
    public static void SetCampaignSpeed(float speed)
    {
        if (Player.Instance is { } p) p.speed = speed;
    }

    /// <summary>Sets the mode ball's speed in the given mode scenes, the campaign ball's anywhere else.</summary>
    public static void SetSpeed(float speed, params string[] modeScenes)
    {
        if (Array.IndexOf(modeScenes, Scenes.ActiveName) >= 0)
        {
            if (ModeBall is { } b) b.Speed = speed;
        }
        else SetCampaignSpeed(speed);
    }

    /// <summary>The worn skin's index, or -1 for a country ball or a scene without a skin selector.</summary>
    public static int WornSkin => BallSelect.Instance is { isBallsActive: true } b ? b.index : -1;
}
