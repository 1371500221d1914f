/*
 * Checks that ShiftWorld can move a running scene by a large offset without disturbing it. A ball
 * rolls along a floor toward a trigger gate, the world is moved back by 1000, and the positions
 * are compared at once, after one step and after the ball has passed the gate.
 */
using System.Numerics;
using Brivolt.Engine;

namespace Brivolt.Tests.Engine;

public class WorldShiftTests
{
    [Fact]
    public void Moving_the_world_back_keeps_a_rolling_ball_its_floor_its_triggers_and_its_particles()
    {
        GameObject ball = null!, gate = null!;
        ParticleEmitter sparks = null!;
        using var fx = new EngineFixture(_ =>
        {
            var floor = new GameObject("Floor");
            floor.Transform.Position = new Vector3(1000f, -0.5f, 0f);
            // The floor spans x 980 to 1020 with its top at y = 0, so a ball of radius 0.5 rests
            // with its centre at 0.5.
            floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 4f);
            gate = new GameObject("Gate");
            gate.Transform.Position = new Vector3(1006f, 1f, 0f);
            var zone = gate.AddComponent<BoxCollider>();
            zone.IsTrigger = true;
            zone.Size = new Vector3(0.5f, 3f, 4f);
            gate.AddComponent<EventLog>();
            ball = new GameObject("Ball");
            // Contact with the gate begins at x = 1005.75 - 0.5 = 1005.25, which is 15.25 units or
            // about 2.35 s away at speed 6.5. The shift must come before that.
            ball.Transform.Position = new Vector3(990f, 0.5f, 0f);
            ball.AddComponent<SphereCollider>().Radius = 0.5f;
            ball.AddComponent<Rigidbody>().Constraints = RigidbodyConstraints.FreezePositionZ;
            ball.AddComponent<ForceForward>().speed = 6.5f;
            sparks = (ParticleEmitter)new GameObject("Sparks").AddComponent(new ParticleEmitter { Rate = 50f, Lifetime = 5f, Speed = 0f });
            sparks.Transform.Position = new Vector3(995f, 2f, 0f);
        });
        // With a frame as long as a physics step, one frame moves the ball by one step's travel,
        // which the check after the shift relies on.
        fx.Host.FrameTime = GameTime.FixedStep;
        fx.Host.AdvanceFrames(100);
        var before = ball.Transform.Position;
        float firstSpark = sparks.Particles[0].Position.X;
        fx.Runtime.ShiftWorld(new Vector3(-1000f, 0f, 0f));
        Assert.Equal(before.X - 1000f, ball.Transform.Position.X, 3);
        // No frame has run since the reading, so index 0 is still the same particle.
        Assert.Equal(firstSpark - 1000f, sparks.Particles[0].Position.X, 3);
        fx.Host.AdvanceFrames(1);
        // one step on: rolled on by a step's travel, still resting on the floor, no jump and no bounce
        Assert.Equal(before.X - 1000f + 6.5f * GameTime.FixedStep, ball.Transform.Position.X, 2);
        Assert.InRange(ball.Transform.Position.Y, 0.47f, 0.51f);
        Assert.InRange(ball.GetComponent<Rigidbody>()!.Velocity.Y, -0.05f, 0.05f);
        // The ball has not reached the gate, so an event here would come from the shift itself.
        Assert.Empty(gate.GetComponent<EventLog>()!.events);
        fx.Host.AdvanceFrames(60);
        // the gate moved with the world and still sees the ball come through it once
        Assert.Equal(new[] { "enter Ball", "exit Ball" }, gate.GetComponent<EventLog>()!.events);
        Assert.InRange(ball.Transform.Position.Y, 0.47f, 0.51f);
    }
}
