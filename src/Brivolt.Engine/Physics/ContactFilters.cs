using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Brivolt.Engine;

/// <summary>
/// Flat seams: where a ball touches the edge of a box that continues flush into a neighbouring box, the
/// contact normal is snapped to the face it rolls on, so the edge cannot kick it up (Jitter's edge
/// normals give a forced-speed ball hops of several centimetres). Sphere–box contacts are recomputed
/// exactly; a real edge (nothing beyond it) keeps its rounded normal.
/// </summary>
internal sealed class SeamFilter : INarrowPhaseFilter
{
    // How far below the face a neighbour's surface may sit and still count as flush.
    const float FlushTolerance = 0.01f;
    const float ProbeOut = 0.02f;

    readonly PhysicsWorld _physics;
    readonly List<IDynamicTreeProxy> _hits = new();

    internal SeamFilter(PhysicsWorld physics) { _physics = physics; }

    public bool Filter(RigidBodyShape a, RigidBodyShape b, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        SphereShape sphere;
        BoxShape box;
        bool sphereIsB;
        if (b is SphereShape sb && a is BoxShape ba) { sphere = sb; box = ba; sphereIsB = true; }
        else if (a is SphereShape sa && b is BoxShape bb) { sphere = sa; box = bb; sphereIsB = false; }
        else return true;
        var sphereBody = sphere.RigidBody;
        var boxBody = box.RigidBody;
        if (sphereBody.MotionType != MotionType.Dynamic || boxBody.MotionType == MotionType.Dynamic) return true;

        Vector3 c = sphereBody.Position;
        float r = sphere.Radius;
        Vector3 p = boxBody.Position;
        Quaternion q = boxBody.Orientation;
        var h = (Vector3)box.Size * 0.5f;
        var local = Vector3.Transform(c - p, Quaternion.Conjugate(q));
        var outside = Vector3.Abs(local) - h;
        int outsideAxes = (outside.X > 0 ? 1 : 0) + (outside.Y > 0 ? 1 : 0) + (outside.Z > 0 ? 1 : 0);
        if (outsideAxes == 0) return true; // centre inside the box: leave Jitter's deep contact alone

        int face = outside.X >= outside.Y && outside.X >= outside.Z ? 0 : outside.Y >= outside.Z ? 1 : 2;
        var faceNormal = Vector3.Zero;
        faceNormal[face] = MathF.Sign(local[face]);
        var closest = Vector3.Clamp(local, -h, h);
        Vector3 nLocal;
        float distance;
        if (outsideAxes == 1 || HasFlushNeighbour(box, p, q, local, h, outside, face))
        {
            nLocal = faceNormal;
            distance = MathF.Abs(local[face]) - h[face];
        }
        else
        {
            var d = local - closest;
            distance = d.Length();
            if (distance < 1e-7f) return true;
            nLocal = d / distance;
        }

        var n = Vector3.Transform(nLocal, q);
        var onSphere = c - n * r;
        var onBox = c - n * distance;
        penetration = r - distance;
        if (sphereIsB) { normal = n; pointA = onBox; pointB = onSphere; }
        else { normal = -n; pointA = onSphere; pointB = onBox; }
        return true;
    }

    /// <summary>Is there another non-dynamic box just across this edge, with its surface flush with the face?</summary>
    bool HasFlushNeighbour(BoxShape self, Vector3 p, Quaternion q, Vector3 local, Vector3 h, Vector3 outside, int face)
    {
        var probe = Vector3.Clamp(local, -h, h);
        for (int i = 0; i < 3; i++)
            if (i != face && outside[i] > 0) probe[i] = MathF.Sign(local[i]) * (h[i] + ProbeOut);
        probe[face] = MathF.Sign(local[face]) * (h[face] - FlushTolerance);
        var world = p + Vector3.Transform(probe, q);

        _hits.Clear();
        var e = new Vector3(1e-3f);
        _physics.JitterWorld.DynamicTree.Query(_hits, new JBoundingBox(world - e, world + e));
        foreach (var hit in _hits)
        {
            if (hit == self || hit is not BoxShape other || other.RigidBody.MotionType == MotionType.Dynamic) continue;
            var o = other.RigidBody;
            var l = Vector3.Transform(world - (Vector3)o.Position, Quaternion.Conjugate(o.Orientation));
            var oh = (Vector3)other.Size * 0.5f;
            if (MathF.Abs(l.X) <= oh.X && MathF.Abs(l.Y) <= oh.Y && MathF.Abs(l.Z) <= oh.Z) return true;
        }
        return false;
    }
}

/// <summary>Colliders of the same Rigidbody never collide with each other.</summary>
internal sealed class SameRigidbodyFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is RigidBodyShape { RigidBody.Tag: PhysicsWorld.Proxy pa } && b is RigidBodyShape { RigidBody.Tag: PhysicsWorld.Proxy pb })
            return pa.attached == null || pa.attached != pb.attached;
        return true;
    }
}
