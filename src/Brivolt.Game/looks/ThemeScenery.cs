/*
 * Builds the themes' backdrops from primitives and small generated meshes. Build finds or creates
 * the selector and passes its transform to Sets, which gives each theme a parent object and a
 * generator, cuts the x span into stretches and has Mountains, Desert, Blossom or Night fill each
 * one; Sky then adds what belongs to the whole set. The fill methods place objects through Shape
 * and Custom. A theme's stretches and sky share one generator, so the number and order of draws is
 * part of the result: one extra draw changes whatever follows it in that theme, but not the other
 * themes.
 */
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Menus;

namespace Brivolt.Game.Looks;

/// <summary>
/// The distant scenery of the four themes, one set per theme under the scene's <see cref="ThemesSelect"/>
/// (which shows the set of the theme in use): blue mountains, a yellow desert, pink blossom and crystals,
/// and a black night city under the moon. Along a level each set changes from stretch to stretch (peaks, a
/// forest, a lake, hills; pyramids, dunes, an oasis, a canyon; ...), drawn from the level's own seed, so no
/// two stretches in a row and no two levels look alike. Everything stands far behind the track, fades into
/// the fog, and has no collider: the scenery is only looked at.
/// </summary>
public static class ThemeScenery
{
    /// <summary>
    /// The position in this array is the theme index that Sets uses for StretchKinds and for its
    /// switch. The catalogue's order must therefore match both, and an entry without a row in
    /// StretchKinds would make Sets index out of range.
    /// </summary>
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
            // The selector gets the main camera's object, or null when there is no main camera at
            // this moment, so a camera the selector should know has to exist before this runs.
            owner.AddComponent<ThemesSelect>().camerra = Camera.Main?.GameObject;
        }
        return Sets(owner.Transform, fromX, toX, seed, groundY, nearZ);
    }

    /// <summary>
    /// Returns one set per theme, in theme order. Shapes stand on groundY and are pushed back from
    /// nearZ toward larger z, away from the track. When toX is not above fromX the sets are still
    /// made, but hold no stretches.
    /// </summary>
    public static GameObject[] Sets(Transform parent, float fromX, float toX, int seed, float groundY, float nearZ)
    {
        var sets = new GameObject[SetNames.Length];
        for (int theme = 0; theme < sets.Length; theme++)
        {
            var set = new GameObject(SetNames[theme], parent);
            // Each theme gets its own seed, so changing the draws in one theme leaves the others
            // as they were. Level seed 2 gives 8 to 11 for the four themes and seed 3 gives 12 to
            // 15, so neighbouring levels share none.
            var rng = new Hash((uint)(seed * 4 + theme));
            // The position of a name in this row is the kind number the fill methods switch on, so
            // reordering a row without reordering the cases would put a name on the wrong scenery.
            var kinds = StretchKinds[theme];
            int last = -1;
            // Stretches of 22 to 40 units, each of another kind than the one before.
            for (float x = fromX; x < toX;)
            {
                // The last stretch is cut to what is left of the span. From 0 to 100 with draws of
                // 30, 25 and 35, the fourth stretch is 10 long whatever it draws, so fill methods
                // must cope with lengths below 22.
                float len = MathF.Min(rng.Range(22f, 40f), toX - x);
                // The first stretch may be any kind. Later ones step 1 to 3 places on from the
                // last and wrap: after kind 2 the candidates are 3, 4 and 5, which wrap to 3, 0
                // and 1, so 2 can't follow itself.
                int kind = last < 0 ? (int)(rng.Next() * kinds.Length) : (last + 1 + (int)(rng.Next() * (kinds.Length - 1))) % kinds.Length;
                var stretch = new GameObject(kinds[kind], set.Transform);
                // The stretch holds a reference to the generator, not a copy, so the next stretch
                // carries on where this one stopped drawing.
                var at = new Stretch(stretch, x, x + len, groundY, nearZ, rng);
                switch (theme)
                {
                    case 0: Mountains(at, kind); break;
                    case 1: Desert(at, kind); break;
                    case 2: Blossom(at, kind); break;
                    default: Night(at, kind); break;
                }
                last = kind;
                x += len;
            }
            // Runs after the stretches because it may draw from the same generator; moving it
            // before the loop would change the shapes of a theme whose sky draws.
            Sky(set, theme, fromX, toX, groundY, nearZ, rng);
            sets[theme] = set;
        }
        return sets;
    }

    /// <summary>The kinds of stretch each theme's scenery changes between, by theme index; the stretch objects bear these names.</summary>
    public static readonly string[][] StretchKinds =
    {
        new[] { "Peaks", "Forest", "Lake", "Hills" },
        new[] { "Pyramids", "Dunes", "Oasis", "Canyon" },
        new[] { "Crystals", "Grove", "Pond", "Gates" },
        new[] { "Downtown", "Houses", "Park", "Harbour" },
    };

    /// <summary>One stretch of a set: where it runs and the generator it draws its shapes from.</summary>
    sealed record Stretch(GameObject Set, float From, float To, float GroundY, float NearZ, Hash Rng)
    {
        public float Length => To - From;
    }

    /// <summary>A tiny deterministic generator, so scenery never draws from the game's random numbers.</summary>
    sealed class Hash(uint seed)
    {
        /// <summary>
        /// The multiplication spreads neighbouring seeds far apart, so that levels with consecutive
        /// seeds don't start with similar numbers. Overflow simply wraps round 32 bits, and the
        /// generator relies on that.
        /// </summary>
        uint _h = seed * 2654435761u + 12345u;
        public float Next()
        {
            _h = _h * 1664525u + 1013904223u;
            // The top 24 bits divided by 2 to the 24th fit a float exactly, so the result runs
            // from 0 up to but not including 1. Callers depend on that: (int)(Next() * 4) gives 0
            // to 3 and can't run past a four-item array.
            return (_h >> 8) / 16777216f;
        }
        public float Range(float a, float b) => a + (b - a) * Next();
    }

    static GameObject Shape(Stretch s, string name, MeshKind kind, Vector3 centre, Vector3 size, Color color, bool emissive = false) =>
        Shape(s.Set, name, kind, centre, size, color, emissive);

    /// <summary>
    /// The position is the shape's centre, so callers add half the height to stand it on the
    /// ground. The size goes into the renderer's MeshScale and leaves the transform's scale alone.
    /// </summary>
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

    /// <summary>
    /// Unlike Shape, this sets neither size nor colour. Callers that need them set LocalScale and
    /// the renderer's Color on the returned object, which leaves the mesh itself shareable between
    /// many objects.
    /// </summary>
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

    // ---------------------------------------------------------------- shared shapes

    static void Pine(Stretch s, float x, float z, float h, int i)
    {
        var pine = Color.Lerp(Color.Hex(0x1F5C6B), Color.Hex(0x2E7D8C), s.Rng.Next());
        // The extra 0.6 lifts the cone onto its trunk, which is 0.6 tall. A pine with h = 4 has
        // needles from 0.6 to 4.6 above the ground, so h is the height of the cone and not of the
        // whole tree.
        var at = new Vector3(x, s.GroundY + h / 2f + 0.6f, z);
        Shape(s, "Pine" + i, MeshKind.Cone, at, new Vector3(h * 0.33f, h, h * 0.33f), pine);
        Shape(s, "Trunk" + i, MeshKind.Cylinder, new Vector3(x, s.GroundY + 0.3f, z), new Vector3(0.35f, 0.6f, 0.35f), Color.Hex(0x4A3B32));
    }

    /// <summary>A flat stretch of water lying on the ground between two x, with a lighter rim toward the track.</summary>
    static void Water(Stretch s, float from, float to, float z, float depth, Color water, bool glow = false)
    {
        float mid = (from + to) / 2f, w = to - from;
        Shape(s, "Water", MeshKind.Cylinder, new Vector3(mid, s.GroundY + 0.05f, z), new Vector3(w, 0.1f, depth), water, glow);
        // The shore's top lies at 0.05 and the water's at 0.10, so the water covers all but the
        // rim. Being 1.2 larger and moved 0.3 toward the track, the rim shows 0.9 wide at the
        // front and 0.3 at the back.
        Shape(s, "Shore", MeshKind.Cylinder, new Vector3(mid, s.GroundY + 0.02f, z - 0.3f), new Vector3(w + 1.2f, 0.06f, depth + 1.2f), Color.Lerp(water, Color.White, 0.45f));
    }

    /// <summary>
    /// Only themes 1 and 3 have anything in the sky; the others fall through the switch and draw
    /// nothing from the generator.
    /// </summary>
    static void Sky(GameObject set, int theme, float fromX, float toX, float groundY, float nearZ, Hash rng)
    {
        int i = 0;
        switch (theme)
        {
            case 1:
                // The first sun stands 30 units in and the next ones 140 apart, so a span of 200
                // has suns at 30 and 170 and a span of 30 or less has none.
                for (float x = fromX + 30f; x < toX; x += 140f, i++)
                    Shape(set, "Sun" + i, MeshKind.Sphere, new Vector3(x, groundY + 24f, nearZ + 26f), new Vector3(7f), Color.Hex(0xFFF6D8), emissive: true);
                break;
            case 3:
                // Started well left of the middle, so no moon sits behind the menu's title.
                for (float x = fromX + 62f; x < toX; x += 80f, i++)
                {
                    Shape(set, "Moon" + i, MeshKind.Sphere, new Vector3(x, groundY + 20f, nearZ + 24f), new Vector3(5f), Color.Hex(0xF6F1D5), emissive: true);
                    // The halo is a larger ball, radius 4 against 2.5, that encloses the moon; it
                    // needs its low alpha, or it would hide the moon inside it.
                    Shape(set, "MoonGlow" + i, MeshKind.Sphere, new Vector3(x, groundY + 20f, nearZ + 24.5f), new Vector3(8f), Color.Hex(0xF6F1D5).WithAlpha(0.12f), emissive: true);
                }
                var stars = new MeshBuilder();
                // One star falls in each slot of 1.3 units, at a random place within it, which
                // keeps the density even along the level. All go into one mesh, so a span of 130
                // costs one object instead of about a hundred.
                for (float x = fromX; x < toX; x += 1.3f)
                {
                    var p = new Vector3(x + rng.Range(0f, 1.3f), groundY + rng.Range(14f, 34f), nearZ + 20f + rng.Range(0f, 6f));
                    float st = rng.Range(0.08f, 0.2f);
                    // The turn of 0.785 radians is 45 degrees, which stands the little box on its
                    // corner so that it reads as a diamond.
                    stars.Box(p, new Vector3(st, st, st), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.785f), Color.Lerp(Color.Hex(0xCFD8FF), Color.White, rng.Next()));
                }
                Custom(set, "Stars", stars.Build(), Vector3.Zero, emissive: true);
                break;
        }
    }

    // ---------------------------------------------------------------- 0 blue: peaks, a forest, a lake, hills

    static void Mountains(Stretch s, int kind)
    {
        var rng = s.Rng;
        // The counter runs on through all the loops of the stretch, so two loops that place the
        // same kind of shape never give the same name twice.
        int i = 0;
        // Peaks stand tall and close; elsewhere a lower ridge keeps the horizon.
        float step = kind == 0 ? 7f : 11f, low = kind == 0 ? 13f : 7f, high = kind == 0 ? 22f : 12f;
        // The loop limits only the starting x. The random shift and the width can carry a shape
        // beyond the stretch's end, where it overlaps the next stretch.
        for (float x = s.From; x < s.To; x += step, i++)
        {
            float h = rng.Range(low, high), w = rng.Range(10f, 16f), z = s.NearZ + 12f + rng.Range(0f, 10f);
            var far = Color.Lerp(Color.Hex(0x4E79AE), Color.Hex(0x7FA5CF), rng.Next());
            var at = new Vector3(x + rng.Range(0f, 4f), s.GroundY + h / 2f, z);
            Shape(s, "Mountain" + i, MeshKind.Cone, at, new Vector3(w, h, w), far);
            // The snow cap: the peak's top quarter, a hair wider so it covers the slope.
            float cap = h * 0.28f;
            // At the cap's lower edge the mountain is 0.28 of its base width and the cap is 0.3.
            // With w = 12 that is 3.6 over 3.36, enough to keep the rock from showing through the
            // snow.
            Shape(s, "Snow" + i, MeshKind.Cone, at + new Vector3(0f, h / 2f - cap / 2f, 0f), new Vector3(w * 0.3f, cap, w * 0.3f), Color.Hex(0xF4F8FC));
        }
        switch (kind)
        {
            case 0:
                for (float x = s.From; x < s.To; x += 4.5f, i++) Pine(s, x + rng.Range(0f, 2f), s.NearZ + rng.Range(0f, 5f), rng.Range(3f, 5.5f), i);
                break;
            case 1:
                // Two rows of pines, the back row taller.
                for (float x = s.From; x < s.To; x += 1.9f, i++) Pine(s, x + rng.Range(0f, 1.2f), s.NearZ + rng.Range(-0.5f, 1.5f), rng.Range(3.5f, 6f), i);
                for (float x = s.From + 1f; x < s.To; x += 2.4f, i++) Pine(s, x + rng.Range(0f, 1.5f), s.NearZ + 3f + rng.Range(0f, 2f), rng.Range(5f, 8f), i);
                break;
            case 2:
            {
                // The lake takes the middle 60 percent. A stretch from 0 to 30 has water from 6 to
                // 24, and the two loops below plant pines only on the banks, 0 to 6 and 24 to 30.
                float from = s.From + s.Length * 0.2f, to = s.To - s.Length * 0.2f;
                Water(s, from, to, s.NearZ + 3f, 7f, Color.Hex(0x5F9CCB));
                for (float x = s.From; x < from; x += 3f, i++) Pine(s, x + rng.Range(0f, 1.5f), s.NearZ + rng.Range(0f, 4f), rng.Range(3f, 5f), i);
                for (float x = to; x < s.To; x += 3f, i++) Pine(s, x + rng.Range(0f, 1.5f), s.NearZ + rng.Range(0f, 4f), rng.Range(3f, 5f), i);
                // A cabin by the water.
                var cabin = new Vector3(to + 1.5f, s.GroundY + 1f, s.NearZ + 7.5f);
                Shape(s, "Cabin", MeshKind.Box, cabin, new Vector3(3f, 2f, 2.4f), Color.Hex(0x8A5A3C));
                // The pyramid mesh has its base at y = 0, so it is placed at the top of the walls,
                // 1 above the cabin's centre. Its scale is 0.6 more than the walls in width and
                // depth, which makes eaves of 0.3.
                var roof = Custom(s.Set, "CabinRoof", _pyramid.Value, cabin + new Vector3(0f, 1f, 0f));
                roof.Transform.LocalScale = new Vector3(3.6f, 1.6f, 3f);
                roof.GetComponent<MeshRenderer>()!.Color = Color.Hex(0x9E3B32);
                // The front wall is at -1.2 and the pane reaches from -1.20 to -1.24, so it stands
                // just in front of the wall; level with it, the two surfaces would flicker.
                Shape(s, "CabinWindow", MeshKind.Box, cabin + new Vector3(0.6f, 0.1f, -1.22f), new Vector3(0.6f, 0.6f, 0.04f), Color.Hex(0xFFE08A), emissive: true);
                break;
            }
            default:
                // Round snowy hills with a few pines on their flanks.
                for (float x = s.From; x < s.To; x += 8f, i++)
                {
                    float w = rng.Range(12f, 18f), h = rng.Range(1.6f, 2.8f);
                    var at = new Vector3(x + rng.Range(0f, 3f), s.GroundY, s.NearZ + 12f + rng.Range(0f, 6f));
                    // The sphere's centre is at ground level, so its lower half is buried and
                    // doubling the height leaves a hill that rises h above the ground.
                    Shape(s, "Hill" + i, MeshKind.Sphere, at, new Vector3(w, h * 2f, w * 0.4f), Color.Lerp(Color.Hex(0xEAF0F6), Color.Hex(0xB4C6D8), rng.Next()));
                }
                for (float x = s.From; x < s.To; x += 6f, i++) Pine(s, x + rng.Range(0f, 3f), s.NearZ + rng.Range(-1f, 1f), rng.Range(2.5f, 4f), i);
                break;
        }
    }

    // ---------------------------------------------------------------- 1 yellow: pyramids, dunes, an oasis, a canyon

    static readonly Lazy<MeshData> _pyramid = new(() =>
    {
        // One unit wide and deep with its base centred on the origin and its tip at y = 1, so the
        // transform's position is the middle of the base and its scale reads directly as width,
        // height and depth. It has no underside. Pyramids, the cabin roof and house roofs share
        // this mesh, so a change here shows in all of them.
        var b = new MeshBuilder();
        var top = new Vector3(0, 1, 0);
        var c = new[] { new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(-0.5f, 0, 0.5f) };
        // The sunlit faces a touch lighter than the shaded ones.
        var shades = new[] { Color.Hex(0xE0B878), Color.Hex(0xC99A58), Color.Hex(0xB5864A), Color.Hex(0xD4AA68) };
        // The remainder closes the ring: for k = 3 the face joins corner 3 to corner 0. Going
        // round in one direction gives the four faces the same winding.
        for (int k = 0; k < 4; k++) b.Facet(new[] { c[k], c[(k + 1) % 4], top }, shades[k]);
        return b.Build();
    });

    static void Cactus(Stretch s, float x, float z, int i)
    {
        float h = s.Rng.Range(2f, 3.4f);
        var green = Color.Hex(0x5E8C3A);
        var at = new Vector3(x, s.GroundY + h / 2f + 0.4f, z);
        Shape(s, "Cactus" + i, MeshKind.Cylinder, at, new Vector3(0.55f, h, 0.55f), green);
        // The arms are upright cylinders beside the stem. The stem's radius of 0.275 and this
        // arm's 0.175 add up to the offset of 0.45, so they just touch; a thinner arm would need a
        // smaller offset. The left arm overlaps the stem slightly.
        Shape(s, "CactusArm" + i, MeshKind.Cylinder, at + new Vector3(0.45f, 0.2f, 0f), new Vector3(0.35f, h * 0.45f, 0.35f), green);
        Shape(s, "CactusArmL" + i, MeshKind.Cylinder, at + new Vector3(-0.42f, -0.15f, 0f), new Vector3(0.32f, h * 0.35f, 0.32f), green);
    }

    static void Mesa(Stretch s, float x, float z, float h, float w, int i)
    {
        var mesa = Color.Lerp(Color.Hex(0xB5653A), Color.Hex(0xCC7A45), s.Rng.Next());
        Shape(s, "Mesa" + i, MeshKind.Box, new Vector3(x, s.GroundY + h / 2f, z), new Vector3(w, h, 3f), mesa);
        // The slab is 0.3 thick and centred 0.15 above the block, so it rests on top: a mesa with
        // h = 8 is capped from 8 to 8.3. It juts out 0.3 at each side and 0.2 at front and back.
        Shape(s, "MesaTop" + i, MeshKind.Box, new Vector3(x, s.GroundY + h + 0.15f, z), new Vector3(w + 0.6f, 0.3f, 3.4f), Color.Hex(0x9E4F2A));
    }

    static void Desert(Stretch s, int kind)
    {
        var rng = s.Rng;
        int i = 0;
        switch (kind)
        {
            case 0:
                for (float x = s.From; x < s.To; x += 13f, i++)
                {
                    float sc = rng.Range(8f, 14f);
                    var g = Custom(s.Set, "Pyramid" + i, _pyramid.Value, new Vector3(x + rng.Range(0f, 5f), s.GroundY, s.NearZ + 14f + rng.Range(0f, 8f)));
                    // The base is 1.4 times the height, so sc = 10 gives a pyramid 10 high on a
                    // base of 14.
                    g.Transform.LocalScale = new Vector3(sc * 1.4f, sc, sc * 1.4f);
                    g.Transform.Rotation = MathX.Euler(0f, rng.Range(-20f, 20f), 0f);
                }
                for (float x = s.From + 2f; x < s.To; x += 7f, i++) Cactus(s, x + rng.Range(0f, 3f), s.NearZ + rng.Range(-1f, 2f), i);
                break;
            case 1:
                // Long dunes, near ones pale, far ones deep gold.
                for (float x = s.From; x < s.To; x += 7f, i++)
                {
                    float w = rng.Range(10f, 16f), h = rng.Range(2f, 4.5f), z = s.NearZ + rng.Range(2f, 14f);
                    // The colour follows the depth already drawn and takes no draw of its own.
                    // With z 2 to 14 behind nearZ, the blend runs from about 0.14 to 1.
                    var sand = Color.Lerp(Color.Hex(0xF0D39A), Color.Hex(0xD9A95E), (z - s.NearZ) / 14f);
                    Shape(s, "Dune" + i, MeshKind.Sphere, new Vector3(x + rng.Range(0f, 4f), s.GroundY, z), new Vector3(w, h * 2f, w * 0.45f), sand);
                }
                break;
            case 2:
            {
                float from = s.From + s.Length * 0.25f, to = s.To - s.Length * 0.25f;
                Water(s, from, to, s.NearZ + 3f, 5f, Color.Hex(0x3FA7B5));
                // Palms round the water: a leaning trunk under a crown of flat leaves.
                for (float x = from - 1f; x < to + 2f; x += 2.6f, i++)
                {
                    // Even palms stand in front of the water and odd ones behind it, so the pool
                    // is framed without being hidden.
                    float h = rng.Range(4f, 6.5f), z = s.NearZ + (i % 2 == 0 ? 0.2f : 6f) + rng.Range(0f, 0.8f);
                    var trunk = Shape(s, "Palm" + i, MeshKind.Cylinder, new Vector3(x, s.GroundY + h / 2f, z), new Vector3(0.35f, h, 0.35f), Color.Hex(0x8B6A43));
                    trunk.Transform.Rotation = MathX.Euler(0f, 0f, rng.Range(-10f, 10f));
                    // Five fronds round the top, drooping outward.
                    var crown = new Vector3(x, s.GroundY + h + 0.1f, z);
                    for (int k = 0; k < 5; k++)
                    {
                        // Five fronds at 72 degrees fill the circle. The random turn stays under
                        // 20, so neighbours are between 52 and 92 degrees apart and can't fall on
                        // each other.
                        float yaw = k * 72f + rng.Range(0f, 20f);
                        var dir = Vector3.Transform(Vector3.UnitX, MathX.Euler(0f, yaw, 0f));
                        // A frond is 2 long and its centre sits 0.9 out from the crown, so its
                        // inner end reaches just past the middle and the five leave no hole there.
                        var frond = Shape(s, "PalmFrond" + i + "_" + k, MeshKind.Sphere, crown + dir * 0.9f - new Vector3(0f, 0.25f, 0f),
                            new Vector3(2f, 0.22f, 0.7f), Color.Lerp(Color.Hex(0x2F7A35), Color.Hex(0x4E9E3E), rng.Next()));
                        frond.Transform.Rotation = MathX.Euler(0f, yaw, -22f);
                    }
                }
                break;
            }
            default:
                // A canyon wall of tall mesas, close together.
                for (float x = s.From; x < s.To; x += 6f, i++)
                    Mesa(s, x + rng.Range(0f, 2f), s.NearZ + 6f + rng.Range(0f, 5f), rng.Range(6f, 11f), rng.Range(5f, 8f), i);
                for (float x = s.From + 3f; x < s.To; x += 9f, i++) Cactus(s, x + rng.Range(0f, 3f), s.NearZ + rng.Range(-1f, 1f), i);
                break;
        }
    }

    // ---------------------------------------------------------------- 2 pink: crystals, a grove, a pond, gates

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
            // Each side is an upright wall to three quarters of the height with a triangle above
            // it that ends at the tip. Scaled to a height of 8, the point starts at 6.
            b.Facet(new[] { a, c, c + new Vector3(0, 0.75f, 0), a + new Vector3(0, 0.75f, 0) }, shade);
            b.Facet(new[] { a + new Vector3(0, 0.75f, 0), c + new Vector3(0, 0.75f, 0), tip }, Color.Lerp(shade, Color.White, 0.4f));
        }
        return b.Build();
    });

    static void Crystal(Stretch s, Vector3 root, float size, int i)
    {
        var rng = s.Rng;
        var glow = Color.Lerp(Color.Hex(0xFF5FB0), Color.Hex(0xD81B60), rng.Next());
        for (int k = 0; k < 3; k++)
        {
            // The first shard is the main one. At size 1 it is 6.5 to 13 tall and the other two 4
            // to 8.
            float h = rng.Range(5f, 10f) * size * (k == 0 ? 1.3f : 0.8f);
            // The three shards share one root and fan out at about -18, 0 and 18 degrees. The
            // random part is at most 5 either way, so their order from side to side is kept.
            float lean = (k - 1) * 18f + rng.Range(-5f, 5f);
            var shard = Custom(s.Set, "Crystal" + i + "_" + k, _shard.Value, root, emissive: true);
            shard.Transform.LocalScale = new Vector3(1.7f * size, h, 1.7f * size);
            shard.Transform.Rotation = MathX.Euler(0f, rng.Range(0f, 90f), lean);
            shard.GetComponent<MeshRenderer>()!.Color = glow;
        }
    }

    static void BlossomTree(Stretch s, float x, float z, float scale, int i)
    {
        var rng = s.Rng;
        float h = rng.Range(3.5f, 5f) * scale;
        // This is the trunk's centre, not its foot, which is why the crown below adds another h /
        // 2 to reach the top.
        var trunk = new Vector3(x, s.GroundY + h / 2f, z);
        Shape(s, "Trunk" + i, MeshKind.Cylinder, trunk, new Vector3(0.4f * scale, h, 0.4f * scale), Color.Hex(0x5D3A3A));
        var pink = Color.Lerp(Color.Hex(0xF8A5C8), Color.Hex(0xF06292), rng.Next());
        float crown = rng.Range(2.6f, 3.6f) * scale;
        // A round crown of three blossom clouds.
        var top = trunk + new Vector3(0f, h / 2f + crown * 0.3f, 0f);
        Shape(s, "Blossom" + i, MeshKind.Sphere, top, new Vector3(crown), pink);
        // The side clouds are offset and sized as fractions of the crown, so the tree keeps its
        // form at any scale. The small negative z brings them toward the track, in front of the
        // main cloud.
        Shape(s, "BlossomLeft" + i, MeshKind.Sphere, top + new Vector3(-crown * 0.42f, -crown * 0.2f, -0.3f), new Vector3(crown * 0.62f), Color.Lerp(pink, Color.White, 0.25f));
        Shape(s, "BlossomRight" + i, MeshKind.Sphere, top + new Vector3(crown * 0.45f, -crown * 0.12f, -0.2f), new Vector3(crown * 0.55f), Color.Lerp(pink, Color.Hex(0xC2185B), 0.3f));
    }

    static void Blossom(Stretch s, int kind)
    {
        var rng = s.Rng;
        int i = 0;
        switch (kind)
        {
            case 0:
                for (float x = s.From; x < s.To; x += 6f, i++)
                    Crystal(s, new Vector3(x + rng.Range(0f, 3f), s.GroundY, s.NearZ + 6f + rng.Range(0f, 12f)), rng.Range(0.8f, 1.3f), i);
                break;
            case 1:
                for (float x = s.From; x < s.To; x += 3.2f, i++) BlossomTree(s, x + rng.Range(0f, 1.5f), s.NearZ + rng.Range(0f, 6f), rng.Range(0.9f, 1.3f), i);
                for (float x = s.From; x < s.To; x += 14f, i++)
                    Crystal(s, new Vector3(x + rng.Range(0f, 5f), s.GroundY, s.NearZ + 14f + rng.Range(0f, 6f)), 0.9f, i);
                break;
            case 2:
            {
                float from = s.From + s.Length * 0.2f, to = s.To - s.Length * 0.2f;
                Water(s, from, to, s.NearZ + 3f, 6f, Color.Hex(0x9C6FB8), glow: true);
                // Floating lanterns over the pond.
                for (float x = from + 1f; x < to; x += 2.2f, i++)
                    Shape(s, "Lantern" + i, MeshKind.Sphere, new Vector3(x + rng.Range(0f, 1f), s.GroundY + rng.Range(0.8f, 2.5f), s.NearZ + rng.Range(1f, 5f)),
                        new Vector3(0.45f), Color.Hex(0xFFD27F), emissive: true);
                // The increments matter here: they give the two trees different numbers, where a
                // loop would have done so by itself.
                BlossomTree(s, from - 1.5f, s.NearZ + 1f, 1.2f, i++);
                BlossomTree(s, to + 1.5f, s.NearZ + 2f, 1.1f, i++);
                break;
            }
            default:
                // A row of red gates, each two posts under a double beam.
                for (float x = s.From + 3f; x < s.To; x += 7f, i++)
                {
                    float z = s.NearZ + 2f + (i % 2) * 1.5f, h = rng.Range(4f, 5f);
                    var red = Color.Hex(0xD23A3A);
                    Shape(s, "GatePostL" + i, MeshKind.Cylinder, new Vector3(x - 1.6f, s.GroundY + h / 2f, z), new Vector3(0.4f, h, 0.4f), red);
                    Shape(s, "GatePostR" + i, MeshKind.Cylinder, new Vector3(x + 1.6f, s.GroundY + h / 2f, z), new Vector3(0.4f, h, 0.4f), red);
                    // The beam rests on the posts and the bar hangs below it. With h = 4.5 the
                    // beam fills 4.5 to 4.9 and the bar is centred at 3.8. The posts are 3.2
                    // apart, so the beam sticks out 0.8 past each post's centre.
                    Shape(s, "GateBeam" + i, MeshKind.Box, new Vector3(x, s.GroundY + h + 0.2f, z), new Vector3(4.8f, 0.4f, 0.5f), Color.Hex(0x2B1A1A));
                    Shape(s, "GateBar" + i, MeshKind.Box, new Vector3(x, s.GroundY + h - 0.7f, z), new Vector3(3.6f, 0.25f, 0.3f), red);
                }
                for (float x = s.From; x < s.To; x += 9f, i++) BlossomTree(s, x + rng.Range(0f, 3f), s.NearZ + 6f + rng.Range(0f, 3f), 1f, i);
                break;
        }
    }

    // ---------------------------------------------------------------- 3 black: downtown, houses, a park, a harbour

    /// <summary>A block with lit windows on its face toward the track (a quarter to a half of them dark).</summary>
    static void Building(Stretch s, Vector3 at, float w, float h, float dark, int i)
    {
        var rng = s.Rng;
        var body = Color.Lerp(Color.Hex(0x1A2030), Color.Hex(0x2A3348), rng.Next());
        Shape(s, "Tower" + i, MeshKind.Box, at, new Vector3(w, h, 2.5f), body);
        var windows = new MeshBuilder();
        // A block 3 wide and 10 high gets 3 columns and 9 rows. Rounding the rows down keeps the
        // top row under the roof: here it ends at 9.825 above the foot. Narrow blocks still get
        // two columns.
        int cols = Math.Max(2, (int)(w / 0.8f)), rows = (int)(h / 1.1f);
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                // The chance of a window being dark; callers pass 0.45 to 0.75. A dark window uses
                // one draw and a lit one two, so changing this value also changes everything drawn
                // afterwards in the set.
                if (rng.Next() < dark) continue;
                var warm = rng.Next() < 0.8f ? Color.Hex(0xFFE08A) : Color.Hex(0x9AD8FF);
                // Measured from the block's centre, because the mesh is placed at the block's own
                // position. The front face is at -1.25 and the panes lie from -1.25 to -1.27, just
                // in front of it.
                var p = new Vector3(-w / 2f + (c + 0.5f) * w / cols, -h / 2f + 0.8f + r * 1.1f, -1.26f);
                windows.Box(p, new Vector3(0.34f, 0.45f, 0.02f), Quaternion.Identity, warm);
            }
        // In a small block every window can come out dark; no window object is made then.
        if (windows.VertexCount > 0) Custom(s.Set, "Windows" + i, windows.Build(), at, emissive: true);
    }

    static void Night(Stretch s, int kind)
    {
        var rng = s.Rng;
        int i = 0;
        switch (kind)
        {
            case 0:
                for (float x = s.From; x < s.To; x += 3.8f, i++)
                {
                    float h = rng.Range(9f, 22f), w = rng.Range(2.6f, 4f);
                    Building(s, new Vector3(x + rng.Range(0f, 1.2f), s.GroundY + h / 2f, s.NearZ + 4f + rng.Range(0f, 9f)), w, h, 0.45f, i);
                }
                break;
            case 1:
                // Low houses under pitched roofs, with a far skyline behind.
                for (float x = s.From; x < s.To; x += 4.5f, i++)
                {
                    float h = rng.Range(2.2f, 3.4f), w = rng.Range(2.8f, 3.6f);
                    var at = new Vector3(x + rng.Range(0f, 1f), s.GroundY + h / 2f, s.NearZ + 2f + rng.Range(0f, 2f));
                    Building(s, at, w, h, 0.6f, i);
                    var roof = Custom(s.Set, "Roof" + i, _pyramid.Value, at + new Vector3(0f, h / 2f, 0f));
                    // Half a unit more than the walls in width and depth, so the eaves stand out
                    // 0.25 on each side.
                    roof.Transform.LocalScale = new Vector3(w + 0.5f, 1.4f, 3f);
                    roof.GetComponent<MeshRenderer>()!.Color = Color.Hex(0x3A3F55);
                }
                for (float x = s.From; x < s.To; x += 6f, i++)
                {
                    float h = rng.Range(8f, 14f);
                    Building(s, new Vector3(x + rng.Range(0f, 2f), s.GroundY + h / 2f, s.NearZ + 14f + rng.Range(0f, 4f)), rng.Range(3f, 4.5f), h, 0.7f, i);
                }
                break;
            case 2:
                // Dark trees and glowing lamps along a path.
                for (float x = s.From; x < s.To; x += 3.5f, i++)
                {
                    float h = rng.Range(2.5f, 4f), z = s.NearZ + 1f + rng.Range(0f, 4f);
                    Shape(s, "Trunk" + i, MeshKind.Cylinder, new Vector3(x, s.GroundY + h / 2f, z), new Vector3(0.3f, h, 0.3f), Color.Hex(0x2A2420));
                    // The crown's underside is 0.3 below the trunk's top, so no gap shows: with h
                    // = 3 the leaves reach from 2.7 to 4.9.
                    Shape(s, "Crown" + i, MeshKind.Sphere, new Vector3(x, s.GroundY + h + 0.8f, z), new Vector3(2.6f, 2.2f, 2.6f), Color.Lerp(Color.Hex(0x1B3A2E), Color.Hex(0x27503F), rng.Next()));
                }
                // The lamps take no draws: they stand exactly 5 apart in one line in front of the
                // trees, which is what makes them read as a path.
                for (float x = s.From + 1.7f; x < s.To; x += 5f, i++)
                {
                    Shape(s, "LampPost" + i, MeshKind.Cylinder, new Vector3(x, s.GroundY + 1.5f, s.NearZ - 0.5f), new Vector3(0.12f, 3f, 0.12f), Color.Hex(0x4A5060));
                    Shape(s, "Lamp" + i, MeshKind.Sphere, new Vector3(x, s.GroundY + 3.1f, s.NearZ - 0.5f), new Vector3(0.5f), Color.Hex(0xFFE7A8), emissive: true);
                }
                for (float x = s.From; x < s.To; x += 7f, i++)
                {
                    float h = rng.Range(10f, 18f);
                    Building(s, new Vector3(x + rng.Range(0f, 2f), s.GroundY + h / 2f, s.NearZ + 15f + rng.Range(0f, 4f)), rng.Range(3f, 4.5f), h, 0.6f, i);
                }
                break;
            default:
            {
                // Dark water with a lighthouse and low sheds on the quay.
                Water(s, s.From + 1f, s.To - 1f, s.NearZ + 2f, 5f, Color.Hex(0x14213A));
                float lx = s.From + s.Length * rng.Range(0.3f, 0.7f);
                Shape(s, "Lighthouse", MeshKind.Cylinder, new Vector3(lx, s.GroundY + 4f, s.NearZ + 6f), new Vector3(1.2f, 8f, 1.2f), Color.Hex(0xD8D8E0));
                // Its radius is 0.625 against the tower's 0.6, so the band shows on the outside of
                // the tower and isn't swallowed by it.
                Shape(s, "LighthouseBand", MeshKind.Cylinder, new Vector3(lx, s.GroundY + 5f, s.NearZ + 6f), new Vector3(1.25f, 1f, 1.25f), Color.Hex(0xB23A3A));
                Shape(s, "LighthouseLamp", MeshKind.Sphere, new Vector3(lx, s.GroundY + 8.5f, s.NearZ + 6f), new Vector3(1.1f), Color.Hex(0xFFF1B0), emissive: true);
                for (float x = s.From; x < s.To; x += 5f, i++)
                {
                    // Leaves room for the lighthouse. With starting points 5 apart this drops one
                    // or two sheds: for a stretch from 0, lx = 12 drops only the one at 10, while
                    // lx = 12.5 drops those at 10 and 15. A dropped shed makes no draws but still
                    // uses up its number.
                    if (MathF.Abs(x - lx) < 3f) continue;
                    float h = rng.Range(2f, 3f);
                    Building(s, new Vector3(x + rng.Range(0f, 1f), s.GroundY + h / 2f, s.NearZ + 7f + rng.Range(0f, 2f)), rng.Range(3.5f, 4.5f), h, 0.75f, i);
                }
                break;
            }
        }
    }
}
