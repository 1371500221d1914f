using System.Numerics;
using Brivolt.Engine;

namespace Brivolt.Game.Levels;

/// <summary>
/// Plays a replay's or a bot's inputs on a headless host as a finger would: a tap presses in one frame and
/// lets go in the next, a hold stays down until the inputs stop asking for it. Every headless run drives
/// its frames through one of these, so a recorded tap lands the same in every mode.
/// </summary>
public sealed class HostFinger
{
    readonly HeadlessHost _host;
    readonly Action<int>? _afterFrame;

    /// <param name="afterFrame">Called after every frame with the frame count, for measurements.</param>
    public HostFinger(HeadlessHost host, Action<int>? afterFrame = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        _host = host;
        _afterFrame = afterFrame;
        host.SetPointer(false, Vector2.Zero);
    }

    /// <summary>Frames run so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Quick taps made so far.</summary>
    public int Taps { get; private set; }

    /// <summary>Taps and holds begun so far: every time the finger went down.</summary>
    public int Presses { get; private set; }

    /// <summary>How many frames <paramref name="seconds"/> of the host's fixed frame time make: frames, not game seconds, bound a run, so a stopped game clock still ends it.</summary>
    public static int FramesFor(HeadlessHost host, float seconds) => (int)MathF.Ceiling(MathF.Max(0f, seconds) / host.FrameTime);

    /// <summary>
    /// Carries out one input and runs the frame after it (a tap runs two). <paramref name="stopAfterPress"/> is
    /// asked after a tap's press frame: true ends the step there, with the finger still down and the tap not
    /// counted, and the step returns false.
    /// </summary>
    public bool Step(SolutionInput input, Func<bool>? stopAfterPress = null)
    {
        switch (input.Action)
        {
            case SolutionAction.Tap or SolutionAction.Continue when input.ScreenPoint is { } p:
                _host.SetPointer(true, p);
                Frame();
                if (stopAfterPress?.Invoke() == true) return false;
                _host.SetPointer(false, p);
                Taps++;
                Presses++;
                break;
            case SolutionAction.Hold when input.ScreenPoint is { } p:
                if (!_host.IsPressed) Presses++;
                _host.SetPointer(true, p);
                break;
            default:
                if (_host.IsPressed) _host.SetPointer(false, Vector2.Zero);
                break;
        }
        Frame();
        return true;
    }

    void Frame()
    {
        _host.Frame();
        Frames++;
        _afterFrame?.Invoke(Frames);
    }
}
