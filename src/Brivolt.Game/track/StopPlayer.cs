using Brivolt.Engine;
using Brivolt.Game.Campaign;

namespace Brivolt.Game.Track;

/// <summary>The stop button of the campaign levels: the ball stands still while the button is held.</summary>
public class StopPlayer : Behaviour
{
    public GameObject? player;

    public override void Start() => player = GameObject.FindWithTag("Player");

    public override void OnTap()
    {
        if (Ball is { } b) b.speed = 0f;
    }

    public override void OnRelease()
    {
        if (Ball is { } b) b.speed = Player.DefaultSpeed;
    }

    Player? Ball => player.IsAlive() ? player!.GetComponent<Player>() : null;
}
