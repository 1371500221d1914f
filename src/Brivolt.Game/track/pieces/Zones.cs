using System.Numerics;
using Brivolt.Engine;

namespace Brivolt.Game.Track.Pieces;

/// <summary>Trigger zones across the track, signs beside it, and the deeper and darker variants of plain blocks.</summary>
public static partial class TrackPieces
{
    public static readonly Color CeilingColor = Color.Hex(0x3A3550);
    public static readonly Color GravityGlow = Color.Hex(0x7CF2C8).WithAlpha(0.3f);
    static readonly Color SpeedGlow = Color.Hex(0xFFD54F).WithAlpha(0.9f);
    static readonly Color SignColor = Color.Hex(0xFFF4D6);

    /// <summary>How far in front of the track a stop button stands.</summary>
    public const float StopButtonDepth = -0.5f;

    /// <summary>A block made deeper (or shallower) across the track than <see cref="Depth"/>.</summary>
    public static GameObject Deepen(GameObject g, float depth)
    {
        var box = g.GetComponent<BoxCollider>()!;
        box.Size = new Vector3(box.Size.X, box.Size.Y, depth);
        var r = g.GetComponent<MeshRenderer>()!;
        r.MeshScale = new Vector3(r.MeshScale.X, r.MeshScale.Y, depth);
        return g;
    }

    /// <summary>A tall, thin trigger across the track: the ball meets it whatever its height.</summary>
    public static GameObject Zone(string name, string tag, Vector3 centre, float length, float height, Color? glow)
    {
        var g = new GameObject(name) { Tag = tag };
        g.Transform.Position = centre;
        var box = g.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(length, height, Depth);
        if (glow is { } color)
            Glow(g, MeshKind.Box, color, new Vector3(MathF.Min(length, 0.4f), height, Depth));
        return g;
    }

    /// <summary>A speed zone shows as a glowing line across the track where the ball meets it, with a post at each edge.</summary>
    public static GameObject SpeedLine(GameObject zone, float surfaceY)
    {
        float y = surfaceY - zone.Transform.Position.Y;
        void Part(string name, Vector3 local, Vector3 size) => GlowPart(zone, name, local, MeshKind.Box, SpeedGlow, size);
        Part("SpeedLine", new Vector3(0f, y + 0.03f, 0f), new Vector3(0.35f, 0.05f, Depth));
        foreach (float side in new[] { -1f, 1f })
            Part("SpeedPost", new Vector3(0f, y + 0.7f, side * (Depth / 2f - 0.08f)), new Vector3(0.12f, 1.4f, 0.12f));
        return zone;
    }

    /// <summary>A line of text standing just in front of the track, centred on (x, y).</summary>
    public static GameObject Sign(string name, float x, float y, string text)
    {
        var g = new GameObject(name);
        g.Transform.Position = new Vector3(x, y, -0.5f);
        var t = g.AddComponent<TextLabel3D>();
        t.Text = text;
        t.Size = 0.42f;
        t.Color = SignColor;
        return g;
    }
}
