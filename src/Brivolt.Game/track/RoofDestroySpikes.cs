using Brivolt.Engine;

namespace Brivolt.Game.Track;

/// <summary>Where a roof's downward spikes meet a surface: they vanish and the upward spikes show instead.</summary>
public class RoofDestroySpikes : Behaviour
{
    public const string DownSpikesName = "DownSpikes";

    public GameObject? upSpikes;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name != DownSpikesName) return;
        GameObject.Destroy(other.GameObject);
        upSpikes?.SetActive(true);
    }
}
