/*
 * Builds small levels in a running world and checks two ways ground rises under a ball: a tap on
 * the screen, and the ball entering a trigger. Both tests place their pieces inside the callback
 * given to Load, then advance the host's clock and read positions back. The camera and ball
 * helpers create their objects in that world, so they are called from the callback.
 */
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Campaign;
using Brivolt.Game.Track;
using Brivolt.Game.Track.Pieces;

namespace Brivolt.Tests.Track;

/// <summary>The pieces in a live world: taps through the screen, a real ball on them and in their triggers.</summary>
public class TrackPlayTests
{
    static void Camera(float x)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(x, 2, -14);
        cam.FieldOfView = 60;
    }

    /// <summary>
    /// Freezing Z keeps the ball in the plane of the track, and freezing rotation makes it slide
    /// instead of spin.
    /// </summary>
    static GameObject Ball(Vector3 at)
    {
        var ball = new GameObject("Ball") { Tag = "Player" };
        ball.Transform.Position = at;
        ball.AddComponent<MeshRenderer>().Mesh = MeshKind.Sphere;
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = ball.AddComponent<Rigidbody>();
        rb.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        return ball;
    }

    [Fact]
    public void A_tap_on_the_screen_raises_the_ground_and_the_ball_resting_on_it_rides_up()
    {
        GameObject ball = null!;
        using var fx = new GameFixture().Load("2", _ =>
        {
            Camera(0);
            TrackPieces.GroundUp(new Vector3(0, 0, 0), 6, "Lift");
            // Starts 0.05 above its resting height of 1, so the half second before the tap lets it
            // settle.
            ball = Ball(new Vector3(0, 1.05f, 0));
        });
        fx.Host.AdvanceSeconds(0.5f);
        Assert.Equal(1f, ball.Transform.Position.Y, 1);

        Assert.True(fx.Host.Tap("Lift"));
        fx.Host.AdvanceSeconds(1f);
        Assert.Equal(1f, GameObject.Find("Lift")!.Transform.Position.Y);
        Assert.Equal(2f, ball.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_ball_rolling_into_the_moving_grounds_trigger_brings_it_up_in_time()
    {
        GameObject ball = null!, lift = null!;
        using var fx = new GameFixture().Load("7", _ =>
        {
            Camera(4);
            TrackPieces.Ground(new Vector3(0, 0, 0), 8);
            lift = TrackPieces.MovingGround(new Vector3(7, -2, 0), 6, runUp: 2);
            ball = Ball(new Vector3(0, 1.05f, 0));
            ball.AddComponent<Roll>();
        });
        var mg = lift.GetComponent<MovingGround>()!;
        fx.Host.AdvanceSeconds(0.2f);
        Assert.False(mg.move);
        Assert.True(fx.Host.RunUntil(() => mg.move, 2f));
        // The first ground is 8 long around x 0 and ends at x 4, so the trigger has to fire by
        // about there for the lift to arrive in time.
        Assert.True(ball.Transform.Position.X < 4.2f);
        fx.Host.AdvanceSeconds(0.6f);
        Assert.Equal(0f, lift.Transform.Position.Y);
        Assert.True(ball.Transform.Position.Y > 0.9f, $"the ball fell: y = {ball.Transform.Position.Y}");
    }

    sealed class Roll : Behaviour
    {
        public override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            // Y is carried over so that gravity and contacts still decide the ball's height.
            rb.Velocity = new Vector3(5f, rb.Velocity.Y, 0);
        }
    }
}
