using System.Globalization;
using Brivolt.Engine;
using Brivolt.Game.Progress;
using Brivolt.Game.Services;

namespace Brivolt.Game.Campaign;

/// <summary>
/// The long-lived play-time clock: counts campaign play time in the preference store and writes
/// the statistics sentence of the milestone levels 10, 20 … 80.
/// </summary>
public class GameInfo : Behaviour
{
    [ThreadStatic] public static GameInfo? Instance;

    public Finish? finishObject;
    public int deathCount;
    public float hours;
    public float minutes;
    public float seconds;
    public bool canCount;
    public UiText? timerText;

    /// <summary>Name of the object that carries the clock (not "GameInfo": that is the statistics panel's name).</summary>
    public const string ObjectName = "GameInfoClock";

    static readonly HashSet<string> ModeScenes = new() { SceneNames.MainMenu, SceneNames.EndlessScene, SceneNames.Endless, SceneNames.LevelDesign, SceneNames.MyLevel, SceneNames.RandomLevels };
    // The milestone levels keep the statistics panel's sentence up to date.
    static bool Milestone(string scene) => CampaignTable.ForScene(scene) is { StatisticsPanel: true };

    /// <summary>Creates the clock once (the intro scene calls this; level scenes call it too, so a level opened directly still counts).</summary>
    public static GameInfo Ensure() => SceneKeeper.Ensure(Instance, ObjectName);

    public override void Awake()
    {
        Instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        canCount = true;
        if (Milestone(Scenes.ActiveName))
        {
            timerText = FindTimerText();
            finishObject = FindFinish();
        }
        // The clock changes every frame: the runtime writes it every few seconds and at pauses, ends and scene changes.
        Runtime.Current.Prefs.WriteLazily(PrefKeys.Seconds, PrefKeys.Minutes, PrefKeys.Hours);
        (hours, minutes, seconds) = StoredPlayTime();
        if (Prefs.HasKey(PrefKeys.DeathCounter)) deathCount = Prefs.GetInt(PrefKeys.DeathCounter);
        // Created inside a level (opened directly, not through the intro): the engine tells only objects that
        // lived before a load about it, so this level's finish is taken up here.
        if (!ModeScenes.Contains(Scenes.ActiveName)) OnSceneLoaded(Scenes.Active);
    }

    /// <summary>More hours than a century of play can only come from a damaged or hand-edited file.</summary>
    public const float MaxHours = 1_000_000f;

    /// <summary>The stored play time; a counter that is not a number or outside its range counts as not stored (zero).</summary>
    public static (float hours, float minutes, float seconds) StoredPlayTime() => (
        Prefs.GetFloat(PrefKeys.Hours, 0f, 0f, MaxHours),
        Prefs.GetFloat(PrefKeys.Minutes, 0f, 0f, 60f),
        Prefs.GetFloat(PrefKeys.Seconds, 0f, 0f, 60f));

    static UiText? FindTimerText() => GameObject.FindWithTag("TimerText")?.GetComponent<UiText>();
    static Finish? FindFinish() => GameObject.FindWithTag("Finish")?.GetComponent<Finish>();

    public override void OnSceneLoaded(Scene scene)
    {
        if (ModeScenes.Contains(scene.Name)) return;
        finishObject = FindFinish();
        if (Milestone(scene.Name))
        {
            deathCount = Prefs.GetInt(PrefKeys.DeathCounter);
            timerText = FindTimerText();
        }
    }

    (float, float, int, int, UiText?) _shown;

    public override void Update()
    {
        var scene = Scenes.ActiveName;
        if (scene == SceneNames.MainMenu)
        {
            AchievementHooks.PlayTime(hours, minutes);
            return;
        }
        if (ModeScenes.Contains(scene)) return;

        // Game time: a paused game does not count.
        if (canCount && finishObject.IsAlive() && !finishObject!.isGameOver) seconds += Time.DeltaTime;
        // The excess over 60 is dropped.
        if (seconds >= 60f) { seconds = 0f; minutes += 1f; }
        if (minutes >= 60f) { minutes = 0f; hours += 1f; }

        // The sentence shows whole seconds: rebuilt when what it shows changes, not every frame.
        if (Milestone(scene) && timerText.IsAlive() && _shown != (hours, minutes, (int)seconds, deathCount, timerText))
        {
            _shown = (hours, minutes, (int)seconds, deathCount, timerText);
            timerText!.Text = Sentence(hours, minutes, seconds, deathCount);
        }

        AchievementHooks.PlayTime(hours, minutes);

        Prefs.SetFloat(PrefKeys.Seconds, seconds);
        Prefs.SetFloat(PrefKeys.Minutes, minutes);
        Prefs.SetFloat(PrefKeys.Hours, hours);
        // The end of a level is a moment worth keeping; the clock stands still afterwards, so this writes once.
        if (finishObject.IsAlive() && finishObject!.isGameOver) Runtime.Current.FlushPrefs();
    }

    /// <summary>The statistics sentence: hours and minutes as floats, seconds cut to a whole number.</summary>
    public static string Sentence(float hours, float minutes, float seconds, int deaths)
    {
        var c = CultureInfo.InvariantCulture;
        var time = hours >= 1f
            ? hours.ToString(c) + "h " + minutes.ToString(c) + "m " + ((int)seconds).ToString(c) + "s"
            : minutes.ToString(c) + "m " + ((int)seconds).ToString(c) + "s";
        return "It took you " + time + " and " + deaths.ToString(c) + " death(s) to get here !";
    }
}
