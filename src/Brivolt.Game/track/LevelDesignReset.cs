using Brivolt.Engine;

namespace Brivolt.Game.Track;

/// <summary>The level-design test ball's reset flag, read by the grounds that go back to their start while it is set.</summary>
public static class LevelDesignReset
{
    [ThreadStatic] static bool _active;
    [ThreadStatic] static Runtime? _owner;

    /// <summary>
    /// The level-design test ball's <c>transformposition</c>: raised while it puts the ball and the level back.
    /// Tied to the runtime that set it, so a flag left up never leaks into a new game.
    /// </summary>
    public static bool Active
    {
        get => _active && _owner != null && _owner == Runtime.CurrentOrNull;
        set { _active = value; _owner = Runtime.CurrentOrNull; }
    }
}
