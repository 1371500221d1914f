/*
 * Float channels reach raylib only through Byte, which clamps and rounds them; the other
 * conversions leave values unclamped.
 */
using System.Numerics;
using RColor = Raylib_cs.Color;
using EColor = Brivolt.Engine.Color;

namespace Brivolt.Desktop.Render;

/// <summary>Colour conversions between the game's float colours and raylib's bytes.</summary>
static class Paint
{
    public static RColor ToRaylib(EColor c, float alpha = 1f) =>
        new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alpha));

    public static Vector4 ToVector(EColor c) => new(c.R, c.G, c.B, c.A);

    public static EColor Multiply(EColor a, EColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// NaN and infinities give 0; clamping first keeps the cast in range, so 1.2 gives 255.
    /// </summary>
    static byte Byte(float v) => float.IsFinite(v) ? (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f) : (byte)0;
}
