using System.Numerics;
using Brivolt.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = Brivolt.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Brivolt.Desktop.Render;

/// <summary>The bundled fonts and the text drawing shared by the interface and the 3D labels.</summary>
public sealed class TextPainter : IDisposable
{
    /// <summary>Height of DejaVu Sans capitals as a share of the font size.</summary>
    public const float CapHeight = 0.73f;
    /// <summary>Distance between baselines as a share of the font size.</summary>
    public const float LineSpacing = 1.2f;
    // Glyphs are rendered large once and scaled down, which keeps big titles crisp.
    const int AtlasSize = 64;

    public Font Regular { get; }
    public Font Bold { get; }
    /// <summary>The rounded display face of the logo and titles; the bold reading face when it is missing.</summary>
    public Font Display { get; }
    readonly bool _ownsFonts;
    readonly bool _ownsDisplay;

    public TextPainter(string fontFolder)
    {
        var codepoints = Codepoints();
        Regular = Load(Path.Combine(fontFolder, "DejaVuSans.ttf"), codepoints, out bool okRegular);
        Bold = Load(Path.Combine(fontFolder, "DejaVuSans-Bold.ttf"), codepoints, out bool okBold);
        if (!okBold && okRegular) Bold = Regular;
        Display = Load(Path.Combine(fontFolder, "Comfortaa-Bold.ttf"), codepoints, out bool okDisplay);
        if (!okDisplay) Display = Bold;
        _ownsDisplay = okDisplay;
        _ownsFonts = okRegular || okBold;
    }

    static Font Load(string path, int[] codepoints, out bool ok)
    {
        ok = false;
        if (!File.Exists(path))
        {
            Log.Warn($"font {path} is missing; using raylib's built-in font (ASCII only)");
            return GetFontDefault();
        }
        var font = LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            Log.Warn($"font {path} could not be read; using raylib's built-in font (ASCII only)");
            return GetFontDefault();
        }
        // Mipmaps let small type sample a matching level instead of skipping texels of the big atlas.
        var tex = font.Texture;
        GenTextureMipmaps(ref tex);
        SetTextureFilter(tex, TextureFilter.Trilinear);
        font.Texture = tex;
        ok = true;
        return font;
    }

    /// <summary>Latin (with Extended-A), Greek, Cyrillic and the punctuation and symbols the interface uses.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        void Range(int from, int to) { for (int c = from; c <= to; c++) list.Add(c); }
        Range(0x20, 0x7E);     // ASCII
        Range(0xA0, 0xFF);     // Latin-1
        Range(0x100, 0x17F);   // Latin Extended-A
        Range(0x218, 0x21B);   // Romanian comma-below letters
        Range(0x370, 0x3FF);   // Greek
        Range(0x400, 0x45F);   // Cyrillic
        Range(0x490, 0x491);   // Ukrainian ghe
        Range(0x2010, 0x2027); // dashes, quotes, bullet, ellipsis
        Range(0x2030, 0x203A); // per mille, primes, angle quotes
        list.AddRange(new[] { 0x20AC, 0x20BD, 0x2116, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x21BB, 0x2212, 0x221E,
            0x2248, 0x2260, 0x2264, 0x2265, 0x25B6, 0x25C0, 0x25CF, 0x2605, 0x2606, 0x2665, 0x266A, 0x2713, 0x2714, 0x2715, 0x2717 });
        return list.ToArray();
    }

    public Vector2 Measure(Font font, string text, float size) =>
        string.IsNullOrEmpty(text) ? new Vector2(0, size) : MeasureTextEx(font, text, size, 0);

    /// <summary>One line with its top-left corner at a point.</summary>
    public void Draw(Font font, string text, Vector2 topLeft, float size, EColor color, float alpha, bool shadow, EColor? outline = null)
    {
        if (string.IsNullOrEmpty(text) || alpha * color.A <= 0.002f) return;
        topLeft = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
        if (outline is { } rim)
        {
            // Copies around a circle make a rim thick enough to carry the letters over any sky.
            float w = MathF.Max(1.5f, size * 0.06f);
            var c = Paint.ToRaylib(rim, alpha);
            for (int i = 0; i < 12; i++)
            {
                float a = i * MathF.Tau / 12f;
                DrawTextEx(font, text, topLeft + new Vector2(MathF.Cos(a) * w, MathF.Sin(a) * w), size, 0, c);
            }
        }
        else if (shadow)
        {
            // Three faint offset copies read as one soft shadow.
            float o = MathF.Max(1f, size * 0.05f);
            float a = alpha * color.A;
            DrawTextEx(font, text, topLeft + new Vector2(o, o), size, 0, new RColor((byte)0, (byte)0, (byte)0, (byte)(90 * a)));
            DrawTextEx(font, text, topLeft + new Vector2(o * 1.6f, o * 1.6f), size, 0, new RColor((byte)0, (byte)0, (byte)0, (byte)(45 * a)));
            DrawTextEx(font, text, topLeft + new Vector2(o * 0.5f, o * 0.5f), size, 0, new RColor((byte)0, (byte)0, (byte)0, (byte)(45 * a)));
        }
        DrawTextEx(font, text, topLeft, size, 0, Paint.ToRaylib(color, alpha));
    }

    /// <summary>One line centred on a point, with a soft shadow (3D labels).</summary>
    public void DrawCentered(Font font, string text, Vector2 center, float size, EColor color, float alpha)
    {
        var layout = Layout(font, text, 0, size);
        float lineH = size * LineSpacing;
        float y = center.Y - (layout.Lines.Length * lineH - (lineH - size)) / 2f;
        for (int i = 0; i < layout.Lines.Length; i++)
        {
            Draw(font, layout.Lines[i], new Vector2(center.X - layout.Widths[i] / 2f, y), size, color, alpha, true);
            y += lineH;
        }
    }

    /// <summary>A block of text in a rectangle: wrapped at its width when asked, aligned, centred in its height.</summary>
    public void DrawBlock(Font font, string text, UiRect rect, float size, EColor color, float alpha, TextAlign align, bool shadow, bool wrap, EColor? outline = null)
    {
        if (string.IsNullOrEmpty(text) || size < 1f) return;
        var layout = Layout(font, text, wrap ? rect.W : 0, size);
        float lineH = size * LineSpacing;
        float total = layout.Lines.Length * lineH - (lineH - size);
        float y = rect.Y + (rect.H - total) / 2f;
        for (int i = 0; i < layout.Lines.Length; i++)
        {
            var line = layout.Lines[i];
            float w = layout.Widths[i];
            float x = align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.W - w,
                _ => rect.X + (rect.W - w) / 2f,
            };
            Draw(font, line, new Vector2(x, y), size, color, alpha, shadow, outline);
            y += lineH;
        }
    }

    /// <summary>Lines of a text and their widths, kept: the same texts are laid out every frame.</summary>
    public readonly record struct TextLines(string[] Lines, float[] Widths);

    readonly Dictionary<(string text, float width, float size, uint font), TextLines> _layouts = new();
    // Enough for every text on screen; a flood of changing texts (a ticking clock) starts the cache afresh.
    const int MaxLayouts = 2048;

    TextLines Layout(Font font, string text, float width, float size)
    {
        var key = (text, width, size, font.Texture.Id);
        if (_layouts.TryGetValue(key, out var known)) return known;
        if (_layouts.Count >= MaxLayouts) _layouts.Clear();
        return _layouts[key] = WrapAndMeasure(font, text, width, size);
    }

    // Apart from the lookup: the closure over the font is made where it is used, so a kept layout costs no garbage.
    TextLines WrapAndMeasure(Font font, string text, float width, float size)
    {
        var lines = TextLayout.Wrap(text, width, s => Measure(font, s, size).X).ToArray();
        var widths = lines.Select(l => Measure(font, l, size).X).ToArray();
        return new TextLines(lines, widths);
    }

    public void Dispose()
    {
        if (_ownsDisplay) UnloadFont(Display);
        if (!_ownsFonts) return;
        if (Regular.Texture.Id != GetFontDefault().Texture.Id) UnloadFont(Regular);
        if (Bold.Texture.Id != Regular.Texture.Id && Bold.Texture.Id != GetFontDefault().Texture.Id) UnloadFont(Bold);
    }
}
