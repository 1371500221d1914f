using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Brivolt.Engine;

/// <summary>
/// Triggers: every fixed step, after the world step, each moving collider (one with a Rigidbody, or one
/// code moved this step, triggers included) is tested against the triggers near its swept path. Enter and
/// exit go to both sides, in creation order, and never push anything. A collider with a Rigidbody that rests
/// is tested only when the world changed or a mover came within its reach: the same events, at no cost.
/// </summary>
public sealed partial class PhysicsWorld
{
    const float CellSize = 4f;
    // Triggers covering more cells than this (a kill zone under a whole level) are checked by bounds alone.
    const int MaxTriggerCells = 256;
    const int MaxSweepSamples = 64;

    internal struct CellRange { internal int x0, y0, z0, x1, y1, z1; }

    internal sealed class Pair
    {
        internal readonly Proxy other, trigger;
        internal Pair(Proxy other, Proxy trigger) { this.other = other; this.trigger = trigger; }
    }

    readonly record struct TriggerEvent(Proxy Other, Proxy Trigger, bool Enter, int Seq);

    readonly Dictionary<long, List<Proxy>> _cells = new();
    readonly List<Proxy> _bigTriggers = new();
    readonly List<Proxy> _triggers = new();
    readonly Dictionary<long, Pair> _inside = new();
    readonly HashSet<long> _evaluated = new();
    readonly List<Proxy> _candidates = new();
    readonly List<Proxy> _movers = new();
    List<TriggerEvent> _events = new();
    List<TriggerEvent>? _eventsSpare = new();

    static readonly Comparer<TriggerEvent> EventOrder = Comparer<TriggerEvent>.Create(static (x, y) =>
    {
        int c = Math.Min(x.Other.order, x.Trigger.order).CompareTo(Math.Min(y.Other.order, y.Trigger.order));
        if (c == 0) c = Math.Max(x.Other.order, x.Trigger.order).CompareTo(Math.Max(y.Other.order, y.Trigger.order));
        return c != 0 ? c : x.Seq.CompareTo(y.Seq);
    });
    readonly List<IDynamicTreeProxy> _treeHits = new();
    int _stamp, _moverStamp;

    internal IReadOnlyList<Proxy> Triggers => _triggers;

    void RunTriggers()
    {
        // Triggers carried along by a body this step (a zone on the ball) move with it now, not a step late.
        foreach (var p in _moveQueue)
            if (p.mode == Mode.Trigger && p.transform.version != p.syncedVersion) SyncMove(p);
        _evaluated.Clear();
        _movers.Clear();
        _moverStamp++;
        if (_allRestingDue || HasStaleSweeps()) foreach (var p in _withRb) AddMover(p);
        else foreach (var p in _dynamic) AddMover(p);
        foreach (var p in _movedNow) AddMover(p);
        _movedNow.Clear();
        if (!_allRestingDue) AddRestingInReach();
        // Cleared before the events are told: a callback that changes the world asks for the next full pass.
        _allRestingDue = false;
        foreach (var m in _movers) Visit(m);
        foreach (var m in _movers) m.prev = m.pose;
        DispatchTriggerEvents();
    }

    /// <summary>
    /// Colliders with a Rigidbody that stand still are looked at only when something could have changed for them:
    /// the world's make-up changed (a collider added, removed, resized or re-moded, the origin shifted), or a
    /// mover came where their own look would find it. Every other look of theirs would meet the same poses and
    /// the same overlaps as the last one, which tells nothing new, so thousands of idle pieces cost nothing.
    /// </summary>
    bool _allRestingDue = true;
    readonly List<Proxy> _staleSweeps = new();

    /// <summary>Adds each resting collider with a Rigidbody whose own look would meet one of this step's movers.</summary>
    void AddRestingInReach()
    {
        int changed = _movers.Count;
        for (int i = 0; i < changed; i++)
        {
            var x = _movers[i];
            _stamp++;
            _candidates.Clear();
            if (x.mode == Mode.Trigger)
            {
                // A resting piece finds a trigger whose box meets its own, through the trigger grid or the body tree.
                var box = x.pose.Aabb;
                QueryTriggers(box);
                QuerySolids((box.min - ReachPad, box.max + ReachPad));
            }
            else if (x.shape != null)
            {
                // A resting trigger with a Rigidbody finds solids through the body tree, by the tree's own box.
                var node = _world.DynamicTree.Nodes[((IDynamicTreeProxy)x.shape).NodePtr].ExpandedBox;
                QueryTriggers(((Vector3)node.Min - ReachPad, (Vector3)node.Max + ReachPad));
            }
            foreach (var s in _candidates)
                if (s.rbIndex >= 0) AddMover(s);
        }
    }

    // Our boxes and the body tree's are worked out apart: a margin keeps a rounding difference from hiding a piece.
    static readonly Vector3 ReachPad = new(0.01f);

    /// <summary>A trigger moved by a change of shape rather than by a step keeps its sweep until it moves again; every resting piece looks meanwhile.</summary>
    bool HasStaleSweeps()
    {
        for (int i = _staleSweeps.Count - 1; i >= 0; i--)
        {
            var p = _staleSweeps[i];
            if (p.mode != Mode.Trigger || (p.prev.Center == p.pose.Center && p.prev.Rotation == p.pose.Rotation)) _staleSweeps.RemoveAt(i);
        }
        return _staleSweeps.Count > 0;
    }

    void AddMover(Proxy p)
    {
        if (p.mode == Mode.Off || p.moverStamp == _moverStamp) return;
        p.moverStamp = _moverStamp;
        _movers.Add(p);
    }

    void Visit(Proxy m)
    {
        var a = m.prev.Aabb;
        var b = m.pose.Aabb;
        var swept = (Vector3.Min(a.min, b.min), Vector3.Max(a.max, b.max));
        _stamp++;
        _candidates.Clear();
        QueryTriggers(swept);
        if (m.pairs != null)
            foreach (var pair in m.pairs) AddCandidate(pair.other == m ? pair.trigger : pair.other);
        // A trigger with a Rigidbody also meets solid colliders that stand still.
        if (m.mode == Mode.Trigger && m.attached != null) QuerySolids(swept);

        foreach (var x in _candidates)
        {
            if (x == m || x.mode == Mode.Off || x.collider.GameObject == m.collider.GameObject) continue;
            if (x.attached != null && x.attached == m.attached) continue;
            Proxy trigger, other;
            if (x.mode == Mode.Trigger && (m.mode != Mode.Trigger || x.order > m.order)) { trigger = x; other = m; }
            else if (m.mode == Mode.Trigger) { trigger = m; other = x; }
            else continue;
            long key = Key(other, trigger);
            if (_evaluated.Add(key)) Evaluate(other, trigger, key);
        }
    }

    static long Key(Proxy a, Proxy b)
    {
        int lo = Math.Min(a.order, b.order), hi = Math.Max(a.order, b.order);
        return ((long)lo << 32) | (uint)hi;
    }

    void Evaluate(Proxy other, Proxy trigger, long key)
    {
        bool inside = _inside.TryGetValue(key, out var pair);
        bool atEnd = Geometry.Overlaps(other.pose, trigger.pose);
        if (inside)
        {
            if (!atEnd) { RemovePair(pair!, key); _events.Add(new(other, trigger, false, _events.Count)); }
            return;
        }
        if (!atEnd && !SweptOverlaps(other, trigger)) return;
        _events.Add(new(other, trigger, true, _events.Count));
        // Passed right through within one step: in and out at once.
        if (atEnd) AddPair(other, trigger, key);
        else _events.Add(new(other, trigger, false, _events.Count));
    }

    /// <summary>Samples the step's motion of both shapes closely enough that neither can skip the other.</summary>
    static bool SweptOverlaps(Proxy a, Proxy b)
    {
        var relative = (a.pose.Center - a.prev.Center) - (b.pose.Center - b.prev.Center);
        float spacing = MathF.Max(0.5f * (a.pose.Thickness + b.pose.Thickness), 1e-3f);
        int n = (int)MathF.Min(MathF.Ceiling(relative.Length() / spacing), MaxSweepSamples);
        for (int k = 1; k < n; k++)
        {
            float t = (float)k / n;
            if (Geometry.Overlaps(a.prev.Lerp(a.pose, t), b.prev.Lerp(b.pose, t))) return true;
        }
        return false;
    }

    void AddPair(Proxy other, Proxy trigger, long key)
    {
        var pair = new Pair(other, trigger);
        _inside[key] = pair;
        (other.pairs ??= new()).Add(pair);
        (trigger.pairs ??= new()).Add(pair);
    }

    void RemovePair(Pair pair, long key)
    {
        _inside.Remove(key);
        pair.other.pairs?.Remove(pair);
        pair.trigger.pairs?.Remove(pair);
    }

    void DropPairs(Proxy p)
    {
        if (p.pairs == null || p.pairs.Count == 0) return;
        foreach (var pair in p.pairs.ToArray()) RemovePair(pair, Key(pair.other, pair.trigger));
    }

    void DispatchTriggerEvents()
    {
        if (_events.Count == 0) return;
        _events.Sort(EventOrder);
        // Swapped, not copied: callbacks may queue new events (or flush again) while this batch is told.
        var batch = _events;
        _events = _eventsSpare ?? new();
        _eventsSpare = null;
        foreach (var e in batch)
        {
            if (e.Enter)
            {
                Tell(e.Trigger, e.Other.collider, static (b, o) => b.OnTriggerEnter(o));
                Tell(e.Other, e.Trigger.collider, static (b, o) => b.OnTriggerEnter(o));
            }
            else
            {
                Tell(e.Trigger, e.Other.collider, static (b, o) => b.OnTriggerExit(o));
                Tell(e.Other, e.Trigger.collider, static (b, o) => b.OnTriggerExit(o));
            }
        }
        batch.Clear();
        _eventsSpare = batch;
    }

    // ---- the trigger grid ----

    void AddCandidate(Proxy p)
    {
        if (p.stamp == _stamp) return;
        p.stamp = _stamp;
        _candidates.Add(p);
    }

    void QueryTriggers((Vector3 min, Vector3 max) box)
    {
        var r = CellsOf(box);
        if (CellCount(r) <= MaxTriggerCells)
        {
            for (int x = r.x0; x <= r.x1; x++)
                for (int y = r.y0; y <= r.y1; y++)
                    for (int z = r.z0; z <= r.z1; z++)
                        if (_cells.TryGetValue(CellKey(x, y, z), out var list))
                            foreach (var p in list)
                                if (Geometry.AabbOverlap(box, p.pose.Aabb)) AddCandidate(p);
        }
        else
        {
            foreach (var p in _triggers)
                if (!p.bigTrigger && Geometry.AabbOverlap(box, p.pose.Aabb)) AddCandidate(p);
        }
        foreach (var p in _bigTriggers)
            if (Geometry.AabbOverlap(box, p.pose.Aabb)) AddCandidate(p);
    }

    void QuerySolids((Vector3 min, Vector3 max) box)
    {
        _treeHits.Clear();
        var jb = new JBoundingBox(box.min, box.max);
        _world.DynamicTree.Query(_treeHits, jb);
        foreach (var hit in _treeHits)
            if (hit is RigidBodyShape { RigidBody.Tag: Proxy p }) AddCandidate(p);
    }

    static CellRange CellsOf((Vector3 min, Vector3 max) box) => new()
    {
        x0 = Cell(box.min.X), y0 = Cell(box.min.Y), z0 = Cell(box.min.Z),
        x1 = Cell(box.max.X), y1 = Cell(box.max.Y), z1 = Cell(box.max.Z),
    };

    static int Cell(float v) => (int)MathF.Floor(MathX.Clamp(v / CellSize, -1_000_000f, 1_000_000f));

    static long CellCount(CellRange r) => (long)(r.x1 - r.x0 + 1) * (r.y1 - r.y0 + 1) * (r.z1 - r.z0 + 1);

    static long CellKey(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    void GridInsert(Proxy p)
    {
        if (p.triggerIndex < 0) p.triggerIndex = Add(_triggers, p);
        p.inGrid = true;
        p.cells = CellsOf(p.pose.Aabb);
        p.bigTrigger = CellCount(p.cells) > MaxTriggerCells;
        if (p.bigTrigger) { _bigTriggers.Add(p); return; }
        var r = p.cells;
        for (int x = r.x0; x <= r.x1; x++)
            for (int y = r.y0; y <= r.y1; y++)
                for (int z = r.z0; z <= r.z1; z++)
                {
                    long k = CellKey(x, y, z);
                    if (!_cells.TryGetValue(k, out var list)) _cells[k] = list = new List<Proxy>(2);
                    list.Add(p);
                }
    }

    void GridRemove(Proxy p)
    {
        if (p.triggerIndex >= 0) { Remove(_triggers, p.triggerIndex); p.triggerIndex = -1; }
        if (!p.inGrid) return;
        p.inGrid = false;
        if (p.bigTrigger) { _bigTriggers.Remove(p); return; }
        var r = p.cells;
        for (int x = r.x0; x <= r.x1; x++)
            for (int y = r.y0; y <= r.y1; y++)
                for (int z = r.z0; z <= r.z1; z++)
                    if (_cells.TryGetValue(CellKey(x, y, z), out var list))
                    {
                        list.Remove(p);
                        if (list.Count == 0) _cells.Remove(CellKey(x, y, z));
                    }
    }

    void GridUpdate(Proxy p)
    {
        if (p.inGrid && CellsOf(p.pose.Aabb).Equals(p.cells)) return;
        GridRemove(p);
        GridInsert(p);
    }
}
