/*
 * Keeps in one fixed table what is needed to report, log and show the achievements and
 * leaderboards. An achievement is found by the name of the PlayGamesController method that reports
 * it: Named searches All for that name and returns the shared entry, whose Flag delegate then
 * reaches the matching int inside a given CheckAchievements. The profile screen instead walks
 * Boards and All by index and makes a card from each entry. The lists are built once, when the
 * class is first used, and in the order they are written, so a list that reads another must stand
 * below it.
 */
namespace Brivolt.Game.Services;

/// <summary>An achievement's flag among the 25 of <see cref="CheckAchievements"/>.</summary>
public delegate ref int AchievementFlag(CheckAchievements flags);

/// <summary>
/// One achievement: the operation that reports it, its identifier's constant, the word its log lines use,
/// its flag, and the name and description the profile screen shows.
/// </summary>
public sealed record Achievement(string Operation, string Constant, string LogWord, AchievementFlag Flag, string Name, string Description)
{
    /// <summary>
    /// The log word goes in exactly as the table spells it, blanks and capitals included:
    /// "50Levels" gives "Posted 50Levels to achievements", while "10 Levels" gives "Posted 10
    /// Levels to achievements". Editing a LogWord changes this line and FailedLine together.
    /// </summary>
    public string PostedLine => "Posted " + LogWord + " to achievements";

    // The endless-deaths report has always logged its failure without the blank after "post".
    public string FailedLine => Operation == nameof(PlayGamesController.Post50DeathsEndless)
        ? "Unable to post" + LogWord + " to achievements"
        : "Unable to post " + LogWord + " to achievements";
}

/// <summary>One leaderboard: its identifier's constant, what the profile screen calls it, and its log lines.</summary>
public sealed record Leaderboard(string Constant, string Name, string PostedLine, string FailedLine);

/// <summary>The 25 achievements and 4 leaderboards, in the order of the achievement record's flags.</summary>
public static class AchievementCatalogue
{
    /// <summary>
    /// Shared by Levels, Endless and EndlessDeaths, so a new wording here changes the log of all
    /// three, and a log line alone doesn't tell which of them was posted to. Deaths brings its own
    /// pair.
    /// </summary>
    const string LevelsPosted = "Posted levels to leaderboard", LevelsFailed = "Unable to post levels to leaderboard";

    /// <summary>
    /// Name is the text the profile card shows as its title, while Constant is the key that stands
    /// for the board's identifier; the title can be reworded without touching the key.
    /// </summary>
    public static readonly Leaderboard Levels = new("leaderboard_levels", "Furthest level", LevelsPosted, LevelsFailed);
    public static readonly Leaderboard Deaths = new("leaderboard_deaths", "Campaign deaths", "Posted deaths to leaderboard", "Unable to post deaths to leaderboard");
    // The endless boards report with the levels board's lines.
    public static readonly Leaderboard Endless = new("leaderboard_endless", "Best endless score", LevelsPosted, LevelsFailed);
    public static readonly Leaderboard EndlessDeaths = new("leaderboard_endless_deaths", "Endless deaths", LevelsPosted, LevelsFailed);

    /// <summary>
    /// The order is the order of the cards on the profile screen, from left to right: Levels has
    /// index 0 and EndlessDeaths index 3. The four boards must be declared above this line, since
    /// static fields are set from top to bottom and a board declared below would still be null when
    /// the array is made.
    /// </summary>
    public static readonly IReadOnlyList<Leaderboard> Boards = new[] { Levels, Deaths, Endless, EndlessDeaths };

    /// <summary>
    /// Operation is the search key and must be unique, because Named stops at the first match and a
    /// second entry with the same name would never be found. Using nameof ties the key to the
    /// method, so renaming the method with its references keeps the two together, odd spellings
    /// included. Each Flag lambda returns a reference to the field and not a copy, so a caller can
    /// both read and set the flag through it; this works only while the flags are fields, not
    /// properties. The list must stay above ReReportOrder, whose initializer calls Named and so
    /// reads All.
    /// </summary>
    public static readonly IReadOnlyList<Achievement> All = new Achievement[]
    {
        new(nameof(PlayGamesController.Post10Levels), "achievement_10_levels", "10 Levels", static a => ref a.levels10Ach, "Ten down", "Reach level 10 of the campaign."),
        new(nameof(PlayGamesController.Post30Levels), "achievement_30_levels", "30 Levels", static a => ref a.levels30Ach, "Thirty strong", "Reach level 30 of the campaign."),
        new(nameof(PlayGamesController.Post50Levels), "achievement_50_levels", "50Levels", static a => ref a.levels50Ach, "Fifty and rolling", "Reach level 50 of the campaign."),
        new(nameof(PlayGamesController.Post50Levels10Deaths), "achievement_50_levels_10_deaths", "50Levels10Death", static a => ref a.levels50Deaths10Ach, "Steady hand", "Finish 50 levels with at most 10 deaths."),
        new(nameof(PlayGamesController.Post25LevelNoDeath), "achievement_25_levels_no_death", "25LevelNoDeath", static a => ref a.level25NoDeathAch, "Untouchable", "Reach level 25 without a single death."),
        new(nameof(PlayGamesController.Post80Level), "achievement_level_80", "level 80", static a => ref a.level80Ach, "End of the road", "Reach level 80, the last one."),
        new(nameof(PlayGamesController.Post80Level50Deaths), "achievement_level_80_deaths_50", "80 levels 50 deaths", static a => ref a.level80Deaths50Ach, "Master roller", "Reach level 80 with at most 50 deaths."),
        new(nameof(PlayGamesController.Post50Deaths), "achievement_50_deaths", "50Deaths", static a => ref a.deaths50Ach, "Persistent", "Lose 50 balls in the campaign."),
        new(nameof(PlayGamesController.PostFirstPlay), "achievement_first_play", "firstplay", static a => ref a.firstPlayAch, "First roll", "Press Play for the first time."),
        new(nameof(PlayGamesController.PostFristDeath), "achievement_first_death", "FirstDeath", static a => ref a.firstDeathAch, "Ouch", "Lose a ball for the first time."),
        new(nameof(PlayGamesController.PostBallsUnlock), "achievement_balls", "BallsUnlock", static a => ref a.firstBallAch, "Collector", "Unlock a new ball."),
        new(nameof(PlayGamesController.PostCreateLevel), "achievement_create_level", "create level", static a => ref a.createLevelAch, "Architect", "Send us a level of your own design."),
        new(nameof(PlayGamesController.Post10Minutes), "achievement_10_minutes", "10 Minutes", static a => ref a.minutes10Ach, "Warming up", "Play for 10 minutes."),
        new(nameof(PlayGamesController.Post30Minutes), "achievement_30_minutes", "30 Minutes", static a => ref a.minutes30Ach, "Hooked", "Play for 30 minutes."),
        new(nameof(PlayGamesController.Post1Hour), "achievement_1_hour", "1 Hour", static a => ref a.hour1Ach, "Marathon", "Play for an hour."),
        new(nameof(PlayGamesController.PostBombBall), "achievement_bomb_ball", "bombball", static a => ref a.bombBallAch, "Demolition", "Choose the Bomb ball."),
        new(nameof(PlayGamesController.PostAtomBallEndless), "achievement_atom_ball_endless", "atom ball endless", static a => ref a.atomBallEndlessAch, "Atomic run", "Start an endless run with the Atom ball."),
        new(nameof(PlayGamesController.PostWoodenBall), "achievement_wooden_ball", "wooden ball", static a => ref a.woodenBallAch, "Carpenter", "Choose the Wooden ball."),
        new(nameof(PlayGamesController.PostNightTheme), "achievement_night_theme", "night theme", static a => ref a.nightThemeAch, "Night owl", "Choose the black theme."),
        new(nameof(PlayGamesController.PostShare), "achievement_share", "share", static a => ref a.shareAch, "Word of mouth", "Share your progress."),
        new(nameof(PlayGamesController.PostEndless), "achievement_endless", "endless", static a => ref a.endlessAch, "Endless road", "Start a run in Endless mode."),
        new(nameof(PlayGamesController.PostScore500), "achievement_score_500", "score 500", static a => ref a.score500Ach, "Five hundred", "Score 500 in Endless mode."),
        new(nameof(PlayGamesController.PostScore3000), "achievement_score_3000", "score 3000", static a => ref a.score3000Ach, "Three thousand", "Score 3000 in Endless mode."),
        new(nameof(PlayGamesController.Post50DeathsEndless), "achievement_50_deaths_endless", "50 deaths endless", static a => ref a.deaths50EndlessAch, "Never give up", "Lose 50 balls in Endless mode."),
        new(nameof(PlayGamesController.PostExtraLive), "achievement_use_extra_life", "extra life", static a => ref a.extraLifeAch, "Second chance", "Use an extra life in Endless mode."),
    };

    /// <summary>The order in which the menu's re-report pass sends the reached achievements again.</summary>
    public static readonly IReadOnlyList<Achievement> ReReportOrder = new[]
    {
        nameof(PlayGamesController.PostFirstPlay), nameof(PlayGamesController.Post10Levels), nameof(PlayGamesController.Post30Levels),
        nameof(PlayGamesController.Post50Levels), nameof(PlayGamesController.PostFristDeath), nameof(PlayGamesController.Post50Deaths),
        nameof(PlayGamesController.Post25LevelNoDeath), nameof(PlayGamesController.PostCreateLevel), nameof(PlayGamesController.PostBallsUnlock),
        nameof(PlayGamesController.Post50Levels10Deaths), nameof(PlayGamesController.Post30Minutes), nameof(PlayGamesController.Post10Minutes),
        nameof(PlayGamesController.Post1Hour), nameof(PlayGamesController.PostBombBall), nameof(PlayGamesController.PostWoodenBall),
        nameof(PlayGamesController.PostNightTheme), nameof(PlayGamesController.PostShare), nameof(PlayGamesController.Post80Level50Deaths),
        nameof(PlayGamesController.Post80Level), nameof(PlayGamesController.PostEndless), nameof(PlayGamesController.PostScore500),
        nameof(PlayGamesController.PostScore3000), nameof(PlayGamesController.PostExtraLive), nameof(PlayGamesController.Post50DeathsEndless),
        nameof(PlayGamesController.PostAtomBallEndless),
    }.Select(Named).ToArray();

    // A plain loop: the once-hooks ask this every frame, and a lambda over the operation would be garbage each time.
    public static Achievement Named(string operation)
    {
        // Compares whole names, case included, in table order: Post50Levels is found at index 2,
        // on the third comparison, and is not confused with Post50Levels10Deaths at index 3. The
        // worst case is a walk over all 25 entries, with nothing allocated on the way when a match
        // is found.
        for (int i = 0; i < All.Count; i++) if (All[i].Operation == operation) return All[i];
        // An unknown or null name ends here with an exception, so callers never have to check for
        // null. ReReportOrder calls this method while the class is being initialized; a name
        // listed there but missing from All would therefore make the first use of the whole
        // catalogue fail with a TypeInitializationException, not just that one lookup. Remove an
        // achievement from both lists together.
        throw new ArgumentException($"no achievement reported by {operation}", nameof(operation));
    }
}
