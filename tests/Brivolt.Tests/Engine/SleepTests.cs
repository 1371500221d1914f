using System.Collections;
using System.Numerics;
using Brivolt.Engine;

namespace Brivolt.Tests.Engine;

/// <summary>Counts its calls; with nothing to do (busy unset) it sleeps until woken, and after a move if asked.</summary>
sealed class Sleeper : Behaviour
{
    public bool busy, untilMoved;
    public int updates, fixedUpdates, taps, enters;
    public List<string>? log;

    public override void Update()
    {
        updates++;
        log?.Add(Name);
        if (!busy) Sleep(untilMoved ? Transform : null);
    }

    public override void FixedUpdate() => fixedUpdates++;
    public override void OnTap() => taps++;
    public override void OnTriggerEnter(Collider other) => enters++;

    public IEnumerator OneStep()
    {
        yield return new WaitForSeconds(0.1f);
    }
}

/// <summary>In its Update, wakes another behaviour (as code that hands it work would).</summary>
sealed class Waker : Behaviour
{
    public Behaviour? other;
    public List<string>? log;
    public bool wake;

    public override void Update()
    {
        log?.Add(Name);
        if (wake) { wake = false; other!.Wake(); }
    }
}

public class SleepTests
{
    public enum WakeBy { Tap, TriggerEnter, Routine, Reenabled, Shown, WakeCall, Moved, ParentMoved }

    static GameObject Solid(string name, Vector3 at)
    {
        var g = new GameObject(name);
        g.Transform.Position = at;
        g.AddComponent<BoxCollider>().Size = Vector3.One;
        return g;
    }

    [Theory]
    [InlineData(WakeBy.Tap)]
    [InlineData(WakeBy.TriggerEnter)]
    [InlineData(WakeBy.Routine)]
    [InlineData(WakeBy.Reenabled)]
    [InlineData(WakeBy.Shown)]
    [InlineData(WakeBy.WakeCall)]
    [InlineData(WakeBy.Moved)]
    [InlineData(WakeBy.ParentMoved)]
    public void A_sleeping_behaviour_costs_no_call_until_what_must_wake_it_does(WakeBy by)
    {
        Sleeper s = null!;
        GameObject parent = null!, zone = null!;
        using var fx = new EngineFixture(_ =>
        {
            new GameObject("Camera").AddComponent<Camera>().Transform.Position = new(0, 0, -10);
            parent = new GameObject("Parent");
            var g = Solid("Sleeper", Vector3.Zero);
            g.Transform.SetParent(parent.Transform);
            g.AddComponent<Rigidbody>().IsKinematic = true;
            s = g.AddComponent<Sleeper>();
            s.untilMoved = by is WakeBy.Moved or WakeBy.ParentMoved;
            zone = Solid("Zone", new(5, 0, 0));
            zone.GetComponent<BoxCollider>()!.IsTrigger = true;
            zone.AddComponent<SlideToPoint>();
        });
        fx.Host.AdvanceFrames(5);
        Assert.True(s.Asleep);
        int updates = s.updates, fixedUpdates = s.fixedUpdates;
        fx.Host.AdvanceFrames(30);
        Assert.Equal((updates, fixedUpdates), (s.updates, s.fixedUpdates));

        switch (by)
        {
            case WakeBy.Tap: Assert.True(fx.Host.Tap(s.GameObject)); Assert.Equal(1, s.taps); break;
            case WakeBy.TriggerEnter:
                var slide = zone.GetComponent<SlideToPoint>()!;
                (slide.target, slide.speed, slide.go) = (Vector3.Zero, 20f, true);
                Assert.True(fx.Host.RunUntil(() => s.enters > 0, 2f));
                break;
            case WakeBy.Routine: s.StartCoroutine(s.OneStep()); break;
            case WakeBy.Reenabled: s.Enabled = false; fx.Host.Frame(); s.Enabled = true; break;
            case WakeBy.Shown: s.GameObject.SetActive(false); fx.Host.Frame(); s.GameObject.SetActive(true); break;
            case WakeBy.WakeCall: s.Wake(); break;
            case WakeBy.Moved: s.Transform.Position += new Vector3(0, 0.5f, 0); break;
            case WakeBy.ParentMoved: parent.Transform.Position += new Vector3(0, 0.5f, 0); break;
        }
        // A tap and a trigger come inside a frame, whose walk then calls the woken behaviour at once.
        if (by is not (WakeBy.Tap or WakeBy.TriggerEnter))
        {
            Assert.False(s.Asleep);
            fx.Host.Frame();
        }
        Assert.True(s.updates > updates, "woken, it was not called");
        Assert.True(s.Asleep);
    }

    [Fact]
    public void A_woken_behaviour_is_called_in_creation_order_and_in_the_same_walk_when_its_turn_is_still_ahead()
    {
        var log = new List<string>();
        Waker first = null!, last = null!;
        Sleeper middle = null!;
        using var fx = new EngineFixture(_ =>
        {
            first = new GameObject("First").AddComponent<Waker>();
            middle = new GameObject("Middle").AddComponent<Sleeper>();
            last = new GameObject("Last").AddComponent<Waker>();
            (first.log, middle.log, last.log) = (log, log, log);
            first.other = last.other = middle;
        });
        fx.Host.AdvanceFrames(3);
        Assert.True(middle.Asleep);

        // Woken by a behaviour called before it: its turn in this very walk is still ahead.
        log.Clear();
        first.wake = true;
        fx.Host.Frame();
        Assert.Equal(new[] { "First", "Middle", "Last" }, log);

        // Woken by one after it: its turn has passed, so it is next called in the next frame, in its place.
        log.Clear();
        last.wake = true;
        fx.Host.Frame();
        Assert.Equal(new[] { "First", "Last" }, log);
        log.Clear();
        fx.Host.Frame();
        Assert.Equal(new[] { "First", "Middle", "Last" }, log);
    }

    [Fact]
    public void Without_sleep_allowed_a_behaviour_with_nothing_to_do_is_still_called_every_frame()
    {
        Sleeper s = null!;
        using var fx = new EngineFixture(_ => s = new GameObject("Sleeper").AddComponent<Sleeper>());
        fx.Runtime.AllowSleep = false;
        fx.Host.AdvanceFrames(10);
        Assert.False(s.Asleep);
        Assert.True(s.updates >= 10);
    }

    [Fact]
    public void A_disabled_behaviour_comes_back_at_its_place_in_creation_order()
    {
        var log = new List<string>();
        Sleeper a = null!, b = null!, c = null!;
        using var fx = new EngineFixture(_ =>
        {
            foreach (var name in new[] { "A", "B", "C" })
            {
                var s = new GameObject(name).AddComponent<Sleeper>();
                (s.busy, s.log) = (true, log);
                if (name == "A") a = s; else if (name == "B") b = s; else c = s;
            }
        });
        fx.Host.Frame();
        b.Enabled = false;
        a.GameObject.SetActive(false);
        fx.Host.Frame();
        log.Clear();
        fx.Host.Frame();
        Assert.Equal(new[] { "C" }, log);
        a.GameObject.SetActive(true);
        b.Enabled = true;
        log.Clear();
        fx.Host.Frame();
        Assert.Equal(new[] { "A", "B", "C" }, log);
    }
}

/// <summary>
/// Acts at random in its Update: goes to sleep, wakes another, or makes a new one. Asleep by its own account it
/// does nothing, so a run where the engine skips it and a run where the engine still calls it must log alike.
/// </summary>
sealed class Restless : Behaviour
{
    public int id;
    public bool resting;
    public List<Restless> all = null!;
    public List<int> log = null!;
    public uint seed;

    uint Next() { seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5; return seed; }

    public override void Update()
    {
        if (resting) return;
        log.Add(id);
        switch (Next() % 8)
        {
            case 0: resting = true; Sleep(); break;
            case 1: case 2: case 3: case 4:
                var other = all[(int)(Next() % (uint)all.Count)];
                if (other.resting) { other.resting = false; other.Wake(); }
                break;
            case 5 when all.Count < 60:
                var made = new GameObject("Made").AddComponent<Restless>();
                (made.id, made.all, made.log, made.seed) = (all.Count, all, log, Next() | 1);
                all.Add(made);
                break;
        }
    }
}

public class SleepOrderTests
{
    static List<int> Run(bool allowSleep, uint seed)
    {
        var log = new List<int>();
        var all = new List<Restless>();
        using var fx = new EngineFixture(_ =>
        {
            for (int i = 0; i < 20; i++)
            {
                var r = new GameObject("R" + i).AddComponent<Restless>();
                (r.id, r.all, r.log, r.seed) = (i, all, log, seed * 7919u + (uint)i * 104729u + 1u);
                all.Add(r);
            }
        });
        fx.Runtime.AllowSleep = allowSleep;
        for (int frame = 0; frame < 200; frame++)
        {
            fx.Host.Frame();
            log.Add(-1);
        }
        return log;
    }

    // Sleeping, waking ahead of the walk and behind it, and new behaviours made mid-walk, in every mix a seed
    // gives: the calls made are the very ones, in the very order, of a walk over everyone.
    [Theory]
    [InlineData(1u)]
    [InlineData(2u)]
    [InlineData(3u)]
    [InlineData(4u)]
    public void Walks_with_sleepers_call_exactly_what_a_walk_over_everyone_would(uint seed)
    {
        var reference = Run(allowSleep: false, seed);
        var sleeping = Run(allowSleep: true, seed);
        Assert.True(reference.Count > 2000, "too few calls to tell");
        Assert.Equal(reference, sleeping);
    }
}
