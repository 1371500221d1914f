using Brivolt.Engine;

namespace Brivolt.Game.Track;

/// <summary>Starts a sound and its object's particle effect each time the object is shown (a treadmill starting up).</summary>
public class PlayOnShow : Behaviour
{
    /// <summary>The sound to start: a shared one of the scene, else the object's own.</summary>
    public AudioSource? sound;

    public override void OnEnable()
    {
        (sound.IsAlive() ? sound : GetComponent<AudioSource>())?.Play();
        GetComponent<ParticleEmitter>()?.Play();
    }
}
