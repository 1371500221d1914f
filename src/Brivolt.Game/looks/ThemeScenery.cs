using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Menus;

namespace Brivolt.Game.Looks;

/// <summary>
/// The distant scenery of the four themes, one set per theme under the scene's <see cref="ThemesSelect"/>
/// (which shows the set of the theme in use): blue mountains, a yellow desert, pink blossom and crystals,
/// and a black night city under the moon. Everything stands far behind the track and fades into the fog.
/// </summary>
public static class ThemeScenery
{
    public static readonly string[] SetNames = ThemeCatalogue.All.Select(t => t.SceneryName).ToArray();

    /// <summary>
    /// Gives the scene's theme selector its four scenery sets spanning x from..to (a selector is made when the
    /// scene has none); the same seed gives the same shapes every time.
    /// </summary>
    public static GameObject[] Build(float fromX, float toX, int seed, float groundY = -4.5f, float nearZ = 16f)
    {
        // Found by search: while a scene is being built its behaviours have not registered themselves yet.
        var owner = GameObject.FindObjectOfType<ThemesSelect>()?.GameObject;
        if (owner == null)
        {
            owner = new GameObject("ThemesSelect");
            owner.AddComponent<ThemesSelect>().camerra = Camera.Main?.GameObject;
        }
        return Sets(owner.Transform, fromX, toX, seed, groundY, nearZ);
    }

    public static GameObject[] Sets(Transform parent, float fromX, float toX, int seed, float groundY, float nearZ)
    {
        var sets = new GameObject[SetNames.Length];
        for (int theme = 0; theme < sets.Length; theme++)
        {
            var set = new GameObject(SetNames[theme], parent);
            var rng = new Hash((uint)(seed * 4 + theme));
            switch (theme)
            {
                case 0: Mountains(set, fromX, toX, groundY, nearZ, rng); break;
                case 1: Desert(set, fromX, toX, groundY, nearZ, rng); break;
                case 2: Blossom(set, fromX, toX, groundY, nearZ, rng); break;
                default: Night(set, fromX, toX, groundY, nearZ, rng); break;
            }
            sets[theme] = set;
        }
        return sets;
    }

    /// <summary>A tiny deterministic generator, so scenery never draws from the game's random numbers.</summary>
    sealed class Hash(uint seed)
    {
        uint _h = seed * 2654435761u + 12345u;
        public float Next()
        {
            _h = _h * 1664525u + 1013904223u;
            return (_h >> 8) / 16777216f;
        }
        public float Range(float a, float b) => a + (b - a) * Next();
    }

    static GameObject Shape(GameObject set, string name, MeshKind kind, Vector3 centre, Vector3 size, Color color, bool emissive = false)
    {
        var g = new GameObject(name, set.Transform);
        g.Transform.Position = centre;
        var r = g.AddComponent<MeshRenderer>();
        r.Mesh = kind;
        r.Color = color;
        r.Emissive = emissive;
        r.CastShadows = false;
        r.MeshScale = size;
        return g;
    }

    static GameObject Custom(GameObject set, string name, MeshData mesh, Vector3 at, bool emissive = false)
    {
        var g = new GameObject(name, set.Transform);
        g.Transform.Position = at;
        var r = g.AddComponent<MeshRenderer>();
        r.Mesh = MeshKind.Custom;
        r.CustomMesh = mesh;
        r.Emissive = emissive;
        r.CastShadows = false;
        return g;
    }

    // ---------------------------------------------------------------- 0 blue: snowy mountains and pines

    static void Mountains(GameObject set, float fromX, float toX, float groundY, float nearZ, Hash rng)
    {
        int i = 0;
        for (float x = fromX; x < toX; x += 9f, i++)
        {
            float h = rng.Range(9f, 17f), w = rng.Range(10f, 16f), z = nearZ + 12f + rng.Range(0f, 10f);
            var far = Color.Lerp(Color.Hex(0x4E79AE), Color.Hex(0x7FA5CF), rng.Next());
            var at = new Vector3(x + rng.Range(0f, 5f), groundY + h / 2f, z);
            Shape(set, "Mountain" + i, MeshKind.Cone, at, new Vector3(w, h, w), far);
            // The snow cap: the peak's top quarter, a hair wider so it covers the slope.
            float cap = h * 0.28f;
            Shape(set, "Snow" + i, MeshKind.Cone, at + new Vector3(0f, h / 2f - cap / 2f, 0f), new Vector3(w * 0.3f, cap, w * 0.3f), Color.Hex(0xF4F8FC));
        }
        for (float x = fromX; x < toX; x += 3.2f, i++)
        {
            float h = rng.Range(3f, 5.5f);
            var pine = Color.Lerp(Color.Hex(0x1F5C6B), Color.Hex(0x2E7D8C), rng.Next());
            float z = nearZ + rng.Range(0f, 5f);
            var at = new Vector3(x + rng.Range(0f, 2f), groundY + h / 2f + 0.6f, z);
            Shape(set, "Pine" + i, MeshKind.Cone, at, new Vector3(1.5f, h, 1.5f), pine);
            Shape(set, "Trunk" + i, MeshKind.Cylinder, new Vector3(at.X, groundY + 0.3f, z), new Vector3(0.35f, 0.6f, 0.35f), Color.Hex(0x4A3B32));
        }
    }

    // ---------------------------------------------------------------- 1 yellow: pyramids, mesas, cacti, the sun

    static readonly Lazy<MeshData> _pyramid = new(() =>
    {
        var b = new MeshBuilder();
        var top = new Vector3(0, 1, 0);
        var c = new[] { new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(-0.5f, 0, 0.5f) };
        // The sunlit faces a touch lighter than the shaded ones.
        var shades = new[] { Color.Hex(0xE0B878), Color.Hex(0xC99A58), Color.Hex(0xB5864A), Color.Hex(0xD4AA68) };
        for (int k = 0; k < 4; k++) b.Facet(new[] { c[k], c[(k + 1) % 4], top }, shades[k]);
        return b.Build();
    });

    static void Desert(GameObject set, float fromX, float toX, float groundY, float nearZ, Hash rng)
    {
        int i = 0;
        for (float x = fromX; x < toX; x += 14f, i++)
        {
            float s = rng.Range(8f, 14f);
            var g = Custom(set, "Pyramid" + i, _pyramid.Value, new Vector3(x + rng.Range(0f, 6f), groundY, nearZ + 14f + rng.Range(0f, 8f)));
            g.Transform.LocalScale = new Vector3(s * 1.4f, s, s * 1.4f);
            g.Transform.Rotation = MathX.Euler(0f, rng.Range(-20f, 20f), 0f);
        }
        for (float x = fromX + 6f; x < toX; x += 11f, i++)
        {
            float h = rng.Range(3f, 6f), w = rng.Range(5f, 9f);
            var mesa = Color.Lerp(Color.Hex(0xB5653A), Color.Hex(0xCC7A45), rng.Next());
            float z = nearZ + 6f + rng.Range(0f, 5f);
            Shape(set, "Mesa" + i, MeshKind.Box, new Vector3(x, groundY + h / 2f, z), new Vector3(w, h, 3f), mesa);
            Shape(set, "MesaTop" + i, MeshKind.Box, new Vector3(x, groundY + h + 0.15f, z), new Vector3(w + 0.6f, 0.3f, 3.4f), Color.Hex(0x9E4F2A));
        }
        for (float x = fromX + 2f; x < toX; x += 6.5f, i++)
        {
            float h = rng.Range(2f, 3.4f), z = nearZ + rng.Range(-1f, 2f);
            var green = Color.Hex(0x5E8C3A);
            var at = new Vector3(x + rng.Range(0f, 3f), groundY + h / 2f + 0.4f, z);
            Shape(set, "Cactus" + i, MeshKind.Cylinder, at, new Vector3(0.55f, h, 0.55f), green);
            Shape(set, "CactusArm" + i, MeshKind.Cylinder, at + new Vector3(0.45f, 0.2f, 0f), new Vector3(0.35f, h * 0.45f, 0.35f), green);
            Shape(set, "CactusArmL" + i, MeshKind.Cylinder, at + new Vector3(-0.42f, -0.15f, 0f), new Vector3(0.32f, h * 0.35f, 0.32f), green);
        }
        for (float x = fromX + 30f; x < toX; x += 140f, i++)
            Shape(set, "Sun" + i, MeshKind.Sphere, new Vector3(x, groundY + 24f, nearZ + 26f), new Vector3(7f), Color.Hex(0xFFF6D8), emissive: true);
    }

    // ---------------------------------------------------------------- 2 pink: blossom trees and glowing crystals

    /// <summary>A crystal shard: a four-sided prism standing on y = 0 with a pointed top, unit wide and tall.</summary>
    static readonly Lazy<MeshData> _shard = new(() =>
    {
        var b = new MeshBuilder();
        var ring = new[] { new Vector3(0.5f, 0, 0), new Vector3(0, 0, 0.5f), new Vector3(-0.5f, 0, 0), new Vector3(0, 0, -0.5f) };
        var tip = new Vector3(0, 1f, 0);
        for (int k = 0; k < 4; k++)
        {
            var a = ring[k];
            var c = ring[(k + 1) % 4];
            var shade = k % 2 == 0 ? Color.White : Color.Hex(0xE0C8D8);
            b.Facet(new[] { a, c, c + new Vector3(0, 0.75f, 0), a + new Vector3(0, 0.75f, 0) }, shade);
            b.Facet(new[] { a + new Vector3(0, 0.75f, 0), c + new Vector3(0, 0.75f, 0), tip }, Color.Lerp(shade, Color.White, 0.4f));
        }
        return b.Build();
    });

    static void Blossom(GameObject set, float fromX, float toX, float groundY, float nearZ, Hash rng)
    {
        int i = 0;
        for (float x = fromX; x < toX; x += 11f, i++)
        {
            // A cluster of glowing shards leaning out from one root.
            var root = new Vector3(x + rng.Range(0f, 5f), groundY, nearZ + 10f + rng.Range(0f, 10f));
            var glow = Color.Lerp(Color.Hex(0xFF5FB0), Color.Hex(0xD81B60), rng.Next());
            for (int k = 0; k < 3; k++)
            {
                float h = rng.Range(5f, 10f) * (k == 0 ? 1.3f : 0.8f);
                float lean = (k - 1) * 18f + rng.Range(-5f, 5f);
                var shard = Custom(set, "Crystal" + i + "_" + k, _shard.Value, root, emissive: true);
                shard.Transform.LocalScale = new Vector3(1.7f, h, 1.7f);
                shard.Transform.Rotation = MathX.Euler(0f, rng.Range(0f, 90f), lean);
                shard.GetComponent<MeshRenderer>()!.Color = glow;
            }
        }
        for (float x = fromX + 3f; x < toX; x += 5f, i++)
        {
            float h = rng.Range(3.5f, 5f), z = nearZ + rng.Range(0f, 5f);
            var trunk = new Vector3(x + rng.Range(0f, 2f), groundY + h / 2f, z);
            Shape(set, "Trunk" + i, MeshKind.Cylinder, trunk, new Vector3(0.4f, h, 0.4f), Color.Hex(0x5D3A3A));
            var pink = Color.Lerp(Color.Hex(0xF8A5C8), Color.Hex(0xF06292), rng.Next());
            float crown = rng.Range(2.6f, 3.6f);
            // A round crown of three blossom clouds.
            var top = trunk + new Vector3(0f, h / 2f + crown * 0.3f, 0f);
            Shape(set, "Blossom" + i, MeshKind.Sphere, top, new Vector3(crown), pink);
            Shape(set, "BlossomLeft" + i, MeshKind.Sphere, top + new Vector3(-crown * 0.42f, -crown * 0.2f, -0.3f), new Vector3(crown * 0.62f), Color.Lerp(pink, Color.White, 0.25f));
            Shape(set, "BlossomRight" + i, MeshKind.Sphere, top + new Vector3(crown * 0.45f, -crown * 0.12f, -0.2f), new Vector3(crown * 0.55f), Color.Lerp(pink, Color.Hex(0xC2185B), 0.3f));
        }
    }

    // ---------------------------------------------------------------- 3 black: a night city, the moon and stars

    static void Night(GameObject set, float fromX, float toX, float groundY, float nearZ, Hash rng)
    {
        int i = 0;
        for (float x = fromX; x < toX; x += 4.2f, i++)
        {
            float h = rng.Range(5f, 16f), w = rng.Range(2.6f, 4f), z = nearZ + 4f + rng.Range(0f, 9f);
            var body = Color.Lerp(Color.Hex(0x1A2030), Color.Hex(0x2A3348), rng.Next());
            var at = new Vector3(x + rng.Range(0f, 1.5f), groundY + h / 2f, z);
            Shape(set, "Tower" + i, MeshKind.Box, at, new Vector3(w, h, 2.5f), body);
            // Lit windows, one mesh per tower.
            var windows = new MeshBuilder();
            int cols = Math.Max(2, (int)(w / 0.8f)), rows = (int)(h / 1.1f);
            for (int r = 0; r < rows; r++)
                for (int c = 0; c < cols; c++)
                {
                    if (rng.Next() < 0.45f) continue;
                    var warm = rng.Next() < 0.8f ? Color.Hex(0xFFE08A) : Color.Hex(0x9AD8FF);
                    var p = new Vector3(-w / 2f + (c + 0.5f) * w / cols, -h / 2f + 0.8f + r * 1.1f, -1.26f);
                    windows.Box(p, new Vector3(0.34f, 0.45f, 0.02f), Quaternion.Identity, warm);
                }
            if (windows.VertexCount > 0) Custom(set, "Windows" + i, windows.Build(), at, emissive: true);
        }
        // Started well left of the middle, so no moon sits behind the menu's title.
        for (float x = fromX + 62f; x < toX; x += 80f, i++)
        {
            Shape(set, "Moon" + i, MeshKind.Sphere, new Vector3(x, groundY + 20f, nearZ + 24f), new Vector3(5f), Color.Hex(0xF6F1D5), emissive: true);
            Shape(set, "MoonGlow" + i, MeshKind.Sphere, new Vector3(x, groundY + 20f, nearZ + 24.5f), new Vector3(8f), Color.Hex(0xF6F1D5).WithAlpha(0.12f), emissive: true);
        }
        var stars = new MeshBuilder();
        for (float x = fromX; x < toX; x += 1.3f)
        {
            var p = new Vector3(x + rng.Range(0f, 1.3f), groundY + rng.Range(14f, 34f), nearZ + 20f + rng.Range(0f, 6f));
            float s = rng.Range(0.08f, 0.2f);
            stars.Box(p, new Vector3(s, s, s), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.785f), Color.Lerp(Color.Hex(0xCFD8FF), Color.White, rng.Next()));
        }
        Custom(set, "Stars", stars.Build(), Vector3.Zero, emissive: true);
    }
}
