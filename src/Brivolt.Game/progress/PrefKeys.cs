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
