using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Campaign;
using Brivolt.Game.Levels;
using Brivolt.Game.Track;

namespace Brivolt.Tests.Levels;

/// <summary>Every piece the player must click is on screen, its middle in from the sides, when it is clicked, at 16:9 and at 4:3.</summary>
public class FramingTests
{
    public static TheoryData<int, int, int> LevelsAndWindows()
    {
        var d = new TheoryData<int, int, int>();
        for (int level = 1; level <= LevelLoader.LastLevel; level++)
        {
            d.Add(level, 1280, 720);
            d.Add(level, 800, 600);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(LevelsAndWindows))]
    public void Each_recorded_click_finds_the_middle_of_its_piece_on_screen(int level, int w, int h)
    {
        using var fx = new LevelRunFixture();
        fx.Host.ScreenWidth = w;
        fx.Host.ScreenHeight = h;
        var outside = new List<string>();
        var r = CampaignRun.Play(fx.Host, level, new SolutionPlayer(), 90f, onInput: input =>
        {
            if (input.Action != SolutionAction.Tap && !(input.Action == SolutionAction.Hold && input.Object != null)) return;
            if (input.Object == null || input.ScreenPoint == null) { outside.Add($"line {input.Line}: '{input.Target}' not seen"); return; }
            var col = input.Object.GetComponents<Collider>().FirstOrDefault(c => !c.IsTrigger);
            if (col == null) return;
            var (lo, hi) = col.Bounds;
            var cam = Camera.Main!;
            // Its middle is on screen across; up and down some of it is (the rig never follows the ball up or down,
            // so a piece standing tall may reach past the top).
            var mid = cam.WorldToScreenPoint((lo + hi) / 2f, w, h);
            // Up and down, over the face toward the camera and the middle: the camera may be upside down.
            float x = (lo.X + hi.X) / 2f, top = float.MinValue, bottom = float.MaxValue;
            foreach (var z in new[] { lo.Z, (lo.Z + hi.Z) / 2f })
            foreach (var y in new[] { lo.Y, hi.Y })
            {
                var p = cam.WorldToScreenPoint(new Vector3(x, y, z), w, h);
                top = MathF.Max(top, p.Y);
                bottom = MathF.Min(bottom, p.Y);
            }
            if (mid.Z <= 0 || mid.X < 0 || mid.X > w || bottom > h || top < 0)
                outside.Add($"line {input.Line}: '{input.Target}' middle at ({mid.X:0}, {mid.Y:0}), from y {bottom:0} to {top:0}");
        });
        Assert.True(r.Outcome == CampaignOutcome.Finished, $"level {level} at {w}x{h}: {r.Word} at x={r.BallPosition.X:0.00}");
        Assert.True(outside.Count == 0, $"level {level} at {w}x{h}: " + string.Join("; ", outside));
    }

    [Theory]
    [InlineData(1280, 720, 70f)]
    [InlineData(2560, 800, 70f)]
    [InlineData(800, 600, 86.07f)]
    [InlineData(1000, 1000, 102.45f)]
    public void A_window_narrower_than_sixteen_by_nine_keeps_its_width_and_sees_more_height(int w, int h, float vertical)
    {
        float fov = CameraFollow.FieldOfViewFor(CameraFollow.FieldOfView, w / (float)h);
        Assert.Equal(vertical, fov, 0.05f);
        // The width seen is never less than at 16:9.
        float tanX = MathF.Tan(fov * 0.5f * MathX.Deg2Rad) * w / h;
        Assert.True(tanX >= MathF.Tan(35f * MathX.Deg2Rad) * 16f / 9f - 1e-4f);
    }
}
