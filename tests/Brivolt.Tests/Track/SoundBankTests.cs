/*
 * Checks the sound clips that SoundBank offers as static properties. The first test takes every
 * listed clip by name and checks its length, sample rate and loudness; the second looks at the
 * start and end of short effects.
 */
using Brivolt.Engine;
using Brivolt.Game.Audio;
using Brivolt.Game.Campaign;

namespace Brivolt.Tests.Track;

public class SoundBankTests
{
    public static TheoryData<string, float, float> Clips => new()
    {
        { nameof(SoundBank.BlockMove), 0.1f, 0.5f },
        { nameof(SoundBank.Death), 0.3f, 1.2f },
        { nameof(SoundBank.GravityFlip), 0.3f, 1.2f },
        { nameof(SoundBank.Finish), 0.5f, 1.5f },
        { nameof(SoundBank.Click), 0.02f, 0.15f },
        { nameof(SoundBank.BridgeBuild), 0.15f, 0.5f },
        { nameof(SoundBank.BridgeCrumble), 0.3f, 1f },
        { nameof(SoundBank.FanHum), 1f, 3f },
        { nameof(SoundBank.TreadmillWhirr), 0.6f, 2f },
        { nameof(SoundBank.Shrink), 0.25f, 0.8f },
        { nameof(SoundBank.StopClick), 0.03f, 0.15f },
        { nameof(SoundBank.Blast), 0.8f, 2f },
        { nameof(SoundBank.Music), 60f, 120f },
        { nameof(SoundBank.EndlessMusic), 60f, 120f },
    };

    /// <summary>
    /// Finds the property by reflection, so a name that is not a public static property fails on
    /// the null.
    /// </summary>
    static AudioClip Get(string name) => (AudioClip)typeof(SoundBank).GetProperty(name)!.GetValue(null)!;

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clip_is_audible_unclipped_and_of_its_length(string name, float minSeconds, float maxSeconds)
    {
        var clip = Get(name);
        // A second read must return the same object, so a clip is not built anew on each use.
        Assert.Same(clip, Get(name));
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f));
        double rms = Math.Sqrt(clip.Samples.Average(s => (double)s * s));
        // The lower bound rejects near silence, which would pass the peak check above.
        Assert.InRange(rms, 0.02, 0.6);
    }

    [Theory]
    [InlineData(nameof(SoundBank.Death), 0.15f)]
    [InlineData(nameof(SoundBank.BlockMove), 0.05f)]
    [InlineData(nameof(SoundBank.BridgeCrumble), 0.1f)]
    [InlineData(nameof(SoundBank.Shrink), 0.1f)]
    [InlineData(nameof(SoundBank.StopClick), 0.02f)]
    public void Effects_start_at_once_and_fade_out(string name, float attackSeconds)
    {
        var s = Get(name).Samples;
        // Turns seconds into samples: 0.15 s gives about 6615.
        int attack = (int)(attackSeconds * 44100);
        float head = s.Take(attack).Max(MathF.Abs);
        // The last 441 samples are 10 ms. With a head peak of 0.5 the tail must stay below 0.1.
        float tail = s.Skip(s.Length - 441).Max(MathF.Abs);
        Assert.True(head > 0.2f);
        Assert.True(tail < head * 0.2f);
    }
}
