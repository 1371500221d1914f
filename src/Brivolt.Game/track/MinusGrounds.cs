namespace Brivolt.Game.Track;

/// <summary>A platform that slides to track level (height 0) when tapped.</summary>
public class MinusGrounds : HeightSlideGround
{
    /// <summary>The height a tap sends it to.</summary>
    public const float Height = 0f;

    public override float TargetHeight => Height;
}
