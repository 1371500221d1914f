using System.Collections;

namespace Brivolt.Engine;

/// <summary>Base of every game class: callbacks from the engine's frame, and timed routines in game time.</summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool awoken, started, enabledCalled, awakeQueued, asleep;
    internal int order;
    /// <summary>The runtime whose walks this behaviour is in (set when it is attached there).</summary>
    internal Runtime? runtime;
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

    // ---- sleep ----

    /// <summary>Whether this behaviour sleeps: its Update, FixedUpdate and LateUpdate are skipped until it wakes.</summary>
    public bool Asleep => asleep;

    /// <summary>
    /// Skips this behaviour's Update, FixedUpdate and LateUpdate, at no cost, until it wakes: by any event sent to it
    /// (trigger, contact, tap, hold, release, scene load), a step of one of its routines, being enabled or shown again,
    /// <see cref="Wake"/>, and any change to the transforms given (or to their ancestors).
    /// Sleep only when those calls would do nothing until then: a woken behaviour takes its place in creation order
    /// again, so it acts exactly as one that never slept. Code that changes a sleeping behaviour's state calls Wake.
    /// </summary>
    protected void Sleep(Transform? untilMoved = null, Transform? orMoved = null)
    {
        if (destroyed || runtime is not { AllowSleep: true } rt) return;
        untilMoved?.WakeOnMove(this);
        orMoved?.WakeOnMove(this);
        if (asleep) return;
        asleep = true;
        if (enabledCalled) rt.LeaveWalks(this);
    }

    /// <summary>Ends a sleep (see <see cref="Sleep"/>); nothing when awake.</summary>
    public void Wake()
    {
        if (!asleep) return;
        asleep = false;
        if (enabledCalled && !destroyed) runtime?.JoinWalks(this);
    }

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
        awoken = started = enabledCalled = awakeQueued = asleep = false;
        routines = new();
    }

    internal void CallEnable()
    {
        if (enabledCalled) return;
        enabledCalled = true;
        // Enabled or shown again, it starts awake, whatever was changed while it was off.
        asleep = false;
        runtime?.JoinWalks(this);
        Runtime.Current.Safe(this, OnEnable);
    }

    internal void CallDisable()
    {
        if (!enabledCalled) return;
        enabledCalled = false;
        runtime?.LeaveWalks(this);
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
