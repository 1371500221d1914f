using System.Collections;
using Brivolt.Engine;
using Brivolt.Game.Menus;
using Brivolt.Game.Progress;
using Brivolt.Game.Services;

namespace Brivolt.Game.Campaign;

/// <summary>
/// Watches the deaths counted on the current level and, at the fourth costly one, offers to skip the
/// level (by a rewarded video) or to try again. Created once; survives scene changes.
/// </summary>
public class SkipLevel : Behaviour
{
    /// <summary>The one watcher of the run (the offer's buttons in each level reach it here).</summary>
    [ThreadStatic] public static SkipLevel? Instance;

    public string sceneName = "";
    public string currentScene = "";
    public int currentSceneInt;
    public bool isSceneChanged;
    public Animator? skipLevelPanel;
    public Animator? skipLevelFail;
    public Animator? sceneTransition;
    public int skipLevelCount;
    public GameObject? gameplayPanel;

    public const string OfferPanelName = "SkipLevelPanel";
    public const string OfferFlag = "SkipLevelAnim";
    public const string FailPanelName = "SkipLevelFail";
    public const string FailFlag = "SkipLevelFail";
    public const string ObjectName = "SkipLevel";
    /// <summary>The counted deaths that bring the offer.</summary>
    public const int OfferAt = 4;

    // Scenes that never count deaths nor show the offer, besides the campaign's exempt levels.
    static readonly HashSet<string> QuietScenes = new() { SceneNames.MainMenu, SceneNames.Intro, SceneNames.Endless, SceneNames.EndlessScene, SceneNames.LevelDesign, SceneNames.MyLevel };

    static bool Quiet(string scene) => QuietScenes.Contains(scene) || CampaignTable.ForScene(scene) is { SkipExempt: true };

    /// <summary>Creates the watcher once; later calls return the living one.</summary>
    public static SkipLevel Ensure() => SceneKeeper.Ensure(Instance, ObjectName);

    public override void Awake()
    {
        // A second watcher would reset the count a second time.
        if (!SceneKeeper.Claim(this, Instance)) return;
        Instance = this;
        // On creation, not at the first frame: the level's ball reads the count at its own start.
        Prefs.SetInt(PrefKeys.SkipLevelCount, 0);
    }

    // The ball of a new level reads the count before this object's first frame there, so a count left
    // from the previous level would bring the offer after a single death; the reset runs as the level loads.
    public override void OnSceneLoaded(Scene scene) => Watch();

    public override void Update() => Watch();

    void Watch()
    {
        if (Quiet(Scenes.ActiveName)) return;

        currentSceneInt = Scenes.ActiveIndex;
        currentScene = Scenes.ActiveName;
        skipLevelCount = Prefs.GetInt(PrefKeys.SkipLevelCount);
        if (!gameplayPanel.IsAlive()) gameplayPanel = GameObject.Find("GamePlay");
        if (!sceneTransition.IsAlive()) sceneTransition = GameObject.FindWithTag("Transition")?.GetComponent<Animator>();
        if (!skipLevelPanel.IsAlive()) skipLevelPanel = GameObject.Find(OfferPanelName)?.GetComponent<Animator>();
        if (!skipLevelFail.IsAlive()) skipLevelFail = GameObject.Find(FailPanelName)?.GetComponent<Animator>();

        // Every new level counts from 0; reloads of the same level keep the count.
        if (sceneName != currentScene)
        {
            isSceneChanged = true;
            skipLevelCount = 0;
            Prefs.SetInt(PrefKeys.SkipLevelCount, 0);
        }

        if (isSceneChanged)
        {
            sceneName = currentScene;
            isSceneChanged = false;
        }

        // The fourth costly death stopped the level without a reload: the offer slides in over it.
        if (sceneName == currentScene && skipLevelCount == OfferAt)
        {
            SceneChange.SetFlag(skipLevelPanel, OfferFlag);
            if (gameplayPanel.IsAlive()) gameplayPanel!.SetActive(false);
            skipLevelCount = 0;
            Prefs.SetInt(PrefKeys.SkipLevelCount, 0);
        }
    }

    // A button stays clickable while its panel slides out; only an offer that is up may act, so a
    // double click cannot use two lives or start two loads.
    bool OfferUp => skipLevelPanel.IsAlive() && skipLevelPanel!.GetBool(OfferFlag);
    bool FailUp => skipLevelFail.IsAlive() && skipLevelFail!.GetBool(FailFlag);

    /// <summary>Offer button: try the level again, for one life.</summary>
    public void GoBack()
    {
        if (!OfferUp) return;
        Time.Scale = 1f;
        SceneChange.SetFlag(skipLevelPanel, OfferFlag, false);
        Prefs.SetInt(PrefKeys.SkipLevelCount, 0);
        SceneChange.SetFlag(sceneTransition, SceneChange.TransitionFlag);
        LivesCheck.livesCheckScript?.UseEnergy();
        StartCoroutine(LoadSameLevel());
    }

    /// <summary>Offer button: skip the level by watching a rewarded video.</summary>
    public void SkipLevelClick()
    {
        if (!OfferUp) return;
        Time.Scale = 1f;
        SceneChange.SetFlag(skipLevelPanel, OfferFlag, false);
        var ads = AdsController.googleScript;
        if (ads != null) ads.skipLevelClick = true;
        else Log.Warn("skip offer: no ad controller in the scene");
    }

    /// <summary>Not-available panel button: back to the offer.</summary>
    public void GoBackFail()
    {
        if (!FailUp) return;
        Time.Scale = 1f;
        SceneChange.SetFlag(skipLevelFail, FailFlag, false);
        SceneChange.SetFlag(skipLevelPanel, OfferFlag);
    }

    /// <summary>Waits 2 seconds of game time, then loads this level again.</summary>
    public IEnumerator LoadSameLevel()
    {
        yield return new WaitForSeconds(SceneChange.Delay);
        Scenes.Load(currentSceneInt);
    }
}
