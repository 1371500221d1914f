namespace Brivolt.Desktop.Audio;

/// <summary>
/// Tells a sound device that plays from one that only swallows. A sound card takes samples at its own pace and
/// the device thread waits between its requests; a null sink (a headless machine's ALSA "null", some virtual
/// devices) takes everything at once, and the thread would mix as fast as a core allows, for nobody. Such a
/// device is recognised by how far its intake runs ahead of the wall clock in its first seconds, further than
/// any device buffer holds; a real device never gets there, and its slow clock drift over hours never counts.
/// </summary>
public sealed class DeviceIntake
{
    /// <summary>Ahead of the clock by this much is beyond any device buffer: nobody is listening in real time.</summary>
    public const double SwallowedLead = 1.0;
    /// <summary>Only the first seconds decide.</summary>
    public const double DecideWithin = 5.0;

    readonly int _rate;
    double _start = double.NaN;
    long _frames;
    volatile bool _swallows;

    public DeviceIntake(int sampleRate) { _rate = sampleRate > 0 ? sampleRate : 48000; }

    /// <summary>True once the device has shown that it takes sound faster than it could play it.</summary>
    public bool Swallows => _swallows;

    /// <summary>Counts <paramref name="frames"/> handed to the device at <paramref name="now"/> (seconds on any steady clock).</summary>
    public void Delivered(double now, int frames)
    {
        if (_swallows) return;
        if (double.IsNaN(_start)) _start = now;
        double elapsed = now - _start;
        if (elapsed > DecideWithin) return;
        _frames += Math.Max(frames, 0);
        if ((double)_frames / _rate - elapsed >= SwallowedLead) _swallows = true;
    }
}
