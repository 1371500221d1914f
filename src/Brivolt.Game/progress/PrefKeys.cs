using Brivolt.Engine;
using Brivolt.Game.Campaign;

namespace Brivolt.Game.Progress;

/// <summary>Every key the game keeps in the preference store, in one place so readers and writers agree.</summary>
public static class PrefKeys
{
    /// <summary>int: current stock of lives.</summary>
    public const string TotalLives = "TotalLives";
    /// <summary>int: 1 once the first launch has granted the starting lives.</summary>
    public const string FirstPlay = "FirstPlay";
    /// <summary>string: local date-time when the next life is due.</summary>
    public const string NextLivesTime = "NextLivesTime";
    /// <summary>string: local date-time of the last restore step.</summary>
    public const string LastAddedTime = "LastAddedTime";
    /// <summary>int: all-time campaign deaths.</summary>
    public const string DeathCounter = "DeathCounter";
    /// <summary>int: all-time endless deaths.</summary>
    public const string DeathCounterEndless = "DeathCounterEndless";
    /// <summary>int: deaths on the current level toward the skip offer (offer at 4).</summary>
    public const string SkipLevelCount = "SkipLevelCount";
    /// <summary>int: the level counter of the last newly completed level.</summary>
    public const string ReachedLevel = "ReachedLevel";
    /// <summary>float: campaign play time, whole hours.</summary>
    public const string Hours = "Hours";
    /// <summary>float: campaign play time, minutes within the hour.</summary>
    public const string Minutes = "Minutes";
    /// <summary>float: campaign play time, seconds within the minute.</summary>
    public const string Seconds = "Seconds";
    /// <summary>int: 1 = sound off, 0 = sound on.</summary>
    public const string Volume = "Volume";
    /// <summary>int: music volume in steps, 0 (silent) to 10 (full); missing means full.</summary>
    public const string MusicVolume = "MusicVolume";
    /// <summary>int: effects volume in steps, 0 (silent) to 10 (full); missing means full.</summary>
    public const string EffectsVolume = "EffectsVolume";
    /// <summary>int: 1 = shadows off, 0 = shadows on.</summary>
    public const string Shadows = "Shadows";
    /// <summary>int: 1 once the default wardrobe has been set.</summary>
    public const string FirstPlayBalls = "FirstPlayBalls";
    /// <summary>int: random-level games started.</summary>
    public const string RandomGamesStarted = "RandomGamesStarted";
    /// <summary>int: random-level games finished.</summary>
    public const string RandomGamesFinished = "RandomGamesFinished";
    /// <summary>int: ≤ 0 shows the level-design tutorial.</summary>
    public const string TutorialDesign = "TutorialDesign";
}

/// <summary>
/// The range each whole-number preference may hold. A damaged file (a negative count, a huge stock) or a
/// counter run past its end is clamped into it on every read and write, with a log line, so nothing in
/// the game ever sees a negative or wrapped number.
/// </summary>
public static class PrefRanges
{
    /// <summary>The most any all-time counter counts to: far beyond any player, far below a wrap.</summary>
    public const int CounterMax = 1_000_000_000;
    /// <summary>The largest stock of lives kept: the restore timer, rewards and the infinite stock all stay well below.</summary>
    public const int LivesMax = 999;

    public static IEnumerable<(string Key, int Min, int Max)> All
    {
        get
        {
            yield return (PrefKeys.TotalLives, 0, LivesMax);
            yield return (PrefKeys.DeathCounter, 0, CounterMax);
            yield return (PrefKeys.DeathCounterEndless, 0, CounterMax);
            yield return (PrefKeys.SkipLevelCount, 0, CounterMax);
            yield return (PrefKeys.ReachedLevel, 0, CampaignTable.LastLevel);
            yield return (PrefKeys.RandomGamesStarted, 0, CounterMax);
            yield return (PrefKeys.RandomGamesFinished, 0, CounterMax);
            // The first-time marks are left out: any value but 0 says "done", and reading a damaged one as 0
            // would hand out the first launch's lives and wardrobe again.
            foreach (var flag in new[] { PrefKeys.Volume, PrefKeys.Shadows })
                yield return (flag, 0, 1);
            for (int level = 1; level <= CampaignTable.LastLevel; level++)
            {
                yield return (LevelRecords.TriesKey(level), 0, CounterMax);
                yield return (LevelRecords.FewestKey(level), 0, CounterMax);
            }
        }
    }

    /// <summary>Has the store keep every ranged key in its range.</summary>
    public static void Apply(PreferenceStore prefs)
    {
        foreach (var (key, min, max) in All) prefs.KeepIntWithin(key, min, max);
    }
}

/// <summary>
/// The range each counter in the save files may hold. A damaged record is clamped into it as its file is
/// read, with a log line, so coins, power-up stocks and the campaign position never go negative or wrap.
/// </summary>
public static class SaveRanges
{
    static readonly (string File, string Member, Func<SaveManager, int> Get, Action<SaveManager, int> Set, int Min, int Max)[] Counters =
    {
        (SaveSystem.EndlessFile, "coins", r => r.coins, (r, v) => r.coins = v, 0, PrefRanges.CounterMax),
        (SaveSystem.EndlessFile, "_extraLive", r => r._extraLive, (r, v) => r._extraLive = v, 0, PrefRanges.CounterMax),
        (SaveSystem.EndlessFile, "_coin2X", r => r._coin2X, (r, v) => r._coin2X = v, 0, PrefRanges.CounterMax),
        (SaveSystem.EndlessFile, "_score2X", r => r._score2X, (r, v) => r._score2X = v, 0, PrefRanges.CounterMax),
        (SaveSystem.EndlessFile, "_magnet", r => r._magnet, (r, v) => r._magnet = v, 0, PrefRanges.CounterMax),
        // The scene after the one finished last: 1 to 80, the end screen after the last level, 0 before any.
        (SaveSystem.LevelFile, "level", r => r.level, (r, v) => r.level = v, 0, Levels.LevelLoader.EndIndex),
    };

    /// <summary>The value a counter member is read as: itself within its range, else the nearest bound; any other member unchanged.</summary>
    public static int InRange(string member, int value)
    {
        foreach (var c in Counters)
            if (c.Member == member) return Math.Clamp(value, c.Min, c.Max);
        return value;
    }

    /// <summary>Clamps the counters <paramref name="fileName"/> holds into their ranges; each one clamped is told to <paramref name="report"/>.</summary>
    public static void Clamp(SaveManager record, string fileName, Action<string> report)
    {
        foreach (var (file, member, get, set, min, max) in Counters)
        {
            if (file != fileName) continue;
            int v = get(record);
            if (v >= min && v <= max) continue;
            int kept = Math.Clamp(v, min, max);
            set(record, kept);
            report(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{member} holds {v}, outside {min} to {max}; {kept} is used"));
        }
    }
}
