/*
 * Checks the sound bank's catalogue and the WAV files written from it, measured as a listener
 * would hear them. xUnit builds the fixture once for the class, so one export into a temporary
 * folder serves the tests, which read from it by clip name and must not alter it. Clip names and
 * roles come from SoundBank.All; the role picks the loudness band and decides whether a clip is a
 * loop. A loop also has a doubled file, which lets the seam between two passes be examined.
 */
using Brivolt.Desktop.Audio;
using Brivolt.Engine;
using Brivolt.Game.Audio;
using Brivolt.Tests.Platform;

namespace Brivolt.Tests.Audio;

/// <summary>Every sound written out once, as the sound device would be given it.</summary>
public sealed class ExportedSounds : IDisposable
{
    readonly TempFolder _folder = new();
    public IReadOnlyList<string> Written { get; }
    public string? Problem { get; }

    /// <summary>
    /// The folder's field initialiser runs before this constructor body, so the path exists as a
    /// value when the export asks for it. A problem is kept rather than thrown, and a test asserts
    /// that it is null.
    /// </summary>
    public ExportedSounds() => (Written, Problem) = SoundExport.Write(_folder.Path);

    /// <summary>The samples of one written file, back as floats.</summary>
    public float[] Read(string name)
    {
        var wav = Pcm16.ReadWav(File.ReadAllBytes(System.IO.Path.Combine(_folder.Path, name + ".wav")));
        Assert.NotNull(wav);
        Assert.Equal(SoundBank.Rate, wav.Value.sampleRate);
        // Dividing by 32768 maps -32768 to exactly -1 and 32767 to just under 1.
        return wav.Value.pcm.Select(x => x / 32768f).ToArray();
    }

    /// <summary>
    /// Unscaled samples, for checks that must be exact to the last bit, such as equality with the
    /// bank's own conversion.
    /// </summary>
    public short[] Raw(string name) => Pcm16.ReadWav(File.ReadAllBytes(System.IO.Path.Combine(_folder.Path, name + ".wav")))!.Value.pcm;

    public void Dispose() => _folder.Dispose();
}

public class ExportedSoundsTests(ExportedSounds export) : IClassFixture<ExportedSounds>
{
    const int Rate = SoundBank.Rate;

    /// <summary>
    /// Decibels of an amplitude: 0.5 gives about -6.02. The floor of 1e-12 turns digital silence
    /// into -240 instead of minus infinity, which keeps comparisons and messages finite.
    /// </summary>
    static double Db(double x) => 20 * Math.Log10(Math.Max(x, 1e-12));

    // How loud each kind of sound is, and by which measure: short sounds by their loudest 400 ms, loops over their length.
    static (double target, double tolerance, bool momentary) Band(SoundRole role) => role switch
    {
        SoundRole.Interface => (-17, 2, true),
        SoundRole.Event => (-14, 2, true),
        SoundRole.Machine => (-20, 2, false),
        _ => (-20, 1, false),
    };

    /// <summary>
    /// The rows carry the clip's name, not the clip, so each test has to go through the written
    /// file.
    /// </summary>
    public static TheoryData<string, SoundRole> Clips()
    {
        var data = new TheoryData<string, SoundRole>();
        foreach (var (clip, role) in SoundBank.All) data.Add(clip.Name, role);
        return data;
    }

    public static TheoryData<string> Loops()
    {
        var data = new TheoryData<string>();
        foreach (var (clip, role) in SoundBank.All) if (IsLoop(role)) data.Add(clip.Name);
        return data;
    }

    /// <summary>
    /// Music and machines run round without a gap, so they get the doubled file and the seam test,
    /// and are excused from ending in silence.
    /// </summary>
    static bool IsLoop(SoundRole role) => role is SoundRole.Music or SoundRole.Machine;

    [Fact]
    public void Every_sound_of_the_bank_is_in_its_catalogue_once()
    {
        // Reflection finds the clips that the bank exposes as public static properties, so a clip
        // added there but left out of the catalogue fails the test.
        var properties = typeof(SoundBank).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(p => p.PropertyType == typeof(AudioClip)).Select(p => (AudioClip)p.GetValue(null)!).ToList();
        var listed = SoundBank.All.Select(e => e.Clip).ToList();
        Assert.Equal(listed.Count, listed.Distinct().Count());
        // Both name lists are sorted, so the catalogue's order is free, but a missing or repeated
        // name still shows.
        Assert.Equal(properties.Select(c => c.Name).Order(), listed.Select(c => c.Name).Order());
    }

    [Fact]
    public void Every_clip_is_written_and_each_loop_twice_more()
    {
        Assert.Null(export.Problem);
        // A loop called X is expected as X.wav and as X with the suffix before .wav; other clips
        // give one file.
        var expected = SoundBank.All.SelectMany(e => IsLoop(e.Role) ? new[] { e.Clip.Name, e.Clip.Name + SoundExport.TwiceSuffix } : [e.Clip.Name])
            .Select(n => n + ".wav");
        Assert.Equal(expected.Order(), export.Written.Order());
        foreach (var (clip, role) in SoundBank.All)
        {
            Assert.Equal(Pcm16.From(clip.Samples), export.Raw(clip.Name));
            if (IsLoop(role)) Assert.Equal(2 * clip.SampleCount, export.Raw(clip.Name + SoundExport.TwiceSuffix).Length);
        }
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void A_clip_peaks_under_minus_6_dBFS_ends_in_silence_and_sits_at_its_loudness(string name, SoundRole role)
    {
        var raw = export.Raw(name);
        var s = export.Read(name);
        // A sample at either end of the 16-bit range suggests the sound was cut off there. The
        // value -32767 is included because a symmetrical conversion clips at that instead of at
        // -32768.
        Assert.DoesNotContain(raw, x => x is short.MaxValue or short.MinValue or -short.MaxValue);
        double peak = Db(s.Max(MathF.Abs));
        Assert.True(peak <= -6, $"{name} peaks at {peak:0.0} dBFS");
        if (!IsLoop(role))
        {
            // The last millisecond, rounded down to whole samples, must stay within a thousandth
            // of full scale, which is 32 steps of 16 bits. A louder end would be heard as a click.
            double tail = Db(s.TakeLast(Rate / 1000).Max(MathF.Abs));
            Assert.True(tail <= -60, $"{name} ends at {tail:0.0} dBFS");
        }
        // An interface sound, for example, must read between -19 and -15 by its loudest 400 ms.
        var (target, tolerance, momentary) = Band(role);
        double loudness = momentary ? Loudness.MomentaryMax(s, Rate) : Loudness.Integrated(s, Rate);
        Assert.InRange(loudness, target - tolerance, target + tolerance);
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void A_small_speaker_keeps_the_clip_within_3_LU(string name, SoundRole role)
    {
        var s = export.Read(name);
        var thin = Loudness.ThroughHighPass(s, Rate, 150);
        bool momentary = Band(role).momentary;
        double full = momentary ? Loudness.MomentaryMax(s, Rate) : Loudness.Integrated(s, Rate);
        double small = momentary ? Loudness.MomentaryMax(thin, Rate) : Loudness.Integrated(thin, Rate);
        // The limit is one-sided: a clip falling from -20 to -22.5 loses 2.5 and passes, and one
        // that reads louder after the filter passes too. Both readings use the same measure, or
        // their difference would mean nothing.
        Assert.True(full - small <= 3, $"{name} loses {full - small:0.0} LU through a 150 Hz high pass");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_played_twice_has_no_jump_at_the_seam_larger_than_its_neighbours(string name)
    {
        var twice = export.Read(name + SoundExport.TwiceSuffix);
        // The file holds two equal passes, so its midpoint is the first sample of the second pass,
        // and the step into it is the jump a listener would hear.
        int seam = twice.Length / 2;
        float jump = MathF.Abs(twice[seam] - twice[seam - 1]);
        float neighbours = 0f;
        // The seam's own step is left out, or it would be compared with itself. The loop reads
        // back to sample seam - 2001, so a clip must have at least 2001 samples.
        for (int i = seam - 2000; i < seam + 2000; i++)
            if (i != seam) neighbours = MathF.Max(neighbours, MathF.Abs(twice[i] - twice[i - 1]));
        Assert.True(jump <= neighbours, $"{name}: {jump} at the seam, at most {neighbours} around it");
    }
}
