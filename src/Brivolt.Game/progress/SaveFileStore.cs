using Microsoft.Win32.SafeHandles;
using Brivolt.Engine;

namespace Brivolt.Game.Progress;

/// <summary>
/// Save-file I/O: whole-file atomic replacement on write, bounded reads on load, and
/// quarantine of files that exist but cannot be decoded. Nothing here throws.
/// </summary>
public static class SaveFileStore
{
    /// <summary>Suffix of the copy a file that could not be decoded is moved to.</summary>
    public const string BadSuffix = ".bad";

    const string TempSuffix = ".tmp";

    // A valid message fits well within this; bytes after its end are ignored anyway, so a huge file is never read whole.
    const int MaxReadLength = 4096;

    [ThreadStatic] static byte[]? _readBuffer;

    // Loads run every frame, so a lasting fault is logged once per file until it changes or clears.
    static readonly Dictionary<string, string> LastReported = new(StringComparer.Ordinal);
    static readonly object ReportGate = new();

    /// <summary>Where <see cref="Write"/> stages the new contents before renaming them into place.</summary>
    internal static string TempPathFor(string path) => path + TempSuffix;

    /// <summary>Encodes the record and replaces the file with it. False (and logged) on failure.</summary>
    public static bool Save(string path, SaveManager record)
        => Write(path, SaveRecordCodec.Write(record));

    /// <summary>
    /// Replaces the file at <paramref name="path"/> with <paramref name="data"/>: the bytes go to a temp
    /// file in the same folder, are flushed to disk, then renamed over the old file, so a crash leaves
    /// either the old or the new contents. False (and logged) on failure.
    /// </summary>
    public static bool Write(string path, byte[] data)
    {
        string temp = TempPathFor(path);
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);

            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(data, 0, data.Length);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"save file {path} could not be written: {e.GetType().Name}: {e.Message}");
            TryDelete(temp);
            return false;
        }
    }

    /// <summary>
    /// Reads and decodes the file. A missing file returns false silently. A file that exists but does not
    /// decode is reported once and moved aside to "&lt;path&gt;.bad" (replacing an older one: the newest fault
    /// is the one worth keeping). Read errors are reported once and leave the file in place.
    /// </summary>
    public static bool TryLoad(string path, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SaveManager? record)
    {
        record = null;
        if (!File.Exists(path))
        {
            Forget(path);
            return false;
        }

        var buffer = _readBuffer ??= new byte[MaxReadLength];
        int length;
        try
        {
            length = ReadPrefix(path, buffer);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Deleted between the check and the open: the same as never saved.
            Forget(path);
            return false;
        }
        catch (Exception e)
        {
            ReportOnce(path, $"save file {path} could not be read: {e.GetType().Name}: {e.Message}");
            return false;
        }

        if (SaveRecordCodec.TryRead(buffer.AsSpan(0, length), out record, out string? error))
        {
            Forget(path);
            return true;
        }

        string bad = path + BadSuffix;
        try
        {
            File.Move(path, bad, overwrite: true);
            ReportOnce(path, $"save file {path} is not a valid save ({error}); moved to {bad}");
        }
        catch (Exception e)
        {
            ReportOnce(path, $"save file {path} is not a valid save ({error}); could not move it aside: {e.Message}");
        }
        return false;
    }

    static int ReadPrefix(string path, byte[] buffer)
    {
        using SafeFileHandle handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        int total = 0;
        while (total < buffer.Length)
        {
            int n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            if (n <= 0) break;
            total += n;
        }
        return total;
    }

    static void ReportOnce(string path, string message)
    {
        lock (ReportGate)
        {
            if (LastReported.TryGetValue(path, out var last) && last == message) return;
            LastReported[path] = message;
        }
        Log.Warn(message);
    }

    static void Forget(string path)
    {
        lock (ReportGate)
        {
            if (LastReported.Count != 0) LastReported.Remove(path);
        }
    }

    static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch { /* the failure is already reported; a stray temp file is overwritten next time */ }
    }
}
