/*
 * Provides what the progress tests share: a game without a window, and a map from the members of
 * the save record to the live fields behind them. ProgressFixture builds the runtime around a
 * clock and preferences the test can reach, then loads one scene. LiveField reads and writes a
 * field of a singleton by reflection, and SaveMapping groups such fields by save file. A test can
 * thus randomise all mapped fields, save or load, and compare bit patterns, but only while a scene
 * with those singletons is loaded.
 */
using System.Reflection;
using Brivolt.Engine;
using Brivolt.Game;
using Brivolt.Game.Campaign;
using Brivolt.Game.Menus;
using Brivolt.Game.Modes.Endless;
using Brivolt.Game.Progress;
using Brivolt.Game.Services;

namespace Brivolt.Tests.Progress;

/// <summary>A headless game with one small scene, a movable clock and in-memory preferences.</summary>
sealed class ProgressFixture : IDisposable
{
    public static readonly DateTime Noon = new(2025, 3, 14, 12, 0, 0, DateTimeKind.Local);

    public FixedClock Clock { get; }
    public PreferenceStore Prefs { get; }
    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }

    /// <summary>Builds the scene under <paramref name="sceneName"/> (the save system's timing depends on it) and loads it.</summary>
    public ProgressFixture(Action<Scene> build, string? dataDir, string sceneName = "Fixture",
        Action<PreferenceStore>? seedPrefs = null, DateTime? now = null)
    {
        Clock = new FixedClock(now ?? Noon);
        Prefs = new PreferenceStore(null);
        // The seeds go in before the runtime is created, so start-up code finds them as if an
        // earlier run had stored them.
        seedPrefs?.Invoke(Prefs);
        Runtime = GameApp.CreateRuntime(new RuntimeOptions { Clock = Clock, DataDir = dataDir, Prefs = Prefs });
        // The scene has to be registered under its name before the host can load it by that name.
        Runtime.Scenes.Register(sceneName, 200, build);
        Host = new HeadlessHost(Runtime);
        Host.Load(sceneName);
    }

    public void Frame() => Host.Frame();

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// Every singleton whose fields the save files map to, plus the save system. Only the save system runs:
    /// the others are there for their fields, so their own start-up and frames must not move them.
    /// </summary>
    public static void AllSingletons(Scene scene)
    {
        // Disabled components still have to set their static instance, since LiveField reaches
        // them through it.
        new GameObject("Themes").AddComponent<ThemesSelect>().Enabled = false;
        new GameObject("Lives").AddComponent<LivesCheck>().Enabled = false;
        new GameObject("Balls").AddComponent<BallSelect>().Enabled = false;
        new GameObject("Countries").AddComponent<CountryBalls>().Enabled = false;
        new GameObject("EndlessUI").AddComponent<EndlessUI>().Enabled = false;
        new GameObject("Finish").AddComponent<Finish>().Enabled = false;
        new GameObject("Achievements").AddComponent<CheckAchievements>().Enabled = false;
        // Added last, when the objects whose fields it saves and fills are already in the scene.
        new GameObject("SaveSystem").AddComponent<SaveSystem>();
    }

    /// <summary>
    /// A scene without the other singletons. LiveField cannot be used on it, as its target lookup
    /// throws when there is no instance.
    /// </summary>
    public static void OnlySaveSystem(Scene scene) => new GameObject("SaveSystem").AddComponent<SaveSystem>();
}

/// <summary>One live field a save member maps to, reached through its class's singleton.</summary>
sealed record LiveField(Type Owner, string Field)
{
    /// <summary>
    /// Holds functions rather than instances, so each access finds the singleton of the scene now
    /// loaded and not one from an earlier test.
    /// </summary>
    static readonly Dictionary<Type, Func<object?>> Singletons = new()
    {
        [typeof(ThemesSelect)] = () => ThemesSelect.themesSelectScript,
        [typeof(LivesCheck)] = () => LivesCheck.livesCheckScript,
        [typeof(BallSelect)] = () => BallSelect.Instance,
        [typeof(CountryBalls)] = () => CountryBalls.Instance,
        [typeof(EndlessUI)] = () => EndlessUI.Instance,
        [typeof(Finish)] = () => Finish.Instance,
        [typeof(CheckAchievements)] = () => CheckAchievements.Instance,
    };

    /// <summary>
    /// Finds public instance fields only. A field renamed in the game gives an exception naming it,
    /// not a silent null.
    /// </summary>
    FieldInfo Info => Owner.GetField(Field, BindingFlags.Public | BindingFlags.Instance)
        ?? throw new InvalidOperationException($"{Owner.Name} has no field {Field}");

    object Target => Singletons[Owner]() ?? throw new InvalidOperationException($"no live {Owner.Name}");

    public Type FieldType => Info.FieldType;

    /// <summary>The value as the 32-bit pattern a save file stores (bool 0/1, float bits).</summary>
    public int Raw => Bits(Info.GetValue(Target));

    public void Set(object value) => Info.SetValue(Target, value);

    /// <summary>
    /// Comparing bits instead of values lets a NaN equal itself and tells -0 from 0; 1f becomes
    /// 1065353216. Any other type, or null, throws.
    /// </summary>
    public static int Bits(object? v) => v switch
    {
        bool b => b ? 1 : 0,
        int i => i,
        float f => BitConverter.SingleToInt32Bits(f),
        _ => throw new InvalidOperationException($"unexpected value {v}"),
    };

    public override string ToString() => $"{Owner.Name}.{Field}";
}

/// <summary>Which live field each save member maps to, per file, written out independently of the game's code.</summary>
static class SaveMapping
{
    /// <summary>
    /// These names are the keys of Groups and the cases that SaveOf and LoadOf switch on.
    /// </summary>
    public const string P = "/player.vosk", E = "/playerE.vosk", L = "/playerLevel.vosk", A = "/Ach.vosk";

    /// <summary>
    /// Each stem yields a pair of names: "neon" stands for the save member neonInts and the live
    /// field neonInt.
    /// </summary>
    static readonly string[] BallStems =
        ["neon", "ball8", "atom", "bomb", "bucky", "soccerball", "woodball", "baseball", "eyeball", "spike", "wheel", "splitwheel", "bowling"];

    /// <summary>
    /// The lists for P, E and L name 20, 12 and 1 members, together the 33 that the entry for A
    /// skips in the record's layout. A's live field names are the member names without their last
    /// letter, so a member added to the record must keep both the count and that naming intact.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, (string Member, LiveField Live)[]> Groups =
        new Dictionary<string, (string, LiveField)[]>
        {
            [P] =
            [
                ("themes", new(typeof(ThemesSelect), "index")),
                ("randomThemes", new(typeof(ThemesSelect), "random")),
                ("lives_infinity", new(typeof(LivesCheck), "infinity_lives")),
                .. BallStems.Select(s => (s + "Ints", new LiveField(typeof(BallSelect), s + "Int"))),
                ("ballSelectedInts", new(typeof(BallSelect), "ballSelectedInt")),
                ("ballSelectedCountryInts", new(typeof(CountryBalls), "ballSelectedIntCountry")),
                ("isBallsActive", new(typeof(BallSelect), "isBallsActive")),
                ("isCountryBallsActive", new(typeof(CountryBalls), "isCountryBallsActive")),
            ],
            [E] =
            [
                ("_continueScore", new(typeof(EndlessUI), "continueWithScore")),
                ("coins", new(typeof(EndlessUI), "coinCounter")),
                ("isExtraLive", new(typeof(EndlessUI), "isExtraliveInt")),
                ("isCoin2X", new(typeof(EndlessUI), "isCoin2XInt")),
                ("isScore2X", new(typeof(EndlessUI), "isScore2XInt")),
                ("isMagnet", new(typeof(EndlessUI), "isMagnetInt")),
                ("_extraLive", new(typeof(EndlessUI), "extraLifeAmount")),
                ("_coin2X", new(typeof(EndlessUI), "coin2XAmount")),
                ("_score2X", new(typeof(EndlessUI), "score2XAmount")),
                ("_magnet", new(typeof(EndlessUI), "magnetAmount")),
                ("_highScore", new(typeof(EndlessUI), "highScoreCounter")),
                ("_score", new(typeof(EndlessUI), "scoreCounter")),
            ],
            [L] = [("level", new(typeof(Finish), "levelToLoad"))],
            [A] = SaveLayout.Members.Skip(33).Select(m => (m.Name, new LiveField(typeof(CheckAchievements), m.Name[..^1]))).ToArray(),
        };

    /// <summary>Live fields no file maps to; loads must leave them alone too.</summary>
    static readonly LiveField[] Bystanders =
        [new(typeof(BallSelect), "index"), new(typeof(CountryBalls), "index"), new(typeof(Finish), "levelCounter"), new(typeof(Finish), "reachedLevel")];

    /// <summary>
    /// Joins the mapped fields and the bystanders. No field may appear twice, because SnapshotLive
    /// uses them as dictionary keys; records compare by owner and name, so the two index fields
    /// stay distinct.
    /// </summary>
    public static IEnumerable<LiveField> AllLive => Groups.Values.SelectMany(g => g.Select(x => x.Live)).Concat(Bystanders);

    /// <summary>
    /// The last case stands for A but also takes any unknown name, so a mistyped file name would
    /// save the achievements.
    /// </summary>
    public static Action<SaveSystem> SaveOf(string file) => file switch
    {
        P => s => s.Save(), E => s => s.SaveEndless(), L => s => s.SaveLevels(), _ => s => s.SaveAch(),
    };

    /// <summary>
    /// Has to stay in step with SaveOf, so that a file is loaded by the counterpart of the method
    /// that wrote it.
    /// </summary>
    public static Action<SaveSystem> LoadOf(string file) => file switch
    {
        P => s => s.Load(), E => s => s.LoadEndless(), L => s => s.LoadLevels(), _ => s => s.LoadAch(),
    };

    /// <summary>Gives every mapped and bystander field a random value and returns what each now holds.</summary>
    public static Dictionary<LiveField, int> RandomiseLive(Random rng)
    {
        foreach (var f in AllLive)
        {
            // The casts to object box each value as its own type; without them the conditional
            // would turn the int into a float. Floats fall between -500000 and 500000.
            object v = f.FieldType == typeof(bool) ? rng.Next(2) == 1
                : f.FieldType == typeof(int) ? (object)rng.Next(int.MinValue, int.MaxValue)
                : (object)(float)((rng.NextDouble() - 0.5) * 1e6);
            f.Set(v);
        }
        return SnapshotLive();
    }

    public static Dictionary<LiveField, int> SnapshotLive() => AllLive.ToDictionary(f => f, f => f.Raw);

    /// <summary>
    /// Checks just the fields in the given snapshot, and names the first one that differs together
    /// with both bit patterns.
    /// </summary>
    public static void AssertLive(IReadOnlyDictionary<LiveField, int> expected)
    {
        foreach (var (field, raw) in expected)
            Assert.True(field.Raw == raw, $"{field}: expected bits {raw}, got {field.Raw}");
    }
}
