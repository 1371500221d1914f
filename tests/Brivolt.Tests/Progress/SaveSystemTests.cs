/*
 * Checks that SaveSystem moves live game values to and from four save files without losing or
 * mixing them up. Tests build a fixture scene, normally over a temporary folder, often fill the
 * live fields with seeded values, save or load through SaveSystem.Instance, then compare live
 * fields, disk contents and log lines. Written files are decoded with the platform's NRBF reader,
 * so the game's codec is not its own judge. SaveMapping ties each file name to its save call, load
 * call and group of members. A scene must exist before Saves is used.
 */
using System.Formats.Nrbf;
using Brivolt.Game.Campaign;
using Brivolt.Game.Menus;
using Brivolt.Game.Modes.Endless;
using Brivolt.Game.Progress;
using Brivolt.Game.Services;
using Brivolt.Tests.Platform;

namespace Brivolt.Tests.Progress;

public sealed class SaveSystemTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees the folder of
    /// another.
    /// </summary>
    readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    static readonly string[] Files = [SaveMapping.P, SaveMapping.E, SaveMapping.L, SaveMapping.A];

    public static TheoryData<string> EachFile() => new(Files);

    /// <summary>
    /// Plain concatenation: the separator has to come from the folder path or the file name, as
    /// none is added here.
    /// </summary>
    string PathOf(string file) => _dir.Path + file;

    /// <summary>
    /// Runs one frame before returning, so start-up loading is over when a test gets the scene; a
    /// file that start-up should see must be written before this call. Under the default name no
    /// group is reloaded every frame, so values a test puts into live fields stay until it calls a
    /// load itself.
    /// </summary>
    ProgressFixture Scene(string name = "Fixture", Action<Brivolt.Engine.Scene>? build = null)
    {
        var f = new ProgressFixture(build ?? ProgressFixture.AllSingletons, _dir.Path, name);
        f.Frame();
        return f;
    }

    /// <summary>
    /// Looked up on every use because the instance comes with the scene a test builds. Without one,
    /// the exception names the cause instead of leaving a null reference to be traced.
    /// </summary>
    static SaveSystem Saves => SaveSystem.Instance ?? throw new InvalidOperationException("no save system in the scene");

    /// <summary>The file as Microsoft's decoder sees it: member name → stored bits, in file order.</summary>
    static List<(string Name, int Raw)> DecodeWithMicrosoft(string path)
    {
        // Type name, library name and member order are asserted before any value is read, so a
        // caller that only wants to know whether a file is well formed can ignore the result.
        // Floats are returned as bit patterns, which keeps 0 and -0 apart and makes the comparison
        // exact.
        using var stream = File.OpenRead(path);
        var record = NrbfDecoder.DecodeClassRecord(stream);
        Assert.Equal("SaveManager", record.TypeName.FullName);
        Assert.Equal(SaveRecordCodec.LibraryName, record.TypeName.AssemblyName?.FullName);
        Assert.Equal(SaveLayout.Members.Select(m => m.Name), record.MemberNames);
        return SaveLayout.Members.Select(m => (m.Name, m.Type switch
        {
            SaveLayout.Bool => record.GetBoolean(m.Name) ? 1 : 0,
            SaveLayout.Int => record.GetInt32(m.Name),
            _ => BitConverter.SingleToInt32Bits(record.GetSingle(m.Name)),
        })).ToList();
    }

    /// <summary>
    /// Matches the path anywhere in a line, so a line that names only the path with ".bad" appended
    /// would count too.
    /// </summary>
    int LogLinesAbout(string path) => _dir.LogLines.Count(l => l.Contains(path));

    /// <summary>
    /// Covers both directions for one group: the file must hold the group's live values and zeros
    /// elsewhere, and loading it must change the group's live fields and no others.
    /// </summary>
    [Theory]
    [InlineData(SaveMapping.P, 1)]
    [InlineData(SaveMapping.P, 2)]
    [InlineData(SaveMapping.E, 3)]
    [InlineData(SaveMapping.E, 4)]
    [InlineData(SaveMapping.L, 5)]
    [InlineData(SaveMapping.L, 6)]
    [InlineData(SaveMapping.A, 7)]
    [InlineData(SaveMapping.A, 8)]
    public void SavedGroupDecodesWithMicrosoftsReaderAndLoadsBackAlone(string file, int seed)
    {
        using var game = Scene();
        var rng = new Random(seed);
        var group = SaveMapping.Groups[file];

        var saved = SaveMapping.RandomiseLive(rng);
        SaveMapping.SaveOf(file)(Saves);

        // All 58 members are always written; those outside the group stay at their defaults.
        var stored = DecodeWithMicrosoft(PathOf(file));
        foreach (var (name, raw) in stored)
        {
            // Null stands for a member outside this file's group, whose expected bits are 0.
            // SingleOrDefault also throws if the mapping lists a member twice in one group.
            var mapped = group.Where(g => g.Member == name).Select(g => (LiveField?)g.Live).SingleOrDefault();
            int expected = mapped is null ? 0 : saved[mapped];
            Assert.True(expected == raw, $"{file} member {name}: expected bits {expected}, got {raw}");
        }

        // Continues with the same generator, so the live fields get fresh values. Without this
        // step a load that did nothing would pass, as the saved values would still be in place.
        var scrambled = SaveMapping.RandomiseLive(rng);
        SaveMapping.LoadOf(file)(Saves);

        var expectedLive = new Dictionary<LiveField, int>(scrambled);
        // The expectation is the scrambled state with only this group's fields put back to their
        // saved values; a load that touched another group would show up as a difference.
        foreach (var (_, live) in group) expectedLive[live] = saved[live];
        SaveMapping.AssertLive(expectedLive);
    }

    /// <summary>
    /// Here the file holds random values in all members, unlike one the game saved itself, so a
    /// load that reads beyond its group is caught. Bytes after the end of the record must not make
    /// it count as damaged.
    /// </summary>
    [Theory]
    [InlineData(SaveMapping.P, 0)]
    [InlineData(SaveMapping.E, 0)]
    [InlineData(SaveMapping.L, 0)]
    [InlineData(SaveMapping.A, 0)]
    [InlineData(SaveMapping.P, 300)]
    [InlineData(SaveMapping.L, 300)]
    [InlineData(SaveMapping.A, 1)]
    public void LoadTakesOnlyItsGroupFromAFullRecordAndIgnoresTrailingBytes(string file, int trailing)
    {
        using var game = Scene();
        var record = SaveLayout.Random(trailing + file.Length);
        var extra = new byte[trailing];
        new Random(9).NextBytes(extra);
        File.WriteAllBytes(PathOf(file), [.. SaveRecordCodec.Write(record), .. extra]);

        var before = SaveMapping.RandomiseLive(new Random(11));
        SaveMapping.LoadOf(file)(Saves);

        var expected = new Dictionary<LiveField, int>(before);
        // Counts members whose stored value differs from its clamped one. The log must hold
        // exactly that many lines about the file, so a value already in range must not be
        // reported.
        int clamped = 0;
        foreach (var (member, live) in SaveMapping.Groups[file])
        {
            // Counters come in clamped to their ranges, each with a line in the log; everything else as stored.
            int raw = SaveLayout.Raw(record, member);
            expected[live] = SaveRanges.InRange(member, raw);
            if (expected[live] != raw) clamped++;
        }
        SaveMapping.AssertLive(expected);
        Assert.Equal(clamped, LogLinesAbout(PathOf(file)));
    }

    public static TheoryData<string, int, int> DamagedCounters => new()
    {
        // member, stored, read
        { "coins", -5, 0 },
        { "coins", int.MaxValue, PrefRanges.CounterMax },
        { "_magnet", int.MinValue, 0 },
        { "level", 500, Brivolt.Game.Levels.LevelLoader.EndIndex },
        { "level", -1, 0 },
        { "level", 42, 42 },
    };

    /// <summary>
    /// Each row damages one member of an otherwise valid record. Coins stored as -5 must be read as
    /// 0 with one log line, while level 42 is in range and must come through with none.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedCounters))]
    public void CountersOutOfRangeAreReadClampedWithOneLogLine(string member, int stored, int read)
    {
        using var game = Scene();
        var record = new SaveManager { coins = 10, level = 3 };
        typeof(SaveManager).GetField(member)!.SetValue(record, stored);
        string file = member == "level" ? SaveMapping.L : SaveMapping.E;
        File.WriteAllBytes(PathOf(file), SaveRecordCodec.Write(record));

        // Loads three times because a load can run every frame: the clamped value must hold each
        // time, but the log line may appear only once.
        for (int i = 0; i < 3; i++) SaveMapping.LoadOf(file)(Saves);

        int live = member switch
        {
            "coins" => EndlessUI.Instance!.coinCounter,
            "_magnet" => EndlessUI.Instance!.magnetAmount,
            _ => Finish.Instance!.levelToLoad,
        };
        Assert.Equal(read, live);
        Assert.Equal(read == stored ? 0 : 1, LogLinesAbout(PathOf(file)));
    }

    /// <summary>
    /// Only the level file may carry campaign progress. The general file is written with level 0
    /// although the live level is 37, and Load leaves the live level alone even after SaveLevels
    /// has stored 37.
    /// </summary>
    [Fact]
    public void SaveWritesLevelZeroAndNoLoadButTheLevelFileMovesTheCampaign()
    {
        using var game = Scene();
        Finish.Instance!.levelToLoad = 37;
        Saves.Save();
        Assert.Equal(0, DecodeWithMicrosoft(PathOf(SaveMapping.P)).Single(m => m.Name == "level").Raw);

        // Files that carry a level where they should not must not move the campaign either.
        foreach (var file in new[] { SaveMapping.P, SaveMapping.E, SaveMapping.A })
        {
            File.WriteAllBytes(PathOf(file), SaveRecordCodec.Write(new SaveManager { level = 99 }));
            SaveMapping.LoadOf(file)(Saves);
            Assert.Equal(37, Finish.Instance.levelToLoad);
        }

        Saves.SaveLevels();
        Finish.Instance.levelToLoad = 5;
        Saves.Load();
        Assert.Equal(5, Finish.Instance.levelToLoad);
        Saves.LoadLevels();
        Assert.Equal(37, Finish.Instance.levelToLoad);
    }

    [Theory]
    [MemberData(nameof(EachFile))]
    public void WithoutItsSingletonsASaveKeepsWhatIsStoredAndALoadIsHarmless(string file)
    {
        // The random record also contains counters far outside their ranges. As the group's
        // members are compared bit for bit afterwards, a save without owners must keep them as
        // stored, not clamped.
        var stored = SaveLayout.Random(3);
        File.WriteAllBytes(PathOf(file), SaveRecordCodec.Write(stored));
        using var game = Scene(build: ProgressFixture.OnlySaveSystem);

        SaveMapping.LoadOf(file)(Saves);
        SaveMapping.SaveOf(file)(Saves);

        // A scene that lacks the owners (a level without the theme picker) must not zero the player's progress.
        var after = DecodeWithMicrosoft(PathOf(file)).ToDictionary(m => m.Name, m => m.Raw);
        foreach (var (member, _) in SaveMapping.Groups[file])
            Assert.True(SaveLayout.Raw(stored, member) == after[member], $"{file} member {member} was not kept");
    }

    public static TheoryData<string, string> FilesAndDamage()
    {
        // Four files times six kinds of damage gives 24 cases. The strings must match the cases in
        // Damaged, where "empty", like any unknown name, falls through to the default and yields
        // no bytes.
        var data = new TheoryData<string, string>();
        foreach (var file in Files)
            foreach (var damage in new[] { "truncated", "no end record", "bit flip", "foreign", "absurd length", "empty" })
                data.Add(file, damage);
        return data;
    }

    static byte[] Damaged(string damage)
    {
        var good = SaveRecordCodec.Write(SaveLayout.Random(17));
        switch (damage)
        {
            case "truncated": return good[..(good.Length / 2)];
            // Drops only the closing record byte. Every value is still there, so the reader has to
            // insist on the end marker to notice.
            case "no end record": return good[..^1];
            case "bit flip":
                // Inside the class name: the reader must notice, a value byte could not be told apart.
                int at = good.AsSpan().IndexOf("SaveManager"u8.ToArray());
                // Turns the fourth letter from 'e' (0x65) into 'u' (0x75), so the class name reads
                // "SavuManager" while all lengths and offsets stay valid.
                good[at + 3] ^= 0x10;
                return good;
            case "foreign": return "\x89PNG\r\n\x1a\n not a save at all"u8.ToArray();
            // The five bytes form a 7-bit encoded length: four groups of seven one-bits, then 7
            // shifted left by 28, which is 2147483647. The reader must reject it against the real
            // file size.
            case "absurd length":
                // Library record: type byte at 17, id, then the name's length prefix at 22.
                good[22] = 0xFF; good[23] = 0xFF; good[24] = 0xFF; good[25] = 0xFF; good[26] = 0x07;
                return good;
            default: return [];
        }
    }

    /// <summary>
    /// The damaged bytes must be moved to a ".bad" copy unchanged, which leaves the original name
    /// free for the next save.
    /// </summary>
    [Theory]
    [MemberData(nameof(FilesAndDamage))]
    public void DamagedFileChangesNothingIsLoggedOnceAndKeptAside(string file, string damage)
    {
        using var game = Scene();
        var path = PathOf(file);
        var bytes = Damaged(damage);
        File.WriteAllBytes(path, bytes);
        var before = SaveMapping.RandomiseLive(new Random(5));

        // The first load moves the file aside, so the second finds nothing there. Together they
        // may write only one log line.
        SaveMapping.LoadOf(file)(Saves);
        SaveMapping.LoadOf(file)(Saves);

        SaveMapping.AssertLive(before);
        Assert.Equal(1, LogLinesAbout(path));
        Assert.False(File.Exists(path));
        Assert.Equal(bytes, File.ReadAllBytes(path + ".bad"));

        // The next save starts a good file again without touching the kept copy.
        SaveMapping.SaveOf(file)(Saves);
        DecodeWithMicrosoft(path);
        Assert.Equal(bytes, File.ReadAllBytes(path + ".bad"));
    }

    /// <summary>
    /// A missing file is the normal state of a new player: loading must not reset fields, log
    /// anything or create files.
    /// </summary>
    [Fact]
    public void MissingFilesChangeNothingAndSayNothing()
    {
        using var game = Scene();
        var before = SaveMapping.RandomiseLive(new Random(2));
        foreach (var file in Files) SaveMapping.LoadOf(file)(Saves);

        SaveMapping.AssertLive(before);
        Assert.DoesNotContain(_dir.LogLines, l => l.Contains(_dir.Path));
        Assert.Empty(_dir.FileNames());
    }

    /// <summary>
    /// Save and SaveAch write two of the four files, so even the first delete meets missing ones;
    /// the second meets none at all. Neither may log.
    /// </summary>
    [Fact]
    public void DeleteDataRemovesWhatExistsAndToleratesTheRest()
    {
        using var game = Scene();
        Saves.Save();
        Saves.SaveAch();
        File.WriteAllText(_dir.File("keep.txt"), "not ours");

        Saves.DeleteDATA();
        Assert.Equal(["keep.txt"], _dir.FileNames());
        Saves.DeleteDATA();
        Assert.Equal(["keep.txt"], _dir.FileNames());
        Assert.DoesNotContain(_dir.LogLines, l => l.Contains(_dir.Path));
    }

    public static TheoryData<string> OddPlaces() => new() { "link to a file outside", "dangling link", "link loop", "folder" };

    [Theory]
    [MemberData(nameof(OddPlaces))]
    public void DeleteDataTakesOnlyTheSaveFilesAndLeavesLinksAndEverythingElse(string odd)
    {
        using var game = Scene();
        using var outside = new TempFolder();
        foreach (var file in Files) SaveMapping.SaveOf(file)(Saves);
        string target = outside.File("elsewhere.vosk");
        File.WriteAllText(target, "the player's other copy");
        // The endless file's place holds something that is not one of our regular files.
        string place = PathOf(SaveMapping.E);
        // The regular file saved above has to go first, since a link or folder cannot be created
        // under a name already taken.
        File.Delete(place);
        switch (odd)
        {
            case "link to a file outside": File.CreateSymbolicLink(place, target); break;
            case "dangling link": File.CreateSymbolicLink(place, outside.File("gone.vosk")); break;
            case "link loop": File.CreateSymbolicLink(place, place); break;
            case "folder": Directory.CreateDirectory(place); break;
        }
        string[] kept = ["prefs.txt", "settings.json", "player.vosk.bad"];
        foreach (var k in kept) File.WriteAllText(_dir.File(k), k);
        Directory.CreateDirectory(_dir.File("designs"));
        File.WriteAllText(_dir.File("designs/mine.lvl"), "level 900");

        Saves.DeleteDATA();

        // A link left in place is still listed by FileNames, even when dangling or looping, but a
        // folder is not. The folder case is therefore checked separately through Directory.Exists.
        var left = odd == "folder" ? kept : kept.Append("playerE.vosk");
        Assert.Equal(left.Order(StringComparer.Ordinal), _dir.FileNames());
        Assert.True(File.Exists(_dir.File("designs/mine.lvl")));
        // Proves that deletion did not reach through the link to the file it points at.
        Assert.Equal("the player's other copy", File.ReadAllText(target));
        Assert.Equal(odd == "folder", Directory.Exists(place));
        Assert.Single(_dir.LogLines, l => l.Contains("playerE.vosk") && l.Contains("not deleted"));
        game.Frame();
    }

    /// <summary>
    /// One file that cannot be written must not stop the others: Save fails with a single log line,
    /// and SaveLevels still succeeds.
    /// </summary>
    [Fact]
    public void FailedWriteIsLoggedAndTheGameGoesOn()
    {
        using var game = Scene();
        // A folder where the file should be: the rename over it must fail.
        Directory.CreateDirectory(PathOf(SaveMapping.P));
        var before = SaveMapping.RandomiseLive(new Random(4));

        Saves.Save();
        Saves.SaveLevels();

        SaveMapping.AssertLive(before);
        Assert.Equal(1, LogLinesAbout(PathOf(SaveMapping.P)));
        // Also shows that the failed write left no temporary file behind.
        Assert.Equal(["playerLevel.vosk"], _dir.FileNames());
        game.Frame();
    }

    [Fact]
    public void WithoutADataFolderNothingIsReadOrWrittenAndOneLineSaysSo()
    {
        using var log = new TempFolder();
        using var game = new ProgressFixture(ProgressFixture.AllSingletons, dataDir: null, "MainMenu");
        // In the menu scene loading is attempted every frame, so these frames, and the saves,
        // loads and delete below, give many chances to repeat the message. Still only one line is
        // allowed.
        game.Host.AdvanceFrames(3);
        var before = SaveMapping.RandomiseLive(new Random(8));
        foreach (var file in Files)
        {
            SaveMapping.SaveOf(file)(Saves);
            SaveMapping.LoadOf(file)(Saves);
        }
        Saves.DeleteDATA();

        SaveMapping.AssertLive(before);
        Assert.Single(log.LogLines, l => l.Contains("no data folder"));
    }

    /// <summary>
    /// The general file is loaded at start in all four scenes and then left alone. The menu keeps
    /// following the level and achievement files, and the endless scenes keep following the endless
    /// file.
    /// </summary>
    [Theory]
    [InlineData("Fixture", false, false)]
    [InlineData("MainMenu", true, false)]
    [InlineData("Endless", false, true)]
    [InlineData("EndlessScene", false, true)]
    public void SceneDecidesWhatIsLoadedAtStartAndEveryFrame(string scene, bool menu, bool endless)
    {
        // Each record sets a single member belonging to its file's group, so a changed live field
        // shows which file was read.
        void WriteFiles(int v)
        {
            File.WriteAllBytes(PathOf(SaveMapping.P), SaveRecordCodec.Write(new SaveManager { themes = v }));
            File.WriteAllBytes(PathOf(SaveMapping.E), SaveRecordCodec.Write(new SaveManager { coins = v }));
            File.WriteAllBytes(PathOf(SaveMapping.L), SaveRecordCodec.Write(new SaveManager { level = v }));
            File.WriteAllBytes(PathOf(SaveMapping.A), SaveRecordCodec.Write(new SaveManager { levels10Achs = v }));
        }

        WriteFiles(3);
        using var game = new ProgressFixture(ProgressFixture.AllSingletons, _dir.Path, scene);
        game.Frame();
        Assert.Equal(3, ThemesSelect.themesSelectScript!.index);
        Assert.Equal(endless ? 3 : 0, EndlessUI.Instance!.coinCounter);
        Assert.Equal(menu ? 3 : 0, Finish.Instance!.levelToLoad);
        Assert.Equal(menu ? 3 : 0, CheckAchievements.Instance!.levels10Ach);

        WriteFiles(4);
        game.Frame();
        // Still 3 although the file now says 4: themes are read at start only. The other fields
        // move to 4 just where the scene follows their file.
        Assert.Equal(3, ThemesSelect.themesSelectScript.index);
        Assert.Equal(endless ? 4 : 0, EndlessUI.Instance.coinCounter);
        Assert.Equal(menu ? 4 : 0, Finish.Instance.levelToLoad);
        Assert.Equal(menu ? 4 : 0, CheckAchievements.Instance.levels10Ach);
    }

    /// <summary>
    /// Guards the caching of followed files: a cached value must still be applied every frame, yet
    /// no rewrite may be missed.
    /// </summary>
    [Fact]
    public void MenuKeepsLiveFieldsEqualToTheFileAndSeesEveryRewrite()
    {
        var path = PathOf(SaveMapping.L);
        var longAgo = DateTime.UtcNow.AddHours(-1);
        void WriteLevel(int level, DateTime? stamp = null)
        {
            File.WriteAllBytes(path, SaveRecordCodec.Write(new SaveManager { level = level }));
            if (stamp is { } s) File.SetLastWriteTimeUtc(path, s);
        }

        WriteLevel(5, longAgo);
        using var game = Scene("MainMenu");
        // The files are looked at on disk a few times a second, not every frame.
        void Recheck() => game.Host.AdvanceSeconds((float)SaveSystem.StatusCheckSeconds + 0.05f);
        Assert.Equal(5, Finish.Instance!.levelToLoad);

        // A settled file may be served from memory, but the live field still follows it.
        Finish.Instance.levelToLoad = 99;
        game.Frame();
        Assert.Equal(5, Finish.Instance.levelToLoad);

        WriteLevel(6);
        Recheck();
        Assert.Equal(6, Finish.Instance.levelToLoad);

        // Moves the time stamp backwards, so a check for "newer than last time" would miss it; any
        // difference has to count.
        WriteLevel(7, longAgo.AddMinutes(-5));
        Recheck();
        Assert.Equal(7, Finish.Instance.levelToLoad);

        // Same length and the same fresh time stamp: a coarse clock could show this, so it must be read again.
        WriteLevel(8);
        var stamp = File.GetLastWriteTimeUtc(path);
        game.Frame();
        // The level takes four bytes whatever its value, so length and stamp match the previous
        // write and only the content differs.
        WriteLevel(9, stamp);
        Recheck();
        Assert.Equal(9, Finish.Instance.levelToLoad);

        // With the file gone, the last value read (9) must not be applied from memory any more, so
        // the live 12 stays.
        File.Delete(path);
        Finish.Instance.levelToLoad = 12;
        Recheck();
        Assert.Equal(12, Finish.Instance.levelToLoad);
    }
}
