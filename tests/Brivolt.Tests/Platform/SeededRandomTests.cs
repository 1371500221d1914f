/*
 * Checks the seeded random generator at three levels: the raw xoshiro128** output and SplitMix64
 * seeding against known numbers, replay of a sequence from its seed, and the bounds and spread of
 * the int, float and Value draws. The statistical tests use fixed seeds, so their outcome is the
 * same on every run.
 */
using Brivolt.Engine;

namespace Brivolt.Tests.Platform;

public sealed class SeededRandomTests
{
    [Fact]
    public void Generator_core_matches_xoshiro128_starstar_worked_by_hand()
    {
        // State (1, 2, 3, 4): outputs rotl(s1*5, 7)*9 over three steps, computed on paper.
        var r = new SeededRandom(1, 2, 3, 4);
        // The first output is 2*5 = 10, rotated left by 7 to 1280, times 9 = 11520. The step then
        // makes s1 zero, hence the 0, and after it 1029: 1029*5 = 5145, rotated to 658560, times 9
        // = 5927040.
        Assert.Equal(new uint[] { 11520, 0, 5927040 }, new[] { r.NextUInt(), r.NextUInt(), r.NextUInt() });
    }

    [Fact]
    public void Seeding_uses_the_published_splitmix64_sequence()
    {
        // Each call advances the state through the ref, so the three calls walk the sequence that
        // starts from 0.
        ulong state = 0;
        Assert.Equal(0xE220A8397B1DCDAFUL, SeededRandom.SplitMix64(ref state));
        Assert.Equal(0x6E789E6AA1B965F4UL, SeededRandom.SplitMix64(ref state));
        Assert.Equal(0x06C45D188009454FUL, SeededRandom.SplitMix64(ref state));
    }

    /// <summary>
    /// Takes int, float and Value draws in turn, so a replay must agree across all three kinds when
    /// they are mixed.
    /// </summary>
    static List<float> Draws(IRandom r) =>
        Enumerable.Range(0, 200).Select(n => n % 3 == 0 ? r.Range(-50, 50) : n % 3 == 1 ? r.Range(-2f, 3f) : r.Value).ToList();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-123456)]
    [InlineData(int.MaxValue)]
    public void Same_seed_gives_the_same_sequence_and_another_seed_another(int seed)
    {
        Assert.Equal(Draws(new SeededRandom(seed)), Draws(new SeededRandom(seed)));
        // Flipping the lowest bit gives the closest other seed, such as 1 for 0, and cannot
        // overflow at int.MaxValue.
        Assert.NotEqual(Draws(new SeededRandom(seed)), Draws(new SeededRandom(seed ^ 1)));
    }

    [Fact]
    public void Time_seeded_generators_report_a_seed_that_replays_them()
    {
        var a = new SeededRandom();
        var b = new SeededRandom();
        // The two are created back to back, so the seeds must differ even if the clock has not
        // moved on.
        Assert.NotEqual(a.Seed, b.Seed);
        Assert.Equal(Draws(new SeededRandom(a.Seed)), Draws(a));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(7, 8)]
    [InlineData(int.MinValue, int.MinValue + 2)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    public void Int_range_includes_min_excludes_max_and_reaches_every_value(int min, int max)
    {
        var r = new SeededRandom(99);
        var seen = new HashSet<int>();
        for (int n = 0; n < 2000; n++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // At most ten values are possible, so 2000 draws leave ample room to hit each; together
        // with the range check, the count proves none is missing.
        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void Int_range_over_the_whole_int_span_stays_in_bounds_and_reaches_both_signs()
    {
        var r = new SeededRandom(5);
        // The span is 4294967295, which does not fit an int, so a width computed in int arithmetic
        // would overflow.
        var values = Enumerable.Range(0, 1000).Select(_ => r.Range(int.MinValue, int.MaxValue)).ToList();
        Assert.DoesNotContain(int.MaxValue, values);
        Assert.Contains(values, v => v < 0);
        Assert.Contains(values, v => v > 0);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 4)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void Int_range_that_is_empty_returns_min(int min, int max)
    {
        var r = new SeededRandom(3);
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal(min, r.Range(min, max)));
    }

    [Fact]
    public void Int_range_is_uniform()
    {
        var r = new SeededRandom(2024);
        var counts = new int[6];
        for (int n = 0; n < 60000; n++) counts[r.Range(0, 6)]++;
        // Each face is expected 10000 times; the limits allow 5 percent either way.
        Assert.All(counts, c => Assert.InRange(c, 9500, 10500));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 7.75f)]
    [InlineData(3f, 3f)]
    [InlineData(10f, -10f)]
    [InlineData(-float.MaxValue, float.MaxValue)]
    public void Float_range_stays_within_both_bounds(float a, float b)
    {
        var r = new SeededRandom(11);
        for (int n = 0; n < 5000; n++)
        {
            float v = r.Range(a, b);
            // The bounds may come reversed, as in 10 to -10, hence Min and Max. For the widest
            // pair the difference exceeds float.MaxValue, and the result must still be finite.
            Assert.InRange(v, Math.Min(a, b), Math.Max(a, b));
        }
    }

    [Fact]
    public void Value_spreads_over_zero_to_one()
    {
        var r = new SeededRandom(8);
        var values = Enumerable.Range(0, 20000).Select(_ => r.Value).ToList();
        Assert.All(values, v => Assert.InRange(v, 0f, 1f));
        Assert.InRange(values.Average(), 0.49, 0.51);
        // A tenth of 20000 draws is 2000; this catches a lopsided spread that still averages one
        // half.
        Assert.InRange(values.Count(v => v < 0.1f), 1800, 2200);
    }
}
