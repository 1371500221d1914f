using System.Numerics;
using Brivolt.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brivolt.Desktop.Render;

/// <summary>One compiled lighting shader, its material and its uniforms, set only when they change.</summary>
sealed unsafe class LitShader : IDisposable
{
    public readonly Shader Shader;
    public Material Material;
    readonly int _light, _ambient, _fogColor, _fogRange, _unlit, _uvOffset, _uvScale, _diffuse;
    readonly int _shadowOn, _lightVP, _shadowOffset, _shadowFade, _shadowTexel, _shadowSlope;
    int _unlitNow = -1;
    Vector2 _offsetNow = new(float.NaN), _scaleNow = new(float.NaN);

    public LitShader(string vertex, string fragment, bool instanced)
    {
        Shader = LoadShaderFromMemory(vertex, fragment);
        // A shader that fails to build comes back as raylib's default one, whose slots must stay untouched.
        Valid = Shader.Id != Rlgl.GetShaderIdDefault() && IsShaderValid(Shader);
        // raylib finds a shader's per-instance matrix attribute through the model-matrix slot.
        if (instanced && Valid) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Shader, "instanceTransform");
        _light = GetShaderLocation(Shader, "lightDir");
        _ambient = GetShaderLocation(Shader, "ambient");
        _fogColor = GetShaderLocation(Shader, "fogColor");
        _fogRange = GetShaderLocation(Shader, "fogRange");
        _unlit = GetShaderLocation(Shader, "unlit");
        _uvOffset = GetShaderLocation(Shader, "uvOffset");
        _uvScale = GetShaderLocation(Shader, "uvScale");
        _diffuse = GetShaderLocation(Shader, "colDiffuse");
        _shadowOn = GetShaderLocation(Shader, "shadowOn");
        _lightVP = GetShaderLocation(Shader, "lightVP");
        _shadowOffset = GetShaderLocation(Shader, "shadowOffset");
        _shadowFade = GetShaderLocation(Shader, "shadowFade");
        _shadowTexel = GetShaderLocation(Shader, "shadowTexel");
        _shadowSlope = GetShaderLocation(Shader, "shadowSlope");
        Material = LoadMaterialDefault();
        Material.Shader = Shader;
        if (Valid)
        {
            // raylib binds a material's second map to this slot; the shadow map rides there, always on texture unit 1
            // (a depth sampler left on unit 0 beside the colour one would make every draw fail).
            int shadowMap = GetShaderLocation(Shader, "shadowMap");
            Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = shadowMap;
            SetShaderValue(Shader, shadowMap, 1, ShaderUniformDataType.Int);
            SetShaderValue(Shader, _shadowOn, 0, ShaderUniformDataType.Int);
        }
    }

    public bool Valid { get; }
    public ref MaterialMap Albedo => ref Material.Maps[(int)MaterialMapIndex.Albedo];

    public void SetScene(RenderSettings s)
    {
        var light = s.LightDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(s.LightDirection) : -Vector3.UnitY;
        SetShaderValue(Shader, _light, DepthMirror.Point(light), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _ambient, new Vector3(s.Ambient.R, s.Ambient.G, s.Ambient.B), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _fogColor, new Vector3(s.FogColor.R, s.FogColor.G, s.FogColor.B), ShaderUniformDataType.Vec3);
        // Fog off pushes the fog band out of any view.
        var range = s.Fog ? new Vector2(s.FogStart, MathF.Max(s.FogEnd, s.FogStart + 0.01f)) : new Vector2(1e9f, 2e9f);
        SetShaderValue(Shader, _fogRange, range, ShaderUniformDataType.Vec2);
        Forget();
        SetUnlit(false);
        SetUv(Vector2.Zero, Vector2.One);
    }

    /// <summary>Shades with the sun's depth map, or without shadows when there is none.</summary>
    public void SetShadow(ShadowMap.Target? map, float fadeStart, float fadeEnd)
    {
        ref var slot = ref Material.Maps[(int)MaterialMapIndex.Metalness];
        if (map == null)
        {
            slot.Texture = default;
            SetShaderValue(Shader, _shadowOn, 0, ShaderUniformDataType.Int);
            return;
        }
        slot.Texture = map.Depth;
        SetShaderValue(Shader, _shadowOn, 1, ShaderUniformDataType.Int);
        SetShaderValueMatrix(Shader, _lightVP, DepthMirror.ToRaylib(map.ViewProjection));
        SetShaderValue(Shader, _shadowOffset, map.TexelWorld * 1.5f, ShaderUniformDataType.Float);
        SetShaderValue(Shader, _shadowTexel, 1f / ShadowMap.Size, ShaderUniformDataType.Float);
        // The looked-up texels reach about two and a half texels from the point.
        SetShaderValue(Shader, _shadowSlope, 2.5f * map.TexelWorld * map.DepthPerUnit, ShaderUniformDataType.Float);
        SetShaderValue(Shader, _shadowFade, new Vector2(fadeStart, fadeEnd), ShaderUniformDataType.Vec2);
    }

    public void SetUnlit(bool on)
    {
        int v = on ? 1 : 0;
        if (v == _unlitNow) return;
        _unlitNow = v;
        SetShaderValue(Shader, _unlit, v, ShaderUniformDataType.Int);
    }

    public void SetUv(Vector2 offset, Vector2 scale)
    {
        if (offset != _offsetNow) { _offsetNow = offset; SetShaderValue(Shader, _uvOffset, offset, ShaderUniformDataType.Vec2); }
        if (scale != _scaleNow) { _scaleNow = scale; SetShaderValue(Shader, _uvScale, scale, ShaderUniformDataType.Vec2); }
    }

    /// <summary>White diffuse colour for immediate-mode batches, which do not set it themselves.</summary>
    public void SetWhiteDiffuse() => SetShaderValue(Shader, _diffuse, Vector4.One, ShaderUniformDataType.Vec4);

    /// <summary>After drawing outside this class (batches), the cached values may be stale.</summary>
    public void Forget()
    {
        _unlitNow = -1;
        _offsetNow = _scaleNow = new Vector2(float.NaN);
    }

    public void Dispose() { if (Valid) UnloadShader(Shader); }
}
