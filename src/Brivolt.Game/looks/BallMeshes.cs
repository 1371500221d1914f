using System.Numerics;
using Brivolt.Engine;

namespace Brivolt.Game.Looks;

/// <summary>Collects triangles with normals, texture coordinates and colours, then hands them over as one mesh.</summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _v = new();
    readonly List<Vector3> _n = new();
    readonly List<Vector2> _uv = new();
    readonly List<Color> _c = new();
    readonly List<int> _i = new();

    public int VertexCount => _v.Count;

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        _v.Add(position);
        _n.Add(normal);
        _uv.Add(uv);
        _c.Add(color);
        return _v.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        _i.Add(a); _i.Add(b); _i.Add(c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>A flat polygon (convex, points in order) with its own normal, so facets read as facets.</summary>
    public void Facet(IReadOnlyList<Vector3> points, Color color)
    {
        var centre = Vector3.Zero;
        foreach (var p in points) centre += p;
        centre /= points.Count;
        var normal = Vector3.Normalize(Vector3.Cross(points[1] - points[0], points[2] - points[0]));
        if (Vector3.Dot(normal, centre) < 0) normal = -normal;
        int mid = Vertex(centre, normal, new Vector2(0.5f), color);
        int first = -1, prev = -1;
        foreach (var p in points)
        {
            int k = Vertex(p, normal, new Vector2(0.5f), color);
            if (prev >= 0) Triangle(mid, prev, k);
            else first = k;
            prev = k;
        }
        Triangle(mid, prev, first);
    }

    /// <summary>A sphere of latitude rings whose texture coordinates follow <see cref="BallMeshes.Direction"/>.</summary>
    public void Sphere(Vector3 centre, float radius, int columns, int rows, Color color)
    {
        int start = _v.Count;
        for (int j = 0; j <= rows; j++)
            for (int i = 0; i <= columns; i++)
            {
                var uv = new Vector2(i / (float)columns, j / (float)rows);
                var d = BallMeshes.Direction(uv.X, uv.Y);
                Vertex(centre + d * radius, d, uv, color);
            }
        int stride = columns + 1;
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < columns; i++)
            {
                int a = start + j * stride + i, b = a + 1, c = a + stride, d = c + 1;
                // The pole rows meet in one point: their second triangle would be empty.
                if (j > 0) Triangle(a, d, b);
                if (j < rows - 1) Triangle(a, c, d);
            }
    }

    /// <summary>A closed tube between two points.</summary>
    public void Cylinder(Vector3 from, Vector3 to, float radius, int sides, Color color) => Cone(from, to, radius, radius, sides, color);

    /// <summary>A frustum from a base radius to a tip radius (0 for a cone), with caps.</summary>
    public void Cone(Vector3 from, Vector3 to, float baseRadius, float tipRadius, int sides, Color color)
    {
        var axis = Vector3.Normalize(to - from);
        var (u, w) = BallMeshes.Basis(axis);
        int ring0 = _v.Count;
        float slope = (baseRadius - tipRadius) / MathF.Max(Vector3.Distance(from, to), 1e-5f);
        for (int s = 0; s <= sides; s++)
        {
            float a = s * MathF.Tau / sides;
            var radial = u * MathF.Cos(a) + w * MathF.Sin(a);
            var n = Vector3.Normalize(radial + axis * slope);
            Vertex(from + radial * baseRadius, n, new Vector2(s / (float)sides, 1f), color);
            Vertex(to + radial * tipRadius, n, new Vector2(s / (float)sides, 0f), color);
        }
        for (int s = 0; s < sides; s++)
        {
            int a = ring0 + s * 2;
            Quad(a, a + 1, a + 3, a + 2);
        }
        Disc(from, -axis, baseRadius, sides, color);
        if (tipRadius > 0) Disc(to, axis, tipRadius, sides, color);
    }

    public void Disc(Vector3 centre, Vector3 normal, float radius, int sides, Color color)
    {
        var (u, w) = BallMeshes.Basis(normal);
        int mid = Vertex(centre, normal, new Vector2(0.5f), color);
        int first = _v.Count;
        for (int s = 0; s < sides; s++)
        {
            float a = s * MathF.Tau / sides;
            Vertex(centre + (u * MathF.Cos(a) + w * MathF.Sin(a)) * radius, normal, new Vector2(0.5f), color);
        }
        for (int s = 0; s < sides; s++) Triangle(mid, first + s, first + (s + 1) % sides);
    }

    /// <summary>A ring tube around <paramref name="axis"/>; u runs along the ring, v around the tube (0 at the outer rim).</summary>
    public void Torus(Vector3 centre, Vector3 axis, float ringRadius, float tubeRadius, int ringSides, int tubeSides, Color color)
    {
        axis = Vector3.Normalize(axis);
        var (u, w) = BallMeshes.Basis(axis);
        int start = _v.Count;
        for (int i = 0; i <= ringSides; i++)
        {
            float a = i * MathF.Tau / ringSides;
            var radial = u * MathF.Cos(a) + w * MathF.Sin(a);
            for (int j = 0; j <= tubeSides; j++)
            {
                float b = j * MathF.Tau / tubeSides;
                var n = radial * MathF.Cos(b) + axis * MathF.Sin(b);
                Vertex(centre + radial * ringRadius + n * tubeRadius, n, new Vector2(i / (float)ringSides, j / (float)tubeSides), color);
            }
        }
        int stride = tubeSides + 1;
        for (int i = 0; i < ringSides; i++)
            for (int j = 0; j < tubeSides; j++)
            {
                int a = start + i * stride + j;
                Quad(a, a + stride, a + stride + 1, a + 1);
            }
    }

    /// <summary>A box with flat sides, turned by <paramref name="rotation"/>.</summary>
    public void Box(Vector3 centre, Vector3 size, Quaternion rotation, Color color)
    {
        var h = size / 2f;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
        for (int f = 0; f < 6; f++)
        {
            var n = axes[f / 2] * (f % 2 == 0 ? 1f : -1f);
            var (a, b) = BallMeshes.Basis(n);
            float dn = Vector3.Dot(Vector3.Abs(n), h);
            float da = Vector3.Dot(Vector3.Abs(a), h), db = Vector3.Dot(Vector3.Abs(b), h);
            var c = n * dn;
            var corners = new[] { c - a * da - b * db, c + a * da - b * db, c + a * da + b * db, c - a * da + b * db };
            var nn = Vector3.Transform(n, rotation);
            int k0 = _v.Count;
            foreach (var p in corners) Vertex(centre + Vector3.Transform(p, rotation), nn, new Vector2(0.5f), color);
            Quad(k0, k0 + 1, k0 + 2, k0 + 3);
        }
    }

    public MeshData Build() => new()
    {
        Vertices = _v.ToArray(),
        Normals = _n.ToArray(),
        Uvs = _uv.ToArray(),
        Colors = _c.ToArray(),
        Indices = _i.ToArray(),
    };
}

/// <summary>The shapes the ball looks are made of: the textured sphere, the football solid, and their helpers.</summary>
public static class BallMeshes
{
    /// <summary>The ball's size: a unit diameter, like the ball's collider before its scale.</summary>
    public const float Radius = 0.5f;

    static readonly Lazy<MeshData> _sphere = new(() =>
    {
        var b = new MeshBuilder();
        b.Sphere(Vector3.Zero, Radius, 48, 24, Color.White);
        return b.Build();
    });

    /// <summary>The ball's body: a unit-diameter sphere whose texture coordinates match <see cref="Direction"/>.</summary>
    public static MeshData Sphere => _sphere.Value;

    /// <summary>
    /// The point of the unit sphere a texture coordinate stands for: u around (0.5 faces the viewer, who looks
    /// along +z), v from the top (0) to the bottom (1). Textures are painted through the same map.
    /// </summary>
    public static Vector3 Direction(float u, float v)
    {
        float lon = (u - 0.5f) * MathF.Tau;
        float lat = MathF.PI / 2f - v * MathF.PI;
        float c = MathF.Cos(lat);
        return new Vector3(c * MathF.Sin(lon), MathF.Sin(lat), -c * MathF.Cos(lon));
    }

    /// <summary>Two unit vectors at right angles to <paramref name="n"/> and to each other.</summary>
    public static (Vector3 u, Vector3 w) Basis(Vector3 n)
    {
        n = Vector3.Normalize(n);
        var helper = MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, n));
        return (u, Vector3.Cross(n, u));
    }

    /// <summary>The twelve corners of an icosahedron, on the unit sphere.</summary>
    public static readonly Vector3[] Icosahedron = MakeIcosahedron();

    static Vector3[] MakeIcosahedron()
    {
        float p = (1f + MathF.Sqrt(5f)) / 2f;
        var list = new List<Vector3>();
        foreach (float a in new[] { -1f, 1f })
            foreach (float b in new[] { -p, p })
            {
                list.Add(new Vector3(0, a, b));
                list.Add(new Vector3(a, b, 0));
                list.Add(new Vector3(b, 0, a));
            }
        return list.Select(Vector3.Normalize).ToArray();
    }

    /// <summary>The icosahedron's twenty faces as corner indices.</summary>
    public static readonly (int a, int b, int c)[] IcosahedronFaces = MakeIcosaFaces();

    static (int, int, int)[] MakeIcosaFaces()
    {
        var v = Icosahedron;
        float edge = Vector3.Distance(v[0], Neighbours(0)[0]);
        bool Near(int i, int j) => MathF.Abs(Vector3.Distance(v[i], v[j]) - edge) < 1e-3f;
        var faces = new List<(int, int, int)>();
        for (int a = 0; a < v.Length; a++)
            for (int b = a + 1; b < v.Length; b++)
                for (int c = b + 1; c < v.Length; c++)
                    if (Near(a, b) && Near(b, c) && Near(a, c)) faces.Add((a, b, c));
        return faces.ToArray();
    }

    static Vector3[] Neighbours(int i)
    {
        var v = Icosahedron;
        return v.Where((_, j) => j != i).OrderBy(p => Vector3.Distance(p, v[i])).Take(5).ToArray();
    }

    /// <summary>The football solid (truncated icosahedron): 12 pentagons and 20 hexagons, corners on the unit sphere.</summary>
    public static readonly (Vector3[] corners, bool pentagon)[] Football = MakeFootball();

    static (Vector3[], bool)[] MakeFootball()
    {
        var v = Icosahedron;
        Vector3 Cut(int from, int to) => v[from] + (v[to] - v[from]) / 3f;
        var faces = new List<(Vector3[], bool)>();
        for (int a = 0; a < v.Length; a++)
        {
            var around = Enumerable.Range(0, v.Length).Where(j => j != a)
                .OrderBy(j => Vector3.Distance(v[j], v[a])).Take(5).Select(j => Cut(a, j)).ToList();
            var (u, w) = Basis(v[a]);
            around.Sort((p, q) => Angle(p).CompareTo(Angle(q)));
            float Angle(Vector3 p) => MathF.Atan2(Vector3.Dot(p, w), Vector3.Dot(p, u));
            faces.Add((around.ToArray(), true));
        }
        foreach (var (a, b, c) in IcosahedronFaces)
            faces.Add((new[] { Cut(a, b), Cut(b, a), Cut(b, c), Cut(c, b), Cut(c, a), Cut(a, c) }, false));
        float r = faces.SelectMany(f => f.Item1).Max(p => p.Length());
        return faces.Select(f => (f.Item1.Select(p => p / r).ToArray(), f.Item2)).ToArray();
    }
}
