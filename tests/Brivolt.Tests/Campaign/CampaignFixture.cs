using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game;
using Brivolt.Game.Campaign;
using Brivolt.Game.Levels;
using Brivolt.Game.Progress;
using Brivolt.Game.Services;
using Brivolt.Tests.Platform;

namespace Brivolt.Tests.Campaign;

/// <summary>
/// A game runtime whose scenes "1" … "81" (build index = number) and "MainMenu" (0) are campaign levels built
/// with <see cref="LevelScaffold"/> on a long floor, so the name-based rules apply. Preferences live in memory,
/// save files in a fresh folder.
/// </summary>
sealed class CampaignFixture : IDisposable
{
    public const float FinishX = 180f;

    public TempFolder Folder { get; } = new();
    /// <summary>The platform the game sees: links and shares land here.</summary>
    public HeadlessPlatform Platform { get; } = new();
    public HostServices Services { get; }
    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    /// <summary>Runs inside every scene build, after the scaffold: scene content the test wants (skin, lives flags).</summary>
    public Action<LevelScaffoldRefs>? Configure { get; set; }
    /// <summary>How many scenes have been built (a reload counts).</summary>
    public int Builds { get; private set; }
    LevelScaffoldRefs? _level;

    readonly float _finishX, _floorEnd;

    /// <param name="finishX">Where the finish stands.</param>
    /// <param name="floorEnd">Where the floor (from x = -5) ends; by default 10 past the finish.</param>
    /// <param name="prefsOnDisk">Keeps the preferences in the folder's real store file instead of in memory.</param>
    public CampaignFixture(int totalLives = 5, int? reachedLevel = null, float finishX = FinishX, float? floorEnd = null, bool prefsOnDisk = false)
    {
        _finishX = finishX;
        _floorEnd = floorEnd ?? finishX + 10f;
        // Every page has an address, so the rate prompt shows where its row asks for it.
        Services = new HostServices { Platform = Platform, Settings = TestSettings.Addressed() };
        Runtime = GameApp.CreateRuntime(new RuntimeOptions
        {
            DataDir = Folder.Path,
            Prefs = new PreferenceStore(prefsOnDisk ? PrefsFile : null),
            Random = new SeededRandom(7),
        }, Services);
        // Past the first launch, so the lives stock and the worn ball are what the test says.
        Prefs.SetInt(PrefKeys.FirstPlay, 1);
        Prefs.SetInt(PrefKeys.FirstPlayBalls, 1);
        Prefs.SetInt(PrefKeys.TotalLives, totalLives);
        if (reachedLevel != null) Prefs.SetInt(PrefKeys.ReachedLevel, reachedLevel.Value);
        for (int n = 1; n <= 81; n++) Register(n.ToString(), n);
        Register("MainMenu", 0);
        Host = new HeadlessHost(Runtime);
    }

    public PreferenceStore Prefs => Runtime.Prefs;
    public string PrefsFile => Folder.File(AppPaths.PreferencesFileName);
    public LevelScaffoldRefs Level => _level ?? throw new InvalidOperationException("no level loaded");
    public Player Player => Level.Player;
    public Finish Finish => Level.Finish;
    public string SceneName => Runtime.Scenes.Active.Name;

    void Register(string name, int index) => Runtime.Scenes.Register(name, index, scene =>
    {
        var refs = LevelScaffold.Build(scene, new LevelScaffoldOptions
        {
            LevelNumber = index,
            FinishX = _finishX,
            TrackLength = _floorEnd,
            CountryCount = 4,
        });
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3((_floorEnd - 5f) / 2f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(_floorEnd + 5f, 1f, 3f);
        _level = refs;
        Configure?.Invoke(refs);
        Builds++;
    });

    /// <summary>Loads a scene at once and runs its first frame (start steps).</summary>
    public void Load(string name)
    {
        Host.Load(name);
        Host.Frame();
    }

    /// <summary>Wears skin <paramref name="index"/> in every scene built from now on.</summary>
    public void WearSkin(int index) => Configure += r =>
    {
        r.Wardrobe.index = index;
        r.Wardrobe.ballSelectedInt = index;
        r.Wardrobe.isBallsActive = true;
    };

    /// <summary>Wears country ball <paramref name="index"/> in every scene built from now on.</summary>
    public void WearCountry(int index) => Configure += r =>
    {
        r.Wardrobe.isBallsActive = false;
        r.Countries.ballSelectedIntCountry = index;
        r.Countries.isCountryBallsActive = true;
    };

    /// <summary>Runs the countdown out, so the ball is switched on.</summary>
    public void PastCountdown() => Host.AdvanceSeconds(3.2f);

    /// <summary>
    /// The ball enters a tagged trigger volume, reported to its behaviours as a physics step would. The volume's
    /// collider is switched off, so the physics world does not report it a second time: the test sees the
    /// state right after the reaction.
    /// </summary>
    public GameObject Enter(string tag, Action<GameObject>? setup = null)
    {
        var g = new GameObject(tag + "Zone") { Tag = tag };
        g.Transform.Position = Level.Ball.Transform.Position;
        var col = g.AddComponent<BoxCollider>();
        col.IsTrigger = true;
        col.Enabled = false;
        setup?.Invoke(g);
        Runtime.Send(Level.Ball, b => b.OnTriggerEnter(col));
        return g;
    }

    /// <summary>The ball reaches the finish: both the ball and the finish are told.</summary>
    public void ReachFinish()
    {
        var finishCol = Level.FinishObject.GetComponent<BoxCollider>()!;
        var ballCol = Level.Ball.GetComponent<SphereCollider>()!;
        Runtime.Send(Level.Ball, b => b.OnTriggerEnter(finishCol));
        Runtime.Send(Level.FinishObject, b => b.OnTriggerEnter(ballCol));
    }

    public bool TransitionClosing => Level.Transition.GetComponent<Animator>()!.GetBool(SceneChange.TransitionFlag);

    public bool SaveFileExists(string name) => File.Exists(Folder.File(name.TrimStart('/')));

    public void Dispose()
    {
        Host.Dispose();
        Folder.Dispose();
    }
}
