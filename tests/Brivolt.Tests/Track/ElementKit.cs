using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Balls;
using Brivolt.Game.Campaign;
using Brivolt.Game.Track;

namespace Brivolt.Tests.Track;

/// <summary>Stand-in for a ball controller of any mode: only a mode and a speed.</summary>
sealed class ModeBallStub : Behaviour, IBall
{
    public BallMode mode = BallMode.Campaign;
    public float speed = 3f;
    public BallMode Mode => mode;
    public float Speed { get => speed; set => speed = value; }
}

/// <summary>Small helpers for the track element tests: a tagged ball, a trigger entry, one physics step a frame.</summary>
static class ElementKit
{
    public const float Step = GameTime.FixedStep;

    /// <summary>A ball tagged "Player" at the given point: a sphere of radius 0.35 under a body with z kept.</summary>
    public static GameObject Ball(Vector3 at, bool modeBall = false, BallMode mode = BallMode.Campaign)
    {
        var ball = new GameObject("Ball") { Tag = "Player" };
        ball.Transform.Position = at;
        ball.Transform.LocalScale = new Vector3(0.7f);
        ball.AddComponent<MeshRenderer>().Mesh = MeshKind.Sphere;
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = ball.AddComponent<Rigidbody>();
        rb.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        if (modeBall) ball.AddComponent<ModeBallStub>().mode = mode;
        return ball;
    }

    /// <summary>The mode of the ball that rolls in a scene of that name.</summary>
    public static BallMode ModeOf(string scene) => scene switch
    {
        "Endless" => BallMode.Endless,
        "RandomLevels" => BallMode.RandomLevels,
        "LevelDesign" => BallMode.LevelDesign,
        _ => BallMode.Campaign,
    };

    /// <summary>A camera looking at the track from the usual side, centred on x.</summary>
    public static Camera Camera(float x, float y = 3f)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(x, y, -12f);
        cam.FieldOfView = 60f;
        return cam;
    }

    /// <summary>Tells the behaviours of a piece that the ball entered its trigger volume, as a physics step would.</summary>
    public static void Enter(GameObject piece, GameObject ball)
    {
        var col = ball.GetComponent<Collider>()!;
        Runtime.Current.Send(piece, b => b.OnTriggerEnter(col));
    }

    /// <summary>Every frame runs exactly one physics step.</summary>
    public static GameFixture OneStepFrames(this GameFixture fx)
    {
        fx.Host.FrameTime = Step;
        return fx;
    }

    public static void Steps(this GameFixture fx, int n) => fx.Host.AdvanceFrames(n);
}
