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

    /// <summary>A glowing arrow (cone head on a shaft) floating above or below the platform, pointing along dir.</summary>
    internal static GameObject Arrow(GameObject platform, Vector3 dir, bool above, Color color)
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
}
