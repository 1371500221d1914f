using System.Numerics;
using System.Runtime.InteropServices;
using Brivolt.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brivolt.Desktop.Render;

/// <summary>
/// The sun's depth picture of what lies in and just around the view: solid pieces drawn into a depth texture from the
/// light, which the lighting shader compares against to darken what the sun cannot reach.
/// </summary>
sealed unsafe class ShadowMap : IDisposable
{
    /// <summary>Texels a side: at the reach below, about 18 texels to a unit of track, softened by four looks.</summary>
    public const int Size = 1024;

    readonly Target[] _targets = new Target[2];
    int _write;
    readonly Shader _plain, _instanced;
    Material _plainMaterial, _instancedMaterial;

    /// <summary>One depth picture and the sun's box it was drawn in.</summary>
    public sealed class Target
    {
        public uint Fbo;
        public Texture2D Depth;
        /// <summary>World (raylib axes) to the light's clip space, row-vector form.</summary>
        public Matrix4x4 ViewProjection;
        /// <summary>World units a texel covers, for the shader's offset along the normal.</summary>
        public float TexelWorld;
        /// <summary>One world unit along the sun's rays in the map's depth values.</summary>
        public float DepthPerUnit;
        public bool Drawn;
    }

    /// <summary>False when the driver gave no depth texture or the shaders did not build: the caller falls back to blobs.</summary>
    public bool Valid { get; }

    /// <summary>
    /// The picture to shade with: the one drawn a frame ago. A software renderer would otherwise stop and wait for the
    /// sun's pass to finish before shading a pixel; a frame's lag of a moving piece's shadow does not show.
    /// </summary>
    public Target Sampled => _targets[1 - _write].Drawn ? _targets[1 - _write] : _targets[_write];

    SunBox _box;

    public ShadowMap()
    {
        _plain = LoadShaderFromMemory(DepthVertex, DepthFragment);
        _instanced = LoadShaderFromMemory(DepthVertexInstanced, DepthFragment);
        bool shaders = Built(_plain) && Built(_instanced);
        if (shaders) _instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(_instanced, "instanceTransform");
        _plainMaterial = LoadMaterialDefault();
        _plainMaterial.Shader = _plain;
        _instancedMaterial = LoadMaterialDefault();
        _instancedMaterial.Shader = _instanced;

        bool complete = true, compare = true;
        for (int i = 0; i < _targets.Length; i++)
        {
            var t = _targets[i] = new Target { Fbo = Rlgl.LoadFramebuffer() };
            uint tex = t.Fbo != 0 ? Rlgl.LoadTextureDepth(Size, Size, false) : 0;
            if (tex != 0)
            {
                Rlgl.FramebufferAttach(t.Fbo, tex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
                t.Depth = new Texture2D { Id = tex, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            }
            complete &= tex != 0 && Rlgl.FramebufferComplete(t.Fbo);
            compare &= complete && Gl.UseAsShadowSampler(tex);
        }
        Valid = shaders && complete && compare;
        if (!Valid) Log.Warn($"shadow map unavailable (shaders {shaders}, depth target {complete}, compare {compare}); shadows drawn as blobs");
    }

    static bool Built(Shader s) => s.Id != Rlgl.GetShaderIdDefault() && IsShaderValid(s);

    /// <summary>Fits the sun's box to the view (raylib axes) for the picture drawn next.</summary>
    public void Fit(Vector3 eye, Vector3 forward, float tanX, float tanY, float near, Vector3 sunTravel)
    {
        _box = new SunBox(eye, forward, tanX, tanY, near, sunTravel, Size);
        var w = _targets[_write];
        w.ViewProjection = _box.ViewProjection;
        w.TexelWorld = _box.TexelWorld;
        w.DepthPerUnit = _box.DepthPerUnit;
    }

    /// <summary>Whether a sphere (game axes) can cast into the shaded box.</summary>
    public bool Reaches(Vector3 gameCenter, float radius) => _box.Reaches(DepthMirror.Point(gameCenter), radius);

    /// <summary>Starts drawing depth from the sun; draw with <see cref="DrawInstanced"/> and <see cref="DrawOne"/>, then <see cref="End"/>.</summary>
    public void Begin()
    {
        var w = _targets[_write];
        BeginTextureMode(new RenderTexture2D { Id = w.Fbo, Texture = w.Depth, Depth = w.Depth });
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(DepthMirror.ToRaylib(_box.Projection));
        Rlgl.SetMatrixModelView(DepthMirror.ToRaylib(_box.View));
        Rlgl.EnableDepthTest();
        Rlgl.ColorMask(false, false, false, false);
        // Two-sided: custom meshes come in either winding and a mirrored piece turns its faces inside out.
        Rlgl.DisableBackfaceCulling();
    }

    public void DrawInstanced(Mesh mesh, ReadOnlySpan<Matrix4x4> tintedRaylibMatrices)
    {
        if (tintedRaylibMatrices.Length == 0) return;
        fixed (Matrix4x4* p = tintedRaylibMatrices) DrawMeshInstanced(mesh, _instancedMaterial, p, tintedRaylibMatrices.Length);
    }

    public void DrawOne(Mesh mesh, Matrix4x4 raylibMatrix) => DrawMesh(mesh, _plainMaterial, raylibMatrix);

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        EndTextureMode();
        _targets[_write].Drawn = true;
    }

    /// <summary>After the frame is shaded: next frame draws into the picture this one shaded with.</summary>
    public void Flip() => _write = 1 - _write;

    public void Dispose()
    {
        foreach (var t in _targets)
        {
            if (t == null) continue;
            if (t.Fbo != 0) Rlgl.UnloadFramebuffer(t.Fbo);
            if (t.Depth.Id != 0) Rlgl.UnloadTexture(t.Depth.Id);
        }
        if (Built(_plain)) UnloadShader(_plain);
        if (Built(_instanced)) UnloadShader(_instanced);
    }

    const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    const string DepthVertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        // One fixed slot in every instanced shader: raylib leaves the mesh's vertex array pointing there after each draw.
        layout(location = 12) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            mat4 model = instanceTransform;
            // The bottom row carries the tint for the lit pass; depth wants the plain affine matrix.
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        }
        """;

    const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>The two texture settings raylib does not reach: compare the depth texture against the looked-up depth.</summary>
    static class Gl
    {
        const int Texture2D = 0x0DE1, CompareMode = 0x884C, CompareRefToTexture = 0x884E, CompareFunc = 0x884D, Lequal = 0x0203;
        const int MinFilter = 0x2801, MagFilter = 0x2800, Linear = 0x2601, WrapS = 0x2802, WrapT = 0x2803, ClampToEdge = 0x812F;

        [DllImport("libGL.so.1", EntryPoint = "glBindTexture")] static extern void BindTexture(int target, uint id);
        [DllImport("libGL.so.1", EntryPoint = "glTexParameteri")] static extern void TexParameteri(int target, int name, int value);

        public static bool UseAsShadowSampler(uint id)
        {
            try
            {
                BindTexture(Texture2D, id);
                TexParameteri(Texture2D, CompareMode, CompareRefToTexture);
                TexParameteri(Texture2D, CompareFunc, Lequal);
                // Linear filtering of a compared texture blends four comparisons: soft edges for one look-up.
                TexParameteri(Texture2D, MinFilter, Linear);
                TexParameteri(Texture2D, MagFilter, Linear);
                TexParameteri(Texture2D, WrapS, ClampToEdge);
                TexParameteri(Texture2D, WrapT, ClampToEdge);
                BindTexture(Texture2D, 0);
                return true;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return false;
            }
        }
    }
}
