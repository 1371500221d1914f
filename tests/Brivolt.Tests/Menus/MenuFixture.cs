using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game;
using Brivolt.Game.Levels;
using Brivolt.Game.Menus;
using Brivolt.Game.Progress;
using Brivolt.Game.Screens;
using Brivolt.Game.Services;
using Brivolt.Tests.Platform;

namespace Brivolt.Tests.Menus;

/// <summary>
/// The game's runtime with the real main menu and the stand-in mode screens; levels "1" … "80" are small
/// scaffolded levels on a long floor, so their in-level interface is the real one. Buttons are clicked
/// through the screen, as a player would.
/// </summary>
sealed class MenuFixture : IDisposable
{
    public TempFolder Folder { get; }
    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public FixedClock Clock { get; } = new();
    /// <summary>The platform the game sees: links and shares land here; online only when a test says so.</summary>
    public HeadlessPlatform Platform { get; } = new();
    public LoggingWebForms Forms { get; } = new();
    public ScriptedAdNetwork Ads { get; } = new();
    public HostServices Services { get; }
    /// <summary>Scene content a test adds to every level built from now on (a tutorial stop, a flag).</summary>
    public Action<LevelScaffoldRefs>? Configure { get; set; }
    public int Builds { get; private set; }

    LevelScaffoldRefs? _level;
    MainMenuRefs? _menu;
    readonly bool _ownsFolder;

    /// <param name="totalLives">The stored stock (past the first launch).</param>
    /// <param name="reachedLevel">"ReachedLevel": the last newly completed level.</param>
    /// <param name="frontier">The campaign position in the levels file: the next level to play.</param>
    /// <param name="folder">A data folder kept from an earlier run (a restart); preferences then live in a file there.</param>
    /// <param name="platform">Another platform than the headless one (one that fails, say).</param>
    /// <param name="remoteConfig">Where the menu's remote switches come from; by default nothing is ever fetched.</param>
    /// <param name="ads">The ad network; by default one whose ads fill at once and stay up until the test ends them.</param>
    /// <param name="account">The game-services account; by default one that never signs in.</param>
    /// <param name="audio">The sound backend; by default the silent one of a headless run.</param>
    /// <param name="settings">The game's settings; by default every page and form has an address, so every button shows.</param>
    /// <param name="gameFolder">Where the shipped pages are looked for; by default the test's own output folder.</param>
    public MenuFixture(int? totalLives = 5, int? reachedLevel = null, int? frontier = null, TempFolder? folder = null, IPlatform? platform = null,
        IRemoteConfigClient? remoteConfig = null, IAdNetwork? ads = null, IGameServicesAccount? account = null, IAudioBackend? audio = null,
        GameSettings? settings = null, string? gameFolder = null)
    {
        _ownsFolder = folder == null;
        Folder = folder ?? new TempFolder();
        Services = new HostServices
        {
            Platform = platform ?? Platform, WebForms = Forms, RemoteConfig = remoteConfig ?? new FixedRemoteConfig(), Ads = ads ?? Ads,
            Account = account ?? new SignedOutAccount(),
            Settings = settings ?? TestSettings.Addressed(), GameFolder = gameFolder ?? AppContext.BaseDirectory,
        };
        Runtime = GameApp.CreateRuntime(new RuntimeOptions
        {
            DataDir = Folder.Path,
            Prefs = new PreferenceStore(folder == null ? null : AppPaths.PreferencesPath(Folder.Path)),
            Clock = Clock,
            Random = new SeededRandom(3),
            Audio = audio,
        }, Services);
        if (totalLives != null)
        {
            Prefs.SetInt(PrefKeys.FirstPlay, 1);
            Prefs.SetInt(PrefKeys.TotalLives, totalLives.Value);
        }
        if (reachedLevel != null) Prefs.SetInt(PrefKeys.ReachedLevel, reachedLevel.Value);
        if (frontier != null) SaveFileStore.Save(Folder.File("playerLevel.vosk"), new SaveManager { level = frontier.Value });

        Runtime.Scenes.Register(MainMenuScene.Name, -1, _ => { _menu = MainMenuScene.Create(); Builds++; });
        for (int n = 1; n <= 80; n++)
        {
            int level = n;
            Runtime.Scenes.Register(level.ToString(), level, scene => BuildLevel(scene, level));
        }
        Host = new HeadlessHost(Runtime);
    }

    void BuildLevel(Scene scene, int level)
    {
        var options = new LevelScaffoldOptions { LevelNumber = level, FinishX = 150f, TrackLength = 160f };
        var refs = LevelScaffold.Build(scene, options);
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(75f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(170f, 1f, 3f);
        _level = refs;
        Configure?.Invoke(refs);
        Builds++;
    }

    public PreferenceStore Prefs => Runtime.Prefs;
    public MainMenuRefs Menu => _menu ?? throw new InvalidOperationException("the menu is not loaded");
    public LevelScaffoldRefs Level => _level ?? throw new InvalidOperationException("no level loaded");
    public Buttons Buttons => Buttons.buttonScript ?? throw new InvalidOperationException("no Buttons in the scene");
    public string SceneName => Runtime.Scenes.Active.Name;

    /// <summary>Loads a scene at once and runs its first frame (start steps).</summary>
    public void Load(string name)
    {
        Host.Load(name);
        Host.Frame();
    }

    /// <summary>Clicks a visible button through the screen; fails the test when it is not on screen.</summary>
    public void Click(string button)
    {
        if (!Host.ClickButton(button)) throw new Xunit.Sdk.XunitException($"button '{button}' is not on screen");
    }

    public bool OnScreen(string objectName) =>
        GameObject.Find(objectName)?.GetComponent<UiElement>() is { IsVisible: true } e && e.Alpha > 0.99f;

    /// <summary>Runs game seconds (frames stay 1/60 s of real time).</summary>
    public void Wait(float seconds) => Host.AdvanceSeconds(seconds);

    /// <summary>The closing transition of the loaded scene has started.</summary>
    public bool Closing => GameObject.FindWithTag("Transition")?.GetComponent<Animator>()?.GetBool(SceneChange.TransitionFlag) ?? false;

    /// <summary>Runs the countdown out, so the ball is switched on.</summary>
    public void PastCountdown() => Host.AdvanceSeconds(3.2f);

    /// <summary>The ball enters a tagged trigger volume, reported to its behaviours as a physics step would.</summary>
    public void Enter(string tag)
    {
        var g = new GameObject(tag + "Zone") { Tag = tag };
        g.Transform.Position = Level.Ball.Transform.Position;
        var col = g.AddComponent<BoxCollider>();
        col.IsTrigger = true;
        col.Enabled = false;
        Runtime.Send(Level.Ball, b => b.OnTriggerEnter(col));
    }

    /// <summary>A costly (or free) death on the loaded level, then the frames up to the reload if one comes.</summary>
    public void DieAndWait()
    {
        Enter("Spikes");
        Wait(2.2f);
    }

    public int Lives => LivesCheck.livesCheckScript?.totalLives ?? Prefs.GetInt(PrefKeys.TotalLives);

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsFolder) Folder.Dispose();
    }
}
