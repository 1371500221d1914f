using System.Collections;
using Brivolt.Engine;
using Brivolt.Game.Menus;
using Brivolt.Game.Progress;
using Brivolt.Game.Services;

namespace Brivolt.Game.Campaign;

/// <summary>
/// The finish line of a campaign level and keeper of the campaign position: records the furthest
/// level, grants the level's reward, shows the level's panels and loads the next level.
/// </summary>
public class Finish : Behaviour
{
    [ThreadStatic] public static Finish? Instance;

    public Animator? achievementLevelDesign;
    public GameObject? gameplayPanel;
    public int lives;
    public GameObject? gameInfoPanel;
    public AudioSource? finishSound;
    public GameObject? ratePanel;
    public int levelToLoad;
    public int levelCounter;
    public int reachedLevel;
    public Animator? unlockBallsAnim;
    public bool isGameOver;
    public AdsController? google;
    /// <summary>The finish of a level of the player's own: it grants, records and loads nothing, and offers the way on.</summary>
    public bool practice;

    /// <summary>The statistics panel's slide-in flag (a flag of the panel content).</summary>
    public const string StatisticsFlag = "SlideIn";
    public const string UnlockBallsFlag = "UnlockBalls";
    public const string MoveUpFlag = "MoveUp";

    /// <summary>The campaign row of the level this finish ends; outside the campaign a plain row.</summary>
    LevelRow Row => CampaignTable.Finishing(levelToLoad) ?? new LevelRow(levelToLoad - 1);

    public override void Awake() => Instance = this;

    public override void Start()
    {
        gameplayPanel = GameObject.Find("GamePlay");
        if (practice) return;
        lives = Prefs.GetInt(PrefKeys.TotalLives);

        if (Row.UnlockSkin != null)
            unlockBallsAnim = GameObject.Find("UnlockBallsAnim")?.GetComponent<Animator>();

        if (Row.StatisticsPanel)
            gameInfoPanel = GameObject.Find("GameInfo");

        // A level whose content says 0 behaves as level 1 (its counter stays -1).
        levelCounter = levelToLoad - 1;
        if (levelToLoad == 0) levelToLoad = 1;

        reachedLevel = Prefs.GetInt(PrefKeys.ReachedLevel);
        AssumeFrontierWhenNothingStored();

        // advertising: the interstitial for this level's finish is loaded in advance.
        if (Row.Interstitial) Ads?.RequestInterstitial();
    }

    public override void Update()
    {
        if (practice) return;
        AssumeFrontierWhenNothingStored();
        AchievementHooks.Progress(levelToLoad);
    }

    // Without a stored furthest level this one stands in for it; its first finish is still a first.
    bool _frontierAssumed;

    void AssumeFrontierWhenNothingStored()
    {
        if (reachedLevel > 0) return;
        reachedLevel = levelToLoad - 1;
        Prefs.SetInt(PrefKeys.ReachedLevel, reachedLevel);
        _frontierAssumed = true;
    }

    /// <summary>
    /// A replay: the level was completed before, the furthest completed one included, so its reward was had
    /// once already (a bonus life each replay would be lives without end).
    /// </summary>
    public bool IsReplay => practice || reachedLevel > levelCounter || (reachedLevel == levelCounter && !_frontierAssumed);

    AdsController? Ads => google.IsAlive() ? google : AdsController.googleScript;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        // A second entry of the ball must not grant the rewards twice.
        if (isGameOver) return;

        finishSound?.Play();
        gameplayPanel?.SetActive(false);
        if (practice)
        {
            isGameOver = true;
            PanelScale.Set(GameObject.Find(CompleteCardName), true);
            return;
        }
        ShowRecord();

        // Replay: nothing is saved.
        if (IsReplay)
        {
            if (Row.Interstitial) Ads?.ShowInterstitial();
            StartCoroutine(LoadLevel());
            return;
        }

        // First completion.
        isGameOver = true;
        var lc = LivesCheck.livesCheckScript;
        if (lc != null && lc.totalLives < 1 && !lc.infinity_lives)
        {
            // No lives left: nothing is recorded; the player leaves through the panel.
            Player.Instance?.livesPanel?.SetActive(true);
            return;
        }
        reachedLevel = levelCounter;
        Prefs.SetInt(PrefKeys.ReachedLevel, reachedLevel);
        Reward(Row);
        if (PlayGamesController.IsSignedIn) PlayGamesController.PostLevelsToLeaderboard(levelToLoad);
    }

    /// <summary>Counts this run toward the level's best time and fewest deaths, and says how it went.</summary>
    static void ShowRecord()
    {
        int level = LevelRecords.LevelOf(Scenes.ActiveName);
        if (level == 0) return;
        var (seconds, deaths) = LevelRecords.NoteFinish(level, Time.SinceSceneLoad - LevelInfo.CountdownSeconds);
        var text = GameObject.Find(RecordTextName)?.GetComponent<UiText>();
        if (text == null) return;
        text.Text = LevelRecords.FinishLine(level, seconds, deaths);
        PanelScale.Set(GameObject.Find(CompleteCardName), true);
    }

    /// <summary>The card that says the level is done, with the run's line, until the next level opens.</summary>
    public const string CompleteCardName = "LevelComplete";

    /// <summary>The level's line that shows the finished run against its records.</summary>
    public const string RecordTextName = "FinishRecord";

    /// <summary>What a first finish grants, by the finished level's row.</summary>
    void Reward(LevelRow row)
    {
        if (row.UnlockSkin != null) UnlockSkin(row.UnlockSkin);
        if (row.BonusLife) BonusLife();
        if (row.MoveUp) MoveUp();
        if (row.ShowStatistics) StatisticsPanel();
        else SavePosition();
        Report(row.Report);
        if (row.RatePanel) ShowRatePanel();
        if (row.Interstitial) Ad();
        if (row.LoadsNext) Next();
    }

    static void Report(FinishReport report)
    {
        switch (report)
        {
            case FinishReport.TenLevels: PlayGamesController.Post10Levels(); break;
            case FinishReport.TwentyFiveLevelsWithoutDeath:
                if (Prefs.GetInt(PrefKeys.DeathCounter) < 1) PlayGamesController.Post25LevelNoDeath();
                break;
            case FinishReport.ThirtyLevels: PlayGamesController.Post30Levels(); break;
            case FinishReport.FiftyLevels:
                PlayGamesController.Post50Levels();
                if (Prefs.GetInt(PrefKeys.DeathCounter) <= 10) PlayGamesController.Post50Levels10Deaths();
                break;
            case FinishReport.EightyLevels:
                if (Prefs.GetInt(PrefKeys.DeathCounter) <= 50) PlayGamesController.Post80Level50Deaths();
                PlayGamesController.Post80Level();
                break;
        }
    }


    /// <summary>Skin unlock: a flag not yet 1 becomes 1, the banner slides in and the progress record is saved.</summary>
    void UnlockSkin(SkinFlag flag)
    {
        var b = BallSelect.Instance;
        if (b == null) { Log.Warn("finish: no skin selector in the scene, skin not unlocked"); return; }
        ref int f = ref flag(b);
        if (f == 1) return;
        f = 1;
        SceneChange.SetFlag(unlockBallsAnim, UnlockBallsFlag);
        SaveSystem.Instance?.Save();
    }

    void BonusLife()
    {
        // The live stock must take the bonus too, or the restore routine of lives (which stores its
        // own stock every frame) writes it away on the next frame; a life restored during the level counts.
        var lc = LivesCheck.livesCheckScript;
        lives = Math.Max(lives, lc?.totalLives ?? lives) + 1;
        if (lc != null) lc.totalLives = lives;
        Prefs.SetInt(PrefKeys.TotalLives, lives);
    }

    void StatisticsPanel()
    {
        SceneChange.SetFlag(gameInfoPanel, StatisticsFlag);
        SavePosition();
    }

    static void SavePosition() => SaveSystem.Instance?.SaveLevels();

    void Next() => StartCoroutine(LoadLevel());

    void Ad() => Ads?.ShowInterstitial();

    void MoveUp() => SceneChange.SetFlag(achievementLevelDesign, MoveUpFlag);

    // Without a store page there is nothing to rate: the next level opens as after "Not now".
    void ShowRatePanel()
    {
        if (GameSettings.Has(Host.Settings.StorePageUrl)) ratePanel?.SetActive(true);
        else StartCoroutine(LoadLevel());
    }

    /// <summary>Statistics panel button: hides the panel and, except in the last level, loads the next level.</summary>
    public void KeepPlaying()
    {
        gameInfoPanel?.SetActive(false);
        if (SceneNames.LevelNumber(Scenes.ActiveName) != CampaignTable.LastLevel) StartCoroutine(LoadLevel());
    }

    /// <summary>Rate panel button: opens the game's store page; the panel stays.</summary>
    public void Rate() => Buttons.OpenLink(Host.Settings.StorePageUrl);

    /// <summary>Rate panel button: hides the panel and loads the next level.</summary>
    public void dontRate()
    {
        ratePanel?.SetActive(false);
        StartCoroutine(LoadLevel());
    }

    /// <summary>Waits 2 seconds of game time, then loads the scene of build index <see cref="levelToLoad"/>.</summary>
    public IEnumerator LoadLevel()
    {
        yield return new WaitForSeconds(SceneChange.Delay);
        Scenes.Load(levelToLoad);
    }
}
