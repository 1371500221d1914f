using Brivolt.Engine;

namespace Brivolt.Game.Menus;

/// <summary>
/// Marks the button that leads back out of its panel (a close cross, OK, Later, Stay). The back key presses the
/// frontmost such button the player can see and reach, so it closes the top panel or dialog first.
/// </summary>
public sealed class BackButton : Component
{
    /// <summary>Presses the back button of the frontmost open panel; false when no panel is open.</summary>
    public static bool PressFrontmost()
    {
        var rt = Runtime.Current;
        float w = rt.Input.ScreenWidth, h = rt.Input.ScreenHeight;
        // Front to back; copied, because each hit test below rebuilds the interface's draw list.
        var candidates = new List<UiButton>();
        var list = rt.Ui.DrawList();
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i] is UiButton { Interactable: true } b && b.GetComponent<BackButton>() != null) candidates.Add(b);
        foreach (var b in candidates)
        {
            var centre = b.ScreenRect(w, h).Center;
            // Slid off the screen or covered by a panel in front: not the way back from what the player sees.
            if (centre.X < 0 || centre.Y < 0 || centre.X > w || centre.Y > h) continue;
            if (rt.Ui.HitTest(centre) != b) continue;
            b.Click();
            return true;
        }
        return false;
    }
}

public static class BackButtonMarks
{
    /// <summary>Marks a button as its panel's way back.</summary>
    public static UiButton AsBack(this UiButton b)
    {
        if (b.GetComponent<BackButton>() == null) b.GameObject.AddComponent<BackButton>();
        return b;
    }
}
