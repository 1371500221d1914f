namespace Brivolt.Game.Track;

/// <summary>A platform that rises to height 1 when tapped.</summary>
public class GroundUp : HeightSlideGround
{
    /// <summary>The height a tap sends it to.</summary>
    public const float Height = 1f;

    public override float TargetHeight => Height;
}
