namespace Brivolt.Tests.Audio;

/// <summary>
/// A loudness meter after ITU-R BS.1770 for mono sound: K-weighting (a high shelf near 1.7 kHz and a high pass near
/// 38 Hz, made for any sample rate), 400 ms blocks for the gated integrated loudness and 3 s windows for short-term.
/// </summary>
static class Loudness
{
    public const double Silence = -120;

    /// <summary>A second-order filter section (direct form I).</summary>
    sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        double _x1, _x2, _y1, _y2;
        public double Step(double x)
        {
            double y = b0 * x + b1 * _x1 + b2 * _x2 - a1 * _y1 - a2 * _y2;
            _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
            return y;
        }
    }

    static Biquad Shelf(int rate)
    {
        const double f0 = 1681.974450955533, gainDb = 3.999843853973347, q = 0.7071752369554196;
        double k = Math.Tan(Math.PI * f0 / rate), vh = Math.Pow(10, gainDb / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        return new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    static Biquad HighPass(int rate, double f0, double q, bool unityTop = true)
    {
        double k = Math.Tan(Math.PI * f0 / rate), a0 = 1 + k / q + k * k;
        // The meters' reference filter keeps its numerator at 1, −2, 1, a hair above unity at the top.
        double b = unityTop ? 1 / a0 : 1;
        return new Biquad(b, -2 * b, b, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    /// <summary>The K-weighted signal.</summary>
    public static double[] Weighted(ReadOnlySpan<float> samples, int rate)
    {
        var shelf = Shelf(rate);
        var rlb = HighPass(rate, 38.13547087602444, 0.5003270373238773, unityTop: false);
        var y = new double[samples.Length];
        for (int i = 0; i < y.Length; i++) y[i] = rlb.Step(shelf.Step(samples[i]));
        return y;
    }

    /// <summary>What a small speaker leaves: a second-order Butterworth high pass.</summary>
    public static float[] ThroughHighPass(ReadOnlySpan<float> samples, int rate, double hz)
    {
        var f = HighPass(rate, hz, Math.Sqrt(0.5));
        var y = new float[samples.Length];
        for (int i = 0; i < y.Length; i++) y[i] = (float)f.Step(samples[i]);
        return y;
    }

    static double Lufs(double meanSquare) => meanSquare > 0 ? -0.691 + 10 * Math.Log10(meanSquare) : Silence;

    static double[] Prefix(double[] weighted)
    {
        var sum = new double[weighted.Length + 1];
        for (int i = 0; i < weighted.Length; i++) sum[i + 1] = sum[i] + weighted[i] * weighted[i];
        return sum;
    }

    /// <summary>Gated integrated loudness (absolute gate −70 LUFS, relative gate 10 LU below).</summary>
    public static double Integrated(ReadOnlySpan<float> samples, int rate)
    {
        var sum = Prefix(Weighted(samples, rate));
        int block = (int)(0.4 * rate), hop = (int)(0.1 * rate);
        var blocks = new List<double>();
        for (int at = 0; at + block <= samples.Length; at += hop) blocks.Add((sum[at + block] - sum[at]) / block);
        if (blocks.Count == 0) blocks.Add(sum[^1] / Math.Max(1, samples.Length));
        var loud = blocks.Where(z => Lufs(z) > -70).ToList();
        if (loud.Count == 0) return Silence;
        double relative = Lufs(loud.Average()) - 10;
        var kept = loud.Where(z => Lufs(z) > relative).ToList();
        return Lufs(kept.Average());
    }

    /// <summary>
    /// The loudest 400 ms window (momentary loudness), silence counted where a clip is shorter: the measure of a short
    /// sound as a listener hears it against the rest of the mix.
    /// </summary>
    public static double MomentaryMax(ReadOnlySpan<float> samples, int rate)
    {
        int window = (int)(0.4 * rate);
        var padded = new float[samples.Length + window];
        samples.CopyTo(padded);
        var sum = Prefix(Weighted(padded, rate));
        double best = 0;
        for (int end = 1; end <= padded.Length; end++) best = Math.Max(best, (sum[end] - sum[Math.Max(0, end - window)]) / window);
        return Lufs(best);
    }

    /// <summary>The loudest 3-second window; a clip shorter than that is one window of its own length.</summary>
    public static double ShortTermMax(ReadOnlySpan<float> samples, int rate)
    {
        var sum = Prefix(Weighted(samples, rate));
        int window = Math.Min(3 * rate, samples.Length), hop = Math.Max(1, rate / 10);
        if (window == 0) return Silence;
        double best = 0;
        for (int at = 0; at + window <= samples.Length; at += hop) best = Math.Max(best, (sum[at + window] - sum[at]) / window);
        return Lufs(best);
    }
}
