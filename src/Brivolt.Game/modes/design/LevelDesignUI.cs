/*
 * Runs the panels and buttons around the level editor. On start it decides whether to show the
 * tutorial, then after a short delay hides the lock overlays the saved progress has passed. Each
 * frame the internet check alone decides which buttons show, so visibility set elsewhere on those
 * objects is overwritten. Pausing stops game time through the shared time scale, which both ways
 * out of the scene restore before loading.
 */
using System.Collections;
using Brivolt.Engine;
using Brivolt.Game.Progress;
using Brivolt.Game.Services;

namespace Brivolt.Game.Modes.Design;

/// <summary>
/// The screens around the editor: the one-time tutorial, the palette's lock overlays, pause, the menu
/// panel, retry and the way out, and the lone menu button while the internet is unreachable.
/// </summary>
public class LevelDesignUI : Behaviour
{
    public const float OverlayDelay = 1.5f;

    public GameObject? menuButton;
    public GameObject? losePanel;
    public GameObject? sceneTransition;
    public GameObject? allButtons;
    public GameObject? internetText;
    public GameObject? pausePanel;
    public GameObject? tutorialPanel;
    public GameObject[] level49 = Array.Empty<GameObject>();
    public GameObject[] level50 = Array.Empty<GameObject>();
    public GameObject[] level54 = Array.Empty<GameObject>();
    public GameObject[] level56 = Array.Empty<GameObject>();
    public GameObject[] level67 = Array.Empty<GameObject>();
    public GameObject[] level70 = Array.Empty<GameObject>();
    public GameObject[] level75 = Array.Empty<GameObject>();

    /// <summary>Each overlay array with the furthest level that hides it.</summary>
    public IEnumerable<(GameObject[] overlay, int hiddenFrom)> Overlays => new[]
    {
        (level49, 50), (level50, 51), (level54, 55), (level56, 57), (level67, 68), (level70, 71), (level75, 76),
    };

    public override void Start()
    {
        tutorialPanel?.SetActive(Prefs.GetInt(PrefKeys.TutorialDesign) <= 0);
        StartCoroutine(updateUIs());
    }

    IEnumerator updateUIs()
    {
        yield return new WaitForSeconds(OverlayDelay);
        UpdateUI();
    }

    /// <summary>
    /// Only hides, and only each array's first element, so an overlay already hidden stays so. With
    /// 55 reached, the overlays with limits 50, 51 and 55 go, while 57 and above stay.
    /// </summary>
    public void UpdateUI()
    {
        int reached = Prefs.GetInt(PrefKeys.ReachedLevel);
        foreach (var (overlay, from) in Overlays)
            if (reached >= from && overlay.Length > 0 && overlay[0].IsAlive()) overlay[0].SetActive(false);
    }

    public override void Update()
    {
        bool online = Host.Platform.IsInternetReachable;
        menuButton?.SetActive(!online);
        allButtons?.SetActive(online);
        internetText?.SetActive(!online);
    }

    public void TutorialClick()
    {
        tutorialPanel?.SetActive(false);
        // Any value above 0 keeps the tutorial closed at the next start.
        Prefs.SetInt(PrefKeys.TutorialDesign, 2);
    }

    public void MainMenuClick()
    {
        // A pause leaves the scale at 0, which would otherwise outlast this screen.
        Time.Scale = 1f;
        SceneChange.Close(sceneTransition);
        StartCoroutine(wiat());
    }

    public void RetryClick()
    {
        Time.Scale = 1f;
        SceneChange.Close(sceneTransition);
        StartCoroutine(waitRetry());
    }

    IEnumerator wiat() => SceneChange.LoadAfterDelay(SceneNames.MainMenu);
    IEnumerator waitRetry() => SceneChange.LoadAfterDelay(SceneNames.LevelDesign);

    /// <summary>
    /// With no panel assigned, the argument is not evaluated either, so nothing is dereferenced.
    /// </summary>
    public void MenuButtonClick() => losePanel?.SetActive(!losePanel.ActiveSelf);

    public void PauseClicked()
    {
        if (pausePanel == null) return;
        // Read before the toggle, since it decides both the panel's new state and the time scale.
        bool shown = pausePanel.ActiveSelf;
        pausePanel.SetActive(!shown);
        Time.Scale = shown ? 1f : 0f;
    }
}
