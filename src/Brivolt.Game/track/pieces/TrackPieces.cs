using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Audio;
using Brivolt.Game.Levels;
using Brivolt.Game.Services;

namespace Brivolt.Game.Track.Pieces;

/// <summary>
/// Builders of the track's platforms, walls and spikes, ready to sit in a scene or serve as templates.
/// Convention: a platform is a box 1 unit tall, <see cref="Depth"/> units across the track, centred on
/// its position, so its top surface lies at position y + 0.5 and it spans x ± length / 2.
/// Each tap ground carries its behaviour (fields wired), a hint arrow child named "Arrow" and its own
/// block-move sound; moving ones have a kinematic body so they carry the ball.
/// </summary>
public static partial class TrackPieces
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
    public static readonly Color BridgeColor = Color.Hex(0xC98B4B);
    public static readonly Color StopGroundColor = Color.Hex(0xFFD54F);
    public static readonly Color StopButtonColor = Color.Hex(0xE53935);
    public static readonly Color LiftColor = Color.Hex(0xDDE3EA);
    public static readonly Color RoofColor = Color.Hex(0x7E8C99);
    public static readonly Color TubeColor = Color.Hex(0x80DEEA).WithAlpha(0.45f);
    public static readonly Color TreadmillColor = Color.Hex(0xFF7043);
    public static readonly Color FanColor = Color.Hex(0xA5D6A7);
    static readonly Color TooLateColor = Color.Hex(0xFFE082);

    /// <summary>Where shared effect templates wait out of sight.</summary>
    static readonly Vector3 ParkingSpot = new(0f, -100f, 0f);

    // ---- shared parts of these pieces ----

    /// <summary>A scene-wide object made once: found by tag (or by name), else made.</summary>
    static GameObject Shared(string name, string? tag, Func<GameObject> make)
    {
        if (Runtime.CurrentOrNull != null)
        {
            var found = tag != null ? GameObject.FindWithTag(tag) : GameObject.Find(name);
            if (found != null) return found;
        }
        return make();
    }

    /// <summary>A "Too Late !" label above a piece; a bridge's starts empty and gets its text, the others' start hidden.</summary>
    static TextLabel3D TooLateLabel(GameObject piece, Vector3 local, bool startsEmpty)
    {
        var g = new GameObject("TooLateText", piece.Transform);
        g.Transform.LocalPosition = local;
        var t = g.AddComponent<TextLabel3D>();
        t.Text = startsEmpty ? "" : BridgeFalling.TooLateMessage;
        t.Size = 0.42f;
        t.Color = TooLateColor;
        if (!startsEmpty) g.SetActive(false);
        return t;
    }

    static void Zone(GameObject piece, string tag, Vector3 local, Vector3 size)
    {
        var z = new GameObject(tag, piece.Transform) { Tag = tag };
        z.Transform.LocalPosition = local;
        var c = z.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Size = size;
    }

    static GameObject BurstTemplate(string name, Color color, int count, float speed, float size) =>
        LevelScaffold.Burst(name, color, count, speed, size);

    // ---- parts ----

    /// <summary>A plain box the ball stands on: its collider and its look the same size.</summary>
    internal static GameObject Solid(string name, Vector3 pos, Vector3 size, Color color)
    {
        var g = new GameObject(name);
        g.Transform.Position = pos;
        g.AddComponent<BoxCollider>().Size = size;
        var r = g.AddComponent<MeshRenderer>();
        r.Color = color;
        r.MeshScale = size;
        return g;
    }

    internal static GameObject Platform(string name, Vector3 pos, float length, Color color, bool moving)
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
        return s;
    }

    static Vector3 Toward(float from, float to) => to >= from ? Vector3.UnitY : -Vector3.UnitY;

    internal static Color Tint(Color c) => Color.Lerp(c, Color.White, 0.25f);

    static Quaternion FromUp(Vector3 dir)
    {
        float dot = Vector3.Dot(Vector3.UnitY, dir);
        if (dot > 0.9999f) return Quaternion.Identity;
        if (dot < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}
