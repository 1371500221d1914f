namespace Brivolt.Game.Track;

/// <summary>A ceiling platform for flipped gravity that slides to height 3 when tapped.</summary>
public class AntiGravityUpGround : AntiGravityGround
{
    /// <summary>The height a tap sends it to.</summary>
    public const float Height = 3f;

    public override float TargetHeight => Height;
}
