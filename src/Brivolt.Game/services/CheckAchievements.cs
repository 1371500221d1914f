using Brivolt.Engine;
using Brivolt.Game.Progress;

namespace Brivolt.Game.Services;

/// <summary>
/// The 25 achievement flags (1 = reached), kept for the whole run: loaded at creation, saved at every report,
/// and sent again to the account at each main-menu visit while signed in, so a report that failed is repeated.
/// </summary>
public class CheckAchievements : Behaviour
{
    [ThreadStatic] public static CheckAchievements? Instance;

    public int levels10Ach;
    public int levels30Ach;
    public int levels50Ach;
    public int levels50Deaths10Ach;
    public int level25NoDeathAch;
    public int level80Ach;
    public int level80Deaths50Ach;
    public int deaths50Ach;
    public int firstPlayAch;
    public int firstDeathAch;
    public int firstBallAch;
    public int createLevelAch;
    public int minutes10Ach;
    public int minutes30Ach;
    public int hour1Ach;
    public int bombBallAch;
    public int atomBallEndlessAch;
    public int woodenBallAch;
    public int nightThemeAch;
    public int shareAch;
    public int endlessAch;
    public int score500Ach;
    public int score3000Ach;
    public int deaths50EndlessAch;
    public int extraLifeAch;

    public const string ObjectName = "CheckAchievements";
    bool _loaded;

    /// <summary>Creates the keeper of the flags once; later calls return the living one.</summary>
    public static CheckAchievements Ensure() => SceneKeeper.Ensure(Instance, ObjectName);

    public override void Awake()
    {
        if (!SceneKeeper.Claim(this, Instance)) return;
        Instance = this;
        EnsureLoaded();
    }

    /// <summary>
    /// Reads the stored flags before anything is reported: a report saves the whole record, so saving
    /// before reading would write the other flags back as never reached.
    /// </summary>
    public bool EnsureLoaded()
    {
        if (_loaded) return true;
        if (SaveSystem.Instance is not { } save || !save.Alive) return false;
        save.LoadAch();
        _loaded = true;
        return true;
    }

    /// <summary>
    /// The scene's save system, made when the scene has none: a flag reached there must reach the file, or
    /// the menu's next read of the file would take it back.
    /// </summary>
    public static SaveSystem SaveSystemHere() =>
        SaveSystem.Instance is { Alive: true } save ? save : new GameObject("SaveSystem").AddComponent<SaveSystem>();

    public override void Start()
    {
        EnsureLoaded();
        if (PlayGamesController.IsSignedIn) ReReport();
        else Log.Info("Not signed in google play services");
    }

    public override void OnSceneLoaded(Scene scene)
    {
        if (scene.Name != SceneNames.MainMenu) return;
        if (PlayGamesController.IsSignedIn) ReReport();
        else Log.Info("NotSignedInGoogleServices");
    }

    /// <summary>Sends every reached achievement again; the death ones also follow the stored death count.</summary>
    public void ReReport()
    {
        int deaths = Prefs.GetInt(PrefKeys.DeathCounter);
        foreach (var a in AchievementCatalogue.ReReportOrder)
        {
            bool due = a.Flag(this) == 1
                || (a.Operation == nameof(PlayGamesController.PostFristDeath) && deaths > 0)
                || (a.Operation == nameof(PlayGamesController.Post50Deaths) && deaths >= 50);
            if (due) PlayGamesController.Post(a);
        }
    }
}
