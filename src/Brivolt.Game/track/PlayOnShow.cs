using Brivolt.Engine;

namespace Brivolt.Game.Track;

/// <summary>Starts its object's sound and particle effect each time the object is shown (a treadmill starting up).</summary>
public class PlayOnShow : Behaviour
{
    public override void OnEnable()
    {
        GetComponent<AudioSource>()?.Play();
        GetComponent<ParticleEmitter>()?.Play();
    }
}
