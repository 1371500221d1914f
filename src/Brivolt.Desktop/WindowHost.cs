using System.Numerics;
using System.Text;
using Brivolt.Desktop.Input;
using Brivolt.Desktop.Render;
using Brivolt.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brivolt.Desktop;

/// <summary>Runs the game in a raylib window at the display rate: input in, one runtime frame, the picture out.</summary>
public sealed class WindowHost
{
    public const int Width = 1280, Height = 720;
    public const string Title = "Brivolt";

    static readonly (KeyboardKey raylib, Key game)[] KeyMap =
    {
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.W, Key.W), (KeyboardKey.S, Key.S), (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.F11, Key.F11),
    };

    readonly Runtime _rt;
    readonly List<Key> _held = new(), _pressed = new();
    readonly StringBuilder _typed = new();
    // Keys from raylib's queue, which keeps a key pressed and released within one frame.
    readonly List<KeyboardKey> _queued = new();
    bool _rawDownLastFrame;
    // When the player last moved, clicked or typed: a screen waiting for the player, left alone, is drawn at a lower rate.
    double _touchedAt;
    X11Clicks? _clicks;
    readonly FramePacer _pacer = new();

    public WindowHost(Runtime runtime) { _rt = runtime; }

    /// <summary>Input steps played in place of the mouse and keyboard (--script).</summary>
    public ScriptedInput? Script { get; init; }

    /// <summary>
    /// Called once, when the first frames are on screen: work for spare threads that would only slow the very
    /// first frames down (compiling, type loading and collections are shared with the frame thread).
    /// </summary>
    public Action? FirstFramesShown { get; init; }
    const int FirstFrames = 3;

    /// <summary>The recorded solution of each level played in place of the mouse (--autoplay).</summary>
    public AutoplayInput? Autoplay { get; init; }

    /// <summary>
    /// Opens the window, multisampled unless told not to; null when it opened, else the line that says why not
    /// (no display, no GL 3.3).
    /// </summary>
    public static string? Open(int width = Width, int height = Height, bool multisample = true)
    {
        if (DisplayCheck.Problem(Environment.GetEnvironmentVariable) is { } problem) return problem;
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow | (multisample ? ConfigFlags.Msaa4xHint : 0));
        InitWindow(width, height, Title);
        if (multisample && !IsWindowReady())
        {
            // Some GL drivers offer no multisampled surface; a plain one still runs the game. No CloseWindow
            // in between: after a failed start raylib would tear down a GL context it never had.
            SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
            InitWindow(width, height, Title);
        }
        if (!IsWindowReady()) return DisplayCheck.NoOpenGl;
        // Esc is the game's back key, not a way to close the window.
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(320, 180);
        SetIcon();
        return null;
    }

    /// <summary>The taskbar and title bar show the game's own picture rather than the desktop's generic one.</summary>
    static unsafe void SetIcon()
    {
        const int size = 64;
        var pixels = Brivolt.Desktop.Platform.AppIcon.Pixels(size);
        fixed (byte* data = pixels)
        {
            // GLFW copies the pixels, so the array may go once the call returns.
            SetWindowIcon(new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    /// <summary>
    /// Runs until the game quits or the window closes. With <paramref name="screenshot"/>, saves the picture
    /// after <paramref name="frames"/> frames and stops; returns false when it could not be saved.
    /// </summary>
    public bool Run(DesktopRenderer renderer, string? screenshot, int frames, TextWriter stderr)
    {
        _times = FrameTimes.FromEnvironment(stderr);
        _rt.Draw = () =>
        {
            if (_drawSkipped) return;
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            renderer.Draw(GetScreenWidth(), GetScreenHeight());
            _drawTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        };
        _rt.Scenes.Loaded += OnLoaded;
        _clicks = Script == null && Autoplay == null ? X11Clicks.TryOpen() : null;
        try { return Loop(renderer, screenshot, frames, stderr) && ScriptSucceeded(stderr); }
        finally
        {
            _rt.Draw = null;
            _rt.Scenes.Loaded -= OnLoaded;
            _clicks?.Dispose();
            _clicks = null;
            _times?.Dispose();
            _times = null;
        }
    }

    FrameTimes? _times;
    int _shown;
    long _drawTicks, _uploadTicks, _paintTicks;
    int _uploads;
    bool _built;

    void OnLoaded(Scene _) => _built = true;

    /// <summary>Says where the frame just shown spent its time, when frame times are asked for.</summary>
    void RecordFrame(DesktopRenderer renderer, long start, long drawn, long shown)
    {
        if (_times == null) return;
        long upload = renderer.UploadTicks - _uploadTicks, paint = renderer.PaintTicks - _paintTicks;
        _times.Shown(_rt.Scenes.Active.Name, _built, drawn - start - _drawTicks, upload, paint, _drawTicks - upload - paint, shown - drawn, renderer.Uploads - _uploads);
        _uploadTicks = renderer.UploadTicks;
        _paintTicks = renderer.PaintTicks;
        _uploads = renderer.Uploads;
    }

    bool Loop(DesktopRenderer renderer, string? screenshot, int frames, TextWriter stderr)
    {
        bool focused = true;
        int frame = 0;
        while (!WindowShouldClose() && !_rt.QuitRequested)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            double now = GetTime();
            _drawTicks = 0;
            _built = false;
            _pacer.Tick(GetTime(), GetMonitorRefreshRate(GetCurrentMonitor()));
            _queued.Clear();
            for (int k = GetKeyPressed(); k != 0; k = GetKeyPressed()) _queued.Add((KeyboardKey)k);
            // Drained while away too, so clicks elsewhere never count here later.
            _clicks?.Drain();
            HandleFullscreen();
            // A picture for a file must not depend on where the desktop's focus happens to be.
            bool nowFocused = screenshot != null || Script != null || IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                _rt.Audio.HostMuted = !focused;
                // The player may not come back: keep the play clock now.
                if (!focused) _rt.FlushPrefs();
            }

            if (!focused && IsWindowMinimized())
            {
                // Nothing of the window shows: no frame is drawn until it comes back.
                WaitTime(0.1);
                PollInputEvents();
                continue;
            }

            // An idle menu is drawn only now and then; in between, input is looked for and any touch is drawn at once.
            if (focused && _pacer.Idle && screenshot == null && !IsWindowResized() && !Touched() && !_pacer.DrawDue(now))
            {
                // A plain sleep: raylib's wait spins through its last stretch, which is CPU the idle menu should not spend.
                Thread.Sleep(TimeSpan.FromSeconds(_pacer.ListenSeconds));
                PollInputEvents();
                continue;
            }

            BeginDrawing();
            if (focused)
            {
                if (Autoplay == null)
                {
                    Script?.BeforeFrame(_rt, GetFrameTime(), GetScreenWidth(), GetScreenHeight());
                    FeedInput();
                    _pacer.SetIdle(Script == null && _rt.WaitingForPlayer && GetTime() - _touchedAt > FramePacer.IdleAfterSeconds);
                    _rt.Frame(GetFrameTime());
                }
                else RunReplayFrames();
                Script?.AfterDraw(path => SaveScreenshot(path, stderr));
            }
            else
            {
                // Paused while away: keep showing the still scene, spare the CPU, let no game time pass.
                _rt.Draw?.Invoke();
            }
            long drawn = System.Diagnostics.Stopwatch.GetTimestamp();

            if (screenshot != null && ++frame >= frames)
            {
                bool saved = SaveScreenshot(screenshot, stderr);
                EndDrawing();
                return saved;
            }
            EndDrawing();
            _pacer.Drawn(now);
            if (!focused) WaitTime(0.05);
            RecordFrame(renderer, start, drawn, System.Diagnostics.Stopwatch.GetTimestamp());
            if (++_shown == FirstFrames) FirstFramesShown?.Invoke();
            LogFrameRate();
        }
        if (screenshot == null) return true;
        stderr.WriteLine($"brivolt: the game ended after {frame} frames, before the screenshot was due");
        return false;
    }

    // Every half minute the log says how many frames the window drew a second, so a long run can be checked.
    double _rateFrom = -1;
    int _rateFrames;

    void LogFrameRate()
    {
        double now = GetTime();
        if (_rateFrom < 0) _rateFrom = now;
        _rateFrames++;
        if (now - _rateFrom < 30.0) return;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"window: {_rateFrames / (now - _rateFrom):0.0} frames a second over the last {now - _rateFrom:0} s in {_rt.Scenes.Active.Name}"));
        _rateFrom = now;
        _rateFrames = 0;
    }

    readonly ReplayPacer _replayPacer = new();
    bool _drawSkipped;
    float _scriptOwed;

    /// <summary>
    /// A replay plays in the headless host's frames, asked before each, so it lands as it did when recorded at
    /// any frame rate; only the last of them is drawn.
    /// </summary>
    void RunReplayFrames()
    {
        int due = _replayPacer.FramesDue(GetFrameTime());
        _scriptOwed += GetFrameTime();
        // Faster than the replay's frames: the same picture again.
        if (due == 0) _rt.Draw?.Invoke();
        for (int i = 0; i < due; i++)
        {
            _drawSkipped = i < due - 1;
            if (i == 0)
            {
                // A script's step waits for a frame the game runs, so a click is never spent on a repeated picture.
                Script?.BeforeFrame(_rt, _scriptOwed, GetScreenWidth(), GetScreenHeight());
                _scriptOwed = 0;
            }
            Autoplay!.BeforeFrame(_rt, GetScreenWidth(), GetScreenHeight());
            FeedInput(again: i > 0);
            // A key or a script's click happens once, in the first of the frames.
            _queued.Clear();
            Script?.ClearPresses();
            _rt.Frame(HeadlessHost.StandardFrameTime);
        }
        _drawSkipped = false;
    }

    void HandleFullscreen()
    {
        bool alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
        if (_queued.Contains(KeyboardKey.F11) || (alt && _queued.Contains(KeyboardKey.Enter)))
            ToggleBorderlessWindowed();
    }

    void FeedInput(bool again = false)
    {
        _held.Clear(); _pressed.Clear(); _typed.Clear();
        bool alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
        foreach (var (rk, k) in KeyMap)
        {
            // Alt+Enter belongs to the window (fullscreen), not to the game.
            if (alt && rk is KeyboardKey.Enter or KeyboardKey.KpEnter) continue;
            if (IsKeyDown(rk)) _held.Add(k);
            // Held backspace repeats, as it does in every text box.
            if (_queued.Contains(rk) || (k == Key.Backspace && IsKeyPressedRepeat(rk))) _pressed.Add(k);
        }
        for (int c = GetCharPressed(); c != 0; c = GetCharPressed())
            if (c is >= 0x20 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) _typed.Append(char.ConvertFromUtf32(c));
        if (!alt && _pressed.Contains(Key.Enter)) _typed.Append('\n');

        int w = GetScreenWidth(), h = GetScreenHeight();
        var mouse = GetMousePosition();
        if (Script != null) { _pressed.AddRange(Script.PressedKeys); _typed.Append(Script.Typed); }
        bool auto = Autoplay is { Active: true };
        bool rawDown = IsMouseButtonDown(MouseButton.Left);
        bool quick = QuickClick();
        bool tapped = !again && !rawDown && !_rawDownLastFrame && quick;
        if (Touched() || _typed.Length > 0) _touchedAt = GetTime();
        _rawDownLastFrame = rawDown;
        bool device = !auto && Script == null;
        _rt.Input.Feed(
            pointerDown: auto ? Autoplay!.PointerDown : Script?.PointerDown ?? rawDown,
            pointerFromBottom: auto ? Autoplay!.PointerFromBottom : Script?.PointerFromBottom ?? new Vector2(mouse.X, h - mouse.Y),
            back: Script?.Back ?? _queued.Contains(KeyboardKey.Escape),
            heldKeys: _held, pressedKeys: _pressed, typed: _typed.Length == 0 ? "" : _typed.ToString(),
            screenWidth: w, screenHeight: h, tapped: device && tapped);
    }

    // A press and release that raylib never saw down: the X server's raw events show it, or raylib's release does.
    bool QuickClick() =>
        _clicks != null ? _clicks.Presses > 0 && _clicks.Releases > 0 && IsCursorOnScreen() : IsMouseButtonReleased(MouseButton.Left);

    /// <summary>Whether the player did anything since the last input was read: moved, clicked, scrolled, pressed or held a key.</summary>
    bool Touched()
    {
        if (IsMouseButtonDown(MouseButton.Left) || QuickClick() || _clicks is { Presses: > 0 } or { Releases: > 0 }
            || _queued.Count > 0 || GetMouseWheelMove() != 0) return true;
        var moved = GetMouseDelta();
        if (moved.X != 0 || moved.Y != 0) return true;
        foreach (var (rk, _) in KeyMap)
            if (IsKeyDown(rk)) return true;
        return false;
    }

    bool ScriptSucceeded(TextWriter stderr)
    {
        if (Script == null) return true;
        foreach (var e in Script.Errors) stderr.WriteLine($"brivolt: {e}");
        return Script.Errors.Count == 0;
    }

    // TakeScreenshot drops the folder part of the path, so read the back buffer and write the file ourselves.
    static bool SaveScreenshot(string path, TextWriter stderr)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = LoadImageFromScreen();
            bool ok = ExportImage(image, full);
            UnloadImage(image);
            if (!ok) stderr.WriteLine($"brivolt: could not write the screenshot to {full}");
            return ok;
        }
        catch (Exception e)
        {
            stderr.WriteLine($"brivolt: could not write the screenshot to {path}: {e.Message}");
            return false;
        }
    }
}
