using Brivolt.Engine;

namespace Brivolt.Game.Track;

/// <summary>Plays its object's sound on every press (a button's click).</summary>
public class TapSound : Behaviour
{
    public override void OnTap() => GetComponent<AudioSource>()?.Play();
}
