using Brivolt.Engine;

namespace Brivolt.Game.Track;

/// <summary>
/// A trigger volume of a platform kept on a child of its own, passing what enters it on to the platform:
/// a volume that reached out before the platform would otherwise take the taps meant for the pieces it covers.
/// </summary>
public class TriggerRelay : Behaviour
{
    public override void OnTriggerEnter(Collider other)
    {
        var owner = Transform.Parent?.GameObject;
        if (owner == null) return;
        foreach (var b in owner.GetComponents<Behaviour>())
            if (b.IsActiveAndEnabled) b.OnTriggerEnter(other);
    }
}
