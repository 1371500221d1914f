/*
 * Plays the demo scene from start to finish through the headless host, with the same taps and
 * button clicks a player would make. Each test starts its own demo, runs frames until the ball
 * reaches some place or some time has passed, and then checks the ball, the riser block or
 * gravity. The ball's way sets the order of steps: it must have dropped into the pit and be
 * resting on the block before the tap that lifts it out.
 */
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game;
using Brivolt.Game.Screens;

namespace Brivolt.Tests.Engine;

/// <summary>The engine demo scene driven as a player would drive it.</summary>
public class DemoTests
{
    /// <summary>
    /// The fixed seed makes runs repeatable. The caller owns the host and must dispose it.
    /// </summary>
    static (Runtime rt, HeadlessHost host) StartDemo()
    {
        var rt = GameApp.CreateRuntime(new RuntimeOptions { Random = new SeededRandom(3) });
        var host = new HeadlessHost(rt);
        host.Load("Demo");
        return (rt, host);
    }

    /// <summary>
    /// Looked up on each read, so after a restart it gives the new scene's ball and not the
    /// destroyed one.
    /// </summary>
    static Transform Ball => GameObject.Find("Ball")!.Transform;

    [Fact]
    public void The_ball_rolls_past_x_20_within_4_seconds()
    {
        var (_, host) = StartDemo();
        using (host)
        {
            Assert.True(host.RunUntil(() => Ball.Position.X > 20f, 4f), $"ball at {Ball.Position}");
            Assert.InRange(Ball.Position.Y, 0.45f, 0.56f); // rolling on the track, not hopping
        }
    }

    [Fact]
    public void A_tap_raises_the_block_to_exactly_one_in_0_4_s_carrying_the_ball_on_it()
    {
        var (_, host) = StartDemo();
        using (host)
        {
            var riser = GameObject.Find("Riser")!.Transform;
            // Wait until the ball has dropped into the pit and rests on the block.
            Assert.True(host.RunUntil(() => Ball.Position.X > 25.5f && MathF.Abs(Ball.Position.Y - 0f) < 0.02f, 8f), $"ball at {Ball.Position}");
            Assert.True(host.Tap("Riser"));
            float worstSink = 0;
            int frames = 0;
            while (riser.Position.Y < 1f && frames < 60)
            {
                host.Frame();
                frames++;
                // The ball's lowest point, one radius of 0.5 below its centre, minus the block's
                // top, half its height above its centre. A negative gap means the ball has sunk
                // into the block.
                float gap = Ball.Position.Y - 0.5f - (riser.Position.Y + 0.5f);
                worstSink = MathF.Min(worstSink, gap);
            }
            Assert.Equal(1f, riser.Position.Y);
            Assert.InRange(frames * host.FrameTime, 0.38f, 0.45f);
            Assert.True(worstSink > -0.05f, $"the ball sank {worstSink} into the rising block");
            host.AdvanceSeconds(0.2f);
            // A ball riding on the block rests at 1 + 0.5 + 0.5 = 2, so 1.9 leaves a margin of
            // 0.1.
            Assert.True(Ball.Position.Y > 1.9f, $"ball at {Ball.Position} did not ride up");
        }
    }

    [Fact]
    public void Without_a_tap_the_ball_is_stuck_in_the_pit()
    {
        var (_, host) = StartDemo();
        using (host)
        {
            host.AdvanceSeconds(10f);
            Assert.InRange(Ball.Position.X, 24f, 30f);
            Assert.True(Ball.Position.Y < 0.2f);
        }
    }

    [Fact]
    public void The_gravity_switch_fires_once_and_sends_the_ball_to_the_ceiling()
    {
        var (_, host) = StartDemo();
        using (host)
        {
            host.RunUntil(() => Ball.Position.X > 25.5f && MathF.Abs(Ball.Position.Y) < 0.02f, 8f);
            host.Tap("Riser");
            Assert.True(host.RunUntil(() => Ball.Position.X > 41f, 6f), $"ball at {Ball.Position}");
            host.AdvanceSeconds(1.2f);
            var ball = GameObject.Find("Ball")!.GetComponent<DemoBall>()!;
            Assert.Equal(1, ball.gravityFlips);
            // Gravity now points up; a second flip would have turned it back and raised the
            // counter to 2.
            Assert.Equal(new Vector3(0, 20, 0), Physics.Gravity);
            // Resting against the ceiling's underside (bottom at 5.5) with the ball's radius of 0.5.
            Assert.InRange(Ball.Position.Y, 4.95f, 5.05f);
        }
    }

    [Fact]
    public void Time_scale_zero_freezes_the_ball_and_one_resumes_it()
    {
        var (rt, host) = StartDemo();
        using (host)
        {
            host.AdvanceSeconds(1f);
            rt.Time.TimeScale = 0;
            var frozen = Ball.Position;
            host.AdvanceSeconds(2f);
            Assert.Equal(frozen, Ball.Position);
            rt.Time.TimeScale = 1;
            host.AdvanceSeconds(0.5f);
            // Half a second at a speed between 5 and 6 units a second.
            Assert.InRange(Ball.Position.X - frozen.X, 2.5f, 3f);
        }
    }

    [Fact]
    public void The_restart_button_reloads_the_demo()
    {
        var (_, host) = StartDemo();
        using (host)
        {
            host.AdvanceSeconds(2f);
            // Shows that the ball had got well away from its start, so a position below 2
            // afterwards can only come from the reload.
            Assert.True(Ball.Position.X > 8f);
            Assert.True(host.ClickButton("RestartButton"));
            host.AdvanceFrames(1);
            Assert.True(Ball.Position.X < 2f, $"ball at {Ball.Position}");
        }
    }
}
