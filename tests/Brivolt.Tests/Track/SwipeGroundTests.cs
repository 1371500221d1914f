/*
 * Tests the SwipeGround, a lift that takes the ball aboard, carries it along x to a target and is
 * steered up and down by a held finger or keys. Scene builds a lift and a floating ball, Board
 * reports the arrival and waits out the boarding delay, and the tests then count steps and compare
 * distances with speed times Step. The lift's player flag is true while the ball is aboard, and
 * isOver marks the end of a ride. Campaign balls carry a Player and mode balls a ModeBallStub, so
 * speeds are read through SpeedOf. The last test runs the whole ride with a rolling ball.
 */
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Balls;
using Brivolt.Game.Campaign;
using Brivolt.Game.Levels;
using Brivolt.Game.Track;
using Brivolt.Game.Track.Pieces;
using static Brivolt.Tests.Track.ElementKit;

namespace Brivolt.Tests.Track;

public class SwipeGroundTests
{
    /// <summary>A lift at x 10 riding 10 units, and a ball held still in the air: the test drives the lift alone.</summary>
    static (SwipeGround lift, GameObject ball) Scene(GameFixture fx, string scene, float ride = 10f, bool campaignBall = false)
    {
        GameObject g = null!, ball = null!;
        fx.OneStepFrames().Load(scene, _ =>
        {
            // A ball gets either the mode stub or a Player, not both, so SpeedOf has one speed to
            // read.
            ball = Ball(new Vector3(9, 0.85f, 0), modeBall: !campaignBall, ModeOf(scene));
            if (campaignBall) ball.AddComponent<Player>();
            // Without gravity the ball stays beside the lift until Enter is called, whatever the
            // number of steps.
            ball.GetComponent<Rigidbody>()!.UseGravity = false;
            // The lift is handed its ball in the campaign case. In the others it gets null and has
            // to find the ball by its tag.
            g = TrackPieces.SwipeGround(new Vector3(10, 0, 0), 4, ride, campaignBall ? ball : null);
        });
        fx.Host.Frame();
        return (g.GetComponent<SwipeGround>()!, ball);
    }

    /// <summary>
    /// Looks for a Player first and then for the stub. A ball with neither makes the test fail with
    /// a null reference.
    /// </summary>
    static float SpeedOf(GameObject ball) =>
        ball.GetComponent<Player>() is { } p ? p.speed : ball.GetComponent<ModeBallStub>()!.speed;

    /// <summary>
    /// 16 steps are just enough to pass the 0.3 second delay, as 13 are too few. The lift may
    /// already have moved a little along x afterwards, so tests that measure the ride take their
    /// own starting x.
    /// </summary>
    static void Board(GameFixture fx, SwipeGround lift, GameObject ball)
    {
        Enter(lift.GameObject, ball);
        fx.Steps(16);
    }

    [Fact]
    public void The_ball_boards_three_tenths_after_entering_seated_at_its_normal_look()
    {
        using var fx = new GameFixture();
        var (lift, ball) = Scene(fx, "51", campaignBall: true);
        Enter(lift.GameObject, ball);
        fx.Steps(13);
        Assert.False(lift.player);
        Assert.Null(ball.Transform.Parent);
        fx.Steps(3);
        Assert.True(lift.player);
        Assert.Same(lift.Transform, ball.Transform.Parent);
        // The local scale undoes the stretch of the lift the ball is now a child of. The world
        // scale checked next must come out as 0.7 on each axis, or the ball would look squashed
        // while riding.
        Assert.Equal(SwipeGround.SeatedScale, ball.Transform.LocalScale);
        Assert.Equal(0.7f, ball.Transform.LossyScale.X, 4);
        Assert.Equal(0.7f, ball.Transform.LossyScale.Y, 4);
        Assert.Equal(0.7f, ball.Transform.LossyScale.Z, 4);
        Assert.Equal(Quaternion.Identity, ball.Transform.Rotation);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, ball.GetComponent<Rigidbody>()!.Constraints);
        Assert.Equal(0f, SpeedOf(ball));
        Assert.True(lift.backSeat!.ActiveSelf);
    }

    /// <summary>
    /// The ride goes from x 10 to x 20, about 1.9 seconds at 5.3 a second, so the three second
    /// limit leaves room. The speed given back depends on the mode: 5.5 in the campaign and in
    /// level design, 6.5 in Endless and 6 in RandomLevels.
    /// </summary>
    [Theory]
    [InlineData("12", true, 5.5f)]
    [InlineData("LevelDesign", false, 5.5f)]
    [InlineData("Endless", false, 6.5f)]
    [InlineData("RandomLevels", false, 6f)]
    public void The_ride_runs_at_five_point_three_and_ends_exactly_at_the_targets_x_at_the_modes_speed(string scene, bool campaignBall, float after)
    {
        using var fx = new GameFixture();
        var (lift, ball) = Scene(fx, scene, ride: 10f, campaignBall);
        Board(fx, lift, ball);
        float x0 = lift.Transform.Position.X;
        fx.Steps(10);
        Assert.Equal(10 * 5.3f * Step, lift.Transform.Position.X - x0, 3);
        Assert.Equal(0f, SpeedOf(ball));

        Assert.True(fx.Host.RunUntil(() => lift.isOver, 3f));
        // Compared without tolerance: the last step must land on the target and not pass it by
        // part of a step.
        Assert.Equal(20f, lift.Transform.Position.X);
        Assert.False(lift.player);
        Assert.Null(ball.Transform.Parent);
        Assert.Equal(SwipeGround.NormalScale, ball.Transform.LocalScale);
        Assert.Equal(RigidbodyConstraints.None, ball.GetComponent<Rigidbody>()!.Constraints);
        Assert.Equal(after, SpeedOf(ball));
        // The lift has to stay put once the ride is over, even though more steps run.
        fx.Steps(20);
        Assert.Equal(20f, lift.Transform.Position.X);
    }

    /// <summary>
    /// Screen height grows upwards and 360 is the middle: 600 raises the lift, 100 lowers it, and
    /// exactly 360 does neither. The ride of 100 units keeps the target out of reach during the
    /// measurement.
    /// </summary>
    [Theory]
    [InlineData(600f, 1)]
    [InlineData(100f, -1)]
    [InlineData(360f, 0)]
    public void A_finger_held_still_on_the_upper_or_lower_half_moves_the_lift_at_six(float screenY, int dir)
    {
        using var fx = new GameFixture();
        var (lift, ball) = Scene(fx, "51", ride: 100f);
        Board(fx, lift, ball);
        fx.Host.SetPointer(true, new Vector2(640, screenY));
        // The finger must first count as held still, so the starting height is read after two
        // steps and the five steps that follow are all full moves of 6 times Step.
        fx.Steps(2);
        float y0 = lift.Transform.Position.Y;
        fx.Steps(5);
        Assert.Equal(dir * 5 * 6f * Step, lift.Transform.Position.Y - y0, 4);
    }

    [Fact]
    public void A_moving_finger_does_nothing()
    {
        using var fx = new GameFixture();
        var (lift, ball) = Scene(fx, "51");
        Board(fx, lift, ball);
        for (int i = 0; i < 10; i++)
        {
            // Both heights, 600 and 640, are in the upper half, so a lift that looked at the
            // position alone would rise. The change between steps is what keeps it still.
            fx.Host.SetPointer(true, new Vector2(640, 600 + (i % 2) * 40));
            fx.Steps(1);
        }
        Assert.Equal(0f, lift.Transform.Position.Y);
    }

    /// <summary>
    /// From 1.99 the test against the limit still passes, so one whole step of 6 times Step is
    /// made; the next test fails and the lift stops there. Thirty steps with the finger down thus
    /// move it just once, and the same holds downwards from -1.99.
    /// </summary>
    [Theory]
    [InlineData(1.99f, 600f)]
    [InlineData(-1.99f, 100f)]
    public void The_limit_is_tested_before_the_move_so_the_lift_passes_it_by_one_step(float start, float screenY)
    {
        using var fx = new GameFixture();
        var (lift, ball) = Scene(fx, "51");
        Board(fx, lift, ball);
        var p = lift.Transform.Position;
        lift.Transform.Position = new Vector3(p.X, start, 0);
        fx.Host.SetPointer(true, new Vector2(640, screenY));
        fx.Steps(30);
        Assert.Equal(start + MathF.Sign(start) * 6f * Step, lift.Transform.Position.Y, 4);
    }

    [Theory]
    [InlineData(Key.Up, 1)]
    [InlineData(Key.W, 1)]
    [InlineData(Key.Down, -1)]
    [InlineData(Key.S, -1)]
    public void On_the_desktop_the_arrow_and_WS_keys_steer_the_lift_like_a_held_finger(Key key, int dir)
    {
        using var fx = new GameFixture();
        var (lift, ball) = Scene(fx, "51");
        Board(fx, lift, ball);
        fx.Host.HoldKey(key, true);
        // Unlike a finger, a key needs no settling time: all five steps count from the first.
        fx.Steps(5);
        Assert.Equal(dir * 5 * 6f * Step, lift.Transform.Position.Y, 4);
        // With the opposite key held as well the two cancel out, so the height stays where the
        // first five steps left it.
        fx.Host.HoldKey(dir > 0 ? Key.Down : Key.Up, true);
        fx.Steps(5);
        Assert.Equal(dir * 5 * 6f * Step, lift.Transform.Position.Y, 4);
    }

    /// <summary>
    /// Board is not called, so the lift must stay at its exact starting place however long the
    /// input is held.
    /// </summary>
    [Fact]
    public void Keys_and_fingers_do_nothing_before_the_ball_is_aboard()
    {
        using var fx = new GameFixture();
        var (lift, _) = Scene(fx, "51");
        fx.Host.HoldKey(Key.Up, true);
        fx.Host.SetPointer(true, new Vector2(640, 600));
        fx.Steps(10);
        Assert.Equal(new Vector3(10, 0, 0), lift.Transform.Position);
    }

    [Fact]
    public void In_the_endless_mode_the_ball_is_seated_again_every_step_of_the_ride()
    {
        using var fx = new GameFixture();
        var (lift, ball) = Scene(fx, "Endless");
        Board(fx, lift, ball);
        // Speed, parent and scale are all spoiled by hand while the ride goes on. A single step
        // has to put each of them right again.
        ball.GetComponent<ModeBallStub>()!.speed = 6.5f;
        ball.Transform.SetParent(null);
        ball.Transform.LocalScale = Vector3.One;
        fx.Steps(1);
        Assert.Same(lift.Transform, ball.Transform.Parent);
        Assert.Equal(SwipeGround.SeatedScale, ball.Transform.LocalScale);
        Assert.Equal(0f, SpeedOf(ball));
    }

    [Fact]
    public void Outside_the_endless_mode_a_ride_does_not_reseat_the_ball()
    {
        using var fx = new GameFixture();
        var (lift, ball) = Scene(fx, "RandomLevels");
        Board(fx, lift, ball);
        // The same meddling as in the endless test, limited to the speed. That it stays at 6.5
        // shows that boarding sets the speed once here and the ride does not repeat it.
        ball.GetComponent<ModeBallStub>()!.speed = 6.5f;
        fx.Steps(1);
        Assert.Equal(6.5f, SpeedOf(ball));
    }

    /// <summary>
    /// With a ride of 0 the target is the starting x, so the first step already counts as the end,
    /// though no ball has boarded. The end still acts on the ball it was given: speed and scale are
    /// set even from 50 units away.
    /// </summary>
    [Fact]
    public void A_target_at_the_start_x_ends_the_ride_at_once_and_a_later_boarding_lasts_for_good()
    {
        GameObject ball = null!;
        SwipeGround lift = null!;
        using var fx = new GameFixture().OneStepFrames().Load("12", _ =>
        {
            // Far from the lift, shrunk, and at the level's own speed 6.
            ball = Ball(new Vector3(-40, 5, 0));
            // Shrunk beforehand so that the return to the normal scale can be seen.
            ball.Transform.LocalScale = new Vector3(0.4f);
            ball.GetComponent<Rigidbody>()!.UseGravity = false;
            ball.AddComponent<Player>();
            lift = TrackPieces.SwipeGround(new Vector3(10, 0, 0), 4, 0f, ball).GetComponent<SwipeGround>()!;
        });
        var player = ball.GetComponent<Player>()!;
        fx.Steps(1);
        Assert.True(lift.isOver);
        Assert.False(lift.player);
        Assert.Equal(Player.DefaultSpeed, player.speed);
        Assert.Equal(SwipeGround.NormalScale, ball.Transform.LocalScale);

        Board(fx, lift, ball);
        // 200 steps are far more than a ride of no length could need, so a ball still aboard with
        // speed 0 shows that nothing ends this second boarding.
        fx.Steps(200);
        Assert.True(lift.player);
        Assert.Same(lift.Transform, ball.Transform.Parent);
        Assert.Equal(0f, player.speed);
    }

    [Fact]
    public void In_the_mode_scenes_the_lift_takes_whatever_ball_is_tagged_Player_now()
    {
        using var fx = new GameFixture();
        var (lift, first) = Scene(fx, "Endless");
        Assert.Same(first, lift.playerObject);
        GameObject.Destroy(first);
        // The step lets the destruction take effect before the next ball is made, so one ball
        // carries the tag when the lift looks again.
        fx.Steps(1);
        var second = Ball(new Vector3(9, 0.85f, 0), modeBall: true, BallMode.Endless);
        fx.Steps(1);
        Assert.Same(second, lift.playerObject);
    }

    /// <summary>
    /// The floor ends at x 6, where the lift begins. It rides 12 units to x 20, and its far edge at
    /// 22 then meets the higher ground, whose top is at 0.95. A ball of radius 0.35 rolling there
    /// has its centre at 1.3, inside the range checked at the end.
    /// </summary>
    [Fact]
    public void A_real_ball_rides_the_lift_over_a_gap_is_raised_by_a_key_and_rolls_off_onto_higher_ground()
    {
        using var fx = new Campaign.CampaignFixture(floorEnd: 6f);
        SwipeGround lift = null!;
        fx.Configure += r => lift = TrackPieces.SwipeGround(new Vector3(8, -0.5f, 0), 4, 12, r.Ball).GetComponent<SwipeGround>()!;
        fx.Configure += _ => TrackPieces.Ground(new Vector3(30, 0.45f, 0), 16);
        fx.Load("51");
        fx.PastCountdown();
        Assert.True(fx.Host.RunUntil(() => lift.player, 3f));
        var ball = fx.Level.Ball.Transform;
        float worstGap = 0f;
        for (int frame = 0; frame < 600 && ball.Position.X <= 30f; frame++)
        {
            // W is held while the lift is below 0.45, the height of the ground ahead, and let go
            // as soon as it is reached, so the two tops are nearly level at the far side.
            fx.Host.HoldKey(Key.W, lift.player && lift.Transform.Position.Y < 0.45f);
            fx.Host.Frame();
            // Seated means resting on the lift's top, neither thrown up by its rise nor left behind.
            if (lift.player) worstGap = MathF.Max(worstGap, MathF.Abs(ball.Position.Y - LevelScaffold.BallRadius - (lift.Transform.Position.Y + 0.5f)));
        }
        Assert.True(ball.Position.X > 30f);
        // The largest gap over the whole ride is kept, so a single bounce or drop on the way fails
        // the test even if the ball settles again.
        Assert.InRange(worstGap, 0f, 0.15f);
        Assert.Equal(0, fx.Player.deathCounter);
        Assert.InRange(fx.Level.Ball.Transform.Position.Y, 1.2f, 1.35f);
        Assert.Equal(Player.DefaultSpeed, fx.Player.speed);
    }
}
