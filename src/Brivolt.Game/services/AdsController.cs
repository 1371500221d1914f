using System.Collections;
using Brivolt.Engine;
using Brivolt.Game.Campaign;
using Brivolt.Game.Menus;
using Brivolt.Game.Modes.Endless;
using Brivolt.Game.Progress;

namespace Brivolt.Game.Services;

/// <summary>
/// The scene's ads: the banner, the interstitial a level's finish shows, and the rewarded video that pays out
/// two lives, a skipped level or an endless continue. The network's events all arrive on the game thread.
/// </summary>
public class AdsController : Behaviour
{
    [ThreadStatic] public static AdsController? googleScript;

    public bool skipLevelBool;
    public Animator? skipLevelFail;
    public Animator? skipLevelPanel;
    public int sceneIndex;
    public Animator? sceneTransition;
    /// <summary>Set by the skip offer's video button; consumed by the next frame.</summary>
    public bool skipLevelClick;
    public GameObject? rewardPanel;
    public GameObject? failedPanel;
    public IBannerAd? bannerView;
    public IRewardedAd? rewardedAd;
    public IInterstitialAd? interstitial;

    /// <summary>The identifiers of the app and its three ad units, as the settings name them.</summary>
    public const string AppIdName = "ad_app_id", BannerUnitName = "ad_unit_banner", InterstitialUnitName = "ad_unit_interstitial", RewardedUnitName = "ad_unit_rewarded";
    public const string FailedPanelTag = "FailedLives";
    /// <summary>The lives a watched lives video gives.</summary>
    public const int RewardLives = 2;

    string _sceneName = "";

    public override void Awake() => googleScript = this;

    public override void Start()
    {
        failedPanel = GameObject.FindWithTag(FailedPanelTag);
        sceneIndex = Scenes.ActiveIndex;
        _sceneName = Scenes.ActiveName;
        if (_sceneName == SceneNames.Intro) return;
        sceneTransition = GameObject.FindWithTag("Transition")?.GetComponent<Animator>();
        if (Prefs.GetInt(PrefKeys.SkipLevelCount) > 2)
        {
            skipLevelFail = GameObject.Find(SkipLevel.FailPanelName)?.GetComponent<Animator>();
            skipLevelPanel = GameObject.Find(SkipLevel.OfferPanelName)?.GetComponent<Animator>();
        }
        // A video is loaded ahead only where one may be asked for.
        if (Prefs.GetInt(PrefKeys.TotalLives) < 3) CreateAndLoadRewardedAd();
        if (_sceneName == SceneNames.Endless) CreateAndLoadRewardedAd();
        if (Prefs.GetInt(PrefKeys.SkipLevelCount) > 2) CreateAndLoadRewardedAd();
    }

    public override void Update()
    {
        if (!skipLevelClick) return;
        skipLevelBool = true;
        ShowRewardBasedVideo();
        skipLevelClick = false;
    }

    public override void OnDestroy()
    {
        // Nothing of a scene's ads outlives it.
        bannerView?.Destroy();
        interstitial?.Destroy();
        rewardedAd?.Destroy();
    }

    static string Unit(string name) => Host.Settings.Identifier(name);

    // ---------------------------------------------------------------- banner and interstitial

    public void RequestBanner()
    {
        bannerView?.Destroy();
        bannerView = null;
        if (!Host.Settings.AdsEnabled) return;
        var banner = Host.Ads.CreateBanner(Unit(BannerUnitName));
        banner.Loaded += () => Log.Info("HandleAdLoaded event received");
        banner.FailedToLoad += m => Log.Info("HandleFailedToReceiveAd event received with message: " + m);
        banner.Opened += () => Log.Info("HandleAdOpened event received");
        banner.Closed += () => Log.Info("HandleAdClosed event received");
        banner.LeftApplication += () => Log.Info("HandleAdLeftApplication event received");
        bannerView = banner;
        banner.Load();
    }

    public void RequestInterstitial()
    {
        interstitial?.Destroy();
        interstitial = null;
        if (!Host.Settings.AdsEnabled) return;
        var ad = Host.Ads.CreateInterstitial(Unit(InterstitialUnitName));
        ad.Loaded += () => Log.Info("HandleInterstitialLoaded event received");
        ad.FailedToLoad += m => Log.Info("HandleInterstitialFailedToLoad event received with message: " + m);
        ad.Opened += () => Log.Info("HandleInterstitialOpened event received");
        ad.Closed += () => Log.Info("HandleInterstitialClosed event received");
        ad.LeftApplication += () => Log.Info("HandleInterstitialLeftApplication event received");
        interstitial = ad;
        ad.Load();
    }

    public void ShowInterstitial()
    {
        if (!Host.Settings.AdsEnabled) return;
        if (interstitial is { IsLoaded: true }) interstitial.Show();
        else Log.Info("Interstitial is not ready yet");
    }

    // ---------------------------------------------------------------- rewarded video

    public void CreateAndLoadRewardedAd()
    {
        var ad = Host.Ads.CreateRewarded(Unit(RewardedUnitName));
        ad.Loaded += () => Log.Info("HandleRewardedAdLoaded event received");
        ad.FailedToLoad += m => Log.Info("HandleRewardedAdFailedToLoad event received with message: " + m);
        ad.Opened += () => Log.Info("HandleRewardedAdOpening event received");
        ad.FailedToShow += m => Log.Info("HandleRewardedAdFailedToShow event received with message: " + m);
        ad.EarnedReward += HandleUserEarnedReward;
        ad.Closed += HandleRewardedAdClosed;
        // Only the newest video is used; an older one still loading is let go.
        rewardedAd?.Destroy();
        rewardedAd = ad;
        ad.Load();
    }

    /// <summary>Shows the loaded video; without one, the scene's not-available path (also the watch-video buttons' handler).</summary>
    public void ShowRewardBasedVideo()
    {
        if (rewardedAd is { IsLoaded: true })
        {
            rewardedAd.Show();
            return;
        }
        if (_sceneName == SceneNames.Endless)
        {
            EndlessUI.Instance?.dontHaveLives?.SetActive(true);
            CreateAndLoadRewardedAd();
            Log.Info("Rewarded ad is not ready yet");
        }
        else if (skipLevelBool)
        {
            CreateAndLoadRewardedAd();
            SceneChange.SetFlag(skipLevelFail ?? FindAnimator(SkipLevel.FailPanelName), SkipLevel.FailFlag);
            SceneChange.SetFlag(skipLevelPanel ?? FindAnimator(SkipLevel.OfferPanelName), SkipLevel.OfferFlag, false);
        }
        else
        {
            PanelScale.Set(failedPanel ?? GameObject.FindWithTag(FailedPanelTag), true);
            CreateAndLoadRewardedAd();
        }
    }

    /// <summary>The lives video's button: a video that is not for skipping a level.</summary>
    public void WatchForLives()
    {
        skipLevelBool = false;
        ShowRewardBasedVideo();
    }

    static Animator? FindAnimator(string name) => GameObject.Find(name)?.GetComponent<Animator>();

    void HandleUserEarnedReward()
    {
        if (_sceneName == SceneNames.Endless)
        {
            if (EndlessUI.Instance is { } ui)
            {
                ui.GrantContinue();
                ui.choosePowerUpsEndless?.SetActive(true);
            }
            SaveSystem.Instance?.SaveEndless();
        }
        else if (skipLevelBool)
        {
            SceneChange.SetFlag(sceneTransition, SceneChange.TransitionFlag);
            StartCoroutine(LoadNextLevel());
            SaveSystem.Instance?.SaveLevels();
        }
        else
        {
            rewardPanel?.SetActive(true);
            var lives = LivesCheck.livesCheckScript;
            int stock = (lives?.totalLives ?? Prefs.GetInt(PrefKeys.TotalLives)) + RewardLives;
            if (lives != null) lives.totalLives = stock;
            Prefs.SetInt(PrefKeys.TotalLives, stock);
        }
    }

    void HandleRewardedAdClosed()
    {
        Log.Info("HandleRewardedAdClosed event received");
        if (_sceneName == SceneNames.Endless)
        {
            SaveSystem.Instance?.SaveEndless();
            SceneChange.SetFlag(sceneTransition, SceneChange.TransitionFlag);
            StartCoroutine(LoadSameLevel());
            return;
        }
        SceneChange.SetFlag(sceneTransition, SceneChange.TransitionFlag);
        // The position is saved by a paid-out skip only: saving it here would hand out the next level for a
        // video closed early, or for a lives video watched on a level not yet finished.
        StartCoroutine(skipLevelBool ? LoadSameLevel() : LoadMenuLevel());
    }

    /// <summary>Two seconds of game time, then the next campaign level.</summary>
    public IEnumerator LoadNextLevel()
    {
        yield return new WaitForSeconds(SceneChange.Delay);
        Scenes.Load(sceneIndex + 1);
    }

    /// <summary>Two seconds of game time, then this scene again.</summary>
    public IEnumerator LoadSameLevel()
    {
        yield return new WaitForSeconds(SceneChange.Delay);
        Reload();
    }

    /// <summary>Two seconds of game time, then this scene again (the menu reloads itself after a lives video).</summary>
    public IEnumerator LoadMenuLevel()
    {
        yield return new WaitForSeconds(SceneChange.Delay);
        Reload();
    }

    // Scenes without a build index of their own (the menu, the modes) reload by name.
    void Reload()
    {
        if (sceneIndex >= 0 && Runtime.Current.Scenes.Has(sceneIndex)) Scenes.Load(sceneIndex);
        else Scenes.Load(_sceneName);
    }
}

/// <summary>Puts the scene's banner up for its first seconds.</summary>
public class ShowAds : Behaviour
{
    public AdsController? google;
    public bool isAdsActive;

    /// <summary>Seconds the banner stands at the top of a new scene.</summary>
    public const float BannerSeconds = 5f;

    // Real seconds: a scene that starts paused (or a death that stops time) must not keep the banner up.
    float _shownFor;

    public override void Start()
    {
        google = GameObject.Find("Finish")?.GetComponent<AdsController>() ?? AdsController.googleScript;
        google?.RequestBanner();
    }

    public override void Update()
    {
        if (isAdsActive || google == null) return;
        _shownFor += Time.UnscaledDeltaTime;
        if (_shownFor < BannerSeconds)
        {
            google.bannerView?.Show();
            return;
        }
        // On the desktop the banner makes way once its seconds are up, so the top of the level is clear.
        isAdsActive = true;
        google.bannerView?.Hide();
    }
}
