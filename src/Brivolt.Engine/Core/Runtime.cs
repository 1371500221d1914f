using System.Numerics;
using System.Reflection;

namespace Brivolt.Engine;

/// <summary>Services a runtime needs from its host and the platform.</summary>
public sealed class RuntimeOptions
{
    public string? DataDir { get; init; }
    public IClock Clock { get; init; } = new SystemClock();
    public IRandom Random { get; init; } = new SeededRandom();
    public PreferenceStore? Prefs { get; init; }
    public IAudioBackend? Audio { get; init; }
    /// <summary>What the game reaches outside itself (links, forms, accounts, ads), as the host provides it.</summary>
    public ServiceSet Services { get; init; } = new();
    /// <summary>Game assemblies whose singletons are cleared when a runtime starts and when their objects die.</summary>
    public IReadOnlyList<Assembly> GameAssemblies { get; init; } = Array.Empty<Assembly>();
}

/// <summary>
/// One running game: scenes, time, routines, physics, input, audio and UI, stepped one frame at a time.
/// Frame order: input → fixed steps (behaviours, physics, trigger events) → interface presses → taps →
/// every-frame callbacks → routines → late callbacks (camera follow) → animation flags → draw →
/// end-of-frame routines → destroys → pending scene load.
/// The Update, FixedUpdate and LateUpdate walks hold only behaviours enabled on active objects and awake, in
/// creation order: a disabled, hidden or sleeping one (see <see cref="Behaviour.Sleep"/>) costs a frame nothing.
/// </summary>
public sealed class Runtime
{
    // One per thread: each thread drives its own game (tests run side by side), and a game runs on one thread.
    [ThreadStatic] static Runtime? _current;
    public static Runtime Current => _current ?? throw new InvalidOperationException("no game runtime is running");
    public static Runtime? CurrentOrNull => _current;

    public GameTime Time { get; } = new();
    public SceneManager Scenes { get; }
    public Scheduler Scheduler { get; }
    public InputState Input { get; } = new();
    public PhysicsWorld Physics { get; }
    public RenderSettings Render { get; } = new();
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }
    public PreferenceStore Prefs { get; }
    public IClock Clock { get; }
    public IRandom Random { get; }
    public string? DataDir { get; }
    public ServiceSet Services { get; }
    /// <summary>Set when a scene failed to build; the host reports it.</summary>
    public string? LastSceneError { get; internal set; }
    /// <summary>The host's draw step, called at its point of the frame.</summary>
    public Action? Draw { get; set; }
    /// <summary>Asks the host to close the window (quit).</summary>
    public bool QuitRequested => _quitRequested;
    public void Quit() => _quitRequested = true;
    // Set from a signal handler too, so the frame thread must read it fresh.
    volatile bool _quitRequested;

    readonly List<WaitsForPlayer> _waiters = new();
    internal void AddWaiter(WaitsForPlayer w) { if (!_waiters.Contains(w)) _waiters.Add(w); }
    internal void RemoveWaiter(WaitsForPlayer w) => _waiters.Remove(w);

    /// <summary>
    /// Whether the game stands still waiting for the player: a shown <see cref="WaitsForPlayer"/> screen or panel,
    /// and no scene load on its way (neither the delayed one of a scene change nor one due after this frame).
    /// </summary>
    public bool WaitingForPlayer
    {
        get
        {
            if (Scenes.LoadPending || Scenes.ChangeComing) return false;
            foreach (var w in _waiters) if (w.Shown) return true;
            return false;
        }
    }

    /// <summary>Real seconds a lazily written preference may wait in memory: all a crash can lose.</summary>
    public const float PrefsFlushSeconds = 5f;
    float _prefsUnsavedFor;
    bool _wasPaused;

    /// <summary>Writes waiting preference changes now (scene change, pause, focus loss, quit).</summary>
    public void FlushPrefs()
    {
        Prefs.Flush();
        _prefsUnsavedFor = 0f;
    }

    // A scene's load and first frame set many values at once (first-launch flags, counts reset per level,
    // the play clock left by the old scene): held together, they reach the disk in one write.
    IDisposable? _prefsHeldForLoad;

    internal void HoldPrefsUntilSceneStarted() => _prefsHeldForLoad ??= Prefs.BeginBatch();

    void ReleasePrefsHold()
    {
        if (_prefsHeldForLoad is not { } hold) return;
        _prefsHeldForLoad = null;
        hold.Dispose();
        FlushPrefs();
    }

    readonly CallList _behaviours = new(), _updates = new(), _fixedUpdates = new(), _lateUpdates = new();
    readonly Dictionary<Type, FrameCalls> _callsByType = new();
    // Each queue has a spare list to swap with, so flushing a queue copies nothing.
    List<Behaviour> _toAwake = new(), _awaking = new();
    List<Behaviour> _toStart = new(), _starting = new();
    List<GameObject> _toDestroy = new(), _destroying = new();
    readonly List<FieldInfo> _singletonFields = new();
    int _batchDepth, _order, _awakeDepth;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        _current = this;
        Scenes = new SceneManager(this);
        Scheduler = new Scheduler(this);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Audio = new AudioSystem(options.Audio ?? new SilentAudioBackend());
        Prefs = options.Prefs ?? new PreferenceStore(null);
        Clock = options.Clock;
        Random = options.Random;
        DataDir = options.DataDir;
        Services = options.Services;
        foreach (var asm in options.GameAssemblies.Append(typeof(Runtime).Assembly).Distinct())
            FindSingletonFields(asm);
        foreach (var f in _singletonFields) f.SetValue(null, null);
    }

    /// <summary>Ends this runtime: every object is destroyed and it stops being current.</summary>
    public void Shutdown()
    {
        foreach (var g in Scenes.Active.roots.ToArray()) GameObject.DestroyImmediate(g);
        foreach (var g in Scenes.Persistent.roots.ToArray()) GameObject.DestroyImmediate(g);
        foreach (var f in _singletonFields) f.SetValue(null, null);
        Audio.StopAll();
        Physics.Dispose();
        ReleasePrefsHold();
        FlushPrefs();
        if (_current == this) _current = null;
    }

    // Static references to behaviours are singletons; a dead one reads as null, as in engines.
    void FindSingletonFields(Assembly asm)
    {
        Type[] types;
        try { types = asm.GetTypes(); } catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        foreach (var t in types)
        {
            if (t.IsGenericTypeDefinition) continue;
            foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsLiteral && !f.IsInitOnly && typeof(Component).IsAssignableFrom(f.FieldType))
                    _singletonFields.Add(f);
        }
    }

    void ClearDeadSingletons()
    {
        foreach (var f in _singletonFields)
            if (f.GetValue(null) is Component c && !c.Alive) f.SetValue(null, null);
    }

    // ---- creation ----

    internal void BeginBatchCreate() => _batchDepth++;

    long _creations;
    /// <summary>A rising count that orders components by when they were attached (ties among cameras).</summary>
    internal long NextCreation() => ++_creations;

    internal void EndBatchCreate()
    {
        if (--_batchDepth > 0) return;
        FlushAwakes();
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is Behaviour b)
        {
            b.order = _order++;
            b.runtime = this;
            _behaviours.Add(b);
            // The frame's walks take it up once it is enabled on an active object (see Behaviour.CallEnable).
            if (b.GameObject.ActiveInHierarchy) QueueAwake(b);
        }
        c.OnAttached(this);
    }

    internal void QueueAwake(Behaviour b)
    {
        if (b.awoken || b.awakeQueued) return;
        b.awakeQueued = true;
        _toAwake.Add(b);
        if (_batchDepth == 0) FlushAwakes();
    }

    void FlushAwakes()
    {
        while (_toAwake.Count > 0)
        {
            // An Awake that creates objects wakes them at once, inside this loop: that inner pass copies.
            List<Behaviour> batch;
            if (_awakeDepth == 0) { batch = _toAwake; (_toAwake, _awaking) = (_awaking, batch); }
            else { batch = new List<Behaviour>(_toAwake); _toAwake.Clear(); }
            _awakeDepth++;
            try
            {
                foreach (var b in batch)
                {
                    b.awakeQueued = false;
                    if (b.awoken || b.destroyed || !b.GameObject.ActiveInHierarchy) continue;
                    b.awoken = true;
                    Safe(b, b.Awake);
                    if (b.Enabled && b.GameObject.ActiveInHierarchy && !b.destroyed) b.CallEnable();
                    _toStart.Add(b);
                }
            }
            finally { _awakeDepth--; }
            batch.Clear();
        }
    }

    /// <summary>
    /// Whether behaviours may sleep (<see cref="Behaviour.Asleep"/>). Off, every one is walked every frame as though
    /// none had nothing to do: a run must come out the same either way, bit for bit.
    /// </summary>
    public bool AllowSleep { get; set; } = true;

    /// <summary>The creation number the next behaviour will get.</summary>
    internal int NextOrder => _order;

    /// <summary>Takes a behaviour out of the frame's walks: disabled, hidden or asleep, it costs them nothing.</summary>
    internal void LeaveWalks(Behaviour b)
    {
        _updates.Remove(b);
        _fixedUpdates.Remove(b);
        _lateUpdates.Remove(b);
    }

    /// <summary>Puts a behaviour into the walks of the callbacks it has, at its place in creation order.</summary>
    internal void JoinWalks(Behaviour b)
    {
        if (!_callsByType.TryGetValue(b.GetType(), out var calls)) _callsByType[b.GetType()] = calls = FrameCalls.Of(b.GetType());
        if (calls.Update) _updates.Insert(b);
        if (calls.FixedUpdate) _fixedUpdates.Insert(b);
        if (calls.LateUpdate) _lateUpdates.Insert(b);
    }

    internal void OnBehaviourRemoved(Behaviour b)
    {
        _behaviours.Remove(b);
        _updates.Remove(b);
        _fixedUpdates.Remove(b);
        _lateUpdates.Remove(b);
        _toStart.Remove(b);
        if (b.awakeQueued) { _toAwake.Remove(b); b.awakeQueued = false; }
    }

    void FlushStarts()
    {
        if (_toStart.Count == 0) return;
        var batch = _toStart;
        (_toStart, _starting) = (_starting, batch);
        foreach (var b in batch)
        {
            if (b.destroyed || b.started) continue;
            if (!b.IsActiveAndEnabled) { _toStart.Add(b); continue; }
            b.started = true;
            Safe(b, b.Start);
        }
        batch.Clear();
    }

    internal void QueueDestroy(GameObject g) => _toDestroy.Add(g);

    internal void OnSceneUnloaded()
    {
        ClearDeadSingletons();
        Physics.OnSceneUnloaded();
        Ui.OnSceneUnloaded();
    }

    internal void OnSceneLoaded(Scene scene, Behaviour[] survivors)
    {
        foreach (var b in survivors)
            if (b.GameObject.SurvivesSceneChange && b.IsActiveAndEnabled)
            {
                b.Wake();
                Safe(b, () => b.OnSceneLoaded(scene));
            }
    }

    /// <summary>Runs one callback; a failing behaviour is logged and the game goes on.</summary>
    internal void Safe(Behaviour b, Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"{b.GetType().Name} on '{b.GameObject?.Name}' failed: {e}"); }
    }

    // ---- the frame ----

    /// <summary>
    /// Moves the whole loaded scene by an offset, as though its origin had moved, so a world that travels far
    /// keeps the precision it had near the start: every root object, the bodies and triggers of physics and the
    /// particles in flight move together, and nothing counts as a motion. Objects kept across scene loads stay.
    /// </summary>
    public void ShiftWorld(Vector3 by)
    {
        if (by == Vector3.Zero) return;
        var roots = Scenes.Active.Roots.ToArray();
        foreach (var g in roots) g.Transform.Position += by;
        var colliders = new List<Collider>();
        foreach (var g in roots) colliders.AddRange(g.GetComponentsInChildren<Collider>(includeInactive: true));
        Physics.ShiftOrigin(by, colliders);
        foreach (var p in Particles)
            if (p.GameObject.Scene == Scenes.Active) p.Shift(by);
    }

    /// <summary>Runs one frame of realDelta seconds. Input must have been fed before.</summary>
    public void Frame(float realDelta)
    {
        // The swap of AsCurrent written out: a closure over the delta would be garbage every frame.
        var previous = _current;
        _current = this;
        try { RunFrame(realDelta); }
        finally { _current = previous ?? this; }
    }

    /// <summary>Runs <paramref name="work"/> with this runtime current on the calling thread, whichever thread that is.</summary>
    internal void AsCurrent(Action work)
    {
        var previous = _current;
        _current = this;
        try { work(); }
        finally { _current = previous ?? this; }
    }

    void RunFrame(float realDelta)
    {
        FlushAwakes();
        FlushStarts();
        int steps = Time.BeginFrame(realDelta);
        for (int i = 0; i < steps; i++) FixedStep();

        Ui.ProcessPointer(Input);
        if (!Input.PressTakenByUi) Physics.ProcessTaps(Input);

        FlushStarts();
        _updates.Walk(static b => b.Update());
        Scheduler.StepFrame();
        _lateUpdates.Walk(static b => b.LateUpdate());
        Ui.Animate(Time);
        Physics.AfterFrame();
        StartAudioAndEffects();
        Audio.Update(Time);

        Draw?.Invoke();

        Scheduler.StepEndOfFrame();
        DestroyQueued();
        ReleasePrefsHold();
        FlushPrefsWhenDue(realDelta);
        if (Scenes.LoadPending)
        {
            Scenes.ApplyPendingLoad();
            FlushAwakes();
        }
    }

    void FlushPrefsWhenDue(float realDelta)
    {
        // A pause is where a player is most likely to stop playing, so its moment is kept at once.
        bool paused = Time.TimeScale == 0f;
        _prefsUnsavedFor = Prefs.HasUnsavedChanges ? _prefsUnsavedFor + realDelta : 0f;
        if (_prefsUnsavedFor >= PrefsFlushSeconds || (paused && !_wasPaused && Prefs.HasUnsavedChanges)) FlushPrefs();
        _wasPaused = paused;
    }

    void FixedStep()
    {
        Time.BeginFixedStep();
        try
        {
            FlushStarts();
            _fixedUpdates.Walk(static b => b.FixedUpdate());
            Scheduler.StepFixed();
            Physics.Step(GameTime.FixedStep);
        }
        finally { Time.EndFixedStep(); }
    }

    void DestroyQueued()
    {
        if (_toDestroy.Count == 0) return;
        var batch = _toDestroy;
        (_toDestroy, _destroying) = (_destroying, batch);
        foreach (var g in batch) GameObject.DestroyImmediate(g);
        batch.Clear();
        ClearDeadSingletons();
    }

    /// <summary>Dispatches a callback to every enabled behaviour of an object (triggers, taps).</summary>
    internal void Send(GameObject g, Action<Behaviour> call) => Send(g, static (b, c) => c(b), call);

    /// <summary>As <see cref="Send(GameObject, Action{Behaviour})"/>, handing each call an argument, so callers need no closure.</summary>
    internal void Send<T>(GameObject g, Action<Behaviour, T> call, T arg)
    {
        // A pooled copy: callbacks may add or remove components, and a fresh copy per event would be garbage.
        int n = g.components.Count;
        var copy = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
        try
        {
            g.components.CopyTo(copy);
            for (int i = 0; i < n; i++)
                if (copy[i] is Behaviour b && b.awoken && b.IsActiveAndEnabled)
                {
                    b.Wake();
                    if (!b.started) { b.started = true; Safe(b, b.Start); }
                    try { call(b, arg); }
                    catch (Exception e) { Log.Error($"{b.GetType().Name} on '{g.Name}' failed: {e}"); }
                }
        }
        finally
        {
            Array.Clear(copy, 0, n);
            System.Buffers.ArrayPool<Component>.Shared.Return(copy);
        }
    }

    /// <summary>Every behaviour of the loaded scenes, as a copy.</summary>
    public Behaviour[] Behaviours => _behaviours.ToArray();
    internal readonly Registry<ParticleEmitter> Particles = new();
    internal readonly Registry<AudioSource> AudioSources = new();
    /// <summary>Sources set to play on start that have not yet (their object may still be hidden).</summary>
    internal int PendingPlays;
    /// <summary>Every mesh renderer of the loaded scenes, active or not (the renderer draws the active ones).</summary>
    public Registry<MeshRenderer> Renderers { get; } = new();
    public Registry<TextLabel3D> Labels { get; } = new();
    public Registry<Camera> Cameras { get; } = new();
    public Registry<Canvas> Canvases { get; } = new();

    void StartAudioAndEffects()
    {
        // By index: a sound or an effect may start or end others while they run. Only while some wait to start:
        // a frame need not walk every source of a long level to find none.
        for (int i = 0; i < AudioSources.Count && PendingPlays > 0; i++)
        {
            var a = AudioSources[i];
            if (a._playOnStart && a.GameObject.ActiveInHierarchy) { a._playOnStart = false; PendingPlays--; a.Play(); }
        }
        float dt = Time.FrameDelta;
        for (int i = 0; i < Particles.Count; i++) Particles[i].Simulate(dt);
    }

    /// <summary>Every particle emitter of the loaded scenes (the renderer draws them).</summary>
    public Registry<ParticleEmitter> ParticleEmitters => Particles;
}
