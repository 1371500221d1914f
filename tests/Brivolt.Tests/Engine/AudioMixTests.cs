/*
 * Checks the two stages of sound output on plain sample arrays, with no scene or sound device.
 * StreamMixer is driven by starting and stopping numbered voices and rendering blocks, while
 * MasterBus rewrites an interleaved stereo buffer in place. Both keep state from one call to the
 * next, so the order of calls within a test matters, and each test builds its own instance.
 */
using Brivolt.Engine;

namespace Brivolt.Tests.Engine;

public class StreamMixerTests
{
    /// <summary>
    /// Clips and mixer share this rate, so one clip sample gives one output sample and the tests
    /// can compare by index.
    /// </summary>
    const int Rate = 44100;

    /// <summary>
    /// A flat clip, so that a change in the output can come only from a gain.
    /// </summary>
    static AudioClip Constant(float value, float seconds) => new("Flat", Enumerable.Repeat(value, (int)(seconds * Rate)).ToArray(), Rate);

    /// <summary>Renders in blocks of uneven sizes, as a sound device asks for them.</summary>
    static float[] Render(StreamMixer m, int samples)
    {
        var all = new float[samples];
        int[] blocks = [441, 1024, 97, 2048, 512];
        for (int at = 0, b = 0; at < samples; b++)
        {
            // The last block is cut to what remains: 1000 samples are asked for as 441 and then
            // 559.
            int n = Math.Min(blocks[b % blocks.Length], samples - at);
            m.Render(all.AsSpan(at, n));
            at += n;
        }
        return all;
    }

    [Fact]
    public void A_loop_wraps_without_a_gap_whatever_the_block_sizes()
    {
        // With 3001 samples the wraps at 3001, 6002 and 9003 all fall inside a block, not on its
        // edge.
        var tune = new float[3001];
        for (int i = 0; i < tune.Length; i++) tune[i] = MathF.Sin(i * 0.37f) * 0.5f;
        var m = new StreamMixer(Rate);
        m.Start(1, new AudioClip("Tune", tune, Rate), 0.8f, loop: true, AudioBus.Music, fadeIn: 0f);
        var output = Render(m, 10_000);
        for (int i = 0; i < output.Length; i++) Assert.Equal(tune[i % tune.Length] * 0.8f, output[i], 6);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.1f)]
    public void A_fade_in_rises_evenly_from_silence_over_its_time(float seconds)
    {
        var m = new StreamMixer(Rate);
        m.Start(1, Constant(0.5f, 2f), 1f, loop: true, AudioBus.Music, seconds);
        var output = Render(m, Rate);
        int length = (int)(seconds * Rate);
        Assert.True(output[0] < 0.001f);
        // Halfway through an even fade the gain is 0.5, and 0.5 × 0.5 = 0.25.
        Assert.Equal(0.25f, output[length / 2], 2);
        Assert.Equal(0.5f, output[length + 10], 5);
        for (int i = 1; i < output.Length; i++) Assert.True(output[i] >= output[i - 1]);
    }

    [Fact]
    public void A_crossfade_keeps_the_sum_steady_and_ends_the_old_track_when_it_is_silent()
    {
        var m = new StreamMixer(Rate);
        m.Start(1, Constant(0.4f, 3f), 1f, loop: true, AudioBus.Music, 0f);
        Render(m, 1000);
        m.Stop(1, 0.5f);
        m.Start(2, Constant(0.4f, 3f), 1f, loop: true, AudioBus.Music, 0.5f);
        var output = Render(m, Rate);
        // Even fades in step add up to a gain of 1: a quarter of the way through, 0.3 + 0.1 = 0.4.
        Assert.All(output, x => Assert.Equal(0.4f, x, 3));
        Assert.True(m.TryTakeFinished(out int gone));
        Assert.Equal(1, gone);
        // Taking a report removes it, and track 2 loops, so nothing else has finished.
        Assert.False(m.TryTakeFinished(out _));
    }

    [Fact]
    public void Bus_and_voice_volumes_glide_instead_of_stepping()
    {
        var m = new StreamMixer(Rate);
        m.Start(1, Constant(1f, 2f), 1f, loop: true, AudioBus.Effects, 0f);
        m.Start(2, Constant(0.5f, 2f), 1f, loop: true, AudioBus.Music, 0f);
        Render(m, 500);
        m.SetBusVolume(AudioBus.Effects, 0f);
        m.SetVolume(2, 0.2f);
        var output = Render(m, Rate / 10);
        float largest = 0f;
        for (int i = 1; i < output.Length; i++) largest = MathF.Max(largest, MathF.Abs(output[i] - output[i - 1]));
        // A full-scale change spread over the glide time moves each sample by about 1 / (0.02 s × rate).
        Assert.InRange(largest, 1e-5f, 2.5f / (StreamMixer.VolumeGlide * Rate));
        Assert.Equal(0.5f * 0.2f, output[^1], 4);
    }

    [Fact]
    public void A_track_still_being_made_waits_in_silence_and_then_fades_in_from_its_start()
    {
        var tune = new float[Rate];
        for (int i = 0; i < tune.Length; i++) tune[i] = 0.5f;
        tune[0] = 0.25f;
        var late = new AudioClip("Late", tune.Length, Rate, () => tune);
        var m = new StreamMixer(Rate);
        m.Start(1, late, 1f, loop: true, AudioBus.Music, 0.3f);
        Assert.All(Render(m, 2000), x => Assert.Equal(0f, x));
        // Reading Samples makes the clip's data; until then the mixer has only silence to give.
        _ = late.Samples;
        var output = Render(m, Rate / 2);
        Assert.True(output[0] < 1e-4f);
        // Half of the 0.3 s fade. Had the fade run during the 2000 silent samples, this would be
        // about 0.33.
        Assert.Equal(0.25f, output[(int)(0.15f * Rate)], 2);
        Assert.Equal(0.5f, output[^1], 4);
    }

    [Fact]
    public void A_clip_without_a_loop_plays_once_then_is_reported_finished()
    {
        var m = new StreamMixer(Rate);
        m.Start(7, Constant(0.3f, 0.01f), 1f, loop: false, AudioBus.Effects, 0f);
        var output = Render(m, 2000);
        // 0.01 s is 441 samples, so index 440 is the last one heard.
        Assert.Equal(0.3f, output[440], 5);
        Assert.Equal(0f, output[441]);
        Assert.True(m.TryTakeFinished(out int id));
        Assert.Equal(7, id);
    }

    [Fact]
    public void Damaged_samples_and_volumes_make_silence_not_noise()
    {
        var m = new StreamMixer(Rate);
        m.Start(1, new AudioClip("Bad", [float.NaN, float.PositiveInfinity, 0.5f], Rate), float.NaN, loop: true, AudioBus.Music, 0f);
        m.Start(2, new AudioClip("Bad2", [float.NaN, 0.5f], Rate), 1f, loop: true, AudioBus.Music, 0f);
        var output = Render(m, 100);
        // The 0.5 samples of both clips meet at index 5, so a sum within 0.5 also shows that the
        // NaN volume silenced the first voice.
        Assert.All(output, x => Assert.True(float.IsFinite(x) && MathF.Abs(x) <= 0.5f));
    }
}

public class MasterBusTests
{
    const int Rate = 48000;

    /// <summary>
    /// Both channels carry the same wave, so frame f lies at 2f and 2f + 1, and steps of 2 follow
    /// one channel.
    /// </summary>
    static float[] Stereo(int frames, Func<int, float> wave)
    {
        var s = new float[frames * 2];
        for (int f = 0; f < frames; f++) s[2 * f] = s[2 * f + 1] = wave(f);
        return s;
    }

    static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0;
        foreach (var x in s) p = MathF.Max(p, MathF.Abs(x));
        return p;
    }

    [Fact]
    public void Sound_below_the_knee_passes_bit_for_bit()
    {
        var random = new Random(3);
        var input = Stereo(Rate / 2, _ => (float)(random.NextDouble() * 2 - 1) * 0.49f);
        var output = (float[])input.Clone();
        new MasterBus(Rate).Process(output);
        Assert.Equal(input, output);
    }

    [Theory]
    [InlineData(1.0f)]
    [InlineData(1.5f)]
    [InlineData(4f)]
    public void A_loud_sum_stays_under_the_ceiling_without_being_flattened(float peak)
    {
        // The level switches between full and 0.6 every 2000 frames, so the limiter meets changing
        // loudness and not one steady tone.
        var input = Stereo(Rate, f => peak * MathF.Sin(f * 0.05f) * (f % 4000 < 2000 ? 1f : 0.6f));
        var output = (float[])input.Clone();
        new MasterBus(Rate).Process(output);
        Assert.True(Peak(output) <= MasterBus.Ceiling, $"peak {Peak(output)}");
        Assert.True(Peak(output) > MasterBus.Knee);
        // The shape survives: where the input rises, so does the output.
        int rising = 0, kept = 0;
        for (int i = 2; i < output.Length; i += 2)
            if (input[i] > input[i - 2] + 1e-3f) { rising++; if (output[i] >= output[i - 2]) kept++; }
        // The 5% leaves room for moments when the gain falls while the wave rises.
        Assert.True(kept > rising * 0.95, $"{kept} of {rising}");
    }

    [Fact]
    public void After_a_burst_the_gain_comes_back_to_unity()
    {
        var bus = new MasterBus(Rate);
        var burst = Stereo(Rate / 10, f => 2f * MathF.Sin(f * 0.05f));
        // Run through the same bus first, so its lowered gain is still in force when the quiet
        // sound starts.
        bus.Process(burst);
        var quiet = Stereo(2 * Rate, f => 0.3f * MathF.Sin(f * 0.05f));
        var output = (float[])quiet.Clone();
        bus.Process(output);
        // Counted in samples, not frames: 4800 samples are 2400 frames, or 0.05 s.
        int window = Rate / 10;
        Assert.True(Peak(output.AsSpan(0, window)) < 0.3f * 0.95f);
        Assert.Equal(quiet.AsSpan(quiet.Length - window).ToArray(), output.AsSpan(output.Length - window).ToArray());
    }

    [Fact]
    public void Muting_glides_to_silence_over_the_fade_and_unmuting_glides_back()
    {
        var bus = new MasterBus(Rate);
        bus.SetMaster(0f, 0.1f);
        var output = Stereo(Rate / 5, _ => 0.4f);
        bus.Process(output);
        int fade = (int)(0.1f * Rate);
        // Index 4800 is frame 2400, halfway through the 4800-frame fade. The next check looks at
        // frame 4810, just past its end.
        Assert.Equal(0.2f, output[fade], 2);
        Assert.Equal(0f, output[2 * fade + 20]);
        // An even fade drops by 0.4 / 4800 a frame; the small extra allows for rounding.
        for (int i = 2; i < output.Length; i++) Assert.True(output[i - 2] - output[i] <= 0.4f / fade + 1e-6f);
        bus.SetMaster(1f, 0.1f);
        var back = Stereo(Rate / 5, _ => 0.4f);
        bus.Process(back);
        Assert.True(back[0] < 0.01f);
        Assert.Equal(0.4f, back[^1], 5);
    }

    [Fact]
    public void Damaged_samples_come_out_silent()
    {
        // Samples are judged singly: the good 0.2 survives beside an infinity in the same frame.
        var s = new[] { float.NaN, float.NaN, float.PositiveInfinity, 0.2f };
        new MasterBus(Rate).Process(s);
        Assert.Equal(new[] { 0f, 0f, 0f, 0.2f }, s);
    }
}
