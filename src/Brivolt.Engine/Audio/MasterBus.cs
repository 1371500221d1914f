namespace Brivolt.Engine;

/// <summary>
/// The last stage of the mix: the master volume, glided sample by sample, then a soft limiter that lets quiet
/// sound through untouched and bends loud sums under a ceiling instead of clipping them. Gain drops at once on a
/// peak and recovers slowly, so a burst of sounds never pumps or crackles.
/// </summary>
public sealed class MasterBus
{
    /// <summary>The limiter's ceiling: −1 dBFS.</summary>
    public static readonly float Ceiling = MathF.Pow(10f, -1f / 20f);
    /// <summary>Below this (−6 dBFS) the limiter leaves the sound alone.</summary>
    public static readonly float Knee = MathF.Pow(10f, -6f / 20f);
    public const float ReleaseSeconds = 0.15f;

    readonly int _channels;
    readonly float _hold;
    float _reduction;
    float _master = 1f;
    volatile float _masterTarget = 1f;
    volatile float _masterStep = 1f;

    public MasterBus(int sampleRate = 48000, int channels = 2)
    {
        _channels = Math.Max(1, channels);
        SampleRate = Math.Max(1, sampleRate);
        _hold = MathF.Exp(-1f / (ReleaseSeconds * SampleRate));
    }

    public int SampleRate { get; }
    public float Master => _master;

    /// <summary>Sets the master volume, reached over <paramref name="fadeSeconds"/> (callable from any thread).</summary>
    public void SetMaster(float volume, float fadeSeconds)
    {
        float target = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
        _masterStep = fadeSeconds > 0f && float.IsFinite(fadeSeconds) ? 1f / (fadeSeconds * SampleRate) : 2f;
        _masterTarget = target;
    }

    /// <summary>The limiter's curve: the identity up to the knee, then a smooth bend that never reaches the ceiling.</summary>
    public static float Shape(float peak)
    {
        if (peak <= Knee) return peak;
        float room = Ceiling - Knee;
        return Knee + room * MathF.Tanh((peak - Knee) / room);
    }

    /// <summary>Processes interleaved frames in place.</summary>
    public void Process(Span<float> samples)
    {
        float target = _masterTarget, step = _masterStep;
        int frames = samples.Length / _channels;
        for (int f = 0; f < frames; f++)
        {
            if (_master != target) _master = _master < target ? MathF.Min(_master + step, target) : MathF.Max(_master - step, target);
            var frame = samples.Slice(f * _channels, _channels);
            float peak = 0f;
            for (int c = 0; c < _channels; c++)
            {
                float x = frame[c];
                if (!float.IsFinite(x)) x = 0f;
                x *= _master;
                frame[c] = x;
                peak = MathF.Max(peak, MathF.Abs(x));
            }
            // Tracked as the reduction below unity, which decays by products and so never stalls short of 1;
            // within a hundred-thousandth it lets go, so quiet sound passes bit for bit again.
            float wanted = peak > Knee ? 1f - Shape(peak) / peak : 0f;
            _reduction = wanted > _reduction ? wanted : wanted + (_reduction - wanted) * _hold;
            if (_reduction - wanted < 1e-5f) _reduction = wanted;
            if (_reduction == 0f) continue;
            float gain = 1f - _reduction;
            for (int c = 0; c < _channels; c++) frame[c] = Math.Clamp(frame[c] * gain, -Ceiling, Ceiling);
        }
    }
}
