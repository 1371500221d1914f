namespace Brivolt.Game.Track;

/// <summary>A platform that slides to track level (height 0) when tapped.</summary>
public class MinusGrounds : HeightSlideGround
{
    public override float TargetHeight => 0f;
}
