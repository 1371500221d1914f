using System.Numerics;
using Brivolt.Engine;

namespace Brivolt.Game.Track;

/// <summary>A one-shot ground that slides straight to a fixed height at track depth 0 once tapped.</summary>
public abstract class HeightSlideGround : OneShotGround
{
    public const float SlideSpeed = 5f;

    /// <summary>The height (y) the ground slides to.</summary>
    public abstract float TargetHeight { get; }

    public override void FixedUpdate()
    {
        if (!move) { Sleep(); return; }
        arrow?.SetActive(false);
        // Recomputed every step from the current x, so only height and depth change.
        Slide.Toward(Transform, new Vector3(Transform.Position.X, TargetHeight, 0f), SlideSpeed);
    }
}
