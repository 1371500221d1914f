namespace Brivolt.Game.Services;

/// <summary>
/// Seam for the online game services of game services (sign-in, leaderboards, achievements). Every report is a
/// no-op until that work lands; the callers already sit where each report belongs.
/// </summary>
public static class GameServices
{
    /// <summary>Signed in to the game-services account (never, until game services lands).</summary>
    public static bool IsSignedIn => false;

    // ---- leaderboards ----
    public static void PostLevelsToLeaderboard(int levelsScore) { }
    public static void PostDeathsToLeaderboard(int deathScore) { }

    // ---- campaign achievements reported by the finish (the finish reward table) ----
    public static void Post10Levels() { }
    public static void Post25LevelNoDeath() { }
    public static void Post30Levels() { }
    public static void Post50Levels() { }
    public static void Post50Levels10Deaths() { }
    public static void Post80Level() { }
    public static void Post80Level50Deaths() { }

    // ---- hooks whose conditions ("once", "signed in") game services owns ----

    /// <summary>the campaign ball death step 3: death leaderboard, first death, 50 deaths; <paramref name="deathCounter"/> is after the increment.</summary>
    public static void ReportCampaignDeath(int deathCounter) { }

    /// <summary>the finish every frame: the progress achievements by <paramref name="levelToLoad"/> (10, 30, 50, 25 without a death, 80).</summary>
    public static void CheckProgressAchievements(int levelToLoad) { }

    /// <summary>the main menu's play button: the first-play achievement (once).</summary>
    public static void PostFirstPlay() { }

    /// <summary>the main menu's share button: the share achievement (once).</summary>
    public static void PostShare() { }

    /// <summary>Opens the services' own achievements screen; false while no account is signed in.</summary>
    public static bool ShowAchievementsUI() => false;

    /// <summary>Opens the services' own leaderboards screen; false while no account is signed in.</summary>
    public static bool ShowLeaderboardUI() => false;

    /// <summary>play statistics every frame (main menu and campaign levels): 10 minutes, 30 minutes, 1 hour.</summary>
    public static void CheckPlayTimeAchievements(float hours, float minutes) { }
}
