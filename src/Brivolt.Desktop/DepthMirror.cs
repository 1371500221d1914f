using System.Numerics;

namespace Brivolt.Desktop;

/// <summary>
/// Converts the game's left-handed axes (x along the track, y up, z away from the viewer) to raylib's
/// right-handed ones by mirroring depth, so the picture keeps the track running left to right.
/// </summary>
public static class DepthMirror
{
    static readonly Matrix4x4 Flip = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>The same rotation seen in the mirror: turning about x or y reverses, about z stays.</summary>
    public static Quaternion Rotation(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    /// <summary>A game-space transform as it acts on mirrored points (flip, transform, flip back).</summary>
    public static Matrix4x4 Transform(Matrix4x4 gameMatrix) => Flip * gameMatrix * Flip;

    /// <summary>A System.Numerics matrix (row vectors) laid out the way raylib reads its matrices (column vectors).</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Where a camera at a game pose sits and looks in raylib's axes.</summary>
    public static (Vector3 position, Vector3 target, Vector3 up) Camera(Vector3 position, Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var p = Point(position);
        return (p, p + Point(forward), Point(up));
    }
}
