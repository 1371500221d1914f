using System.Numerics;
using Brivolt.Engine;

namespace Brivolt.Game.Campaign;

/// <summary>A bare test ball: every physics step its x velocity becomes <see cref="force"/>; y and z are kept.</summary>
public class TestPlayer : Behaviour
{
    public float force;

    public override void FixedUpdate()
    {
        var rb = GetComponent<Rigidbody>();
        if (rb == null) return;
        var v = rb.Velocity;
        rb.Velocity = new Vector3(force, v.Y, v.Z);
    }
}
