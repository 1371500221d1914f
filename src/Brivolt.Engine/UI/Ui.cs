using System.Text;
using System.Numerics;

namespace Brivolt.Engine;

/// <summary>A rectangle in screen pixels with the origin at the top left.</summary>
public readonly record struct UiRect(float X, float Y, float W, float H)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + W && p.Y >= Y && p.Y <= Y + H;
    public Vector2 Center => new(X + W / 2, Y + H / 2);
}

public enum TextAlign { Left, Center, Right }

/// <summary>Which typeface a text is set in: the reading face, or the game's display face for titles.</summary>
public enum TextFace { Body, Display }

/// <summary>Root of an interface: lays its elements out in a reference resolution scaled to the window.</summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);
    /// <summary>0 matches the width, 1 the height, between blends (as engines' scalers do).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    public int SortOrder { get; set; }
    public bool Enabled { get; set; } = true;

    internal long created;
    internal override void OnAttached(Runtime rt) { created = rt.NextCreation(); rt.Canvases.Add(this); }
    internal override void OnRemoved() => Runtime.CurrentOrNull?.Canvases.Remove(this);

    public float ScaleFor(float screenW, float screenH)
    {
        float sw = screenW / ReferenceResolution.X, sh = screenH / ReferenceResolution.Y;
        // Log-space blend, so a window twice as wide and half as high keeps the scale.
        return MathF.Pow(2, MathF.Log2(sw) * (1 - MatchWidthOrHeight) + MathF.Log2(sh) * MatchWidthOrHeight);
    }
}

/// <summary>A rectangle of an interface. Anchor and pivot are 0..1 (0,0 bottom left); Position is the offset in reference pixels, y up.</summary>
public class UiElement : Component
{
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Position { get; set; }
    public Vector2 Size { get; set; } = new(100, 100);
    /// <summary>Fill the parent instead, less these margins (left, bottom, right, top).</summary>
    public bool Stretch { get; set; }
    public Vector4 Margins { get; set; }
    /// <summary>Takes presses so they do not reach the world behind it.</summary>
    public bool RaycastTarget { get; set; } = true;

    // Effects written by panel animation flags.
    public float Alpha { get; set; } = 1f;
    public Vector2 AnimOffset { get; set; }
    public float AnimScale { get; set; } = 1f;

    public UiElement? ParentElement
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var e = t.GameObject.GetComponent<UiElement>();
                if (e != null) return e;
                if (t.GameObject.GetComponent<Canvas>() != null) return null;
            }
            return null;
        }
    }

    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c != null) return c;
            }
            return null;
        }
    }

    /// <summary>Product of the alphas of this element and its ancestors.</summary>
    public float EffectiveAlpha
    {
        get
        {
            float a = 1f;
            for (var t = Transform; t != null; t = t.Parent)
                foreach (var c in t.GameObject.components) if (c is UiElement e) a *= e.Alpha;
            return a;
        }
    }

    /// <summary>Where the element lies on a screen of the given size.</summary>
    public UiRect ScreenRect(float screenW, float screenH)
    {
        var canvas = Canvas;
        float scale = canvas?.ScaleFor(screenW, screenH) ?? 1f;
        var parent = ParentElement;
        UiRect pr = parent != null ? parent.ScreenRect(screenW, screenH) : new UiRect(0, 0, screenW, screenH);
        UiRect r;
        if (Stretch)
        {
            var m = Margins * scale;
            r = new UiRect(pr.X + m.X, pr.Y + m.W, pr.W - m.X - m.Z, pr.H - m.Y - m.W);
        }
        else
        {
            float w = Size.X * scale, h = Size.Y * scale;
            // Anchor point in the parent, y measured from the bottom.
            float ax = pr.X + Anchor.X * pr.W;
            float ay = pr.Y + (1 - Anchor.Y) * pr.H;
            float cx = ax + Position.X * scale;
            float cy = ay - Position.Y * scale;
            r = new UiRect(cx - Pivot.X * w, cy - (1 - Pivot.Y) * h, w, h);
        }
        if (AnimOffset != Vector2.Zero) r = r with { X = r.X + AnimOffset.X * scale, Y = r.Y - AnimOffset.Y * scale };
        if (MathF.Abs(AnimScale - 1f) > 1e-4f || MathF.Abs(Transform.LocalScale.X - 1f) > 1e-4f)
        {
            // Scale 0 hides a panel without deactivating it, as the game's panels rely on.
            float s = AnimScale * Transform.LocalScale.X;
            var c = r.Center;
            r = new UiRect(c.X - r.W * s / 2, c.Y - r.H * s / 2, r.W * s, r.H * s);
        }
        return r;
    }

    /// <summary>Shown: active, alpha above zero and not scaled to nothing, up to the canvas.</summary>
    public bool IsVisible
    {
        get
        {
            if (!GameObject.ActiveInHierarchy || !Alive) return false;
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (MathF.Abs(t.LocalScale.X) < 1e-4f || MathF.Abs(t.LocalScale.Y) < 1e-4f) return false;
                foreach (var c in t.GameObject.components)
                {
                    if (c is UiElement e && (e.Alpha <= 0.001f || e.AnimScale < 1e-4f)) return false;
                    if (c is Canvas cv && !cv.Enabled) return false;
                }
            }
            return true;
        }
    }
}

/// <summary>A filled rectangle, optionally a picture or an icon drawn by name.</summary>
public class UiImage : UiElement
{
    public Color Color { get; set; } = Color.White;
    public TextureData? Texture { get; set; }
    /// <summary>A named icon the renderer draws (for example "infinity", "check", "arrow-left").</summary>
    public string? Icon { get; set; }
    public float CornerRadius { get; set; }
    public Color? Outline { get; set; }
    public bool Enabled { get; set; } = true;
}

/// <summary>A text in the bundled font.</summary>
public class UiText : UiElement
{
    public UiText() { RaycastTarget = false; }
    public string Text { get; set; } = "";
    /// <summary>Height of the type in reference pixels.</summary>
    public float FontSize { get; set; } = 28f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Shadow { get; set; } = true;
    public TextFace Face { get; set; } = TextFace.Body;
    /// <summary>A rim around each letter, for text that stands on the sky rather than on a card.</summary>
    public Color? Outline { get; set; }
    public bool Enabled { get; set; } = true;
    /// <summary>Wrap long lines at the element's width.</summary>
    public bool Wrap { get; set; } = true;
}

/// <summary>A clickable image; the handler runs when a press that began on it ends on it.</summary>
public class UiButton : UiImage
{
    public Action? OnClick { get; set; }
    public bool Interactable { get; set; } = true;
    public Color PressedTint { get; set; } = new(0.8f, 0.8f, 0.8f);
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.6f);
    public string Label { get; set; } = "";
    public Color LabelColor { get; set; } = Color.White;
    public float LabelSize { get; set; } = 30f;
    public bool Pressed { get; internal set; }

    /// <summary>Runs the handler as a click would (tests and scripted sessions use it too).</summary>
    public void Click()
    {
        if (!Interactable) return;
        try { OnClick?.Invoke(); }
        catch (Exception e) { Log.Error($"button '{Name}' failed: {e}"); }
    }
}

/// <summary>A one-line text entry: typing and backspace while focused, up to a character limit.</summary>
public class UiInputField : UiImage
{
    public string Text { get; set; } = "";
    public string Placeholder { get; set; } = "";
    /// <summary>0 = no limit.</summary>
    public int CharacterLimit { get; set; }
    public bool Focused { get; set; }
    public bool Multiline { get; set; }
    public float FontSize { get; set; } = 26f;
    public Color TextColor { get; set; } = Color.Black;
    public Action<string>? OnChanged { get; set; }

    internal void Type(string typed, bool backspace)
    {
        var before = Text;
        if (backspace && Text.Length > 0)
        {
            // Remove a whole surrogate pair, never half a letter.
            int cut = Text.Length >= 2 && char.IsLowSurrogate(Text[^1]) && char.IsHighSurrogate(Text[^2]) ? 2 : 1;
            Text = Text[..^cut];
        }
        foreach (var rune in typed.EnumerateRunes())
        {
            if (rune.Value == '\n' && !Multiline) continue;
            if (Rune.IsControl(rune) && rune.Value != '\n') continue;
            // A letter that does not fit whole is not typed: never half a surrogate pair.
            if (CharacterLimit > 0 && Text.Length + rune.Utf16SequenceLength > CharacterLimit) break;
            Text += rune.ToString();
        }
        if (Text != before) OnChanged?.Invoke(Text);
    }
}
