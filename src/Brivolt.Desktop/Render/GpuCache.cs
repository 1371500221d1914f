using System.Numerics;
using Brivolt.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brivolt.Desktop.Render;

/// <summary>Meshes and textures made in code, uploaded once by their Id and released when no longer drawn.</summary>
sealed unsafe class GpuCache : IDisposable
{
    sealed class Entry<T> { public T Item = default!; public long LastUsed; public float Radius; public Vector3 Center; }

    readonly Dictionary<int, Entry<Mesh>> _meshes = new();
    readonly Dictionary<int, Entry<Texture2D>> _textures = new();
    long _frame;
    // Scenes make fresh meshes on every load; whatever went undrawn this long belongs to an old scene.
    const int EvictAfterFrames = 600;

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 300 != 0) return;
        foreach (var (id, e) in _meshes.Where(kv => _frame - kv.Value.LastUsed > EvictAfterFrames).ToList())
        {
            if (e.Item.VertexCount > 0) UnloadMesh(e.Item);
            _meshes.Remove(id);
        }
        foreach (var (id, e) in _textures.Where(kv => _frame - kv.Value.LastUsed > EvictAfterFrames).ToList())
        {
            if (e.Item.Id != Rlgl.GetTextureIdDefault()) UnloadTexture(e.Item);
            _textures.Remove(id);
        }
    }

    /// <summary>The uploaded mesh with its local bounding sphere; false for a mesh with nothing to draw.</summary>
    public bool TryMesh(MeshData data, out Mesh mesh, out Vector3 center, out float radius)
    {
        if (!_meshes.TryGetValue(data.Id, out var e))
        {
            e = new Entry<Mesh>();
            e.Item = Upload(data, out e.Center, out e.Radius);
            _meshes[data.Id] = e;
        }
        e.LastUsed = _frame;
        mesh = e.Item; center = e.Center; radius = e.Radius;
        return mesh.VertexCount > 0;
    }

    public Texture2D Texture(TextureData data)
    {
        if (!_textures.TryGetValue(data.Id, out var e))
        {
            e = new Entry<Texture2D> { Item = Upload(data) };
            _textures[data.Id] = e;
        }
        e.LastUsed = _frame;
        return e.Item;
    }

    static Texture2D Upload(TextureData data)
    {
        if (data.Width <= 0 || data.Height <= 0 || data.Rgba.Length < data.Width * data.Height * 4)
        {
            Log.Warn($"texture {data.Id} has {data.Rgba.Length} bytes for {data.Width}x{data.Height} pixels; drawn white");
            return new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        fixed (byte* p = data.Rgba)
        {
            var img = new Image { Data = p, Width = data.Width, Height = data.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = LoadTextureFromImage(img);
            // Repeat, so a scrolling texture offset wraps around instead of smearing the edge.
            SetTextureWrap(tex, TextureWrap.Repeat);
            SetTextureFilter(tex, TextureFilter.Bilinear);
            return tex;
        }
    }

    /// <summary>
    /// Copies a game mesh into raylib's, depth-mirrored. Indices past the 16-bit limit of raylib's
    /// meshes are expanded into plain triangles; out-of-range triangles are dropped.
    /// </summary>
    internal static Mesh Upload(MeshData d, out Vector3 center, out float radius)
    {
        var tris = new List<int>(d.Indices.Length);
        for (int i = 0; i + 2 < d.Indices.Length; i += 3)
        {
            int a = d.Indices[i], b = d.Indices[i + 1], c = d.Indices[i + 2];
            if ((uint)a < (uint)d.Vertices.Length && (uint)b < (uint)d.Vertices.Length && (uint)c < (uint)d.Vertices.Length)
            {
                tris.Add(a); tris.Add(b); tris.Add(c);
            }
        }
        center = Vector3.Zero; radius = 0;
        if (tris.Count == 0) return default;

        var normals = d.Normals.Length == d.Vertices.Length ? d.Normals : ComputeNormals(d.Vertices, tris);
        bool indexed = d.Vertices.Length <= ushort.MaxValue;
        int vertexCount = indexed ? d.Vertices.Length : tris.Count;
        int Src(int v) => indexed ? v : tris[v];

        var mesh = new Mesh { VertexCount = vertexCount, TriangleCount = tris.Count / 3 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        var vs = mesh.VerticesAs<Vector3>();
        var ns = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int v = 0; v < vertexCount; v++)
        {
            int s = Src(v);
            vs[v] = DepthMirror.Point(d.Vertices[s]);
            ns[v] = DepthMirror.Point(normals[s]);
            uv[v] = d.Uvs != null && s < d.Uvs.Length ? d.Uvs[s] : Vector2.Zero;
            min = Vector3.Min(min, d.Vertices[s]); max = Vector3.Max(max, d.Vertices[s]);
        }
        if (d.Colors != null && d.Colors.Length == d.Vertices.Length)
        {
            mesh.AllocColors();
            var cs = mesh.ColorsAs<Raylib_cs.Color>();
            for (int v = 0; v < vertexCount; v++) cs[v] = Paint.ToRaylib(d.Colors[Src(v)]);
        }
        if (indexed)
        {
            mesh.AllocIndices();
            var ix = mesh.IndicesAs<ushort>();
            for (int i = 0; i < tris.Count; i++) ix[i] = (ushort)tris[i];
        }
        center = (min + max) * 0.5f;
        radius = (max - min).Length() * 0.5f;
        UploadMesh(ref mesh, false);
        return mesh;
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

    public void Dispose()
    {
        foreach (var e in _meshes.Values) if (e.Item.VertexCount > 0) UnloadMesh(e.Item);
        foreach (var e in _textures.Values) if (e.Item.Id != Rlgl.GetTextureIdDefault()) UnloadTexture(e.Item);
        _meshes.Clear(); _textures.Clear();
    }
}
