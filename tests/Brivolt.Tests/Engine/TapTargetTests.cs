using System.Numerics;
using Brivolt.Engine;

namespace Brivolt.Tests.Engine;

/// <summary>Every drawn part of a tappable object takes its taps, not only its collider.</summary>
public class TapTargetTests
{
    // A tappable pad with a floating arrow two units above it (drawn only, no collider), and a wall that can hide it.
    static (EngineFixture fx, TapLog pad, GameObject arrow, GameObject wall) Build(bool wall)
    {
        TapLog pad = null!; GameObject arrow = null!, w = null!;
        var fx = new EngineFixture(_ =>
        {
            new GameObject("Camera").AddComponent<Camera>().Transform.Position = new(0, 1, -10);
            var g = new GameObject("Pad");
            g.AddComponent<BoxCollider>().Size = new Vector3(2, 0.5f, 2);
            g.AddComponent<MeshRenderer>().MeshScale = new Vector3(2, 0.5f, 2);
            pad = g.AddComponent<TapLog>();
            arrow = new GameObject("Arrow", g.Transform);
            arrow.Transform.LocalPosition = new Vector3(0, 2, 0);
            arrow.AddComponent<MeshRenderer>().Mesh = MeshKind.Cone;
            w = new GameObject("Wall");
            w.Transform.Position = new Vector3(0, 2, -3);
            w.AddComponent<BoxCollider>().Size = new Vector3(3, 3, 0.2f);
            w.SetActive(wall);
        });
        return (fx, pad, arrow, w);
    }

    [Fact]
    public void A_tap_on_the_arrow_over_a_platform_taps_the_platform()
    {
        var (fx, pad, arrow, _) = Build(wall: false);
        using (fx)
        {
            var cam = Camera.Main!;
            var s = cam.WorldToScreenPoint(arrow.Transform.Position, 1280, 720);
            fx.Host.Click(new Vector2(s.X, s.Y));
            Assert.Equal((1, 1), (pad.taps, pad.releases));
        }
    }

    [Theory]
    [InlineData(true, 0f)]   // the arrow hidden behind a solid wall
    [InlineData(false, 4f)]  // empty sky beside the arrow
    public void A_tap_that_meets_no_drawn_part_of_a_listener_taps_nothing(bool wall, float offsetX)
    {
        var (fx, pad, arrow, _) = Build(wall);
        using (fx)
        {
            var s = Camera.Main!.WorldToScreenPoint(arrow.Transform.Position + new Vector3(offsetX, 0, 0), 1280, 720);
            fx.Host.Click(new Vector2(s.X, s.Y));
            Assert.Equal(0, pad.taps);
        }
    }
}
