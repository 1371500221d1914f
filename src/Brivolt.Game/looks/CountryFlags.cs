/*
 * Holds the list of country balls and turns each flag into a picture for the sphere. Texture looks
 * up a lazy entry by the country's position in All; BallPicture then maps ball directions to flag
 * points and asks the country's painter for a colour. Painters start from stripes or a plain field
 * and lay shapes over it with Over, each shape given as a signed distance that is negative inside.
 * With such distances, Min joins shapes, Max intersects them, a minus sign inverts one, and Abs
 * less a half-width draws its outline.
 */
using System.Numerics;
using Brivolt.Engine;
using static Brivolt.Game.Looks.BallTextures;

namespace Brivolt.Game.Looks;

/// <summary>One country ball: the name shown in the selector and its flag, painted in flag space.</summary>
/// <param name="Flag">Colour at a point of the flag: x from the hoist (-1) to the fly (1), y from the bottom (-1) to the top (1).</param>
public sealed record Country(string Name, Func<Vector2, Color> Flag);

/// <summary>
/// The country-ball catalogue in selector order, with flags drawn from stripes, crosses, discs and simple
/// emblems. A flag is printed on the ball's front as seen by the viewer and mirrored on its back, so it reads
/// the right way round from either side.
/// </summary>
public static class CountryFlags
{
    /// <summary>
    /// Position in this array is the index Texture takes, so adding or renaming a country can shift
    /// others. Static fields are set in textual order: this one must stay above _textures, and
    /// Catalogue may touch the emblem tables below only inside the painters, which run later.
    /// </summary>
    public static readonly Country[] All = Catalogue().OrderBy(c => c.Name, StringComparer.Ordinal).ToArray();

    public static int Count => All.Length;

    /// <summary>
    /// One lazy entry per country, in the same order as All, so unused flags cost no picture.
    /// </summary>
    static readonly Lazy<TextureData>[] _textures = All.Select(c => new Lazy<TextureData>(() => BallPicture(c))).ToArray();

    /// <summary>The picture of country ball <paramref name="index"/> for the sphere mesh (made once).</summary>
    public static TextureData Texture(int index) => _textures[index].Value;

    static TextureData BallPicture(Country c) => Sphere(d =>
    {
        // Front and back both show the flag; the limb joins them without a seam.
        var p = new Vector2(d.Z <= 0 ? d.X : -d.X, d.Y);
        // p is a unit direction without its z, so its length is at most 1: the ball shows the disc
        // inside the flag's square, and the square's corners fall outside it.
        return c.Flag(p);
    });

    // ---------------------------------------------------------------- shapes

    const float Soft = 0.008f;

    /// <summary>
    /// Exactly on the edge the two colours mix half and half, and the blend ends 0.008 to either
    /// side.
    /// </summary>
    static Color Over(Color under, Color over, float signedDistance) => Mix(under, over, Inside(signedDistance, Soft));

    /// <summary>
    /// Equal bands listed from top to bottom; at least one is needed.
    /// </summary>
    static Color Horizontal(Vector2 p, params Color[] bands)
    {
        // With three bands y = 0.5 gives 0.75, so band 0, and y = 0 gives 1.5, so band 1. At y =
        // -1 the result is 3, which the clamp brings back to the last band.
        int i = Math.Clamp((int)((1f - p.Y) / 2f * bands.Length), 0, bands.Length - 1);
        return bands[i];
    }

    /// <summary>
    /// Equal bands listed from hoist to fly, picked as in Horizontal but from x.
    /// </summary>
    static Color Vertical(Vector2 p, params Color[] bands)
    {
        int i = Math.Clamp((int)((p.X + 1f) / 2f * bands.Length), 0, bands.Length - 1);
        return bands[i];
    }

    static float Disc(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>
    /// Signed distance to an upright rectangle; min must not exceed max on either axis.
    /// </summary>
    static float Rect(Vector2 p, Vector2 min, Vector2 max)
    {
        var c = (min + max) / 2f;
        var h = (max - min) / 2f;
        var q = Vector2.Abs(p - c) - h;
        // Outside, the first term is the distance to the nearest side or corner and the second is
        // 0. Inside, the first is 0 and the second is minus the distance to the nearest side: the
        // centre of a 0.4 by 0.2 box gives -0.1.
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
    }

    /// <summary>Signed distance to a closed polygon (negative inside).</summary>
    static float Polygon(Vector2 p, Vector2[] v)
    {
        float best = float.MaxValue;
        bool inside = false;
        // j trails i by one and starts at the last corner, so the closing edge is covered without
        // repeating the first point.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            var a = v[j];
            var b = v[i];
            var ab = b - a;
            // Two equal corners in a row make an edge of no length, which would divide by zero
            // below.
            if (ab.LengthSquared() < 1e-12f) continue;
            // Projects p onto the edge's line and clamps to its ends, so the distance is to the
            // segment and not to the endless line.
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
            // Counts the edges crossed on the way from p toward +x; an odd count means inside,
            // whichever way round the corners run. The strict test on both ends counts a shared
            // corner once and rules out level edges, so the division by b.Y - a.Y is sound.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * ab.X) inside = !inside;
        }
        return inside ? -best : best;
    }

    /// <summary>A star's outline: <paramref name="points"/> tips, the first pointing along <paramref name="turn"/> radians from up.</summary>
    static Vector2[] Star(Vector2 centre, float radius, int points = 5, float inner = 0.382f, float turn = 0f)
    {
        var v = new Vector2[points * 2];
        for (int k = 0; k < v.Length; k++)
        {
            // Starts straight up and goes counter-clockwise, as y points up; five tips make ten
            // corners 36 degrees apart.
            float a = MathF.PI / 2f + turn + k * MathF.PI / points;
            // Even corners are tips and odd ones the notches between them; a larger inner makes a
            // fatter star.
            float r = k % 2 == 0 ? radius : radius * inner;
            v[k] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return v;
    }

    /// <summary>
    /// Scales about the origin first and moves afterwards, so the offset is not scaled.
    /// </summary>
    static Vector2[] Scaled(Vector2[] v, float scale, Vector2 offset) => v.Select(p => p * scale + offset).ToArray();

    // Points on the axis are not repeated on the way back.
    static Vector2[] Mirrored(params Vector2[] rightHalf) =>
        rightHalf.Concat(rightHalf.Reverse().Where(p => p.X != 0f).Select(p => new Vector2(-p.X, p.Y))).ToArray();

    /// <summary>A Nordic cross, its upright set toward the hoist.</summary>
    static float NordicCross(Vector2 p, float halfWidth) => MathF.Min(MathF.Abs(p.X + 0.3f), MathF.Abs(p.Y)) - halfWidth;

    static Color UnionJack(Vector2 p)
    {
        var blue = Color.Hex(0x012169);
        var red = Color.Hex(0xC8102E);
        // Dividing by √2 turns the difference of coordinates into the true distance from the
        // diagonals, so widths compare with those of the upright cross.
        float diagonal = MathF.Min(MathF.Abs(p.X - p.Y), MathF.Abs(p.X + p.Y)) / MathF.Sqrt(2f);
        float cross = MathF.Min(MathF.Abs(p.X), MathF.Abs(p.Y));
        // Each white layer goes under its narrower red one, and the upright cross comes last so
        // that it covers the diagonals where they meet.
        var c = Over(blue, Color.White, diagonal - 0.2f);
        c = Over(c, red, diagonal - 0.066f);
        c = Over(c, Color.White, cross - 0.333f);
        return Over(c, red, cross - 0.2f);
    }

    // ---------------------------------------------------------------- emblems made once

    static readonly Vector2[] MapleLeaf = Scaled(Mirrored(
        new(0f, 0.50f), new(0.06f, 0.38f), new(0.14f, 0.43f), new(0.11f, 0.20f), new(0.24f, 0.33f), new(0.27f, 0.27f),
        new(0.40f, 0.30f), new(0.35f, 0.14f), new(0.40f, 0.10f), new(0.22f, -0.03f), new(0.26f, -0.13f),
        new(0.03f, -0.10f), new(0.03f, -0.38f)), 1.12f, new Vector2(0f, -0.02f));

    static readonly Vector2[] ChinaBig = Star(new(-0.52f, 0.45f), 0.3f);
    static readonly Vector2[][] ChinaSmall =
    {
        Star(new(-0.14f, 0.78f), 0.09f, turn: 0.9f), Star(new(0.02f, 0.57f), 0.09f, turn: 0.5f),
        Star(new(0.02f, 0.28f), 0.09f, turn: 0.1f), Star(new(-0.14f, 0.08f), 0.09f, turn: -0.3f),
    };
    static readonly Vector2[] VietnamStar = Star(Vector2.Zero, 0.56f);
    /// <summary>
    /// A quarter turn counter-clockwise points the first tip at the hoist, into the opening of the
    /// crescent.
    /// </summary>
    static readonly Vector2[] TurkeyStar = Star(new(0.27f, 0f), 0.19f, turn: MathF.PI / 2f);
    static readonly Vector2[] PakistanStar = Star(new(0.44f, 0.2f), 0.13f, turn: -0.9f);
    static readonly Vector2[] ChileStar = Star(new(-0.5f, 0.5f), 0.22f);
    static readonly Vector2[] AustraliaBig = Star(new(-0.5f, -0.5f), 0.24f, 7, 0.48f);
    /// <summary>
    /// Four seven-tipped stars and a smaller five-tipped one.
    /// </summary>
    static readonly Vector2[][] SouthernCross =
    {
        Star(new(0.5f, 0.62f), 0.1f, 7, 0.45f), Star(new(0.5f, -0.58f), 0.11f, 7, 0.45f),
        Star(new(0.2f, 0.06f), 0.1f, 7, 0.45f), Star(new(0.8f, 0.18f), 0.1f, 7, 0.45f),
        Star(new(0.64f, -0.08f), 0.06f, 5, 0.45f),
    };
    /// <summary>
    /// Corners run clockwise from the top, down the right side and back up the left; the order
    /// matters, since Polygon joins neighbours.
    /// </summary>
    static readonly Vector2[] EgyptEagle =
    {
        new(0f, 0.34f), new(0.08f, 0.22f), new(0.34f, 0.24f), new(0.24f, 0.04f), new(0.13f, 0f), new(0.13f, -0.2f),
        new(0.2f, -0.3f), new(-0.2f, -0.3f), new(-0.13f, -0.2f), new(-0.13f, 0f), new(-0.24f, 0.04f), new(-0.34f, 0.24f), new(-0.08f, 0.22f),
    };
    static readonly Vector2[] DavidUp = { new(0f, 0.38f), new(0.33f, -0.19f), new(-0.33f, -0.19f) };
    /// <summary>
    /// Each corner is the matching one of DavidUp negated, so both triangles share the origin as
    /// their centre.
    /// </summary>
    static readonly Vector2[] DavidDown = { new(0f, -0.38f), new(-0.33f, 0.19f), new(0.33f, 0.19f) };
    static readonly Vector2[][] UsaStars = MakeUsaStars();

    /// <summary>
    /// Rows alternate between six and five stars, 33 in all, and fit the canton that the United
    /// States painter fills.
    /// </summary>
    static Vector2[][] MakeUsaStars()
    {
        var list = new List<Vector2[]>();
        for (int row = 0; row < 6; row++)
            for (int col = 0; col < (row % 2 == 0 ? 6 : 5); col++)
            {
                // The shorter rows are shifted by half a column step, so their stars sit between
                // those above and below.
                float x = -0.92f + col * 0.16f + (row % 2 == 0 ? 0f : 0.08f);
                float y = 0.86f - row * 0.16f;
                list.Add(Star(new Vector2(x, y), 0.055f));
            }
        return list.ToArray();
    }

    /// <summary>
    /// Signed distance to the union of the shapes. An empty list gives a huge distance, which makes
    /// Over leave the colour as it is.
    /// </summary>
    static float Nearest(Vector2 p, Vector2[][] shapes)
    {
        float best = float.MaxValue;
        foreach (var s in shapes) best = MathF.Min(best, Polygon(p, s));
        return best;
    }

    // ---------------------------------------------------------------- the catalogue

    static IEnumerable<Country> Catalogue()
    {
        // Captured by the painters below. As an iterator, this body runs when All enumerates it,
        // while the painters run when a picture is painted.
        var white = Color.White;
        var black = Color.Hex(0x111111);

        yield return new("Argentina", p =>
        {
            var sky = Color.Hex(0x74ACDF);
            var c = Horizontal(p, sky, white, sky);
            float r = p.Length(), phi = MathF.Atan2(p.Y, p.X);
            // The cosine peaks 16 times round the circle, giving rays that reach from 0.13 out to
            // 0.24. Max cuts off the negative half first; the even power would turn it into 16
            // more rays.
            float rays = 0.13f + 0.11f * MathF.Pow(MathF.Max(0f, MathF.Cos(phi * 16f)), 4f);
            c = Over(c, Color.Hex(0xF6B40E), r - rays);
            return Over(c, Color.Hex(0xF6B40E), r - 0.13f);
        });
        yield return new("Australia", p =>
        {
            var c = Color.Hex(0x012169);
            // Stretches the upper hoist quarter to a whole flag: (-0.5, 0.5), the quarter's
            // middle, becomes (0, 0).
            if (p.X < 0 && p.Y > 0) c = UnionJack(new Vector2(p.X * 2f + 1f, p.Y * 2f - 1f));
            c = Over(c, white, Polygon(p, AustraliaBig));
            return Over(c, white, Nearest(p, SouthernCross));
        });
        yield return new("Austria", p => Horizontal(p, Color.Hex(0xED2939), white, Color.Hex(0xED2939)));
        yield return new("Bangladesh", p => Over(Color.Hex(0x006A4E), Color.Hex(0xF42A41), Disc(p, new(-0.1f, 0f), 0.46f)));
        yield return new("Belgium", p => Vertical(p, Color.Hex(0x1A1A1A), Color.Hex(0xFDDA24), Color.Hex(0xEF3340)));
        yield return new("Brazil", p =>
        {
            var c = Color.Hex(0x009C3B);
            // The sum is 1 on the rim of a diamond 0.92 wide and 0.74 high either side of the
            // centre. It is a ratio rather than a distance, which is enough for the sign.
            c = Over(c, Color.Hex(0xFEDF00), MathF.Abs(p.X) / 0.92f + MathF.Abs(p.Y) / 0.74f - 1f);
            float disc = Disc(p, Vector2.Zero, 0.4f);
            c = Over(c, Color.Hex(0x002776), disc);
            // A strip of a large circle centred well below the flag, so it shows as a gentle arch
            // that peaks near y = 0.03.
            float band = MathF.Abs(Vector2.Distance(p, new(-0.15f, -1.35f)) - 1.38f) - 0.045f;
            // Max with the disc clips the band to it; the stars are clipped in the same way.
            c = Over(c, white, MathF.Max(band, disc));
            foreach (var s in new Vector2[] { new(-0.12f, -0.16f), new(0.08f, -0.22f), new(0.2f, -0.08f), new(-0.22f, -0.02f), new(0.02f, -0.1f) })
                c = Over(c, white, MathF.Max(Disc(p, s, 0.022f), disc));
            return c;
        });
        yield return new("Canada", p =>
        {
            var red = Color.Hex(0xD52B1E);
            // The side bands start at 0.52, which leaves the white field slightly over half of the
            // width.
            var c = MathF.Abs(p.X) > 0.52f ? red : white;
            return Over(c, red, Polygon(p, MapleLeaf));
        });
        yield return new("Chile", p =>
        {
            var c = p.Y > 0 ? white : Color.Hex(0xD52B1E);
            if (p.Y > 0 && p.X < 0) c = Color.Hex(0x0039A6);
            return Over(c, white, Polygon(p, ChileStar));
        });
        yield return new("China", p =>
        {
            var c = Over(Color.Hex(0xEE1C25), Color.Hex(0xFFDE00), Polygon(p, ChinaBig));
            return Over(c, Color.Hex(0xFFDE00), Nearest(p, ChinaSmall));
        });
        // Yellow takes the upper half, blue and red a quarter each, so Horizontal with its equal
        // bands does not fit.
        yield return new("Colombia", p => p.Y > 0 ? Color.Hex(0xFCD116) : p.Y > -0.5f ? Color.Hex(0x003893) : Color.Hex(0xCE1126));
        yield return new("Czechia", p =>
        {
            var c = p.Y > 0 ? white : Color.Hex(0xD7141A);
            // Negative inside a wedge from the hoist whose tip reaches x = 0.05 at mid-height and
            // which narrows to nothing at the top and bottom edges.
            return Over(c, Color.Hex(0x11457E), p.X + 1f - (1f - MathF.Abs(p.Y)) * 1.05f);
        });
        yield return new("Denmark", p => Over(Color.Hex(0xC8102E), white, NordicCross(p, 0.12f)));
        yield return new("Egypt", p =>
        {
            var c = Horizontal(p, Color.Hex(0xCE1126), white, black);
            return Over(c, Color.Hex(0xC09300), Polygon(p, EgyptEagle));
        });
        yield return new("Finland", p => Over(white, Color.Hex(0x002F6C), NordicCross(p, 0.16f)));
        yield return new("France", p => Vertical(p, Color.Hex(0x0055A4), white, Color.Hex(0xEF4135)));
        yield return new("Germany", p => Horizontal(p, black, Color.Hex(0xDD0000), Color.Hex(0xFFCE00)));
        yield return new("Greece", p =>
        {
            var blue = Color.Hex(0x0D5EAF);
            // Nine stripes, each 2/9 high; the even ones are blue, so the flag begins and ends in
            // blue.
            int stripe = Math.Clamp((int)((1f - p.Y) / 2f * 9f), 0, 8);
            var c = stripe % 2 == 0 ? blue : white;
            // The canton is five stripes deep, 5 * 2/9 = 10/9 down from the top, so its lower edge
            // falls on a stripe boundary.
            if (p.X < -0.1f && p.Y > 1f - 10f / 9f)
            {
                c = blue;
                // The cross is centred in the canton, at x = -0.55 and five ninths down, and its
                // arms are one stripe wide.
                float cross = MathF.Min(MathF.Abs(p.X + 0.55f), MathF.Abs(p.Y - (1f - 5f / 9f))) - 1f / 9f;
                c = Over(c, white, cross);
            }
            return c;
        });
        yield return new("Hungary", p => Horizontal(p, Color.Hex(0xCE2939), white, Color.Hex(0x477050)));
        yield return new("Iceland", p =>
        {
            // The white cross goes first; the narrower coloured one over it leaves a white border
            // of 0.1 on each side.
            var c = Over(Color.Hex(0x02529C), white, NordicCross(p, 0.2f));
            return Over(c, Color.Hex(0xDC1E35), NordicCross(p, 0.1f));
        });
        yield return new("India", p =>
        {
            var c = Horizontal(p, Color.Hex(0xFF9933), white, Color.Hex(0x138808));
            var navy = Color.Hex(0x000080);
            float r = p.Length(), phi = MathF.Atan2(p.Y, p.X);
            c = Over(c, navy, MathF.Abs(r - 0.26f) - 0.025f);
            // The sine is zero at 24 angles, one for each spoke. Multiplying by r turns the angle
            // into a length, so spokes stay about equally wide from hub to rim.
            float spoke = MathF.Abs(MathF.Sin(phi * 12f)) * r - 0.012f;
            // Max stops the spokes at the ring's middle radius, where the ring covers their ends.
            c = Over(c, navy, MathF.Max(spoke, r - 0.26f));
            return Over(c, navy, r - 0.06f);
        });
        yield return new("Indonesia", p => p.Y > 0 ? Color.Hex(0xFF0000) : white);
        yield return new("Ireland", p => Vertical(p, Color.Hex(0x169B62), white, Color.Hex(0xFF883E)));
        yield return new("Israel", p =>
        {
            var blue = Color.Hex(0x0038B8);
            // Two stripes from 0.58 to 0.82 above and below the middle, drawn with one test on
            // |y|.
            var c = MathF.Abs(MathF.Abs(p.Y) - 0.7f) < 0.12f ? blue : white;
            // The star of David: two interlaced triangles drawn as outlines.
            float outline = MathF.Min(MathF.Abs(Polygon(p, DavidUp)), MathF.Abs(Polygon(p, DavidDown))) - 0.035f;
            return Over(c, blue, outline);
        });
        yield return new("Italy", p => Vertical(p, Color.Hex(0x009246), white, Color.Hex(0xCE2B37)));
        yield return new("Japan", p => Over(white, Color.Hex(0xBC002D), Disc(p, Vector2.Zero, 0.48f)));
        yield return new("Mexico", p =>
        {
            var c = Vertical(p, Color.Hex(0x006847), white, Color.Hex(0xCE1126));
            float r = p.Length();
            // Max with p.Y + 0.02 keeps just the part of the ring below y = -0.02, an open wreath
            // under the emblem.
            c = Over(c, Color.Hex(0x2E7D32), MathF.Max(MathF.Abs(r - 0.2f) - 0.035f, p.Y + 0.02f));
            c = Over(c, Color.Hex(0x8B5A2B), Disc(p, new(0f, 0.04f), 0.15f));
            return Over(c, Color.Hex(0xC9A227), Disc(p, new(0.04f, 0.1f), 0.05f));
        });
        yield return new("Netherlands", p => Horizontal(p, Color.Hex(0xAE1C28), white, Color.Hex(0x21468B)));
        yield return new("Nigeria", p => Vertical(p, Color.Hex(0x008751), white, Color.Hex(0x008751)));
        yield return new("Norway", p =>
        {
            var c = Over(Color.Hex(0xBA0C2F), white, NordicCross(p, 0.2f));
            return Over(c, Color.Hex(0x00205B), NordicCross(p, 0.1f));
        });
        yield return new("Pakistan", p =>
        {
            // The white hoist strip is a quarter of the width; the exit keeps the emblem off it.
            if (p.X < -0.5f) return white;
            var c = Color.Hex(0x01411C);
            // A disc minus a second one shifted up toward the fly: negating the second distance
            // keeps what lies outside it, which leaves the crescent.
            float crescent = MathF.Max(Disc(p, new(0.22f, 0f), 0.46f), -Disc(p, new(0.36f, 0.1f), 0.39f));
            c = Over(c, white, crescent);
            return Over(c, white, Polygon(p, PakistanStar));
        });
        yield return new("Poland", p => p.Y > 0 ? white : Color.Hex(0xDC143C));
        yield return new("Portugal", p =>
        {
            var c = p.X < -0.2f ? Color.Hex(0x006600) : Color.Hex(0xFF0000);
            // The emblem sits on the line where green meets red, so the -0.2 here and in the test
            // above must change together.
            var centre = new Vector2(-0.2f, 0f);
            c = Over(c, Color.Hex(0xFFE000), MathF.Abs(Disc(p, centre, 0.3f)) - 0.05f);
            c = Over(c, white, Rect(p, centre + new Vector2(-0.14f, -0.17f), centre + new Vector2(0.14f, 0.15f)));
            // The outline of the same rectangle as the white shield, 0.03 to each side; both must
            // be edited alike.
            return Over(c, Color.Hex(0xD52B1E), MathF.Abs(Rect(p, centre + new Vector2(-0.14f, -0.17f), centre + new Vector2(0.14f, 0.15f))) - 0.03f);
        });
        yield return new("Romania", p => Vertical(p, Color.Hex(0x002B7F), Color.Hex(0xFCD116), Color.Hex(0xCE1126)));
        yield return new("Russia", p => Horizontal(p, white, Color.Hex(0x0039A6), Color.Hex(0xD52B1E)));
        yield return new("South Korea", p =>
        {
            var red = Color.Hex(0xCD2E3A);
            var blue = Color.Hex(0x0047A0);
            // The taegeuk, turned as on the flag.
            float turn = -0.59f;
            // Turns the point rather than the figure, so a negative angle makes the figure appear
            // turned counter-clockwise, by about 34 degrees.
            var q = new Vector2(p.X * MathF.Cos(turn) - p.Y * MathF.Sin(turn), p.X * MathF.Sin(turn) + p.Y * MathF.Cos(turn));
            const float r = 0.38f;
            bool top = q.Y > 0;
            // Starting from two plain halves, a circle of half the radius on each side hands its
            // area to the other colour, which bends the straight border into an S.
            if (Vector2.Distance(q, new(-r / 2f, 0f)) < r / 2f) top = true;
            if (Vector2.Distance(q, new(r / 2f, 0f)) < r / 2f) top = false;
            var c = Over(white, top ? red : blue, q.Length() - r);
            // Four trigrams of black bars in the corners.
            foreach (float a in new[] { 0.25f, 0.75f, 1.25f, 1.75f })
            {
                float ang = a * MathF.PI;
                var axis = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
                var side = new Vector2(-axis.Y, axis.X);
                // Coordinates of one corner's bars: x runs outward from a point 0.66 from the
                // centre, y runs across.
                var local = new Vector2(Vector2.Dot(p, axis) - 0.66f, Vector2.Dot(p, side));
                // Bars are 0.05 thick and 0.075 apart, so gaps of 0.025 show between them.
                for (int bar = -1; bar <= 1; bar++)
                    c = Over(c, black, Rect(local, new(bar * 0.075f - 0.025f, -0.15f), new(bar * 0.075f + 0.025f, 0.15f)));
            }
            return c;
        });
        yield return new("Spain", p => Over(Color.Hex(0xAA151B), Color.Hex(0xF1BF00), MathF.Abs(p.Y) - 0.5f));
        yield return new("Sweden", p => Over(Color.Hex(0x006AA7), Color.Hex(0xFECC00), NordicCross(p, 0.14f)));
        yield return new("Switzerland", p =>
        {
            // Two crossing rectangles joined by Min, with arms 0.26 thick and 0.92 long.
            float cross = MathF.Min(Rect(p, new(-0.13f, -0.46f), new(0.13f, 0.46f)), Rect(p, new(-0.46f, -0.13f), new(0.46f, 0.13f)));
            return Over(Color.Hex(0xDA291C), white, cross);
        });
        yield return new("Thailand", p =>
        {
            // Folding y makes the stripes mirror about the middle, so two limits describe all
            // five.
            float y = MathF.Abs(p.Y);
            return y < 1f / 3f ? Color.Hex(0x2D2A4A) : y < 2f / 3f ? white : Color.Hex(0xA51931);
        });
        yield return new("Turkey", p =>
        {
            var c = Color.Hex(0xE30A17);
            // The cut-out disc is smaller and lies 0.1 closer to the fly, just passing the outer
            // disc's edge (0.22 against 0.2), so the crescent is open on that side.
            float crescent = MathF.Max(Disc(p, new(-0.22f, 0f), 0.42f), -Disc(p, new(-0.12f, 0f), 0.34f));
            c = Over(c, white, crescent);
            return Over(c, white, Polygon(p, TurkeyStar));
        });
        yield return new("Ukraine", p => p.Y > 0 ? Color.Hex(0x0057B7) : Color.Hex(0xFFD700));
        yield return new("United Kingdom", UnionJack);
        yield return new("United States", p =>
        {
            var red = Color.Hex(0xB22234);
            // Thirteen stripes, each 2/13 high, with red on the even ones, so the first and last
            // are red.
            int stripe = Math.Clamp((int)((1f - p.Y) / 2f * 13f), 0, 12);
            var c = stripe % 2 == 0 ? red : white;
            // The canton takes the upper hoist quarter, so the round ball still shows it.
            if (p.X < 0f && p.Y > 1f - 14f / 13f)
            {
                c = Color.Hex(0x3C3B6E);
                // Checking 33 stars is the costly part of this flag, so it is done for canton
                // points alone.
                c = Over(c, white, Nearest(p, UsaStars));
            }
            return c;
        });
        yield return new("Vietnam", p => Over(Color.Hex(0xDA251D), Color.Hex(0xFFFF00), Polygon(p, VietnamStar)));
    }
}
