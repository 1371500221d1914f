using System.Numerics;
using Brivolt.Engine;

namespace Brivolt.Game.Content;

/// <summary>
/// Builders of the track's platforms, walls and spikes, ready to sit in a scene or serve as templates.
/// Convention: a platform is a box 1 unit tall, <see cref="Depth"/> units across the track, centred on
/// its position, so its top surface lies at position y + 0.5 and it spans x ± length / 2.
/// Each tap ground carries its behaviour (fields wired), a hint arrow child named "Arrow" and its own
/// block-move sound; moving ones have a kinematic body so they carry the ball.
/// </summary>
public static class TrackPieces
{
    /// <summary>Width of every piece across the track (z).</summary>
    public const float Depth = 3f;
    /// <summary>Height of a platform box.</summary>
    public const float Thickness = 1f;

    // One colour per element, so each reads at a glance.
    public static readonly Color GroundColor = Color.Hex(0x46506A);
    public static readonly Color WallColor = Color.Hex(0x2F3A52);
    public static readonly Color UpColor = Color.Hex(0x1FB5A8);
    public static readonly Color DownColor = Color.Hex(0xF2A33A);
    public static readonly Color MinusColor = Color.Hex(0x8E6CE0);
    public static readonly Color AntiGravityUpColor = Color.Hex(0xE8578F);
    public static readonly Color AntiGravityDownColor = Color.Hex(0x5C6BC0);
    public static readonly Color MovingColor = Color.Hex(0x9BD93B);
    public static readonly Color SlideColor = Color.Hex(0x4FB6F0);
    public static readonly Color RotateColor = Color.Hex(0xFF6F61);
    public static readonly Color SpikeSteel = Color.Hex(0xC3CCD6);
    public static readonly Color SpikeRed = Color.Hex(0xD23A3A);

    /// <summary>A plain solid ground of the given height, centred on pos (top at pos.y + height / 2).</summary>
    public static GameObject Ground(Vector3 pos, float length, float height = Thickness, string name = "Ground")
        => Solid(name, pos, new Vector3(length, height, Depth), GroundColor);

    /// <summary>A solid wall block centred on pos, length along the track and height up.</summary>
    public static GameObject Wall(Vector3 pos, float length, float height, string name = "Wall")
        => Solid(name, pos, new Vector3(length, height, Depth), WallColor);

    /// <summary>A row of spikes standing on the surface point pos (hanging from it when flipped); a trigger tagged "Spikes".</summary>
    public static GameObject Spikes(Vector3 pos, float length, bool flip = false, string name = "Spikes")
    {
        const float height = 0.6f;
        var g = new GameObject(name) { Tag = "Spikes" };
        g.Transform.Position = pos;
        float up = flip ? -1f : 1f;
        var trigger = g.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(length, height, Depth);
        trigger.Center = new Vector3(0, up * height / 2, 0);

        var plate = new GameObject("Plate", g.Transform);
        plate.Transform.LocalPosition = new Vector3(0, up * 0.04f, 0);
        var pr = plate.AddComponent<MeshRenderer>();
        pr.Color = SpikeRed;
        pr.MeshScale = new Vector3(length, 0.08f, Depth * 0.9f);

        int across = Math.Max(1, (int)MathF.Round(length / 0.5f));
        float step = length / across;
        for (int i = 0; i < across; i++)
            for (int row = -1; row <= 1; row++)
            {
                var cone = new GameObject("Spike", g.Transform);
                cone.Transform.LocalPosition = new Vector3(-length / 2 + step * (i + 0.5f), up * height / 2, row * Depth / 3.2f);
                if (flip) cone.Transform.LocalRotation = MathX.Euler(180, 0, 0);
                var cr = cone.AddComponent<MeshRenderer>();
                cr.Mesh = MeshKind.Cone;
                cr.Color = (i + row) % 2 == 0 ? SpikeSteel : Color.Lerp(SpikeSteel, SpikeRed, 0.35f);
                cr.MeshScale = new Vector3(step * 0.8f, height, step * 0.8f);
            }
        return g;
    }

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

    // ---- parts ----

    static GameObject Solid(string name, Vector3 pos, Vector3 size, Color color)
    {
        var g = new GameObject(name);
        g.Transform.Position = pos;
        g.AddComponent<BoxCollider>().Size = size;
        var r = g.AddComponent<MeshRenderer>();
        r.Color = color;
        r.MeshScale = size;
        return g;
    }

    static GameObject Platform(string name, Vector3 pos, float length, Color color, bool moving)
    {
        var g = Solid(name, pos, new Vector3(length, Thickness, Depth), color);
        if (moving)
        {
            // Moved by code: a kinematic body carries whatever stands on it.
            var rb = g.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.UseGravity = false;
        }
        return g;
    }

    static GameObject Wire<T>(GameObject g, Vector3 dir, bool above) where T : OneShotGround, new()
    {
        var b = g.AddComponent<T>();
        b.blockMove = Sound(g);
        b.arrow = Arrow(g, dir, above, Tint(g.GetComponent<MeshRenderer>()!.Color));
        return g;
    }

    static AudioSource Sound(GameObject g)
    {
        var s = g.AddComponent<AudioSource>();
        s.Clip = SoundBank.BlockMove;
        s.Volume = 0.8f;
        return s;
    }

    static Vector3 Toward(float from, float to) => to >= from ? Vector3.UnitY : -Vector3.UnitY;

    static Color Tint(Color c) => Color.Lerp(c, Color.White, 0.25f);

    /// <summary>A glowing arrow (cone head on a shaft) floating above or below the platform, pointing along dir.</summary>
    static GameObject Arrow(GameObject platform, Vector3 dir, bool above, Color color)
    {
        var arrow = new GameObject("Arrow", platform.Transform);
        arrow.Transform.LocalPosition = new Vector3(0, (above ? 1 : -1) * (Thickness / 2 + 0.95f), 0);
        // Cones point up (+y) in their own frame.
        arrow.Transform.Rotation = FromUp(Vector3.Normalize(dir));
        var head = new GameObject("Head", arrow.Transform);
        head.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        var hr = head.AddComponent<MeshRenderer>();
        hr.Mesh = MeshKind.Cone;
        hr.Color = color;
        hr.Emissive = true;
        hr.CastShadows = false;
        hr.MeshScale = new Vector3(0.85f, 0.6f, 0.85f);
        var shaft = new GameObject("Shaft", arrow.Transform);
        shaft.Transform.LocalPosition = new Vector3(0, -0.3f, 0);
        var sr = shaft.AddComponent<MeshRenderer>();
        sr.Mesh = MeshKind.Cylinder;
        sr.Color = color;
        sr.Emissive = true;
        sr.CastShadows = false;
        sr.MeshScale = new Vector3(0.32f, 0.6f, 0.32f);
        return arrow;
    }

    /// <summary>A flat glowing ring with a cone on its rim: "this turns".</summary>
    static GameObject TurnArrow(GameObject platform, Color color)
    {
        var arrow = new GameObject("Arrow", platform.Transform);
        arrow.Transform.LocalPosition = new Vector3(0, Thickness / 2 + 0.5f, 0);
        var ring = arrow.AddComponent<MeshRenderer>();
        ring.Mesh = MeshKind.Cylinder;
        ring.Color = color;
        ring.Emissive = true;
        ring.CastShadows = false;
        ring.MeshScale = new Vector3(1.3f, 0.15f, 1.3f);
        var head = new GameObject("Head", arrow.Transform);
        head.Transform.LocalPosition = new Vector3(0.65f, 0.1f, 0);
        head.Transform.LocalRotation = FromUp(-Vector3.UnitZ);
        var hr = head.AddComponent<MeshRenderer>();
        hr.Mesh = MeshKind.Cone;
        hr.Color = color;
        hr.Emissive = true;
        hr.CastShadows = false;
        hr.MeshScale = new Vector3(0.55f, 0.55f, 0.55f);
        return arrow;
    }

    static Quaternion FromUp(Vector3 dir)
    {
        float dot = Vector3.Dot(Vector3.UnitY, dir);
        if (dot > 0.9999f) return Quaternion.Identity;
        if (dot < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}
