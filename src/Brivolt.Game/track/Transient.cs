using Brivolt.Engine;

namespace Brivolt.Game.Track;

/// <summary>
/// On an effect template that pieces copy where something happens (a shrink, a burst): each copy goes once
/// it has played, while the parked template stays for the next one. A long run would otherwise keep them all.
/// </summary>
public class Transient : Behaviour
{
    public float seconds = 2f;

    public override void Start()
    {
        if (Name.EndsWith("(Clone)", StringComparison.Ordinal)) GameObject.Destroy(GameObject, seconds);
    }
}
