using System.Numerics;

namespace Brivolt.Engine;

/// <summary>The scene's rigid bodies, colliders and triggers. (Placeholder until the Jitter2 world lands.)</summary>
public sealed partial class PhysicsWorld
{
    readonly Runtime _rt;
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    internal sealed class Proxy { }
    internal sealed class BodyState { }

    internal PhysicsWorld(Runtime rt) { _rt = rt; }

    internal void ColliderChanged(Collider c) { }
    internal void ColliderRemoved(Collider c) { }
    internal void BodyChanged(Rigidbody b) { }
    internal void BodyRemoved(Rigidbody b) { }
    internal void VelocitySet(Rigidbody b) { }
    internal void Step(float dt) { }
    internal void ProcessTaps(InputState input) { }
    internal void AfterFrame() { }
    internal void OnSceneUnloaded() { }

    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit) { hit = default; return false; }
}
