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

    /// <summary>Stopwatch ticks spent sending meshes and textures to the GPU, and painting textures, since the start.</summary>
    public long UploadTicks { get; private set; }
    public long PaintTicks { get; private set; }
    public int Uploads { get; private set; }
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
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            e = new Entry<Mesh>();
            e.Item = Upload(data, out e.Center, out e.Radius);
            _meshes[data.Id] = e;
            UploadTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
            Uploads++;
        }
        e.LastUsed = _frame;
        mesh = e.Item; center = e.Center; radius = e.Radius;
        return mesh.VertexCount > 0;
    }

    public Texture2D Texture(TextureData data)
    {
        if (!_textures.TryGetValue(data.Id, out var e))
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            // A picture not painted yet is painted now, or waited for while the background painter finishes it.
            _ = data.Rgba;
            long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
            e = new Entry<Texture2D> { Item = Upload(data) };
            _textures[data.Id] = e;
            PaintTicks += t1 - t0;
            UploadTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t1;
            Uploads++;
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

    /// <summary>Uploads a game mesh, depth-mirrored; a mesh with no usable triangle gives an empty one.</summary>
    internal static Mesh Upload(MeshData d, out Vector3 center, out float radius)
    {
        center = Vector3.Zero; radius = 0;
        var c = MeshConversion.Convert(d);
        if (c == null) return default;
        var mesh = new Mesh { VertexCount = c.Vertices.Length, TriangleCount = c.TriangleCount };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        c.Vertices.CopyTo(mesh.VerticesAs<Vector3>());
        c.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        c.Uvs.CopyTo(mesh.TexCoordsAs<Vector2>());
        if (c.Colors != null)
        {
            mesh.AllocColors();
            var cs = mesh.ColorsAs<Raylib_cs.Color>();
            for (int v = 0; v < c.Colors.Length; v++) cs[v] = Paint.ToRaylib(c.Colors[v]);
        }
        if (c.Indices != null)
        {
            mesh.AllocIndices();
            c.Indices.CopyTo(mesh.IndicesAs<ushort>());
        }
        UploadMesh(ref mesh, false);
        center = c.Center;
        radius = c.Radius;
        return mesh;
    }

    public void Dispose()
    {
        foreach (var e in _meshes.Values) if (e.Item.VertexCount > 0) UnloadMesh(e.Item);
        foreach (var e in _textures.Values) if (e.Item.Id != Rlgl.GetTextureIdDefault()) UnloadTexture(e.Item);
        _meshes.Clear(); _textures.Clear();
    }
}
