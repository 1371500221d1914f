/*
 * Ties a tree node to its components and keeps three things in step: the active state, scene
 * membership and destruction. Activity flows downward: a switch or a change of parent ends in
 * PropagateActive, which compares each node with its remembered state and calls the component
 * hooks only on a real change. Scene membership is stored on root objects, and descendants look it
 * up through their root. Destruction normally goes through the runtime's queue and is carried out
 * by DestroyImmediate, children before parents. Lookups by name, tag or type are handed to the
 * current runtime's scenes, and copies to Cloner.
 */
using System.Numerics;

namespace Brivolt.Engine;

/// <summary>A named, tagged node of a scene with a transform and components.</summary>
public sealed class GameObject
{
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    internal readonly List<Component> components = new();
    /// <summary>
    /// Set on roots only; OnParentChanged clears it when the object gains a parent, so read the
    /// Scene property for an answer that also holds for children.
    /// </summary>
    internal Scene? scene;
    bool _activeSelf = true;
    /// <summary>
    /// The state components were last told about. PropagateActive compares against it, so a hook
    /// fires once per change and not once per call.
    /// </summary>
    bool _wasActiveInHierarchy;
    /// <summary>
    /// Set once the runtime has queued this object, so a second Destroy in the meantime does not
    /// queue it again.
    /// </summary>
    internal bool destroyPending;

    public bool Destroyed { get; internal set; }
    public Scene? Scene => Transform.Root.GameObject.scene;
    public bool SurvivesSceneChange => Scene?.IsPersistent ?? false;
    public ListView<Component> Components => new(components);

    /// <summary>Creates an object in the runtime's current scene (or nowhere if no runtime runs, for templates and tests).</summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        if (parent != null) Transform.SetParent(parent, false);
        else { scene = Runtime.CurrentOrNull?.Scenes.SceneForNewObjects; scene?.AddRoot(this); }
        // Seeds the remembered state, so the first later PropagateActive reports only a change
        // made after construction.
        _wasActiveInHierarchy = ActiveInHierarchy;
    }

    public bool ActiveSelf => _activeSelf;
    /// <summary>The active state as of the last change, without a walk up the parents (for per-frame walks outside game code).</summary>
    internal bool ActiveCached => _wasActiveInHierarchy && !Destroyed;
    /// <summary>
    /// Walks up the parents, so one inactive ancestor is enough to make this false while ActiveSelf
    /// stays true.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && !Destroyed && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        PropagateActive();
    }

    internal void OnParentChanged()
    {
        // A former child has no scene of its own, so on becoming a root it joins the one that
        // takes new objects; an existing root keeps its own.
        var newScene = Transform.Parent == null ? (scene ?? Runtime.CurrentOrNull?.Scenes.SceneForNewObjects) : null;
        // A root remembers its scene; a child belongs to its root's scene.
        if (Transform.Parent != null) { scene?.RemoveRoot(this); scene = null; }
        else if (newScene != null && scene == null) { scene = newScene; newScene.AddRoot(this); }
        PropagateActive();
    }

    internal void PropagateActive()
    {
        bool now = ActiveInHierarchy;
        if (now != _wasActiveInHierarchy)
        {
            _wasActiveInHierarchy = now;
            // Iterates over a copy because a hook may add or remove components, which would break
            // a foreach over the live list.
            foreach (var c in components.ToArray())
                if (now) c.OnBecameActive(); else c.OnBecameInactive();
        }
        // Children are visited even when this object did not change; each one decides for itself.
        // With a parent switched off, a child that was already off itself gets no hook.
        foreach (var child in Transform.children.ToArray()) child.GameObject.PropagateActive();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        // A component belongs to one object for life, since Destroy and the Name, Tag and
        // Transform shortcuts rely on that single owner.
        if (c.GameObject != null && c.GameObject != this) throw new InvalidOperationException("component already attached");
        c.GameObject = this;
        components.Add(c);
        Runtime.CurrentOrNull?.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        // Returns the earliest added match; T may be an interface, as the test is a plain type
        // check.
        foreach (var c in components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.children)
        {
            var r = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();
    }

    static void Collect<T>(GameObject g, List<T> list, bool includeInactive) where T : class
    {
        // An inactive object cuts off its whole subtree, since nothing below it can be active.
        if (!includeInactive && !g.ActiveInHierarchy) return;
        foreach (var c in g.components) if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in g.Transform.children) Collect(child.GameObject, list, includeInactive);
    }

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => Name;

    /// <summary>This object and all its descendants, depth first.</summary>
    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in Transform.children.ToArray())
            foreach (var d in c.GameObject.SelfAndDescendants()) yield return d;
    }

    // ---- finding (active objects of the loaded scenes, as engines do) ----

    public static GameObject? Find(string name) => Runtime.Current.Scenes.Find(g => g.Name == name);
    public static GameObject? FindWithTag(string tag) => Runtime.Current.Scenes.Find(g => g.Tag == tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.Current.Scenes.FindAll(g => g.Tag == tag);
    public static T? FindObjectOfType<T>() where T : class => Runtime.Current.Scenes.FindComponent<T>();
    public static T[] FindObjectsOfType<T>() where T : class => Runtime.Current.Scenes.FindComponents<T>();

    // ---- creation and destruction ----

    public static GameObject Instantiate(GameObject template) => Cloner.Clone(template, null, null, null);
    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation) => Cloner.Clone(template, position, rotation, null);
    public static GameObject Instantiate(GameObject template, Transform parent) => Cloner.Clone(template, null, null, parent);
    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent) => Cloner.Clone(template, position, rotation, parent);

    /// <summary>Destroys at the end of the frame; the object stops acting at once.</summary>
    public static void Destroy(GameObject? g)
    {
        if (g == null || g.Destroyed || g.destroyPending) return;
        var rt = Runtime.CurrentOrNull;
        // With no runtime there is no end of frame to wait for, so the object goes at once.
        if (rt == null) { DestroyImmediate(g); return; }
        g.destroyPending = true;
        rt.QueueDestroy(g);
    }

    public static void Destroy(GameObject? g, float delaySeconds)
    {
        if (g == null) return;
        if (delaySeconds <= 0) { Destroy(g); return; }
        // Counts game time, so 2 seconds at time scale 0.5 take about 4 real ones. If the object
        // is already gone by then, the checks in Destroy make the call do nothing.
        Runtime.Current.Scheduler.After(delaySeconds, () => Destroy(g));
    }

    public static void Destroy(Component? c)
    {
        if (c == null || c.destroyed) return;
        // Both hooks run before the flag is set and the list entry removed, so GetComponent still
        // finds the component from inside them.
        c.OnBecameInactive();
        c.OnRemoved();
        c.destroyed = true;
        c.GameObject.components.Remove(c);
    }

    internal static void DestroyImmediate(GameObject g)
    {
        if (g.Destroyed) return;
        // Each child removes itself from this list as it is destroyed, hence the copy.
        foreach (var child in g.Transform.children.ToArray()) DestroyImmediate(child.GameObject);
        // Must be read before Destroyed is set, because ActiveInHierarchy is false from then on
        // and the inactive hook would be skipped.
        bool wasActive = g.ActiveInHierarchy;
        foreach (var c in g.components.ToArray())
        {
            if (wasActive) c.OnBecameInactive();
            c.OnRemoved();
            c.destroyed = true;
        }
        g.Destroyed = true;
        if (g.Transform.Parent != null) g.Transform.Parent.children.Remove(g.Transform);
        g.scene?.RemoveRoot(g);
        g.scene = null;
    }

    /// <summary>Marks a root object to survive scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject g)
    {
        // Works on the root, so passing a child keeps its entire tree alive.
        var root = g.Transform.Root.GameObject;
        var rt = Runtime.Current;
        root.scene?.RemoveRoot(root);
        root.scene = rt.Scenes.Persistent;
        rt.Scenes.Persistent.AddRoot(root);
    }
}
