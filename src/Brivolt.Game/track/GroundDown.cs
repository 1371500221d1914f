namespace Brivolt.Game.Track;

/// <summary>A platform that sinks to height -1 when tapped.</summary>
public class GroundDown : HeightSlideGround
{
    public override float TargetHeight => -1f;
}
