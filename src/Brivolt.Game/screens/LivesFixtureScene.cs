/*
 * Builds a small scene in which the lives display can be tried without the rest of the menu. Build
 * makes the camera and the save object, lays out a panel with a heart, a count and a timer, and
 * hands those widgets to a LivesCheck. The two buttons act on that LivesCheck through its static
 * reference, which they read at the moment of the click.
 */
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Progress;

namespace Brivolt.Game.Screens;

/// <summary>A bare scene with the menu's lives display and two buttons to spend a life or switch infinite lives.</summary>
public static class LivesFixtureScene
{
    public const string Name = SceneNames.LivesFixture;

    public static void Build(Scene scene)
    {
        var camObj = new GameObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.BackgroundColor = Color.Hex(0x24324A);
        camObj.Transform.Position = new Vector3(0, 0, -10);

        new GameObject("SaveSystem").AddComponent<SaveSystem>();

        var canvasObj = new GameObject("Canvas");
        canvasObj.AddComponent<Canvas>();

        var panel = new GameObject("LivesPanel", canvasObj.Transform);
        var bg = panel.AddComponent<UiImage>();
        bg.Anchor = new Vector2(0, 1); bg.Pivot = new Vector2(0, 1);
        bg.Position = new Vector2(24, -24); bg.Size = new Vector2(300, 96);
        bg.Color = Color.Hex(0x000000).WithAlpha(0.35f); bg.CornerRadius = 18;

        var heart = new GameObject("Heart", panel.Transform);
        var hi = heart.AddComponent<UiImage>();
        hi.Icon = "heart"; hi.Color = Color.Hex(0xE8475F);
        hi.Anchor = new Vector2(0, 0.5f); hi.Pivot = new Vector2(0, 0.5f);
        hi.Position = new Vector2(12, 0); hi.Size = new Vector2(76, 76);

        var number = new GameObject("LivesText", heart.Transform);
        var nt = number.AddComponent<UiText>();
        nt.Stretch = true; nt.FontSize = 30; nt.Text = "10";

        var infinity = new GameObject("InfinityIcon", heart.Transform);
        var ii = infinity.AddComponent<UiImage>();
        ii.Icon = "infinity"; ii.Color = Color.White;
        ii.Size = new Vector2(48, 28);
        // The infinity sign hangs on the same heart as the number, so it starts hidden and the
        // count shows first. LivesCheck receives the whole object here, not just its image.
        infinity.SetActive(false);

        var timer = new GameObject("TimeText", panel.Transform);
        var tt = timer.AddComponent<UiText>();
        tt.Anchor = new Vector2(0, 0.5f); tt.Pivot = new Vector2(0, 0.5f);
        // The heart covers x 12 to 88 of the panel, so this text starts at 104 and ends at 284,
        // inside the panel's width of 300.
        tt.Position = new Vector2(104, 0); tt.Size = new Vector2(180, 60);
        tt.FontSize = 40; tt.Align = TextAlign.Left; tt.Text = "Full";

        var lives = new GameObject("LivesCheck").AddComponent<LivesCheck>();
        lives.livesText = nt;
        lives.timeText = tt;
        lives.infinityIcon = infinity;

        Button(canvasObj, "UseLifeButton", "Use a life", new Vector2(-110, 0), () => LivesCheck.livesCheckScript?.UseEnergy());
        Button(canvasObj, "InfinityButton", "Infinity", new Vector2(110, 0), () =>
        {
            // Without a LivesCheck the click does nothing. Otherwise the flag flips, and the new
            // value is saved at once if a SaveSystem exists.
            var l = LivesCheck.livesCheckScript;
            if (l == null) return;
            l.infinity_lives = !l.infinity_lives;
            SaveSystem.Instance?.Save();
        });
    }

    static void Button(GameObject canvas, string name, string label, Vector2 at, Action onClick)
    {
        var g = new GameObject(name, canvas.Transform);
        var b = g.AddComponent<UiButton>();
        b.Position = at; b.Size = new Vector2(200, 64);
        b.Color = Color.Hex(0x2E7D5B); b.CornerRadius = 14;
        b.Label = label;
        b.OnClick = onClick;
    }
}
