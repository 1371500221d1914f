using Brivolt.Engine;

namespace Brivolt.Game.Track;

/// <summary>A tap ground that starts its motion once, on the first tap; later taps are ignored.</summary>
public abstract class OneShotGround : Behaviour
{
    public AudioSource? blockMove;
    /// <summary>Set by the first tap; until then the ground sleeps.</summary>
    public bool move { get; set { field = value; Wake(); } }
    public GameObject? arrow;

    /// <summary>The anti-gravity and turning grounds stay quiet while a designed level is test-played.</summary>
    protected virtual bool QuietInLevelDesign => false;

    public override void OnTap()
    {
        if (move) return;
        if (!(QuietInLevelDesign && Scenes.ActiveName == SceneNames.LevelDesign)) blockMove?.Play();
        move = true;
    }
}
