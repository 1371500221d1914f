/*
 * Checks the camera rig in its two phases: RigOpening moves it from a start pose to a play pose,
 * then CameraFollow keeps it two units ahead of the ball. Build makes a scene with both on one
 * rig, and a ball that moves at a known speed, so that where things should be follows from the
 * time passed. The flag moveCam marks the change between the phases, and clearing it later stops
 * the rig.
 */
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Campaign;
using Brivolt.Game.Track;

namespace Brivolt.Tests.Track;

public class CameraFollowTests
{
    /// <summary>
    /// The two poses differ on all three axes, so a coordinate that is not moved shows up.
    /// </summary>
    static readonly Vector3 StartPose = new(-6, 8, -20);
    static readonly Vector3 PlayPose = new(4, 3, -12);

    sealed class Rig
    {
        public GameObject ball = null!, rig = null!;
        public CameraFollow follow = null!;
        public RigOpening opening = null!;
        public Camera cam = null!;
    }

    /// <summary>A ball rolled by code at 5 units/s from x = 2, and a rig with its opening and a child camera.</summary>
    static Action<Scene> Build(Rig r) => _ =>
    {
        r.ball = new GameObject("Ball") { Tag = "Player" };
        r.ball.Transform.Position = new Vector3(2, 1, 0);
        r.ball.AddComponent<RollByCode>();
        r.rig = new GameObject("CameraRig");
        r.opening = r.rig.AddComponent<RigOpening>();
        r.opening.startPosition = StartPose;
        r.opening.playPosition = PlayPose;
        r.opening.playEuler = new Vector3(8, 0, 0);
        r.follow = r.rig.AddComponent<CameraFollow>();
        r.follow.player = r.ball;
        // The camera is a child of the rig, so moving the rig carries it along.
        r.cam = new GameObject("Main Camera", r.rig.Transform).AddComponent<Camera>();
    };

    sealed class RollByCode : Behaviour
    {
        /// <summary>
        /// Moves the ball without a rigidbody, so neither gravity nor friction disturbs its 5 units
        /// a second.
        /// </summary>
        public override void FixedUpdate() => Transform.Position += new Vector3(5 * Time.DeltaTime, 0, 0);
    }

    [Theory]
    [InlineData("1")]
    [InlineData("LevelDesign")]
    public void Rig_waits_out_its_opening_then_follows_two_units_ahead_along_x_only(string scene)
    {
        var r = new Rig();
        using var fx = new GameFixture().Load(scene, Build(r));
        fx.Host.Frame();
        Assert.Equal(70f, r.cam.FieldOfView);

        // After 2.7 s the ball has gone from 2 to about 15.5 while the rig may not have passed its
        // play pose. The further 0.2 s takes the clock over the end of the opening.
        fx.Host.AdvanceSeconds(2.7f);
        Assert.False(r.follow.moveCam);
        Assert.True(r.ball.Transform.Position.X > 14f);
        Assert.True(r.rig.Transform.Position.X < PlayPose.X + 0.01f);

        fx.Host.AdvanceSeconds(0.2f);
        Assert.True(r.follow.moveCam);
        // The opening must switch itself off, or it and the follower would both set the rig's
        // position.
        Assert.False(r.opening.Enabled);
        var p = r.rig.Transform.Position;
        // Four decimals leave no room for lag: the rig is placed at the ball's x plus 2, not eased
        // towards it.
        Assert.Equal(r.ball.Transform.Position.X + 2f, p.X, 4);
        Assert.Equal(PlayPose.Y, p.Y, 3);
        Assert.Equal(PlayPose.Z, p.Z, 3);
    }

    [Fact]
    public void Opening_eases_from_its_start_pose_to_its_play_pose_in_the_opening_time()
    {
        var r = new Rig();
        using var fx = new GameFixture().Load("1", Build(r));
        Assert.Equal(StartPose, r.rig.Transform.Position);
        fx.Host.AdvanceSeconds(0.5f);
        var early = r.rig.Transform.Position;
        // Brings the time to 1.4 s, half of the opening; the middle of x = -6 and x = 4 is -1.
        fx.Host.AdvanceSeconds(0.9f);
        // Smoothstep is at its midpoint halfway through, and slow at the start.
        Assert.Equal(((StartPose + PlayPose) / 2).X, r.rig.Transform.Position.X, 1);
        // At 0.5 s of 2.8 the smoothstep has covered about 8% of the way, while a steady pace
        // would have covered 18%, so a limit of 12% tells them apart.
        Assert.True(Vector3.Distance(early, StartPose) < Vector3.Distance(StartPose, PlayPose) * 0.12f);
        fx.Host.AdvanceSeconds(1.35f);
        Assert.Equal(PlayPose.Y, r.rig.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_gravity_flip_that_lifts_the_ball_leaves_the_camera_height_alone()
    {
        var r = new Rig();
        using var fx = new GameFixture().Load("1", Build(r));
        fx.Host.AdvanceSeconds(3f);
        var before = r.rig.Transform.Position;
        Physics.Gravity = new Vector3(0, 20, 0);
        // The ball is lifted by hand since it has no body for gravity to act on. Height and depth
        // are then compared exactly, while x must still follow.
        r.ball.Transform.Position += new Vector3(0, 4, 0);
        fx.Host.AdvanceSeconds(0.5f);
        Assert.Equal(before.Y, r.rig.Transform.Position.Y);
        Assert.Equal(before.Z, r.rig.Transform.Position.Z);
        Assert.Equal(r.ball.Transform.Position.X + 2f, r.rig.Transform.Position.X, 4);
    }

    [Fact]
    public void Clearing_moveCam_at_the_finish_leaves_the_camera_where_it_is()
    {
        var r = new Rig();
        using var fx = new GameFixture().Load("1", Build(r));
        fx.Host.AdvanceSeconds(3f);
        // The ball rolls another 5 units in the second that follows, so a rig still following
        // would be seen to move.
        r.follow.moveCam = false;
        var stopped = r.rig.Transform.Position;
        fx.Host.AdvanceSeconds(1f);
        Assert.Equal(stopped, r.rig.Transform.Position);
    }
}
