namespace Brivolt.Engine;

/// <summary>
/// The live components of one kind, kept by the runtime as they come and go, so a frame walks them without
/// searching the scene. Removal swaps the last one in: the order is stable only between changes.
/// </summary>
public sealed class Registry<T> where T : Component
{
    readonly List<T> _items = new();

    public int Count => _items.Count;
    public T this[int i] => _items[i];
    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    internal void Add(T c)
    {
        if (c.registrySlot >= 0 && c.registrySlot < _items.Count && ReferenceEquals(_items[c.registrySlot], c)) return;
        c.registrySlot = _items.Count;
        _items.Add(c);
    }

    internal void Remove(T c)
    {
        int i = c.registrySlot;
        if (i < 0 || i >= _items.Count || !ReferenceEquals(_items[i], c)) return;
        var last = _items[^1];
        _items[i] = last;
        last.registrySlot = i;
        _items.RemoveAt(_items.Count - 1);
        c.registrySlot = -1;
    }
}
