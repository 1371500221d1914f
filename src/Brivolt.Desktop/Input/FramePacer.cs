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

    double _last = double.NaN;
    int _fast;

    public bool Capped { get; private set; }

    /// <summary>Call once a frame with raylib's clock and the monitor's refresh rate (0 when unknown).</summary>
    public void Tick(double now, int refreshRate)
    {
        if (Capped) return;
        int rate = refreshRate is > 0 and <= 1000 ? refreshRate : FallbackRate;
        double frame = now - _last;
        _last = now;
        if (!(frame >= 0)) return;
        _fast = frame < 0.9 / rate ? _fast + 1 : 0;
        if (_fast < FastFramesToCap) return;
        Capped = true;
        SetTargetFPS(rate);
        Log.Info($"window: vsync is not in effect; frames capped at {rate} per second");
    }
}
