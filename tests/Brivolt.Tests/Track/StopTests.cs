/*
 * Tests the StopGround, a platform that starts to sink when the ball arrives and is locked by a
 * tap at height -1, 0 or 1, and the button that halts the campaign ball while held. Most tests
 * park the ball far away, report its arrival through Enter and count physics steps, so heights can
 * be worked out from speed times Step. The flags firstMove, move, minus, zero and plus show which
 * stage the ground is in. The last two tests use a rolling ball and a campaign level instead of a
 * staged arrival.
 */
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Campaign;
using Brivolt.Game.Track;
using Brivolt.Game.Track.Pieces;
using static Brivolt.Tests.Track.ElementKit;

namespace Brivolt.Tests.Track;

public class StopTests
{
    /// <summary>
    /// Sets the ground at height 3 and the ball at (-30, 20). The ball is kinematic, so it cannot
    /// fall or roll into the ground, and the sink begins when a test calls Enter. One frame is run
    /// before returning, so the components are already live when the test touches them.
    /// </summary>
    static (StopGround ground, GameObject ball) Scene(GameFixture fx, string scene = "56")
    {
        GameObject g = null!, ball = null!;
        fx.OneStepFrames().Load(scene, _ =>
        {
            g = TrackPieces.StopGround(new Vector3(10, 3, 0), 4);
            ball = Ball(new Vector3(-30, 20, 0));
            ball.GetComponent<Rigidbody>()!.IsKinematic = true;
        });
        fx.Host.Frame();
        return (g.GetComponent<StopGround>()!, ball);
    }

    /// <summary>
    /// The height at the tap picks the lock: 1.2 goes to 1, 1.1 and 0.3 go to 0, and -0.5 and -3 go
    /// to -1. The target may lie above the ground, so a ground tapped at -3 climbs two units back
    /// up.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f)]
    [InlineData(-0.5f, -1f)]
    [InlineData(1.2f, 1f)]
    [InlineData(-3f, -1f)]
    [InlineData(1.1f, 0f)]
    public void A_tap_while_sinking_locks_the_ground_by_its_height_and_it_turns_kinematic_after_three_tenths(float tapAt, float lockAt)
    {
        using var fx = new GameFixture();
        var (ground, ball) = Scene(fx);
        var rb = ground.GetComponent<Rigidbody>()!;
        Enter(ground.GameObject, ball);
        Assert.True(ground.move && ground.firstMove);
        Assert.False(rb.IsKinematic);

        // Placed by hand, since sinking step by step would not land exactly on the heights under
        // test.
        ground.Transform.Position = new Vector3(10, tapAt, 0);
        ground.OnTap();
        Assert.False(ground.move);
        Assert.False(ground.arrow!.ActiveSelf);
        Assert.Equal((lockAt < 0, lockAt == 0, lockAt > 0), (ground.minus, ground.zero, ground.plus));
        fx.Steps(1);
        // The ground heads for its lock at 8 units a second but moves no further than the distance
        // left. From 1.2 to 1 that is at most 0.2, so it cannot overshoot.
        Assert.Equal(MathF.Min(8f * Step, MathF.Abs(lockAt - tapAt)), MathF.Abs(ground.Transform.Position.Y - tapAt), 4);
        // Together with the step above, 14 steps have passed since the tap and the body is still
        // dynamic; after 17 it is kinematic. The 0.3 second delay falls between the two counts, so
        // a change of Step would need new numbers here.
        fx.Steps(13);
        Assert.False(rb.IsKinematic);
        fx.Steps(3);
        Assert.True(rb.IsKinematic);
        fx.Steps(60);
        Assert.Equal(new Vector3(10, lockAt, 0), ground.Transform.Position);
        // Locked: a later tap and a second arrival change nothing.
        ground.OnTap();
        Enter(ground.GameObject, ball);
        fx.Steps(30);
        Assert.Equal(new Vector3(10, lockAt, 0), ground.Transform.Position);
        Assert.True(rb.IsKinematic);
    }

    /// <summary>
    /// The ground still waits at 3, which is above 1.2, so the tap chooses plus. The two units down
    /// to 1 take 0.25 seconds at 8 a second, well before the arrival is reported.
    /// </summary>
    [Fact]
    public void A_tap_before_the_ball_arrives_locks_the_ground_at_one_and_the_arrival_does_not_undo_it()
    {
        using var fx = new GameFixture();
        var (ground, ball) = Scene(fx);
        ground.OnTap();
        Assert.True(ground.plus);
        fx.Steps(30);
        Assert.Equal(1f, ground.Transform.Position.Y);
        Enter(ground.GameObject, ball);
        fx.Steps(60);
        Assert.Equal(1f, ground.Transform.Position.Y, 3);
        Assert.True(ground.GetComponent<Rigidbody>()!.IsKinematic);
    }

    [Fact]
    public void A_tap_between_one_point_one_and_one_point_two_is_ignored_and_a_later_one_still_chooses()
    {
        using var fx = new GameFixture();
        var (ground, ball) = Scene(fx);
        Enter(ground.GameObject, ball);
        // 1.15 lies in the gap between the heights that lock at 0 and those that lock at 1. A tap
        // there must leave the ground sinking with its arrow showing, so that the player can tap
        // again.
        ground.Transform.Position = new Vector3(10, 1.15f, 0);
        ground.OnTap();
        Assert.False(ground.minus || ground.zero || ground.plus);
        Assert.True(ground.move);
        Assert.True(ground.arrow!.ActiveSelf);
        fx.Steps(5);
        Assert.True(ground.Transform.Position.Y < 1.1f);
        ground.OnTap();
        Assert.True(ground.zero);
    }

    /// <summary>
    /// Nothing moves before the arrival. After it, the way from 3 to -7 is 10 units, or 2.5 seconds
    /// at 4 a second, and the long run of steps covers that; the last 50 show that -7 is a floor.
    /// </summary>
    [Fact]
    public void A_ground_never_tapped_sinks_at_four_a_second_to_minus_seven_and_stays()
    {
        using var fx = new GameFixture();
        var (ground, ball) = Scene(fx);
        fx.Steps(20);
        Assert.Equal(3f, ground.Transform.Position.Y);
        Enter(ground.GameObject, ball);
        fx.Steps(10);
        Assert.Equal(3f - 10 * 4f * Step, ground.Transform.Position.Y, 3);
        fx.Steps(250);
        Assert.Equal(-7f, ground.Transform.Position.Y, 3);
        fx.Steps(50);
        Assert.Equal(new Vector3(10, -7, 0), ground.Transform.Position);
    }

    [Fact]
    public void In_level_design_the_reset_puts_the_ground_back_at_three_waiting_for_the_ball()
    {
        using var fx = new GameFixture();
        var (ground, ball) = Scene(fx, "LevelDesign");
        Enter(ground.GameObject, ball);
        fx.Steps(30);
        ground.OnTap();
        fx.Steps(30);
        Assert.True(ground.zero);

        // The flag is static and is raised for one step, then lowered before the checks, so the
        // following steps show the ground waiting by itself and not being held in place by the
        // reset.
        LevelDesignReset.Active = true;
        fx.Steps(1);
        LevelDesignReset.Active = false;
        Assert.Equal(new Vector3(10, StopGround.ResetHeight, 0), ground.Transform.Position);
        // firstMove has to be cleared with the rest, as the arrival below must be able to start a
        // new sink.
        Assert.False(ground.firstMove || ground.move || ground.minus || ground.zero || ground.plus);
        Assert.True(ground.arrow!.ActiveSelf);
        fx.Steps(20);
        Assert.Equal(3f, ground.Transform.Position.Y);

        Enter(ground.GameObject, ball);
        fx.Steps(10);
        Assert.True(ground.Transform.Position.Y < 3f);
    }

    [Fact]
    public void The_reset_flag_means_nothing_outside_level_design()
    {
        using var fx = new GameFixture();
        var (ground, ball) = Scene(fx, "56");
        Enter(ground.GameObject, ball);
        fx.Steps(30);
        float y = ground.Transform.Position.Y;
        LevelDesignReset.Active = true;
        fx.Steps(1);
        // A ground still sinking after the step shows the flag was ignored: a reset would have put
        // it back at 3, above y.
        Assert.True(ground.Transform.Position.Y < y);
        Assert.True(ground.firstMove);
    }

    /// <summary>
    /// The three pieces meet edge to edge: ground from -4 to 8, the stop ground from 8 to 12, then
    /// ground to 24. The sink starts while the ball is at x 1 to 2.5, more than five units ahead of
    /// the platform, which gives it time to come down.
    /// </summary>
    [Fact]
    public void A_real_ball_starts_the_sink_from_the_run_up_and_rolls_on_over_the_ground_locked_at_track_level()
    {
        GameObject ball = null!;
        StopGround ground = null!;
        using var fx = new GameFixture().OneStepFrames().Load("56", _ =>
        {
            TrackPieces.Ground(new Vector3(2, 0, 0), 12);
            ground = TrackPieces.StopGround(new Vector3(10, 3, 0), 4).GetComponent<StopGround>()!;
            TrackPieces.Ground(new Vector3(18, 0, 0), 12);
            ball = Ball(new Vector3(0, 0.85f, 0));
            ball.AddComponent<BridgeTests.Roll>();
        });
        Assert.True(fx.Host.RunUntil(() => ground.firstMove, 2f));
        Assert.InRange(ball.Transform.Position.X, 1f, 2.5f);
        // Tapped at 0.8 or just below, inside the range that locks at 0, so its top lines up with
        // the ground on both sides and the ball keeps its height of about 0.85.
        Assert.True(fx.Host.RunUntil(() => ground.Transform.Position.Y <= 0.8f, 2f));
        ground.OnTap();
        Assert.True(fx.Host.RunUntil(() => ball.Transform.Position.X > 15f, 4f));
        Assert.InRange(ball.Transform.Position.Y, 0.8f, 0.9f);
        Assert.Equal(0f, ground.Transform.Position.Y);
    }

    [Fact]
    public void Holding_the_stop_button_stops_the_campaign_ball_and_letting_go_gives_it_five_and_a_half()
    {
        using var fx = new Campaign.CampaignFixture();
        GameObject button = null!;
        fx.Configure += r =>
        {
            button = TrackPieces.StopButton(new Vector3(4, 3, -0.5f));
            // The camera is centred on the button so that ScreenPointOf finds it on the screen and
            // the pointer can press it.
            r.CameraRig.Transform.Position = new Vector3(4, 3, -11);
        };
        fx.Load("12");
        fx.PastCountdown();
        Assert.Equal(6f, fx.Player.speed);
        Assert.Same(fx.Level.Ball, button.GetComponent<StopPlayer>()!.player);

        var at = fx.Host.ScreenPointOf(button)!.Value;
        fx.Host.SetPointer(true, at);
        fx.Host.AdvanceFrames(20);
        Assert.Equal(0f, fx.Player.speed);
        fx.Host.Release();
        // Letting go does not bring back the 6 the ball had before the press; it sets the default
        // speed.
        Assert.Equal(Player.DefaultSpeed, fx.Player.speed);
    }
}
