using System.Numerics;

namespace Brivolt.Engine;

public enum MeshKind { Box, Sphere, Cylinder, Cone, Custom }

/// <summary>A triangle mesh made in code (vertices, normals, optional colours, indices).</summary>
public sealed class MeshData
{
    public Vector3[] Vertices { get; init; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; init; } = Array.Empty<Vector3>();
    public Vector2[]? Uvs { get; init; }
    public Color[]? Colors { get; init; }
    public int[] Indices { get; init; } = Array.Empty<int>();
    /// <summary>Stable identity so the renderer can upload once.</summary>
    public int Id { get; } = Interlocked.Increment(ref _next);
    static int _next;

    (Vector3 center, float radius)? _bounds;
    /// <summary>A sphere around every vertex, in the mesh's own axes (for culling before the mesh is uploaded).</summary>
    public (Vector3 Center, float Radius) Bounds => _bounds ??= MeasureBounds(Vertices);

    static (Vector3, float) MeasureBounds(Vector3[] vs)
    {
        if (vs.Length == 0) return (Vector3.Zero, 0f);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var v in vs) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        return ((min + max) * 0.5f, (max - min).Length() * 0.5f);
    }
}

/// <summary>A picture made in code: RGBA pixels, row 0 at the top, painted on first use when made with a painter.</summary>
public sealed class TextureData
{
    byte[]? _rgba;
    Func<byte[]>? _paint;
    readonly object _gate = new();

    public TextureData() { }

    /// <summary>A picture whose pixels are painted when first asked for: a run that draws nothing never paints it.</summary>
    public TextureData(int width, int height, Func<byte[]> paint)
    {
        Width = width;
        Height = height;
        _paint = paint;
    }

    public int Width { get; init; }
    public int Height { get; init; }

    /// <summary>The pixels; the first read paints them (any thread; others wait for the one painting).</summary>
    public byte[] Rgba
    {
        get => Volatile.Read(ref _rgba) ?? PaintNow();
        init => _rgba = value;
    }

    public bool IsPainted => Volatile.Read(ref _rgba) != null;

    byte[] PaintNow()
    {
        lock (_gate)
        {
            if (_rgba == null)
            {
                var paint = _paint;
                _paint = null;
                Volatile.Write(ref _rgba, paint?.Invoke() ?? Array.Empty<byte>());
            }
            return _rgba!;
        }
    }

    public int Id { get; } = Interlocked.Increment(ref _next);
    static int _next;
}

/// <summary>Draws a primitive or a mesh at the object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public bool Enabled { get; set; } = true;
    public MeshKind Mesh { get; set; } = MeshKind.Box;
    public MeshData? CustomMesh { get; set; }
    public Color Color { get; set; } = Color.White;
    public TextureData? Texture { get; set; }
    /// <summary>Scrolls the texture (material offset).</summary>
    public Vector2 TextureOffset { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    /// <summary>Lit by itself: not darkened by shading or shadows (glows, neon).</summary>
    public bool Emissive { get; set; }
    public bool CastShadows { get; set; } = true;
    /// <summary>Extra local offset and scale of the drawn shape relative to the object (models differ from colliders).</summary>
    public Vector3 MeshOffset { get; set; }
    public Vector3 MeshScale { get; set; } = Vector3.One;

    // The drawn shape's world matrix and bounding sphere, rebuilt only when something they depend on changes,
    // so a still object costs a comparison a frame, not a walk up its parents.
    Matrix4x4 _shape;
    Vector3 _center, _shapeOffset, _shapeScale;
    float _radius;
    int _shapeVersion = -1;
    MeshKind _shapeKind;
    MeshData? _shapeMesh;

    /// <summary>The drawn shape's world matrix (mesh offset and scale applied) and a sphere around it; false when nothing is drawn.</summary>
    public bool WorldShape(out Matrix4x4 shape, out Vector3 center, out float radius)
    {
        var t = Transform;
        if (t.version != _shapeVersion || _shapeKind != Mesh || !ReferenceEquals(_shapeMesh, CustomMesh)
            || _shapeOffset != MeshOffset || _shapeScale != MeshScale)
        {
            _shapeVersion = t.version; _shapeKind = Mesh; _shapeMesh = CustomMesh; _shapeOffset = MeshOffset; _shapeScale = MeshScale;
            _shape = Matrix4x4.CreateScale(MeshScale) * Matrix4x4.CreateTranslation(MeshOffset) * t.LocalToWorld;
            // Primitives fill the unit cube: half its diagonal bounds them.
            var (local, r) = Mesh == MeshKind.Custom ? CustomMesh?.Bounds ?? (Vector3.Zero, 0f) : (Vector3.Zero, 0.8660254f);
            _center = Vector3.Transform(local, _shape);
            _radius = r * MaxAxisScale(_shape);
        }
        shape = _shape; center = _center; radius = _radius;
        return Mesh != MeshKind.Custom || (CustomMesh != null && _radius >= 0f && CustomMesh.Indices.Length >= 3);
    }

    /// <summary>The longest axis of a matrix: how much it stretches a sphere at most.</summary>
    public static float MaxAxisScale(in Matrix4x4 m)
    {
        float a = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float b = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float c = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(a, MathF.Max(b, c)));
    }

    public override void OnCloned() => _shapeVersion = -1;

    internal override void OnAttached(Runtime rt) => rt.Renderers.Add(this);
    internal override void OnRemoved() => Runtime.CurrentOrNull?.Renderers.Remove(this);
}

/// <summary>The view into the scene.</summary>
public sealed class Camera : Component
{
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    /// <summary>The sky overhead, fading to <see cref="BackgroundColor"/> at the horizon; null for a plain background.</summary>
    public Color? SkyTop { get; set; }
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public bool Enabled { get; set; } = true;
    public int Depth { get; set; }

    /// <summary>The enabled camera of the loaded scenes with the highest depth.</summary>
    public static Camera? Main => Runtime.CurrentOrNull is { } rt ? MainOf(rt) : null;

    /// <summary>The enabled camera on an active object with the highest depth; the first made wins a tie.</summary>
    public static Camera? MainOf(Runtime rt)
    {
        Camera? best = null;
        foreach (var c in rt.Cameras)
            if (c.Enabled && c.GameObject.ActiveInHierarchy && (best == null || c.Depth > best.Depth || (c.Depth == best.Depth && c.created < best.created))) best = c;
        return best;
    }

    long created;
    internal override void OnAttached(Runtime rt) { created = rt.NextCreation(); rt.Cameras.Add(this); }
    internal override void OnRemoved() => Runtime.CurrentOrNull?.Cameras.Remove(this);

    /// <summary>The ray from the camera through a screen point (pixels, y from the bottom).</summary>
    public Ray ScreenPointToRay(Vector2 screen, float screenWidth, float screenHeight)
    {
        float aspect = screenHeight > 0 ? screenWidth / screenHeight : 16f / 9f;
        float nx = screenWidth > 0 ? screen.X / screenWidth * 2f - 1f : 0f;
        float ny = screenHeight > 0 ? screen.Y / screenHeight * 2f - 1f : 0f;
        float tan = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        var t = Transform;
        var dir = t.Forward + t.Right * (nx * tan * aspect) + t.Up * (ny * tan);
        return new Ray(t.Position, Vector3.Normalize(dir));
    }

    /// <summary>Where a world point appears on the screen (pixels, y from the bottom); z is the depth ahead of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, float screenWidth, float screenHeight)
    {
        var t = Transform;
        var local = Vector3.Transform(world - t.Position, Quaternion.Inverse(t.Rotation));
        float aspect = screenHeight > 0 ? screenWidth / screenHeight : 16f / 9f;
        float tan = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        if (local.Z <= 1e-5f) return new Vector3(-1, -1, local.Z);
        float nx = local.X / (local.Z * tan * aspect), ny = local.Y / (local.Z * tan);
        return new Vector3((nx + 1f) * 0.5f * screenWidth, (ny + 1f) * 0.5f * screenHeight, local.Z);
    }
}

/// <summary>Scene-wide look: fog, ambient light and the shadows switch.</summary>
public sealed class RenderSettings
{
    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);
    public float FogStart { get; set; } = 20f;
    public float FogEnd { get; set; } = 80f;
    public Color Ambient { get; set; } = new(0.45f, 0.45f, 0.5f);
    /// <summary>Direction the sunlight travels, in the game's axes.</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
    public bool Shadows { get; set; } = true;
}

/// <summary>A text drawn in the 3D scene, facing the camera.</summary>
public sealed class TextLabel3D : Component
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Height of a capital letter in world units.</summary>
    public float Size { get; set; } = 0.5f;
    public bool Enabled { get; set; } = true;

    internal override void OnAttached(Runtime rt) => rt.Labels.Add(this);
    internal override void OnRemoved() => Runtime.CurrentOrNull?.Labels.Remove(this);
}
