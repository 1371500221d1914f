/*
 * Places box and sphere colliders in the world, then tests whether two of them overlap and where a
 * ray first meets one. A pose gives its world bounds for the plain interval test in AabbOverlap,
 * while Overlaps runs the exact test for the pair's kinds. Lerp gives the poses between two
 * placements, and Thickness bounds how far apart such samples may lie. Rotations must be unit
 * quaternions, because the tests use the conjugate as the inverse. Nothing here keeps state
 * between calls.
 */
using System.Numerics;

namespace Brivolt.Engine;

/// <summary>A collider's shape placed in the world: a box (half extents) or a sphere (radius), centred and turned.</summary>
internal struct ShapePose
{
    public Vector3 Center;
    public Quaternion Rotation;
    public Vector3 Half;
    public float Radius;
    public bool IsSphere;

    /// <summary>
    /// Both sizes are compared exactly whatever the kind, so two spheres must also agree in Half.
    /// </summary>
    public readonly bool SameSize(in ShapePose o) => IsSphere == o.IsSphere && Half == o.Half && Radius == o.Radius;

    /// <summary>The smallest full extent: how far apart two samples of a sweep may lie without skipping it.</summary>
    public readonly float Thickness => IsSphere ? 2f * Radius : 2f * MathF.Min(Half.X, MathF.Min(Half.Y, Half.Z));

    public readonly (Vector3 min, Vector3 max) Aabb
    {
        get
        {
            if (IsSphere) return (Center - new Vector3(Radius), Center + new Vector3(Radius));
            var m = Matrix4x4.CreateFromQuaternion(Rotation);
            // Each world extent sums the box's three half edges projected on that axis. Half (2,
            // 1, 1) turned 90 degrees about Z gives (1, 2, 1).
            var e = new Vector3(
                MathF.Abs(m.M11) * Half.X + MathF.Abs(m.M21) * Half.Y + MathF.Abs(m.M31) * Half.Z,
                MathF.Abs(m.M12) * Half.X + MathF.Abs(m.M22) * Half.Y + MathF.Abs(m.M32) * Half.Z,
                MathF.Abs(m.M13) * Half.X + MathF.Abs(m.M23) * Half.Y + MathF.Abs(m.M33) * Half.Z);
            return (Center - e, Center + e);
        }
    }

    public readonly ShapePose Lerp(in ShapePose to, float t)
    {
        // Kind and size come from the target whatever t is; only centre and rotation are blended.
        var r = to;
        r.Center = Vector3.Lerp(Center, to.Center, t);
        r.Rotation = MathX.Nlerp(Rotation, to.Rotation, t);
        return r;
    }
}

/// <summary>Overlap and ray tests between placed boxes and spheres (touching counts as overlapping).</summary>
internal static class Geometry
{
    public static bool AabbOverlap((Vector3 min, Vector3 max) a, (Vector3 min, Vector3 max) b) =>
        a.min.X <= b.max.X && a.max.X >= b.min.X && a.min.Y <= b.max.Y && a.max.Y >= b.min.Y && a.min.Z <= b.max.Z && a.max.Z >= b.min.Z;

    public static bool Overlaps(in ShapePose a, in ShapePose b)
    {
        if (a.IsSphere && b.IsSphere)
        {
            float r = a.Radius + b.Radius;
            return Vector3.DistanceSquared(a.Center, b.Center) <= r * r;
        }
        if (a.IsSphere) return SphereBox(a, b);
        if (b.IsSphere) return SphereBox(b, a);
        return BoxBox(a, b);
    }

    static bool SphereBox(in ShapePose s, in ShapePose box)
    {
        // In the box's own frame, clamping the sphere's centre to the half extents gives the
        // nearest point; a centre inside clamps to itself, so the distance is 0.
        var local = Vector3.Transform(s.Center - box.Center, Quaternion.Conjugate(box.Rotation));
        var closest = Vector3.Clamp(local, -box.Half, box.Half);
        return Vector3.DistanceSquared(local, closest) <= s.Radius * s.Radius;
    }

    // Separating axes of two oriented boxes: 3 + 3 face normals and 9 edge cross products.
    static bool BoxBox(in ShapePose a, in ShapePose b)
    {
        const float eps = 1e-6f;
        var ma = Matrix4x4.CreateFromQuaternion(a.Rotation);
        var mb = Matrix4x4.CreateFromQuaternion(b.Rotation);
        // System.Numerics transforms row vectors, so the matrix rows are the box's axes in world
        // space.
        Span<Vector3> A = stackalloc Vector3[] { new(ma.M11, ma.M12, ma.M13), new(ma.M21, ma.M22, ma.M23), new(ma.M31, ma.M32, ma.M33) };
        Span<Vector3> B = stackalloc Vector3[] { new(mb.M11, mb.M12, mb.M13), new(mb.M21, mb.M22, mb.M23), new(mb.M31, mb.M32, mb.M33) };
        Span<float> R = stackalloc float[9];
        Span<float> AbsR = stackalloc float[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                R[i * 3 + j] = Vector3.Dot(A[i], B[j]);
                // Near-parallel edges have a cross product close to zero; the small margin keeps
                // rounding from reporting a false gap there.
                AbsR[i * 3 + j] = MathF.Abs(R[i * 3 + j]) + eps;
            }
        var d = b.Center - a.Center;
        Span<float> t = stackalloc float[] { Vector3.Dot(d, A[0]), Vector3.Dot(d, A[1]), Vector3.Dot(d, A[2]) };
        var ha = a.Half; var hb = b.Half;

        for (int i = 0; i < 3; i++)
        {
            float ra = ha[i];
            float rb = hb.X * AbsR[i * 3] + hb.Y * AbsR[i * 3 + 1] + hb.Z * AbsR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ra + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ha.X * AbsR[j] + ha.Y * AbsR[3 + j] + ha.Z * AbsR[6 + j];
            float rb = hb[j];
            // The offset t is in a's axes, so column j of R projects it onto b's axis j.
            if (MathF.Abs(t[0] * R[j] + t[1] * R[3 + j] + t[2] * R[6 + j]) > ra + rb) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            // The axis is A[i] × B[j]. It isn't normalised, since its length scales both sides of
            // the comparison alike.
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ha[i1] * AbsR[i2 * 3 + j] + ha[i2] * AbsR[i1 * 3 + j];
                float rb = hb[j1] * AbsR[i * 3 + j2] + hb[j2] * AbsR[i * 3 + j1];
                float dist = t[i2] * R[i1 * 3 + j] - t[i1] * R[i2 * 3 + j];
                if (MathF.Abs(dist) > ra + rb) return false;
            }
        }
        return true;
    }

    /// <summary>Distance along a unit ray to the shape's surface (0 when the origin is inside).</summary>
    public static bool RayHit(in ShapePose s, Vector3 origin, Vector3 dir, out float distance)
    {
        distance = 0;
        if (s.IsSphere)
        {
            var m = origin - s.Center;
            float c = m.LengthSquared() - s.Radius * s.Radius;
            if (c <= 0) return true;
            float b = Vector3.Dot(m, dir);
            // The origin is outside by now, so a ray heading away can't hit.
            if (b > 0) return false;
            float disc = b * b - c;
            if (disc < 0) return false;
            // The nearer root, valid only for a unit direction: 5 units before the centre with
            // radius 1, b = -5, c = 24, disc = 1, distance 4.
            distance = -b - MathF.Sqrt(disc);
            return true;
        }
        var inv = Quaternion.Conjugate(s.Rotation);
        var o = Vector3.Transform(origin - s.Center, inv);
        var d = Vector3.Transform(dir, inv);
        // Starting at 0 drops surfaces behind the origin and yields 0 from inside.
        float tmin = 0, tmax = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            float h = s.Half[i];
            // A ray parallel to this pair of faces would divide by almost zero; it can hit only if
            // it starts between them.
            if (MathF.Abs(d[i]) < 1e-12f)
            {
                if (o[i] < -h || o[i] > h) return false;
                continue;
            }
            float t1 = (-h - o[i]) / d[i], t2 = (h - o[i]) / d[i];
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        distance = tmin;
        return true;
    }
}
