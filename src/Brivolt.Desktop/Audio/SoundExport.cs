using Brivolt.Engine;
using Brivolt.Game.Audio;

namespace Brivolt.Desktop.Audio;

/// <summary>
/// Writes every sound of the bank as a mono 16-bit WAV file, converted exactly as the sound device gets it, so the
/// sounds can be measured and listened to on a machine without a sound card. Loops are also written twice in a row,
/// which shows whether their seam clicks.
/// </summary>
public static class SoundExport
{
    public const string TwiceSuffix = "-twice";

    /// <summary>Writes the files into <paramref name="folder"/>; returns the names written, or the first problem.</summary>
    public static (IReadOnlyList<string> written, string? problem) Write(string folder)
    {
        var written = new List<string>();
        try
        {
            if (File.Exists(folder)) return (written, $"'{folder}' is a file, not a folder");
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (written, $"the folder '{folder}' could not be made: {e.Message}");
        }
        foreach (var (clip, role) in SoundBank.All)
        {
            var pcm = Pcm16.From(clip.Samples);
            if (Save(folder, clip.Name, pcm, clip.SampleRate, written) is { } problem) return (written, problem);
            if (role is not (SoundRole.Music or SoundRole.Machine)) continue;
            var twice = new short[pcm.Length * 2];
            pcm.CopyTo(twice, 0);
            pcm.CopyTo(twice, pcm.Length);
            if (Save(folder, clip.Name + TwiceSuffix, twice, clip.SampleRate, written) is { } p2) return (written, p2);
        }
        return (written, null);
    }

    static string? Save(string folder, string name, short[] pcm, int rate, List<string> written)
    {
        var file = name + ".wav";
        using var bytes = new MemoryStream(44 + pcm.Length * 2);
        Pcm16.WriteWav(bytes, pcm, rate);
        if (DataFiles.WriteWhole(Path.Combine(folder, file), bytes.GetBuffer().AsSpan(0, (int)bytes.Length), durable: false) is { } problem)
            return $"{file} could not be written: {problem}";
        written.Add(file);
        return null;
    }
}
