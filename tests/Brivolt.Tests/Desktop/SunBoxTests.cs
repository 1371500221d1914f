using System.Numerics;
using Brivolt.Desktop;
using Brivolt.Desktop.Render;
using Brivolt.Engine;

namespace Brivolt.Tests.Desktop;

/// <summary>The sun's shadow box holds what the camera sees up close, orders depth toward the sun and keeps still.</summary>
public sealed class SunBoxTests
{
    const int Texels = 1024;
    static readonly Vector3 Sun = DepthMirror.Point(new RenderSettings().LightDirection);

    // A level camera in raylib axes: 3 above the track, 11 in front of it, looking a little down.
    static SunBox LevelBox(Vector3? eye, out Vector3 e, out Vector3 forward, out float tanX, out float tanY)
    {
        e = eye ?? new Vector3(4, 3, 11);
        forward = Vector3.Normalize(new Vector3(0, -MathF.Sin(10 * MathX.Deg2Rad), -MathF.Cos(10 * MathX.Deg2Rad)));
        tanY = MathF.Tan(30 * MathX.Deg2Rad);
        tanX = tanY * 16f / 9f;
        return new SunBox(e, forward, tanX, tanY, 0.3f, Sun, Texels);
    }

    static Vector3 Clip(SunBox box, Vector3 p)
    {
        var c = Vector4.Transform(new Vector4(p, 1), box.ViewProjection);
        return new Vector3(c.X, c.Y, c.Z) / c.W;
    }

    static bool Inside(Vector3 c) => MathF.Abs(c.X) <= 1f && MathF.Abs(c.Y) <= 1f && MathF.Abs(c.Z) <= 1f;

    [Fact]
    public void Everything_in_view_within_reach_and_a_roof_above_the_screen_lie_in_the_box()
    {
        var box = LevelBox(null, out var eye, out var fwd, out float tanX, out float tanY);
        var right = Vector3.Normalize(Vector3.Cross(fwd, Vector3.UnitY));
        var up = Vector3.Cross(right, fwd);
        foreach (float depth in new[] { 0.3f, 6f, 12f, SunBox.Reach })
            foreach (var (sx, sy) in new[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f), (0f, 0f) })
            {
                var p = eye + fwd * depth + right * (sx * depth * tanX) + up * (sy * depth * tanY);
                Assert.True(Inside(Clip(box, p)), $"view point at depth {depth} ({sx}, {sy}) falls outside the sun's box");
                Assert.True(box.Reaches(p, 0.1f));
            }
        // A roof 8 units above the track, over the top edge of the view, still shades the track below it.
        var track = eye + fwd * 11f;
        var roof = track - Vector3.Normalize(Sun) * 8f;
        Assert.True(Inside(Clip(box, roof)));
        Assert.True(box.Reaches(roof, 0.5f));
    }

    [Fact]
    public void What_lies_nearer_the_sun_gets_the_smaller_depth()
    {
        var box = LevelBox(null, out var eye, out var fwd, out _, out _);
        var ground = eye + fwd * 11f;
        var caster = ground - Vector3.Normalize(Sun) * 2f;
        var a = Clip(box, caster);
        var b = Clip(box, ground);
        // Both fall on the same texel of the map, and the caster's depth is the smaller: the ground reads as shaded.
        Assert.Equal(a.X, b.X, 4);
        Assert.Equal(a.Y, b.Y, 4);
        Assert.True(a.Z < b.Z);
    }

    [Fact]
    public void Far_pieces_are_left_out()
    {
        var box = LevelBox(null, out var eye, out var fwd, out _, out _);
        Assert.False(box.Reaches(eye + fwd * 90f, 1f));
        Assert.False(box.Reaches(eye + new Vector3(-200f, 0, 0), 1f));
    }

    [Theory]
    [InlineData(0.004f)]
    [InlineData(0.37f)]
    [InlineData(5.5f)]
    public void As_the_camera_glides_a_still_point_moves_on_the_map_by_whole_texels(float glide)
    {
        var a = LevelBox(new Vector3(4, 3, 11), out _, out _, out _, out _);
        var b = LevelBox(new Vector3(4 + glide, 3 + glide * 0.3f, 11), out _, out _, out _, out _);
        var point = new Vector3(7, 0.5f, 0.4f);
        // Texel coordinates of the same world point in both boxes differ by a whole number: edges do not crawl.
        var ta = (new Vector2(Clip(a, point).X, Clip(a, point).Y) + Vector2.One) * 0.5f * Texels;
        var tb = (new Vector2(Clip(b, point).X, Clip(b, point).Y) + Vector2.One) * 0.5f * Texels;
        var shift = tb - ta;
        Assert.Equal(MathF.Round(shift.X), shift.X, 2);
        Assert.Equal(MathF.Round(shift.Y), shift.Y, 2);
    }
}
