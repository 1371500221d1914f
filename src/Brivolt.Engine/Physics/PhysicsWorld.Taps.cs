using System.Numerics;
using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Brivolt.Engine;

/// <summary>
/// Taps: a touch that begins casts a ray from the camera and goes to the nearest collider whose object
/// listens for taps; nearer solid colliders that do not listen block it, triggers that do not are
/// transparent. The finger then holds and releases that same object.
/// </summary>
public sealed partial class PhysicsWorld
{
    static readonly Dictionary<Type, bool> TapListenerTypes = new();
    readonly Dictionary<int, GameObject> _fingers = new();
    readonly List<int> _liftedFingers = new();

    internal void ProcessTaps(InputState input)
    {
        if (_disposed) return;
        Flush();
        foreach (var touch in input.Touches)
        {
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    var target = PickTapTarget(touch.Position, input.ScreenWidth, input.ScreenHeight);
                    if (target == null) { _fingers.Remove(touch.FingerId); break; }
                    _fingers[touch.FingerId] = target;
                    _rt.Send(target, static b => b.OnTap());
                    break;
                case TouchPhase.Moved or TouchPhase.Stationary:
                    if (_fingers.TryGetValue(touch.FingerId, out var held) && !held.Destroyed) _rt.Send(held, static b => b.OnHold());
                    break;
                case TouchPhase.Ended or TouchPhase.Canceled:
                    if (_fingers.Remove(touch.FingerId, out var released) && !released.Destroyed) _rt.Send(released, static b => b.OnRelease());
                    break;
            }
        }
        // A finger that vanished without ending still lets go.
        if (_fingers.Count == 0) return;
        _liftedFingers.Clear();
        foreach (var id in _fingers.Keys)
        {
            bool present = false;
            foreach (var t in input.Touches) if (t.FingerId == id) { present = true; break; }
            if (!present) _liftedFingers.Add(id);
        }
        foreach (var id in _liftedFingers)
            if (_fingers.Remove(id, out var g) && !g.Destroyed) _rt.Send(g, static b => b.OnRelease());
    }

    void DropDeadFingers()
    {
        _liftedFingers.Clear();
        foreach (var (id, g) in _fingers) if (g.Destroyed) _liftedFingers.Add(id);
        foreach (var id in _liftedFingers) _fingers.Remove(id);
    }

    /// <summary>The object a touch beginning at this screen point (y from the bottom) would tap, or null.</summary>
    public GameObject? PickTapTarget(Vector2 screen, float width, float height)
    {
        if (_disposed) return null;
        Flush();
        var cam = Camera.Main;
        if (cam == null) return null;
        var ray = cam.ScreenPointToRay(screen, width, height);
        var dir = Vector3.Normalize(ray.Direction);
        float nearest = float.MaxValue;
        GameObject? best = null;
        if (Raycast(ray, float.MaxValue, out var hit))
        {
            nearest = hit.Distance;
            if (ListensForTaps(hit.Collider.GameObject)) best = hit.Collider.GameObject;
        }
        // Only listening triggers in front of the nearest solid can take the tap.
        foreach (var t in _triggers)
        {
            if (!Geometry.RayHit(t.pose, ray.Origin, dir, out float d) || d >= nearest) continue;
            var g = t.collider.GameObject;
            if (!ListensForTaps(g)) continue;
            nearest = d;
            best = g;
        }
        return best ?? PickByDrawnPart(ray.Origin, dir, nearest);
    }

    /// <summary>
    /// A tap that met no listening collider may still land on a drawn part of a listening object (a hint arrow
    /// floating over a platform, a rim, a decoration): the nearest such part in front of the nearest solid taps
    /// the listening object it belongs to.
    /// </summary>
    GameObject? PickByDrawnPart(Vector3 origin, Vector3 dir, float nearest)
    {
        GameObject? best = null;
        // The ray is tested before the owner is looked for: most parts of a long level lie nowhere near it, and the
        // walk up their parents is what costs. The nearest part hit that has an owner wins, as before.
        foreach (var r in _rt.Renderers)
        {
            if (!r.Enabled || r.Color.A < 0.05f || !r.GameObject.ActiveCached) continue;
            if (!r.WorldShape(out var shape, out var centre, out float radius)) continue;
            float d;
            if (r.Mesh == MeshKind.Custom) { if (!RaySphere(origin, dir, centre, radius, out d)) continue; }
            else if (!RaySphere(origin, dir, new Vector3(shape.M41, shape.M42, shape.M43), HalfAxesSum(shape), out _)
                || !RayUnitBox(origin, dir, shape, out d)) continue;
            if (d >= nearest) continue;
            var owner = TapOwner(r.GameObject);
            if (owner == null) continue;
            nearest = d;
            best = owner;
        }
        return best;
    }

    // The object itself or the nearest parent that listens for taps.
    static GameObject? TapOwner(GameObject g)
    {
        for (var t = g.Transform; t != null; t = t.Parent)
            if (ListensForTaps(t.GameObject)) return t.GameObject;
        return null;
    }

    static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        var oc = o - c;
        float b = Vector3.Dot(oc, d), q = oc.LengthSquared() - r * r, disc = b * b - q;
        t = disc < 0 ? float.NaN : -b - MathF.Sqrt(disc);
        if (t < 0 && disc >= 0) t = -b + MathF.Sqrt(disc);
        return disc >= 0 && t >= 0;
    }

    // A sphere around the unit cube under any matrix, shear included: no corner lies farther from its centre.
    static float HalfAxesSum(in Matrix4x4 m) => 0.5f * (new Vector3(m.M11, m.M12, m.M13).Length()
        + new Vector3(m.M21, m.M22, m.M23).Length() + new Vector3(m.M31, m.M32, m.M33).Length());

    // The unit cube (primitives fill it) under a shape matrix, hit in the shape's own space.
    static bool RayUnitBox(Vector3 o, Vector3 d, in Matrix4x4 shape, out float t)
    {
        t = float.NaN;
        if (!Matrix4x4.Invert(shape, out var inv)) return false;
        var lo = Vector3.Transform(o, inv);
        var ld = Vector3.TransformNormal(d, inv);
        float tmin = 0f, tmax = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            float p = axis == 0 ? lo.X : axis == 1 ? lo.Y : lo.Z, v = axis == 0 ? ld.X : axis == 1 ? ld.Y : ld.Z;
            if (MathF.Abs(v) < 1e-9f) { if (p < -0.5f || p > 0.5f) return false; continue; }
            float a = (-0.5f - p) / v, b = (0.5f - p) / v;
            if (a > b) (a, b) = (b, a);
            tmin = MathF.Max(tmin, a);
            tmax = MathF.Min(tmax, b);
            if (tmin > tmax) return false;
        }
        // The parameter along the local direction is the same along the world one (affine map, unnormalised local dir).
        t = tmin;
        return true;
    }

    static bool ListensForTaps(GameObject g)
    {
        foreach (var c in g.Components)
            if (c is Behaviour b && b.IsActiveAndEnabled && OverridesTapCallbacks(b.GetType())) return true;
        return false;
    }

    static bool OverridesTapCallbacks(Type type)
    {
        lock (TapListenerTypes)
        {
            if (TapListenerTypes.TryGetValue(type, out bool yes)) return yes;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
            yes = new[] { nameof(Behaviour.OnTap), nameof(Behaviour.OnHold), nameof(Behaviour.OnRelease) }
                .Any(n => type.GetMethod(n, flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour));
            TapListenerTypes[type] = yes;
            return yes;
        }
    }

    /// <summary>The nearest solid collider along the ray within maxDistance (triggers are not hit).</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (_disposed || !(maxDistance > 0)) return false;
        Flush();
        float len = ray.Direction.Length();
        if (!(len > 1e-12f)) return false;
        var dir = ray.Direction / len;
        float max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!_world.DynamicTree.RayCast(ray.Origin, dir, max, null, null, out IDynamicTreeProxy? proxy, out var normal, out float lambda))
            return false;
        if (proxy is not RigidBodyShape { RigidBody.Tag: Proxy p }) return false;
        hit = new RaycastHit(p.collider, ray.Origin + dir * lambda, normal, lambda);
        return true;
    }
}
