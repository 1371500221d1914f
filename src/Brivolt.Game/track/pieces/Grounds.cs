using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Audio;
using Brivolt.Game.Levels;
using Brivolt.Game.Services;

namespace Brivolt.Game.Track.Pieces;

/// <summary>The plain grounds and walls, and the grounds a tap moves.</summary>
public static partial class TrackPieces
{
    /// <summary>A plain solid ground of the given height, centred on pos (top at pos.y + height / 2).</summary>
    public static GameObject Ground(Vector3 pos, float length, float height = Thickness, string name = "Ground")
        => Solid(name, pos, new Vector3(length, height, Depth), GroundColor);

    /// <summary>A solid wall block centred on pos, length along the track and height up.</summary>
    public static GameObject Wall(Vector3 pos, float length, float height, string name = "Wall")
        => Solid(name, pos, new Vector3(length, height, Depth), WallColor);

    /// <summary>Rises to height 1 when tapped.</summary>
    public static GameObject GroundUp(Vector3 pos, float length, string name = "GroundUp")
        => Wire<GroundUp>(Platform(name, pos, length, UpColor, moving: true), Vector3.UnitY, above: true);

    /// <summary>Sinks to height -1 when tapped.</summary>
    public static GameObject GroundDown(Vector3 pos, float length, string name = "GroundDown")
        => Wire<GroundDown>(Platform(name, pos, length, DownColor, moving: true), -Vector3.UnitY, above: true);

    /// <summary>Slides to track level (height 0) when tapped.</summary>
    public static GameObject MinusGrounds(Vector3 pos, float length, string name = "MinusGrounds")
        => Wire<MinusGrounds>(Platform(name, pos, length, MinusColor, moving: true), Toward(pos.Y, 0f), above: true);

    /// <summary>A ceiling platform for flipped gravity; slides to height 3 when tapped. The arrow hangs below it.</summary>
    public static GameObject AntiGravityUpGround(Vector3 pos, float length, string name = "AntiGravityUpGround")
        => Wire<AntiGravityUpGround>(Platform(name, pos, length, AntiGravityUpColor, moving: true), Toward(pos.Y, 3f), above: false);

    /// <summary>A ceiling platform for flipped gravity; slides to height 2 when tapped. The arrow hangs below it.</summary>
    public static GameObject AntiGravityDown(Vector3 pos, float length, string name = "AntiGravityDown")
        => Wire<AntiGravityDown>(Platform(name, pos, length, AntiGravityDownColor, moving: true), Toward(pos.Y, 2f), above: false);

    /// <summary>
    /// Slides to track level by itself when the ball enters its trigger, which covers the platform's run
    /// plus runUp units before it, from y -0.5 to 2.5 whatever the start height.
    /// </summary>
    public static GameObject MovingGround(Vector3 pos, float length, float runUp = 2f, string name = "MovingGround")
    {
        var g = Platform(name, pos, length, MovingColor, moving: true);
        var trigger = g.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(length + runUp, 3f, Depth);
        trigger.Center = new Vector3(-runUp / 2, 1f - pos.Y, 0);
        var b = g.AddComponent<MovingGround>();
        b.arrow = Arrow(g, Toward(pos.Y, 0f), above: true, Tint(MovingColor));
        return g;
    }

    /// <summary>Slides 10 units forward when tapped; each further tap pauses or resumes it.</summary>
    public static GameObject GroundMove(Vector3 pos, float length, string name = "GroundMove")
    {
        var g = Platform(name, pos, length, SlideColor, moving: true);
        g.AddComponent<GroundMove>();
        // Not wired to the behaviour: a forward slider keeps its arrow as a plain marking.
        Arrow(g, Vector3.UnitX, above: true, Tint(SlideColor));
        return g;
    }

    /// <summary>Lies turned by yaw degrees about the vertical (across the track at 90) and turns back along it when tapped.</summary>
    public static GameObject GroundRotate(Vector3 pos, float length, float yaw = 90f, string name = "GroundRotate")
    {
        var g = Platform(name, pos, length, RotateColor, moving: true);
        g.Transform.Rotation = MathX.Euler(0, yaw, 0);
        var b = g.AddComponent<GroundRotate>();
        b.blockMove = Sound(g);
        b.arrow = TurnArrow(g, Tint(RotateColor));
        return g;
    }

    /// <summary>The scene's shared block sound, which grounds without their own look up by this name.</summary>
    public static GameObject BlockMoveSound()
    {
        var g = new GameObject("BlockMoveSound");
        g.AddComponent<AudioSource>().Clip = SoundBank.BlockMove;
        return g;
    }
}
