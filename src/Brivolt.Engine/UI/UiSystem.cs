using System.Numerics;

namespace Brivolt.Engine;

/// <summary>Interface presses and clicks, typing into the focused field, and panel animation.</summary>
public sealed class UiSystem
{
    readonly Runtime _rt;
    internal readonly List<Animator> Animators = new();
    UiButton? _pressed;
    UiInputField? _focused;

    internal UiSystem(Runtime rt) { _rt = rt; }

    public UiInputField? Focused => _focused is { Alive: true } f && f.IsVisible ? f : null;

    internal void OnSceneUnloaded() { _pressed = null; _focused = null; }

    // Kept between frames: drawing and hit tests walk the interface every frame without making garbage.
    readonly List<UiElement> _drawList = new();
    readonly List<Canvas> _canvasOrder = new();

    // Lower sort order first; on a tie the loaded scene's canvases before the persistent ones, then the older first.
    // A comparison, not a comparer: sorting by a comparer wraps it in a new delegate on every call.
    static readonly Comparison<Canvas> DrawOrder = static (a, b) =>
    {
        int c = a.SortOrder.CompareTo(b.SortOrder);
        if (c == 0) c = a.GameObject.SurvivesSceneChange.CompareTo(b.GameObject.SurvivesSceneChange);
        return c != 0 ? c : a.created.CompareTo(b.created);
    };

    /// <summary>Visible interface elements in drawing order (back to front); the list is reused by the next call.</summary>
    public List<UiElement> DrawList()
    {
        _drawList.Clear();
        _canvasOrder.Clear();
        foreach (var c in _rt.Canvases)
            if (c.Enabled && c.GameObject.ActiveInHierarchy) _canvasOrder.Add(c);
        _canvasOrder.Sort(DrawOrder);
        foreach (var c in _canvasOrder) Collect(c.GameObject, _drawList);
        return _drawList;
    }

    // The caller has checked that the parent is active, so each level only looks at itself.
    static void Collect(GameObject g, List<UiElement> list)
    {
        if (!g.ActiveSelf || g.Destroyed) return;
        if (MathF.Abs(g.Transform.LocalScale.X) < 1e-4f) return;
        foreach (var comp in g.components)
            if (comp is UiElement e)
            {
                if (e.Alpha <= 0.001f || e.AnimScale < 1e-4f) return;
                list.Add(e);
                break;
            }
        foreach (var ch in g.Transform.children) Collect(ch.GameObject, list);
    }

    /// <summary>The frontmost visible element under a screen point (top-left origin) that takes presses.</summary>
    public UiElement? HitTest(Vector2 screenTopLeft)
    {
        float w = _rt.Input.ScreenWidth, h = _rt.Input.ScreenHeight;
        var list = DrawList();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var e = list[i];
            if (!e.RaycastTarget) continue;
            if (e.ScreenRect(w, h).Contains(screenTopLeft)) return e;
        }
        return null;
    }

    internal void ProcessPointer(InputState input)
    {
        input.PressTakenByUi = false;
        var f = Focused;
        if (f != null && (input.TypedText.Length > 0 || input.GetKeyDown(Key.Backspace)))
            f.Type(input.TypedText, input.GetKeyDown(Key.Backspace));

        if (input.TouchCount == 0) return;
        var t = input.GetTouch(0);
        var p = new Vector2(t.Position.X, input.ScreenHeight - t.Position.Y);
        switch (t.Phase)
        {
            case TouchPhase.Began:
            {
                var hit = HitTest(p);
                if (hit == null) { if (_focused != null) _focused.Focused = false; _focused = null; return; }
                input.PressTakenByUi = true;
                if (hit is UiButton b && b.Interactable) { _pressed = b; b.Pressed = true; }
                if (hit is UiInputField field)
                {
                    if (_focused != null && _focused != field) _focused.Focused = false;
                    _focused = field; field.Focused = true;
                }
                else if (_focused != null) { _focused.Focused = false; _focused = null; }
                break;
            }
            case TouchPhase.Moved or TouchPhase.Stationary:
                if (_pressed != null) input.PressTakenByUi = true;
                break;
            case TouchPhase.Ended or TouchPhase.Canceled:
            {
                var b = _pressed;
                _pressed = null;
                if (b == null) return;
                input.PressTakenByUi = true;
                b.Pressed = false;
                if (t.Phase == TouchPhase.Ended && b.Alive && b.IsVisible && b.Interactable && HitTest(p) == b) b.Click();
                break;
            }
        }
    }

    internal void Animate(GameTime time)
    {
        for (int i = 0; i < Animators.Count; i++) Animators[i].Step(time.FrameDelta, time.UnscaledDeltaTime);
    }

    /// <summary>Presses a visible button by its object name, as a click would (scripted sessions and tests).</summary>
    public bool ClickButton(string objectName)
    {
        foreach (var b in _rt.Scenes.FindComponents<UiButton>())
            if (b.Name == objectName && b.IsVisible && b.Interactable) { b.Click(); return true; }
        return false;
    }
}
