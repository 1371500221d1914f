/*
 * Paints the elements of the runtime's draw list in list order, so later ones cover earlier ones.
 * Draw skips what would not show, works out an element's pixel rectangle, opacity and canvas
 * scale, then picks a drawing method by type. Images without an icon, buttons and input fields
 * share DrawPanel for their background; buttons and fields then add their own content on top.
 * Rectangles are used as screen pixels, while font sizes and corner radii still have to be
 * multiplied by the scale.
 */
using System.Numerics;
using Brivolt.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = Brivolt.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Brivolt.Desktop.Render;

/// <summary>Draws the visible interface elements back to front in screen pixels.</summary>
sealed class UiPainter
{
    readonly Runtime _rt;
    readonly TextPainter _text;
    readonly GpuCache _cache;
    // Half a blink period in seconds, as text editors use.
    const double CaretBlink = 0.53;
    /// <summary>
    /// The field the blink is timed for; it and the start time change only when a different field
    /// is found focused, not when focus is lost.
    /// </summary>
    UiInputField? _caretField;
    double _caretSince;

    public UiPainter(Runtime rt, TextPainter text, GpuCache cache) { _rt = rt; _text = text; _cache = cache; }

    public void Draw(int screenW, int screenH)
    {
        // Icons are fans and strips of either winding; flush first so culling changes only touch interface shapes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (var e in _rt.Ui.DrawList())
        {
            if (!e.Alive) continue;
            var r = e.ScreenRect(screenW, screenH);
            // The negated form also rejects a NaN width or height, since comparisons with NaN are
            // false.
            if (!(r.W > 0 && r.H > 0) || !float.IsFinite(r.X) || !float.IsFinite(r.Y)) continue;
            float alpha = Math.Clamp(e.EffectiveAlpha, 0f, 1f);
            if (alpha <= 0.002f) continue;
            float scale = e.Canvas?.ScaleFor(screenW, screenH) ?? 1f;
            switch (e)
            {
                // Fields and buttons are passed to DrawPanel as UiImage, so their cases must stay
                // above the UiImage one, which would otherwise take them and leave out their text.
                case UiInputField f when f.Enabled: DrawField(f, r, alpha, scale); break;
                case UiButton b when b.Enabled: DrawButton(b, r, alpha, scale); break;
                case UiImage i when i.Enabled: DrawImage(i, r, alpha, scale); break;
                case UiText t when t.Enabled:
                    _text.DrawBlock(t.Face == TextFace.Display ? _text.Display : _text.Regular, t.Text, r, t.FontSize * scale, t.Color, alpha, t.Align, t.Shadow, t.Wrap, t.Outline);
                    break;
            }
        }
        // Batched shapes take the culling state in force when they are sent, so they must go out
        // before culling returns.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>An image: its picture, or a rounded rectangle with an optional outline; or only its icon when it names one.</summary>
    void DrawImage(UiImage img, UiRect r, float alpha, float scale)
    {
        // An icon replaces the whole panel: texture, corners and outline are ignored.
        if (img.Icon != null) { Icons.Draw(img.Icon, r, Paint.ToRaylib(img.Color, alpha)); return; }
        DrawPanel(img, r, img.Color, alpha, scale);
    }

    void DrawPanel(UiImage img, UiRect r, EColor color, float alpha, float scale)
    {
        var rec = new Rectangle(r.X, r.Y, r.W, r.H);
        if (img.Texture != null)
        {
            var tex = _cache.Texture(img.Texture);
            DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), rec, Vector2.Zero, 0, Paint.ToRaylib(color, alpha));
        }
        else
        {
            float roundness = Roundness(img.CornerRadius * scale, r);
            if (roundness > 0) DrawRectangleRounded(rec, roundness, Segments(img.CornerRadius * scale), Paint.ToRaylib(color, alpha));
            else DrawRectangleRec(rec, Paint.ToRaylib(color, alpha));
        }
        if (img.Outline is { } outline)
        {
            float thick = MathF.Max(1f, 2f * scale);
            float roundness = Roundness(img.CornerRadius * scale, r);
            if (roundness > 0) DrawRectangleRoundedLinesEx(rec, roundness, Segments(img.CornerRadius * scale), thick, Paint.ToRaylib(outline, alpha));
            else DrawRectangleLinesEx(rec, thick, Paint.ToRaylib(outline, alpha));
        }
    }

    /// <summary>
    /// Raylib wants the radius as a share of half the shorter side: radius 12 on a 100 by 40 box
    /// gives 24 / 40 = 0.6, and 20 or more gives 1.
    /// </summary>
    static float Roundness(float radius, UiRect r) =>
        radius <= 0 ? 0 : Math.Clamp(2f * radius / MathF.Min(r.W, r.H), 0f, 1f);

    /// <summary>
    /// Bigger corners get more segments: radius 12 gives 6, below 10 stays at 4, and from 32 up it
    /// is 16.
    /// </summary>
    static int Segments(float radius) => Math.Clamp((int)(radius / 2f), 4, 16);

    void DrawButton(UiButton b, UiRect r, float alpha, float scale)
    {
        // Disabled wins over pressed, and the tint colours panel, label and icon alike.
        var tint = !b.Interactable ? b.DisabledTint : b.Pressed ? b.PressedTint : EColor.White;
        DrawPanel(b, r, Paint.Multiply(b.Color, tint), alpha, scale);
        var labelColor = Paint.Multiply(b.LabelColor, tint);
        bool hasLabel = !string.IsNullOrEmpty(b.Label);
        if (b.Icon != null)
        {
            float s = r.H * 0.62f;
            var iconRect = hasLabel
                ? new UiRect(r.X + r.H * 0.2f, r.Y + (r.H - s) / 2, s, s)
                : new UiRect(r.X + (r.W - s) / 2, r.Y + (r.H - s) / 2, s, s);
            Icons.Draw(b.Icon, iconRect, Paint.ToRaylib(labelColor, alpha));
            // The panel is already drawn, so only the label's area shrinks, its right edge staying
            // put. At height 50 and scale 1 the icon spans 10 to 41 and the label starts at 35 + 8
            // = 43.
            if (hasLabel) r = r with { X = r.X + r.H * 0.7f, W = r.W - r.H * 0.7f };
        }
        if (hasLabel)
        {
            float pad = 8f * scale;
            // The width stays at least 1 because TextPainter passes 0 to mean no wrapping.
            var inner = new UiRect(r.X + pad, r.Y, MathF.Max(r.W - 2 * pad, 1f), r.H);
            // A see-through disabled label over its own shadow would read as a smudge.
            _text.DrawBlock(_text.Bold, b.Label, inner, b.LabelSize * scale, labelColor, alpha, TextAlign.Center, shadow: labelColor.A > 0.95f, wrap: true);
        }
    }

    void DrawField(UiInputField f, UiRect r, float alpha, float scale)
    {
        DrawPanel(f, r, f.Color, alpha, scale);
        // DrawPanel has already drawn an outline if the field has one, so the focus ring appears
        // only without it.
        if (f.Focused && f.Outline == null)
        {
            var rec = new Rectangle(r.X, r.Y, r.W, r.H);
            float roundness = Roundness(f.CornerRadius * scale, r);
            var ring = Paint.ToRaylib(f.TextColor with { A = f.TextColor.A * 0.5f }, alpha);
            if (roundness > 0) DrawRectangleRoundedLinesEx(rec, roundness, Segments(f.CornerRadius * scale), MathF.Max(1f, 2f * scale), ring);
            else DrawRectangleLinesEx(rec, MathF.Max(1f, 2f * scale), ring);
        }

        float size = f.FontSize * scale;
        float pad = MathF.Max(4f, size * 0.4f);
        var inner = new UiRect(r.X + pad, r.Y + pad * 0.5f, MathF.Max(r.W - 2 * pad, 1f), MathF.Max(r.H - pad, 1f));
        bool empty = string.IsNullOrEmpty(f.Text);
        string shown = empty ? f.Placeholder : f.Text;
        var color = empty ? f.TextColor with { A = f.TextColor.A * 0.45f } : f.TextColor;
        var font = _text.Regular;

        BeginScissorMode((int)MathF.Floor(r.X + 1), (int)MathF.Floor(r.Y + 1), (int)MathF.Ceiling(r.W - 2), (int)MathF.Ceiling(r.H - 2));
        Vector2 caret;
        if (f.Multiline)
        {
            var lines = TextLayout.Wrap(shown, inner.W, s => _text.Measure(font, s, size).X);
            float lineH = size * TextPainter.LineSpacing;
            float y = inner.Y;
            foreach (var line in lines) { _text.Draw(font, line, new Vector2(inner.X, y), size, color, alpha, false); y += lineH; }
            // The caret of an empty field belongs at the start, not after the placeholder's last
            // line.
            var lastLines = empty ? new List<string> { "" } : lines;
            caret = new Vector2(inner.X + _text.Measure(font, lastLines[^1], size).X, inner.Y + (lastLines.Count - 1) * lineH);
        }
        else
        {
            float w = _text.Measure(font, shown, size).X;
            // Keep the end of a long entry (where the caret is) in view.
            float x = !empty && w > inner.W ? inner.X + inner.W - w : inner.X;
            float y = r.Y + (r.H - size) / 2f;
            _text.Draw(font, shown, new Vector2(x, y), size, color, alpha, false);
            // Text 250 wide in an inner width of 200 starts 50 left of the inner edge, which puts
            // the caret exactly at the right one.
            caret = new Vector2(empty ? inner.X : x + w, y);
        }
        // The caret starts lit when a field gains focus, then blinks.
        if (f.Focused && _caretField != f) { _caretField = f; _caretSince = GetTime(); }
        // Lit for the first 0.53 s of each 1.06 s: at 0.7 s it is dark, at 1.3 s (0.24 into the
        // second round) lit.
        if (f.Focused && (GetTime() - _caretSince) % (2 * CaretBlink) < CaretBlink)
            DrawRectangleRec(new Rectangle(caret.X + 1, caret.Y, MathF.Max(1.5f, size * 0.07f), size), Paint.ToRaylib(f.TextColor, alpha));
        EndScissorMode();
    }
}
