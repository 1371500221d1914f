/*
 * Checks that a press and release with no frame between them still reach the interface or the
 * world. Build sets up one scene with a camera, a collider that logs taps and a canvas button, and
 * hands back the fixture, which each test disposes. The tests then drive the host's pointer calls
 * and count clicks, taps and releases, some before a frame has been asked for and some after.
 */
using System.Numerics;
using Brivolt.Engine;

namespace Brivolt.Tests.Engine;

/// <summary>A press and release that both fall between two frames (a touchpad tap) must count like a held click.</summary>
public class QuickTapTests
{
    static (EngineFixture fx, UiButton button, TapLog pad) Build()
    {
        // The scene callback fills these in, so they are usable only once the fixture has run it.
        UiButton button = null!; TapLog pad = null!;
        var fx = new EngineFixture(_ =>
        {
            new GameObject("Camera").AddComponent<Camera>().Transform.Position = new(0, 0, -10);
            var g = new GameObject("Pad");
            g.AddComponent<BoxCollider>().Size = Vector3.One;
            pad = g.AddComponent<TapLog>();
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            button = new GameObject("Go", canvas.Transform).AddComponent<UiButton>();
            button.Size = new Vector2(200, 80);
            // Off centre, so the button does not cover the pad, which sits at the origin straight
            // ahead of the camera.
            button.Position = new Vector2(-450, 250);
        });
        return (fx, button, pad);
    }

    static Vector2 Centre(UiButton b)
    {
        var r = b.ScreenRect(1280, 720);
        // Pointer positions count y from the opposite edge to ScreenRect, hence the flip: a centre
        // at y 100 becomes 620.
        return new Vector2(r.Center.X, 720 - r.Center.Y);
    }

    [Fact]
    public void A_quick_tap_clicks_a_button_once()
    {
        var (fx, button, pad) = Build();
        using (fx)
        {
            int clicks = 0;
            button.OnClick = () => clicks++;
            fx.Host.QuickTap(Centre(button));
            fx.Host.Frame();
            fx.Host.AdvanceFrames(3);
            Assert.Equal(1, clicks);
            Assert.Equal(0, pad.taps); // the interface took it
        }
    }

    [Fact]
    public void A_quick_tap_taps_and_releases_an_object_in_the_world()
    {
        var (fx, _, pad) = Build();
        using (fx)
        {
            fx.Host.QuickTap(fx.Host.ScreenPointOf(pad.GameObject)!.Value);
            // The press has landed by the time QuickTap returns; the release waits for the next
            // frame.
            Assert.Equal((1, 0), (pad.taps, pad.releases));
            fx.Host.Frame();
            Assert.Equal((1, 1), (pad.taps, pad.releases));
        }
    }

    [Fact]
    public void Quick_taps_in_back_to_back_frames_all_count()
    {
        var (fx, button, _) = Build();
        using (fx)
        {
            int clicks = 0;
            button.OnClick = () => clicks++;
            // The loop asks for no frame between taps, so a press that replaced an earlier one
            // would leave fewer than three clicks.
            for (int i = 0; i < 3; i++) fx.Host.QuickTap(Centre(button));
            fx.Host.AdvanceFrames(4);
            Assert.Equal(3, clicks);
        }
    }

    [Fact]
    public void A_quick_tap_while_the_pointer_is_held_changes_nothing()
    {
        var (fx, button, _) = Build();
        using (fx)
        {
            int clicks = 0;
            button.OnClick = () => clicks++;
            fx.Host.SetPointer(true, Centre(button));
            fx.Host.QuickTap(Centre(button)); // the host saw the button down all along: no extra press
            fx.Host.Release();
            // The one click comes from SetPointer and Release, and is counted without a further
            // frame.
            Assert.Equal(1, clicks);
        }
    }
}
