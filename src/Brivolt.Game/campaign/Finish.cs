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
    public static Finish? Instance;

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

    /// <summary>The statistics panel's slide-in flag (a flag of the panel content).</summary>
    public const string StatisticsFlag = "SlideIn";
    public const string UnlockBallsFlag = "UnlockBalls";
    public const string MoveUpFlag = "MoveUp";

    // All lists are levelToLoad values (the level just finished is one less).
    static readonly HashSet<int> UnlockBannerLevels = new() { 7, 9, 10, 17, 26, 30, 35, 41, 50 };
    static readonly HashSet<int> StatisticsLevels = new() { 11, 21, 31, 41, 51, 61, 71, 81 };
    static readonly HashSet<int> InterstitialLevels = new() { 10, 17, 23, 30, 38, 43, 48, 54, 59, 63, 68, 72, 77, 80, 85, 95 };

    public override void Awake() => Instance = this;

    public override void Start()
    {
        // 1.
        gameplayPanel = GameObject.Find("GamePlay");
        lives = Prefs.GetInt(PrefKeys.TotalLives);

        // 2.
        if (UnlockBannerLevels.Contains(levelToLoad))
            unlockBallsAnim = GameObject.Find("UnlockBallsAnim")?.GetComponent<Animator>();

        // 3.
        if (StatisticsLevels.Contains(levelToLoad))
            gameInfoPanel = GameObject.Find("GameInfo");

        // 4. A level whose content says 0 behaves as level 1 (its counter stays -1).
        levelCounter = levelToLoad - 1;
        if (levelToLoad == 0) levelToLoad = 1;

        // 5.
        reachedLevel = Prefs.GetInt(PrefKeys.ReachedLevel);
        if (reachedLevel <= 0)
        {
            reachedLevel = levelToLoad - 1;
            Prefs.SetInt(PrefKeys.ReachedLevel, reachedLevel);
        }

        // 6. advertising: the interstitial for this level's finish is loaded in advance.
        if (InterstitialLevels.Contains(levelToLoad)) Ads?.RequestInterstitial();
    }

    public override void Update()
    {
        if (reachedLevel <= 0)
        {
            reachedLevel = levelToLoad - 1;
            Prefs.SetInt(PrefKeys.ReachedLevel, reachedLevel);
        }
        // game services: progress achievement checks.
        GameServices.CheckProgressAchievements(levelToLoad);
    }

    /// <summary>A replay: the level was completed before.</summary>
    public bool IsReplay => reachedLevel > levelCounter;

    AdsController? Ads => google.IsAlive() ? google : AdsController.googleScript;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        // Not in the design: a second entry of the ball must not grant the rewards twice.
        if (isGameOver) return;

        // 1.
        finishSound?.Play();
        gameplayPanel?.SetActive(false);

        // 2. Replay: nothing is saved.
        if (IsReplay)
        {
            if (InterstitialLevels.Contains(levelToLoad)) Ads?.ShowInterstitial();
            StartCoroutine(LoadLevel());
            return;
        }

        // 3. First completion.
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
        Reward(levelToLoad);
        if (GameServices.IsSignedIn) GameServices.PostLevelsToLeaderboard(levelToLoad);
    }

    /// <summary>The level reward table (first completion; exactly one row applies).</summary>
    void Reward(int next)
    {
        switch (next)
        {
            case 7: UnlockSkin(static b => ref b.neonInt); SavePosition(); Next(); break;
            case 9: UnlockSkin(static b => ref b.ball8Int); SavePosition(); Next(); break;
            case 10: UnlockSkin(static b => ref b.baseballInt); SavePosition(); Ad(); Next(); break;
            case 11: BonusLife(); StatisticsPanel(); GameServices.Post10Levels(); break;
            case 12: SavePosition(); Next(); break;
            case 15 or 79 or 81: ShowRatePanel(); SavePosition(); break;
            case 17: UnlockSkin(static b => ref b.eyeballInt); SavePosition(); Ad(); Next(); break;
            case 21 or 61: BonusLife(); StatisticsPanel(); break;
            case 26:
                UnlockSkin(static b => ref b.soccerballInt);
                SavePosition();
                MoveUp();
                if (Prefs.GetInt(PrefKeys.DeathCounter) < 1) GameServices.Post25LevelNoDeath();
                Next();
                break;
            case 27: SavePosition(); ShowRatePanel(); break;
            case 30: UnlockSkin(static b => ref b.bowlingInt); SavePosition(); Ad(); Next(); break;
            case 31: BonusLife(); StatisticsPanel(); GameServices.Post30Levels(); break;
            case 35: UnlockSkin(static b => ref b.atomInt); Next(); SavePosition(); break;
            case 41: UnlockSkin(static b => ref b.wheelInt); BonusLife(); StatisticsPanel(); break;
            case 45: Next(); SavePosition(); break;
            case 50: UnlockSkin(static b => ref b.bombInt); SavePosition(); Next(); break;
            case 51:
                BonusLife();
                MoveUp();
                StatisticsPanel();
                GameServices.Post50Levels();
                if (Prefs.GetInt(PrefKeys.DeathCounter) <= 10) GameServices.Post50Levels10Deaths();
                break;
            case 52 or 55 or 57 or 76: SavePosition(); MoveUp(); Next(); break;
            case 60: SavePosition(); Next(); break;
            case 68: SavePosition(); MoveUp(); Ad(); Next(); break;
            case 71: MoveUp(); BonusLife(); StatisticsPanel(); break;
            case 80:
                // game services reports the 50-deaths variant before level 80 itself.
                if (Prefs.GetInt(PrefKeys.DeathCounter) <= 50) GameServices.Post80Level50Deaths();
                GameServices.Post80Level();
                SavePosition(); Ad(); Next();
                break;
            case 23 or 38 or 43 or 48 or 54 or 59 or 63 or 72 or 77 or 85: SavePosition(); Ad(); Next(); break;
            default:
                SavePosition();
                if (next == 95) Ad();
                Next();
                break;
        }
    }

    delegate ref int SkinFlag(BallSelect b);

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
        // Mended: the live stock must take the bonus too, or the restore routine of lives (which stores its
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

    void ShowRatePanel() => ratePanel?.SetActive(true);

    /// <summary>Statistics panel button: hides the panel and, except in scene "80", loads the next level.</summary>
    public void KeepPlaying()
    {
        gameInfoPanel?.SetActive(false);
        if (Scenes.ActiveName != "80") StartCoroutine(LoadLevel());
    }

    /// <summary>Rate panel button: opens the game's store page; the panel stays.</summary>
    public void Rate() => Platform.OpenUrl(Runtime.Current.Settings.StorePageUrl);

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
