using System.Collections;

namespace Brivolt.Engine;

/// <summary>Base of every game class: callbacks from the engine's frame, and timed routines in game time.</summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool awoken, started, enabledCalled, awakeQueued;
    internal int order;
    internal List<Routine> routines = new();

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!awoken) return;
            if (value && GameObject.ActiveInHierarchy) CallEnable();
            else if (!value && enabledCalled) CallDisable();
        }
    }

    /// <summary>Enabled and on an active object: receives callbacks.</summary>
    public bool IsActiveAndEnabled => _enabled && !destroyed && GameObject.ActiveInHierarchy;

    // A disabled behaviour keeps its routines running (engines do); a hidden object has none.
    internal bool IsActiveAndEnabledForRoutines => !destroyed && GameObject.ActiveInHierarchy;

    // ---- callbacks ----
    /// <summary>Once, when the object is created (after the whole scene or copy exists).</summary>
    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    /// <summary>Once, before the first frame or fixed step this behaviour takes part in.</summary>
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void OnDestroy() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collider other) { }
    /// <summary>A touch began on this object's collider.</summary>
    public virtual void OnTap() { }
    /// <summary>Every frame while a touch that began on this collider is held.</summary>
    public virtual void OnHold() { }
    /// <summary>The touch that began on this collider ended.</summary>
    public virtual void OnRelease() { }
    /// <summary>After every scene load, for objects that survive scene changes.</summary>
    public virtual void OnSceneLoaded(Scene scene) { }

    // ---- routines ----
    public Routine StartCoroutine(IEnumerator body)
    {
        var r = new Routine(this, body);
        routines.Add(r);
        Runtime.Current.Scheduler.Start(r);
        return r;
    }

    public void StopCoroutine(Routine? r)
    {
        if (r == null) return;
        r.Stop();
        routines.Remove(r);
    }

    public void StopAllCoroutines()
    {
        foreach (var r in routines.ToArray()) r.Stop();
        routines.Clear();
    }

    public override void OnCloned()
    {
        awoken = started = enabledCalled = awakeQueued = false;
        routines = new();
    }

    internal void CallEnable()
    {
        if (enabledCalled) return;
        enabledCalled = true;
        Runtime.Current.Safe(this, OnEnable);
    }

    internal void CallDisable()
    {
        if (!enabledCalled) return;
        enabledCalled = false;
        Runtime.Current.Safe(this, OnDisable);
    }

    internal override void OnBecameActive()
    {
        if (awoken && _enabled) CallEnable();
        else if (!awoken) Runtime.CurrentOrNull?.QueueAwake(this);
    }

    internal override void OnBecameInactive()
    {
        // Hiding an object stops its routines, as engines do.
        StopAllCoroutines();
        if (enabledCalled) CallDisable();
    }

    internal override void OnRemoved()
    {
        StopAllCoroutines();
        if (awoken) Runtime.CurrentOrNull?.Safe(this, OnDestroy);
        Runtime.CurrentOrNull?.OnBehaviourRemoved(this);
    }
}
