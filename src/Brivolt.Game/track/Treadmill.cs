using Brivolt.Engine;
using Brivolt.Game.Balls;

namespace Brivolt.Game.Track;

/// <summary>A treadmill: switched on by a tap before the ball arrives, it speeds the ball up to 10 as it rolls on.</summary>
public class Treadmill : Behaviour
{
    public const float BoostSpeed = 10f;

    public bool isActive;
    public bool late;
    public GameObject? treadmillParticle;
    public GameObject? orangeParticle;
    public GameObject? tooLateText;

    public override void OnTap()
    {
        if (isActive) return;
        if (late)
        {
            tooLateText?.SetActive(true);
            return;
        }
        isActive = true;
        orangeParticle?.SetActive(true);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(BallRules.Tag)) return;
        late = true;
        if (!isActive) return;
        // Nothing here restores the speed; the ball's own "StopSpeed" zones do.
        // The designed level's test ball rolls on at its own speed.
        if (BallRules.Of(other) is { Mode: not BallMode.LevelDesign } ball) ball.Speed = BoostSpeed;
        if (treadmillParticle.IsAlive()) GameObject.Instantiate(treadmillParticle!, Transform.Position, Transform.Rotation);
    }
}
