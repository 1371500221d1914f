namespace Brivolt.Engine;

/// <summary>Uniform random numbers in the usual game-engine shape.</summary>
public interface IRandom
{
    /// <summary>An integer in [min, max); min itself when max &lt;= min.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A float between the two bounds, both included.</summary>
    float Range(float minInclusive, float maxInclusive);

    /// <summary>A float in [0, 1], both included.</summary>
    float Value { get; }
}

/// <summary>
/// xoshiro128** seeded through SplitMix64: the same seed gives the same numbers on every platform
/// and .NET version, which recorded runs and generated levels rely on.
/// </summary>
public sealed class SeededRandom : IRandom
{
    static int _instances;

    uint _s0, _s1, _s2, _s3;

    public SeededRandom(int seed)
    {
        Seed = seed;
        ulong sm = (ulong)(uint)seed;
        ulong a = SplitMix64(ref sm), b = SplitMix64(ref sm);
        SetState((uint)a, (uint)(a >> 32), (uint)b, (uint)(b >> 32));
    }

    /// <summary>Seeds from the time (and an instance counter, so two made at once differ); see <see cref="Seed"/>.</summary>
    public SeededRandom() : this(TimeSeed()) { }

    internal SeededRandom(uint s0, uint s1, uint s2, uint s3) => SetState(s0, s1, s2, s3);

    /// <summary>The seed used, so a time-seeded run can be logged and replayed.</summary>
    public int Seed { get; }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        uint span = (uint)((long)maxExclusive - minInclusive);
        // Lemire's multiply-and-reject: unbiased for any span without a division in the common case.
        ulong m = (ulong)NextUInt() * span;
        uint low = (uint)m;
        if (low < span)
        {
            uint threshold = (0u - span) % span;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }
        return (int)(minInclusive + (long)(m >> 32));
    }

    public float Range(float minInclusive, float maxInclusive)
    {
        float t = Value;
        // This form hits both bounds exactly and cannot overflow for bounds of opposite sign.
        float r = minInclusive * (1f - t) + maxInclusive * t;
        float lo = Math.Min(minInclusive, maxInclusive), hi = Math.Max(minInclusive, maxInclusive);
        return Math.Clamp(r, lo, hi);
    }

    // 24 random bits over 2^24 - 1 so that both 0 and 1 can come out.
    public float Value => (NextUInt() >> 8) / 16777215f;

    internal uint NextUInt()
    {
        uint result = RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotateLeft(_s3, 11);
        return result;
    }

    internal static ulong SplitMix64(ref ulong state)
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    void SetState(uint s0, uint s1, uint s2, uint s3)
    {
        // The all-zero state is the one xoshiro never leaves.
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
        (_s0, _s1, _s2, _s3) = (s0, s1, s2, s3);
    }

    static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));

    static int TimeSeed()
    {
        ulong mix = (ulong)DateTime.UtcNow.Ticks ^ ((ulong)Interlocked.Increment(ref _instances) << 40);
        return (int)SplitMix64(ref mix);
    }
}
