using System.Runtime.CompilerServices;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Audio;
using Brivolt.Game.Campaign;
using Brivolt.Game.Progress;
using Brivolt.Game.Services;

namespace Brivolt.Game.Menus;

/// <summary>
/// The one handler behind the main menu's buttons and the in-level buttons (pause, retry, back to the
/// menu). In the main menu it also runs the menu's every-frame work: the back key, the locked and
/// unlocked game modes, the menu camera, the share text and the remote notices.
/// </summary>
public class Buttons : Behaviour
{
    [ThreadStatic] public static Buttons? buttonScript;

    public GameObject? settingsPanel;
    public GameObject? quitPanel;
    public GameObject[] leveldesignUnlock = Array.Empty<GameObject>();
    public GameObject[] levelDesignFail = Array.Empty<GameObject>();
    public GameObject[] endlessModeUnlock = Array.Empty<GameObject>();
    public GameObject[] randomModeUnlock = Array.Empty<GameObject>();
    public GameObject? serversDownPanel;
    public bool canttap;
    public Animator? gameModePanel;
    public GameObject? dontHaveLivesPanel;
    public GameObject? camMove;
    public bool camMoveBool;
    public bool camCountryBallMoveBool;
    public Animator? startPanel;
    public Animator? ballsPanel;
    public Animator? ballsCountryPanel;
    public float hours;
    public float minutes;
    public float seconds;
    public int deaths;
    public string subject = "";
    public string body = "";
    public GameObject? comingSoonPanel;
    public GameObject? infoPanel;
    public bool updatePanelBool;
    public bool serversDownBool;
    public bool levelDesignBool;
    public GameObject? updatePanel;
    public GameObject? sceneTransition;
    public GameObject? surePanel;
    public GameObject? surePanelMain;
    public GameObject? levelsPanel;
    public AudioSource? buttonClick;
    public int levelCounter;
    public int livesCounter;
    public GameObject? themesPanel;
    public GameObject? soundOn;
    public GameObject? soundOff;
    public UiText? soundText;
    /// <summary>The settings panel's volume readouts ("Music 80%", "Effects 100%").</summary>
    public UiText? musicText, effectsText;
    public GameObject? pausedPanel;
    public GameObject? pausedButton;
    public string levelName = "";
    public bool tutorialStop;
    public const string NoSoundDevice = "No sound device";
    public int shadows;
    public UiText? shadowbuttonText;

    public const string MenuScene = SceneNames.MainMenu;
    public const string ModeFlag = "ModeANIM";
    public const string StartPanelFlag = "StartPanelMove";
    public const string BallsPanelFlag = "BallsPanelMove";
    public const string BallsCountryFlag = "BallsCountryMove";
    public const string ShareSubject = "Brivolt";
    public const string LevelDesignUnavailable = "Level design mode is unavailable at the moment !";
    public const string NoInternet = "Please check your internet connection !";

    /// <summary>Furthest completed level that opens each mode.</summary>
    public const int LevelDesignFrom = 25, EndlessFrom = 19, RandomLevelsFrom = 15;

    /// <summary>Where the menu camera stands for the start, skin and country-ball screens.</summary>
    public static readonly Vector3 StartView = new(0f, 2f, -10f);
    public static readonly Vector3 BallsView = new(-42f, 1.5f, -7f);
    public static readonly Vector3 CountryBallsView = new(-70f, 1.5f, -7f);
    public const float CameraSpeed = 90f;

    /// <summary>The four images of an open mode button, in order.</summary>
    public static readonly Color[] UnlockedColors =
    {
        new(0.41f, 0.30f, 0.13f), new(0.76f, 0.77f, 0.46f), new(0.82f, 0.18f, 0.24f), new(0.75f, 0.75f, 0.75f),
    };

    Routine? _messageRoutine;
    (float, float, int, int, int, string?) _shareFor;

    public override void Awake()
    {
        buttonScript = this;
        // The level rebuilt after a restart or a death keeps its stops away; any other scene forgets that.
        if (StopsSkipped.TryGetValue(Runtime.Current, out var scene) && scene.Value == Scenes.ActiveName) tutorialStop = true;
        else StopsSkipped.Remove(Runtime.Current);
    }

    // Kept per game beside the scene, since the flag itself goes with the scene's objects.
    static readonly ConditionalWeakTable<Runtime, StrongBox<string>> StopsSkipped = new();

    /// <summary>The level is about to load again after a restart or a death: its tutorial stops stay away.</summary>
    public static void SkipStopsOnReload() => StopsSkipped.AddOrUpdate(Runtime.Current, new StrongBox<string>(Scenes.ActiveName));

    public override void Start()
    {
        (hours, minutes, seconds) = GameInfo.StoredPlayTime();
        deaths = Prefs.GetInt(PrefKeys.DeathCounter);
        livesCounter = Prefs.GetInt(PrefKeys.TotalLives);
        dontHaveLivesPanel = GameObject.Find("NotEnoughLives");
        if (Prefs.HasKey(PrefKeys.Shadows)) shadows = Prefs.GetInt(PrefKeys.Shadows);
        levelCounter = LevelSelector.Instance?.levelCounter ?? 0;
        sceneTransition = GameObject.FindWithTag("Transition");
        levelName = Scenes.ActiveName;

        if (levelName != MenuScene) return;
        if (shadows == 1) { SetShadows(false); SetText(shadowbuttonText, "Enable Shadows"); }
        else { SetText(shadowbuttonText, "Disable Shadows"); SetShadows(true); }
        if (Prefs.GetInt(PrefKeys.Volume) == 1) ShowSound(false);
        else ShowSound(true);
        ShowVolumes();
    }

    public override void Update()
    {
        if (levelName == MenuScene) MenuFrame();
        else if (Input.BackPressed && pausedPanel.IsAlive())
        {
            // A card opened from the pause panel (the controls) closes first, the game staying paused.
            if (PanelScale.IsShown(pausedPanel)) { if (!BackButton.PressFrontmost()) ResumeClick(); }
            else PauseClick();
        }
    }

    void MenuFrame()
    {
        // The back key closes the top panel or dialog (the quit question's way back is Stay); only on the bare
        // menu does it ask before quitting, and nothing runs meanwhile.
        if (Input.BackPressed && quitPanel.IsAlive())
        {
            if (quitPanel!.ActiveSelf) QuitDontClick();
            else if (!Closing && !BackButton.PressFrontmost())
            {
                quitPanel.SetActive(true);
                Time.Scale = 0f;
            }
        }

        int reached = Finish.Instance?.reachedLevel ?? 0;
        ShowMode(leveldesignUnlock, reached >= LevelDesignFrom);
        ShowMode(endlessModeUnlock, reached >= EndlessFrom);
        ShowMode(randomModeUnlock, reached >= RandomLevelsFrom);

        if (LevelSelector.Instance != null) levelCounter = LevelSelector.Instance.levelCounter;

        if (camMove.IsAlive())
        {
            var target = camMoveBool ? BallsView : camCountryBallMoveBool ? CountryBallsView : StartView;
            Slide.Toward(camMove!.Transform, target, CameraSpeed);
        }

        subject = ShareSubject;
        // Rebuilt when what it says changes: a fresh text every frame would be garbage every frame.
        var share = (hours, minutes, (int)seconds, deaths, levelCounter, Host.Settings.StorePageUrl);
        if (share != _shareFor)
        {
            _shareFor = share;
            body = ShareText(hours, minutes, seconds, deaths, levelCounter, share.StorePageUrl);
        }

        if (updatePanel.IsAlive()) updatePanel!.SetActive(updatePanelBool);
        if (serversDownPanel.IsAlive()) serversDownPanel!.SetActive(serversDownBool);
    }

    /// <summary>
    /// The share text: hours and minutes as floats, whole seconds, then four blanks and the store link; without a
    /// store link the game's name stands there, so no dead address is ever shared.
    /// </summary>
    public static string ShareText(float hours, float minutes, float seconds, int deaths, int level, string? storeLink)
    {
        var c = CultureInfo.InvariantCulture;
        var time = (hours >= 1f ? hours.ToString(c) + "h " : "") + minutes.ToString(c) + "m " + ((int)seconds).ToString(c) + "s";
        return "It took me " + time + " and " + deaths.ToString(c) + " Death(s) to reach level " + level.ToString(c)
            + ". Can you beat me ?" + "    " + (GameSettings.Has(storeLink) ? storeLink!.Trim() : ShareSubject);
    }

    static void ShowMode(GameObject[] visuals, bool open)
    {
        for (int i = 0; i < visuals.Length && i < 8; i++)
        {
            var g = visuals[i];
            if (!g.IsAlive()) continue;
            if (i < 4)
            {
                var img = g.GetComponent<UiImage>();
                if (img != null) img.Color = open ? UnlockedColors[i] : Color.Black;
            }
            else g.SetActive(!open);
        }
    }

    // ---------------------------------------------------------------- menu handlers

    public void play()
    {
        Click();
        AchievementHooks.FirstPlay();
        if (levelCounter == 81) comingSoonPanel?.SetActive(true);
        var finish = Finish.Instance;
        if (finish == null) { Log.Warn("play: no finish holds the campaign position"); return; }
        int frontier = finish.levelToLoad;
        if (levelCounter > frontier) return;
        // Infinite lives count as lives here too, as they do at the finish and in the level selector.
        var lives = LivesCheck.livesCheckScript;
        bool hasLives = lives != null && (lives.totalLives > 0 || lives.infinity_lives);
        if (levelCounter == frontier && !hasLives) return;
        Go(levelCounter == 0 ? 1 : levelCounter);
    }

    public void GameModeClick()
    {
        Click();
        if (canttap) return;
        if (gameModePanel.IsAlive()) gameModePanel!.SetBool(ModeFlag, !gameModePanel.GetBool(ModeFlag));
        canttap = true;
        StartCoroutine(cantap());
    }

    /// <summary>Lets the game-mode button act again a second after a tap.</summary>
    public IEnumerator cantap()
    {
        yield return new WaitForSeconds(1f);
        canttap = false;
    }

    public void EndlessSceneClick()
    {
        Click();
        if (Reached > EndlessFrom - 1) Go(SceneNames.EndlessScene);
        else Toast.Show(Opens("Endless", EndlessFrom));
    }

    /// <summary>What a locked mode card says when clicked.</summary>
    public static string Opens(string mode, int level) => $"Finish level {level} to open {mode}";

    public void RandomLevels()
    {
        Click();
        if (Reached > RandomLevelsFrom - 1) Go(SceneNames.RandomLevels);
        else Toast.Show(Opens("Random Levels", RandomLevelsFrom));
    }

    public void LevelDesignClick()
    {
        Click();
        if (levelDesignBool) { LevelDesignMessage(LevelDesignUnavailable); return; }
        if (Reached < LevelDesignFrom) { Toast.Show(Opens("Level Design", LevelDesignFrom)); return; }
        if (Host.Platform.IsInternetReachable) Go(SceneNames.LevelDesign);
        else LevelDesignMessage(NoInternet);
    }

    void LevelDesignMessage(string text)
    {
        if (levelDesignFail.Length > 0 && levelDesignFail[0].IsAlive()) levelDesignFail[0].SetActive(true);
        if (levelDesignFail.Length > 1 && levelDesignFail[1].IsAlive()) SetText(levelDesignFail[1].GetComponent<UiText>(), text);
        // A second message restarts the 2 seconds instead of being cut short by the first one's timer.
        StopCoroutine(_messageRoutine);
        _messageRoutine = StartCoroutine(HideLevelDesignMessage());
    }

    /// <summary>Hides the level-design message box 2 seconds after it appeared.</summary>
    public IEnumerator HideLevelDesignMessage()
    {
        yield return new WaitForSeconds(2f);
        if (levelDesignFail.Length > 0 && levelDesignFail[0].IsAlive()) levelDesignFail[0].SetActive(false);
    }

    public void Achievements()
    {
        Click();
        PlayGamesController.ShowAchievementsUI();
    }

    public void Leaderboard()
    {
        Click();
        PlayGamesController.ShowLeaderboardUI();
    }

    public void BallsPanelClick()
    {
        Click();
        SceneChange.SetFlag(startPanel, StartPanelFlag, true);
        SceneChange.SetFlag(ballsPanel, BallsPanelFlag, true);
        camMoveBool = true;
    }

    public void CountryBallsClick()
    {
        Click();
        SceneChange.SetFlag(ballsPanel, BallsPanelFlag, false);
        SceneChange.SetFlag(ballsCountryPanel, BallsCountryFlag, true);
        camMoveBool = false;
        camCountryBallMoveBool = true;
    }

    public void startPanelClick()
    {
        Click();
        SceneChange.SetFlag(startPanel, StartPanelFlag, false);
        SceneChange.SetFlag(ballsPanel, BallsPanelFlag, false);
        camMoveBool = false;
    }

    public void CountryBallsUnclick()
    {
        Click();
        SceneChange.SetFlag(ballsPanel, BallsPanelFlag, true);
        SceneChange.SetFlag(ballsCountryPanel, BallsCountryFlag, false);
        camMoveBool = true;
        camCountryBallMoveBool = false;
    }

    public void Themes() { Click(); Toggle(themesPanel); }
    public void levelsClick() { Click(); Toggle(levelsPanel); }
    public void infoClick() { Click(); Toggle(infoPanel); }
    public void SettingsClick() => Toggle(settingsPanel);
    public void comingSoonPanelBack() => comingSoonPanel?.SetActive(false);

    public void updateVersionClick()
    {
        Click();
        updatePanelBool = false;
    }

    public void EnoughLives() => PanelScale.Set(dontHaveLivesPanel, false);

    public void Sound()
    {
        Click();
        if (Prefs.GetInt(PrefKeys.Volume) != 0)
        {
            Prefs.SetInt(PrefKeys.Volume, 0);
            ShowSound(true);
        }
        else
        {
            ShowSound(false);
            Prefs.SetInt(PrefKeys.Volume, 1);
        }
    }

    public void MusicDown() => StepVolume(AudioBus.Music, -1);
    public void MusicUp() => StepVolume(AudioBus.Music, 1);
    public void EffectsDown() => StepVolume(AudioBus.Effects, -1);
    public void EffectsUp() => StepVolume(AudioBus.Effects, 1);

    void StepVolume(AudioBus bus, int steps)
    {
        AudioSettings.Change(bus, steps);
        // The click comes after the change, so it sounds at the new effects volume.
        Click();
        ShowVolumes();
    }

    void ShowVolumes()
    {
        SetText(musicText, AudioSettings.Label(AudioBus.Music));
        SetText(effectsText, AudioSettings.Label(AudioBus.Effects));
    }

    void ShowSound(bool on)
    {
        soundOn?.SetActive(on);
        soundOff?.SetActive(!on);
        // The switch still works without a device, but the player should know why nothing is heard.
        SetText(soundText, Runtime.Current.Audio.Backend.DeviceMissing ? NoSoundDevice : on ? "Sound is ON" : "Sound is OFF");
        AudioListener.Volume = on ? 1f : 0f;
    }

    public void Shadows()
    {
        if (shadows == 1)
        {
            shadows = 0;
            SetShadows(true);
            SetText(shadowbuttonText, "Disable Shadows");
        }
        else
        {
            shadows = 1;
            SetText(shadowbuttonText, "Enable Shadows");
            SetShadows(false);
        }
        Prefs.SetInt(PrefKeys.Shadows, shadows);
    }

    static void SetShadows(bool on) => Runtime.Current.Render.Shadows = on;

    public void ShareClick()
    {
        Click();
        StartCoroutine(Share());
        AchievementHooks.Shared();
    }

    /// <summary>After this frame: hands the subject and the share text to the OS's sharing.</summary>
    public IEnumerator Share()
    {
        yield return WaitForEndOfFrame.Instance;
        string? note;
        try { note = Host.Platform.Share(subject, body); }
        catch (Exception e) { Log.Warn($"share failed: {e.Message}"); note = "Sharing is not available"; }
        if (note != null) Toast.Show(note);
    }

    public void KorrapinClick() { Click(); OpenLink(Host.Settings.DeveloperPageUrl); }
    public void PrivacyPolicyClick() { Click(); OpenLink(PrivacyPage.Link(Host.Settings, Host.GameFolder)); }
    public void RateClick() { Click(); OpenLink(Host.Settings.StorePageUrl); }

    /// <summary>What the player reads when a link does not open.</summary>
    public const string LinkFailed = "The page could not be opened";

    /// <summary>Opens a page in the browser; a page that is missing or does not open is told in a toast.</summary>
    public static void OpenLink(string? url)
    {
        bool opened;
        try { opened = GameSettings.Has(url) && Host.Platform.TryOpenUrl(url!); }
        catch (Exception e) { Log.Warn($"cannot open {Log.Value(url)}: {e.Message}"); opened = false; }
        if (!opened) Toast.Show(LinkFailed);
    }

    public void QuitClick() => Application.Quit();

    public void QuitDontClick()
    {
        Click();
        quitPanel?.SetActive(false);
        Time.Scale = 1f;
    }

    public void PlaySoundClick() => Click();

    public void OniOSTextSharingClick() { }

    // ---------------------------------------------------------------- in-level handlers

    public void PauseClick()
    {
        // A level that is closing stays unpaused: its panel would sit under the curtain and time would stand still.
        if (Closing) return;
        Time.Scale = 0f;
        PanelScale.Set(pausedPanel, true);
        pausedButton?.SetActive(false);
    }

    public void ResumeClick()
    {
        // A tutorial stop that still waits for its continue button keeps the game frozen.
        Time.Scale = PlayerTutorial.Instance?.IsHolding == true ? 0f : 1f;
        pausedButton?.SetActive(true);
        PanelScale.Set(pausedPanel, false);
        // The confirmations belong to the pause panel and go with it.
        PanelScale.Set(surePanel, false);
        PanelScale.Set(dontHaveLivesPanel, false);
    }

    public void RetryClick()
    {
        var finish = Finish.Instance;
        var lives = LivesCheck.livesCheckScript;
        if (finish == null || finish.practice || finish.reachedLevel >= finish.levelCounter)
        {
            // A level completed before, or one of the player's own, costs nothing to replay.
            Time.Scale = 1f;
            StopBall();
            tutorialStop = true;
            SkipStopsOnReload();
            Reload();
        }
        else if (lives == null || !lives.infinity_lives)
        {
            if (lives != null && lives.totalLives > 1) PanelScale.Set(surePanel, true);
            else PanelScale.Set(dontHaveLivesPanel, true);
        }
        else
        {
            tutorialStop = true;
            SkipStopsOnReload();
            // The live stock takes the 9 too, or the restore routine stores its own stock over it next frame.
            lives.totalLives = 9;
            Prefs.SetInt(PrefKeys.TotalLives, 9);
            Time.Scale = 1f;
            StopBall();
            Reload();
        }
    }

    public void sureClick()
    {
        if (Closing) return;
        tutorialStop = true;
        SkipStopsOnReload();
        LivesCheck.livesCheckScript?.UseEnergy();
        SceneChange.Close(sceneTransition);
        Time.Scale = 1f;
        StopBall();
        Load(levelName);
    }

    public void sureUnclick()
    {
        tutorialStop = false;
        PanelScale.Set(surePanel, false);
    }

    public void PlaySameLevel()
    {
        tutorialStop = true;
        SkipStopsOnReload();
        Time.Scale = 1f;
        Reload();
    }

    public void sureMainClick()
    {
        tutorialStop = true;
        Time.Scale = 1f;
        // A stock never goes below nothing.
        livesCounter = Math.Max(0, livesCounter - 1);
        Prefs.SetInt(PrefKeys.TotalLives, livesCounter);
        Go(MenuScene);
    }

    public void sureMainUnclick()
    {
        tutorialStop = false;
        surePanelMain?.SetActive(false);
    }

    public void MenuClick()
    {
        tutorialStop = true;
        StopBall();
        Time.Scale = 1f;
        // A level of the player's own leads back to the editor it came from.
        Go(Finish.Instance is { practice: true } ? SceneNames.LevelDesign : MenuScene);
    }

    public void MenuClickkkk() => MenuClick();

    public void failedpanelClick() => PanelScale.Set(GameObject.FindWithTag("FailedLives"), false);

    // ---------------------------------------------------------------- helpers

    void Click() => buttonClick?.Play();

    static int Reached => Finish.Instance?.reachedLevel ?? 0;

    bool Closing
    {
        get
        {
            var a = sceneTransition.IsAlive() ? sceneTransition!.GetComponent<Animator>() : null;
            return a != null && a.GetBool(SceneChange.TransitionFlag);
        }
    }

    static void StopBall()
    {
        if (Player.Instance.IsAlive()) Player.Instance!.speed = 0f;
    }

    void Reload() => Go(levelName);

    // A scene the game does not have would leave the curtain closed over a menu that never changes.
    void Go(string scene)
    {
        if (!Runtime.Current.Scenes.Has(scene)) { Log.Warn($"no scene '{scene}' to open"); return; }
        SceneChange.Close(sceneTransition);
        Load(scene);
    }

    void Go(int buildIndex)
    {
        if (!Runtime.Current.Scenes.Has(buildIndex)) { Log.Warn($"no scene at build index {buildIndex} to open"); return; }
        SceneChange.Close(sceneTransition);
        StartCoroutine(SceneChange.LoadAfterDelay(buildIndex));
    }

    void Load(string scene) => StartCoroutine(SceneChange.LoadAfterDelay(scene));

    static void Toggle(GameObject? panel)
    {
        if (panel.IsAlive()) panel!.SetActive(!panel.ActiveSelf);
    }

    static void SetText(UiText? t, string s)
    {
        if (t.IsAlive()) t!.Text = s;
    }
}
