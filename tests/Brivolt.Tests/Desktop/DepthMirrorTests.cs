/*
 * Checks that DepthMirror carries points, rotations, matrices and cameras from the game's axes to
 * raylib's without changing what is seen. The pose tests go two ways round, transform then mirror
 * and mirror then transform, and require both to land on the same point, so DepthMirror.Point is
 * the yardstick for the other conversions. The camera test projects a point by hand in raylib's
 * frame and compares it with the game camera's WorldToScreenPoint. The last test fixes the signs,
 * which agreement between two routes alone would leave open.
 */
using System.Numerics;
using Brivolt.Desktop;
using Brivolt.Engine;

namespace Brivolt.Tests.Desktop;

public sealed class DepthMirrorTests
{
    const float Tol = 1e-4f;

    public static TheoryData<Vector3, Vector3> PosesAndPoints => new()
    {
        // Euler angles (degrees) | a point
        { new Vector3(0, 0, 0), new Vector3(1, 2, 3) },
        { new Vector3(0, 90, 0), new Vector3(0, 0, 1) },
        { new Vector3(90, 0, 0), new Vector3(0, 0, 1) },
        { new Vector3(0, 0, 90), new Vector3(1, 0, 0) },
        { new Vector3(30, -45, 10), new Vector3(-2, 0.5f, 4) },
        { new Vector3(170, 200, -80), new Vector3(3, -1, -2) },
    };

    /// <summary>
    /// The comparison is strict, and a NaN distance compares false, so a result that is not a
    /// number fails too.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tol, $"expected {expected}, got {actual}");

    [Theory]
    [MemberData(nameof(PosesAndPoints))]
    public void A_mirrored_rotation_turns_the_mirrored_point_onto_the_mirrored_result(Vector3 euler, Vector3 p)
    {
        var q = MathX.Euler(euler);

        var inGame = Vector3.Transform(p, q);
        var inMirror = Vector3.Transform(DepthMirror.Point(p), DepthMirror.Rotation(q));

        Near(DepthMirror.Point(inGame), inMirror);
    }

    [Theory]
    [MemberData(nameof(PosesAndPoints))]
    public void A_mirrored_world_matrix_maps_mirrored_points_and_keeps_its_handedness(Vector3 euler, Vector3 p)
    {
        // System.Numerics uses row vectors, so the product applies left to right: scale, rotate,
        // translate. With zero angles the point (1, 2, 3) becomes (2, 1, 9) and then (6, 0, 16).
        // The uneven scale would expose a mirror that only works for pure rotations.
        var m = Matrix4x4.CreateScale(2, 0.5f, 3) * Matrix4x4.CreateFromQuaternion(MathX.Euler(euler)) * Matrix4x4.CreateTranslation(4, -1, 7);

        var mirrored = DepthMirror.Transform(m);

        Near(DepthMirror.Point(Vector3.Transform(p, m)), Vector3.Transform(DepthMirror.Point(p), mirrored));
        // Flip on both sides: faces keep their winding, so back-face culling stays right.
        Assert.Equal(MathF.Sign(m.GetDeterminant()), MathF.Sign(mirrored.GetDeterminant()));
    }

    [Theory]
    [MemberData(nameof(PosesAndPoints))]
    public void The_raylib_layout_applies_the_same_transform_with_column_vectors(Vector3 euler, Vector3 p)
    {
        var m = Matrix4x4.CreateFromQuaternion(MathX.Euler(euler)) * Matrix4x4.CreateTranslation(4, -1, 7);

        var r = DepthMirror.ToRaylib(m);
        // raylib multiplies matrix × column vector; its translation sits in the last column.
        var columnResult = new Vector3(
            r.M11 * p.X + r.M12 * p.Y + r.M13 * p.Z + r.M14,
            r.M21 * p.X + r.M22 * p.Y + r.M23 * p.Z + r.M24,
            r.M31 * p.X + r.M32 * p.Y + r.M33 * p.Z + r.M34);

        Near(Vector3.Transform(p, m), columnResult);
        // Checked apart from the points, so a translation left in the last row is reported as
        // such.
        Near(new Vector3(4, -1, 7), new Vector3(r.M14, r.M24, r.M34));
    }

    public static TheoryData<Vector3, Vector3, Vector3> CameraCases => new()
    {
        // camera position | camera Euler angles | a world point in view
        { new Vector3(5, 3.5f, -14), new Vector3(8, 0, 0), new Vector3(12, 0, 0) },
        { new Vector3(5, 3.5f, -14), new Vector3(8, 0, 0), new Vector3(-3, 6, 10) },
        { new Vector3(0, 0, -10), new Vector3(0, 0, 0), new Vector3(3, -2, 0) },
        { new Vector3(0, 10, 0), new Vector3(60, 30, 0), new Vector3(4, 0, 6) },
        { new Vector3(2, 1, -5), new Vector3(-10, -20, 15), new Vector3(0, 1, 3) },
    };

    [Theory]
    [MemberData(nameof(CameraCases))]
    public void The_mirrored_camera_sees_each_point_where_the_game_camera_does(Vector3 position, Vector3 euler, Vector3 world)
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.Transform.Position = position;
        cam.Transform.Rotation = MathX.Euler(euler);
        // The hand projection below uses half of this angle, 25 degrees; change both together.
        cam.FieldOfView = 50;
        const float w = 1280, h = 720;
        var expected = cam.WorldToScreenPoint(world, w, h);

        var (eye, target, up) = DepthMirror.Camera(position, cam.Transform.Rotation);
        // raylib's own camera frame: right = forward × up in its right-handed axes.
        var f = Vector3.Normalize(target - eye);
        // Up need not be square to the view direction, so right is normalized and u is then
        // rebuilt from right and f.
        var right = Vector3.Normalize(Vector3.Cross(f, up));
        var u = Vector3.Cross(right, f);
        var d = DepthMirror.Point(world) - eye;
        float z = Vector3.Dot(d, f);
        float tan = MathF.Tan(25f * MathX.Deg2Rad);
        // Dividing by depth and the half extent of the view gives -1 to 1, which is then moved to
        // 0 to w or h, with y growing upwards. For the camera at (0, 0, -10) and the point (3, -2,
        // 0), z is 10 and the result is about (871.6, 205.6, 10).
        var seen = new Vector3(
            (Vector3.Dot(d, right) / (z * tan * w / h) + 1) * 0.5f * w,
            (Vector3.Dot(d, u) / (z * tan) + 1) * 0.5f * h,
            z);

        // A point behind the camera has a negative depth, which would flip the divided coordinates
        // and make the comparison meaningless.
        Assert.True(expected.Z > 0, "the case must put the point in front of the camera");
        Assert.True(Vector3.Distance(expected, seen) < 0.05f, $"game sees {expected}, raylib would see {seen}");
    }

    [Fact]
    public void The_track_runs_left_to_right_and_depth_goes_into_the_screen()
    {
        // A camera at negative depth looking along +z, as the game's cameras sit.
        var (eye, target, up) = DepthMirror.Camera(new Vector3(0, 0, -10), Quaternion.Identity);
        var f = Vector3.Normalize(target - eye);
        var right = Vector3.Cross(f, up);

        Assert.True(Vector3.Dot(DepthMirror.Point(new Vector3(5, 0, 0)) - eye, right) > 0, "+x must be on the right");
        // Compared with the origin's depth rather than with zero, because being in front of the
        // eye would not prove that larger z is further off.
        Assert.True(Vector3.Dot(DepthMirror.Point(new Vector3(0, 0, 20)) - eye, f) > Vector3.Dot(DepthMirror.Point(Vector3.Zero) - eye, f),
            "+z must lie further away");
    }
}
