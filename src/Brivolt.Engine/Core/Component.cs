namespace Brivolt.Engine;

/// <summary>Anything attached to a game object.</summary>
public abstract class Component
{
    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    internal bool destroyed;
    /// <summary>Where this component sits in its runtime's registry of its kind, if it has one.</summary>
    internal int registrySlot = -1;
    /// <summary>False once destroyed, like a dead engine handle comparing equal to null.</summary>
    public bool Alive => !destroyed && !GameObject.Destroyed;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    internal Component ShallowCopy() => (Component)MemberwiseClone();

    /// <summary>Called on a fresh copy made from a template; drop engine state that must not be shared.</summary>
    public virtual void OnCloned() { }

    /// <summary>Called when the owning object becomes active in the hierarchy (or the component is added to an active one).</summary>
    internal virtual void OnAttached(Runtime rt) { }
    internal virtual void OnBecameActive() { }
    internal virtual void OnBecameInactive() { }
    internal virtual void OnRemoved() { }
}

/// <summary>True when a reference is null or points to a destroyed component or object.</summary>
public static class Liveness
{
    public static bool IsAlive(this Component? c) => c != null && c.Alive;
    public static bool IsAlive(this GameObject? g) => g != null && !g.Destroyed;
}
