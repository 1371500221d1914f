using System.Numerics;

namespace Brivolt.Engine;

/// <summary>The platforms' motion: toward a point by at most speed × step, landing exactly on it.</summary>
public static class Slide
{
    /// <summary>Moves one step toward the target; true once it is there.</summary>
    public static bool Toward(Transform t, Vector3 target, float speed)
    {
        var next = MathX.MoveTowards(t.Position, target, speed * Time.DeltaTime);
        if (next != t.Position) t.Position = next;
        return next == target;
    }
}
