using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Campaign;

namespace Brivolt.Game.Track;

/// <summary>A platform that slides to track level by itself once the ball reaches its trigger volume.</summary>
public class MovingGround : Behaviour
{
    public const float SlideSpeed = 7f;
    /// <summary>The height it slides to: the track's own.</summary>
    public const float RestHeight = 0f;

    /// <summary>Set once the ball reaches it; until then the ground sleeps.</summary>
    public bool move { get; set { field = value; Wake(); } }
    public GameObject? arrow;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) move = true;
    }

    public override void FixedUpdate()
    {
        if (!move) { Sleep(); return; }
        arrow?.SetActive(false);
        Slide.Toward(Transform, new Vector3(Transform.Position.X, RestHeight, 0f), SlideSpeed);
    }
}
