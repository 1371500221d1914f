/*
 * Gives the engine tests a ready runtime: the constructor registers the test's scene, wraps the
 * runtime in a headless host and loads the scene, so whatever the build callback creates exists
 * once the constructor returns. Disposing the fixture disposes the host.
 */
using Brivolt.Engine;

namespace Brivolt.Tests.Engine;

/// <summary>A runtime with one fixture scene built by the test, driven by the headless host.</summary>
sealed class EngineFixture : IDisposable
{
    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }

    public EngineFixture(Action<Scene> build, string name = "Fixture", RuntimeOptions? options = null)
    {
        // Options passed in replace the default as a whole, including its seed.
        Runtime = new Runtime(options ?? new RuntimeOptions { Random = new SeededRandom(7) });
        Runtime.Scenes.Register(name, 0, build);
        Host = new HeadlessHost(Runtime);
        Host.Load(name);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Counts its callbacks and runs a routine the test hands it.</summary>
sealed class Probe : Behaviour
{
    public readonly List<string> calls = new();
    public Func<Probe, System.Collections.IEnumerator>? routine;
    public Routine? running;
    public int updates, fixedUpdates;

    public override void Awake() => calls.Add("Awake");
    public override void OnEnable() => calls.Add("OnEnable");
    public override void Start()
    {
        calls.Add("Start");
        // Read once, in Start: a routine assigned later is never run.
        if (routine != null) running = StartCoroutine(routine(this));
    }
    public override void Update() => updates++;
    public override void FixedUpdate() => fixedUpdates++;
    public override void OnDisable() => calls.Add("OnDisable");
    public override void OnDestroy() => calls.Add("OnDestroy");
}
