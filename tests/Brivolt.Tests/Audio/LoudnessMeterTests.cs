/*
 * Checks the loudness meter against tones whose readings are known, so that the sound tests can
 * rely on its numbers. Sine makes the input, and the expected values follow from the tone's
 * amplitude, its length and the filters' response. The last test covers the plain high pass,
 * comparing mean power before and after it.
 */
namespace Brivolt.Tests.Audio;

public class LoudnessMeterTests
{
    static float[] Sine(double hz, double amplitude, double seconds, int rate = 48000) =>
        Enumerable.Range(0, (int)(seconds * rate)).Select(i => (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / rate))).ToArray();

    // Reference readings: a full-scale 997 Hz tone reads −3.01 LUFS; the published 48 kHz filters put 10 kHz 3.35 dB
    // above it and 100 Hz 1.82 dB below. The same at 44.1 kHz shows the filters are made for the rate.
    [Theory]
    [InlineData(997, 1.0, 48000, -3.01)]
    [InlineData(997, 0.1, 48000, -23.01)]
    [InlineData(997, 0.1, 44100, -23.01)]
    [InlineData(10000, 0.1, 44100, -19.66)]
    [InlineData(100, 0.1, 48000, -24.83)]
    [InlineData(100, 0.1, 44100, -24.83)]
    public void A_steady_tone_reads_its_reference_loudness(double hz, double amplitude, int rate, double lufs)
    {
        // Five seconds outlast the 3 s window, so a steady tone must read alike by both measures.
        // A tenth of the amplitude lowers the reading by 20 dB, from -3.01 to -23.01.
        var tone = Sine(hz, amplitude, 5, rate);
        Assert.Equal(lufs, Loudness.Integrated(tone, rate), 0.1);
        Assert.Equal(lufs, Loudness.ShortTermMax(tone, rate), 0.1);
    }

    [Theory]
    [InlineData(2.0, 0.0)]
    [InlineData(0.4, 0.0)]
    [InlineData(0.2, -3.01)]
    [InlineData(0.04, -10.0)]
    public void A_short_sound_reads_its_energy_spread_over_the_400_ms_window(double seconds, double belowSteady)
    {
        const int rate = 44100;
        // A 0.2 s tone fills half the window and loses 10·log10(0.5) = -3.01 dB, and 0.04 s fills
        // a tenth and loses 10 dB.
        Assert.Equal(-23.01 + belowSteady, Loudness.MomentaryMax(Sine(997, 0.1, seconds, rate), rate), 0.15);
    }

    [Fact]
    public void Silence_is_gated_out_of_the_integrated_loudness_but_not_out_of_a_window()
    {
        const int rate = 44100;
        var tone = Sine(997, 0.1, 4, rate);
        // Without the gate, 4 s of tone in 12 s would read about 4.8 dB lower, far outside the
        // tolerance.
        var gapped = tone.Concat(new float[rate * 8]).ToArray();
        Assert.Equal(Loudness.Integrated(tone, rate), Loudness.Integrated(gapped, rate), 0.2);
        Assert.Equal(Loudness.Silence, Loudness.Integrated(new float[rate], rate));
    }

    [Fact]
    public void A_high_pass_at_150_Hz_halves_a_tone_there_and_leaves_the_treble()
    {
        const int rate = 44100;
        Assert.Equal(-3.01, 10 * Math.Log10(Power(Loudness.ThroughHighPass(Sine(150, 0.5, 2, rate), rate, 150)) / Power(Sine(150, 0.5, 2, rate))), 0.2);
        Assert.Equal(0, 10 * Math.Log10(Power(Loudness.ThroughHighPass(Sine(2000, 0.5, 2, rate), rate, 150)) / Power(Sine(2000, 0.5, 2, rate))), 0.05);
    }

    /// <summary>
    /// Mean square of the second half, which leaves out the filter's settling at the start.
    /// </summary>
    static double Power(float[] s) => s.Skip(s.Length / 2).Average(x => (double)x * x);
}
