using Brivolt.Engine;
using Brivolt.Game.Progress;

namespace Brivolt.Game.Services;

/// <summary>
/// Signs the player in to the game-services account (on the desktop, the local profile) and offers one
/// posting operation per leaderboard and per achievement. An achievement is marked reached and saved
/// before it is reported, so a failed report is only a line in the log.
/// </summary>
public class PlayGamesController : Behaviour
{
    public UiText? mainText;
    public UiText? achievementsTEXT;

    public const string ProfileScene = "GooglePlayScene";
    public static readonly Color SignedInColor = Color.Hex(0x5BD48A), SignInFailedColor = Color.Hex(0xFF6B6B);

    public override void Start()
    {
        Host.Account.Authenticate(ok =>
        {
            if (ok)
            {
                Log.Info("Logged in to Google Play Game Services");
                SetText("Signed in to your Brivolt profile as " + Host.Account.UserName, SignedInColor);
            }
            else
            {
                Log.Error("Unable to sign in to Google Play Games Services");
                SetText("Unable to sign in to your Brivolt profile", SignInFailedColor);
            }
        });
    }

    void SetText(string text, Color color)
    {
        if (!mainText.IsAlive()) return;
        mainText!.Text = text;
        mainText.Color = color;
    }

    public static bool IsSignedIn => Host.Account.IsSignedIn;

    /// <summary>The signed-in player's name; empty while signed out.</summary>
    public static string UserName => Host.Account.UserName;

    /// <summary>The services' button: from the menu to the profile screen, from anywhere else back to the menu.</summary>
    public void MenuClick() => Open(Scenes.ActiveName == SceneNames.MainMenu ? ProfileScene : SceneNames.MainMenu);

    // ---------------------------------------------------------------- leaderboards

    public static void PostLevelsToLeaderboard(int levelsScore) => Post(AchievementCatalogue.Levels, levelsScore);
    public static void PostDeathsToLeaderboard(int deathScore) => Post(AchievementCatalogue.Deaths, deathScore);
    public static void PostEndlessScore(int endlessScore) => Post(AchievementCatalogue.Endless, endlessScore);
    public static void PostEndlessDeaths(int endlessScore) => Post(AchievementCatalogue.EndlessDeaths, endlessScore);

    static void Post(Leaderboard board, long score) =>
        Host.Account.ReportScore(Host.Settings.Identifier(board.Constant), score, ok =>
        {
            if (ok) Log.Info(board.PostedLine);
            else Log.Error(board.FailedLine);
        });

    // ---------------------------------------------------------------- achievements

    public static void PostFirstPlay() => Post(nameof(PostFirstPlay));
    public static void Post10Levels() => Post(nameof(Post10Levels));
    public static void Post30Levels() => Post(nameof(Post30Levels));
    public static void Post50Levels() => Post(nameof(Post50Levels));
    public static void Post25LevelNoDeath() => Post(nameof(Post25LevelNoDeath));
    public static void Post50Levels10Deaths() => Post(nameof(Post50Levels10Deaths));
    public static void Post80Level() => Post(nameof(Post80Level));
    public static void Post80Level50Deaths() => Post(nameof(Post80Level50Deaths));
    public static void PostFristDeath() => Post(nameof(PostFristDeath));
    public static void Post50Deaths() => Post(nameof(Post50Deaths));
    public static void PostCreateLevel() => Post(nameof(PostCreateLevel));
    public static void PostBallsUnlock() => Post(nameof(PostBallsUnlock));
    public static void Post10Minutes() => Post(nameof(Post10Minutes));
    public static void Post30Minutes() => Post(nameof(Post30Minutes));
    public static void Post1Hour() => Post(nameof(Post1Hour));
    public static void PostBombBall() => Post(nameof(PostBombBall));
    public static void PostWoodenBall() => Post(nameof(PostWoodenBall));
    public static void PostNightTheme() => Post(nameof(PostNightTheme));
    public static void PostShare() => Post(nameof(PostShare));
    public static void PostEndless() => Post(nameof(PostEndless));
    public static void PostAtomBallEndless() => Post(nameof(PostAtomBallEndless));
    public static void PostScore500() => Post(nameof(PostScore500));
    public static void PostScore3000() => Post(nameof(PostScore3000));
    public static void PostExtraLive() => Post(nameof(PostExtraLive));
    public static void Post50DeathsEndless() => Post(nameof(Post50DeathsEndless));

    static void Post(string operation) => Post(AchievementCatalogue.Named(operation));

    /// <summary>Marks the achievement reached, saves the flags, then reports it to the account.</summary>
    public static void Post(Achievement a)
    {
        var flags = CheckAchievements.Ensure();
        var save = CheckAchievements.SaveSystemHere();
        flags.EnsureLoaded();
        ref int flag = ref a.Flag(flags);
        bool first = flag != 1;
        flag = 1;
        save.SaveAch();
        if (first) AchievementToast.Show(a);
        Host.Account.ReportProgress(Host.Settings.Identifier(a.Constant), 100, ok =>
        {
            if (ok) Log.Info(a.PostedLine);
            else Log.Error(a.FailedLine);
        });
    }

    /// <summary>Whether an achievement's flag is still 0 (the "once" hooks ask this first).</summary>
    public static bool NotYet(string operation)
    {
        var flags = CheckAchievements.Ensure();
        flags.EnsureLoaded();
        return AchievementCatalogue.Named(operation).Flag(flags) != 1;
    }

    // ---------------------------------------------------------------- the account's own screens

    /// <summary>The leaderboards: on the desktop, the profile screen's boards.</summary>
    public static void ShowLeaderboardUI() => ShowProfile(ProfileTab.Boards);

    /// <summary>The achievements: on the desktop, the profile screen's achievements.</summary>
    public static void ShowAchievementsUI() => ShowProfile(ProfileTab.Achievements);

    static void ShowProfile(ProfileTab tab)
    {
        ProfileScreen.Requested = tab;
        if (Scenes.ActiveName == ProfileScene) { ProfileScreen.Instance?.Show(tab); return; }
        Open(ProfileScene);
    }

    static void Open(string scene)
    {
        if (!Runtime.Current.Scenes.Has(scene)) { Log.Warn($"no scene '{scene}' to open"); return; }
        // A second click while the curtain closes must not start a second load.
        if (GameObject.FindWithTag("Transition")?.GetComponent<Animator>() is { } curtain && curtain.GetBool(SceneChange.TransitionFlag)) return;
        SceneChange.Close();
        // The keeper of the flags lives through the change, so the load comes whatever this scene does meanwhile.
        CheckAchievements.Ensure().StartCoroutine(SceneChange.LoadAfterDelay(scene));
    }
}
