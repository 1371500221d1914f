using Brivolt.Engine;
using Brivolt.Game.Audio;

namespace Brivolt.Tests.Audio;

/// <summary>A busy second of a level, mixed as the device mixes it, many times over with the sounds at random moments.</summary>
public class MixPeakTests
{
    const int Rate = SoundBank.Rate;

    /// <summary>The music and both machines running, with a block, a gravity flip and a death within one second.</summary>
    internal static (float before, float after, double clippedShare) WorstSecond(int trials, int seed)
    {
        var random = new Random(seed);
        AudioClip[] loops = [SoundBank.Music, SoundBank.FanHum, SoundBank.TreadmillWhirr];
        AudioClip[] shots = [SoundBank.BlockMove, SoundBank.GravityFlip, SoundBank.Death];
        int length = 2 * Rate;
        float before = 0f, after = 0f;
        int clipped = 0;
        for (int t = 0; t < trials; t++)
        {
            var mix = new float[length];
            foreach (var loop in loops)
            {
                var s = loop.Samples;
                int from = random.Next(s.Length);
                for (int i = 0; i < length; i++) mix[i] += s[(from + i) % s.Length];
            }
            foreach (var shot in shots)
            {
                var s = shot.Samples;
                int at = random.Next(Rate);
                for (int i = 0; i < s.Length && at + i < length; i++) mix[at + i] += s[i];
            }
            float peak = mix.Max(MathF.Abs);
            before = MathF.Max(before, peak);
            if (peak >= 1f) clipped++;
            new MasterBus(Rate, channels: 1).Process(mix);
            after = MathF.Max(after, mix.Max(MathF.Abs));
        }
        return (before, after, clipped / (double)trials);
    }

    [Fact]
    public void The_busiest_second_stays_under_the_limiters_ceiling()
    {
        var (before, after, _) = WorstSecond(trials: 60, seed: 19);
        // The sum alone may pass the ceiling; what leaves the limiter never does.
        Assert.True(before > MasterBus.Knee, $"the sum peaks at only {20 * MathF.Log10(before):0.0} dBFS: the test shows nothing");
        Assert.True(after <= MasterBus.Ceiling, $"the mix leaves at {20 * MathF.Log10(after):0.0} dBFS");
    }
}
