using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Levels;

namespace Brivolt.Game.Balls;

/// <summary>The rolling ball every mode plays with: one size, one grip and one bounce, so a course rolls the same in each.</summary>
public static class BallBody
{
    /// <summary>The ball at its start, wearing the plain sphere until a look is put on; its mode's behaviour is added by the caller.</summary>
    public static GameObject Create(string name, Vector3 start)
    {
        var ball = new GameObject(name) { Tag = BallRules.Tag };
        ball.Transform.Position = start;
        ball.Transform.LocalScale = new Vector3(LevelScaffold.BallScale);
        // The plain sphere stands in when no look is worn; a worn look leaves it only its shadow.
        var look = ball.AddComponent<MeshRenderer>();
        look.Mesh = MeshKind.Sphere;
        look.Color = SkinCatalogue.All[0].Main;
        var sphere = ball.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        sphere.Friction = 0.2f;
        sphere.Restitution = 0f;
        var body = ball.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        return ball;
    }
}
