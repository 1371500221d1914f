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
        return best;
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
