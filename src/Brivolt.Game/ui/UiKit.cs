using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Audio;
using Brivolt.Game.Menus;

namespace Brivolt.Game.Ui;

/// <summary>The menus' palette and the few widgets they are built from: rounded cards, texts, buttons, icons.</summary>
public static class UiKit
{
    // The same night-blue family as the level panels, so menus and levels read as one game.
    public static readonly Color Panel = Color.Hex(0x1B2640);
    public static readonly Color PanelLight = Color.Hex(0x26345A);
    public static readonly Color PanelOutline = Color.Hex(0x4A6A9E);
    public static readonly Color Title = Color.Hex(0xFFE7B3);
    public static readonly Color Body = Color.Hex(0xEEF3FA);
    public static readonly Color Muted = Color.Hex(0xA9B8D4);
    // Deep enough that white labels on them read at 4.5:1 or more.
    public static readonly Color Go = Color.Hex(0x23845A);
    public static readonly Color Quiet = Color.Hex(0x50607E);
    public static readonly Color Accent = Color.Hex(0xFF8A3D);
    public static readonly Color Danger = Color.Hex(0xC23A45);
    /// <summary>Red for a warning line on a navy card, light enough to read there.</summary>
    public static readonly Color Warning = Color.Hex(0xFF7A8A);
    public static readonly Color Heart = Color.Hex(0xFF4D6D);
    public static readonly Color Curtain = Color.Hex(0x0E1626);
    public static readonly Color Dim = Color.Black.WithAlpha(0.6f);
    /// <summary>The rim of text that stands on the sky: the panels' navy reads against every theme.</summary>
    public static readonly Color Rim = Panel;
    /// <summary>Type this size or larger in the title colour is a title, set in the display face.</summary>
    public const float TitleSize = 40f;

    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>A canvas at the 1280×720 reference size, scaled to the window by width and height alike.</summary>
    public static GameObject Canvas(string name, int sortOrder = 0)
    {
        var g = new GameObject(name);
        var c = g.AddComponent<Canvas>();
        c.ReferenceResolution = new Vector2(1280, 720);
        c.MatchWidthOrHeight = 0.5f;
        c.SortOrder = sortOrder;
        g.AddComponent<CanvasFit>();
        return g;
    }

    /// <summary>An invisible container filling its parent; it takes no clicks, so the world behind stays clickable.</summary>
    public static GameObject Layer(string name, GameObject parent)
    {
        var g = new GameObject(name, parent.Transform);
        var e = g.AddComponent<UiElement>();
        e.Stretch = true;
        e.RaycastTarget = false;
        return g;
    }

    /// <summary>A full-screen shade that keeps clicks from reaching what lies behind a panel.</summary>
    public static GameObject Backdrop(string name, GameObject parent)
    {
        var g = new GameObject(name, parent.Transform);
        var img = g.AddComponent<UiImage>();
        img.Stretch = true;
        img.Color = Dim;
        return g;
    }

    public static GameObject Card(string name, GameObject parent, Vector2 size, Vector2? position = null, Vector2? anchor = null, Color? color = null)
    {
        var g = new GameObject(name, parent.Transform);
        var img = g.AddComponent<UiImage>();
        img.Anchor = anchor ?? Center;
        img.Pivot = anchor ?? Center;
        img.Position = position ?? Vector2.Zero;
        img.Size = size;
        img.Color = color ?? Panel;
        img.CornerRadius = 28;
        img.Outline = PanelOutline;
        return g;
    }

    public static UiText Text(string name, GameObject parent, string text, Vector2 position, Vector2 size, float fontSize,
        Color? color = null, Vector2? anchor = null, TextAlign align = TextAlign.Center)
    {
        var g = new GameObject(name, parent.Transform);
        var t = g.AddComponent<UiText>();
        t.Text = text;
        t.Anchor = anchor ?? Center;
        t.Position = position;
        t.Size = size;
        t.FontSize = fontSize;
        t.Color = color ?? Body;
        t.Align = align;
        Typeset(t);
        return t;
    }

    /// <summary>The one weight scheme: titles in the display face, labels of buttons bold, everything else regular.</summary>
    public static void Typeset(UiText t)
    {
        if (t.Color == Title && t.FontSize >= TitleSize) t.Face = TextFace.Display;
    }

    /// <summary>Hides a button whose page or form has no address in the settings; the one rule for every such button.</summary>
    public static T NeedsAddress<T>(this T part, string? address) where T : Component
    {
        if (!Services.GameSettings.Has(address)) part.GameObject.SetActive(false);
        return part;
    }

    /// <summary>Gives text that stands on the sky a rim, so it reads on every theme.</summary>
    public static UiText OnSky(this UiText t)
    {
        t.Outline = Rim;
        t.Shadow = false;
        return t;
    }

    public static UiButton Button(string name, GameObject parent, string label, Vector2 position, Vector2 size, Color color,
        Action onClick, string? icon = null, Vector2? anchor = null, float labelSize = 30f)
    {
        var g = new GameObject(name, parent.Transform);
        var b = g.AddComponent<UiButton>();
        b.Label = label;
        b.LabelSize = labelSize;
        b.Icon = icon;
        b.Anchor = anchor ?? Center;
        b.Pivot = anchor ?? Center;
        b.Position = position;
        b.Size = size;
        b.Color = color;
        // White on the bright orange would not read; the panels' navy does.
        if (color == Accent) b.LabelColor = Panel;
        b.CornerRadius = MathF.Min(22f, size.Y / 2f);
        b.OnClick = onClick;
        return b;
    }

    /// <summary>A round button showing only an icon.</summary>
    public static UiButton IconButton(string name, GameObject parent, string icon, Vector2 position, float size, Color color,
        Action onClick, Vector2? anchor = null)
    {
        var b = Button(name, parent, "", position, new Vector2(size, size), color, onClick, icon, anchor);
        b.CornerRadius = size / 2f;
        b.Outline = Color.White.WithAlpha(0.25f);
        return b;
    }

    public static UiImage Icon(string name, GameObject parent, string icon, Vector2 position, Vector2 size, Color color, Vector2? anchor = null)
    {
        var g = new GameObject(name, parent.Transform);
        var img = g.AddComponent<UiImage>();
        img.Icon = icon;
        img.Anchor = anchor ?? Center;
        img.Position = position;
        img.Size = size;
        img.Color = color;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A plain rounded shape for decoration (it takes no clicks).</summary>
    public static UiImage Shape(string name, GameObject parent, Vector2 position, Vector2 size, Color color, float radius, Vector2? anchor = null)
    {
        var g = new GameObject(name, parent.Transform);
        var img = g.AddComponent<UiImage>();
        img.Anchor = anchor ?? Center;
        img.Position = position;
        img.Size = size;
        img.Color = color;
        img.CornerRadius = radius;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A close button in a card's top-right corner.</summary>
    public static UiButton CloseButton(string name, GameObject card, Action onClick) =>
        IconButton(name, card, "close", new Vector2(-18, -18), 56, Quiet, onClick, TopRight).AsBack();

    /// <summary>A toggled panel: a backdrop with a centred card, hidden until its button shows it.</summary>
    public static (GameObject root, GameObject card) Modal(string name, GameObject parent, Vector2 size, string title)
    {
        var root = Backdrop(name, parent);
        var card = Card(name + "Card", root, size);
        Text(name + "Title", card, title, new Vector2(0, -52), new Vector2(size.X - 140, 64), 46, Title, Top);
        return (root, card);
    }

    /// <summary>Two full-screen curtains: one opens the scene (fades out at start), the tagged one closes it ("StartScene").</summary>
    public static GameObject Transition()
    {
        var c = Canvas("TransitionCanvas", 50);
        var opening = new GameObject("SceneOpening", c.Transform);
        var oi = opening.AddComponent<UiImage>();
        oi.Stretch = true;
        oi.Color = Curtain;
        oi.RaycastTarget = false;
        var oa = opening.AddComponent<Animator>();
        oa.AddFlag("Open", PanelEffect.Fade, duration: 0.8f, shownWhenTrue: false);
        oa.SetBool("Open", true);

        var closing = new GameObject("SceneTransition", c.Transform) { Tag = "Transition" };
        var ci = closing.AddComponent<UiImage>();
        ci.Stretch = true;
        ci.Color = Curtain;
        closing.AddComponent<Animator>().AddFlag(SceneChange.TransitionFlag, PanelEffect.Fade, duration: 1f);
        return closing;
    }

    /// <summary>The interface click, for the scene's <see cref="Buttons"/>.</summary>
    public static AudioSource ClickSound(GameObject parent)
    {
        var g = new GameObject("ButtonClick", parent.Transform);
        var a = g.AddComponent<AudioSource>();
        a.Clip = SoundBank.Click;
        return a;
    }

    /// <summary>The bottom-centre line that says what just happened.</summary>
    public static Toast Toast(GameObject canvas)
    {
        var g = new GameObject("Toast", canvas.Transform);
        var img = g.AddComponent<UiImage>();
        img.Anchor = Bottom;
        img.Pivot = Bottom;
        img.Position = new Vector2(0, 130);
        img.Size = new Vector2(560, 64);
        img.Color = Color.Hex(0x0B1222).WithAlpha(0.92f);
        img.CornerRadius = 32;
        img.Outline = Accent;
        img.RaycastTarget = false;
        var t = Text("ToastText", g, "", Vector2.Zero, new Vector2(520, 56), 28, Body);
        t.Stretch = true;
        var toast = g.AddComponent<Toast>();
        toast.text = t;
        return toast;
    }
}
