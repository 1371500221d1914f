using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Brivolt.Engine;

/// <summary>
/// The game's rigid bodies over one Jitter2 world. Every live solid collider is a body: dynamic under a
/// non-kinematic Rigidbody on its own object, kinematic under a kinematic one, otherwise static until code
/// moves it, after which it is kinematic and moved by velocity so it carries what stands on it.
/// Triggers stay outside the world: overlap tests that report enter and exit and never push.
/// A fixed step: structural changes → code moves become velocities → carry cap → world step →
/// poses written back → trigger events → contact events.
/// A Rigidbody simulates the first solid collider on its own object; colliders elsewhere under it follow
/// their transforms as kinematic bodies and never collide with it. A Rigidbody without one does nothing.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    // Farther than this in one step is a teleport, not a slide that carries what stands on it.
    const float TeleportDistance = 3f;
    const float TeleportAngle = MathF.PI / 2f;
    // Jitter rejects degenerate shapes; a collider scaled to nothing keeps a speck.
    const float MinExtent = 1e-4f;
    // A ball counts as standing on a platform when the contact normal is this close to "up".
    const float StandingCos = 0.7f;
    /// <summary>Steps after a jump in which a ball without a contact point is not judged to stand on what it left.</summary>
    const int JumpClearSteps = 25;

    internal enum Mode : byte { Off, Static, Kinematic, Dynamic, Trigger }

    /// <summary>Physics state of one collider.</summary>
    internal sealed class Proxy
    {
        internal readonly Collider collider;
        internal readonly Transform transform;
        internal readonly int order;
        internal Mode mode;
        internal JBody? body;
        internal RigidBodyShape? shape;
        /// <summary>The Rigidbody on the collider's own object that drives this body.</summary>
        internal Rigidbody? rb;
        /// <summary>The collider's Rigidbody (own object or an ancestor): told of triggers, never collides with itself.</summary>
        internal Rigidbody? attached;
        internal ShapePose pose, prev;
        internal int syncedVersion;
        internal long createdStep, lastMovedStep = long.MinValue;
        internal bool dirty, codeMoved, inMoving, moveQueued, hearsContacts;
        internal int rbIndex = -1, dynIndex = -1;
        internal int stamp, moverStamp;
        internal List<Pair>? pairs;
        internal CellRange cells;
        internal bool inGrid, bigTrigger;
        internal int triggerIndex = -1;

        internal Proxy(Collider c, int order) { collider = c; transform = c.Transform; this.order = order; }
    }

    /// <summary>Physics state of one Rigidbody.</summary>
    internal sealed class BodyState
    {
        internal Proxy? owner;
        internal bool velocitySet;
        internal Vector3 readVelocity;
        /// <summary>The last step in which code changed the body's speed against gravity (a jump).</summary>
        internal long jumpedStep = -JumpClearSteps;
    }

    readonly Runtime _rt;
    readonly World _world;
    Vector3 _gravity = new(0, -9.81f, 0);
    bool _disposed;
    long _steps;
    int _nextOrder;
    float _dt = GameTime.FixedStep;

    readonly List<Proxy> _dirty = new();
    readonly List<Proxy> _moveQueue = new();
    readonly Action<Transform> _onMoved;
    readonly List<Proxy> _withRb = new();
    readonly List<Proxy> _dynamic = new();
    readonly List<Proxy> _moving = new();
    readonly List<Proxy> _movedNow = new();
    List<(Proxy a, Proxy b)> _begun = new();
    List<(Proxy a, Proxy b)>? _begunSpare = new();

    public Vector3 Gravity
    {
        get => _gravity;
        set { _gravity = value; if (!_disposed) _world.Gravity = value; }
    }

    internal PhysicsWorld(Runtime rt)
    {
        _rt = rt;
        _onMoved = OnTransformMoved;
        _world = new World
        {
            Gravity = _gravity,
            SubstepCount = 1,
            // Solves in a repeatable order so recorded runs replay in a fresh process; costs ~5-10% a step.
            SolveMode = SolveMode.Deterministic,
            NarrowPhaseFilter = new SeamFilter(this),
            BroadPhaseFilter = new SameRigidbodyFilter(),
        };
    }

    ~PhysicsWorld() { if (!_disposed) _world.Dispose(); }

    /// <summary>Frees the Jitter world (native memory); the runtime calls it when it shuts down.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
        GC.SuppressFinalize(this);
    }

    internal World JitterWorld => _world;

    // ---- hooks from the components (structural changes are applied lazily, in creation order) ----

    internal void ColliderChanged(Collider c)
    {
        if (_disposed) return;
        if (c.proxy == null)
        {
            c.proxy = new Proxy(c, _nextOrder++);
            c.Transform.moved = _onMoved;
        }
        MarkDirty(c.proxy);
    }

    void OnTransformMoved(Transform t)
    {
        foreach (var c in t.GameObject.components)
            if (c is Collider { proxy: { moveQueued: false } p })
            {
                p.moveQueued = true;
                _moveQueue.Add(p);
            }
    }

    internal void ColliderRemoved(Collider c) { if (c.proxy != null && !_disposed) MarkDirty(c.proxy); }

    internal void BodyChanged(Rigidbody b) { b.state ??= new BodyState(); MarkColliders(b); }

    internal void BodyRemoved(Rigidbody b) => MarkColliders(b);

    internal void VelocitySet(Rigidbody b) => (b.state ??= new BodyState()).velocitySet = true;

    internal void SettingsChanged(Rigidbody b)
    {
        var owner = b.state?.owner;
        if (owner?.body != null && owner.mode == Mode.Dynamic && !_disposed) ApplyDynamicSettings(owner);
    }

    internal void MaterialChanged(Collider c)
    {
        if (c.proxy?.body != null && !_disposed) ApplyMaterial(c.proxy);
    }

    void MarkDirty(Proxy p)
    {
        if (p.dirty) return;
        p.dirty = true;
        _dirty.Add(p);
    }

    void MarkColliders(Rigidbody b)
    {
        if (_disposed || b.GameObject == null) return;
        foreach (var c in b.GameObject.GetComponentsInChildren<Collider>(includeInactive: true))
            if (c.proxy != null) MarkDirty(c.proxy);
    }

    // ---- structural changes ----

    void Flush()
    {
        if (_disposed) return;
        if (_dirty.Count > 0) _allRestingDue = true;
        for (int i = 0; i < _dirty.Count; i++)
        {
            var p = _dirty[i];
            p.dirty = false;
            Reconcile(p);
        }
        _dirty.Clear();
    }

    void Reconcile(Proxy p)
    {
        var c = p.collider;
        Mode want = Mode.Off;
        Rigidbody? rb = null;
        if (c.IsLive)
        {
            if (c.IsTrigger) want = Mode.Trigger;
            else
            {
                rb = c.GameObject.GetComponent<Rigidbody>();
                if (rb != null && Claim(rb, p)) want = rb.IsKinematic ? Mode.Kinematic : Mode.Dynamic;
                else { rb = null; want = p.codeMoved ? Mode.Kinematic : Mode.Static; }
            }
        }
        if (p.rb != null && p.rb != rb) Unclaim(p.rb, p);
        p.rb = rb;

        if (want == Mode.Off) { Retire(p); return; }

        var pose = PoseOf(c);
        if (p.mode == Mode.Off)
        {
            p.pose = p.prev = pose;
            p.syncedVersion = p.transform.version;
            p.createdStep = _steps;
        }
        else if ((p.mode == Mode.Trigger) != (want == Mode.Trigger))
        {
            // A trigger turning solid (or back) starts afresh: its old overlaps mean nothing now.
            DropPairs(p);
            if (p.mode == Mode.Trigger) GridRemove(p); else RemoveBody(p);
        }

        var attached = c.AttachedRigidbody;
        p.attached = attached;
        if (attached != null && p.rbIndex < 0) p.rbIndex = Add(_withRb, p);
        else if (attached == null && p.rbIndex >= 0) { Remove(_withRb, p.rbIndex); p.rbIndex = -1; }

        if (want == Mode.Trigger)
        {
            bool moved = p.mode == Mode.Trigger && p.pose.Center != pose.Center;
            p.pose = pose;
            if (!moved) p.prev = pose;
            else _staleSweeps.Add(p);
            p.mode = Mode.Trigger;
            if (p.inGrid) GridUpdate(p); else GridInsert(p);
            return;
        }

        if (p.body == null)
        {
            p.pose = p.prev = pose;
            CreateBody(p, want);
            return;
        }
        if (!pose.SameSize(p.pose)) { p.pose.Half = pose.Half; p.pose.Radius = pose.Radius; p.pose.IsSphere = pose.IsSphere; ReplaceShape(p); }
        if (want != p.mode) SetMode(p, want);
        ApplyMaterial(p);
        // A changed centre reaches the body through the next step's move sync.
        if (pose.Center != p.pose.Center)
        {
            p.syncedVersion--;
            OnTransformMoved(p.transform);
        }
    }

    bool Claim(Rigidbody rb, Proxy p)
    {
        var st = rb.state ??= new BodyState();
        var o = st.owner;
        if (o == null || o == p || o.rb != rb || !o.collider.IsLive || o.collider.IsTrigger) { st.owner = p; return true; }
        return false;
    }

    void Unclaim(Rigidbody rb, Proxy p)
    {
        if (rb.state?.owner != p) return;
        rb.state.owner = null;
        // Another solid collider on the object may take the body over.
        if (rb.GameObject != null)
            foreach (var c in rb.GameObject.GetComponents<Collider>())
                if (c.proxy != null && c.proxy != p) MarkDirty(c.proxy);
    }

    // A collider that disappears leaves its triggers silently, as engines do: no exit is sent.
    void Retire(Proxy p)
    {
        if (p.mode == Mode.Off) return;
        DropPairs(p);
        if (p.mode == Mode.Trigger) GridRemove(p);
        else RemoveBody(p);
        if (p.rbIndex >= 0) { Remove(_withRb, p.rbIndex); p.rbIndex = -1; }
        p.mode = Mode.Off;
        p.attached = null;
    }

    static int Add(List<Proxy> list, Proxy p) { list.Add(p); return list.Count - 1; }

    // Swap-remove: list order never decides anything observable (events are sorted by creation order).
    void Remove(List<Proxy> list, int index)
    {
        int last = list.Count - 1;
        var moved = list[last];
        list[index] = moved;
        list.RemoveAt(last);
        if (index == last) return;
        if (list == _withRb) moved.rbIndex = index;
        else if (list == _dynamic) moved.dynIndex = index;
        else if (list == _triggers) moved.triggerIndex = index;
    }

    static ShapePose PoseOf(Collider c)
    {
        var t = c.Transform;
        var s = t.LossyScale;
        var pose = new ShapePose { Center = t.TransformPoint(c.Center), Rotation = t.Rotation };
        switch (c)
        {
            case SphereCollider sc:
                pose.IsSphere = true;
                pose.Radius = MathF.Max(MathF.Abs(sc.Radius) * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))), MinExtent);
                break;
            case BoxCollider bc:
                pose.Half = Vector3.Max(Vector3.Abs(bc.Size * s) * 0.5f, new Vector3(MinExtent));
                break;
            default:
                var (min, max) = c.Bounds;
                pose.Center = (min + max) * 0.5f;
                pose.Rotation = Quaternion.Identity;
                pose.Half = Vector3.Max((max - min) * 0.5f, new Vector3(MinExtent));
                break;
        }
        return pose;
    }

    RigidBodyShape MakeShape(in ShapePose pose) =>
        pose.IsSphere ? new SphereShape(pose.Radius) : new BoxShape(pose.Half * 2f);

    void CreateBody(Proxy p, Mode mode)
    {
        var b = _world.CreateRigidBody();
        // Motion type, then pose, then shape: this order builds a static body 10-20x faster.
        b.MotionType = mode == Mode.Dynamic ? MotionType.Dynamic : mode == Mode.Kinematic ? MotionType.Kinematic : MotionType.Static;
        b.Position = p.pose.Center;
        if (p.pose.Rotation != Quaternion.Identity) b.Orientation = p.pose.Rotation;
        p.shape = MakeShape(p.pose);
        b.AddShape(p.shape, MassInertiaUpdateMode.Preserve);
        b.Tag = p;
        p.body = b;
        p.mode = mode;
        ApplyMaterial(p);
        if (mode == Mode.Dynamic) BecomeDynamic(p);
        else if (mode == Mode.Kinematic) b.Damping = (0f, 0f);
    }

    void BecomeDynamic(Proxy p)
    {
        var b = p.body!;
        var rb = p.rb!;
        p.dynIndex = Add(_dynamic, p);
        ApplyDynamicSettings(p);
        // A ball never sleeps: gravity flips, code moves and bodies vanishing under it must always act.
        b.DeactivationTime = TimeSpan.FromDays(3650);
        // A ball falling fast (a gravity flip, a drop) would sink 8 cm into what it lands on before the
        // contact is found; continuous detection meets it at the surface.
        b.EnableCcd = p.pose.IsSphere;
        b.Velocity = rb.velocity;
        b.AngularVelocity = rb.angularVelocity;
        rb.state!.readVelocity = rb.velocity;
        rb.state.velocitySet = false;
        if (p.hearsContacts) return;
        p.hearsContacts = true;
        var self = p;
        b.BeginCollide += arbiter => OnBeginCollide(self, arbiter);
        b.EndCollide += arbiter => OnEndCollide(self, arbiter);
    }

    void SetMode(Proxy p, Mode mode)
    {
        var b = p.body!;
        if (p.mode == Mode.Dynamic) { Remove(_dynamic, p.dynIndex); p.dynIndex = -1; }
        b.MotionType = mode == Mode.Dynamic ? MotionType.Dynamic : mode == Mode.Kinematic ? MotionType.Kinematic : MotionType.Static;
        p.mode = mode;
        if (mode == Mode.Dynamic) BecomeDynamic(p);
        else
        {
            b.AllowedMotion = MotionAxes.All;
            if (mode == Mode.Kinematic)
            {
                // Jitter keeps a dynamic body's velocity when it turns kinematic; a kinematic one keeps none.
                b.Velocity = Vector3.Zero;
                b.AngularVelocity = Vector3.Zero;
                b.Damping = (0f, 0f);
            }
        }
    }

    void ReplaceShape(Proxy p)
    {
        var b = p.body!;
        if (p.shape != null) b.RemoveShape(p.shape, MassInertiaUpdateMode.Preserve);
        p.shape = MakeShape(p.pose);
        b.AddShape(p.shape, MassInertiaUpdateMode.Preserve);
        if (p.mode == Mode.Dynamic) b.SetMassInertia(MathF.Max(p.rb!.Mass, 1e-4f));
    }

    void RemoveBody(Proxy p)
    {
        if (p.dynIndex >= 0) { Remove(_dynamic, p.dynIndex); p.dynIndex = -1; }
        if (p.inMoving) { _moving.Remove(p); p.inMoving = false; }
        ForgetContacts(p);
        if (p.body != null) _world.Remove(p.body);
        p.body = null;
        p.shape = null;
        p.hearsContacts = false;
    }

    void ApplyMaterial(Proxy p)
    {
        var b = p.body!;
        b.Friction = MathF.Max(0f, p.collider.Friction);
        b.Restitution = MathX.Clamp01(p.collider.Restitution);
    }

    void ApplyDynamicSettings(Proxy p)
    {
        var b = p.body!;
        var rb = p.rb!;
        b.AffectedByGravity = rb.UseGravity;
        b.Damping = (StepDamping(rb.LinearDamping), StepDamping(rb.AngularDamping));
        b.AllowedMotion = AxesOf(rb.Constraints);
        b.SetMassInertia(MathF.Max(rb.Mass, 1e-4f));
    }

    // Drag per second as Jitter's share of velocity lost per step: v / (1 + drag·dt).
    float StepDamping(float drag)
    {
        if (!(drag > 0)) return 0f;
        float k = drag * _dt;
        return MathX.Clamp01(k / (1f + k));
    }

    static MotionAxes AxesOf(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    // ---- the fixed step ----

    internal void Step(float dt)
    {
        if (_disposed || !(dt > 0)) return;
        _dt = dt;
        Flush();
        SyncMoves();
        StopIdlePlatforms();
        PushVelocitiesAndCapCarried();
        _world.Step(dt, false);
        SnapMovedPlatforms();
        _steps++;
        WriteBackDynamic();
        RunTriggers();
        DispatchCollisions();
    }

    /// <summary>
    /// Moves everything physics knows of these colliders by the same offset, as though the world's origin had
    /// moved: their transforms have already been moved by it, so nothing counts as a motion, contacts keep,
    /// and triggers report no enter or exit for it.
    /// </summary>
    internal void ShiftOrigin(Vector3 by, IEnumerable<Collider> colliders)
    {
        if (_disposed) return;
        Flush();
        _allRestingDue = true;
        foreach (var c in colliders)
        {
            if (c.proxy is not { } p || p.mode == Mode.Off) continue;
            p.pose.Center += by;
            p.prev.Center += by;
            if (p.body != null) p.body.Position = (Vector3)p.body.Position + by;
            if (p.mode == Mode.Trigger && p.inGrid) GridUpdate(p);
            p.syncedVersion = p.transform.version;
        }
    }

    /// <summary>Turns what code did to transforms since the last step into teleports or velocities.</summary>
    void SyncMoves()
    {
        var queue = _moveQueue;
        for (int i = 0; i < queue.Count; i++)
        {
            var p = queue[i];
            p.moveQueued = false;
            if (p.mode != Mode.Off && p.transform.version != p.syncedVersion) SyncMove(p);
        }
        queue.Clear();
    }

    void SyncMove(Proxy p)
    {
        p.syncedVersion = p.transform.version;
        var np = PoseOf(p.collider);
        bool resized = !np.SameSize(p.pose);
        p.prev = p.pose;
        p.pose = np;
        _movedNow.Add(p);
        if (p.mode == Mode.Trigger) { GridUpdate(p); return; }

        var b = p.body!;
        if (resized) ReplaceShape(p);
        if (p.mode == Mode.Dynamic || p.createdStep == _steps)
        {
            // Code placing a dynamic body, or a body not yet stepped, is a placement, not a motion.
            Place(b, np);
            p.prev = np;
            return;
        }
        if (p.mode == Mode.Static)
        {
            p.codeMoved = true;
            p.mode = Mode.Kinematic;
            b.MotionType = MotionType.Kinematic;
            b.Damping = (0f, 0f);
        }
        var d = np.Center - (Vector3)b.Position;
        var dq = np.Rotation * Quaternion.Conjugate(b.Orientation);
        if (dq.W < 0) dq = -dq;
        float angle = 2f * MathF.Acos(MathX.Clamp(dq.W, -1f, 1f));
        if (d.Length() > TeleportDistance || angle > TeleportAngle)
        {
            Place(b, np);
            p.prev = np;
            b.Velocity = Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
            return;
        }
        b.Velocity = d / _dt;
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        float s = axis.Length();
        b.AngularVelocity = s > 1e-9f ? axis / s * (angle / _dt) : Vector3.Zero;
        p.lastMovedStep = _steps;
        if (!p.inMoving) { p.inMoving = true; _moving.Add(p); }
    }

    static void Place(JBody b, in ShapePose pose)
    {
        if ((Vector3)b.Position != pose.Center) b.Position = pose.Center;
        if ((Quaternion)b.Orientation != pose.Rotation) b.Orientation = pose.Rotation;
    }

    /// <summary>Platforms that code did not move this step stand still.</summary>
    void StopIdlePlatforms()
    {
        for (int i = _moving.Count - 1; i >= 0; i--)
        {
            var p = _moving[i];
            if (p.lastMovedStep == _steps) continue;
            if (p.body != null && p.mode == Mode.Kinematic)
            {
                p.body.Velocity = Vector3.Zero;
                p.body.AngularVelocity = Vector3.Zero;
            }
            p.inMoving = false;
            _moving.RemoveAt(i);
        }
    }

    /// <summary>
    /// Pushes velocities set by code, then keeps a ball standing on a code-moved platform from being thrown:
    /// its speed against gravity may not exceed the platform's (so it stops with a stopping platform and
    /// follows one that sinks). A ball whose upward speed code just changed (a jump) is left alone.
    /// </summary>
    void PushVelocitiesAndCapCarried()
    {
        float g = _gravity.Length();
        var up = g > 1e-6f ? -_gravity / g : Vector3.Zero;
        foreach (var p in _dynamic)
        {
            var b = p.body!;
            var st = p.rb!.state!;
            bool jumped = false;
            if (st.velocitySet)
            {
                st.velocitySet = false;
                b.Velocity = p.rb.velocity;
                b.AngularVelocity = p.rb.angularVelocity;
                jumped = MathF.Abs(Vector3.Dot(p.rb.velocity - st.readVelocity, up)) > 1e-3f;
                if (jumped) st.jumpedStep = _steps;
            }
            if (jumped || up == Vector3.Zero) continue;
            foreach (var arbiter in b.Contacts)
            {
                var other = arbiter.Body1 == b ? arbiter.Body2 : arbiter.Body1;
                if (other.Tag is not Proxy op || op.mode != Mode.Kinematic || op.lastMovedStep < _steps - 1) continue;
                ref var data = ref arbiter.Handle.Data;
                if (TryContactNormal(ref data, out var n))
                {
                    if (arbiter.Body1 == b) n = -n;
                    if (Vector3.Dot(n, up) < StandingCos) continue;
                }
                // A platform rising fast leaves the pair with no contact point between steps: judge by where the ball is.
                // The platform may already stand where this step takes it, the ball still where the last one left it.
                else if (_steps - st.jumpedStep < JumpClearSteps || !p.pose.IsSphere
                    || !(RestsOnTop(op.pose, b.Position, p.pose.Radius, up) || RestsOnTop(op.prev, b.Position, p.pose.Radius, up))) continue;
                Vector3 v = b.Velocity;
                float excess = Vector3.Dot(v, up) - Vector3.Dot((Vector3)other.Velocity, up);
                if (excess > 0) b.Velocity = v - up * excess;
            }
        }
    }

    /// <summary>Whether a ball of this radius sits on the face of a box turned to "up" (within its other extents).</summary>
    static bool RestsOnTop(in ShapePose box, Vector3 centre, float radius, Vector3 up)
    {
        // About one step of a fast platform: the solver may leave the ball that far off the face it pushed.
        const float Touching = 0.3f;
        if (box.IsSphere) return false;
        var inv = Quaternion.Conjugate(box.Rotation);
        var o = Vector3.Transform(centre - box.Center, inv);
        var u = Vector3.Transform(up, inv);
        float along = Vector3.Dot(o, u);
        float halfAlong = MathF.Abs(u.X) * box.Half.X + MathF.Abs(u.Y) * box.Half.Y + MathF.Abs(u.Z) * box.Half.Z;
        var side = o - u * along;
        return MathF.Abs(along - halfAlong - radius) <= Touching
            && MathF.Abs(side.X) <= box.Half.X && MathF.Abs(side.Y) <= box.Half.Y && MathF.Abs(side.Z) <= box.Half.Z;
    }

    // The normal pushes the arbiter's second body.
    static bool TryContactNormal(ref ContactData data, out Vector3 normal)
    {
        uint mask = data.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0) { normal = data.Contact0.Normal; return true; }
        if ((mask & ContactData.MaskContact1) != 0) { normal = data.Contact1.Normal; return true; }
        if ((mask & ContactData.MaskContact2) != 0) { normal = data.Contact2.Normal; return true; }
        if ((mask & ContactData.MaskContact3) != 0) { normal = data.Contact3.Normal; return true; }
        normal = default;
        return false;
    }

    /// <summary>A moved platform ends the step exactly where code put it.</summary>
    void SnapMovedPlatforms()
    {
        foreach (var p in _moving)
        {
            if (p.lastMovedStep != _steps || p.body == null) continue;
            var b = p.body;
            if (Vector3.DistanceSquared(b.Position, p.pose.Center) > 1e-10f) b.Position = p.pose.Center;
            if (MathF.Abs(Quaternion.Dot(b.Orientation, p.pose.Rotation)) < 1f - 1e-7f) b.Orientation = p.pose.Rotation;
        }
    }

    void WriteBackDynamic()
    {
        foreach (var p in _dynamic)
        {
            var b = p.body!;
            var rb = p.rb!;
            Vector3 v = b.Velocity, w = b.AngularVelocity, pos = b.Position;
            Quaternion q = b.Orientation;
            rb.velocity = v;
            rb.angularVelocity = w;
            rb.state!.readVelocity = v;
            var t = p.transform;
            t.Rotation = q;
            var c = p.collider.Center;
            t.Position = c == Vector3.Zero ? pos : pos - Vector3.Transform(c * t.LossyScale, q);
            p.prev = p.pose;
            p.pose.Center = pos;
            p.pose.Rotation = q;
            p.syncedVersion = t.version;
        }
    }

    // Jitter's predicted contact can end and begin again as a ball settles: that is one collision, not two.
    const int ContactGraceSteps = 3;
    readonly Dictionary<long, long> _touching = new();
    readonly List<long> _untouched = new();

    void OnBeginCollide(Proxy self, Arbiter arbiter)
    {
        var other = arbiter.Body1 == self.body ? arbiter.Body2 : arbiter.Body1;
        if (other.Tag is not Proxy op) return;
        long key = Key(self, op);
        bool known = _touching.ContainsKey(key);
        _touching[key] = long.MaxValue;
        if (!known) _begun.Add((self, op));
    }

    void OnEndCollide(Proxy self, Arbiter arbiter)
    {
        var other = arbiter.Body1 == self.body ? arbiter.Body2 : arbiter.Body1;
        if (other.Tag is Proxy op && _touching.ContainsKey(Key(self, op))) _touching[Key(self, op)] = _steps;
    }

    void ForgetContacts(Proxy p)
    {
        if (_touching.Count == 0) return;
        _untouched.Clear();
        foreach (var key in _touching.Keys)
            if ((int)(key >> 32) == p.order || (int)key == p.order) _untouched.Add(key);
        foreach (var key in _untouched) _touching.Remove(key);
    }

    void DispatchCollisions()
    {
        if (_touching.Count > 0)
        {
            _untouched.Clear();
            foreach (var (key, ended) in _touching)
                if (ended != long.MaxValue && _steps - ended > ContactGraceSteps) _untouched.Add(key);
            foreach (var key in _untouched) _touching.Remove(key);
        }
        if (_begun.Count == 0) return;
        // Swapped, not copied: callbacks may begin new contacts (or flush again) while this batch is told.
        var batch = _begun;
        _begun = _begunSpare ?? new();
        _begunSpare = null;
        foreach (var (a, b) in batch)
        {
            if (a.mode == Mode.Off || b.mode == Mode.Off) continue;
            Tell(a, b.collider, static (x, o) => x.OnCollisionEnter(o));
            Tell(b, a.collider, static (x, o) => x.OnCollisionEnter(o));
        }
        batch.Clear();
        _begunSpare = batch;
    }

    /// <summary>Calls behaviours on a collider's object, and on its Rigidbody's object when that is another one.</summary>
    void Tell(Proxy self, Collider other, Action<Behaviour, Collider> call)
    {
        var g = self.collider.GameObject;
        if (!g.Destroyed) _rt.Send(g, call, other);
        var rbObject = self.attached is { Alive: true } a ? a.GameObject : null;
        if (rbObject != null && rbObject != g && !rbObject.Destroyed) _rt.Send(rbObject, call, other);
    }

    internal void AfterFrame() => Flush();

    internal void OnSceneUnloaded()
    {
        Flush();
        DropDeadFingers();
    }
}
