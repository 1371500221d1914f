namespace Brivolt.Game.Track;

/// <summary>A ceiling platform for flipped gravity that slides to height 2 when tapped.</summary>
public class AntiGravityDown : AntiGravityGround
{
    /// <summary>The height a tap sends it to.</summary>
    public const float Height = 2f;

    public override float TargetHeight => Height;
}
