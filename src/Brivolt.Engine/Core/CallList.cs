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
        try
        {
            int n = _count;
            for (int i = 0; i < n; i++)
            {
                var b = _items[i];
                if (b == null || !b.started || !b.IsActiveAndEnabled) continue;
                try { call(b); }
                catch (Exception e) { Log.Error($"{b.GetType().Name} on '{b.GameObject.Name}' failed: {e}"); }
            }
        }
        finally { _walking--; }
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
