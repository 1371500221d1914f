/*
 * Holds each object's pose as position, rotation and scale relative to its parent, and works out
 * world values on demand by recursing up the parent chain. World setters convert their value into
 * the parent's space and store it through the local setters. Those setters end in Touch, which
 * raises the version, calls the moved callback and wakes waiting behaviours here and then in the
 * descendants. SetParent keeps the parent link and both child lists in step.
 */
using System.Numerics;

namespace Brivolt.Engine;

/// <summary>Position, rotation and scale of an object relative to its parent, with world-space views.</summary>
public sealed class Transform
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    internal readonly List<Transform> children = new();

    /// <summary>Bumped whenever this transform or an ancestor changes, so physics knows what code moved.</summary>
    internal int version;
    /// <summary>Told of every such change, so physics need not poll thousands of transforms that never move.</summary>
    internal Action<Transform>? moved;

    public GameObject GameObject { get; }

    internal Transform(GameObject owner) { GameObject = owner; }

    public Transform? Parent => _parent;
    public ListView<Transform> Children => new(children);
    public int ChildCount => children.Count;
    public Transform GetChild(int i) => children[i];
    public Transform Root => _parent == null ? this : _parent.Root;

    /// <summary>
    /// The setters do not compare old and new values, so assigning an equal value still counts as a
    /// change for the whole subtree.
    /// </summary>
    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Touch(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Touch(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Touch(); } }

    public Vector3 LocalEulerAngles { get => MathX.ToEuler(_localRotation); set => LocalRotation = MathX.Euler(value); }
    public Vector3 EulerAngles { get => MathX.ToEuler(Rotation); set => Rotation = MathX.Euler(value); }

    public Vector3 Position
    {
        get => _parent == null ? _localPosition : _parent.TransformPoint(_localPosition);
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        // Undoes the parent's world rotation on the left, matching the getter's parent * local
        // order; the local setter then normalizes the result.
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World scale as the product of local scales (rotation-free approximation, as engines report it).</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        // Scale, then rotate, then translate: with scale 2, no rotation and position (10,0,0),
        // local (1,0,0) becomes (12,0,0) in the parent's space.
        var p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return _parent == null ? p : _parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Ancestors are undone first, then this transform's steps in reverse: (12,0,0) less
        // position 10 is 2, divided by scale 2 gives 1.
        var p = _parent == null ? world : _parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(Div(p.X, _localScale.X), Div(p.Y, _localScale.Y), Div(p.Z, _localScale.Z));
    }

    /// <summary>
    /// A scale of practically zero yields 0 rather than infinity or NaN, so a flattened axis cannot
    /// be recovered.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    public Matrix4x4 LocalToWorld
    {
        get
        {
            // System.Numerics multiplies row vectors, so the leftmost matrix applies first and the
            // parent's comes last.
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return _parent == null ? m : m * _parent.LocalToWorld;
        }
    }

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Re-parents; by default the world pose is kept, as engines do.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // Checked before anything changes; a cycle would make the recursive walks up and down the
        // tree endless.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("cannot parent an object to its own descendant");
        // World values must be read while the old parent is still linked.
        var pos = Position; var rot = Rotation; var scale = LossyScale;
        _parent?.children.Remove(this);
        _parent = parent;
        parent?.children.Add(this);
        if (worldPositionStays)
        {
            Position = pos; Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            // World scale 2 under a parent of scale 4 becomes local scale 0.5.
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        GameObject.OnParentChanged();
        // Needed when the local values are kept: no setter ran, yet the world pose may differ
        // under the new parent.
        Touch();
    }

    public Transform? Find(string name)
    {
        foreach (var c in children) if (c.GameObject.Name == name) return c;
        return null;
    }

    /// <summary>
    /// A root also reports 0, whatever its place among the scene's roots.
    /// </summary>
    public int GetSiblingIndex() => _parent?.children.IndexOf(this) ?? 0;

    // Behaviours asleep until this transform (or an ancestor) changes; usually none.
    List<Behaviour>? _wakeOnMove;

    internal void WakeOnMove(Behaviour b)
    {
        _wakeOnMove ??= new List<Behaviour>(1);
        if (!_wakeOnMove.Contains(b)) _wakeOnMove.Add(b);
    }

    void Touch()
    {
        version++;
        moved?.Invoke(this);
        if (_wakeOnMove is { Count: > 0 } sleepers)
        {
            // Looping by index tolerates a list that grows during a wake; clearing it afterwards
            // makes each registration good for one change only.
            for (int i = 0; i < sleepers.Count; i++) sleepers[i].Wake();
            sleepers.Clear();
        }
        foreach (var c in children) c.Touch();
    }
}
