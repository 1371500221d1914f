using Brivolt.Engine;

namespace Brivolt.Game.Track;

/// <summary>The level editor's "test play has started" flag (its <c>gameStarts</c>), read by pieces that look for the test ball.</summary>
public static class LevelDesignTestPlay
{
    [ThreadStatic] static bool _started;
    [ThreadStatic] static Runtime? _owner;

    /// <summary>The level editor's <c>gameStarts</c>: set when test play first starts. Tied to the runtime that set it, so it never leaks into a new game.</summary>
    public static bool GameStarts
    {
        get => _started && _owner != null && _owner == Runtime.CurrentOrNull;
        set { _started = value; _owner = Runtime.CurrentOrNull; }
    }
}
