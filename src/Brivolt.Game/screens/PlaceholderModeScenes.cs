using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Menus;
using Brivolt.Game.Track;
using Brivolt.Game.Ui;
using Brivolt.Game.Services;
using static Brivolt.Game.Ui.UiKit;

namespace Brivolt.Game.Screens;

/// <summary>
/// Plain stand-ins for the screens the menu's mode and services buttons open, until those modes arrive:
/// a title, a line that says it is coming, and the way back to the menu.
/// </summary>
public static class PlaceholderModeScenes
{
    public static readonly IReadOnlyList<(string scene, string title, string line)> Screens = new[]
    {
        (SceneNames.RandomLevels, "Random Levels", "A new level every time, ending in a finish.\nComing soon."),
    };

    /// <summary>Registers every stand-in by name (none takes a build index).</summary>
    public static void Register(Runtime rt)
    {
        foreach (var (scene, title, line) in Screens)
            rt.Scenes.Register(scene, -1, _ => Build(title, line));
    }

    public static void Build(string title, string line)
    {
        var camObj = new GameObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.BackgroundColor = Color.Hex(0x1C2850);
        camObj.Transform.Position = new Vector3(0f, 1f, -10f);
        Runtime.Current.Render.Fog = false;

        var canvas = Canvas("Canvas");
        var buttons = canvas.AddComponent<Buttons>();
        buttons.buttonClick = ClickSound(canvas);
        canvas.AddComponent<BackKeyToMenu>();

        var card = Card("ComingSoonCard", canvas, new Vector2(820, 400));
        Text("ScreenTitle", card, title, new Vector2(0, -64), new Vector2(760, 80), 64, Title, Top);
        Shape("ScreenUnderline", card, new Vector2(0, -118), new Vector2(220, 6), Accent, 3, Top);
        Text("ScreenLine", card, line, new Vector2(0, 0), new Vector2(720, 120), 30, Body);
        Button("BackButton", card, "Back to menu", new Vector2(0, -130), new Vector2(340, 84), Go, buttons.MenuClick, icon: "home");
        Transition();
    }
}
