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

    /// <summary>A valid message fits well within the cap; bytes after its end are ignored anyway, so a huge file is never read whole.</summary>
    public static readonly FileKind FileKind = new("save file", 4096, PrefixOnly: true);

    // Loads run every frame, so a lasting fault is logged once per file until it changes or clears.
    static readonly Dictionary<string, string> LastReported = new(StringComparer.Ordinal);
    static readonly object ReportGate = new();

    /// <summary>Where <see cref="Write"/> stages the new contents before renaming them into place.</summary>
    internal static string TempPathFor(string path) => DataFiles.TempPathFor(path);

    /// <summary>Encodes the record and replaces the file with it. False (and logged) on failure.</summary>
    public static bool Save(string path, SaveManager record)
        => Write(path, SaveRecordCodec.Write(record));

    /// <summary>
    /// Replaces the file at <paramref name="path"/> with <paramref name="data"/>: the bytes go to a temp
    /// file in the same folder, are flushed to disk, then renamed over the old file, so a crash leaves
    /// either the old or the new contents. A file that could not be read in this run is never replaced.
    /// False (and logged) on failure.
    /// </summary>
    public static bool Write(string path, byte[] data)
    {
        var problem = DataFiles.WriteWhole(path, data, durable: true);
        // A menu may save on every click: a lasting failure is said once until a write works again.
        if (problem is null) { Forget(WriteKey(path)); return true; }
        ReportOnce(WriteKey(path), $"save file {path} could not be written: {problem}", error: true);
        return false;
    }

    /// <summary>
    /// Reads and decodes the file. A missing file returns false silently. A file that exists but does not
    /// decode is reported once and moved aside to "&lt;path&gt;.bad" (replacing an older one: the newest fault
    /// is the one worth keeping). Anything unreadable (a folder, a pipe, a device, a link loop, an I/O error)
    /// is reported once, left in place and not written over in this run.
    /// </summary>
    public static bool TryLoad(string path, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SaveManager? record)
    {
        record = null;
        var read = DataFiles.Read(path, FileKind);
        switch (read.State)
        {
            case FileState.Missing:
                Forget(path);
                return false;
            case FileState.Unreadable:
                ReportOnce(path, $"save file {path} {read.Problem}; it is left as it is and not written over");
                return false;
        }

        string? error = read.Problem;
        if (read.Ok && SaveRecordCodec.TryRead(read.Bytes, out record, out error))
        {
            Forget(path);
            return true;
        }

        var bad = DataFiles.MoveAside(path, keepOlder: false, out var moveProblem);
        if (bad != null) ReportOnce(path, $"save file {path} is not a valid save ({error}); moved to {bad}");
        else
        {
            DataFiles.KeepHandsOff(path);
            ReportOnce(path, $"save file {path} is not a valid save ({error}); could not move it aside: {moveProblem}");
        }
        return false;
    }

    static string WriteKey(string path) => "write " + path;

    static void ReportOnce(string path, string message, bool error = false)
    {
        lock (ReportGate)
        {
            if (LastReported.TryGetValue(path, out var last) && last == message) return;
            LastReported[path] = message;
        }
        if (error) Log.Error(message);
        else Log.Warn(message);
    }

    static void Forget(string path)
    {
        lock (ReportGate)
        {
            if (LastReported.Count != 0) LastReported.Remove(path);
        }
    }
}
