using Brivolt.Engine;

namespace Brivolt.Game.Track;

/// <summary>A ceiling platform for flipped gravity that slides to its height when tapped, quiet while a designed level is test-played.</summary>
public abstract class AntiGravityGround : HeightSlideGround
{
    protected override bool QuietInLevelDesign => true;

    public override void Start()
    {
        // Pieces placed without their own sound share the scene's block sound.
        if (!blockMove.IsAlive()) blockMove = GameObject.Find("BlockMoveSound")?.GetComponent<AudioSource>();
    }
}
