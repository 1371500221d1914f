using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Audio;
using Brivolt.Game.Levels;
using Brivolt.Game.Services;

namespace Brivolt.Game.Track.Pieces;

/// <summary>What dresses the pieces: hint arrows and scrolling belts.</summary>
public static partial class TrackPieces
{
    // The belt's stripes: one period every StripePeriod units, running at BeltSpeed while the treadmill runs.
    const float StripePeriod = 0.5f;
    const float BeltSpeed = 3f;

    static GameObject Belt(GameObject parent, string name, float length, float y, Color color, bool emissive)
    {
        var belt = new GameObject(name, parent.Transform);
        belt.Transform.LocalPosition = new Vector3(0f, y, 0f);
        var r = belt.AddComponent<MeshRenderer>();
        r.Color = color;
        r.Emissive = emissive;
        r.CastShadows = false;
        r.MeshScale = new Vector3(length * 0.96f, 0.06f, Depth * 0.8f);
        r.Texture = StripeTexture;
        r.TextureScale = new Vector2(length / StripePeriod, 1f);
        return belt;
    }

    static readonly Lazy<TextureData> _stripes = new(() =>
    {
        const int w = 16, h = 4;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // A bright bar with soft edges, then a dark gap.
                byte v = x < 6 ? (byte)255 : x < 8 || x == 15 ? (byte)150 : (byte)70;
                int i = (y * w + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = v;
                px[i + 3] = 255;
            }
        return new TextureData { Width = w, Height = h, Rgba = px };
    });

    static TextureData StripeTexture => _stripes.Value;

    /// <summary>Dresses an object as a glowing shape that casts no shadow: what every arrow and mark on the track is made of.</summary>
    internal static MeshRenderer Glow(GameObject g, MeshKind mesh, Color color, Vector3 scale)
    {
        var r = g.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = color;
        r.Emissive = true;
        r.CastShadows = false;
        r.MeshScale = scale;
        return r;
    }

    /// <summary>A glowing child of <paramref name="parent"/> at a local position.</summary>
    internal static GameObject GlowPart(GameObject parent, string name, Vector3 local, MeshKind mesh, Color color, Vector3 scale)
    {
        var part = new GameObject(name, parent.Transform);
        part.Transform.LocalPosition = local;
        Glow(part, mesh, color, scale);
        return part;
    }

    /// <summary>A glowing arrow (cone head on a shaft) floating above or below the platform, pointing along dir.</summary>
    internal static GameObject Arrow(GameObject platform, Vector3 dir, bool above, Color color)
    {
        var arrow = new GameObject("Arrow", platform.Transform);
        arrow.Transform.LocalPosition = new Vector3(0, (above ? 1 : -1) * (Thickness / 2 + 0.95f), 0);
        // Cones point up (+y) in their own frame.
        arrow.Transform.Rotation = FromUp(Vector3.Normalize(dir));
        GlowPart(arrow, "Head", new Vector3(0, 0.3f, 0), MeshKind.Cone, color, new Vector3(0.85f, 0.6f, 0.85f));
        GlowPart(arrow, "Shaft", new Vector3(0, -0.3f, 0), MeshKind.Cylinder, color, new Vector3(0.32f, 0.6f, 0.32f));
        return arrow;
    }

    /// <summary>A flat glowing ring with a cone on its rim: "this turns".</summary>
    static GameObject TurnArrow(GameObject platform, Color color)
    {
        var arrow = new GameObject("Arrow", platform.Transform);
        arrow.Transform.LocalPosition = new Vector3(0, Thickness / 2 + 0.5f, 0);
        Glow(arrow, MeshKind.Cylinder, color, new Vector3(1.3f, 0.15f, 1.3f));
        var head = GlowPart(arrow, "Head", new Vector3(0.65f, 0.1f, 0), MeshKind.Cone, color, new Vector3(0.55f));
        head.Transform.LocalRotation = FromUp(-Vector3.UnitZ);
        return arrow;
    }
}
