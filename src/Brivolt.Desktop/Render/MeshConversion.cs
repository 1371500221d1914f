using System.Numerics;
using Brivolt.Engine;

namespace Brivolt.Desktop.Render;

/// <summary>A game mesh in the form raylib takes: depth-mirrored, 16-bit indices or none.</summary>
public sealed record ConvertedMesh(Vector3[] Vertices, Vector3[] Normals, Vector2[] Uvs, Color[]? Colors, ushort[]? Indices,
    Vector3 Center, float Radius)
{
    public int TriangleCount => (Indices?.Length ?? Vertices.Length) / 3;
}

/// <summary>Turns meshes made in code into what the GPU upload needs, mending what it can.</summary>
public static class MeshConversion
{
    /// <summary>
    /// Null when no triangle is left. Triangles with an index out of range are dropped; missing normals are
    /// computed; a mesh with more vertices than 16-bit indices reach is expanded into plain triangles.
    /// Center and Radius bound the mesh in its own (game) axes.
    /// </summary>
    public static ConvertedMesh? Convert(MeshData d)
    {
        int n = d.Vertices.Length;
        var tris = new List<int>(d.Indices.Length);
        for (int i = 0; i + 2 < d.Indices.Length; i += 3)
        {
            int a = d.Indices[i], b = d.Indices[i + 1], c = d.Indices[i + 2];
            if ((uint)a < (uint)n && (uint)b < (uint)n && (uint)c < (uint)n)
            {
                tris.Add(a); tris.Add(b); tris.Add(c);
            }
        }
        if (tris.Count == 0) return null;

        var normals = d.Normals.Length == n ? d.Normals : ComputeNormals(d.Vertices, tris);
        // raylib's meshes index with 16 bits.
        bool indexed = n <= ushort.MaxValue + 1;
        int count = indexed ? n : tris.Count;
        var vs = new Vector3[count];
        var ns = new Vector3[count];
        var uv = new Vector2[count];
        var cs = d.Colors != null && d.Colors.Length == n ? new Color[count] : null;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int v = 0; v < count; v++)
        {
            int s = indexed ? v : tris[v];
            vs[v] = DepthMirror.Point(d.Vertices[s]);
            ns[v] = DepthMirror.Point(normals[s]);
            uv[v] = d.Uvs != null && s < d.Uvs.Length ? d.Uvs[s] : Vector2.Zero;
            if (cs != null) cs[v] = d.Colors![s];
            min = Vector3.Min(min, d.Vertices[s]);
            max = Vector3.Max(max, d.Vertices[s]);
        }
        ushort[]? ix = indexed ? tris.Select(t => (ushort)t).ToArray() : null;
        return new ConvertedMesh(vs, ns, uv, cs, ix, (min + max) * 0.5f, (max - min).Length() * 0.5f);
    }

    // Face normals by the game's winding (clockwise seen from the front), summed at shared vertices.
    static Vector3[] ComputeNormals(Vector3[] v, List<int> tris)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i < tris.Count; i += 3)
        {
            var f = Vector3.Cross(v[tris[i + 1]] - v[tris[i]], v[tris[i + 2]] - v[tris[i]]);
            n[tris[i]] += f; n[tris[i + 1]] += f; n[tris[i + 2]] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }
}
