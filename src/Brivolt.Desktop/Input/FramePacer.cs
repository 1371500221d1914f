using Brivolt.Engine;
using static Raylib_cs.Raylib;

namespace Brivolt.Desktop.Input;

/// <summary>
/// Caps the frame rate at the display's when vsync turns out not to hold (a virtual display, some drivers),
/// so an idle menu does not spin a core drawing frames nobody sees.
/// </summary>
public sealed class FramePacer
{
    // Frames in a row, each clearly shorter than a display refresh, that prove vsync is not waiting.
    const int FastFramesToCap = 20;
    const int FallbackRate = 60;

    /// <summary>
    /// A screen waiting for the player (see Runtime.WaitingForPlayer) left this long untouched is drawn <see cref="IdleRate"/> times a second: nobody is
    /// watching closely. Input is still read at the display's pace in between, so a touch is drawn at once.
    /// </summary>
    public const double IdleAfterSeconds = 10;
    public const int IdleRate = 12;

    double _last = double.NaN;
    double _drawnAt = double.NegativeInfinity;
    int _fast, _rate;
    bool _idle;

    public bool Capped { get; private set; }

    /// <summary>Whether frames are held to <see cref="IdleRate"/> for an idle menu.</summary>
    public bool Idle => _idle;

    /// <summary>How long a frame that only reads input waits: one refresh of the display, or of the usual 60 Hz when unknown.</summary>
    public double ListenSeconds => 1.0 / (Capped ? _rate : FallbackRate);

    /// <summary>Holds frames to the idle rate while <paramref name="idle"/>; back to the display's pace as soon as it ends.</summary>
    public void SetIdle(bool idle)
    {
        if (idle == _idle) return;
        _idle = idle;
        _fast = 0;
    }

    /// <summary>
    /// Whether a picture is due at <paramref name="now"/>: always, unless idle and the last one is younger than the idle
    /// rate's frame (half a listening wait early counts, so the waits never push a picture a whole wait late).
    /// </summary>
    public bool DrawDue(double now) => !_idle || now - _drawnAt >= 1.0 / IdleRate - 0.5 * ListenSeconds;

    /// <summary>Call when a picture was drawn.</summary>
    public void Drawn(double now) => _drawnAt = now;

    /// <summary>Call once a frame with raylib's clock and the monitor's refresh rate (0 when unknown).</summary>
    public void Tick(double now, int refreshRate)
    {
        if (Capped || _idle) { _last = double.NaN; return; }
        int rate = refreshRate is > 0 and <= 1000 ? refreshRate : FallbackRate;
        double frame = now - _last;
        _last = now;
        if (!(frame >= 0)) return;
        _fast = frame < 0.9 / rate ? _fast + 1 : 0;
        if (_fast < FastFramesToCap) return;
        Capped = true;
        _rate = rate;
        SetTargetFPS(rate);
        Log.Info($"window: vsync is not in effect; frames capped at {rate} per second");
    }
}
