using System.Numerics;

namespace Brivolt.Desktop.Render;

/// <summary>
/// The box the sun's shadow map covers, in raylib axes: a square across the sun's rays around the part of the view
/// within <see cref="Reach"/>, deep enough to hold what stands between that part and the sun.
/// </summary>
public readonly struct SunBox
{
    /// <summary>How far ahead of the camera shadows are cast; the track stands at about half of it.</summary>
    public const float Reach = 24f;
    // Casters up to this far toward the sun beyond the shaded box still shade it (roofs above the top of the screen).
    public const float TowardSun = 30f;

    public readonly Matrix4x4 View, Projection;
    readonly Vector3 _center, _axisX, _axisY, _axisZ;
    readonly float _half, _zMin, _zMax;
    readonly int _texels;

    /// <summary>World (raylib axes) to the light's clip space, row-vector form.</summary>
    public Matrix4x4 ViewProjection => View * Projection;
    /// <summary>World units a texel covers.</summary>
    public float TexelWorld => 2f * _half / _texels;
    /// <summary>One world unit along the sun's rays in the map's depth values (0 … 1).</summary>
    public float DepthPerUnit => 1f / (_zMax - _zMin);

    /// <summary>
    /// Fits the box around the view's slice from the near plane to <see cref="Reach"/>: a sphere around that slice, so the
    /// box keeps its size as the camera turns, moved in whole texels so shadow edges do not crawl as the camera glides.
    /// </summary>
    public SunBox(Vector3 eye, Vector3 forward, float tanX, float tanY, float near, Vector3 sunTravel, int texels)
    {
        _texels = texels;
        float far = MathF.Max(Reach, near + 1f);
        float k2 = tanX * tanX + tanY * tanY;
        // The sphere's centre on the view axis that is equally far from the near and far corners, kept within the slice.
        float s = MathF.Min((1f + k2) * (far + near) * 0.5f, far);
        float radius = MathF.Sqrt(MathF.Max((far - s) * (far - s) + far * far * k2, (s - near) * (s - near) + near * near * k2));
        var center = eye + forward * s;

        _axisZ = -Vector3.Normalize(sunTravel);
        var helper = MathF.Abs(_axisZ.Y) > 0.99f ? Vector3.UnitX : Vector3.UnitY;
        _axisX = Vector3.Normalize(Vector3.Cross(helper, _axisZ));
        _axisY = Vector3.Cross(_axisZ, _axisX);
        float texel = 2f * radius / texels;
        float cx = MathF.Round(Vector3.Dot(center, _axisX) / texel) * texel;
        float cy = MathF.Round(Vector3.Dot(center, _axisY) / texel) * texel;
        float cz = Vector3.Dot(center, _axisZ);
        _center = _axisX * cx + _axisY * cy + _axisZ * cz;
        _half = radius;
        // Light-space z grows toward the sun: the box runs from its far side to TowardSun beyond its near one.
        _zMin = -radius;
        _zMax = radius + TowardSun;

        // Light space: x, y across the sun's rays, z toward the sun (a right-handed look-at from the sun's side).
        View = new Matrix4x4(
            _axisX.X, _axisY.X, _axisZ.X, 0,
            _axisX.Y, _axisY.Y, _axisZ.Y, 0,
            _axisX.Z, _axisY.Z, _axisZ.Z, 0,
            -Vector3.Dot(_axisX, _center), -Vector3.Dot(_axisY, _center), -Vector3.Dot(_axisZ, _center), 1);
        // An OpenGL orthographic box looking down −z, its near plane at distance n and its far one at f:
        // what lies nearer the sun gets the smaller depth.
        float n = -_zMax, f = -_zMin;
        Projection = new Matrix4x4(
            1f / radius, 0, 0, 0,
            0, 1f / radius, 0, 0,
            0, 0, -2f / (f - n), 0,
            0, 0, -(f + n) / (f - n), 1);
    }

    /// <summary>Whether a sphere (raylib axes) lies in the box or between it and the sun, where it can cast into it.</summary>
    public bool Reaches(Vector3 center, float radius)
    {
        var d = center - _center;
        if (MathF.Abs(Vector3.Dot(d, _axisX)) > _half + radius) return false;
        if (MathF.Abs(Vector3.Dot(d, _axisY)) > _half + radius) return false;
        float z = Vector3.Dot(d, _axisZ);
        return z + radius >= _zMin && z - radius <= _zMax;
    }
}
