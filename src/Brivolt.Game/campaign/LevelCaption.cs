using Brivolt.Engine;

namespace Brivolt.Game.Campaign;

/// <summary>Shows a level's title with the countdown and keeps its hint up a little longer, while the ball gets going.</summary>
public sealed class LevelCaption : Behaviour
{
    /// <summary>Seconds of game time the hint stays after the countdown ends.</summary>
    public const float HintSeconds = 5f;

    public UiText? title;
    public GameObject? hint;

    public override void Update()
    {
        var info = LevelInfo.Instance;
        // The countdown runs from 4 to 1 while the level's name shows; past it, it counts on down to -1.
        bool counting = info == null || info.countDown >= 1f;
        if (title.IsAlive()) title!.Enabled = counting;
        // A frozen game has a dialog up: the hint must not sit bright above its shade.
        bool showHint = Time.SinceSceneLoad < LevelInfoSeconds + HintSeconds && Time.Scale > 0f;
        if (hint.IsAlive() && hint!.ActiveSelf != showHint) hint.SetActive(showHint);
    }

    const float LevelInfoSeconds = 3f;
}
