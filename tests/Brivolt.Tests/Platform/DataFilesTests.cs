using System.Diagnostics;
using Brivolt.Engine;

namespace Brivolt.Tests.Platform;

public sealed class DataFilesTests : IDisposable
{
    static readonly FileKind Small = new("test file", 1000);
    static readonly byte[] Good = "good contents\n"u8.ToArray();

    readonly FaultyFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    // A read that blocks (a pipe opened for reading) would hang the suite; this turns it into a failure.
    static T WithinSeconds<T>(Func<T> read)
    {
        var task = Task.Run(read);
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), "the file layer blocked");
        return task.Result;
    }

    [Theory]
    [InlineData(Hostile.Missing, FileState.Missing)]
    [InlineData(Hostile.Folder, FileState.Unreadable)]
    [InlineData(Hostile.LinkLoop, FileState.Unreadable)]
    [InlineData(Hostile.DanglingLink, FileState.Unreadable)]
    [InlineData(Hostile.ReadFails, FileState.Unreadable)]
    [InlineData(Hostile.Pipe, FileState.Unreadable)]
    [InlineData(Hostile.Device, FileState.Unreadable)]
    [InlineData(Hostile.Oversized, FileState.Damaged)]
    [InlineData(Hostile.Damaged, FileState.Read)]
    public void Each_thing_at_a_path_reads_as_what_it_is_and_only_unreadable_ones_are_then_kept_from_writes(Hostile what, FileState expected)
    {
        var path = _dir.Make("data.txt", what, Good, Small.MaxBytes);
        var before = FaultyFolder.Snapshot(path);

        var read = WithinSeconds(() => DataFiles.Read(path, Small));
        var problem = WithinSeconds(() => DataFiles.WriteWhole(path, "new"u8));

        Assert.Equal(expected, read.State);
        Assert.Equal(read.State != FileState.Read, read.Bytes.Length == 0);
        if (expected == FileState.Unreadable)
        {
            Assert.NotNull(problem);
            Assert.Equal(before, FaultyFolder.Snapshot(path));
        }
        else
        {
            Assert.Null(problem);
            Assert.Equal("new", File.ReadAllText(path));
        }
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.tmp"));
    }

    [Fact]
    public void A_prefix_kind_reads_its_cap_of_a_longer_file_and_a_whole_kind_calls_it_damaged()
    {
        var path = _dir.File("long");
        File.WriteAllBytes(path, Enumerable.Range(0, 5000).Select(i => (byte)i).ToArray());

        var prefix = DataFiles.Read(path, new FileKind("prefix", 100, PrefixOnly: true));
        var whole = DataFiles.Read(path, new FileKind("whole", 4999));

        Assert.Equal(Enumerable.Range(0, 100).Select(i => (byte)i), prefix.Bytes);
        Assert.Equal(FileState.Damaged, whole.State);
        Assert.Contains("5000", whole.Problem);
    }

    [Fact]
    public void A_full_disk_fails_the_write_keeps_the_old_file_and_leaves_no_temp()
    {
        var path = _dir.Make("data.txt", Hostile.DiskFull, Good, Small.MaxBytes);

        var problem = DataFiles.WriteWhole(path, "new contents"u8);

        Assert.Contains("No space left", problem);
        Assert.Equal(Good, File.ReadAllBytes(path));
        Assert.Equal(["data.txt"], Directory.GetFileSystemEntries(_dir.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void Not_overwriting_leaves_a_file_that_is_there_and_creates_a_missing_one()
    {
        var there = _dir.File("there");
        File.WriteAllBytes(there, Good);

        Assert.Null(DataFiles.WriteWhole(there, "defaults"u8, overwrite: false));
        Assert.Null(DataFiles.WriteWhole(_dir.File("new"), "defaults"u8, overwrite: false));

        Assert.Equal(Good, File.ReadAllBytes(there));
        Assert.Equal("defaults", File.ReadAllText(_dir.File("new")));
    }

    [Fact]
    public void A_later_start_removes_only_stale_temps_of_the_games_own_files()
    {
        int dead = DeadPid();
        string[] stale = [$"prefs.txt.{dead}.brivolt.tmp", $"player.vosk.{dead}.brivolt.tmp", $"prefs.txt.{dead}.tmp",
            $"settings.json.{dead}.tmp", "playerLevel.vosk.tmp"];
        string[] kept = [DataFiles.TempPathFor("prefs.txt"), "notes.txt.tmp", $"notes.{dead}.tmp", "prefs.txt", "report.tmp"];
        foreach (var name in stale.Concat(kept)) File.WriteAllText(_dir.File(name), "x");
        // A link named like a temp is not ours to follow or delete.
        File.CreateSymbolicLink(_dir.File($"Ach.vosk.{dead}.brivolt.tmp"), "/etc/hostname");

        int removed = DataFiles.RemoveStaleTemps(_dir.Path);

        Assert.Equal(stale.Length, removed);
        Assert.Equal(kept.Append($"Ach.vosk.{dead}.brivolt.tmp").Order(StringComparer.Ordinal),
            Directory.GetFileSystemEntries(_dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Contains(_dir.LogLines, l => l.Contains($"removed {stale.Length} temp file(s)"));
    }

    static int DeadPid()
    {
        // A child that has exited and been reaped leaves a pid no process holds (reuse within the test is unlikely).
        using var p = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        p.WaitForExit();
        return p.Id;
    }

    [Fact]
    public void A_bad_file_moved_aside_keeps_older_copies_when_asked()
    {
        var path = _dir.File("data.txt");
        File.WriteAllText(path, "first");
        Assert.Equal(path + ".bad", DataFiles.MoveAside(path, keepOlder: true, out _));
        File.WriteAllText(path, "second");
        Assert.Equal(path + ".bad2", DataFiles.MoveAside(path, keepOlder: true, out _));
        File.WriteAllText(path, "third");
        Assert.Equal(path + ".bad", DataFiles.MoveAside(path, keepOlder: false, out _));

        Assert.Equal(("third", "second"), (File.ReadAllText(path + ".bad"), File.ReadAllText(path + ".bad2")));
    }
}
