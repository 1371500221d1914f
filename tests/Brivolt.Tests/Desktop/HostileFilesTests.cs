/*
 * Crosses a table of game files with a list of disk faults and puts every pair through the same
 * steps. The test makes the faulty file, takes a snapshot, lets the game use the file under a time
 * limit, then checks the captured log and what became of the contents. Files in the data folder go
 * through a headless run followed by a read and a write; the level and the script are loaded
 * directly. Console.Error is swapped for the length of a test because the log lines are read from
 * there, which is why the class belongs to the process-wide collection.
 */
using Brivolt.Desktop;
using Brivolt.Engine;
using Brivolt.Game.Levels;
using Brivolt.Game.Progress;
using Brivolt.Game.Services;
using Brivolt.Tests.Levels;
using Brivolt.Tests.Platform;

namespace Brivolt.Tests.Desktop;

/// <summary>
/// Every file the game touches, made hostile in every way a disk can be: the run goes on and exits 0,
/// nothing the player had is lost or written over, and the log says what happened.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class HostileFilesTests : IDisposable
{
    readonly FaultyFolder _dir = new();
    readonly StringWriter _console = new();
    readonly TextWriter _realConsole = Console.Error;

    /// <summary>
    /// Field initializers run before this body, so _realConsole already holds the true stream when
    /// it is replaced.
    /// </summary>
    public HostileFilesTests() => Console.SetError(_console);

    public void Dispose()
    {
        Console.SetError(_realConsole);
        _dir.Dispose();
    }

    /// <summary>A file the game reads, what a good one holds, and how the game writes it when the player acts.</summary>
    /// <param name="Missing">What is said when it is missing; null where the game quietly creates it.</param>
    sealed record Kind(string File, byte[] Good, int Cap, string Damaged, string Oversized, bool InDataFolder = true, bool Written = true,
        string? Missing = null, bool Read = true)
    {
        /// <summary>
        /// The name alone is enough to identify a kind, and it is also the key in Kinds.
        /// </summary>
        public override string ToString() => File;
    }

    static readonly Dictionary<string, Kind> Kinds = new[]
    {
        Save("player.vosk"), Save("playerE.vosk"), Save("playerLevel.vosk"), Save("Ach.vosk"),
        new Kind(AppPaths.PreferencesFileName, "brivolt-prefs 1\nint\tTotalLives\t4\nstring\tNote\tkept\nend\n"u8.ToArray(),
            PreferenceStore.MaxFileBytes, Damaged: "does not start with", Oversized: "too large"),
        new Kind(AppPaths.SettingsFileName, """{ "StorePageUrl": "https://example.org/store" }"""u8.ToArray(),
            GameSettings.MaxFileBytes, Damaged: "is damaged", Oversized: "too large", Written: false),
        new Kind(AppPaths.LogFileName, "2026-01-01 00:00:00 [info] an earlier run\n"u8.ToArray(),
            (int)Log.MaxFileBytes, Damaged: "", Oversized: "kept as", Read: false),
        new Kind("001.lvl", "level 1\nground x=0 len=20\nfinish x=18\n"u8.ToArray(), LevelDocument.FileKind.MaxBytes,
            Damaged: "level not loaded", Oversized: "too large", InDataFolder: false, Written: false, Missing: "file not found"),
        new Kind("script.txt", "wait 1\nquit\n"u8.ToArray(), ScriptedInput.FileKind.MaxBytes,
            Damaged: "unknown command", Oversized: "too large", InDataFolder: false, Written: false, Missing: "does not exist"),
    }.ToDictionary(k => k.File);

    /// <summary>
    /// The good bytes come from the real codec, so the file is a valid save until the fault is
    /// applied.
    /// </summary>
    static Kind Save(string name) => new(name, SaveRecordCodec.Write(new SaveManager { themes = 2, level = 7, coins = 30 }),
        SaveFileStore.FileKind.MaxBytes, Damaged: "not a valid save", Oversized: "not a valid save");

    static readonly Hostile[] Ways =
        [Hostile.Missing, Hostile.LinkLoop, Hostile.ReadFails, Hostile.Damaged, Hostile.Pipe, Hostile.Device, Hostile.Oversized, Hostile.DiskFull];

    /// <summary>
    /// Nine files by eight faults give 72 cases. A case carries only the file name, and the test
    /// looks the rest up in Kinds, so a new entry there is tested against all the faults.
    /// </summary>
    public static TheoryData<string, Hostile> Cases()
    {
        var data = new TheoryData<string, Hostile>();
        foreach (var kind in Kinds.Keys)
            foreach (var way in Ways) data.Add(kind, way);
        return data;
    }

    /// <summary>
    /// Null means that no message is demanded: the file is created quietly, or the game never reads
    /// or never writes it and so cannot meet that fault. DiskFull, for example, says nothing for
    /// the settings, which are only read.
    /// </summary>
    static string? ExpectedWords(Kind kind, Hostile way) => way switch
    {
        Hostile.Missing => kind.Missing,
        Hostile.LinkLoop => "loops",
        Hostile.ReadFails => kind.Read ? "Input/output error" : null,
        Hostile.Pipe => "is a pipe",
        Hostile.Device => "is a device",
        Hostile.Damaged => kind.Damaged.Length == 0 ? null : kind.Damaged,
        Hostile.Oversized => kind.Oversized,
        Hostile.DiskFull => kind.Written ? "No space left on device" : null,
        _ => throw new ArgumentOutOfRangeException(nameof(way)),
    };

    static void WithinSeconds(Action act, string what)
    {
        var task = Task.Run(act);
        // Opening a pipe that has no writer can block for good, so the work runs on its own task
        // and a hang becomes a failed test. The task is not cancelled at the limit.
        Assert.True(task.Wait(TimeSpan.FromSeconds(30)), $"{what} blocked");
        task.GetAwaiter().GetResult();
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_hostile_file_never_stops_the_game_loses_nothing_and_is_logged(string file, Hostile way)
    {
        var kind = Kinds[file];
        var path = _dir.Make(file, way, kind.Good, kind.Cap);
        // The full disk is switched on after the good file is in place.
        var before = FaultyFolder.Snapshot(path);

        if (kind.InDataFolder) RunTheGameAndActAsThePlayer(kind, path);
        else if (file.EndsWith(".lvl")) LoadTheLevel(way, path);
        else LoadTheScript(way, path);

        var said = _console.ToString();
        // File name and words must stand on the same line; a message that does not say which file
        // it means is not enough.
        if (ExpectedWords(kind, way) is { } words)
            Assert.True(said.Split('\n').Any(l => l.Contains(file) && l.Contains(words)), $"no line about {file} saying '{words}' in:\n{said}");
        // A missing file that the game creates by itself is normal on a first start, so it may be
        // mentioned but not as a warning or an error.
        if (way == Hostile.Missing && kind.Missing == null)
            Assert.DoesNotContain(said.Split('\n'), l => l.Contains(file) && (l.StartsWith("[warn]") || l.StartsWith("[error]")));
        AssertNothingLost(kind, way, path, before);
    }

    // A headless run of the menu reads the data files; then each is read and written again as the scene that
    // owns it does (read at its start, written on a click), in the same run.
    void RunTheGameAndActAsThePlayer(Kind kind, string path)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // Starts as a failure, so only a run that really returned 0 can pass.
        int code = -1;
        WithinSeconds(() => code = Program.Run(["--headless", "--scene", "MainMenu", "--seconds", "0.5", "--data-dir", _dir.Path], stdout, stderr), "the run");
        Assert.True(code == 0, $"exit {code}: {stderr}");

        WithinSeconds(() =>
        {
            // The order is load, then save: a save that cannot be read has to be dealt with before
            // new data goes to the same path, or the player's old bytes would be overwritten.
            if (kind.File.EndsWith(".vosk"))
            {
                SaveFileStore.TryLoad(path, out _);
                SaveFileStore.Save(path, new SaveManager { themes = 5 });
            }
            else if (kind.File == AppPaths.PreferencesFileName) new PreferenceStore(path).SetInt("TotalLives", 9);
            else if (kind.File == AppPaths.SettingsFileName) GameSettings.Load(_dir.Path);
            else
            {
                // The run before this has used the same log file, so an oversized log set aside
                // then must not be replaced by this second opening.
                Log.OpenFile(path);
                Log.Info("a later line");
                Log.CloseFile();
            }
        }, "writing");
    }

    static void LoadTheLevel(Hostile way, string path)
    {
        using var fx = new LevelRunFixture();
        fx.Runtime.Scenes.Register("1", 1, s => LevelLoader.BuildLevel(s, 1, path));
        // One frame after the load lets the new scene run before its objects are looked up.
        WithinSeconds(() => { fx.Host.Load("1"); fx.Host.Frame(); }, "loading the level");
        Assert.Null(fx.Runtime.LastSceneError);
        bool errorScreen = GameObject.Find("LevelErrorTitle") != null;
        // A full disk does not hinder reading, so only there does the level itself appear; the
        // other faults must lead to the error screen rather than an exception.
        Assert.Equal(way != Hostile.DiskFull, errorScreen);
    }

    static void LoadTheScript(Hostile way, string path)
    {
        (ScriptedInput? script, string? error) loaded = default;
        WithinSeconds(() => loaded = ScriptedInput.Load(path), "loading the script");
        // As with the level, only the full disk leaves the script readable.
        Assert.Equal(way == Hostile.DiskFull, loaded.script != null);
        // What the command line prints for it goes through the log capture too.
        if (loaded.error != null) Log.Warn(loaded.error);
    }

    void AssertNothingLost(Kind kind, Hostile way, string path, string before)
    {
        switch (way)
        {
            case Hostile.Missing:
                // Only files in the data folder are created by the game; a missing level or script
                // stays missing.
                if (kind.InDataFolder) Assert.True(DataFiles.IsRegularFile(path), $"{kind.File} was not created");
                break;
            case Hostile.LinkLoop or Hostile.Pipe or Hostile.Device:
                // Links, pipes and devices must be left as they were, neither replaced by a
                // regular file nor moved aside.
                Assert.Equal(before, FaultyFolder.Snapshot(path));
                break;
            case Hostile.ReadFails or Hostile.Damaged or Hostile.Oversized or Hostile.DiskFull:
                var keptAt = KeptAt(kind, way, path);
                // The pattern takes in both ways, so the looser check is for the log alone. Lines
                // may be added after the earlier ones, so the old content has to be the beginning
                // of the file and not the whole of it.
                if (kind.File == AppPaths.LogFileName && way is Hostile.ReadFails or Hostile.Damaged)
                    Assert.StartsWith(before, FaultyFolder.Snapshot(keptAt)); // a log only grows
                else
                    Assert.Equal(before, FaultyFolder.Snapshot(keptAt));
                break;
        }
        // A write that failed half-way, as on a full disk, must also clear away its temp file.
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.tmp"));
    }

    // Where what the player had ends up: moved aside when damaged, else left in place.
    static string KeptAt(Kind kind, Hostile way, string path)
    {
        // The other faults lie in the disk and not in the content, so the file is expected under
        // its own name.
        if (way is not (Hostile.Damaged or Hostile.Oversized)) return path;
        // The game writes these files again, so unreadable content is moved aside to make room for
        // the new.
        if (kind.File.EndsWith(".vosk") || kind.File == AppPaths.PreferencesFileName) return path + ".bad";
        if (kind.File == AppPaths.LogFileName && way == Hostile.Oversized) return path + ".old";
        // Settings, levels and scripts are only read and can stay where they are; a damaged log
        // stays too, since lines are simply added to it.
        return path;
    }
}
