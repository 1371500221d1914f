using System.Reflection;

namespace Brivolt.Engine;

/// <summary>
/// Behaviours in creation order, walked by index so a frame copies nothing. A removal leaves a hole that the
/// next walk closes; behaviours added during a walk wait for the next one.
/// </summary>
internal sealed class CallList
{
    Behaviour?[] _items = new Behaviour?[64];
    readonly Dictionary<Behaviour, int> _slots = new(ReferenceEqualityComparer.Instance);
    int _count, _holes, _walking;
    // The walk in progress: where it stands, where it stops, and the first creation it leaves for the next walk.
    int _cursor, _end, _orderLimit;

    public int Count => _count - _holes;

    public void Add(Behaviour b)
    {
        if (_slots.ContainsKey(b)) return;
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _slots[b] = _count;
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        if (!_slots.Remove(b, out int i)) return;
        _items[i] = null;
        _holes++;
    }

    /// <summary>Calls every started, enabled behaviour on an active object; a failing one is logged and the walk goes on.</summary>
    public void Walk(Action<Behaviour> call)
    {
        if (_holes > 0 && _walking == 0) Compact();
        _walking++;
        int cursor = _cursor, end = _end, limit = _orderLimit;
        try
        {
            _end = _count;
            _orderLimit = Runtime.CurrentOrNull?.NextOrder ?? int.MaxValue;
            for (_cursor = 0; _cursor < _end; _cursor++)
            {
                var b = _items[_cursor];
                if (b == null || !b.started || !b.IsActiveAndEnabled) continue;
                try { call(b); }
                catch (Exception e) { Log.Error($"{b.GetType().Name} on '{b.GameObject.Name}' failed: {e}"); }
            }
        }
        finally { _walking--; (_cursor, _end, _orderLimit) = (cursor, end, limit); }
    }

    /// <summary>
    /// Puts a behaviour back at its place in creation order (one that slept and woke). During a walk it is still
    /// called in that walk when its place lies ahead, exactly as it would have been had it never left.
    /// </summary>
    public void Insert(Behaviour b)
    {
        if (_slots.ContainsKey(b)) return;
        int pos = _count;
        // The common case, a behaviour newer than all others, goes last without a search.
        int last = _count - 1;
        while (last >= 0 && _items[last] == null) last--;
        if (last >= 0 && _items[last]!.order > b.order)
            for (int i = 0; i < _count; i++)
            if (_items[i] is { } x && x.order > b.order) { pos = i; break; }
        // Past the walk's end lie only behaviours made during it (and their holes): an older one goes before them.
        if (_walking > 0 && b.order < _orderLimit && pos > _end) pos = _end;
        // Woken before the list was closed up, it finds the hole it left.
        if (pos > 0 && _items[pos - 1] == null)
        {
            _items[pos - 1] = b;
            _slots[b] = pos - 1;
            _holes--;
            return;
        }
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        for (int i = _count; i > pos; i--)
        {
            var moved = _items[i - 1];
            _items[i] = moved;
            if (moved != null) _slots[moved] = i;
        }
        _items[pos] = b;
        _slots[b] = pos;
        _count++;
        if (_walking == 0) return;
        if (pos <= _cursor) _cursor++;
        if (b.order < _orderLimit) _end++;
    }

    /// <summary>Every behaviour in the list at this moment (a copy, for rare uses like scene loads).</summary>
    public Behaviour[] ToArray()
    {
        var all = new Behaviour[Count];
        int w = 0;
        for (int i = 0; i < _count; i++) if (_items[i] is { } b) all[w++] = b;
        return all;
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b == null) continue;
            _items[w] = b;
            _slots[b] = w;
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}

/// <summary>Which frame callbacks a behaviour type overrides: one that never overrides Update costs no Update walk.</summary>
internal readonly record struct FrameCalls(bool Update, bool FixedUpdate, bool LateUpdate)
{
    public static FrameCalls Of(Type t) => new(Overrides(t, nameof(Behaviour.Update)),
        Overrides(t, nameof(Behaviour.FixedUpdate)), Overrides(t, nameof(Behaviour.LateUpdate)));

    static bool Overrides(Type t, string name) =>
        t.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) is { } m && m.DeclaringType != typeof(Behaviour);
}
