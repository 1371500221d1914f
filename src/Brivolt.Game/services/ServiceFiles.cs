using System.Text;
using Brivolt.Engine;
using Brivolt.Game.Progress;

namespace Brivolt.Game.Services;

/// <summary>The online services' own files in the data folder (profile, cached remote switches), read and written in one place.</summary>
public static class ServiceFiles
{
    public const string ProfileFileName = "profile.json";
    public const string RemoteConfigCacheFileName = "remote-config.json";
    public const int MaxBytes = 256 * 1024;

    public enum ReadResult { Read, Missing, Unreadable, Damaged }

    /// <summary>Reads a UTF-8 text file of at most <see cref="MaxBytes"/>; <paramref name="error"/> says why not.</summary>
    public static ReadResult TryRead(string path, out string text, out string error)
    {
        text = "";
        error = "";
        try
        {
            if (Directory.Exists(path)) { error = "a folder stands in its place"; return ReadResult.Unreadable; }
            if (!File.Exists(path)) return ReadResult.Missing;
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (fs.Length > MaxBytes) { error = $"larger than {MaxBytes} bytes"; return ReadResult.Damaged; }
            var buffer = new byte[fs.Length];
            int total = 0, n;
            while (total < buffer.Length && (n = fs.Read(buffer, total, buffer.Length - total)) > 0) total += n;
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer, 0, total);
            return ReadResult.Read;
        }
        catch (DecoderFallbackException e) { error = e.Message; return ReadResult.Damaged; }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return ReadResult.Missing; }
        catch (Exception e) { error = $"{e.GetType().Name}: {e.Message}"; return ReadResult.Unreadable; }
    }

    /// <summary>Replaces the file atomically; false (and logged) on failure.</summary>
    public static bool Write(string path, string text) => SaveFileStore.Write(path, Encoding.UTF8.GetBytes(text));

    /// <summary>Moves a damaged file aside to "*.bad" so a fresh one can start; returns where it went, or null.</summary>
    public static string? KeepAside(string path)
    {
        var bad = path + SaveFileStore.BadSuffix;
        try
        {
            File.Move(path, bad, overwrite: true);
            return bad;
        }
        catch (Exception e)
        {
            Log.Warn($"could not move {path} aside: {e.Message}");
            return null;
        }
    }
}
