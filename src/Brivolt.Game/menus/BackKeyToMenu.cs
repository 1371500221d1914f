using Brivolt.Engine;

namespace Brivolt.Game.Menus;

/// <summary>In a screen with no pause, the back key does what its Back button does.</summary>
public class BackKeyToMenu : Behaviour
{
    public override void Update()
    {
        if (Input.BackPressed) Buttons.buttonScript?.MenuClick();
    }
}
