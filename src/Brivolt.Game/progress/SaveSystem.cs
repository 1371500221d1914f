using Brivolt.Engine;
using Brivolt.Game.Campaign;
using Brivolt.Game.Levels;
using Brivolt.Game.Menus;
using Brivolt.Game.Modes.Endless;
using Brivolt.Game.Services;

namespace Brivolt.Game.Progress;

/// <summary>
/// Copies groups of live singleton fields to and from the four save files in the data folder.
/// Each file holds a whole <see cref="SaveManager"/>; only its own group is written from, or read into, the game.
/// </summary>
public class SaveSystem : Behaviour
{
    [ThreadStatic] public static SaveSystem? Instance;

    /// <summary>Themes, infinite lives, ball skins and country balls.</summary>
    public const string PlayerFile = "/player.vosk";
    /// <summary>The endless mode's economy.</summary>
    public const string EndlessFile = "/playerE.vosk";
    /// <summary>The campaign position.</summary>
    public const string LevelFile = "/playerLevel.vosk";
    /// <summary>The achievement flags.</summary>
    public const string AchievementsFile = "/Ach.vosk";

    // Coarse file timestamps (2 s on FAT) could hide a rewrite of the same length; only a file that had
    // been left alone this long before we read it may be served from memory.
    static readonly TimeSpan SettledAge = TimeSpan.FromSeconds(2.5);

    // A settled file is looked at on disk at most this often: the menu asks for two files every frame.
    public const double StatusCheckSeconds = 0.25;

    readonly Dictionary<string, CachedRead> _reads = new(StringComparer.Ordinal);
    readonly Dictionary<string, double> _checkedAt = new(StringComparer.Ordinal);
    // A file that has not settled is read again every frame: its clamped counters are told once.
    readonly HashSet<string> _clampsTold = new(StringComparer.Ordinal);
    bool _noFolderLogged;

    sealed record CachedRead(long Length, DateTime WriteTimeUtc, SaveManager Record);

    public override void Awake() => Instance = this;

    public override void Start()
    {
        Load();
        string scene = Scenes.ActiveName;
        if (scene is SceneNames.EndlessScene or SceneNames.Endless) LoadEndless();
    }

    public override void Update()
    {
        switch (Scenes.ActiveName)
        {
            case SceneNames.MainMenu:
                LoadLevels();
                LoadAch();
                break;
            case SceneNames.Endless:
            case SceneNames.EndlessScene:
                LoadEndless();
                break;
        }
    }

    // ---- writers ----

    public void Save()
    {
        var r = new SaveManager();
        // A scene without one of the owners keeps that owner's stored values instead of zeroing them
        // (a level without the theme picker must not wipe the chosen theme).
        SaveManager? stored = null;
        SaveManager Stored() => stored ??= TryRead(PlayerFile, out var e) ? e : new SaveManager();
        if (Live(ThemesSelect.themesSelectScript) is { } themes)
        {
            r.themes = themes.index;
            r.randomThemes = themes.random;
        }
        else { r.themes = Stored().themes; r.randomThemes = Stored().randomThemes; }
        if (Live(LivesCheck.livesCheckScript) is { } lives) r.lives_infinity = lives.infinity_lives;
        else r.lives_infinity = Stored().lives_infinity;
        if (Live(BallSelect.Instance) is { } balls)
        {
            r.neonInts = balls.neonInt;
            r.ball8Ints = balls.ball8Int;
            r.atomInts = balls.atomInt;
            r.bombInts = balls.bombInt;
            r.buckyInts = balls.buckyInt;
            r.soccerballInts = balls.soccerballInt;
            r.woodballInts = balls.woodballInt;
            r.baseballInts = balls.baseballInt;
            r.eyeballInts = balls.eyeballInt;
            r.spikeInts = balls.spikeInt;
            r.wheelInts = balls.wheelInt;
            r.splitwheelInts = balls.splitwheelInt;
            r.bowlingInts = balls.bowlingInt;
            r.ballSelectedInts = balls.ballSelectedInt;
            r.isBallsActive = balls.isBallsActive;
        }
        else
        {
            var e = Stored();
            r.neonInts = e.neonInts; r.ball8Ints = e.ball8Ints; r.atomInts = e.atomInts; r.bombInts = e.bombInts;
            r.buckyInts = e.buckyInts; r.soccerballInts = e.soccerballInts; r.woodballInts = e.woodballInts;
            r.baseballInts = e.baseballInts; r.eyeballInts = e.eyeballInts; r.spikeInts = e.spikeInts;
            r.wheelInts = e.wheelInts; r.splitwheelInts = e.splitwheelInts; r.bowlingInts = e.bowlingInts;
            r.ballSelectedInts = e.ballSelectedInts; r.isBallsActive = e.isBallsActive;
        }
        if (Live(CountryBalls.Instance) is { } country)
        {
            r.ballSelectedCountryInts = country.ballSelectedIntCountry;
            r.isCountryBallsActive = country.isCountryBallsActive;
        }
        else { r.ballSelectedCountryInts = Stored().ballSelectedCountryInts; r.isCountryBallsActive = Stored().isCountryBallsActive; }
        Write(PlayerFile, r);
    }

    public void SaveEndless()
    {
        var r = new SaveManager();
        // Without its owner a save would write zeros over the stored values: keep the file instead.
        if (Live(EndlessUI.Instance) is not { } ui) { Skipped(EndlessFile); return; }
        {
            r._continueScore = ui.continueWithScore;
            r.coins = ui.coinCounter;
            r.isExtraLive = ui.isExtraliveInt;
            r.isCoin2X = ui.isCoin2XInt;
            r.isScore2X = ui.isScore2XInt;
            r.isMagnet = ui.isMagnetInt;
            r._extraLive = ui.extraLifeAmount;
            r._coin2X = ui.coin2XAmount;
            r._score2X = ui.score2XAmount;
            r._magnet = ui.magnetAmount;
            r._highScore = ui.highScoreCounter;
            r._score = ui.scoreCounter;
        }
        Write(EndlessFile, r);
    }

    public void SaveLevels()
    {
        var r = new SaveManager();
        if (Live(Finish.Instance) is not { } finish) { Skipped(LevelFile); return; }
        r.level = finish.levelToLoad;
        Write(LevelFile, r);
    }

    public void SaveAch()
    {
        var r = new SaveManager();
        if (Live(CheckAchievements.Instance) is not { } a) { Skipped(AchievementsFile); return; }
        {
            r.levels10Achs = a.levels10Ach;
            r.levels30Achs = a.levels30Ach;
            r.levels50Achs = a.levels50Ach;
            r.levels50Deaths10Achs = a.levels50Deaths10Ach;
            r.level25NoDeathAchs = a.level25NoDeathAch;
            r.level80Achs = a.level80Ach;
            r.level80Deaths50Achs = a.level80Deaths50Ach;
            r.deaths50Achs = a.deaths50Ach;
            r.firstPlayAchs = a.firstPlayAch;
            r.firstDeathAchs = a.firstDeathAch;
            r.firstBallAchs = a.firstBallAch;
            r.createLevelAchs = a.createLevelAch;
            r.minutes10Achs = a.minutes10Ach;
            r.minutes30Achs = a.minutes30Ach;
            r.hour1Achs = a.hour1Ach;
            r.bombBallAchs = a.bombBallAch;
            r.atomBallEndlessAchs = a.atomBallEndlessAch;
            r.woodenBallAchs = a.woodenBallAch;
            r.nightThemeAchs = a.nightThemeAch;
            r.shareAchs = a.shareAch;
            r.endlessAchs = a.endlessAch;
            r.score500Achs = a.score500Ach;
            r.score3000Achs = a.score3000Ach;
            r.deaths50EndlessAchs = a.deaths50EndlessAch;
            r.extraLifeAchs = a.extraLifeAch;
        }
        Write(AchievementsFile, r);
    }

    // ---- readers: each copies its group only after the whole record has been read ----

    public void Load()
    {
        if (!TryRead(PlayerFile, out var r)) return;
        if (Live(ThemesSelect.themesSelectScript) is { } themes)
        {
            themes.index = r.themes;
            themes.random = r.randomThemes;
        }
        if (Live(LivesCheck.livesCheckScript) is { } lives) lives.infinity_lives = r.lives_infinity;
        if (Live(BallSelect.Instance) is { } balls)
        {
            balls.neonInt = r.neonInts;
            balls.ball8Int = r.ball8Ints;
            balls.atomInt = r.atomInts;
            balls.bombInt = r.bombInts;
            balls.buckyInt = r.buckyInts;
            balls.soccerballInt = r.soccerballInts;
            balls.woodballInt = r.woodballInts;
            balls.baseballInt = r.baseballInts;
            balls.eyeballInt = r.eyeballInts;
            balls.spikeInt = r.spikeInts;
            balls.wheelInt = r.wheelInts;
            balls.splitwheelInt = r.splitwheelInts;
            balls.bowlingInt = r.bowlingInts;
            balls.ballSelectedInt = r.ballSelectedInts;
            balls.isBallsActive = r.isBallsActive;
        }
        if (Live(CountryBalls.Instance) is { } country)
        {
            country.ballSelectedIntCountry = r.ballSelectedCountryInts;
            country.isCountryBallsActive = r.isCountryBallsActive;
        }
    }

    public void LoadEndless()
    {
        if (!TryRead(EndlessFile, out var r)) return;
        if (Live(EndlessUI.Instance) is not { } ui) return;
        ui.continueWithScore = r._continueScore;
        ui.coinCounter = r.coins;
        ui.isExtraliveInt = r.isExtraLive;
        ui.isCoin2XInt = r.isCoin2X;
        ui.isScore2XInt = r.isScore2X;
        ui.isMagnetInt = r.isMagnet;
        ui.extraLifeAmount = r._extraLive;
        ui.coin2XAmount = r._coin2X;
        ui.score2XAmount = r._score2X;
        ui.magnetAmount = r._magnet;
        ui.highScoreCounter = r._highScore;
        ui.scoreCounter = r._score;
    }

    public void LoadLevels()
    {
        if (!TryRead(LevelFile, out var r)) return;
        if (Live(Finish.Instance) is { } finish) finish.levelToLoad = r.level;
    }

    public void LoadAch()
    {
        if (!TryRead(AchievementsFile, out var r)) return;
        if (Live(CheckAchievements.Instance) is not { } a) return;
        a.levels10Ach = r.levels10Achs;
        a.levels30Ach = r.levels30Achs;
        a.levels50Ach = r.levels50Achs;
        a.levels50Deaths10Ach = r.levels50Deaths10Achs;
        a.level25NoDeathAch = r.level25NoDeathAchs;
        a.level80Ach = r.level80Achs;
        a.level80Deaths50Ach = r.level80Deaths50Achs;
        a.deaths50Ach = r.deaths50Achs;
        a.firstPlayAch = r.firstPlayAchs;
        a.firstDeathAch = r.firstDeathAchs;
        a.firstBallAch = r.firstBallAchs;
        a.createLevelAch = r.createLevelAchs;
        a.minutes10Ach = r.minutes10Achs;
        a.minutes30Ach = r.minutes30Achs;
        a.hour1Ach = r.hour1Achs;
        a.bombBallAch = r.bombBallAchs;
        a.atomBallEndlessAch = r.atomBallEndlessAchs;
        a.woodenBallAch = r.woodenBallAchs;
        a.nightThemeAch = r.nightThemeAchs;
        a.shareAch = r.shareAchs;
        a.endlessAch = r.endlessAchs;
        a.score500Ach = r.score500Achs;
        a.score3000Ach = r.score3000Achs;
        a.deaths50EndlessAch = r.deaths50EndlessAchs;
        a.extraLifeAch = r.extraLifeAchs;
    }

    /// <summary>
    /// Deletes whichever of the four save files exist; for a settings or debug button. Only the game's own
    /// regular files go: a link (wherever it points), a folder or a device at a save file's place is the
    /// player's own arrangement and is left as it is, with a line in the log. Preferences, settings, designs
    /// and the copies kept aside of damaged files are not save files and stay.
    /// </summary>
    public void DeleteDATA()
    {
        foreach (var name in new[] { PlayerFile, LevelFile, AchievementsFile, EndlessFile })
        {
            var path = PathOf(name);
            if (path is null) return;
            _reads.Remove(path);
            _checkedAt.Remove(path);
            var problem = IsLink(path) ? "it is a link, so it is left as it is" : DataFiles.Delete(path);
            if (problem != null) Log.Warn($"save file {Log.Value(path)} was not deleted: {problem}");
        }
    }

    static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Full path of a save file, or null when the game runs without a data folder.</summary>
    public string? PathOf(string fileName)
    {
        var dir = Application.DataPath;
        if (string.IsNullOrEmpty(dir))
        {
            if (!_noFolderLogged) Log.Info("save system: no data folder, progress is not read or written");
            _noFolderLogged = true;
            return null;
        }
        // Kept per file while the folder stays: the menu reads its files every frame.
        if (!ReferenceEquals(dir, _pathsDir)) { _paths.Clear(); _pathsDir = dir; }
        if (!_paths.TryGetValue(fileName, out var path)) _paths[fileName] = path = dir.TrimEnd('/', '\\') + fileName;
        return path;
    }

    readonly Dictionary<string, string> _paths = new(StringComparer.Ordinal);
    string? _pathsDir;
    readonly Dictionary<string, FileInfo> _infos = new(StringComparer.Ordinal);

    // ---- file access ----

    void Write(string fileName, SaveManager record)
    {
        var path = PathOf(fileName);
        if (path is null) return;
        _reads.Remove(path);
        if (!SaveFileStore.Save(path, record)) return;
        // What was just written is what the next read would find. The endless scenes save at every coin and
        // read every frame, so their file never settles: without this each frame would parse it again.
        try
        {
            var info = new FileInfo(path);
            if (info.Exists) _reads[path] = new CachedRead(info.Length, info.LastWriteTimeUtc, record);
        }
        catch (IOException) { }
    }

    // The menu and endless scenes read every frame: an unchanged, settled file is served from the last read.
    bool TryRead(string fileName, out SaveManager record)
    {
        record = null!;
        var path = PathOf(fileName);
        if (path is null) return false;

        double now = Runtime.CurrentOrNull?.Time.RealTime ?? double.NaN;
        if (!double.IsNaN(now) && _reads.TryGetValue(path, out var recent) && _checkedAt.TryGetValue(path, out var at) && now - at < StatusCheckSeconds && now >= at)
        {
            record = recent.Record;
            return true;
        }
        _checkedAt[path] = now;

        // One FileInfo per file, refreshed: a fresh one every frame would be garbage every frame.
        if (_infos.TryGetValue(path, out var info)) info.Refresh();
        else _infos[path] = info = new FileInfo(path);
        bool exists;
        long length = 0;
        DateTime written = default;
        try
        {
            exists = info.Exists;
            if (exists) { length = info.Length; written = info.LastWriteTimeUtc; }
        }
        catch (IOException) { exists = true; }

        if (exists && _reads.TryGetValue(path, out var cached)
            && cached.Length == length && cached.WriteTimeUtc == written)
        {
            record = cached.Record;
            return true;
        }

        _reads.Remove(path);
        var readAt = DateTime.UtcNow;
        if (!SaveFileStore.TryLoad(path, out var read)) return false;
        ClampCounters(read, fileName, path);
        // The stat was taken before the read, so a change in between shows up as a new stat next frame.
        if (exists && written != default && readAt - written > SettledAge)
            _reads[path] = new CachedRead(length, written, read);
        record = read;
        return true;
    }

    // Apart from TryRead: a closure over the path there would be made on every call, every frame in the menu.
    void ClampCounters(SaveManager read, string fileName, string path) =>
        SaveRanges.Clamp(read, fileName, fault => { if (_clampsTold.Add(path + fault)) Log.Warn($"save file {Log.Value(path)}: {fault}"); });

    static void Skipped(string file) => Log.Info($"save system: nothing in this scene owns {file}; the stored file is kept");

    static T? Live<T>(T? c) where T : Component => c != null && c.Alive ? c : null;
}
