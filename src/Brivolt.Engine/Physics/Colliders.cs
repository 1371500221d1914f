/*
 * Holds the settings of collision shapes and bodies and reports changes to the physics world,
 * which does the simulating. Setters store the value and then notify the physics of the current
 * runtime; with no current runtime the value is only stored. The lifecycle overrides send the same
 * kind of notice when a component is attached, activated, deactivated or removed. A collider finds
 * its body by walking up the parents, so one Rigidbody can serve the shapes of a whole subtree.
 */
using System.Numerics;

namespace Brivolt.Engine;

/// <summary>
/// One bit per world axis, so values combine with |: FreezePosition is 1+2+4 = 7, FreezeRotation
/// 8+16+32 = 56 and FreezeAll 63.
/// </summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1, FreezePositionY = 2, FreezePositionZ = 4,
    FreezeRotationX = 8, FreezeRotationY = 16, FreezeRotationZ = 32,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>A collision shape on an object. Solid ones push; triggers only report enter and exit.</summary>
public abstract class Collider : Component
{
    bool _enabled = true, _isTrigger;
    Vector3 _center;
    float _friction = 0.2f, _restitution;
    /// <summary>
    /// The physics world's record of this collider, which leads back to it from ray hits and
    /// trigger events.
    /// </summary>
    internal PhysicsWorld.Proxy? proxy;

    /// <summary>
    /// An unchanged value returns early and sends no notice, unlike Center, which notifies on every
    /// assignment.
    /// </summary>
    public bool Enabled { get => _enabled; set { if (_enabled == value) return; _enabled = value; ShapeChanged(); } }
    public bool IsTrigger { get => _isTrigger; set { if (_isTrigger == value) return; _isTrigger = value; ShapeChanged(); } }
    /// <summary>Offset of the shape from the object's origin, in local units.</summary>
    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    /// <summary>Friction and bounce of the surface.</summary>
    public float Friction { get => _friction; set { _friction = value; Runtime.CurrentOrNull?.Physics.MaterialChanged(this); } }
    public float Restitution { get => _restitution; set { _restitution = value; Runtime.CurrentOrNull?.Physics.MaterialChanged(this); } }

    /// <summary>
    /// Searched anew on each read, from the object itself upwards: the nearest Rigidbody wins, and
    /// null means no ancestor has one.
    /// </summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var rb = t.GameObject.GetComponent<Rigidbody>();
                if (rb != null) return rb;
            }
            return null;
        }
    }

    /// <summary>World-space axis-aligned bounds of the shape.</summary>
    public abstract (Vector3 min, Vector3 max) Bounds { get; }

    public bool IsLive => Enabled && Alive && GameObject.ActiveInHierarchy;

    protected void ShapeChanged() => Runtime.CurrentOrNull?.Physics.ColliderChanged(this);

    /// <summary>
    /// A clone must not share the source's proxy, or two colliders would answer for one physics
    /// record.
    /// </summary>
    public override void OnCloned() { proxy = null; }
    internal override void OnAttached(Runtime rt) => rt.Physics.ColliderChanged(this);
    internal override void OnBecameActive() => Runtime.CurrentOrNull?.Physics.ColliderChanged(this);
    /// <summary>
    /// The notice is the same as on activation and carries no direction; IsLive holds the resulting
    /// state.
    /// </summary>
    internal override void OnBecameInactive() => Runtime.CurrentOrNull?.Physics.ColliderChanged(this);
    internal override void OnRemoved() => Runtime.CurrentOrNull?.Physics.ColliderRemoved(this);
}

public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;
    /// <summary>Full size of the box in local units (scaled by the object's scale).</summary>
    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }

    public override (Vector3 min, Vector3 max) Bounds
    {
        get
        {
            var half = _size * 0.5f;
            var m = Transform.LocalToWorld;
            // Inverted start values let the first corner replace both min and max.
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                // The three low bits of i pick the sign per axis: i = 5 (binary 101) gives +X, -Y,
                // +Z.
                var corner = Center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                // Corners are transformed before the min and max, so rotation widens the result: a
                // unit cube turned 45 degrees about Y spans about 1.41 in X and Z.
                var w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w); max = Vector3.Max(max, w);
            }
            return (min, max);
        }
    }
}

public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;
    /// <summary>Radius in local units (scaled by the largest axis of the object's scale).</summary>
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            // The shape stays a sphere under uneven scale, and Abs keeps a mirrored axis from
            // giving a negative radius: radius 0.5 at scale (1, -3, 2) gives 1.5.
            return _radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    public override (Vector3 min, Vector3 max) Bounds
    {
        get { var c = WorldCenter; var r = new Vector3(WorldRadius); return (c - r, c + r); }
    }
}

/// <summary>Makes an object move under physics (dynamic) or be moved by code (kinematic).</summary>
public sealed class Rigidbody : Component
{
    /// <summary>
    /// Writing these fields directly skips the VelocitySet notice that the properties send.
    /// </summary>
    internal Vector3 velocity, angularVelocity;
    bool _isKinematic;
    internal PhysicsWorld.BodyState? state;

    public Vector3 Velocity { get => velocity; set { velocity = value; Runtime.CurrentOrNull?.Physics.VelocitySet(this); } }
    public Vector3 AngularVelocity { get => angularVelocity; set { angularVelocity = value; Runtime.CurrentOrNull?.Physics.VelocitySet(this); } }

    /// <summary>Switching to kinematic zeroes the velocity (a kinematic body keeps no momentum).</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            // Zeroed before BodyChanged, so the physics is notified with the body already at rest;
            // switching back to dynamic does not restore the old velocity.
            if (value) { velocity = Vector3.Zero; angularVelocity = Vector3.Zero; }
            Runtime.CurrentOrNull?.Physics.BodyChanged(this);
        }
    }

    bool _useGravity = true;
    float _mass = 1f, _linearDamping, _angularDamping = 0.05f;
    RigidbodyConstraints _constraints;

    public bool UseGravity { get => _useGravity; set { _useGravity = value; Changed(); } }
    public float Mass { get => _mass; set { _mass = value; Changed(); } }
    /// <summary>Drag per second on the velocity and on the spin.</summary>
    public float LinearDamping { get => _linearDamping; set { _linearDamping = value; Changed(); } }
    public float AngularDamping { get => _angularDamping; set { _angularDamping = value; Changed(); } }
    /// <summary>Frozen world axes: a frozen position axis keeps its coordinate, a frozen rotation axis does not turn.</summary>
    public RigidbodyConstraints Constraints { get => _constraints; set { _constraints = value; Changed(); } }

    void Changed() => Runtime.CurrentOrNull?.Physics.SettingsChanged(this);

    /// <summary>
    /// As with a collider's proxy, the copy must not hold the source's physics state.
    /// </summary>
    public override void OnCloned() { state = null; }
    internal override void OnAttached(Runtime rt) => rt.Physics.BodyChanged(this);
    internal override void OnBecameActive() => Runtime.CurrentOrNull?.Physics.BodyChanged(this);
    internal override void OnBecameInactive() => Runtime.CurrentOrNull?.Physics.BodyChanged(this);
    internal override void OnRemoved() => Runtime.CurrentOrNull?.Physics.BodyRemoved(this);
}

/// <summary>
/// Direction need not have unit length, since PhysicsWorld.Raycast normalises it; a zero direction
/// hits nothing.
/// </summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction);

/// <summary>
/// Distance is in world units whatever the ray's length: with direction (0, 0, 2), a surface 6
/// units away gives 6, not 3. After a miss Raycast leaves the default value, whose Collider is
/// null.
/// </summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance);
