/*
 * Exercises the canvas widgets through simulated input and time. Build lays out a button, a text
 * field and a fading panel on one canvas, and each test drives them through the fixture's host,
 * then reads widget state. Layout and pointer positions assume a 1280 by 720 window, and the
 * pointer's height runs opposite to ScreenRect's, so tests flip it with 720 minus y.
 */
using System.Numerics;
using Brivolt.Engine;

namespace Brivolt.Tests.Engine;

public class UiTests
{
    static (EngineFixture fx, UiButton button, UiInputField field, GameObject panel) Build()
    {
        // The returned tuple copies these locals, so the fixture has to run the scene callback in
        // its constructor; otherwise the tuple would carry nulls.
        UiButton button = null!; UiInputField field = null!; GameObject panel = null!;
        var fx = new EngineFixture(_ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            button = new GameObject("Go", canvas.Transform).AddComponent<UiButton>();
            button.Size = new Vector2(200, 80);
            button.Position = new Vector2(-300, 0);
            field = new GameObject("Name", canvas.Transform).AddComponent<UiInputField>();
            field.Size = new Vector2(300, 60);
            field.Position = new Vector2(200, 0);
            // Small enough that typing overruns it, and counted in UTF-16 units, so an emoji uses
            // two of the five.
            field.CharacterLimit = 5;
            panel = new GameObject("Panel", canvas.Transform);
            var img = panel.AddComponent<UiImage>();
            img.Size = new Vector2(400, 300);
            img.Position = new Vector2(0, 200);
            panel.AddComponent<Animator>().AddFlag("Show", PanelEffect.Fade, 0.5f);
        });
        return (fx, button, field, panel);
    }

    [Fact]
    public void A_click_runs_the_handler_only_when_press_and_release_land_on_the_button()
    {
        var (fx, button, _, _) = Build();
        using (fx)
        {
            int clicks = 0;
            button.OnClick = () => clicks++;
            Assert.True(fx.Host.ClickButton("Go"));
            Assert.Equal(1, clicks);
            // Pressed on the button, released elsewhere: no click.
            var r = button.ScreenRect(1280, 720);
            // The rectangle's middle is turned into pointer space by flipping its height; without
            // that the press would land at the mirrored height.
            fx.Host.Press(new Vector2(r.Center.X, 720 - r.Center.Y));
            fx.Host.MoveTo(new Vector2(10, 10));
            fx.Host.Release();
            Assert.Equal(1, clicks);
            button.Interactable = false;
            // The return value is ignored here; the unchanged count is what shows that a disabled
            // button does not run its handler.
            fx.Host.ClickButton("Go");
            Assert.Equal(1, clicks);
        }
    }

    [Fact]
    public void A_focused_field_takes_typing_up_to_its_limit_and_backspace_removes_whole_letters()
    {
        var (fx, _, field, _) = Build();
        using (fx)
        {
            fx.Host.Type("ab"); // not focused yet
            Assert.Equal("", field.Text);
            var r = field.ScreenRect(1280, 720);
            fx.Host.Click(new Vector2(r.Center.X, 720 - r.Center.Y));
            Assert.True(field.Focused);
            fx.Host.Type("Héllo world");
            Assert.Equal("Héllo", field.Text);
            fx.Host.PressKey(Key.Backspace);
            Assert.Equal("Héll", field.Text);
            // Four units are in the field. The newline and tab add nothing, and the emoji is
            // refused whole rather than cut into half a surrogate pair.
            fx.Host.Type("\n\t😀");
            Assert.Equal("Héll", field.Text); // the emoji needs two of the one free slot
            fx.Host.PressKey(Key.Backspace);
            // After the backspace three units remain, so the two of the emoji fill the field to
            // exactly five.
            fx.Host.Type("😀");
            Assert.Equal("Hél😀", field.Text);
            fx.Host.PressKey(Key.Backspace);
            Assert.Equal("Hél", field.Text);
        }
    }

    [Fact]
    public void Panels_hide_by_activation_by_scale_zero_and_by_their_flag()
    {
        var (fx, button, _, panel) = Build();
        using (fx)
        {
            var img = panel.GetComponent<UiImage>()!;
            Assert.False(img.IsVisible); // the flag starts false: faded out
            panel.GetComponent<Animator>()!.SetBool("Show", true);
            fx.Host.AdvanceSeconds(0.25f);
            // Halfway through the 0.5 s fade. The wide range leaves the fade's curve and frame
            // rounding free.
            Assert.InRange(img.Alpha, 0.3f, 0.95f);
            fx.Host.AdvanceSeconds(0.3f);
            // 0.25 + 0.3 = 0.55 s is past the fade's length, so alpha has to stop at exactly one.
            Assert.Equal(1f, img.Alpha);
            Assert.True(img.IsVisible);

            button.Transform.LocalScale = Vector3.Zero;
            int clicks = 0;
            button.OnClick = () => clicks++;
            Assert.False(fx.Host.ClickButton("Go"));
            Assert.Equal(0, clicks);
            // Scale is restored first, so that the next check sees the effect of deactivation
            // alone.
            button.Transform.LocalScale = Vector3.One;
            button.GameObject.SetActive(false);
            Assert.False(button.IsVisible);
        }
    }

    [Fact]
    public void Layout_scales_with_the_window_and_keeps_anchors()
    {
        var (fx, button, _, _) = Build();
        using (fx)
        {
            var small = button.ScreenRect(1280, 720);
            var big = button.ScreenRect(2560, 1440);
            // Doubling both window sides doubles the layout scale, so width and centre double too,
            // compared to three decimals.
            Assert.Equal(small.W * 2, big.W, 3);
            Assert.Equal(small.Center.X * 2, big.Center.X, 3);
            // A wider window keeps the button left of centre by the same scaled offset.
            var wide = button.ScreenRect(1920, 720);
            Assert.True(wide.Center.X < 960);
        }
    }
}
