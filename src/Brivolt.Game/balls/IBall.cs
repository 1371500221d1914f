using Brivolt.Engine;
using Brivolt.Game.Menus;

namespace Brivolt.Game.Balls;

/// <summary>Which game a ball rolls in; the pieces and the trigger table tell the balls apart by it.</summary>
public enum BallMode
{
    Campaign,
    Endless,
    RandomLevels,
    LevelDesign,
}

/// <summary>
/// What a track piece may ask of or do to whichever ball touched it: the campaign ball, the endless ball,
/// the random-levels ball or the editor's test ball.
/// </summary>
public interface IBall
{
    BallMode Mode { get; }

    /// <summary>The forward speed the ball rolls at now.</summary>
    float Speed { get; set; }

    /// <summary>The speed a "StopSpeed" zone and the end of a lift ride give back.</summary>
    float RunningSpeed => BallRules.RunningSpeedOf(Mode);

    /// <summary>The worn skin's index, or -1 for a country ball or a scene without a skin selector.</summary>
    int WornSkin => BallRules.WornSkin;

    GameObject GameObject { get; }
}

/// <summary>Finding the ball a piece deals with, and the facts every ball of a mode shares.</summary>
public static class BallRules
{
    public const string Tag = "Player";

    /// <summary>The ball a collider belongs to: the collider's object or the nearest parent carrying a ball.</summary>
    public static IBall? Of(Collider? collider) => collider == null ? null : Of(collider.GameObject);

    public static IBall? Of(GameObject? g)
    {
        for (var t = g.IsAlive() ? g!.Transform : null; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<IBall>() is { } ball) return ball;
        return null;
    }

    /// <summary>The scene's ball: the one on the object tagged "Player".</summary>
    public static IBall? InScene() => Of(GameObject.FindWithTag(Tag));

    /// <summary>The speed each mode's ball rolls at between boosts and rides.</summary>
    public static float RunningSpeedOf(BallMode mode) => mode switch
    {
        BallMode.Endless => 6.5f,
        BallMode.RandomLevels => 6f,
        _ => CampaignSpeed,
    };

    /// <summary>The campaign's and the test ball's ordinary speed.</summary>
    public const float CampaignSpeed = 5.5f;

    /// <summary>The worn skin's index, or -1 for a country ball or a scene without a skin selector.</summary>
    public static int WornSkin => BallSelect.Instance is { isBallsActive: true } b ? b.index : -1;
}
