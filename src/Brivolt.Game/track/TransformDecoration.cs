using System.Numerics;
using Brivolt.Engine;

namespace Brivolt.Game.Track;

/// <summary>A scenery piece that slides along x into place and stops exactly at x = dir.</summary>
public class TransformDecoration : Behaviour
{
    public float speed;
    public float dir;

    public override void FixedUpdate()
    {
        var p = Transform.Position;
        Slide.Toward(Transform, new Vector3(dir, p.Y, p.Z), speed);
    }
}
