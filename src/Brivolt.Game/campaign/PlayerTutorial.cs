using Brivolt.Engine;
using Brivolt.Game.Menus;

namespace Brivolt.Game.Campaign;

/// <summary>
/// On the ball of a tutorial level: at the marked spots "Stop1" and "Stop2" it freezes the game and shows
/// an explanation until the player clicks on.
/// </summary>
public class PlayerTutorial : Behaviour
{
    /// <summary>The scene's tutorial, so a resumed pause can tell that a stop still waits.</summary>
    [ThreadStatic] public static PlayerTutorial? Instance;

    public GameObject? stop1Panel;
    public GameObject? stop2Panel;
    public Animator? sceneTransition;

    public override void Awake() => Instance = this;

    public override void Start()
    {
        stop1Panel = GameObject.Find("Stop1Panel");
        stop2Panel = GameObject.Find("Stop2Panel");
        sceneTransition = GameObject.FindWithTag("Transition")?.GetComponent<Animator>();
    }

    // One dialog at a time: while the pause card is up, the waiting stop's card steps aside until resume.
    public override void Update()
    {
        bool paused = PanelScale.IsShown(Buttons.buttonScript?.pausedPanel);
        // Both panels by name: an array of them each frame would be garbage each frame.
        HideWhilePaused(stop1Panel, paused);
        HideWhilePaused(stop2Panel, paused);
    }

    static void HideWhilePaused(GameObject? panel, bool paused)
    {
        if (panel.IsAlive() && panel!.GetComponent<UiElement>() is { } card) card.Alpha = paused ? 0f : 1f;
    }

    /// <summary>A stop panel is up, waiting for its continue button.</summary>
    public bool IsHolding => PanelScale.IsShown(stop1Panel) || PanelScale.IsShown(stop2Panel);

    public override void OnTriggerEnter(Collider other)
    {
        // A level that is already closing never stops.
        if (sceneTransition.IsAlive() && sceneTransition!.GetBool(SceneChange.TransitionFlag)) return;
        bool leaving = Buttons.buttonScript?.tutorialStop ?? false;
        if (IsStop(other, "Stop1")) Hold(stop1Panel, leaving);
        if (IsStop(other, "Stop2")) Hold(stop2Panel, leaving);
    }

    // Level files name their stop objects; a tag says the same.
    static bool IsStop(Collider c, string stop) => c.CompareTag(stop) || c.GameObject.Name == stop;

    static void Hold(GameObject? panel, bool leaving)
    {
        if (leaving) return;
        PanelScale.Set(panel, true);
        Time.Scale = 0f;
    }

    /// <summary>The stop panels' continue button.</summary>
    public void Tutorial()
    {
        Time.Scale = 1f;
        PanelScale.Set(stop1Panel, false);
        PanelScale.Set(stop2Panel, false);
    }
}
