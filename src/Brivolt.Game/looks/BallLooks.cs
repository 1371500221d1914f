using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Balls;
using Brivolt.Game.Track;

namespace Brivolt.Game.Looks;

/// <summary>One drawn piece of a ball look: a mesh with its picture and colour, turned (and maybe spinning) in the look.</summary>
public sealed record LookPart(MeshData Mesh, TextureData? Texture = null)
{
    public Color Color { get; init; } = Color.White;
    public bool Emissive { get; init; }
    /// <summary>A closed surface around the centre: its debris pieces get an inside and walls, so they read as solid chunks.</summary>
    public bool Shell { get; init; }
    /// <summary>Whether the part breaks into the debris (a glow halo does not).</summary>
    public bool Breaks { get; init; } = true;
    public Quaternion Orientation { get; init; } = Quaternion.Identity;
    /// <summary>Degrees per second about the part's own z axis (atom rings).</summary>
    public float Spin { get; init; }
}

/// <summary>A ball's look: its parts and, for the bomb, where its fuse sparks.</summary>
public sealed record Look(LookPart[] Parts, Vector3? Sparks = null);

/// <summary>
/// The ball skins and country balls as they appear: models built from generated meshes and painted pictures
/// (children of the skin and country selectors), and the pre-broken debris of each, in the same colours.
/// Meshes and pictures are made once per run and shared by every scene.
/// </summary>
public static class BallLooks
{
    /// <summary>Skin looks by skin index; 16 is the debris-only Pokeball.</summary>
    public const int LookCount = 17;

    /// <summary>Pieces of a skin's debris (two halves, front and back, of five wedges each) and of a country ball's.</summary>
    public const int SkinDebrisPieces = 10, CountryDebrisPieces = 9;

    static readonly Lazy<Look>[] _skins = Enumerable.Range(0, LookCount).Select(i => new Lazy<Look>(() => MakeSkin(i))).ToArray();
    static readonly Lazy<Look>[] _countries = Enumerable.Range(0, CountryFlags.Count).Select(i => new Lazy<Look>(() =>
        new Look(new[] { new LookPart(BallMeshes.Sphere, CountryFlags.Texture(i)) { Shell = true } }))).ToArray();

    public static Look Skin(int index) => _skins[index].Value;
    public static Look Country(int index) => _countries[index].Value;

    /// <summary>
    /// Builds every look and paints its pictures, one after another, so the window can do it on a spare thread
    /// while the intro plays; whatever a screen needs before that is painted when it is first drawn.
    /// </summary>
    public static void PaintAll(CancellationToken stop)
    {
        foreach (var look in _skins.Concat(_countries))
            foreach (var part in look.Value.Parts)
            {
                if (stop.IsCancellationRequested) return;
                _ = part.Texture?.Rgba;
                _ = part.Mesh.Bounds;
            }
    }

    // ---------------------------------------------------------------- models

    /// <summary>The model of a look at unit size: the first part on the root, the others as children.</summary>
    public static GameObject Model(Look look, string name, Transform? parent)
    {
        var root = new GameObject(name, parent);
        Fill(root, look);
        return root;
    }

    /// <summary>
    /// A hidden stand-in for a skin's model that builds the model the first time it is shown, so a scene that
    /// offers every look pays only for the ones it shows.
    /// </summary>
    public static GameObject SkinSlot(int index, Transform parent) => Slot(() => Skin(index), SkinCatalogue.All[index].Name, parent);

    public static GameObject CountrySlot(int index, Transform parent) => Slot(() => Country(index), CountryFlags.All[index].Name, parent);

    static GameObject Slot(Func<Look> look, string name, Transform parent)
    {
        var root = new GameObject(name, parent);
        root.SetActive(false);
        root.AddComponent<LookSlot>().look = look;
        return root;
    }

    /// <summary>Builds its look's model on itself when first shown.</summary>
    public sealed class LookSlot : Behaviour
    {
        internal Func<Look>? look;
        public override void Awake()
        {
            var l = look;
            look = null;
            if (l != null) Fill(GameObject, l());
        }
    }

    static void Fill(GameObject root, Look look)
    {
        var name = root.Name;
        for (int i = 0; i < look.Parts.Length; i++)
        {
            var part = look.Parts[i];
            var g = i == 0 ? root : new GameObject(name + "Part" + i, root.Transform);
            if (i > 0) g.Transform.LocalRotation = part.Orientation;
            Draw(g, part, part.Mesh);
            if (part.Spin != 0f)
            {
                var s = g.AddComponent<Spinner>();
                s.axis = Vector3.UnitZ;
                s.degreesPerSecond = part.Spin;
            }
        }
        if (look.Sparks is { } tip) FuseSparks(root, tip);
    }

    public static GameObject SkinModel(int index, Transform? parent) => Model(Skin(index), SkinCatalogue.All[index].Name, parent);

    public static GameObject CountryModel(int index, Transform? parent) => Model(Country(index), CountryFlags.All[index].Name, parent);

    static MeshRenderer Draw(GameObject g, LookPart part, MeshData mesh)
    {
        var r = g.AddComponent<MeshRenderer>();
        r.Mesh = MeshKind.Custom;
        r.CustomMesh = mesh;
        r.Texture = part.Texture;
        r.Color = part.Color;
        r.Emissive = part.Emissive;
        r.CastShadows = false;
        return r;
    }

    static void FuseSparks(GameObject root, Vector3 tip)
    {
        var g = new GameObject(root.Name + "Sparks", root.Transform);
        g.Transform.LocalPosition = tip;
        var e = g.AddComponent<ParticleEmitter>();
        e.Rate = 30f;
        e.Lifetime = 0.35f;
        e.Speed = 0.9f;
        e.Spread = 1f;
        e.StartSize = 0.08f;
        e.EndSize = 0f;
        e.StartColor = Color.Hex(0xFFD54F);
        e.EndColor = Color.Hex(0xFF3D00).WithAlpha(0f);
    }

    // ---------------------------------------------------------------- the skins

    static LookPart Body(Func<Vector3, Color> painter, MeshData? mesh = null) =>
        new(mesh ?? BallMeshes.Sphere, BallTextures.Sphere(painter)) { Shell = true };

    static Look MakeSkin(int index) => index switch
    {
        0 => new(new[] { Body(BallTextures.Classic) }),
        1 => new(new[] { Body(BallTextures.BeachBall) }),
        2 => new(new[] { Body(BallTextures.PolkaDots) }),
        3 => new(new[]
        {
            Body(BallTextures.Neon) with { Emissive = true },
            Halo(Color.Hex(0x39FF14).WithAlpha(0.2f), 1.06f),
            Halo(Color.Hex(0x39FF14).WithAlpha(0.08f), 1.16f),
        }),
        4 => new(new[] { Body(BallTextures.EightBall) }),
        5 => Atom(),
        6 => Bomb(),
        7 => Bucky(),
        8 => new(new[] { Body(BallTextures.Eyeball) }),
        9 => Spike(),
        10 => new(new[] { Body(BallTextures.SplitMetal) }),
        11 => Wheel(),
        12 => new(new[] { Body(BallTextures.Wood) }),
        13 => new(new[] { Body(BallTextures.Baseball) }),
        14 => new(new[] { Body(BallTextures.Bowling) }),
        15 => new(new[] { Body(BallTextures.Football) }),
        _ => new(new[] { Body(BallTextures.Pokeball) }),
    };

    static LookPart Halo(Color color, float scale)
    {
        var b = new MeshBuilder();
        b.Sphere(Vector3.Zero, BallMeshes.Radius * scale, 32, 16, Color.White);
        return new LookPart(b.Build()) { Color = color, Emissive = true, Breaks = false };
    }

    static Look Atom()
    {
        // The nucleus: protons and neutrons packed in a cluster.
        var nucleus = new MeshBuilder();
        var red = Color.Hex(0xFF4D4D);
        var blue = Color.Hex(0x4DA3FF);
        nucleus.Sphere(Vector3.Zero, 0.11f, 16, 8, red);
        var dirs = BallMeshes.Icosahedron;
        for (int i = 0; i < dirs.Length; i++) nucleus.Sphere(dirs[i] * 0.13f, 0.1f, 16, 8, i % 2 == 0 ? blue : red);
        var parts = new List<LookPart> { new(nucleus.Build()) { Shell = false } };
        // Three orbits at 60° to each other, each carrying its electron round.
        float[] spins = { 140f, -170f, 110f };
        for (int k = 0; k < 3; k++)
        {
            var ring = new MeshBuilder();
            ring.Torus(Vector3.Zero, Vector3.UnitZ, 0.43f, 0.018f, 64, 8, Color.Hex(0x6FF3FF));
            ring.Sphere(new Vector3(0.43f, 0f, 0f), 0.055f, 12, 6, Color.Hex(0xFFF59D));
            float beta = k * MathF.PI / 3f;
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 70f * MathX.Deg2Rad);
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, beta);
            parts.Add(new LookPart(ring.Build()) { Emissive = true, Orientation = turn * tilt, Spin = spins[k] });
        }
        parts.Add(Halo(Color.Hex(0x7C4DFF).WithAlpha(0.14f), 1.0f));
        return new Look(parts.ToArray());
    }

    static Look Bomb()
    {
        var fittings = new MeshBuilder();
        fittings.Cylinder(new Vector3(0f, 0.4f, 0f), new Vector3(0f, 0.52f, 0f), 0.13f, 20, Color.Hex(0x8D9BA3));
        fittings.Cylinder(new Vector3(0f, 0.52f, 0f), new Vector3(0f, 0.545f, 0f), 0.1f, 20, Color.Hex(0x5F6D75));
        var fuse = new[] { new Vector3(0f, 0.54f, 0f), new Vector3(0.03f, 0.6f, 0f), new Vector3(0.08f, 0.64f, 0f), new Vector3(0.14f, 0.655f, 0f) };
        for (int i = 0; i + 1 < fuse.Length; i++) fittings.Cylinder(fuse[i], fuse[i + 1], 0.024f, 8, Color.Hex(0xC9A66B));
        var spark = new MeshBuilder();
        spark.Sphere(new Vector3(0.15f, 0.66f, 0f), 0.045f, 10, 6, Color.Hex(0xFFE082));
        return new Look(new[]
        {
            Body(BallTextures.Bomb),
            new LookPart(fittings.Build()),
            new LookPart(spark.Build()) { Emissive = true, Breaks = false },
        }, Sparks: new Vector3(0.15f, 0.66f, 0f));
    }

    static Look Bucky()
    {
        const float r = 0.46f;
        var faces = new MeshBuilder();
        var frame = new MeshBuilder();
        var edges = new Dictionary<(int, int, int), (Vector3, Vector3)>();
        foreach (var (corners, pentagon) in BallMeshes.Football)
        {
            var centre = corners.Aggregate(Vector3.Zero, (s, p) => s + p) / corners.Length;
            // Faces sit a little inside their edges, so the bonds between the atoms stand out.
            faces.Facet(corners.Select(p => (centre + (p - centre) * 0.88f) * r).ToArray(),
                pentagon ? Color.Hex(0x1E6F73) : Color.Hex(0x9FB3BD));
            for (int i = 0; i < corners.Length; i++)
            {
                var a = corners[i] * r;
                var b = corners[(i + 1) % corners.Length] * r;
                var mid = (a + b) * 500f;
                edges[((int)mid.X, (int)mid.Y, (int)mid.Z)] = (a, b);
            }
        }
        foreach (var (a, b) in edges.Values) frame.Cylinder(a, b, 0.014f, 6, Color.Hex(0xE6EEF2));
        foreach (var p in BallMeshes.Football.SelectMany(f => f.corners).Distinct()) frame.Sphere(p * r, 0.034f, 8, 5, Color.Hex(0x263238));
        var core = new MeshBuilder();
        core.Sphere(Vector3.Zero, r * 0.86f, 24, 12, Color.Hex(0x14262B));
        return new Look(new[] { new LookPart(faces.Build()) { Shell = false }, new LookPart(frame.Build()), new LookPart(core.Build()) { Breaks = false } });
    }

    static Look Spike()
    {
        var body = new MeshBuilder();
        body.Sphere(Vector3.Zero, 0.38f, 48, 24, Color.White);
        var spikes = new MeshBuilder();
        var ico = BallMeshes.Icosahedron;
        var dirs = ico.Concat(BallMeshes.IcosahedronFaces.Select(f => Vector3.Normalize(ico[f.a] + ico[f.b] + ico[f.c])));
        foreach (var d in dirs) spikes.Cone(d * 0.33f, d * 0.53f, 0.07f, 0f, 12, Color.Hex(0xD5DEE3));
        return new Look(new[] { Body(BallTextures.SpikeBody, body.Build()), new LookPart(spikes.Build()) });
    }

    static Look Wheel()
    {
        var tyre = new MeshBuilder();
        tyre.Torus(Vector3.Zero, Vector3.UnitZ, 0.33f, 0.17f, 64, 20, Color.White);
        var rim = new MeshBuilder();
        var silver = Color.Hex(0xC9D2D9);
        rim.Cylinder(new Vector3(0, 0, -0.12f), new Vector3(0, 0, 0.12f), 0.2f, 32, silver);
        foreach (float side in new[] { -1f, 1f })
        {
            rim.Disc(new Vector3(0, 0, side * 0.122f), new Vector3(0, 0, side), 0.17f, 32, Color.Hex(0x6E7F8A));
            for (int s = 0; s < 5; s++)
            {
                float a = s * MathF.Tau / 5f + MathF.PI / 2f;
                var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                rim.Box(dir * 0.11f + new Vector3(0, 0, side * 0.126f), new Vector3(0.15f, 0.045f, 0.02f),
                    Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a), Color.Hex(0xEEF3F6));
            }
        }
        rim.Cylinder(new Vector3(0, 0, -0.15f), new Vector3(0, 0, 0.15f), 0.06f, 20, Color.Hex(0xFF8A3D));
        return new Look(new[]
        {
            new LookPart(tyre.Build(), BallTextures.Paint(512, 64, BallTextures.Tyre)),
            new LookPart(rim.Build()),
        });
    }

    // ---------------------------------------------------------------- debris

    public static GameObject SkinDebris(int index, string name, Transform? parent, float scale) =>
        Debris(Skin(index), name, parent, scale, bands: 2, wedges: 5);

    public static GameObject CountryDebris(int index, string name, Transform? parent, float scale) =>
        Debris(Country(index), name, parent, scale, bands: 3, wedges: 3);

    /// <summary>
    /// An empty debris model that breaks its look into pieces at its start when <paramref name="worn"/> says the
    /// ball wears that look, or whenever <see cref="DebrisSlot.Fill"/> asks.
    /// </summary>
    public static GameObject SkinDebrisSlot(int index, string name, Transform? parent, float scale, Func<bool> worn, Action<GameObject>? filled) =>
        DebrisSlot.Make(() => Skin(index), name, parent, scale, 2, 5, worn, filled);

    public static GameObject CountryDebrisSlot(int index, string name, Transform? parent, float scale, Func<bool> worn, Action<GameObject>? filled) =>
        DebrisSlot.Make(() => Country(index), name, parent, scale, 3, 3, worn, filled);

    /// <summary>A debris model's root whose pieces are made on first need.</summary>
    public sealed class DebrisSlot : Behaviour
    {
        Func<Look>? _look;
        Func<bool>? _worn;
        float _scale;
        int _bands, _wedges;
        Action<GameObject>? _filled;

        internal static GameObject Make(Func<Look> look, string name, Transform? parent, float scale, int bands, int wedges, Func<bool> worn, Action<GameObject>? filled)
        {
            var root = new GameObject(name, parent);
            var slot = root.AddComponent<DebrisSlot>();
            (slot._look, slot._scale, slot._bands, slot._wedges, slot._worn, slot._filled) = (look, scale, bands, wedges, worn, filled);
            return root;
        }

        // Made before the ball, so the pieces of the worn look exist when the ball looks for them.
        public override void Start()
        {
            if (_worn?.Invoke() == true) Fill();
        }

        /// <summary>Makes the pieces if they are not made yet.</summary>
        public void Fill()
        {
            var look = _look;
            if (look == null) return;
            _look = null;
            AddPieces(GameObject, look(), GameObject.Name, _scale, _bands, _wedges);
            _filled?.Invoke(GameObject);
        }
    }

    static readonly Dictionary<(Look, int, int, float), PieceMeshes[]> _debrisCache = new();

    sealed record PieceMeshes(Vector3 Centre, Vector3 Size, (LookPart part, MeshData mesh)[] Parts);

    /// <summary>
    /// A pre-broken copy of a look at <paramref name="scale"/>: <paramref name="bands"/> × <paramref name="wedges"/> chunks
    /// around the ball's rolling axis, each a kinematic body with a box collider and the look's own pictures.
    /// </summary>
    public static GameObject Debris(Look look, string name, Transform? parent, float scale, int bands, int wedges)
    {
        var root = new GameObject(name, parent);
        AddPieces(root, look, name, scale, bands, wedges);
        return root;
    }

    static void AddPieces(GameObject root, Look look, string name, float scale, int bands, int wedges)
    {
        PieceMeshes[] pieces;
        lock (_debrisCache)
        {
            var key = (look, bands, wedges, scale);
            if (!_debrisCache.TryGetValue(key, out pieces!)) _debrisCache[key] = pieces = Break(look, scale, bands, wedges);
        }
        for (int i = 0; i < pieces.Length; i++)
        {
            var p = pieces[i];
            var g = new GameObject($"{name}Piece{i}", root.Transform);
            g.Transform.LocalPosition = p.Centre;
            var rb = g.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.Mass = 0.08f;
            g.AddComponent<BoxCollider>().Size = p.Size;
            for (int k = 0; k < p.Parts.Length; k++)
            {
                var (part, mesh) = p.Parts[k];
                var holder = k == 0 ? g : new GameObject($"{name}Piece{i}Part{k}", g.Transform);
                Draw(holder, part, mesh);
            }
        }
    }

    static int PieceOf(Vector3 c, int bands, int wedges)
    {
        float len = MathF.Max(c.Length(), 1e-5f);
        float z = c.Z / len;
        int band = bands == 2 ? (z < 0 ? 0 : 1) : (z < -0.5f ? 0 : z > 0.5f ? 2 : 1);
        float angle = MathF.Atan2(c.Y, c.X) + MathF.PI;
        int wedge = Math.Min((int)(angle / MathF.Tau * wedges), wedges - 1);
        return band * wedges + wedge;
    }

    static PieceMeshes[] Break(Look look, float scale, int bands, int wedges)
    {
        int count = bands * wedges;
        var builders = new Dictionary<(int piece, int part), MeshBuilder>();
        var sums = new Vector3[count];
        var counts = new int[count];
        var mins = Enumerable.Repeat(new Vector3(float.MaxValue), count).ToArray();
        var maxs = Enumerable.Repeat(new Vector3(float.MinValue), count).ToArray();

        // First pass: which piece each triangle falls in, and each piece's centre.
        var assigned = new List<(int part, Vector3[] v, Vector3[] n, Vector2[] uv, Color[] c, int piece)>();
        for (int pi = 0; pi < look.Parts.Length; pi++)
        {
            var part = look.Parts[pi];
            if (!part.Breaks) continue;
            var m = part.Mesh;
            for (int t = 0; t + 2 < m.Indices.Length; t += 3)
            {
                var v = new Vector3[3];
                var n = new Vector3[3];
                var uv = new Vector2[3];
                var col = new Color[3];
                for (int k = 0; k < 3; k++)
                {
                    int idx = m.Indices[t + k];
                    v[k] = Vector3.Transform(m.Vertices[idx], part.Orientation);
                    n[k] = Vector3.Transform(m.Normals[idx], part.Orientation);
                    uv[k] = m.Uvs != null ? m.Uvs[idx] : new Vector2(0.5f);
                    col[k] = m.Colors != null ? m.Colors[idx] : Color.White;
                }
                int piece = PieceOf((v[0] + v[1] + v[2]) / 3f, bands, wedges);
                assigned.Add((pi, v, n, uv, col, piece));
                foreach (var p in v)
                {
                    sums[piece] += p;
                    counts[piece]++;
                    mins[piece] = Vector3.Min(mins[piece], p);
                    maxs[piece] = Vector3.Max(maxs[piece], p);
                }
            }
        }
        var centres = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            var c = counts[i] > 0 ? sums[i] / counts[i] : Vector3.Zero;
            // Solid chunks: the centre sits between the surface and the inner wall.
            centres[i] = c * 0.85f;
        }

        MeshBuilder B(int piece, int part)
        {
            if (!builders.TryGetValue((piece, part), out var b)) builders[(piece, part)] = b = new MeshBuilder();
            return b;
        }

        const float inner = 0.55f;
        var shellEdges = new Dictionary<(int piece, int part), Dictionary<(long, long), (Vector3 a, Vector3 b, Vector2 ua, Vector2 ub)>>();
        foreach (var (pi, v, n, uv, col, piece) in assigned)
        {
            var b = B(piece, pi);
            var o = centres[piece];
            int a0 = b.Vertex((v[0] - o) * scale, n[0], uv[0], col[0]);
            int a1 = b.Vertex((v[1] - o) * scale, n[1], uv[1], col[1]);
            int a2 = b.Vertex((v[2] - o) * scale, n[2], uv[2], col[2]);
            b.Triangle(a0, a1, a2);
            if (!look.Parts[pi].Shell) continue;
            // The inside of the chunk, a shade darker.
            int i0 = b.Vertex((v[0] * inner - o) * scale, -n[0], uv[0], Shade(col[0], 0.5f));
            int i1 = b.Vertex((v[1] * inner - o) * scale, -n[1], uv[1], Shade(col[1], 0.5f));
            int i2 = b.Vertex((v[2] * inner - o) * scale, -n[2], uv[2], Shade(col[2], 0.5f));
            b.Triangle(i0, i2, i1);
            if (!shellEdges.TryGetValue((piece, pi), out var edges)) shellEdges[(piece, pi)] = edges = new();
            for (int k = 0; k < 3; k++)
            {
                var p = v[k];
                var q = v[(k + 1) % 3];
                long kp = Key(p), kq = Key(q);
                var key = kp < kq ? (kp, kq) : (kq, kp);
                // An edge met twice lies inside the chunk's surface; one met once is its rim.
                if (!edges.Remove(key)) edges[key] = (p, q, uv[k], uv[(k + 1) % 3]);
            }
        }
        foreach (var ((piece, pi), edges) in shellEdges)
        {
            var b = B(piece, pi);
            var o = centres[piece];
            foreach (var (p, q, up, uq) in edges.Values)
            {
                var wallNormal = Vector3.Normalize(Vector3.Cross(q - p, p));
                var shade = Shade(Color.White, 0.7f);
                int k0 = b.Vertex((p - o) * scale, wallNormal, up, shade);
                int k1 = b.Vertex((q - o) * scale, wallNormal, uq, shade);
                int k2 = b.Vertex((q * inner - o) * scale, wallNormal, uq, shade);
                int k3 = b.Vertex((p * inner - o) * scale, wallNormal, up, shade);
                b.Quad(k0, k1, k2, k3);
            }
        }

        var result = new PieceMeshes[count];
        for (int i = 0; i < count; i++)
        {
            var parts = new List<(LookPart, MeshData)>();
            for (int pi = 0; pi < look.Parts.Length; pi++)
                if (builders.TryGetValue((i, pi), out var b)) parts.Add((look.Parts[pi], b.Build()));
            var size = counts[i] > 0 ? (maxs[i] - mins[i]) * scale * 0.7f : new Vector3(0.1f);
            size = Vector3.Clamp(size, new Vector3(0.06f), new Vector3(0.5f));
            result[i] = new PieceMeshes(centres[i] * scale, size, parts.ToArray());
        }
        return result;
    }

    static long Key(Vector3 p)
    {
        long Q(float f) => (long)MathF.Round(f * 4096f) & 0x1FFFFF;
        return (Q(p.X) << 42) | (Q(p.Y) << 21) | Q(p.Z);
    }

    static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);
}
