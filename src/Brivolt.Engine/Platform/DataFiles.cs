using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Brivolt.Engine;

/// <summary>What kind of file is read or written, and how big it may be.</summary>
/// <param name="Name">How the log names such a file ("save file", "level file").</param>
/// <param name="MaxBytes">The most the game ever reads of it.</param>
/// <param name="PrefixOnly">Read the first <paramref name="MaxBytes"/> bytes and ignore the rest, instead of calling a longer file damaged.</param>
public sealed record FileKind(string Name, int MaxBytes, bool PrefixOnly = false);

/// <summary>What a read found at a path.</summary>
public enum FileState
{
    /// <summary>The bytes were read.</summary>
    Read,
    /// <summary>Nothing is there; the game may create the file.</summary>
    Missing,
    /// <summary>Something is there but cannot be read (a folder, a pipe, a device, a link loop, an I/O error): left alone and never written over in this run.</summary>
    Unreadable,
    /// <summary>A regular file that cannot hold what it should (too large); the owner may move it aside.</summary>
    Damaged,
}

/// <summary>The outcome of <see cref="DataFiles.Read"/>: the bytes, or what kept them from being read.</summary>
public readonly record struct FileRead(FileState State, byte[] Bytes, string? Problem)
{
    public bool Ok => State == FileState.Read;
}

/// <summary>
/// Every file the game reads or writes goes through here: only regular files are opened, reads stop at the
/// kind's size cap, writes replace the file whole through a temp file named after the writing process, and a
/// path found unreadable is never written over for the rest of the run. Nothing here throws.
/// </summary>
public static class DataFiles
{
    const string TempMarker = ".brivolt.tmp";

    // Files the game found there but could not read: writing over them could destroy what the player had.
    static readonly HashSet<string> HandsOff = new(StringComparer.Ordinal);
    static readonly object Gate = new();

    /// <summary>Lets tests make reads fail or the disk fill up at chosen paths.</summary>
    internal static IDisposable AddFaults(FileFaults faults)
    {
        lock (Gate) _faults = [.. _faults, faults];
        return new FaultRemoval(faults);
    }

    // Each test adds its own faults for its own paths, so tests side by side never undo each other's.
    static FileFaults[] _faults = [];

    sealed class FaultRemoval(FileFaults faults) : IDisposable
    {
        public void Dispose()
        {
            lock (Gate) _faults = _faults.Where(f => f != faults).ToArray();
        }
    }

    static void BeforeRead(string path)
    {
        foreach (var f in Volatile.Read(ref _faults)) f.BeforeRead(path);
    }

    static void BeforeWrite(string path)
    {
        foreach (var f in Volatile.Read(ref _faults)) f.BeforeWrite(path);
    }

    // ---- what is at a path ----

    internal enum Entry { Missing, Regular, Folder, Pipe, Device, Socket, LinkLoop, DanglingLink, Blocked, Other }

    /// <summary>What the path holds, following links; never opens it (a pipe would block).</summary>
    internal static Entry Probe(string path, out string? detail)
    {
        detail = null;
        if (NativeStat.Available)
        {
            int lerr = NativeStat.Mode(path, followLinks: false, out int lmode);
            // A parent that is a file or a path that goes nowhere holds nothing of the player's.
            if (lerr is NativeStat.ENOENT or NativeStat.ENOTDIR or NativeStat.ENAMETOOLONG) return Entry.Missing;
            if (lerr != 0) { detail = $"errno {lerr}"; return Entry.Blocked; }
            int err = NativeStat.Mode(path, followLinks: true, out int mode);
            if (err == NativeStat.ELOOP) return Entry.LinkLoop;
            if (err is NativeStat.ENOENT or NativeStat.ENOTDIR)
                return (lmode & NativeStat.S_IFMT) == NativeStat.S_IFLNK ? Entry.DanglingLink : Entry.Missing;
            if (err != 0) { detail = $"errno {err}"; return Entry.Blocked; }
            return (mode & NativeStat.S_IFMT) switch
            {
                NativeStat.S_IFREG => Entry.Regular,
                NativeStat.S_IFDIR => Entry.Folder,
                NativeStat.S_IFIFO => Entry.Pipe,
                NativeStat.S_IFCHR or NativeStat.S_IFBLK => Entry.Device,
                NativeStat.S_IFSOCK => Entry.Socket,
                _ => Entry.Other,
            };
        }
        try
        {
            if (Directory.Exists(path)) return Entry.Folder;
            if (File.Exists(path)) return Entry.Regular;
            var info = new FileInfo(path);
            return info.LinkTarget != null ? Entry.DanglingLink : Entry.Missing;
        }
        catch (Exception e)
        {
            detail = e.Message;
            return Entry.Blocked;
        }
    }

    static string Describe(Entry entry, string? detail) => entry switch
    {
        Entry.Folder => "is a folder, not a file",
        Entry.Pipe => "is a pipe, not a regular file",
        Entry.Device => "is a device, not a regular file",
        Entry.Socket => "is a socket, not a regular file",
        Entry.LinkLoop => "is a symbolic link that loops",
        Entry.DanglingLink => "is a symbolic link to nothing",
        Entry.Blocked => $"cannot be looked at ({detail})",
        _ => "is not a regular file",
    };

    /// <summary>True when a regular file (or a link to one) is at the path.</summary>
    public static bool IsRegularFile(string path) => Probe(path, out _) == Entry.Regular;

    /// <summary>True when nothing at all is at the path (not even a broken link).</summary>
    public static bool IsMissing(string path) => Probe(path, out _) == Entry.Missing;

    // ---- reading ----

    /// <summary>
    /// Reads the file at most to the kind's cap. Anything but a regular file is <see cref="FileState.Unreadable"/>
    /// and is then kept from being written over; a regular file over the cap is <see cref="FileState.Damaged"/>.
    /// </summary>
    public static FileRead Read(string path, FileKind kind)
    {
        try
        {
            var entry = Probe(path, out var detail);
            if (entry == Entry.Missing) return new FileRead(FileState.Missing, [], null);
            if (entry != Entry.Regular) return Unreadable(path, Describe(entry, detail));
            BeforeRead(path);

            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            long length = RandomAccess.GetLength(handle);
            if (length > kind.MaxBytes && !kind.PrefixOnly)
                return new FileRead(FileState.Damaged, [], $"is too large ({length} bytes, limit {kind.MaxBytes})");
            // One byte past the cap tells a file that grew while we read from one that fits.
            var buffer = new byte[(int)Math.Min(length, kind.MaxBytes) + 1];
            int total = 0;
            while (total < buffer.Length)
            {
                int n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
                if (n <= 0) break;
                total += n;
            }
            if (total > kind.MaxBytes)
            {
                if (!kind.PrefixOnly) return new FileRead(FileState.Damaged, [], $"is too large (over {kind.MaxBytes} bytes)");
                total = kind.MaxBytes;
            }
            return new FileRead(FileState.Read, buffer.AsSpan(0, total).ToArray(), null);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Gone between the look and the open: the same as never written.
            return new FileRead(FileState.Missing, [], null);
        }
        catch (Exception e)
        {
            return Unreadable(path, $"cannot be read ({e.Message})");
        }
    }

    static FileRead Unreadable(string path, string problem)
    {
        KeepHandsOff(path);
        return new FileRead(FileState.Unreadable, [], problem);
    }

    /// <summary>From now on in this run, <see cref="WriteWhole"/> refuses to replace what is at the path.</summary>
    public static void KeepHandsOff(string path)
    {
        lock (Gate) HandsOff.Add(Full(path));
    }

    public static bool IsHandsOff(string path)
    {
        lock (Gate) return HandsOff.Count != 0 && HandsOff.Contains(Full(path));
    }

    static string Full(string path)
    {
        try { return Path.GetFullPath(path); }
        catch { return path; }
    }

    // ---- writing ----

    /// <summary>Where <see cref="WriteWhole"/> stages new contents: named after this process, so a later start knows whose it is.</summary>
    public static string TempPathFor(string path) => $"{path}.{Environment.ProcessId}{TempMarker}";

    /// <summary>
    /// Replaces the file with <paramref name="data"/>: written to a temp file beside it, flushed (to the disk
    /// itself when <paramref name="durable"/>), then renamed over it, so a crash leaves the old or the new
    /// contents. Refuses a path found unreadable in this run, and anything there that is not a regular file.
    /// With <paramref name="overwrite"/> false an existing file wins. Returns null, or what went wrong.
    /// </summary>
    public static string? WriteWhole(string path, ReadOnlySpan<byte> data, bool durable = true, bool overwrite = true)
    {
        if (IsHandsOff(path)) return "it could not be read in this run, so it is left as it is";
        string temp = TempPathFor(path);
        try
        {
            var entry = Probe(path, out var detail);
            if (entry is not (Entry.Missing or Entry.Regular)) return $"it {Describe(entry, detail)}, so it is left as it is";
            if (!overwrite && entry == Entry.Regular) return null;

            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // Unbuffered: the whole file goes in one write, and a buffer would only be garbage.
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                BeforeWrite(path);
                stream.Write(data);
                stream.Flush(flushToDisk: durable);
            }
            File.Move(temp, path, overwrite);
            return null;
        }
        catch (Exception e)
        {
            TryDelete(temp);
            return $"{e.GetType().Name}: {e.Message}";
        }
    }

    /// <summary>Deletes a regular file; anything else there is left alone. Returns null (also when nothing was there), or what went wrong.</summary>
    public static string? Delete(string path)
    {
        try
        {
            var entry = Probe(path, out var detail);
            if (entry == Entry.Missing) return null;
            if (entry != Entry.Regular) return $"it {Describe(entry, detail)}, so it is left as it is";
            File.Delete(path);
            return null;
        }
        catch (Exception e)
        {
            return $"{e.GetType().Name}: {e.Message}";
        }
    }

    /// <summary>Opens the file for appending (the log); null with the reason when it is not a regular file or cannot be opened.</summary>
    internal static Stream? OpenAppend(string path, out string? problem)
    {
        problem = null;
        try
        {
            var entry = Probe(path, out var detail);
            if (entry is not (Entry.Missing or Entry.Regular)) { problem = Describe(entry, detail); return null; }
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (Exception e)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Appends bytes to an open stream; the fault seam for a full disk sits here too.</summary>
    internal static void Append(Stream stream, string path, ReadOnlySpan<byte> bytes)
    {
        BeforeWrite(path);
        stream.Write(bytes);
        stream.Flush();
    }

    // ---- keeping bad files, removing stale temps ----

    /// <summary>
    /// Renames a damaged file to "&lt;path&gt;.bad" so nothing writes over it. With <paramref name="keepOlder"/> an
    /// older copy stays and the new one goes to ".bad2" … ".bad9"; otherwise the newest fault replaces it.
    /// Returns the new name, or null with the reason.
    /// </summary>
    public static string? MoveAside(string path, bool keepOlder, out string? problem)
    {
        problem = null;
        var target = path + ".bad";
        if (keepOlder)
            for (int n = 2; Probe(target, out _) != Entry.Missing && n <= 9; n++) target = $"{path}.bad{n}";
        try
        {
            File.Move(path, target, overwrite: true);
            return target;
        }
        catch (Exception e)
        {
            problem = e.Message;
            return null;
        }
    }

    // <name>.<pid>.brivolt.tmp, and the older forms <name>.<pid>.tmp (preferences, settings) and <name>.vosk.tmp (saves).
    static readonly Regex TempName = new(
        @"^(?:.+\.(?<pid>\d+)\.brivolt\.tmp|(?:prefs\.txt|settings\.json)\.(?<pid>\d+)\.tmp|[^/\\]+\.vosk\.tmp)$",
        RegexOptions.CultureInvariant);

    /// <summary>
    /// Deletes temp files the game left in <paramref name="folder"/> when a run was killed mid-write: only
    /// regular files named like the game's own temps, and only those of processes no longer running.
    /// Returns how many were removed.
    /// </summary>
    public static int RemoveStaleTemps(string folder)
    {
        int removed = 0;
        try
        {
            if (Probe(folder, out _) != Entry.Folder) return 0;
            foreach (var path in Directory.EnumerateFiles(folder, "*.tmp"))
            {
                var match = TempName.Match(Path.GetFileName(path));
                if (!match.Success) continue;
                var pid = match.Groups["pid"];
                if (pid.Success && int.TryParse(pid.Value, out int id) && IsRunning(id)) continue;
                if (Probe(path, out _) != Entry.Regular || new FileInfo(path).LinkTarget != null) continue;
                try
                {
                    File.Delete(path);
                    removed++;
                }
                catch (Exception e)
                {
                    Log.Warn($"cannot remove stale temp file {Log.Value(path)}: {e.Message}");
                }
            }
        }
        catch (Exception e)
        {
            Log.Warn($"cannot look for stale temp files in {Log.Value(folder)}: {e.Message}");
        }
        if (removed > 0) Log.Info($"removed {removed} temp file(s) left by an earlier run in {Log.Value(folder)}");
        return removed;
    }

    static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch
        {
            return false;
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch { /* the write already failed and says so; the next start removes the temp */ }
    }

    /// <summary>lstat/stat through the runtime's own native shim, which has one layout on every Unix.</summary>
    static class NativeStat
    {
        public const int ENOENT = 2, ENOTDIR = 20, ELOOP = 40, ENAMETOOLONG = 36;
        public const int S_IFMT = 0xF000, S_IFIFO = 0x1000, S_IFCHR = 0x2000, S_IFDIR = 0x4000, S_IFBLK = 0x6000,
            S_IFREG = 0x8000, S_IFLNK = 0xA000, S_IFSOCK = 0xC000;

        [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
        static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);

        [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat", SetLastError = true)]
        static extern int LStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);

        public static readonly bool Available = !OperatingSystem.IsWindows() && Works();

        static bool Works()
        {
            try
            {
                Mode("/", followLinks: false, out int mode);
                return (mode & S_IFMT) == S_IFDIR;
            }
            catch
            {
                return false;
            }
        }

        // Menus look at their save files every frame; one buffer per thread spares the garbage.
        [ThreadStatic] static byte[]? _status;

        /// <summary>0 and the mode bits, or the errno.</summary>
        public static int Mode(string path, bool followLinks, out int mode)
        {
            // The status record is far smaller; room to spare keeps a grown record from overrunning.
            var status = _status ??= new byte[256];
            int rc = followLinks ? Stat(path, status) : LStat(path, status);
            if (rc != 0)
            {
                mode = 0;
                int errno = Marshal.GetLastPInvokeError();
                return errno == 0 ? -1 : errno;
            }
            // The mode follows a 32-bit flags field at the start of the record.
            mode = BitConverter.ToInt32(status, 4);
            return 0;
        }
    }
}

/// <summary>Faults a test can put under chosen paths: reads that fail as a broken disk would, and a full disk.</summary>
internal sealed class FileFaults
{
    public Func<string, bool> ReadFails { get; init; } = _ => false;
    public Func<string, bool> DiskFull { get; init; } = _ => false;

    public void BeforeRead(string path)
    {
        if (ReadFails(path)) throw new IOException("Input/output error", 5);
    }

    public void BeforeWrite(string path)
    {
        if (DiskFull(path)) throw new IOException("No space left on device", 28);
    }
}
