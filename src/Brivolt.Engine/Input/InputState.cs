using System.Numerics;

namespace Brivolt.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen; position in pixels with y measured from the bottom.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>Keys the desktop maps for the game (the phone has only touches and back).</summary>
public enum Key { Up, Down, Left, Right, W, S, A, D, Space, Enter, Backspace, Escape, F11 }

/// <summary>What the player does this frame: touches, the back key, keys and typed text.</summary>
public sealed class InputState
{
    readonly List<Touch> _touches = new();
    bool _pointerDown;
    Vector2 _pointerPos;
    readonly HashSet<Key> _held = new(), _pressed = new();
    // A finger counts as held still while it moves less than this many pixels in a frame.
    const float StillPixels = 0.5f;

    public int TouchCount => _touches.Count;
    public Touch GetTouch(int i) => _touches[i];
    public IReadOnlyList<Touch> Touches => _touches;
    public bool BackPressed { get; private set; }
    public float ScreenWidth { get; internal set; } = 1280;
    public float ScreenHeight { get; internal set; } = 720;
    public string TypedText { get; private set; } = "";
    public Vector2 PointerPosition => _pointerPos;
    public bool PointerDown => _pointerDown;

    public bool GetKey(Key k) => _held.Contains(k);
    public bool GetKeyDown(Key k) => _pressed.Contains(k);

    readonly Queue<Vector2> _queuedTaps = new();
    const int MaxQueuedTaps = 8;

    /// <summary>
    /// Hosts call this once a frame with the raw device state. <paramref name="tapped"/> says a press and its
    /// release both fell between the last frame and this one (a touchpad tap): this frame then sees the press
    /// and the next one the release, so the tap counts like any click.
    /// </summary>
    public void Feed(bool pointerDown, Vector2 pointerFromBottom, bool back, IEnumerable<Key>? heldKeys = null,
        IEnumerable<Key>? pressedKeys = null, string typed = "", float screenWidth = 0, float screenHeight = 0, bool tapped = false)
    {
        if (screenWidth > 0) ScreenWidth = screenWidth;
        if (screenHeight > 0) ScreenHeight = screenHeight;
        _touches.Clear();
        if (pointerDown) _queuedTaps.Clear();
        else
        {
            if (tapped && _queuedTaps.Count < MaxQueuedTaps) _queuedTaps.Enqueue(pointerFromBottom);
            // Each tap takes two frames (press, release); taps that came quicker wait their turn.
            if (!_pointerDown && _queuedTaps.Count > 0)
            {
                pointerFromBottom = _queuedTaps.Dequeue();
                pointerDown = true;
            }
        }
        var delta = pointerFromBottom - _pointerPos;
        if (pointerDown && !_pointerDown)
            _touches.Add(new Touch(0, pointerFromBottom, Vector2.Zero, TouchPhase.Began));
        else if (pointerDown)
            _touches.Add(new Touch(0, pointerFromBottom, delta, delta.Length() < StillPixels ? TouchPhase.Stationary : TouchPhase.Moved));
        else if (_pointerDown)
            _touches.Add(new Touch(0, pointerFromBottom, delta, TouchPhase.Ended));
        _pointerDown = pointerDown;
        _pointerPos = pointerFromBottom;
        BackPressed = back;
        _held.Clear(); _pressed.Clear();
        AddAll(_held, heldKeys);
        AddAll(_pressed, pressedKeys);
        AddAll(_held, pressedKeys);
        TypedText = typed ?? "";
    }

    // The hosts' own collection types walked directly: through the interface each walk would box an enumerator.
    static void AddAll(HashSet<Key> into, IEnumerable<Key>? keys)
    {
        switch (keys)
        {
            case null: return;
            case List<Key> list: foreach (var k in list) into.Add(k); return;
            case HashSet<Key> set: foreach (var k in set) into.Add(k); return;
            default: foreach (var k in keys) into.Add(k); return;
        }
    }

    /// <summary>Drops a press that the interface has taken, so it does not also tap the world.</summary>
    internal bool PressTakenByUi { get; set; }
}
