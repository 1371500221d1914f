/*
 * Paints the ball pictures pixel by pixel from plain functions that answer with a colour. A skin
 * such as Classic goes through Sphere, which turns texture coordinates into a direction, then
 * through Paint, which hands TextureData a function that fills the bytes. Tyre takes u and v
 * itself, so it fits Paint directly. Skins start from a base colour and lay Mix layers on it with
 * masks from Inside or Smooth, so the order of layers decides what covers what. The tables of
 * dots, seam points, holes and planes are built once and then just read, which lets rows be
 * painted in parallel.
 */
using System.Numerics;
using Brivolt.Engine;

namespace Brivolt.Game.Looks;

/// <summary>
/// Pictures painted in code for the ball looks. A sphere picture is painted through the same map as the sphere's
/// texture coordinates (<see cref="BallMeshes.Direction"/>), so a painter only answers "what colour has this point
/// of the ball" for a unit direction; the viewer looks along +z, so the front of a ball is -z.
/// </summary>
public static class BallTextures
{
    /// <summary>
    /// Twice as wide as high because u spans a full turn and v half a turn: 2π/512 and π/256 are
    /// the same angle, so a pixel is square at the equator.
    /// </summary>
    public const int Width = 512, Height = 256;

    /// <summary>A picture whose every pixel (row 0 at the top) is painted from its texture coordinate when first drawn.</summary>
    public static TextureData Paint(int width, int height, Func<float, float, Color> colorAt) =>
        new(width, height, () => PaintPixels(width, height, colorAt));

    /// <summary>
    /// Calls colorAt from several threads at once, so a painter must depend on its arguments and on
    /// data that no longer changes.
    /// </summary>
    static byte[] PaintPixels(int width, int height, Func<float, float, Color> colorAt)
    {
        var rgba = new byte[width * height * 4];
        // Row j writes just the bytes from j * width * 4 up to the next row's start, so the
        // parallel rows share the array without a lock.
        Parallel.For(0, height, j =>
        {
            // Samples at pixel centres: with 256 rows v runs from about 0.002 to 0.998, so the
            // exact poles are not sampled.
            float v = (j + 0.5f) / height;
            for (int i = 0; i < width; i++)
            {
                var c = colorAt((i + 0.5f) / width, v);
                int k = (j * width + i) * 4;
                rgba[k] = ToByte(c.R);
                rgba[k + 1] = ToByte(c.G);
                rgba[k + 2] = ToByte(c.B);
                rgba[k + 3] = ToByte(c.A);
            }
        });
        return rgba;
    }

    /// <summary>
    /// Rounds before clamping, so slight overshoots from blending end at 0 or 255 instead of
    /// wrapping round in the byte cast.
    /// </summary>
    static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    /// <summary>A picture for the ball's sphere, painted by direction.</summary>
    public static TextureData Sphere(Func<Vector3, Color> colorAt) =>
        Paint(Width, Height, (u, v) => colorAt(BallMeshes.Direction(u, v)));

    // ---------------------------------------------------------------- helpers

    public static float Smooth(float edge0, float edge1, float x)
    {
        // The edges must differ, since their difference is the divisor. Clamping gives exactly 0
        // before edge0 and exactly 1 past edge1.
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        // The cubic has zero slope at both ends, so blends start and stop without a visible
        // crease; t = 0.25 gives 0.0625 * 2.5, about 0.156.
        return t * t * (3f - 2f * t);
    }

    /// <summary>1 inside a shape whose signed distance is <paramref name="d"/> (negative inside), with a soft rim.</summary>
    public static float Inside(float d, float softness = 0.006f) => 1f - Smooth(-softness, softness, d);

    /// <summary>
    /// At t = 0 the result is a, at t = 1 it is b; with a mask as t, b is the layer being painted
    /// on top.
    /// </summary>
    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    /// <summary>Angle in radians between a direction and a unit axis.</summary>
    public static float AngleTo(Vector3 d, Vector3 axis) => MathF.Acos(Math.Clamp(Vector3.Dot(d, axis), -1f, 1f));

    /// <summary>
    /// The middle of the picture: Direction(0.5, 0.5) gives this same vector.
    /// </summary>
    static readonly Vector3 Front = new(0, 0, -1);

    /// <summary>
    /// Gives a lattice point a repeatable pseudo-random value in [0, 1], with no stored table or
    /// state.
    /// </summary>
    static float Hash(int x, int y, int z)
    {
        // The products are meant to wrap round at 32 bits, and negative coordinates must cast to
        // uint without an overflow error.
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)z * 2147483647u;
            h = (h ^ (h >> 13)) * 1274126177u;
            // Keeps 24 bits, which a float holds exactly, and divides by the largest 24-bit value,
            // so both 0 and 1 can occur.
            return ((h ^ (h >> 16)) & 0xFFFFFF) / 16777215f;
        }
    }

    /// <summary>Smooth value noise in [0, 1].</summary>
    public static float Noise(Vector3 p)
    {
        // Floor, not a plain cast, keeps cells the same size across zero: -0.3 falls in cell -1
        // with fraction 0.7, where a cast would give cell 0 and a negative fraction.
        int x0 = (int)MathF.Floor(p.X), y0 = (int)MathF.Floor(p.Y), z0 = (int)MathF.Floor(p.Z);
        float fx = p.X - x0, fy = p.Y - y0, fz = p.Z - z0;
        // Eases the fractions so the slope is zero at the cell faces; with plain fractions the
        // lattice would show as creases.
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy); fz = fz * fz * (3 - 2 * fz);
        float L(float a, float b, float t) => a + (b - a) * t;
        // Blends the cell's eight corner values along x into four, then along y into two, then
        // along z into one. In the names, the first digit is the y step and the second the z step.
        float c00 = L(Hash(x0, y0, z0), Hash(x0 + 1, y0, z0), fx);
        float c10 = L(Hash(x0, y0 + 1, z0), Hash(x0 + 1, y0 + 1, z0), fx);
        float c01 = L(Hash(x0, y0, z0 + 1), Hash(x0 + 1, y0, z0 + 1), fx);
        float c11 = L(Hash(x0, y0 + 1, z0 + 1), Hash(x0 + 1, y0 + 1, z0 + 1), fx);
        return L(L(c00, c10, fy), L(c01, c11, fy), fz);
    }

    /// <summary>Noise summed over a few octaves, in [0, 1].</summary>
    public static float Fbm(Vector3 p, int octaves = 4)
    {
        // norm adds up the weights used, so the division at the end brings the sum back to [0, 1]:
        // four octaves weigh 0.5 + 0.25 + 0.125 + 0.0625 = 0.9375. At least one octave is needed,
        // or the division is 0 / 0.
        float sum = 0, amp = 0.5f, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += Noise(p) * amp;
            norm += amp;
            // Scaling the point up while the weight halves makes each further octave finer and
            // fainter.
            p *= 2.03f;
            amp *= 0.5f;
        }
        return sum / norm;
    }

    // ---------------------------------------------------------------- skins

    public static Color Classic(Vector3 d)
    {
        var white = Color.Hex(0xF4F6FA);
        var band = Color.Hex(0x8FA6C8);
        var line = Color.Hex(0xFF8A3D);
        // The wide band must go on before the line, which lies inside it (0.035 against 0.17
        // either side of the equator) and would otherwise be covered.
        var c = Mix(white, band, Inside(MathF.Abs(d.Y) - 0.17f));
        return Mix(c, line, Inside(MathF.Abs(d.Y) - 0.035f));
    }

    public static Color BeachBall(Vector3 d)
    {
        var blue = Color.Hex(0x2F8CFF);
        var white = Color.Hex(0xF7F9FC);
        // Adding π moves the range to 0 to 2π, with the jump at the back of the ball; the front
        // has longitude π, which is segment 3.0, so a seam faces the viewer.
        float lon = MathF.Atan2(d.X, -d.Z) + MathF.PI;
        float seg = lon / MathF.Tau * 6f;
        // Distance to the nearest seam, in radians along the ball's surface.
        float frac = seg - MathF.Floor(seg);
        // Turns the fraction of a segment into radians of longitude, then shrinks it by the cosine
        // of the latitude, sqrt(1 - y²), so the seam keeps its width toward the poles.
        float seam = MathF.Min(frac, 1f - frac) / 6f * MathF.Tau * MathF.Sqrt(MathF.Max(0f, 1f - d.Y * d.Y));
        // Needs an even number of segments to alternate all the way round: white segment 5 meets
        // blue segment 0 at the back.
        var c = ((int)MathF.Floor(seg) % 2 == 0) ? blue : white;
        c = Mix(c, Color.Hex(0xD9E3F0), Inside(seam - 0.008f));
        // White caps where |y| passes 0.93 go on last and hide the point where the seams run
        // together.
        return Mix(c, white, Inside(0.93f - MathF.Abs(d.Y), 0.01f));
    }

    /// <summary>
    /// Twelve icosahedron corners plus the middles of its twenty faces give 32 dot centres spread
    /// over the ball.
    /// </summary>
    static readonly Vector3[] DotCentres = BallMeshes.Icosahedron
        .Concat(BallMeshes.IcosahedronFaces.Select(f => Vector3.Normalize(BallMeshes.Icosahedron[f.a] + BallMeshes.Icosahedron[f.b] + BallMeshes.Icosahedron[f.c])))
        .ToArray();

    public static Color PolkaDots(Vector3 d)
    {
        // Tries all the centres for each pixel; the nearest one alone decides, as a dot is a cap
        // of 0.2 radians around its centre.
        float nearest = DotCentres.Min(c => AngleTo(d, c));
        return Mix(Color.Hex(0xFF4F4F), Color.Hex(0xFFF4F0), Inside(nearest - 0.2f, 0.012f));
    }

    public static Color Neon(Vector3 d)
    {
        var dark = Color.Hex(0x070B16);
        var green = Color.Hex(0x39FF14);
        var cyan = Color.Hex(0x00E5FF);
        float lat = MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
        float lon = MathF.Atan2(d.X, -d.Z);
        const float step = MathF.PI / 6f;
        // Distance to the nearest grid line, found by rounding to a multiple of 30 degrees: a
        // latitude of 40 degrees rounds to 30 and lies 10 away.
        float dLat = MathF.Abs(lat - MathF.Round(lat / step) * step);
        float dLon = MathF.Abs(lon - MathF.Round(lon / step) * step) * MathF.Cos(lat);
        float line = MathF.Min(dLat, dLon);
        // A wide, faint halo plus a narrow, bright core. On the line itself they add up to 1.35,
        // which is why the sum is clamped before mixing.
        float glow = MathF.Exp(-MathF.Pow(line / 0.05f, 2f)) * 0.35f + MathF.Exp(-MathF.Pow(line / 0.014f, 2f));
        var c = Mix(dark, green, Math.Clamp(glow, 0f, 1f));
        float equator = MathF.Abs(lat);
        // The gain of 1.2 flattens the peak: the equator stays full cyan up to about 0.013 radians
        // from the centre line before it fades.
        return Mix(c, cyan, Math.Clamp(MathF.Exp(-MathF.Pow(equator / 0.03f, 2f)) * 1.2f, 0f, 1f));
    }

    public static Color EightBall(Vector3 d)
    {
        var black = Color.Hex(0x14161C);
        var white = Color.Hex(0xF6F6F2);
        float a = AngleTo(d, Front);
        var c = Mix(black, white, Inside(a - 0.44f, 0.01f));
        // The digit is drawn from x and y alone, so without this exit it would also appear on the
        // back of the ball.
        if (d.Z > 0) return c;
        var q = new Vector2(d.X, d.Y);
        // Each loop of the digit is a ring, the distance from a middle radius less half the
        // stroke; the upper one runs from 0.045 to 0.105 around its centre. The smaller of the two
        // distances joins the rings.
        float upper = MathF.Abs(Vector2.Distance(q, new Vector2(0f, 0.1f)) - 0.075f) - 0.03f;
        float lower = MathF.Abs(Vector2.Distance(q, new Vector2(0f, -0.1f)) - 0.095f) - 0.032f;
        return Mix(c, black, Inside(MathF.Min(upper, lower), 0.005f));
    }

    public static Color Bomb(Vector3 d)
    {
        var body = Color.Hex(0x1D252B);
        var shine = Color.Hex(0x5C6F7B);
        // A soft highlight up and to the left on the viewer's side; at 0.35 radians from its
        // centre it has dropped to about 37 percent.
        float s = MathF.Exp(-MathF.Pow(AngleTo(d, Vector3.Normalize(new Vector3(-0.45f, 0.55f, -0.7f))) / 0.35f, 2f));
        var c = Mix(body, shine, s * 0.8f);
        // A riveted band keeps the dark ball from reading as a plain black sphere.
        float band = MathF.Abs(d.Y + 0.05f);
        c = Mix(c, Color.Hex(0x37474F), Inside(band - 0.07f));
        float lon = MathF.Atan2(d.X, -d.Z);
        // Sideways distance to the nearest of 16 rivets. It is left in longitude because the band
        // lies so near the equator that this hardly differs from surface distance.
        float rivet = MathF.Abs(lon - MathF.Round(lon / (MathF.Tau / 16f)) * (MathF.Tau / 16f));
        return Mix(c, Color.Hex(0x90A4AE), Inside(MathF.Sqrt(rivet * rivet + band * band) - 0.035f));
    }

    public static Color Eyeball(Vector3 d)
    {
        var sclera = Color.Hex(0xF8F6F2);
        float a = AngleTo(d, Front);
        // Polar coordinates around the gaze: a is the angle away from the front and phi the
        // direction round it. The factors of phi in the sines below are whole numbers, so the
        // patterns close where phi jumps from π to -π.
        float phi = MathF.Atan2(d.Y, d.X);
        // Veins creep in from the back and fade before they reach the iris.
        float vein = MathF.Abs(MathF.Sin(phi * 7f + 2.5f * MathF.Sin(a * 6f)));
        // A second, denser set of lines, 34 round the eye against the 14 main veins, starting
        // further back and fainter.
        float twig = MathF.Abs(MathF.Sin(phi * 17f + 4f * MathF.Sin(a * 9f)));
        float veinAmount = MathF.Max(Inside(vein - 0.09f, 0.03f) * Smooth(0.65f, 1.5f, a),
            Inside(twig - 0.06f, 0.02f) * Smooth(1.0f, 1.9f, a) * 0.7f);
        var c = Mix(sclera, Color.Hex(0xC62828), veinAmount);
        c = Mix(c, Color.Hex(0xF2D9D2), Smooth(1.2f, 2.8f, a) * 0.5f);
        // Past the iris rim nothing more is painted. The exit also keeps the glint, which is
        // placed by x and y alone, off the back.
        if (a > 0.5f) return c;
        float streak = 0.82f + 0.18f * MathF.Sin(phi * 26f + MathF.Sin(phi * 5f) * 2f);
        // From here the layers go inward and must stay in this order: iris, streaks, dark rim,
        // pupil, and last the glint over them.
        var iris = Mix(Color.Hex(0x4FC3F7), Color.Hex(0x0D47A1), Smooth(0.12f, 0.42f, a));
        iris = Mix(Color.Black, iris, streak);
        iris = Mix(iris, Color.Hex(0x0A1A3A), Smooth(0.36f, 0.42f, a));
        c = Mix(c, iris, Inside(a - 0.42f, 0.01f));
        c = Mix(c, Color.Hex(0x07070A), Inside(a - 0.17f, 0.008f));
        var glint = Vector2.Distance(new Vector2(d.X, d.Y), new Vector2(-0.1f, 0.11f));
        return Mix(c, Color.White, Inside(glint - 0.045f, 0.01f));
    }

    public static Color SpikeBody(Vector3 d)
    {
        float n = Fbm(d * 6f, 3);
        var c = Mix(Color.Hex(0x4E6470), Color.Hex(0x7C96A3), n);
        // Panel seams along two great circles.
        float seam = MathF.Min(MathF.Abs(d.Y), MathF.Abs(d.X));
        return Mix(c, Color.Hex(0x2E3B42), Inside(seam - 0.02f));
    }

    public static Color SplitMetal(Vector3 d)
    {
        float lat = MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
        // Latitude is scaled by 60 but x and z by 2, so the noise changes quickly from pole to
        // pole and slowly around the ball, which gives streaks running round it.
        float brushed = Fbm(new Vector3(lat * 60f, d.X * 2f, d.Z * 2f), 3);
        var top = Mix(Color.Hex(0xA7B6BF), Color.Hex(0xDCE5EA), brushed);
        var bottom = Mix(Color.Hex(0x8D9CA6), Color.Hex(0xC3CFD6), brushed);
        var c = d.Y >= 0 ? top : bottom;
        // The split: a dark groove at the equator with bolts on both lips.
        c = Mix(c, Color.Hex(0x263238), Inside(MathF.Abs(d.Y) - 0.045f, 0.008f));
        float lon = MathF.Atan2(d.X, -d.Z);
        const float step = MathF.Tau / 14f;
        float dl = MathF.Abs(lon - MathF.Round(lon / step) * step) * MathF.Cos(lat);
        // Taking |y| puts a bolt on both lips at once, 14 on each. A bolt reaches from 0.068 to
        // 0.132 in |y|, clear of the groove's edge at 0.045.
        float bolt = MathF.Sqrt(dl * dl + MathF.Pow(MathF.Abs(d.Y) - 0.1f, 2f));
        c = Mix(c, Color.Hex(0x546E7A), Inside(bolt - 0.032f));
        c = Mix(c, Color.Hex(0xECEFF1), Inside(bolt - 0.012f) * 0.8f);
        // Cap rings at the poles, like a machined part.
        float ring = MathF.Abs(MathF.Abs(d.Y) - 0.9f);
        return Mix(c, Color.Hex(0x607D8B), Inside(ring - 0.012f));
    }

    /// <summary>The tyre's rubber, painted by the torus coordinates: u along the ring, v around the tube (0 outside).</summary>
    public static Color Tyre(float u, float v)
    {
        var rubber = Color.Hex(0x202224);
        // Folds v so both sides of the tube match: 0 at the outer rim, 0.5 at the inner.
        float outer = MathF.Min(v, 1f - v);
        if (outer < 0.2f)
        {
            // Tread blocks across the running surface.
            float across = (v < 0.5f ? v : v - 1f) / 0.2f;
            // 64 blocks round the ring, a whole number, so the tread closes where u wraps. The
            // second term slants the grooves: at v = 0.9 across is -0.5, which shifts the pattern
            // by 0.75 of a block.
            float blocks = u * 64f + across * 1.5f;
            // The first test cuts a groove through 22 percent of each block, the second a groove
            // along the middle of the tread.
            bool groove = blocks - MathF.Floor(blocks) < 0.22f || MathF.Abs(across) < 0.06f;
            return groove ? Color.Hex(0x0C0D0E) : Color.Hex(0x2C2F33);
        }
        float wall = MathF.Abs(outer - 0.25f);
        if (wall < 0.012f) return Color.Hex(0x8A9096);
        return rubber;
    }

    public static Color Wood(Vector3 d)
    {
        float warp = Fbm(d * 2.2f, 3) - 0.5f;
        // Distance from the x axis makes the growth rings cylinders along x; noise bends them and
        // the x term tapers them.
        float r = MathF.Sqrt(d.Y * d.Y + d.Z * d.Z) + warp * 0.35f + d.X * 0.15f;
        float rings = 0.5f + 0.5f * MathF.Sin(r * 42f);
        // Cubing narrows the dark part of each ring: a middling 0.5 drops to 0.125.
        rings = MathF.Pow(rings, 3f);
        // Low frequency along x and high across it stretches the noise into fibres that follow the
        // rings' axis.
        float grain = Fbm(new Vector3(d.X * 4f, d.Y * 60f, d.Z * 60f), 2);
        var light = Color.Hex(0xD2A679);
        var dark = Color.Hex(0x8B5A3C);
        var c = Mix(light, dark, rings * 0.75f + grain * 0.25f);
        return Mix(c, Color.Hex(0x6D4330), Smooth(0.55f, 0.8f, grain) * 0.4f);
    }

    /// <summary>The baseball's seam curve on the unit sphere, facing the viewer with its narrow waist.</summary>
    static readonly Vector3[] Seam = MakeSeam(480);

    static Vector3[] MakeSeam(int n)
    {
        const float a = 0.72f, b = 0.28f;
        // This value puts the curve on the unit sphere: the squared length works out as (a + b)²,
        // and a + b is 1. Change a or b and that sum must stay 1, or the points leave the sphere
        // before they are normalized.
        float c = 2f * MathF.Sqrt(a * b);
        // Turned so the viewer sees one lobe of the seam curling round the front.
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var pts = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            float t = i * MathF.Tau / n;
            var p = new Vector3(a * MathF.Cos(t) + b * MathF.Cos(3 * t), a * MathF.Sin(t) - b * MathF.Sin(3 * t), c * MathF.Sin(2 * t));
            pts[i] = Vector3.Normalize(Vector3.Transform(p, rot));
        }
        return pts;
    }

    public static Color Baseball(Vector3 d)
    {
        var leather = Mix(Color.Hex(0xFBF8F0), Color.Hex(0xE9E2D2), Fbm(d * 9f, 2) * 0.6f);
        int best = 0;
        // Compares squared distances over all the seam points and takes one root at the end. The
        // index of the winner also tells how far along the seam the pixel lies.
        float bestDist = float.MaxValue;
        for (int i = 0; i < Seam.Length; i++)
        {
            float dist = Vector3.DistanceSquared(d, Seam[i]);
            if (dist < bestDist) { bestDist = dist; best = i; }
        }
        float p = MathF.Sqrt(bestDist);
        // Stitches end before 0.08 from the seam, so farther points are plain leather and skip the
        // rest.
        if (p > 0.1f) return leather;
        var c = Mix(leather, Color.Hex(0xD9CFC0), Inside(MathF.Abs(p - 0.012f) - 0.006f) * 0.7f);
        // Stitches: slanted strokes either side of the seam, meeting as chevrons.
        float s = best / (float)Seam.Length * 72f + p * 9f;
        // How far s is from the nearest whole number, from 0 on a stitch's centre to 0.5 midway
        // between two. As p has no sign, s shifts alike on both sides of the seam, which mirrors
        // the slant.
        float stroke = MathF.Abs(s - MathF.Round(s));
        // Three masks multiplied: near a stroke's centre, not beyond its outer end, and not on the
        // seam itself.
        float stitch = Inside(stroke - 0.16f, 0.04f) * Inside(p - 0.07f, 0.006f) * (1f - Inside(p - 0.018f, 0.004f));
        return Mix(c, Color.Hex(0xD32F2F), stitch);
    }

    /// <summary>
    /// Order matters: Bowling gives the last entry the larger radius.
    /// </summary>
    static readonly Vector3[] FingerHoles =
    {
        Vector3.Normalize(new Vector3(-0.17f, 0.36f, -0.92f)),
        Vector3.Normalize(new Vector3(0.17f, 0.36f, -0.92f)),
        Vector3.Normalize(new Vector3(0f, 0.02f, -1f)),
    };

    public static Color Bowling(Vector3 d)
    {
        float f = Fbm(d * 2.6f, 4);
        float swirl = MathF.Sin(d.X * 4f + d.Y * 2f + f * 9f);
        var c = Mix(Color.Hex(0x151C6B), Color.Hex(0x3F51B5), 0.5f + 0.5f * swirl);
        // Purple shows on the crests alone, where swirl passes 0.75.
        c = Mix(c, Color.Hex(0x9C27B0), Smooth(0.75f, 0.95f, swirl) * 0.8f);
        for (int i = 0; i < FingerHoles.Length; i++)
        {
            float r = i == 2 ? 0.11f : 0.085f;
            float a = AngleTo(d, FingerHoles[i]);
            // The pale disc is 0.018 wider than the dark one painted over it, which leaves a rim
            // round the hole.
            c = Mix(c, Color.Hex(0xB8C0E8), Inside(a - r - 0.018f, 0.006f));
            c = Mix(c, Color.Hex(0x05060C), Inside(a - r, 0.006f));
        }
        return c;
    }

    /// <summary>
    /// A face's corners average to its centre, whose direction is the face's normal and whose
    /// length is the plane's distance from the ball's middle.
    /// </summary>
    static readonly (Vector3 normal, float distance, bool pentagon)[] FootballPlanes = BallMeshes.Football
        .Select(f =>
        {
            var centre = f.corners.Aggregate(Vector3.Zero, (s, p) => s + p) / f.corners.Length;
            return (Vector3.Normalize(centre), centre.Length(), f.pentagon);
        }).ToArray();

    /// <summary>Which face of the football solid a direction meets first, and how close it runs to a seam.</summary>
    public static (bool pentagon, float seam) FootballFace(Vector3 d)
    {
        float best = float.MaxValue, second = float.MaxValue;
        bool pentagon = false;
        foreach (var (n, h, pent) in FootballPlanes)
        {
            float cos = Vector3.Dot(d, n);
            // Faces turned away cannot be hit, and nearly edge-on ones would divide by almost
            // zero.
            if (cos <= 0.01f) continue;
            float t = h / cos;
            // The ray leaves the solid at the nearest plane. The former best must move to second,
            // or the gap to the neighbouring face would be wrong.
            if (t < best) { second = best; best = t; pentagon = pent; }
            else if (t < second) second = t;
        }
        // Zero where two faces are reached at the same distance, which is on their shared edge,
        // and larger toward a face's middle.
        return (pentagon, second - best);
    }

    public static Color Football(Vector3 d)
    {
        var (pentagon, seam) = FootballFace(d);
        var c = pentagon ? Color.Hex(0x1A1A1E) : Color.Hex(0xF7F7F5);
        return Mix(c, Color.Hex(0x5A5E66), Inside(seam - 0.006f, 0.003f));
    }

    public static Color Pokeball(Vector3 d)
    {
        var c = d.Y > 0 ? Color.Hex(0xE53935) : Color.Hex(0xF7F7F7);
        c = Mix(c, Color.Hex(0x1B1B1B), Inside(MathF.Abs(d.Y) - 0.055f));
        float a = AngleTo(d, Front);
        // Discs go from largest to smallest, so the dark one cuts through the band and each later
        // one leaves a ring of the one before.
        c = Mix(c, Color.Hex(0x1B1B1B), Inside(a - 0.22f));
        c = Mix(c, Color.Hex(0xF7F7F7), Inside(a - 0.16f));
        return Mix(c, Color.Hex(0xCFD3D8), Inside(a - 0.09f));
    }
}
