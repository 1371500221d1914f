using Brivolt.Engine;

namespace Brivolt.Game.Menus;

/// <summary>
/// In a run with a pause button, the back key closes the top card first (its way-back button) and otherwise
/// pauses, as the pause button would.
/// </summary>
public sealed class BackKeyPauses : Behaviour
{
    public Action? pause;

    public override void Update()
    {
        if (Input.BackPressed && !BackButton.PressFrontmost()) pause?.Invoke();
    }
}
