using System.Numerics;
using System.Runtime.InteropServices;
using Brivolt.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using ECamera = Brivolt.Engine.Camera;
using EColor = Brivolt.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Brivolt.Desktop.Render;

/// <summary>Draws the runtime's render model with raylib: meshes with the sun's shadows, particles and 3D labels.</summary>
sealed unsafe class SceneRenderer : IDisposable
{
    readonly Runtime _rt;
    readonly TextPainter _text;
    readonly GpuCache _cache;
    readonly LitShader _lit, _instanced;
    readonly Texture2D _white;
    readonly Primitive[] _primitives;
    // The same shapes with few sides, for the sun's depth pass: a shadow's outline cannot show 32 sides.
    readonly Mesh[] _casterMeshes;
    readonly Mesh _blob;
    readonly bool _canInstance;

    // Per-frame working lists, kept to spare the collector.
    readonly List<Matrix4x4>[] _batches;
    readonly List<(Matrix4x4 m, MeshRenderer r, float depth)> _translucent = new();
    readonly List<(Vector3 min, Vector3 max)> _floors = new();
    readonly List<(Vector3 bottom, float radius, GameObject owner)> _casters = new();
    readonly List<(Mesh mesh, Matrix4x4 m, MeshRenderer r)> _singles = new();
    readonly List<Matrix4x4>[] _casterBatches;
    readonly List<(Mesh mesh, Matrix4x4 m)> _casterSingles = new();
    readonly ShadowMap? _shadow;

    // How far past the fog end objects are still drawn: they are fully fogged there, so this only hides pop-in.
    const float FogCullMargin = 2f;

    public int DrawnLastFrame { get; private set; }
    public int CulledLastFrame { get; private set; }

    /// <summary>A unit primitive: raylib's generated mesh and the transform that centres it in a 1×1×1 box.</summary>
    readonly record struct Primitive(Mesh Mesh, Matrix4x4 Fit);

    public SceneRenderer(Runtime runtime, TextPainter text, GpuCache cache)
    {
        _rt = runtime;
        _text = text;
        _cache = cache;
        _lit = new LitShader(Shaders.Vertex, Shaders.Fragment, instanced: false);
        _instanced = new LitShader(Shaders.VertexInstanced, Shaders.Fragment, instanced: true);
        if (!_lit.Valid) Log.Error("the lighting shader did not build; the scene draws in raylib's plain colours");
        _canInstance = _instanced.Valid;
        _white = _lit.Albedo.Texture;

        _primitives = new Primitive[5];
        _primitives[(int)MeshKind.Box] = Fit(GenMeshCube(1, 1, 1));
        _primitives[(int)MeshKind.Sphere] = Fit(GenMeshSphere(0.5f, 24, 32));
        _primitives[(int)MeshKind.Cylinder] = Fit(GenMeshCylinder(0.5f, 1f, 32));
        _primitives[(int)MeshKind.Cone] = Fit(GenMeshCone(0.5f, 1f, 32));
        _casterMeshes = new Mesh[4];
        _casterMeshes[(int)MeshKind.Box] = _primitives[(int)MeshKind.Box].Mesh;
        _casterMeshes[(int)MeshKind.Sphere] = GenMeshSphere(0.5f, 8, 12);
        _casterMeshes[(int)MeshKind.Cylinder] = GenMeshCylinder(0.5f, 1f, 10);
        _casterMeshes[(int)MeshKind.Cone] = GenMeshCone(0.5f, 1f, 10);
        _batches = _primitives.Select(_ => new List<Matrix4x4>()).ToArray();
        _casterBatches = _primitives.Select(_ => new List<Matrix4x4>()).ToArray();
        if (_lit.Valid && _canInstance)
        {
            _shadow = new ShadowMap();
            if (!_shadow.Valid) { _shadow.Dispose(); _shadow = null; }
        }
        _blob = GpuCache.Upload(BlobMesh(), out _, out _);
    }

    /// <summary>The lighting and fog shader, for drawing with the same look outside the render model.</summary>
    public Shader Shader => _lit.Shader;

    // raylib's cylinder and cone stand on y = 0; the game's primitives are centred like its colliders.
    static Primitive Fit(Mesh mesh)
    {
        var b = GetMeshBoundingBox(mesh);
        var size = b.Max - b.Min;
        var center = (b.Min + b.Max) * 0.5f;
        var scale = new Vector3(Inv(size.X), Inv(size.Y), Inv(size.Z));
        return new Primitive(mesh, Matrix4x4.CreateTranslation(-center) * Matrix4x4.CreateScale(scale));
        static float Inv(float s) => s > 1e-6f ? 1f / s : 1f;
    }

    // A disc of radius 1 lying on y = 0, dark in the middle and clear at the rim.
    static MeshData BlobMesh()
    {
        const int n = 28;
        var v = new Vector3[n + 1];
        var c = new EColor[n + 1];
        var idx = new int[n * 3];
        v[0] = Vector3.Zero; c[0] = new EColor(1, 1, 1, 1);
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            v[i + 1] = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            c[i + 1] = new EColor(1, 1, 1, 0);
            idx[i * 3] = 0; idx[i * 3 + 1] = i + 1; idx[i * 3 + 2] = (i + 1) % n + 1;
        }
        return new MeshData { Vertices = v, Normals = Enumerable.Repeat(Vector3.UnitY, n + 1).ToArray(), Colors = c, Indices = idx };
    }

    /// <summary>Readies the plain shader for immediate-mode shapes (DrawCube and the like) with the scene's light and fog.</summary>
    public void PrepareImmediate(bool unlit)
    {
        _lit.SetScene(_rt.Render);
        _lit.SetShadow(null, 0, 0);
        _lit.SetWhiteDiffuse();
        _lit.SetUnlit(unlit);
    }

    /// <summary>
    /// Primitives as the instanced path draws them, for a hand-written comparison loop: one list of instance matrices
    /// per <see cref="MeshKind"/>, drawn with the same shader, meshes and call. Call inside BeginMode3D.
    /// </summary>
    public void DrawInstances(IReadOnlyList<List<Matrix4x4>> perKind)
    {
        if (!_canInstance) return;
        _instanced.SetScene(_rt.Render);
        _instanced.SetShadow(null, 0, 0);
        ref var map = ref _instanced.Albedo;
        map.Color = new RColor(255, 255, 255, 255);
        map.Texture = _white;
        for (int kind = 0; kind < perKind.Count && kind < (int)MeshKind.Custom; kind++)
        {
            var span = CollectionsMarshal.AsSpan(perKind[kind]);
            if (span.Length == 0) continue;
            fixed (Matrix4x4* p = span) DrawMeshInstanced(_primitives[kind].Mesh, _instanced.Material, p, span.Length);
        }
    }

    /// <summary>A primitive's instance matrix for <see cref="DrawInstances"/>: its game-axis shape matrix and colour.</summary>
    public Matrix4x4 Instance(MeshKind kind, Matrix4x4 shape, EColor color) =>
        Tinted(DepthMirror.ToRaylib(DepthMirror.Transform(_primitives[(int)kind].Fit * shape)), color);

    /// <summary>The raylib camera for a game camera.</summary>
    public static Camera3D ToCamera3D(ECamera cam)
    {
        var (pos, target, up) = DepthMirror.Camera(cam.Transform.Position, cam.Transform.Rotation);
        return new Camera3D(pos, target, up, cam.FieldOfView, CameraProjection.Perspective);
    }

    /// <summary>Draws the 3D scene and its labels; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(int screenW, int screenH)
    {
        var cam = ECamera.MainOf(_rt);
        if (cam == null) { ClearBackground(new RColor(20, 24, 32, 255)); DrawnLastFrame = CulledLastFrame = 0; return; }

        var settings = _rt.Render;
        var view = new View(cam, screenW, screenH, settings);
        bool shadows = settings.Shadows;
        bool mapped = shadows && _shadow != null;
        float near = MathF.Max(cam.NearClip, 0.01f);
        if (mapped) _shadow!.Fit(DepthMirror.Point(view.Position), DepthMirror.Point(view.Forward), view.TanX, view.TanY, near, DepthMirror.Point(SunTravel(settings)));
        Collect(view, shadows, mapped);
        if (mapped) DrawShadowMap();

        ClearBackground(Paint.ToRaylib(cam.BackgroundColor with { A = 1 }));
        if (cam.SkyTop is { } top) DrawSky(view, top, cam.BackgroundColor, screenW, screenH);
        var cam3 = ToCamera3D(cam);
        Rlgl.SetClipPlanes(near, MathF.Max(cam.FarClip, cam.NearClip + 1f));
        BeginMode3D(cam3);
        _lit.SetScene(settings);
        _instanced.SetScene(settings);
        const float fadeFrom = SunBox.Reach * 0.75f;
        var sampled = mapped ? _shadow!.Sampled : null;
        _lit.SetShadow(sampled, fadeFrom, SunBox.Reach);
        _instanced.SetShadow(sampled, fadeFrom, SunBox.Reach);
        DrawBatches();
        DrawSingles();
        if (mapped) _shadow!.Flip();
        if (shadows && !mapped) DrawShadows(view);
        // Blobs, glass and sparks shade nothing: the map's slot stays empty for them.
        _lit.SetShadow(null, 0, 0);
        DrawTranslucent();
        DrawParticles(view);
        EndMode3D();
        DrawLabels(view, cam3);
    }

    /// <summary>
    /// The sky as a dome would show it: the top colour overhead fading to the background at the horizon, the line where
    /// the camera's level gaze meets the screen; below it the background alone, as the fog there is.
    /// </summary>
    static void DrawSky(in View view, EColor top, EColor horizon, int w, int h)
    {
        var level = new Vector3(view.Forward.X, 0, view.Forward.Z);
        if (level.LengthSquared() < 1e-6f) return;
        level = Vector3.Normalize(level);
        float ahead = Vector3.Dot(level, view.Forward);
        if (ahead <= 1e-3f) return;
        // Height of the horizon above the screen's middle, in halves of the screen.
        float rise = Vector3.Dot(level, view.Up) / ahead / view.TanY;
        int horizonY = (int)MathF.Round(h * 0.5f * (1f - rise));
        if (horizonY <= 0) return;
        // Overhead is a little beyond the top of a level view: the top edge shows the gradient part way.
        float span = MathF.Max(horizonY, h * 0.55f);
        float atTop = Math.Clamp(horizonY / span, 0f, 1f);
        var edge = Mix(horizon, top, atTop);
        DrawRectangleGradientV(0, 0, w, Math.Min(horizonY, h), Paint.ToRaylib(edge with { A = 1 }),
            Paint.ToRaylib(Mix(horizon, top, MathF.Max(0f, (horizonY - Math.Min(horizonY, h)) / span)) with { A = 1 }));
        static EColor Mix(EColor a, EColor b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1);
    }

    static Vector3 SunTravel(RenderSettings s) =>
        s.LightDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(s.LightDirection) : -Vector3.UnitY;

    /// <summary>The camera's frame in the game's axes, for culling and sizing.</summary>
    readonly struct View
    {
        public readonly Vector3 Position, Forward, Right, Up;
        public readonly float TanX, TanY, SecX, SecY, FarCull, ScreenH;
        public readonly bool Fog;
        public readonly float FogStart, FogEnd;

        public View(ECamera cam, int w, int h, RenderSettings s)
        {
            var t = cam.Transform;
            var rot = t.Rotation;
            Position = t.Position;
            Forward = Vector3.Transform(Vector3.UnitZ, rot);
            Right = Vector3.Transform(Vector3.UnitX, rot);
            Up = Vector3.Transform(Vector3.UnitY, rot);
            TanY = MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * 0.5f * MathX.Deg2Rad);
            TanX = TanY * (h > 0 ? w / (float)h : 16f / 9f);
            SecX = MathF.Sqrt(1 + TanX * TanX);
            SecY = MathF.Sqrt(1 + TanY * TanY);
            Fog = s.Fog;
            FogStart = s.FogStart; FogEnd = s.FogEnd;
            FarCull = s.Fog ? MathF.Min(cam.FarClip, s.FogEnd + FogCullMargin) : cam.FarClip;
            ScreenH = h;
        }

        /// <summary>Depth ahead of the camera, or NaN when the sphere lies wholly outside the view.</summary>
        public float Visible(Vector3 center, float radius)
        {
            var d = center - Position;
            float z = Vector3.Dot(d, Forward);
            if (z < -radius || z - radius > FarCull) return float.NaN;
            float x = Vector3.Dot(d, Right), y = Vector3.Dot(d, Up);
            // Distance to each side plane of the view pyramid, scaled by the plane normal's length.
            if (MathF.Abs(x) - z * TanX > radius * SecX) return float.NaN;
            if (MathF.Abs(y) - z * TanY > radius * SecY) return float.NaN;
            return z;
        }

        public float FogVisibility(float depth) =>
            !Fog ? 1f : Math.Clamp((FogEnd - depth) / MathF.Max(FogEnd - FogStart, 0.001f), 0f, 1f);
    }

    // How far below a caster its blob can still show: a caster just outside the view may shade the ground inside it.
    const float ShadowReach = 7f;

    /// <summary>
    /// Sorts what the camera (and, with shadows, the sun's box) sees into the draw lists: nothing is drawn yet, so the
    /// sun's depth pass can go first.
    /// </summary>
    void Collect(in View view, bool shadows, bool mapped)
    {
        _translucent.Clear(); _floors.Clear(); _casters.Clear(); _singles.Clear(); _casterSingles.Clear();
        foreach (var b in _batches) b.Clear();
        foreach (var b in _casterBatches) b.Clear();
        int drawn = 0, culled = 0;
        var renderers = _rt.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Enabled || !r.GameObject.ActiveCached) continue;
            if ((uint)r.Mesh >= (uint)_primitives.Length && r.Mesh != MeshKind.Custom) continue;
            // Culled on cached bounds first: an object out of view costs no matrix and no upload.
            if (!r.WorldShape(out var shape, out var center, out float radius)) continue;
            float depth = view.Visible(center, radius);
            // A fully clear shape that casts is a shadow alone (the ball's sphere under a worn look); faint glass casts none.
            bool invisible = r.Color.A <= 0.001f;
            bool casts = shadows && r.CastShadows && (r.Color.A >= 0.5f || invisible);
            bool mapCaster = mapped && casts && _shadow!.Reaches(center, radius);
            if (float.IsNaN(depth) && !mapCaster
                && (mapped || !shadows || float.IsNaN(view.Visible(center, radius + ShadowReach)))) { culled++; continue; }

            Mesh mesh = default;
            if (r.Mesh == MeshKind.Custom && !_cache.TryMesh(r.CustomMesh!, out mesh, out _, out _)) continue;
            bool custom = r.Mesh == MeshKind.Custom;
            var m = custom ? shape : _primitives[(int)r.Mesh].Fit * shape;

            if (mapCaster)
            {
                var rl = DepthMirror.ToRaylib(DepthMirror.Transform(m));
                if (custom) _casterSingles.Add((mesh, rl));
                else _casterBatches[(int)r.Mesh].Add(rl);
            }
            else if (!mapped && casts && IsShadowCaster(r)) AddBlob(r, shape, center, radius);
            if (!mapped && shadows && r.Mesh == MeshKind.Box && r.Color.A > 0.5f && HasSolidCollider(r.GameObject))
                _floors.Add(Aabb(shape));

            if (float.IsNaN(depth) || invisible) { culled++; continue; }
            drawn++;
            if (r.Color.A < 0.999f) _translucent.Add((m, r, depth));
            else if (custom) _singles.Add((mesh, m, r));
            else if (!_canInstance || r.Texture != null || r.Emissive || m.GetDeterminant() < 0) _singles.Add((_primitives[(int)r.Mesh].Mesh, m, r));
            else _batches[(int)r.Mesh].Add(Tinted(DepthMirror.ToRaylib(DepthMirror.Transform(m)), r.Color));
        }
        DrawnLastFrame = drawn;
        CulledLastFrame = culled;
    }

    void AddBlob(MeshRenderer r, in Matrix4x4 shape, Vector3 center, float radius)
    {
        // The ray starts at the shape's real bottom; a rolling ball's box bounds would swell as it turns.
        if (r.Mesh == MeshKind.Sphere)
        {
            float ballRadius = 0.5f * MeshRenderer.MaxAxisScale(shape);
            _casters.Add((center - new Vector3(0, ballRadius, 0), ballRadius, r.GameObject));
        }
        else if (r.Mesh == MeshKind.Custom) _casters.Add((center - new Vector3(0, radius, 0), radius, r.GameObject));
        else
        {
            var (lo, hi) = Aabb(_primitives[(int)r.Mesh].Fit * shape);
            _casters.Add((new Vector3(center.X, lo.Y, center.Z), MathF.Max(hi.X - lo.X, hi.Z - lo.Z) * 0.5f, r.GameObject));
        }
    }

    /// <summary>The sun's depth picture of every solid piece in its box.</summary>
    void DrawShadowMap()
    {
        var map = _shadow!;
        map.Begin();
        for (int kind = 0; kind < _casterMeshes.Length; kind++)
            map.DrawInstanced(_casterMeshes[kind], CollectionsMarshal.AsSpan(_casterBatches[kind]));
        foreach (var (mesh, m) in _casterSingles) map.DrawOne(mesh, m);
        map.End();
    }

    void DrawSingles()
    {
        foreach (var (mesh, m, r) in _singles) DrawOne(mesh, m, r);
    }

    // The bottom row of a raylib affine matrix is always 0,0,0,1; the instanced shader reads the colour there.
    static Matrix4x4 Tinted(Matrix4x4 raylibMatrix, EColor c)
    {
        raylibMatrix.M41 = c.R; raylibMatrix.M42 = c.G; raylibMatrix.M43 = c.B;
        return raylibMatrix;
    }

    void DrawBatches()
    {
        ref var map = ref _instanced.Albedo;
        map.Color = new RColor(255, 255, 255, 255);
        map.Texture = _white;
        for (int kind = 0; kind < _batches.Length; kind++)
        {
            var list = _batches[kind];
            if (list.Count == 0) continue;
            var span = CollectionsMarshal.AsSpan(list);
            fixed (Matrix4x4* p = span) DrawMeshInstanced(_primitives[kind].Mesh, _instanced.Material, p, span.Length);
        }
    }

    static (Vector3, Vector3) Aabb(in Matrix4x4 shape)
    {
        var c = shape.Translation;
        var e = new Vector3(
            MathF.Abs(shape.M11) + MathF.Abs(shape.M21) + MathF.Abs(shape.M31),
            MathF.Abs(shape.M12) + MathF.Abs(shape.M22) + MathF.Abs(shape.M32),
            MathF.Abs(shape.M13) + MathF.Abs(shape.M23) + MathF.Abs(shape.M33)) * 0.5f;
        return (c - e, c + e);
    }

    static bool IsShadowCaster(MeshRenderer r)
    {
        if (r.Mesh == MeshKind.Sphere) return true;
        var rb = r.GameObject.GetComponent<Rigidbody>();
        return rb != null && !rb.IsKinematic;
    }

    static bool HasSolidCollider(GameObject g)
    {
        foreach (var c in g.components)
            if (c is Collider { Enabled: true, IsTrigger: false }) return true;
        return false;
    }

    void DrawOne(Mesh mesh, Matrix4x4 gameMatrix, MeshRenderer r)
    {
        _lit.SetUnlit(r.Emissive);
        ref var map = ref _lit.Albedo;
        map.Color = Paint.ToRaylib(r.Color);
        if (r.Texture != null)
        {
            map.Texture = _cache.Texture(r.Texture);
            _lit.SetUv(r.TextureOffset, r.TextureScale);
        }
        else
        {
            map.Texture = _white;
            _lit.SetUv(Vector2.Zero, Vector2.One);
        }
        // A mirroring transform (negative scale) turns faces inside out; custom meshes come in either winding.
        bool twoSided = r.Mesh == MeshKind.Custom;
        bool flipped = !twoSided && gameMatrix.GetDeterminant() < 0;
        if (twoSided) Rlgl.DisableBackfaceCulling();
        else if (flipped) Rlgl.SetCullFace(0);
        DrawMesh(mesh, _lit.Material, DepthMirror.ToRaylib(DepthMirror.Transform(gameMatrix)));
        if (twoSided) Rlgl.EnableBackfaceCulling();
        else if (flipped) Rlgl.SetCullFace(1);
    }

    // A comparison, not a comparer: sorting by a comparer wraps it in a new delegate on every call.
    static readonly Comparison<(Matrix4x4 m, MeshRenderer r, float depth)> FarFirst = static (a, b) => b.depth.CompareTo(a.depth);

    void DrawTranslucent()
    {
        if (_translucent.Count == 0) return;
        // Far to near, without writing depth, so glass in front never hides glass behind it.
        _translucent.Sort(FarFirst);
        Rlgl.DisableDepthMask();
        foreach (var (m, r, _) in _translucent)
        {
            if (r.Mesh == MeshKind.Custom)
            {
                if (r.CustomMesh != null && _cache.TryMesh(r.CustomMesh, out var cm, out _, out _)) DrawOne(cm, m, r);
            }
            else DrawOne(_primitives[(int)r.Mesh].Mesh, m, r);
        }
        Rlgl.EnableDepthMask();
    }

    void DrawShadows(in View view)
    {
        if (_casters.Count == 0) return;
        Rlgl.DisableDepthMask();
        _lit.SetUnlit(true);
        _lit.SetUv(Vector2.Zero, Vector2.One);
        ref var map = ref _lit.Albedo;
        map.Texture = _white;
        foreach (var (bottom, radius, owner) in _casters)
        {
            if (!FindGround(bottom, owner, out var point, out var normal)) continue;
            float height = MathF.Max(bottom.Y - point.Y, 0f);
            const float fadeHeight = 7f;
            if (height >= fadeHeight) continue;
            float fade = 1f - height / fadeHeight;
            if (float.IsNaN(view.Visible(point, radius * 1.5f))) continue;
            map.Color = new RColor(0, 0, 0, (int)(140 * fade));
            // Higher up, the blob grows a little and fades, as a soft shadow would.
            float size = radius * (1.05f + 0.4f * (1f - fade));
            var turn = Vector3.Dot(Vector3.UnitY, normal) > 0.9999f ? Quaternion.Identity
                : Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, normal)), MathF.Acos(Math.Clamp(normal.Y, -1f, 1f)));
            var m = Matrix4x4.CreateScale(size, 1, size) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(point + normal * 0.02f);
            DrawMesh(_blob, _lit.Material, DepthMirror.ToRaylib(DepthMirror.Transform(m)));
        }
        Rlgl.EnableDepthMask();
    }

    /// <summary>The surface straight below a caster's lowest point: a ray cast when physics answers, else the highest box top below.</summary>
    bool FindGround(Vector3 bottom, GameObject owner, out Vector3 point, out Vector3 normal)
    {
        // Just under the caster: a ray that starts inside a collider hits that collider at once.
        var origin = bottom - new Vector3(0, 0.002f, 0);
        for (int tries = 0; tries < 4; tries++)
        {
            if (!_rt.Physics.Raycast(new Brivolt.Engine.Ray(origin, -Vector3.UnitY), 50f, out var hit) || hit.Collider == null) break;
            if (!hit.Collider.IsTrigger && hit.Collider.GameObject != owner)
            {
                // Starting inside the ground (a resting body sinks a hair) reports the start and no normal.
                point = hit.Point;
                normal = hit.Normal.LengthSquared() > 1e-6f ? Vector3.Normalize(hit.Normal) : Vector3.UnitY;
                return true;
            }
            // A trigger or the caster's own collider: look on from under it.
            origin = new Vector3(origin.X, MathF.Min(hit.Point.Y, hit.Collider.Bounds.min.Y) - 0.002f, origin.Z);
        }
        float best = float.NegativeInfinity;
        foreach (var (min, max) in _floors)
            if (bottom.X >= min.X && bottom.X <= max.X && bottom.Z >= min.Z && bottom.Z <= max.Z
                && max.Y <= bottom.Y + 0.05f && max.Y > best)
                best = max.Y;
        point = new Vector3(bottom.X, best, bottom.Z);
        normal = Vector3.UnitY;
        return best > float.NegativeInfinity;
    }

    void DrawParticles(in View view)
    {
        var emitters = _rt.ParticleEmitters;
        if (emitters.Count == 0) return;
        BeginShaderMode(_lit.Shader);
        _lit.SetWhiteDiffuse();
        _lit.SetUnlit(true);
        _lit.SetUv(Vector2.Zero, Vector2.One);
        Rlgl.DisableDepthMask();
        foreach (var e in emitters)
        {
            if (!e.Alive || !e.GameObject.ActiveCached) continue;
            var t = e.Transform;
            foreach (var p in e.Particles)
            {
                if (p.Size <= 0 || p.Color.A <= 0.004f) continue;
                var pos = e.WorldSpace ? p.Position : t.TransformPoint(p.Position);
                if (float.IsNaN(view.Visible(pos, p.Size))) continue;
                DrawCube(DepthMirror.Point(pos), p.Size, p.Size, p.Size, Paint.ToRaylib(p.Color));
            }
        }
        // The batch draws when flushed: flush while depth writes are still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        EndShaderMode();
        _lit.Forget();
    }

    void DrawLabels(in View view, Camera3D cam3)
    {
        foreach (var label in _rt.Labels)
        {
            if (!label.Enabled || !label.GameObject.ActiveCached || string.IsNullOrEmpty(label.Text) || label.Size <= 0) continue;
            var world = label.Transform.Position;
            float depth = Vector3.Dot(world - view.Position, view.Forward);
            if (depth < 0.05f) continue;
            float fogAlpha = view.FogVisibility(depth);
            if (fogAlpha <= 0.01f) continue;
            var screen = GetWorldToScreen(DepthMirror.Point(world), cam3);
            // Size is the height of a capital letter in world units.
            float capPixels = label.Size / (2f * depth * view.TanY) * view.ScreenH;
            float fontSize = capPixels / TextPainter.CapHeight;
            if (fontSize < 4f) continue;
            _text.DrawCentered(_text.Bold, label.Text, screen, fontSize, label.Color, fogAlpha);
        }
    }

    public void Dispose()
    {
        foreach (var p in _primitives) UnloadMesh(p.Mesh);
        for (int k = 1; k < _casterMeshes.Length; k++) UnloadMesh(_casterMeshes[k]);
        UnloadMesh(_blob);
        _shadow?.Dispose();
        _lit.Dispose();
        _instanced.Dispose();
    }
}
