/*
 * Passes the pause panel's clicks to the Buttons component that Start finds on "Canvas"; when none
 * is found, Start warns and each click does nothing.
 */
using Brivolt.Engine;
using Brivolt.Game.Menus;

namespace Brivolt.Game.Campaign;

/// <summary>The in-level pause panel's buttons, handed on to the scene's <see cref="Buttons"/>.</summary>
public class PauseGameScript : Behaviour
{
    public Buttons? buttonsScript;

    public override void Start()
    {
        buttonsScript = GameObject.Find("Canvas")?.GetComponent<Buttons>();
        if (buttonsScript == null) { Log.Warn("pause panel: no Buttons on the object \"Canvas\""); return; }
        // PlayerTutorial reads pausedPanel through Buttons.buttonScript to hide its stop cards
        // while the pause panel is shown.
        buttonsScript.pausedPanel = GameObject;
        buttonsScript.surePanel = GameObject.Find("SurePanel");
    }

    public void ResumeClicked() => buttonsScript?.ResumeClick();
    public void MenuClicked() => buttonsScript?.MenuClick();
    public void RetryClicked() => buttonsScript?.RetryClick();
    public void SureUnclicked() => buttonsScript?.sureUnclick();
    public void SureClicked() => buttonsScript?.sureClick();
}
