/*
 * Checks a bridge's whole life: a tap slides its parts into place or away, the ball's arrival
 * locks it, and touched parts drop behind the ball. BridgeFalling on the root holds the flags and
 * answers taps, while a BridgeFall on each part handles that part's fall. Most tests build a
 * bridge and a motionless ball with Scene, call OnTap or Enter directly, then advance by fixed
 * steps and compare positions with those noted earlier. The later ones use a rolling ball, a tap
 * through the camera, and the wooden skin that builds without a tap.
 */
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Audio;
using Brivolt.Game.Menus;
using Brivolt.Game.Track;
using Brivolt.Game.Track.Pieces;
using static Brivolt.Tests.Track.ElementKit;

namespace Brivolt.Tests.Track;

public class BridgeTests
{
    /// <summary>
    /// The bridge is 8 long in parts of 2, which gives four parts. The ball waits far off at height
    /// 20 and is kinematic, so it cannot fall or touch anything until a test sends it in. The
    /// locals are filled by the callback that Load runs, and one frame then passes before they are
    /// returned, so that the pieces have started.
    /// </summary>
    static (GameObject bridge, GameObject ball) Scene(GameFixture fx, string scene, bool up, bool down, float ballX = -20f)
    {
        GameObject bridge = null!, ball = null!;
        fx.OneStepFrames().Load(scene, _ =>
        {
            bridge = TrackPieces.Bridge(new Vector3(10, 0, 0), 8, up, down, partLength: 2f);
            ball = Ball(new Vector3(ballX, 20, 0));
            ball.GetComponent<Rigidbody>()!.IsKinematic = true;
        });
        fx.Host.Frame();
        return (bridge, ball);
    }

    /// <summary>
    /// Picks the children that can fall and leaves out the bridge's other children. The order is
    /// that of the children, so an index means the same part on every call.
    /// </summary>
    static Transform[] Parts(GameObject bridge) => bridge.Transform.Children.Where(c => c.GameObject.GetComponent<BridgeFall>() != null).ToArray();

    [Theory]
    [InlineData(true, false, 0f)]
    [InlineData(false, true, BridgeFalling.RemovedDepth)]
    public void A_tap_slides_every_part_to_its_depth_at_thirteen_a_second_and_there_it_rests(bool up, bool down, float depth)
    {
        using var fx = new GameFixture();
        var (g, _) = Scene(fx, "12", up, down);
        var bridge = g.GetComponent<BridgeFalling>()!;
        var parts = Parts(g);
        Assert.Equal(4, parts.Length);
        // Kept from before the tap, since the parts start at their own depths and each distance is
        // measured from there.
        var start = parts.Select(p => p.Position).ToArray();

        bridge.OnTap();
        Assert.Equal((up, down), (bridge.isGoingUp, bridge.isGoingDown));
        fx.Steps(3);
        for (int i = 0; i < parts.Length; i++)
        {
            // A part moves 13 a second for three steps, or less if it has a shorter way to go; the
            // minimum covers a part that has already arrived.
            Assert.Equal(MathF.Min(3 * Step * 13f, MathF.Abs(start[i].Z - depth)), MathF.Abs(parts[i].Position.Z - start[i].Z), 4);
            // The slide runs along z only.
            Assert.Equal((start[i].X, start[i].Y), (parts[i].Position.X, parts[i].Position.Y));
        }
        fx.Steps(100);
        // The comparison is exact: a part must stop on its depth and not swing past it or hover
        // near it.
        Assert.All(parts, p => Assert.Equal(depth, p.Position.Z));
        // Arrival does not clear the flags, so they tell which way the bridge was sent, not that
        // it is still moving.
        Assert.True(bridge.isGoingUp == up && bridge.isGoingDown == down);
    }

    [Fact]
    public void A_buildable_bridge_tapped_twice_only_sets_its_building_flag_again()
    {
        using var fx = new GameFixture();
        var (g, _) = Scene(fx, "12", up: true, down: false);
        var bridge = g.GetComponent<BridgeFalling>()!;
        bridge.OnTap();
        fx.Steps(5);
        var mid = Parts(g).Select(p => p.Position).ToArray();
        // No step runs between noting the positions and comparing them, so any difference would
        // come from the tap itself, such as a jump back to the start.
        bridge.OnTap();
        Assert.True(bridge.isGoingUp);
        Assert.False(bridge.isGoingDown);
        Assert.Equal("", bridge.tooLateText!.Text);
        Assert.Equal(mid, Parts(g).Select(p => p.Position).ToArray());
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Once_the_ball_is_on_it_a_tap_shows_Too_Late_and_changes_nothing(bool up, bool down)
    {
        using var fx = new GameFixture();
        var (g, ball) = Scene(fx, "12", up, down);
        var bridge = g.GetComponent<BridgeFalling>()!;
        var start = Parts(g).Select(p => p.Position).ToArray();
        if (!up && !down)
        {
            // A bridge with neither flag ignores taps before the ball comes.
            bridge.OnTap();
            Assert.Equal("", bridge.tooLateText!.Text);
        }

        // Entering comes before the tap here; that order is what turns a working tap into a late
        // one.
        Enter(g, ball);
        Assert.True(bridge.isPlayerMoving);
        bridge.OnTap();
        fx.Steps(30);
        Assert.Equal(BridgeFalling.TooLateMessage, bridge.tooLateText!.Text);
        // The text must also be on an active object, or the message would be set and never seen.
        Assert.True(bridge.tooLateText.GameObject.ActiveInHierarchy);
        Assert.False(bridge.isGoingUp || bridge.isGoingDown);
        // Thirty steps have passed, so a part that had been set moving would have left its place
        // by now.
        Assert.Equal(start, Parts(g).Select(p => p.Position).ToArray());
    }

    [Fact]
    public void A_tap_after_the_ball_arrives_on_a_moving_bridge_shows_nothing()
    {
        using var fx = new GameFixture();
        var (g, ball) = Scene(fx, "12", up: true, down: false);
        var bridge = g.GetComponent<BridgeFalling>()!;
        // The bridge is already under way when the ball enters, so the second tap is not too late
        // and must bring up no message.
        bridge.OnTap();
        Enter(g, ball);
        bridge.OnTap();
        Assert.Equal("", bridge.tooLateText!.Text);
        Assert.True(bridge.isGoingUp);
    }

    [Fact]
    public void Only_the_ball_counts_as_being_on_the_bridge()
    {
        using var fx = new GameFixture();
        var (g, _) = Scene(fx, "12", up: true, down: false);
        var crate = new GameObject("Crate").AddComponent<BoxCollider>();
        // Delivers the trigger event straight to the bridge with a collider that is not the
        // ball's, so no physics contact is needed.
        Runtime.Current.Send(g, b => b.OnTriggerEnter(crate));
        Assert.False(g.GetComponent<BridgeFalling>()!.isPlayerMoving);
    }

    /// <summary>
    /// At 13 a second a part covers 1.3 units in a frame of 1/10 s but only about 0.09 in one of
    /// 1/144 s. A long frame must not carry it past the band unheard, and short ones must not make
    /// it knock again.
    /// </summary>
    [Theory]
    [InlineData("12", true, false, 60)]
    [InlineData("12", true, false, 144)]
    [InlineData("12", false, true, 60)]
    [InlineData("12", false, true, 144)]
    [InlineData("12", true, false, 10)]
    [InlineData("12", false, false, 60)]
    [InlineData("LevelDesign", true, false, 60)]
    [InlineData("LevelDesign", false, true, 144)]
    public void Each_part_knocks_once_as_it_slides_into_its_band_whatever_the_frame_rate(string scene, bool up, bool down, int fps)
    {
        var audio = new RecordingAudio();
        using var fx = new GameFixture(audio);
        var (g, _) = Scene(fx, scene, up, down);
        fx.Host.FrameTime = 1f / fps;
        g.GetComponent<BridgeFalling>()!.OnTap();
        fx.Host.AdvanceSeconds(1.5f);
        var knocks = audio.Starts.Where(s => s.clip == SoundBank.BridgeBuild.Name).ToList();
        // Silence is expected in level design, and for a bridge with neither flag, whose tap moves
        // nothing.
        bool sounds = scene != "LevelDesign" && (up || down);
        Assert.Equal(sounds ? Parts(g).Length : 0, knocks.Count);
        // One knock per part: each part has its own pitch, so four knocks are four parts, not one part four times.
        Assert.Equal(knocks.Count, knocks.Select(k => k.start.Pitch).Distinct().Count());
        Assert.Empty(audio.Stops);
    }

    [Fact]
    public void A_part_the_ball_touched_drops_after_a_fifth_of_a_second_at_ten_a_second_and_crumbles()
    {
        var audio = new RecordingAudio();
        using var fx = new GameFixture(audio);
        var (g, ball) = Scene(fx, "12", up: false, down: true);
        var part = Parts(g)[1];
        var fall = part.GameObject.GetComponent<BridgeFall>()!;
        var at = part.Position;
        // Only this part is entered, not the bridge root, so its three neighbours serve as the
        // control at the end.
        Enter(part.GameObject, ball);
        // Nine steps end just before the delay of a fifth of a second and the next two pass it, so
        // the start of the fall is fixed to within two steps.
        fx.Steps(9);
        Assert.False(fall.falling);
        Assert.Equal(at, part.Position);
        fx.Steps(2);
        Assert.True(fall.falling);
        // The crumbling sound starts once, with the fall and not with the touch.
        Assert.Equal(1, audio.Count(SoundBank.BridgeCrumble.Name));
        float before = part.Position.Y;
        fx.Steps(1);
        Assert.Equal(10f * Step, before - part.Position.Y, 4);
        fx.Steps(200);
        // Two hundred steps are more than the drop needs, so the part must have stopped exactly at
        // its lowest height and kept its x.
        Assert.Equal(new Vector3(at.X, BridgeFall.FallHeight, 0), part.Position);
        Assert.All(Parts(g).Where(p => p != part), p => Assert.Equal(0f, p.Position.Y));
    }

    [Fact]
    public void A_tap_through_the_screen_reaches_the_bridge_in_front_of_its_parts()
    {
        GameObject g = null!;
        using var fx = new GameFixture().Load("12", _ =>
        {
            Camera(10);
            g = TrackPieces.Bridge(new Vector3(10, 0, 0), 8, up: false, down: true);
        });
        fx.Host.Frame();
        // The tap is aimed at a single part, yet the bridge as a whole has to answer it.
        Assert.True(fx.Host.Tap(Parts(g)[2].GameObject));
        Assert.True(g.GetComponent<BridgeFalling>()!.isGoingDown);
    }

    [Fact]
    public void A_real_ball_crosses_a_bridge_built_in_time_and_the_parts_crumble_behind_it()
    {
        GameObject g = null!, ball = null!;
        using var fx = new GameFixture().OneStepFrames().Load("12", _ =>
        {
            // The two grounds, 12 long about x = 0 and x = 20, meet the bridge, 8 long about x =
            // 10, at 6 and 14. The ball therefore has no gap to cross once the bridge is built.
            TrackPieces.Ground(new Vector3(0, 0, 0), 12);
            g = TrackPieces.Bridge(new Vector3(10, 0, 0), 8, up: true);
            TrackPieces.Ground(new Vector3(20, 0, 0), 12);
            ball = Ball(new Vector3(0, 0.85f, 0));
            ball.AddComponent<Roll>();
        });
        // The tap comes before the ball has rolled anywhere, which leaves the parts time to close
        // the way.
        g.GetComponent<BridgeFalling>()!.OnTap();
        // From 0 to 16 at 5.5 a second takes about 2.9 s, well inside the limit of 5; a ball that
        // is stopped makes this false.
        Assert.True(fx.Host.RunUntil(() => ball.Transform.Position.X > 16f, 5f));
        // The ball set out at 0.85, so this range shows it was carried over and did not sink
        // between parts.
        Assert.InRange(ball.Transform.Position.Y, 0.8f, 0.9f);
        Assert.All(Parts(g), p => Assert.True(p.GameObject.GetComponent<BridgeFall>()!.falling));
    }

    [Theory]
    [InlineData(12, true)]
    [InlineData(0, false)]
    public void The_wooden_ball_builds_the_newest_bridge_at_its_CompleteBridge_zone(int skin, bool builds)
    {
        using var fx = new Campaign.CampaignFixture();
        BridgeFalling? older = null, newer = null;
        fx.WearSkin(skin);
        fx.Configure += _ =>
        {
            // The order matters: the bridge built last becomes BridgeFalling.Instance, and that is
            // the one the zone completes.
            older = TrackPieces.Bridge(new Vector3(20, 0, 0), 8, up: true).GetComponent<BridgeFalling>();
            newer = TrackPieces.Bridge(new Vector3(40, 0, 0), 8, up: true).GetComponent<BridgeFalling>();
        };
        fx.Load("12");
        Assert.Same(newer, BridgeFalling.Instance);
        fx.PastCountdown();
        fx.Enter("CompleteBridge");
        Assert.Equal(builds, newer!.isGoingUp);
        // Only the newest may be built; the older bridge stays down even for the wooden ball.
        Assert.False(older!.isGoingUp);
    }

    /// <summary>
    /// The second row steps just over the limit. The last two bring the ball well within it and
    /// change one thing each, the skin and then the scene, so both are shown to be needed.
    /// </summary>
    [Theory]
    [InlineData("Endless", 12, 12.9f, true)]
    [InlineData("Endless", 12, 13.1f, false)]
    [InlineData("Endless", 3, 5f, false)]
    [InlineData("22", 12, 5f, false)]
    public void In_the_endless_mode_the_wooden_ball_builds_a_bridge_as_it_comes_within_thirteen(string scene, int skin, float distance, bool builds)
    {
        GameObject g = null!;
        using var fx = new GameFixture().OneStepFrames().Load(scene, _ =>
        {
            var wardrobe = new GameObject("BallSelect").AddComponent<BallSelect>();
            wardrobe.ballSelectedInt = skin; // the wardrobe starts from the confirmed skin
            wardrobe.isBallsActive = true;
            g = TrackPieces.Bridge(new Vector3(50, 0, 0), 8, up: true);
            var ball = Ball(new Vector3(50 - distance, 0, 0), modeBall: true, ModeOf(scene));
            // A kinematic ball stays at the distance given, so the result does not depend on how
            // far it rolls in two steps.
            ball.GetComponent<Rigidbody>()!.IsKinematic = true;
        });
        fx.Steps(2);
        Assert.Equal(builds, g.GetComponent<BridgeFalling>()!.isGoingUp);
    }

    /// <summary>Rolls its ball forward at 5.5, as a ball controller does.</summary>
    internal sealed class Roll : Behaviour
    {
        public float speed = 5.5f;
        public override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            // Only the forward speed is forced, afresh in each step so that friction cannot slow
            // the ball. The vertical speed is kept, so gravity still pulls it down where the track
            // is missing.
            rb.Velocity = new Vector3(speed, rb.Velocity.Y, 0);
        }
    }
}
