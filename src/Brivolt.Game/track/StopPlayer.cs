using Brivolt.Engine;
using Brivolt.Game.Balls;

namespace Brivolt.Game.Track;

/// <summary>The stop button of the campaign levels: the ball stands still while the button is held.</summary>
public class StopPlayer : Behaviour
{
    public GameObject? player;

    public override void Start() => player = GameObject.FindWithTag(BallRules.Tag);

    public override void OnTap()
    {
        if (Ball is { } b) b.Speed = 0f;
    }

    public override void OnRelease()
    {
        if (Ball is { } b) b.Speed = BallRules.CampaignSpeed;
    }

    // The button serves the campaign ball only.
    IBall? Ball => BallRules.Of(player) is { Mode: BallMode.Campaign } b ? b : null;
}
