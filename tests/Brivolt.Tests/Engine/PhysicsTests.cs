/*
 * Checks the physics world as the game meets it: falling and rolling balls, platforms moved by
 * code, triggers, taps, rays, and bodies that are removed, resized or frozen. Small behaviours
 * either drive an object in each fixed step or record the callbacks it gets, and the tests compare
 * those records with exact lists, so a missing or doubled event fails. Most tests go through
 * Scene, which makes one frame equal one physics step; frame counts in the tests are therefore
 * step counts. Many first run some frames to let things settle, and only then make the change they
 * are about.
 */
using System.Numerics;
using Brivolt.Engine;
using Xunit.Abstractions;

namespace Brivolt.Tests.Engine;

/// <summary>Forces the ball's forward speed every step, as the game's balls do.</summary>
sealed class ForceForward : Behaviour
{
    public float speed;
    public override void FixedUpdate()
    {
        var rb = GetComponent<Rigidbody>()!;
        var v = rb.Velocity;
        // Only the forward speed is overwritten. The vertical and sideways parts are carried over,
        // so gravity, contacts and frozen axes still show their effect.
        rb.Velocity = new Vector3(speed, v.Y, v.Z);
    }
}

/// <summary>Slides its object toward a point once told to go.</summary>
sealed class SlideToPoint : Behaviour
{
    public Vector3 target;
    public float speed;
    /// <summary>
    /// Lets a test settle the scene, or pick its target, before anything moves.
    /// </summary>
    public bool go;
    public override void FixedUpdate() { if (go) Slide.Toward(Transform, target, speed); }
}

/// <summary>Records trigger callbacks as "enter Other" and "exit Other", and solid contacts begun.</summary>
sealed class EventLog : Behaviour
{
    public readonly List<string> events = new();
    /// <summary>
    /// Kept apart from the trigger events, so tests can compare either list exactly.
    /// </summary>
    public readonly List<string> hits = new();
    public override void OnTriggerEnter(Collider other) => events.Add("enter " + other.Name);
    public override void OnTriggerExit(Collider other) => events.Add("exit " + other.Name);
    public override void OnCollisionEnter(Collider other) => hits.Add(other.Name);
}

/// <summary>Records taps, holds and releases on its collider.</summary>
sealed class TapLog : Behaviour
{
    public int taps, holds, releases;
    public override void OnTap() => taps++;
    public override void OnHold() => holds++;
    public override void OnRelease() => releases++;
}

/// <summary>A behaviour that cares nothing for taps: its object blocks them like any plain solid.</summary>
sealed class Bystander : Behaviour { public override void Update() { } }

public class PhysicsTests
{
    readonly ITestOutputHelper _out;
    public PhysicsTests(ITestOutputHelper output) { _out = output; }

    const float Step = GameTime.FixedStep;

    static GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        // The object's position is the centre of the box: a floor at y -0.5 with height 1 has its
        // top at 0, which is the height many tests measure from.
        var g = new GameObject(name);
        g.Transform.Position = position;
        var c = g.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return g;
    }

    static GameObject Ball(Vector3 position, float radius = 0.5f)
    {
        var g = new GameObject("Ball") { Tag = "Player" };
        g.Transform.Position = position;
        g.AddComponent<SphereCollider>().Radius = radius;
        // No damping on the spin, so a rolling ball is slowed by its contacts alone.
        g.AddComponent<Rigidbody>().AngularDamping = 0f;
        return g;
    }

    /// <summary>A fixture stepped once per frame, so every frame is exactly one physics step.</summary>
    static EngineFixture Scene(Action<Scene> build)
    {
        var fx = new EngineFixture(build);
        // Set after the fixture has loaded the scene and before any frame has run, so no frame
        // ever uses the host's default time.
        fx.Host.FrameTime = Step;
        return fx;
    }

    [Fact]
    public void A_sphere_falls_onto_a_box_and_comes_to_rest_on_its_top()
    {
        GameObject ball = null!, floor = null!;
        using var fx = Scene(_ =>
        {
            floor = Box("Floor", new(0, -0.5f, 0), new(4, 1, 4));
            floor.AddComponent<EventLog>();
            ball = Ball(new(0, 3, 0));
            ball.AddComponent<EventLog>();
        });
        // At fifty steps a second this is 3 s, enough to drop 2.5 units and settle.
        fx.Host.AdvanceFrames(150);
        var rb = ball.GetComponent<Rigidbody>()!;
        // Exact rest would be the radius, 0.5. The range lets the ball sink by 0.03 but stand only
        // 0.005 too high.
        Assert.InRange(ball.Transform.Position.Y, 0.47f, 0.505f);
        Assert.InRange(rb.Velocity.Length(), 0f, 0.01f);
        // One entry on each side after 150 steps: a contact that lasts is reported when it begins
        // and not again.
        Assert.Equal(new[] { "Floor" }, ball.GetComponent<EventLog>()!.hits);
        Assert.Equal(new[] { "Ball" }, floor.GetComponent<EventLog>()!.hits);
    }

    [Theory]
    [InlineData(5.5f)]
    [InlineData(6.5f)]
    [InlineData(8f)]
    public void A_forced_ball_rolls_over_flush_boxes_without_hopping(float speed)
    {
        GameObject ball = null!;
        using var fx = Scene(_ =>
        {
            // Unit boxes at every whole x, so their edges meet at each half and the ball crosses
            // eighteen seams or more on its way to 18.5.
            for (int i = 0; i < 20; i++) Box("Tile" + i, new(i, -0.5f, 0), new(1, 1, 2));
            ball = Ball(new(0, 0.5f, 0));
        });
        fx.Host.AdvanceFrames(30);
        // Measured after settling, so the rise is taken from the true resting height and not from
        // where the ball was placed.
        float rest = ball.Transform.Position.Y;
        ball.AddComponent<ForceForward>().speed = speed;
        float highest = rest;
        // The step count includes the 30 settling steps. The slowest ball covers 0.11 a step and
        // needs about 170 steps, so the limit of 400 is reached only if it gets stuck.
        while (ball.Transform.Position.X < 18.5f && fx.Runtime.Time.FixedStepCount < 400)
        {
            fx.Host.Frame();
            highest = MathF.Max(highest, ball.Transform.Position.Y);
        }
        _out.WriteLine($"speed {speed}: rest {rest:F5}, highest rise {highest - rest:F5}");
        Assert.True(ball.Transform.Position.X >= 18.5f, "the ball did not get across");
        Assert.InRange(highest - rest, 0f, 0.01f);
    }

    /// <summary>
    /// At 20 units a second the platform moves 0.4 in one step and is done in eight. Going down at
    /// that speed it drops away much faster than a ball starts to fall, so the ball has to be
    /// carried along and not just pushed from below.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f)]
    [InlineData(20f, 3f)]
    [InlineData(5f, -3f)]
    [InlineData(20f, -3f)]
    public void A_platform_moved_by_code_carries_a_resting_ball_and_stops_exactly_on_its_target(float speed, float rise)
    {
        GameObject ball = null!, platform = null!;
        using var fx = Scene(_ =>
        {
            platform = Box("Platform", new(0, -0.5f, 0), new(4, 1, 4));
            platform.AddComponent<SlideToPoint>();
            ball = Ball(new(0, 0.5f, 0));
        });
        fx.Host.AdvanceFrames(30);
        // The settled distance between the centres is the reference, so the small sink of a
        // resting ball does not count as a gap.
        float restGap = ball.Transform.Position.Y - platform.Transform.Position.Y;
        var slide = platform.GetComponent<SlideToPoint>()!;
        var target = platform.Transform.Position + new Vector3(0, rise, 0);
        slide.target = target;
        slide.speed = speed;
        slide.go = true;
        float worst = 0;
        for (int i = 0; i < 150; i++)
        {
            fx.Host.Frame();
            float gap = ball.Transform.Position.Y - platform.Transform.Position.Y - restGap;
            // Taken in each step and not only at the end, because a ball that lags or hops during
            // the ride could be back in place by the time the platform stops.
            worst = MathF.Max(worst, MathF.Abs(gap));
        }
        _out.WriteLine($"speed {speed} rise {rise}: worst gap {worst:F5}");
        Assert.Equal(target, platform.Transform.Position);
        Assert.InRange(worst, 0f, 0.05f);
        // The ball must not keep the platform's speed once that has stopped, or it would be thrown
        // off upward.
        Assert.InRange(MathF.Abs(ball.GetComponent<Rigidbody>()!.Velocity.Y), 0f, 0.05f);
    }

    /// <summary>
    /// In the second case the ball covers 8 * 0.02 = 0.16 a step and touches the gate only while
    /// its centre lies between 2.94 and 3.06. From 0.05 it stands at 2.93 after 18 steps and at
    /// 3.09 after 19, so both step ends miss the gate and only the path between them crosses it.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 5f, 0f)]
    // Thinner than the travel of one step: a ball sampled only at step ends would never be inside it.
    [InlineData(0.05f, 0.02f, 8f, 0.05f)]
    public void A_ball_passing_a_trigger_tells_both_sides_once_and_is_not_pushed(float radius, float thickness, float speed, float startX)
    {
        GameObject ball = null!, gate = null!;
        using var fx = Scene(_ =>
        {
            gate = Box("Gate", new(3, 0, 0), new(thickness, 2, 2), trigger: true);
            gate.AddComponent<EventLog>();
            ball = Ball(new(startX, 0, 0), radius);
            ball.AddComponent<EventLog>();
            var rb = ball.GetComponent<Rigidbody>()!;
            rb.UseGravity = false;
            rb.Velocity = new(speed, 0, 0);
        });
        fx.Host.RunUntil(() => ball.Transform.Position.X > 6f, 3f);
        Assert.Equal(new[] { "enter Ball", "exit Ball" }, gate.GetComponent<EventLog>()!.events);
        Assert.Equal(new[] { "enter Gate", "exit Gate" }, ball.GetComponent<EventLog>()!.events);
        // Compared exactly: passing through the trigger may not change the speed at all.
        Assert.Equal(new Vector3(speed, 0, 0), ball.GetComponent<Rigidbody>()!.Velocity);
        Assert.Equal(0f, ball.Transform.Position.Y);
        Assert.Equal(0f, ball.Transform.Position.Z);
    }

    /// <summary>
    /// What moves and what stands still: a solid through a trigger, a trigger through a trigger, or
    /// a trigger over a ball with a Rigidbody. In the first two neither side has a Rigidbody.
    /// </summary>
    public enum Mover { SolidPlatform, TriggerPlatform, TriggerOverBall }

    [Theory]
    [InlineData(Mover.SolidPlatform)]
    [InlineData(Mover.TriggerPlatform)]
    [InlineData(Mover.TriggerOverBall)]
    public void A_collider_moved_by_code_through_a_still_one_reports_enter_and_exit_to_both(Mover kind)
    {
        GameObject mover = null!, still = null!;
        using var fx = Scene(_ =>
        {
            Box("Floor", new(0, -0.5f, 0), new(30, 1, 4));
            // A child, as a platform's parts are: it moves because its parent does.
            var carrier = new GameObject("Carrier");
            carrier.Transform.Position = new(-6, 0.5f, 0);
            carrier.AddComponent<SlideToPoint>();
            // Its bottom lies flush with the floor's top at y 0, and the exact event lists below
            // leave no room for an entry about the floor.
            mover = Box("Mover", Vector3.Zero, new(1, 1, 1), trigger: kind != Mover.SolidPlatform);
            // With false, the zero position counts as local, so the box sits on the carrier at x
            // -6. Keeping its world position would leave it at the origin, already inside the
            // still one.
            mover.Transform.SetParent(carrier.Transform, false);
            mover.AddComponent<EventLog>();
            still = kind == Mover.TriggerOverBall ? Ball(new(0, 0.5f, 0)) : Box("Zone", new(0, 0.5f, 0), new(1, 1, 1), trigger: true);
            still.AddComponent<EventLog>();
        });
        fx.Host.AdvanceFrames(20);
        var slide = GameObject.Find("Carrier")!.GetComponent<SlideToPoint>()!;
        slide.target = new(6, 0.5f, 0);
        slide.speed = 5f;
        slide.go = true;
        // The way from -6 to 6 takes 120 steps at 0.1 each, so the mover has passed right through
        // and the exit has been reported.
        fx.Host.AdvanceFrames(150);
        Assert.Equal(new[] { "enter " + still.Name, "exit " + still.Name }, mover.GetComponent<EventLog>()!.events);
        Assert.Equal(new[] { "enter Mover", "exit Mover" }, still.GetComponent<EventLog>()!.events);
    }

    [Fact]
    public void A_jump_set_by_code_on_a_rising_platform_is_not_held_down()
    {
        GameObject ball = null!, platform = null!;
        using var fx = Scene(_ =>
        {
            platform = Box("Platform", new(0, -0.5f, 0), new(4, 1, 4));
            // Still rising at the end of the test: the way up is 5.5 units, or 55 steps, and the
            // test runs 25.
            var slide = platform.AddComponent<SlideToPoint>();
            (slide.target, slide.speed, slide.go) = (new(0, 5, 0), 5f, true);
            ball = Ball(new(0, 0.5f, 0));
        });
        fx.Host.AdvanceFrames(10);
        var rb = ball.GetComponent<Rigidbody>()!;
        // Faster than the platform's 5, so the ball should part from it. Whatever makes a ball
        // follow its platform must give way to a speed set by code.
        rb.Velocity = rb.Velocity with { Y = 12f };
        fx.Host.AdvanceFrames(15);
        // The centres are 1 apart when the ball rests, so 1.5 means it has clearly left the
        // platform.
        Assert.True(ball.Transform.Position.Y - platform.Transform.Position.Y > 1.5f, "the jump was swallowed");
    }

    [Fact]
    public void Flipping_gravity_up_lands_the_ball_on_the_ceiling_in_about_23_steps_without_a_bounce()
    {
        GameObject ball = null!;
        const float ceilingBottom = 3.1f;
        using var fx = Scene(_ =>
        {
            Box("Floor", new(0, -0.5f, 0), new(4, 1, 4));
            Box("Ceiling", new(0, ceilingBottom + 0.5f, 0), new(4, 1, 4));
            ball = Ball(new(0, 0.5f, 0));
        });
        fx.Host.AdvanceFrames(30);
        // The ball has settled on the floor by now, so the change must also get a resting body
        // moving.
        fx.Runtime.Physics.Gravity = new(0, 20, 0);
        int steps = 0;
        while (ball.Transform.Position.Y + 0.5f < ceilingBottom - 0.02f && steps < 100) { fx.Host.Frame(); steps++; }
        _out.WriteLine($"landed after {steps} steps");
        // The ball's top has 2.1 units to go, which at 20 units per second squared takes √(2 * 2.1
        // / 20) ≈ 0.458 s, or about 23 steps.
        Assert.InRange(steps, 20, 26);
        float landed = ball.Transform.Position.Y, lowest = landed;
        for (int i = 0; i < 50; i++) { fx.Host.Frame(); lowest = MathF.Min(lowest, ball.Transform.Position.Y); }
        // The lowest point reached after landing; a bounce off the ceiling would show as a drop of
        // more than 0.01.
        Assert.InRange(landed - lowest, 0f, 0.01f);
        Assert.InRange(ball.Transform.Position.Y + 0.5f, ceilingBottom - 0.02f, ceilingBottom + 0.02f);
    }

    // Objects along the camera's line of sight: "name:solid|trigger:tap|plain|bystander:depth".
    [Theory]
    [InlineData("A:solid:tap:0 B:solid:tap:5", "A")]
    [InlineData("A:solid:plain:0 B:solid:tap:5", null)]
    [InlineData("A:solid:bystander:0 B:solid:tap:5", null)]
    [InlineData("A:trigger:plain:0 B:solid:tap:5", "B")]
    [InlineData("A:trigger:tap:0 B:solid:tap:5", "A")]
    [InlineData("A:solid:tap:0 B:trigger:tap:5", "A")]
    public void A_tap_goes_to_the_nearest_listening_collider(string layout, string? expected)
    {
        var logs = new Dictionary<string, TapLog>();
        using var fx = Scene(_ =>
        {
            // Ten units back on the z axis, so the depth in the layout is simply the box's z and a
            // lower one is nearer to the camera.
            new GameObject("Camera").AddComponent<Camera>().Transform.Position = new(0, 0, -10);
            foreach (var item in layout.Split(' '))
            {
                var f = item.Split(':');
                var g = Box(f[0], new(0, 0, float.Parse(f[3])), Vector3.One, trigger: f[1] == "trigger");
                // Only boxes that listen get a log. A plain box and a bystander cannot record a
                // tap, so their effect shows in whether the box behind them does.
                if (f[2] == "tap") logs[f[0]] = g.AddComponent<TapLog>();
                if (f[2] == "bystander") g.AddComponent<Bystander>();
            }
        });
        // The centre of the screen looks straight down the line on which all the boxes stand.
        fx.Host.Click(new Vector2(fx.Host.ScreenWidth / 2, fx.Host.ScreenHeight / 2));
        // When null is expected no name matches, so each log must read zero: a nearer solid that
        // does not listen swallows the tap, while a trigger that does not listen lets it through.
        foreach (var (name, log) in logs)
            Assert.Equal(name == expected ? 1 : 0, log.taps);
    }

    [Fact]
    public void A_held_finger_holds_and_releases_the_object_it_tapped_even_after_sliding_off()
    {
        TapLog pad = null!, other = null!;
        using var fx = Scene(_ =>
        {
            new GameObject("Camera").AddComponent<Camera>().Transform.Position = new(0, 0, -10);
            pad = Box("Pad", Vector3.Zero, Vector3.One).AddComponent<TapLog>();
            other = Box("Other", new(3, 0, 0), Vector3.One).AddComponent<TapLog>();
        });
        fx.Host.Press(fx.Host.ScreenPointOf(pad.GameObject)!.Value);
        fx.Host.Hold(4);
        // The finger is now over the other box, but the pad it went down on must keep the holds
        // and get the release.
        fx.Host.MoveTo(fx.Host.ScreenPointOf(other.GameObject)!.Value);
        fx.Host.Hold(1);
        fx.Host.Release();
        // Five holds are the 4 and the 1 asked for, so pressing, moving and releasing add none of
        // their own.
        Assert.Equal((1, 5, 1), (pad.taps, pad.holds, pad.releases));
        Assert.Equal((0, 0, 0), (other.taps, other.holds, other.releases));
    }

    [Fact]
    public void A_ray_cast_finds_the_nearest_solid_and_passes_through_triggers()
    {
        using var fx = Scene(_ =>
        {
            Box("Fog", new(0, 0, 2), Vector3.One, trigger: true);
            Box("Near", new(0, 0, 5), Vector3.One);
            Box("Far", new(0, 0, 8), Vector3.One);
        });
        // The direction has length 3, yet the distance must come out in world units: the near
        // box's front face is at 5 - 0.5 = 4.5, not a third of that.
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ * 3), 100f, out var hit));
        Assert.Equal("Near", hit.Collider.Name);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 3);
        // The limit of 4 ends the ray half a unit before the near box, and the trigger on the way
        // does not count as a hit.
        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 4f, out _));
    }

    public enum Removal { Hide, DisableCollider, Destroy }

    [Theory]
    [InlineData(Removal.Hide)]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.Destroy)]
    public void Taking_the_floor_away_under_a_resting_ball_lets_it_fall(Removal how)
    {
        GameObject ball = null!, floor = null!;
        using var fx = Scene(_ =>
        {
            floor = Box("Floor", new(0, -0.5f, 0), new(4, 1, 4));
            ball = Ball(new(0, 0.5f, 0));
        });
        // By now the ball is at rest, so each way of removing the floor must also set a resting
        // body falling.
        fx.Host.AdvanceFrames(30);
        switch (how)
        {
            case Removal.Hide: floor.SetActive(false); break;
            case Removal.DisableCollider: floor.GetComponent<BoxCollider>()!.Enabled = false; break;
            // Takes effect at the end of the next frame, one step later than the other two ways,
            // which the 50 frames easily cover.
            case Removal.Destroy: GameObject.Destroy(floor); break;
        }
        fx.Host.AdvanceFrames(50);
        Assert.True(ball.Transform.Position.Y < -2f, $"ball at {ball.Transform.Position.Y}");
    }

    [Fact]
    public void A_floor_shown_again_holds_the_ball()
    {
        GameObject ball = null!, floor = null!;
        using var fx = Scene(_ =>
        {
            floor = Box("Floor", new(0, -0.5f, 0), new(4, 1, 4));
            floor.SetActive(false);
            ball = Ball(new(0, 3, 0));
        });
        fx.Host.AdvanceFrames(10);
        // The ball is still well above the floor's top when the floor appears, so it has to land
        // on it and is not pushed out of it.
        Assert.True(ball.Transform.Position.Y > 2f);
        floor.SetActive(true);
        fx.Host.AdvanceFrames(100);
        Assert.InRange(ball.Transform.Position.Y, 0.47f, 0.505f);
    }

    [Fact]
    public void Shrinking_the_ball_shrinks_its_sphere()
    {
        GameObject ball = null!;
        using var fx = Scene(_ =>
        {
            Box("Floor", new(0, -0.5f, 0), new(4, 1, 4));
            ball = Ball(new(0, 0.5f, 0));
        });
        fx.Host.AdvanceFrames(30);
        ball.Transform.LocalScale = new Vector3(0.4f);
        fx.Host.AdvanceFrames(60);
        // The radius follows the scale, 0.5 * 0.4 = 0.2, so the ball must sink by 0.3 from where
        // it rested.
        Assert.InRange(ball.Transform.Position.Y, 0.18f, 0.205f);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionZ)]
    [InlineData(RigidbodyConstraints.FreezeRotation)]
    public void Frozen_axes_keep_their_coordinate_and_lose_their_speed(RigidbodyConstraints frozen)
    {
        GameObject ball = null!;
        using var fx = Scene(_ =>
        {
            Box("Floor", new(0, -0.5f, 0), new(40, 1, 40));
            ball = Ball(new(0, 0.5f, 0));
            ball.GetComponent<Rigidbody>()!.Constraints = frozen;
            ball.AddComponent<ForceForward>().speed = 4f;
        });
        fx.Host.AdvanceFrames(10);
        // The sideways 3 is the speed to be lost when z is frozen. The forced forward speed leaves
        // z alone, so nothing but the constraint brings it to zero.
        ball.GetComponent<Rigidbody>()!.Velocity = new(4, 0, 3);
        fx.Host.AdvanceFrames(40);
        var rb = ball.GetComponent<Rigidbody>()!;
        // The axes that are not frozen must still work: 4 units a second over 50 steps gives about
        // 4.
        Assert.True(ball.Transform.Position.X > 2f);
        if (frozen == RigidbodyConstraints.FreezePositionZ)
        {
            Assert.Equal(0f, ball.Transform.Position.Z);
            Assert.Equal(0f, rb.Velocity.Z);
        }
        else
        {
            // Rolling over the floor would normally set the ball spinning, so no spin and an
            // untouched rotation can only come from the constraint.
            Assert.Equal(Vector3.Zero, rb.AngularVelocity);
            Assert.Equal(Quaternion.Identity, ball.Transform.Rotation);
        }
    }

    [Fact]
    public void A_ball_turned_kinematic_stops_dead_and_stays_put()
    {
        GameObject ball = null!;
        using var fx = Scene(_ => ball = Ball(new(0, 10, 0)));
        fx.Host.AdvanceFrames(20);
        var rb = ball.GetComponent<Rigidbody>()!;
        // The ball is falling by now, so there is a speed to lose, and both it and the height are
        // then compared exactly.
        rb.IsKinematic = true;
        float y = ball.Transform.Position.Y;
        fx.Host.AdvanceFrames(20);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(y, ball.Transform.Position.Y);
    }

    [Fact]
    public void A_scene_change_takes_the_old_scenes_bodies_away_and_keeps_persistent_ones()
    {
        GameObject kept = null!, overKept = null!, overGone = null!;
        using var fx = Scene(_ =>
        {
            kept = Box("Kept", new(0, -0.5f, 0), new(2, 1, 2));
            GameObject.DontDestroyOnLoad(kept);
            Box("Gone", new(10, -0.5f, 0), new(2, 1, 2));
        });
        fx.Runtime.Scenes.Register("Next", 1, _ =>
        {
            overKept = Ball(new(0, 2, 0));
            // Dropped where the old scene's box stood. Should that body linger in the physics
            // world, this ball would come to rest on it; it has to fall past, while the other one
            // lands on the persistent box.
            overGone = Ball(new(10, 2, 0));
        });
        fx.Runtime.Scenes.LoadScene("Next");
        fx.Host.AdvanceFrames(100);
        Assert.InRange(overKept.Transform.Position.Y, 0.47f, 0.505f);
        Assert.True(overGone.Transform.Position.Y < -2f);
    }

    /// <summary>
    /// Compares the raw bits of the floats, so even a difference in the last place counts, as does
    /// 0 against -0, which are equal as floats.
    /// </summary>
    static (int x, int y, int z, int w) Bits(float x, float y, float z, float w = 0) =>
        (BitConverter.SingleToInt32Bits(x), BitConverter.SingleToInt32Bits(y), BitConverter.SingleToInt32Bits(z), BitConverter.SingleToInt32Bits(w));

    static ((int, int, int, int) position, (int, int, int, int) rotation) RunBusyScene()
    {
        GameObject ball = null!;
        using var fx = Scene(_ =>
        {
            for (int i = 0; i < 30; i++) Box("Tile" + i, new(i * 2, -0.5f, 0), new(2, 1, 2));
            // Rises 0.8 in 40 steps, long before the ball, at 0.12 a step, comes near x 15. The
            // ball therefore meets a raised block with its top at 0.8 as well as the flush tiles.
            var lift = Box("Lift", new(16, -0.5f, 0), new(2, 1, 2));
            var slide = lift.AddComponent<SlideToPoint>();
            (slide.target, slide.speed, slide.go) = (new(16, 0.3f, 0), 1f, true);
            // Set slightly off the middle in z, so the run is not perfectly symmetrical.
            ball = Ball(new(0, 0.5f, 0.1f));
            ball.AddComponent<ForceForward>().speed = 6f;
        });
        fx.Host.AdvanceFrames(500);
        var p = ball.Transform.Position;
        var q = ball.Transform.Rotation;
        return (Bits(p.X, p.Y, p.Z), Bits(q.X, q.Y, q.Z, q.W));
    }

    [Fact]
    public void Two_fresh_runs_of_the_same_scene_end_bit_identical()
    {
        // Each call builds and disposes a runtime of its own, so state left behind by the first
        // run would show as a difference in the second.
        var first = RunBusyScene();
        var second = RunBusyScene();
        Assert.Equal(first, second);
    }

    /// <summary>
    /// Who comes to whom. In the first three the newcomer slides in from outside; in the last it is
    /// created right on top of the resting piece.
    /// </summary>
    public enum Meeting { TriggerMovedIntoBody, SolidMovedIntoTrigger, TriggerMovedIntoTrigger, TriggerMadeOverBody }

    // Resting pieces with a Rigidbody are not looked at every step: whatever reaches them must still be heard by both.
    [Theory]
    [InlineData(Meeting.TriggerMovedIntoBody)]
    [InlineData(Meeting.SolidMovedIntoTrigger)]
    [InlineData(Meeting.TriggerMovedIntoTrigger)]
    [InlineData(Meeting.TriggerMadeOverBody)]
    public void A_resting_piece_with_a_rigidbody_hears_what_comes_to_it(Meeting meeting)
    {
        GameObject resting = null!;
        using var fx = Scene(_ =>
        {
            // Far pieces like it, resting too, so a pass over all of them is not what finds the meeting.
            for (int i = 0; i < 20; i++) Box("Far" + i, new(1000 + 3 * i, 0.5f, 0), new(1, 1, 1), trigger: i % 2 == 0).AddComponent<Rigidbody>().IsKinematic = true;
            resting = Box("Resting", new(0, 0.5f, 0), new(1, 1, 1), trigger: meeting is Meeting.SolidMovedIntoTrigger or Meeting.TriggerMovedIntoTrigger);
            resting.AddComponent<Rigidbody>().IsKinematic = true;
            resting.AddComponent<EventLog>();
        });
        // Gives the resting piece time to come to rest before the newcomer exists.
        fx.Host.AdvanceFrames(30);
        // Made while the runtime is already running and without a Rigidbody, so the resting piece
        // is the only one of the two that has one.
        var comer = Box("Comer", meeting == Meeting.TriggerMadeOverBody ? new(0, 0.5f, 0) : new(-6, 0.5f, 0), new(1, 1, 1),
            trigger: meeting != Meeting.SolidMovedIntoTrigger);
        comer.AddComponent<EventLog>();
        var slide = comer.AddComponent<SlideToPoint>();
        // The newcomer stands still for these steps, so one made on top of the resting piece must
        // be noticed without any movement.
        fx.Host.AdvanceFrames(30);
        (slide.target, slide.speed, slide.go) = (new(6, 0.5f, 0), 5f, true);
        // From -6 the way to 6 takes 120 steps and from 0 it takes 60, so in each case the
        // newcomer has left again and the exit is due on both sides.
        fx.Host.AdvanceFrames(200);
        Assert.Equal(new[] { "enter Comer", "exit Comer" }, resting.GetComponent<EventLog>()!.events);
        Assert.Equal(new[] { "enter Resting", "exit Resting" }, comer.GetComponent<EventLog>()!.events);
    }
}
