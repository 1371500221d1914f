namespace Brivolt.Game.Track;

/// <summary>A platform that rises to height 1 when tapped.</summary>
public class GroundUp : HeightSlideGround
{
    public override float TargetHeight => 1f;
}
