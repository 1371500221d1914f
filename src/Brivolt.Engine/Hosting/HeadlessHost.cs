using System.Numerics;

namespace Brivolt.Engine;

/// <summary>Runs the game loop with a manual clock and no window, GPU or sound card: for tests and headless runs.</summary>
public sealed class HeadlessHost : IDisposable
{
    public Runtime Runtime { get; }
    /// <summary>The frame every recorded solution was made in, and every headless run's frame unless told otherwise.</summary>
    public const float StandardFrameTime = 1f / 60f;
    /// <summary>Real seconds per frame.</summary>
    public float FrameTime { get; set; } = StandardFrameTime;
    public float ScreenWidth { get; set; } = 1280;
    public float ScreenHeight { get; set; } = 720;

    bool _down;
    Vector2 _pointer;
    bool _backOnce, _tapOnce;
    readonly HashSet<Key> _held = new();
    readonly HashSet<Key> _pressedOnce = new();
    string _typed = "";

    public HeadlessHost(Runtime runtime) { Runtime = runtime; }

    public Scene Scene => Runtime.Scenes.Active;

    public void Load(string scene) => Runtime.Scenes.LoadImmediately(scene);

    /// <summary>Runs one frame with the current pointer state.</summary>
    public void Frame()
    {
        Runtime.Input.Feed(_down, _pointer, _backOnce, _held, _pressedOnce, _typed, ScreenWidth, ScreenHeight, _tapOnce);
        _backOnce = _tapOnce = false;
        _pressedOnce.Clear();
        _typed = "";
        Runtime.Frame(FrameTime);
        if (!_framed) { _framed = true; StartupTimes.Mark("first frame stepped"); }
    }

    bool _framed;

    public void AdvanceFrames(int n) { for (int i = 0; i < n; i++) Frame(); }

    public void AdvanceSeconds(float seconds)
    {
        int n = (int)MathF.Round(seconds / FrameTime);
        AdvanceFrames(Math.Max(n, 0));
    }

    /// <summary>Runs frames until the condition holds; false when maxSeconds of frames passed first.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int n = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < n; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    // ---- pointer, as a finger would ----

    public void Press(Vector2 screenFromBottom) { _pointer = screenFromBottom; _down = true; Frame(); }
    public void Hold(int frames) { for (int i = 0; i < frames; i++) Frame(); }
    public void MoveTo(Vector2 screenFromBottom) { _pointer = screenFromBottom; }
    public void Release() { _down = false; Frame(); }
    public bool IsPressed => _down;

    /// <summary>A press and release that both fall between two frames (a touchpad tap), then that one frame.</summary>
    public void QuickTap(Vector2 screenFromBottom) { _pointer = screenFromBottom; _tapOnce = true; Frame(); }

    /// <summary>Press and release at a screen point: two frames.</summary>
    public void Click(Vector2 screenFromBottom) { Press(screenFromBottom); Release(); }

    /// <summary>Holds the pointer down without running a frame (the next frames see it held).</summary>
    public void SetPointer(bool down, Vector2 screenFromBottom) { _down = down; _pointer = screenFromBottom; }

    public void PressBack() { _backOnce = true; Frame(); }
    public void HoldKey(Key k, bool held) { if (held) _held.Add(k); else _held.Remove(k); }
    public void PressKey(Key k) { _pressedOnce.Add(k); Frame(); }
    public void Type(string text) { _typed = text; Frame(); }

    /// <summary>Where an object's collider (or origin) appears on screen, y from the bottom; null when behind the camera.</summary>
    public Vector2? ScreenPointOf(GameObject g)
    {
        var cam = Camera.Main;
        if (cam == null) return null;
        var col = g.GetComponent<Collider>();
        Vector3 world = g.Transform.Position;
        if (col != null) { var (min, max) = col.Bounds; world = (min + max) / 2; }
        var s = cam.WorldToScreenPoint(world, ScreenWidth, ScreenHeight);
        if (s.Z <= 0) return null;
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Taps an active object by name through the screen, as a player would. False when it is not found or not on screen.</summary>
    public bool Tap(string objectName)
    {
        var g = GameObject.Find(objectName);
        return g != null && Tap(g);
    }

    public bool Tap(GameObject g)
    {
        var p = ScreenPointOf(g);
        if (p == null) return false;
        Click(p.Value);
        return true;
    }

    /// <summary>Clicks a visible interface button by its object name, through the screen.</summary>
    public bool ClickButton(string objectName)
    {
        foreach (var b in Runtime.Scenes.FindComponents<UiButton>())
            if (b.Name == objectName && b.IsVisible)
            {
                var r = b.ScreenRect(ScreenWidth, ScreenHeight);
                Click(new Vector2(r.Center.X, ScreenHeight - r.Center.Y));
                return true;
            }
        return false;
    }

    public void Dispose() => Runtime.Shutdown();
}
