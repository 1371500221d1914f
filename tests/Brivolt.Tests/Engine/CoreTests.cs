/*
 * Checks the engine's core rules: routines, game time, the order of callbacks, finding and copying
 * objects, scene loads, destruction, and the maths and transform helpers. Most tests build a small
 * scene through the fixture, advance the headless host by frames or seconds, and read what probe
 * behaviours recorded. Tests about loading register two scenes on a runtime of their own, because
 * the fixture registers just one. The maths and transform tests call the helpers directly and run
 * no frames.
 */
using System.Collections;
using System.Numerics;
using Brivolt.Engine;

namespace Brivolt.Tests.Engine;

public class CoreTests
{
    /// <summary>
    /// The action runs only when the routine is resumed after its wait, so the moment it fires is
    /// the moment the engine considered the wait over.
    /// </summary>
    static IEnumerator WaitThen(float seconds, Action act)
    {
        yield return new WaitForSeconds(seconds);
        act();
    }

    [Fact]
    public void Routine_waiting_two_seconds_fires_after_two_seconds_of_game_time()
    {
        float? firedAt = null;
        using var fx = new EngineFixture(_ =>
        {
            var g = new GameObject("P");
            g.AddComponent<Probe>().routine = p => WaitThen(2f, () => firedAt = Time.Elapsed);
        });
        // Stops short of the 2 s mark; the next 0.1 s carries the clock to about 2.05 s, past it.
        fx.Host.AdvanceSeconds(1.95f);
        Assert.Null(firedAt);
        fx.Host.AdvanceSeconds(0.1f);
        Assert.NotNull(firedAt);
        // A routine can only resume on a frame, so it may be late by up to one frame; the extra
        // 1e-4 absorbs rounding in the summed time.
        Assert.InRange(firedAt!.Value, 2f, 2f + fx.Host.FrameTime + 1e-4f);
    }

    [Fact]
    public void Time_scale_zero_freezes_routines_and_frame_time_and_one_resumes_them()
    {
        bool fired = false;
        Probe probe = null!;
        using var fx = new EngineFixture(_ =>
        {
            var g = new GameObject("P");
            probe = g.AddComponent<Probe>();
            probe.routine = p => WaitThen(1f, () => fired = true);
        });
        fx.Host.AdvanceSeconds(0.5f);
        fx.Runtime.Time.TimeScale = 0;
        float frozenAt = fx.Runtime.Time.Time;
        int fixedBefore = probe.fixedUpdates;
        // Five seconds of frames at scale zero must add nothing to the wait. Only 0.5 s of the 1 s
        // has been used, so 0.45 s more gives 0.95 and must not fire, and another 0.1 s gives 1.05
        // and must.
        fx.Host.AdvanceSeconds(5f);
        Assert.False(fired);
        Assert.Equal(frozenAt, fx.Runtime.Time.Time);
        Assert.Equal(0f, fx.Runtime.Time.DeltaTime);
        Assert.Equal(fixedBefore, probe.fixedUpdates);
        Assert.True(probe.updates > 250); // frames still run, with zero game time
        fx.Runtime.Time.TimeScale = 1;
        fx.Host.AdvanceSeconds(0.45f);
        Assert.False(fired);
        fx.Host.AdvanceSeconds(0.1f);
        Assert.True(fired);
    }

    [Fact]
    public void Hiding_an_object_stops_its_routines_for_good()
    {
        bool fired = false;
        GameObject g = null!;
        using var fx = new EngineFixture(_ =>
        {
            g = new GameObject("P");
            g.AddComponent<Probe>().routine = p => WaitThen(0.5f, () => fired = true);
        });
        fx.Host.AdvanceSeconds(0.2f);
        g.SetActive(false);
        fx.Host.AdvanceSeconds(0.2f);
        // Showing the object again must not revive the wait. The probe starts its routine in
        // Start, which does not run a second time, and the full second that follows is longer than
        // the whole 0.5 s wait.
        g.SetActive(true);
        fx.Host.AdvanceSeconds(1f);
        Assert.False(fired);
        Assert.Contains("OnDisable", g.GetComponent<Probe>()!.calls);
    }

    [Fact]
    public void Fixed_steps_run_fifty_times_a_second_whatever_the_frame_rate()
    {
        // Two seconds at fifty steps a second make 100 steps at 30, 60 or 144 frames a second; one
        // step either way is allowed for the remainder left between frames.
        foreach (var frame in new[] { 1f / 30, 1f / 60, 1f / 144 })
        {
            Probe probe = null!;
            using var fx = new EngineFixture(_ => probe = new GameObject("P").AddComponent<Probe>());
            fx.Host.FrameTime = frame;
            fx.Host.AdvanceSeconds(2f);
            Assert.InRange(probe.fixedUpdates, 99, 101);
        }
    }

    [Fact]
    public void Awake_runs_for_the_whole_scene_before_any_start_and_start_before_update()
    {
        var order = new List<string>();
        using var fx = new EngineFixture(_ =>
        {
            for (int i = 0; i < 2; i++)
            {
                var p = new GameObject("P" + i).AddComponent<OrderProbe>();
                // The log is handed over after AddComponent returns, and Awake writes to it, so
                // this works only because Awake is held back until the scene has been built.
                p.log = order;
            }
        });
        fx.Host.AdvanceFrames(1);
        // Only the first six entries are compared, as they hold the full order for both objects:
        // all Awakes, then all Starts, then the Updates.
        Assert.Equal(new[] { "Awake P0", "Awake P1", "Start P0", "Start P1", "Update P0", "Update P1" }, order.Take(6));
    }

    sealed class OrderProbe : Behaviour
    {
        public List<string> log = null!;
        public override void Awake() => log.Add("Awake " + Name);
        public override void Start() => log.Add("Start " + Name);
        /// <summary>
        /// Logs the first Update only, so running more frames would not lengthen the list.
        /// </summary>
        public override void Update() { if (!log.Contains("Update " + Name)) log.Add("Update " + Name); }
    }

    [Fact]
    public void Find_sees_active_objects_by_name_and_tag_only()
    {
        using var fx = new EngineFixture(_ =>
        {
            var a = new GameObject("Alpha") { Tag = "Spikes" };
            new GameObject("Child", a.Transform) { Tag = "Spikes" };
            var hidden = new GameObject("Hidden") { Tag = "Spikes" };
            hidden.SetActive(false);
            var holder = new GameObject("Holder");
            holder.SetActive(false);
            // Active itself but under an inactive parent, so Find has to judge by the whole chain
            // of parents and not by the object's own flag.
            new GameObject("UnderHidden", holder.Transform);
        });
        Assert.Equal("Alpha", GameObject.Find("Alpha")!.Name);
        Assert.Equal("Child", GameObject.Find("Child")!.Name);
        Assert.Null(GameObject.Find("Hidden"));
        Assert.Null(GameObject.Find("UnderHidden"));
        // Three objects carry the tag, but Hidden is inactive, which leaves Alpha and its child.
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("Spikes").Length);
        Assert.Equal("Alpha", GameObject.FindWithTag("Spikes")!.Name);
    }

    /// <summary>
    /// Holds the kinds of reference a copy must sort out: to a part of the copied tree, to an
    /// object outside it, to the behaviour itself, and an array that mixes the first two.
    /// </summary>
    sealed class Linker : Behaviour
    {
        public GameObject? inside;
        public GameObject? outside;
        public Linker? self;
        public GameObject[] list = Array.Empty<GameObject>();
        public bool awoke;
        public override void Awake() => awoke = true;
    }

    [Fact]
    public void Template_copies_are_deep_renamed_and_point_at_their_own_parts()
    {
        GameObject template = null!, outside = null!;
        using var fx = new EngineFixture(_ =>
        {
            outside = new GameObject("Outside");
            var holder = new GameObject("Templates");
            // The inactive holder keeps the template from waking, which is why its Linker has not
            // awoken at the end while the copy, made without that parent, has.
            holder.SetActive(false);
            template = new GameObject("Piece", holder.Transform) { Tag = "ShortUp" };
            template.Transform.LocalPosition = new Vector3(1, 2, 3);
            var arrow = new GameObject("Arrow", template.Transform);
            var l = template.AddComponent<Linker>();
            l.inside = arrow; l.outside = outside; l.self = l; l.list = new[] { arrow, outside };
        });
        // The position passed in replaces the template's local (1, 2, 3); it is not added to it.
        var copy = GameObject.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        Assert.Equal("Piece(Clone)", copy.Name);
        Assert.Equal("ShortUp", copy.Tag);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(new Vector3(10, 0, 0), copy.Transform.Position);
        var cl = copy.GetComponent<Linker>()!;
        var tl = template.GetComponent<Linker>()!;
        Assert.True(cl.awoke);
        Assert.False(tl.awoke);
        // References into the copied tree must move to the copy's own parts, while references to
        // outside objects stay as they are. The array follows the same rule item by item and must
        // itself be a new array.
        Assert.Same(copy.Transform.Find("Arrow")!.GameObject, cl.inside);
        Assert.Same(outside, cl.outside);
        Assert.Same(cl, cl.self);
        Assert.Same(cl.inside, cl.list[0]);
        Assert.Same(outside, cl.list[1]);
        Assert.NotSame(tl.list, cl.list);
        // Renaming the copy's arrow would show up in the template if the two still shared the
        // object.
        cl.inside!.Name = "Changed";
        Assert.Equal("Arrow", template.Transform.Find("Arrow")!.GameObject.Name);
        Assert.Same(copy, GameObject.Find("Piece(Clone)"));
    }

    sealed class Keeper : Behaviour
    {
        public static Keeper? Instance;
        public readonly List<string> loads = new();
        public override void Awake() => Instance = this;
        public override void OnSceneLoaded(Scene scene) => loads.Add(scene.Name);
    }

    [Fact]
    public void Objects_marked_to_survive_outlive_scene_loads_and_hear_each_load()
    {
        var rt = new Runtime(new RuntimeOptions { GameAssemblies = new[] { typeof(CoreTests).Assembly } });
        rt.Scenes.Register("A", 0, _ =>
        {
            var k = new GameObject("Keeper");
            k.AddComponent<Keeper>();
            // Marked while scene A is being built, so the keeper is exempt when A is unloaded,
            // while Local goes with its scene.
            GameObject.DontDestroyOnLoad(k);
            new GameObject("Local");
        });
        rt.Scenes.Register("B", 1, _ => new GameObject("OnlyInB"));
        using var host = new HeadlessHost(rt);
        host.Load("A");
        host.AdvanceFrames(2);
        var keeper = Keeper.Instance!;
        Scenes.Load(1);
        Assert.NotNull(GameObject.Find("Local")); // the load waits for the end of the frame
        host.AdvanceFrames(1);
        Assert.Null(GameObject.Find("Local"));
        Assert.NotNull(GameObject.Find("OnlyInB"));
        Assert.Same(keeper, GameObject.Find("Keeper")!.GetComponent<Keeper>());
        // The keeper hears only loads that come after its own creation: the load of A that built
        // it is not in the list.
        Assert.Equal(new[] { "B" }, keeper.loads);
        Assert.True(keeper.Alive);
    }

    sealed class PerScene : Behaviour
    {
        public static PerScene? Instance;
        public override void Awake() => Instance = this;
    }

    [Fact]
    public void A_singleton_is_the_newest_object_and_reads_null_once_its_scene_is_gone()
    {
        var rt = new Runtime(new RuntimeOptions { GameAssemblies = new[] { typeof(CoreTests).Assembly } });
        rt.Scenes.Register("A", 0, _ =>
        {
            new GameObject("First").AddComponent<PerScene>();
            new GameObject("Second").AddComponent<PerScene>();
        });
        rt.Scenes.Register("B", 1, _ => new GameObject("Nothing"));
        using var host = new HeadlessHost(rt);
        host.Load("A");
        // Both Awakes have run by the time Load returns, in creation order, so the second object's
        // write is the one that stays.
        Assert.Equal("Second", PerScene.Instance!.Name);
        rt.Scenes.LoadScene("B");
        host.AdvanceFrames(1);
        // Assert.Null looks at the reference itself, so the static field must really have been
        // emptied. An object that merely reports itself as no longer alive would fail here.
        Assert.Null(PerScene.Instance);
    }

    [Fact]
    public void A_load_asked_for_during_a_frame_happens_after_it()
    {
        var seen = new List<string>();
        var rt = new Runtime();
        rt.Scenes.Register("A", 0, _ => new GameObject("Loader").AddComponent<LoadInUpdate>().seen = seen);
        rt.Scenes.Register("B", 1, _ => new GameObject("B"));
        using var host = new HeadlessHost(rt);
        host.Load("A");
        host.AdvanceFrames(1);
        // LateUpdate still sees A as the active scene although Update has already asked for B.
        // Exactly two entries also show that the loader got no further call after the switch.
        Assert.Equal(new[] { "update A", "late A" }, seen);
        Assert.Equal("B", Scenes.ActiveName);
    }

    sealed class LoadInUpdate : Behaviour
    {
        public List<string> seen = null!;
        /// <summary>
        /// Asks for the load in the middle of a frame, before LateUpdate has had its turn.
        /// </summary>
        public override void Update() { seen.Add("update " + Scenes.ActiveName); Scenes.Load("B"); }
        public override void LateUpdate() => seen.Add("late " + Scenes.ActiveName);
    }

    [Fact]
    public void A_failing_behaviour_is_logged_and_the_others_go_on()
    {
        var lines = new List<string>();
        // Disposed at the end of the test, so the listener does not outlive it and collect lines
        // from later tests on the same thread.
        using var listening = Log.ListenOnThisThread(lines.Add);
        Probe probe = null!;
        using var fx = new EngineFixture(_ =>
        {
            // Created before the good probe, so it throws ahead of the probe's turn in each of the
            // three frames.
            new GameObject("Bad").AddComponent<Thrower>();
            probe = new GameObject("Good").AddComponent<Probe>();
        });
        fx.Host.AdvanceFrames(3);
        Assert.Equal(3, probe.updates);
        Assert.Contains(lines, l => l.Contains("Thrower") && l.Contains("boom"));
    }

    sealed class Thrower : Behaviour
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_calls_on_destroy()
    {
        GameObject g = null!;
        using var fx = new EngineFixture(_ => { g = new GameObject("Doomed"); g.AddComponent<Probe>(); });
        var probe = g.GetComponent<Probe>()!;
        GameObject.Destroy(g);
        // Destroy only marks the object here; it stays usable until the next frame has finished,
        // and then OnDestroy has run and Find no longer sees it.
        Assert.False(g.Destroyed);
        fx.Host.AdvanceFrames(1);
        Assert.True(g.Destroyed);
        Assert.False(probe.Alive);
        Assert.Contains("OnDestroy", probe.calls);
        Assert.Null(GameObject.Find("Doomed"));
    }

    [Theory]
    [InlineData(0f, 90f, 0f)]
    [InlineData(30f, 45f, 180f)]
    [InlineData(10f, 350f, 20f)]
    [InlineData(0f, 0f, 180f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        // Different angle triples can describe the same rotation, so the test turns the angles it
        // got back into a rotation and compares that, not the three numbers. An x of 90° is the
        // hard case, where y and z turn about the same axis.
        var e = MathX.ToEuler(MathX.Euler(x, y, z));
        var q1 = MathX.Euler(x, y, z);
        var q2 = MathX.Euler(e);
        Assert.True(MathX.Angle(q1, q2) < 0.05f, $"{e}");
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        // A 90° turn about y sends the forward axis to +x.
        var f = Vector3.Transform(Vector3.UnitZ, MathX.Euler(0, 90, 0));
        Assert.True(Vector3.Distance(f, Vector3.UnitX) < 1e-5f);
        // Roll first (up → -x), then yaw (-x → +z); the other order would leave up at -x.
        var up = Vector3.Transform(Vector3.UnitY, MathX.Euler(0, 90, 90));
        Assert.True(Vector3.Distance(up, Vector3.UnitZ) < 1e-5f, up.ToString());
    }

    [Fact]
    public void World_position_follows_parent_rotation_and_scale_and_reparenting_keeps_it()
    {
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathX.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("Child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The parent's scale of 2 stretches the local (0, 0, 1) to (0, 0, 2), the 90° turn about y
        // brings it to (2, 0, 0), and the parent's position of 10 makes 12.
        Assert.True(Vector3.Distance(child.Transform.Position, new Vector3(12, 0, 0)) < 1e-5f);
        child.Transform.SetParent(null);
        Assert.True(Vector3.Distance(child.Transform.Position, new Vector3(12, 0, 0)) < 1e-5f);
        // The scale of 2 used to come from the parent, so on detaching it must move into the
        // child's own local scale for its size in the world to stay the same.
        Assert.Equal(new Vector3(2, 2, 2), child.Transform.LocalScale);
    }

    [Fact]
    public void Slide_toward_lands_exactly_on_target_without_overshoot()
    {
        var start = new Vector3(0, -1, 0.3f);
        var target = new Vector3(0, 1, 0);
        var p = start;
        int steps = 0;
        // The exact comparison ends the loop only if the last move lands on the target itself; the
        // cap of 1000 keeps a near miss from looping forever.
        while (p != target && steps < 1000) { p = MathX.MoveTowards(p, target, 5f * 0.02f); steps++; }
        Assert.Equal(target, p);
        // The distance is about 2.022 and each step covers 5 * 0.02 = 0.1, so twenty full steps
        // and one short one make 21.
        Assert.Equal((int)MathF.Ceiling(Vector3.Distance(start, target) / 0.1f), steps);
    }
}
