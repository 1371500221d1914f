/*
 * Tests how save files are written, read and set aside when they cannot be decoded. Each test
 * works in its own folder, created in the constructor and removed in Dispose, and sees the log
 * through a handler that keeps lines naming that folder. The cases cover replacing a file, a
 * missing file, bad contents, which move to a ".bad" neighbour, and writes that fail.
 * SaveFileStore remembers faults between calls, so the order of loads and saves within a test
 * matters.
 */
using System.Text;
using Brivolt.Engine;
using Brivolt.Game.Campaign;
using Brivolt.Game.Progress;

namespace Brivolt.Tests.Progress;

public sealed class SaveFileStoreTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "brivolt-save-" + Guid.NewGuid().ToString("N"));
    readonly List<string> _log = [];
    /// <summary>
    /// Kept in a field because removing the handler needs the same delegate that was added.
    /// </summary>
    readonly Action<string> _capture;

    public SaveFileStoreTests()
    {
        Directory.CreateDirectory(_folder);
        // The log is shared by tests running in parallel; keep only lines about this test's folder.
        _capture = line => { if (line.Contains(_folder)) lock (_log) _log.Add(line); };
        Log.Line += _capture;
    }

    public void Dispose()
    {
        // Log.Line is static, so a handler left on it would outlive the test and go on collecting.
        Log.Line -= _capture;
        try { Directory.Delete(_folder, recursive: true); } catch { }
    }

    string PathOf(string name) => Path.Combine(_folder, name);

    /// <summary>
    /// Lists folders as well as files, sorted, so a leftover staging or ".bad" entry fails the
    /// comparison.
    /// </summary>
    string[] FolderEntries() => Directory.EnumerateFileSystemEntries(_folder).Select(Path.GetFileName).Order().ToArray()!;

    [Fact]
    public void SavedRecordLoadsBackAndLeavesNoTempFile()
    {
        var path = PathOf("player.vosk");
        var record = SaveLayout.Random(21);
        Assert.True(SaveFileStore.Save(path, record));
        // The second save meets an existing file, so replacing is covered as well as creating.
        Assert.True(SaveFileStore.Save(path, record));

        Assert.True(SaveFileStore.TryLoad(path, out var read));
        SaveLayout.AssertSame(record, read);
        Assert.Equal(["player.vosk"], FolderEntries());
        Assert.Empty(_log);
    }

    [Fact]
    public void WriteReplacesALongerOldFileWhole()
    {
        var path = PathOf("playerE.vosk");
        File.WriteAllBytes(path, new byte[10_000]);
        var data = SaveRecordCodec.Write(SaveLayout.Random(4));

        Assert.True(SaveFileStore.Write(path, data));
        // Compares raw bytes on purpose: loading ignores whatever follows the message, so it would
        // not notice a tail left from the 10,000 old bytes.
        Assert.Equal(data, File.ReadAllBytes(path));
        Assert.Equal(["playerE.vosk"], FolderEntries());
    }

    [Fact]
    public void MissingFileLoadsNothingAndSaysNothing()
    {
        var path = PathOf("Ach.vosk");
        Assert.False(SaveFileStore.TryLoad(path, out var read));
        Assert.Null(read);
        Assert.Empty(FolderEntries());
        // A file never saved is an ordinary state, so neither a warning nor a ".bad" file may come
        // of it.
        Assert.Empty(_log);
    }

    [Fact]
    public void HugeTrailerAfterTheMessageStillLoads()
    {
        var path = PathOf("playerLevel.vosk");
        var record = SaveLayout.Random(6);
        File.WriteAllBytes(path, SaveRecordCodec.Write(record).Concat(new byte[1 << 20]).ToArray());

        Assert.True(SaveFileStore.TryLoad(path, out var read));
        SaveLayout.AssertSame(record, read);
    }

    public static TheoryData<string, byte[]> Undecodable => new()
    {
        { "empty file", [] },
        { "text", Encoding.UTF8.GetBytes("level=12\n") },
        { "cut short", SaveRecordCodec.Write(new SaveManager())[..300] },
        { "other class", OtherClass() },
    };

    /// <summary>
    /// A complete message whose class name alone is wrong, so the refusal cannot come from damaged
    /// structure.
    /// </summary>
    static byte[] OtherClass()
    {
        var m = NrbfMessage.For(new SaveManager());
        m.ClassName = "LevelInfo";
        return m.Build();
    }

    [Theory]
    [MemberData(nameof(Undecodable))]
    public void UndecodableFileIsReportedOnceAndMovedAside(string what, byte[] contents)
    {
        var path = PathOf("player.vosk");
        File.WriteAllBytes(path, contents);

        Assert.False(SaveFileStore.TryLoad(path, out var read), what);
        Assert.Null(read);
        Assert.False(File.Exists(path));
        // The contents must arrive unchanged under the new name, so that nothing of the player's
        // file is lost.
        Assert.Equal(contents, File.ReadAllBytes(path + ".bad"));
        var warning = Assert.Single(_log);
        Assert.StartsWith("[warn]", warning);
        Assert.Contains(path, warning);

        // Gone from its place, the file now reads as never saved: no second report.
        Assert.False(SaveFileStore.TryLoad(path, out _));
        Assert.Single(_log);
    }

    [Fact]
    public void NewestBadFileReplacesAnOlderOne()
    {
        var path = PathOf("Ach.vosk");
        // An earlier ".bad" file must not block the move; the newer one takes its place.
        File.WriteAllText(path + ".bad", "older fault");
        File.WriteAllText(path, "newer fault");

        Assert.False(SaveFileStore.TryLoad(path, out _));
        Assert.Equal("newer fault", File.ReadAllText(path + ".bad"));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void FaultThatCannotBeMovedAsideIsReportedOnlyOnceAcrossFrames()
    {
        var path = PathOf("playerE.vosk");
        // A folder with something in it stands where the bad file should go, so the move cannot
        // succeed.
        Directory.CreateDirectory(path + ".bad");
        File.WriteAllText(Path.Combine(path + ".bad", "blocker"), "x");
        File.WriteAllText(path, "not a save");

        // The game may try the same file frame after frame; five failed loads must leave a single
        // line.
        for (int frame = 0; frame < 5; frame++)
            Assert.False(SaveFileStore.TryLoad(path, out _));

        Assert.Single(_log);
        Assert.True(File.Exists(path));

        // A bad file that could not be kept aside is the only copy left, so no save replaces it in this run.
        Assert.False(SaveFileStore.Save(path, new SaveManager()));
        Assert.Equal("not a save", File.ReadAllText(path));

        // Once the file is good again, a later fault is news and is reported.
        File.WriteAllBytes(path, SaveRecordCodec.Write(new SaveManager()));
        // A successful load makes the store forget the fault, which is why the next bad content is
        // reported again.
        Assert.True(SaveFileStore.TryLoad(path, out _));
        File.WriteAllText(path, "broken again");
        Assert.False(SaveFileStore.TryLoad(path, out _));
        // Counts load reports only, the first and the one after the good load, so lines about the
        // refused save do not matter.
        Assert.Equal(2, _log.Count(l => l.Contains("not a valid save")));
    }

    [Fact]
    public void WriteIntoAnUnusableFolderFailsWithAnErrorLine()
    {
        // A plain file takes the place of the parent folder, so nothing can be created below it.
        // Save has to return false and log, not throw.
        var blocker = PathOf("not-a-folder");
        File.WriteAllText(blocker, "x");
        var path = Path.Combine(blocker, "player.vosk");

        Assert.False(SaveFileStore.Save(path, new SaveManager()));
        var line = Assert.Single(_log);
        Assert.StartsWith("[error]", line);
        Assert.Contains(path, line);
    }

    [Fact]
    public void FailedWriteLeavesTheOldFileIntact()
    {
        var path = PathOf("playerLevel.vosk");
        var old = new SaveManager { level = 17 };
        Assert.True(SaveFileStore.Save(path, old));
        // The staging file cannot be created where a folder stands.
        Directory.CreateDirectory(SaveFileStore.TempPathFor(path));

        // The new record goes to the staging path first, so a failure there leaves the target
        // untouched and level 17 still loads.
        Assert.False(SaveFileStore.Save(path, new SaveManager { level = 18 }));
        Assert.True(SaveFileStore.TryLoad(path, out var read));
        Assert.Equal(17, read.level);
        Assert.Single(_log, l => l.StartsWith("[error]"));
    }
}
