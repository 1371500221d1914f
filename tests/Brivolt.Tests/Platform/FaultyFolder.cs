using System.Runtime.InteropServices;
using Brivolt.Engine;

namespace Brivolt.Tests.Platform;

/// <summary>What a fixture can put where the game expects one of its files.</summary>
public enum Hostile
{
    /// <summary>Nothing there.</summary>
    Missing,
    /// <summary>A folder where the file should be: root cannot read it as a file either.</summary>
    Folder,
    /// <summary>A symbolic link that points at itself through a second link.</summary>
    LinkLoop,
    /// <summary>A symbolic link to a file that is not there.</summary>
    DanglingLink,
    /// <summary>A regular file whose reads fail as a broken disk's would.</summary>
    ReadFails,
    /// <summary>Garbage of a plausible size.</summary>
    Damaged,
    /// <summary>A named pipe: opening it would wait for a writer forever.</summary>
    Pipe,
    /// <summary>A link to /dev/zero, which never ends.</summary>
    Device,
    /// <summary>A regular file far over the size cap (sparse, so it costs no disk).</summary>
    Oversized,
    /// <summary>A good file, on a disk where every write fails for lack of space.</summary>
    DiskFull,
}

/// <summary>
/// A temp data folder where chosen files can be made hostile. Faults injected into the file layer are
/// removed again on dispose.
/// </summary>
public sealed class FaultyFolder : IDisposable
{
    readonly TempFolder _dir = new();
    readonly HashSet<string> _failingReads = new(StringComparer.Ordinal);
    bool _diskFull;
    readonly IDisposable _faults;

    public FaultyFolder()
    {
        _faults = DataFiles.AddFaults(new FileFaults
        {
            ReadFails = p => { lock (_failingReads) return _failingReads.Contains(System.IO.Path.GetFullPath(p)); },
            DiskFull = p => _diskFull && System.IO.Path.GetFullPath(p).StartsWith(_dir.Path, StringComparison.Ordinal),
        });
    }

    public string Path => _dir.Path;
    public IReadOnlyList<string> LogLines => _dir.LogLines;
    public string File(string name) => _dir.File(name);

    /// <summary>Every write under the folder fails with "No space left on device" from now on.</summary>
    public bool DiskFull { get => _diskFull; set => _diskFull = value; }

    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// Puts <paramref name="what"/> at <paramref name="name"/>. <paramref name="good"/> is what a good file holds
    /// (used for <see cref="Hostile.ReadFails"/> and <see cref="Hostile.DiskFull"/>); <paramref name="cap"/> the
    /// kind's size cap.
    /// </summary>
    public string Make(string name, Hostile what, byte[] good, int cap)
    {
        var path = File(name);
        switch (what)
        {
            case Hostile.Missing: break;
            case Hostile.Folder:
                Directory.CreateDirectory(path);
                System.IO.File.WriteAllText(System.IO.Path.Combine(path, "inside"), "kept");
                break;
            case Hostile.LinkLoop:
                System.IO.File.CreateSymbolicLink(path, path + ".loop");
                System.IO.File.CreateSymbolicLink(path + ".loop", path);
                break;
            case Hostile.DanglingLink:
                System.IO.File.CreateSymbolicLink(path, path + ".gone");
                break;
            case Hostile.ReadFails:
                System.IO.File.WriteAllBytes(path, good);
                lock (_failingReads) _failingReads.Add(System.IO.Path.GetFullPath(path));
                break;
            case Hostile.Damaged:
                System.IO.File.WriteAllBytes(path, "\u0001garbage \uFFFD not a file of ours\n{["u8.ToArray());
                break;
            case Hostile.Pipe:
                if (mkfifo(path, Convert.ToUInt32("644", 8)) != 0) throw new IOException($"mkfifo failed: {Marshal.GetLastPInvokeError()}");
                break;
            case Hostile.Device:
                System.IO.File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Hostile.Oversized:
                using (var fs = System.IO.File.Create(path)) fs.SetLength((long)cap * 4 + 1);
                break;
            case Hostile.DiskFull:
                System.IO.File.WriteAllBytes(path, good);
                _diskFull = true;
                break;
        }
        return path;
    }

    /// <summary>What is at the path now, to compare before and after: bytes, a link's target, or a kind of entry.</summary>
    public static string Snapshot(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return "link -> " + info.LinkTarget;
        if (Directory.Exists(path)) return "folder: " + string.Join(",", Directory.GetFileSystemEntries(path).Select(System.IO.Path.GetFileName).Order());
        if (!info.Exists) return "missing";
        // Never read a pipe: it would wait for a writer.
        if (!DataFiles.IsRegularFile(path)) return "special";
        if (info.Length > 1 << 20) return $"{info.Length} bytes";
        return Convert.ToHexString(System.IO.File.ReadAllBytes(path));
    }

    public void Dispose()
    {
        _faults.Dispose();
        _dir.Dispose();
    }
}
