/*
 * Shows the player's leaderboards and achievements as two switchable halves, and handles the
 * buttons beside them. A caller picks a half through the static Requested before the scene loads,
 * and Start shows it and then fills both halves. When the screen is already open,
 * PlayGamesController calls Show on the shared Instance instead. Scores and dates come from the
 * local profile, while the achievement flags alone decide what counts as reached.
 */
using System.Globalization;
using Brivolt.Engine;
using Brivolt.Game.Campaign;
using Brivolt.Game.Progress;
using static Brivolt.Game.Ui.UiKit;

namespace Brivolt.Game.Services;

/// <summary>Which half of the profile screen is shown.</summary>
public enum ProfileTab { Boards, Achievements }

/// <summary>Fills the profile screen from the account and the achievement flags, and switches its halves.</summary>
public class ProfileScreen : Behaviour
{
    [ThreadStatic] public static ProfileScreen? Instance;
    /// <summary>
    /// Nullable because a thread-static field starts at its zero value on each thread, which would
    /// read as Boards; null lets Requested fall back to Achievements.
    /// </summary>
    [ThreadStatic] static ProfileTab? _requested;

    /// <summary>The half the next profile screen opens on (the menu's trophy asks for achievements, its star for boards).</summary>
    public static ProfileTab Requested { get => _requested ?? ProfileTab.Achievements; set => _requested = value; }

    public GameObject? boardsPanel, achievementsPanel;
    public UiButton? boardsTab, achievementsTab;
    /// <summary>
    /// Matched by index to AchievementCatalogue.Boards; Refresh bounds its loop by boardTexts only,
    /// so bestTexts must be at least as long.
    /// </summary>
    public UiText[] boardTexts = [], bestTexts = [];
    public GameObject[] achievementCards = [];
    public UiText[] achievementDates = [];

    public ProfileTab Tab { get; private set; }

    static readonly Color Lit = Color.Hex(0x3D3216), LitOutline = Color.Hex(0xFFD166), Unlit = Color.Hex(0x1B2640);

    public override void Awake() => Instance = this;

    public override void Start()
    {
        // Reading the request does not clear it, so opening the screen without a new one shows the
        // half last asked for.
        Show(Requested);
        Refresh();
    }

    public void Show(ProfileTab tab)
    {
        Tab = tab;
        boardsPanel?.SetActive(tab == ProfileTab.Boards);
        achievementsPanel?.SetActive(tab == ProfileTab.Achievements);
        if (boardsTab != null) boardsTab.Color = tab == ProfileTab.Boards ? Accent : PanelLight;
        if (achievementsTab != null) achievementsTab.Color = tab == ProfileTab.Achievements ? Accent : PanelLight;
    }

    static string Day(DateTime d) => d.ToString("d MMM yyyy", CultureInfo.InvariantCulture);

    /// <summary>Reads the boards and the achievements again.</summary>
    public void Refresh()
    {
        // With any other kind of account this is null: boards then read as empty and reached
        // achievements carry no date.
        var profile = Host.Account as LocalProfileService;
        var boards = AchievementCatalogue.Boards;
        for (int i = 0; i < boards.Count && i < boardTexts.Length; i++)
        {
            var entries = profile?.Board(Host.Settings.Identifier(boards[i].Constant)) ?? Array.Empty<BoardEntry>();
            // The profile keeps entries best first, so the first is the record.
            bestTexts[i].Text = entries.Count > 0 ? entries[0].Score.ToString(CultureInfo.InvariantCulture) : "–";
            boardTexts[i].Text = entries.Count == 0
                ? "Nothing posted yet"
                : string.Join("\n", entries.Take(5).Select(e => e.Score.ToString(CultureInfo.InvariantCulture) + "   " + Day(e.Date)));
        }

        var flags = CheckAchievements.Ensure();
        flags.EnsureLoaded();
        var all = AchievementCatalogue.All;
        for (int i = 0; i < all.Count && i < achievementCards.Length; i++)
        {
            bool reached = all[i].Flag(flags) == 1;
            var image = achievementCards[i].GetComponent<UiImage>()!;
            image.Color = reached ? Lit : Unlit;
            image.Outline = reached ? LitOutline : PanelOutline;
            foreach (var t in achievementCards[i].GetComponentsInChildren<UiText>())
                t.Alpha = reached ? 1f : 0.45f;
            var when = profile?.ReachedAt(Host.Settings.Identifier(all[i].Constant));
            // Flag and date are stored apart: an achievement earned while signed out has its flag
            // at 1 but no date in the profile, and shows plain "Reached".
            achievementDates[i].Text = !reached ? "Not reached yet" : when is { } d ? "Reached " + Day(d) : "Reached";
            achievementDates[i].Color = reached ? LitOutline : Muted;
        }
    }
}

/// <summary>The profile screen's buttons: post the furthest level, show the boards, show the achievements.</summary>
public class UIController : Behaviour
{
    public UiInputField? scoreInputField;
    public UiText? errorText;

    public override void Start()
    {
        if (errorText != null) errorText.Text = "";
        SaveSystem.Instance?.LoadLevels();
    }

    public void OnButtonPostToLeaderboard()
    {
        Log.Info("Posting score to leaderboard");
        if (errorText != null) errorText.Text = "";
        if (!PlayGamesController.IsSignedIn && errorText != null) errorText.Text = "Sign in to your profile to post a score";
        // Without a Finish instance, level 1 is posted.
        PlayGamesController.PostLevelsToLeaderboard(Finish.Instance?.levelToLoad ?? 1);
        // The local profile stores the score before the post returns, so this refresh already
        // shows it.
        ProfileScreen.Instance?.Refresh();
    }

    public void OnbuttonShowLeaderboard()
    {
        Log.Info("Showing leaderboard");
        PlayGamesController.ShowLeaderboardUI();
    }

    public void OnbuttonShowAchievement()
    {
        Log.Info("Showing achievement");
        PlayGamesController.ShowAchievementsUI();
    }
}
