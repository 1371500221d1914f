using Brivolt.Engine;

namespace Brivolt.Game.Track;

/// <summary>A ceiling platform for flipped gravity that slides to height 2 when tapped.</summary>
public class AntiGravityDown : HeightSlideGround
{
    /// <summary>The height a tap sends it to.</summary>
    public const float Height = 2f;

    public override float TargetHeight => Height;
    protected override bool QuietInLevelDesign => true;

    public override void Start()
    {
        // Pieces placed without their own sound share the scene's block sound.
        if (!blockMove.IsAlive()) blockMove = GameObject.Find("BlockMoveSound")?.GetComponent<AudioSource>();
    }
}
