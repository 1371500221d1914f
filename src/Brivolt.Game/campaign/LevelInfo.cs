using Brivolt.Engine;

namespace Brivolt.Game.Campaign;

/// <summary>The start countdown: the level's name and 3, 2, 1 while the ball is switched off.</summary>
public class LevelInfo : Behaviour
{
    [ThreadStatic] public static LevelInfo? Instance;

    public Player? player;
    // PlayerEndless and PlayerRandomLevels do not exist yet: typed as Behaviour until they land.
    public Behaviour? playerEndless;
    public Behaviour? playerRandomLevels;
    public UiText? levelText;
    /// <summary>What the countdown calls the level when it is not a campaign level (a level of the player's own).</summary>
    public string? title;
    public UiText? countText;
    public float countDown;
    /// <summary>Seconds of 3-2-1 before the ball rolls.</summary>
    public const float CountdownSeconds = 3f;
    public string levelName = "";

    public override void Awake() => Instance = this;

    public override void Start()
    {
        countDown = CountdownSeconds + 1f;
        levelName = Scenes.ActiveName;
        // Off before the first physics step: a reload's first frame may step physics before Update runs.
        var ball = BallOfMode();
        if (ball.IsAlive()) ball!.Enabled = false;
    }

    public override void Update()
    {
        countDown -= Time.DeltaTime;
        var ball = BallOfMode();
        if (countDown >= 1f)
        {
            SetText(levelText, levelName switch
            {
                SceneNames.Endless => "Endless Mode",
                SceneNames.RandomLevels => "Random Levels ",
                _ => title ?? "Level " + levelName,
            });
            SetText(countText, ((int)countDown).ToString());
            if (ball.IsAlive()) ball!.Enabled = false;
        }
        else
        {
            SetText(levelText, "");
            SetText(countText, "");
            if (ball.IsAlive()) ball!.Enabled = true;
        }
        if (countDown <= -1f) countDown = -1f;
    }

    Behaviour? BallOfMode() => levelName switch
    {
        SceneNames.Endless => playerEndless,
        SceneNames.RandomLevels => playerRandomLevels,
        _ => player,
    };

    static void SetText(UiText? t, string s)
    {
        if (t.IsAlive()) t!.Text = s;
    }
}
