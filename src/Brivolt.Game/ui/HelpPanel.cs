using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Menus;
using static Brivolt.Game.Ui.UiKit;

namespace Brivolt.Game.Ui;

/// <summary>The controls card the main menu and the pause panel open: what the mouse and keys do.</summary>
public static class HelpPanel
{
    public const string Name = "HelpPanel";

    /// <summary>What each input does, as the player reads it.</summary>
    public static readonly (string input, string action)[] Controls =
    {
        ("Click", "a block, bridge, roof, fan or button to work it"),
        ("Hold the red button", "the ball stands still while you hold"),
        ("Hold upper / lower half", "or W / S: move a lift the ball rides"),
        ("Esc", "pause, or close a panel"),
        ("F11 or Alt+Enter", "full screen"),
    };

    /// <summary>Builds the card, hidden, last in the canvas so it shows above the panels it is opened from.</summary>
    public static GameObject Build(GameObject canvas)
    {
        var root = Backdrop(Name, canvas);
        var card = Card("HelpCard", root, new Vector2(860, 520));
        Text("HelpTitle", card, "How to play", new Vector2(0, -60), new Vector2(760, 60), 46, Title, new Vector2(0.5f, 1f));
        float y = -130;
        for (int i = 0; i < Controls.Length; i++, y -= 58)
        {
            Text($"HelpInput{i}", card, Controls[i].input, new Vector2(205, y), new Vector2(330, 44), 28, Title, new Vector2(0f, 1f), TextAlign.Left);
            Text($"HelpAction{i}", card, Controls[i].action, new Vector2(605, y), new Vector2(450, 44), 26, Body, new Vector2(0f, 1f), TextAlign.Left);
        }
        Button("HelpClose", card, "Close", new Vector2(0, -200), new Vector2(260, 76), Go, () => PanelScale.Set(root, false)).AsBack();
        PanelScale.Set(root, false);
        return root;
    }

    public static void Open(GameObject? panel) => PanelScale.Set(panel, true);
}
