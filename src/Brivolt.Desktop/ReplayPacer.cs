using Brivolt.Engine;

namespace Brivolt.Desktop;

/// <summary>
/// Cuts the window's real frame time into frames of the headless host's length. A replay is asked before
/// each of them, so its taps land at the very moments they did when the solution was recorded, and the game
/// under them runs the same frames, whatever rate the window manages.
/// </summary>
public sealed class ReplayPacer
{
    /// <summary>At most this many replay frames per frame shown: a longer stall slows the game rather than leaping it on.</summary>
    public static readonly int MostFramesPerShown = (int)MathF.Round(GameTime.MaxFrameDelta / HeadlessHost.StandardFrameTime);

    double _owed;

    /// <summary>How many replay frames the real seconds just passed call for (0 when the window runs faster than they do).</summary>
    public int FramesDue(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0) realSeconds = 0;
        _owed += realSeconds;
        // The tolerance keeps a window at exactly the replay's rate at one frame each, despite rounding.
        int n = (int)Math.Floor(_owed / HeadlessHost.StandardFrameTime + 1e-4);
        _owed = Math.Max(0, _owed - n * (double)HeadlessHost.StandardFrameTime);
        if (n <= MostFramesPerShown) return n;
        _owed = 0;
        return MostFramesPerShown;
    }
}
