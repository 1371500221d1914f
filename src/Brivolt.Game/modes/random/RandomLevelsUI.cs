/*
 * Drives what surrounds play in a random level by switching panels, the time scale and two stored
 * counters. Start counts the load as a started level; after that, button handlers and the ball
 * call in through Instance. Leaving goes through the _leaving flag, which lets one delayed scene
 * load through and turns later requests away. Finished uses its own flag, isFinished, so the
 * finish panel's buttons still work once the level is won.
 */
using System.Collections;
using System.Globalization;
using Brivolt.Engine;
using Brivolt.Game.Progress;

namespace Brivolt.Game.Modes.Random;

/// <summary>
/// The screens of a random level: the first-time tutorial, pause, the finish panel with the lifetime played
/// and finished counters, and every scene change out of the level, each after the 2-second transition.
/// </summary>
public class RandomLevelsUI : Behaviour
{
    /// <summary>
    /// Set in Awake and held per thread, so code on another thread sees null here.
    /// </summary>
    [ThreadStatic] public static RandomLevelsUI? Instance;

    public const string PlayedText = "Total random levels played: ";
    public const string FinishedText = "Total random levels finished: ";

    public GameObject? sceneTransition;
    public GameObject? randomTutorial;
    public GameObject? gameplayPanel;
    public GameObject? pausePanel;
    public GameObject? finishPanel;
    public int gamesStarted;
    public int gamesFinished;
    public UiText? gamesStartedText;
    public UiText? gamesFinishedText;
    public bool isFinished;
    public AudioSource? buttonClick;

    /// <summary>A scene change is on its way; further buttons wait for it.</summary>
    bool _leaving;

    public override void Awake() => Instance = this;

    public override void Start()
    {
        // Has to read the stored count before the increment below saves it: a stored 0 shows the
        // tutorial and becomes 1, so the next load skips it. Time stays at 0 until
        // TutorialClicked.
        if (Prefs.GetInt(PrefKeys.RandomGamesStarted) <= 0)
        {
            randomTutorial?.SetActive(true);
            Time.Scale = 0f;
        }
        if (Prefs.HasKey(PrefKeys.RandomGamesStarted)) gamesStarted = Math.Max(0, Prefs.GetInt(PrefKeys.RandomGamesStarted));
        if (Prefs.HasKey(PrefKeys.RandomGamesFinished)) gamesFinished = Math.Max(0, Prefs.GetInt(PrefKeys.RandomGamesFinished));
        // Every load counts as a started level, retries included.
        gamesStarted += 1;
        Prefs.SetInt(PrefKeys.RandomGamesStarted, gamesStarted);
    }

    void Click() => buttonClick?.Play();

    public void PauseClicked()
    {
        // A pause during a pending scene change or after the finish would set the time scale to 0
        // while a delayed step is still waiting.
        if (_leaving || isFinished) return;
        Click();
        Time.Scale = 0f;
        gameplayPanel?.SetActive(false);
        pausePanel?.SetActive(true);
    }

    public void ResumeClicked()
    {
        Click();
        pausePanel?.SetActive(false);
        gameplayPanel?.SetActive(true);
        Time.Scale = 1f;
    }

    /// <summary>
    /// Also called by the ball's Die, so a death and a button press share one guard and one reload.
    /// </summary>
    public void RetryClicked()
    {
        if (_leaving) return;
        _leaving = true;
        // Undoes a pause; Start only ever lowers the scale, never raises it.
        Time.Scale = 1f;
        SceneChange.Close(sceneTransition);
        StartCoroutine(StartLevel());
    }

    public void MenuClicked()
    {
        if (_leaving) return;
        _leaving = true;
        Click();
        Time.Scale = 1f;
        finishPanel?.SetActive(false);
        SceneChange.Close(sceneTransition);
        StartCoroutine(MenuClick());
    }

    public void TutorialClicked()
    {
        Click();
        randomTutorial?.SetActive(false);
        Time.Scale = 1f;
    }

    public void NextLevel()
    {
        if (_leaving) return;
        _leaving = true;
        Click();
        finishPanel?.SetActive(false);
        // No transition is closed here, since Finished already did that before the finish panel
        // opened.
        StartCoroutine(StartLevel());
    }

    /// <summary>Called by the ball at the finish.</summary>
    public void Finished()
    {
        if (isFinished) return;
        isFinished = true;
        SceneChange.Close(sceneTransition);
        StartCoroutine(FinishLevel());
    }

    IEnumerator StartLevel()
    {
        yield return new WaitForSeconds(SceneChange.Delay);
        Scenes.Load(SceneNames.RandomLevels);
    }

    IEnumerator MenuClick()
    {
        yield return new WaitForSeconds(SceneChange.Delay);
        Scenes.Load(SceneNames.MainMenu);
    }

    IEnumerator FinishLevel()
    {
        yield return new WaitForSeconds(SceneChange.Delay);
        gameplayPanel?.SetActive(false);
        finishPanel?.SetActive(true);
        // Counted after the delay, on top of the value Start read: a stored 7 is saved and shown
        // as 8. gamesStarted already includes this level.
        gamesFinished += 1;
        Prefs.SetInt(PrefKeys.RandomGamesFinished, gamesFinished);
        if (gamesStartedText != null) gamesStartedText.Text = PlayedText + gamesStarted.ToString(CultureInfo.InvariantCulture);
        if (gamesFinishedText != null) gamesFinishedText.Text = FinishedText + gamesFinished.ToString(CultureInfo.InvariantCulture);
    }
}
