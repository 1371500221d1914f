using System.Numerics;
using Brivolt.Engine;

namespace Brivolt.Game.Track;

/// <summary>Turns its object steadily about a local axis while enabled: fan blades and other running parts.</summary>
public class Spinner : Behaviour
{
    public Vector3 axis = Vector3.UnitY;
    public float degreesPerSecond = 720f;

    public override void Update()
    {
        float angle = degreesPerSecond * MathX.Deg2Rad * Time.DeltaTime;
        Transform.LocalRotation = Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
    }
}
