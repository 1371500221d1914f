using System.Globalization;
using System.Numerics;
using Brivolt.Engine;

namespace Brivolt.Desktop;

/// <summary>One line of an input script.</summary>
public sealed record ScriptStep(string Command, string Argument, float Seconds, int Line);

/// <summary>
/// Plays a session from a text file in place of the player (--script FILE): waits, clicks at a button's
/// centre on screen, keys, screenshots and quitting. Clicks go through the same pointer path as the
/// mouse: a press and a release at a screen point, which the interface hit-tests like any other.
/// <code>
/// wait 2.5           seconds of frames (as the game counts them at normal speed)
/// click PlayButton   press and release at the visible button's (or text field's) centre
/// key Escape         one press of a key (Escape is the back key)
/// type Ann Lee       the text, typed into the field a click focused (\n for a line feed)
/// shot /tmp/menu.png after this frame is drawn
/// quit
/// </code>
/// </summary>
public sealed class ScriptedInput
{
    public const int MaxLines = 10_000;

    readonly List<ScriptStep> _steps;
    readonly string _name;
    int _next;
    float _wait;
    bool _releaseNext;
    string? _shot;
    readonly List<string> _errors = new();

    ScriptedInput(List<ScriptStep> steps, string name) { _steps = steps; _name = name; }

    public IReadOnlyList<ScriptStep> Steps => _steps;
    /// <summary>Every step has run.</summary>
    public bool Finished => _next >= _steps.Count && _wait <= 0 && !_releaseNext && _shot == null;
    /// <summary>What went wrong while playing (a button not on screen, a picture not saved).</summary>
    public IReadOnlyList<string> Errors => _errors;

    // What the script does this frame, read by the host instead of the mouse and keyboard.
    public bool PointerDown { get; private set; }
    public Vector2 PointerFromBottom { get; private set; }
    public bool Back { get; private set; }
    public List<Key> PressedKeys { get; } = new();
    /// <summary>Text the script types this frame.</summary>
    public string Typed { get; private set; } = "";

    /// <summary>A script of a few thousand short steps fits well within this.</summary>
    public static readonly FileKind FileKind = new("script", 1024 * 1024);

    static readonly System.Text.UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Reads a script file; the error names the file and line of the first bad line.</summary>
    public static (ScriptedInput? script, string? error) Load(string path)
    {
        var read = DataFiles.Read(path, FileKind);
        switch (read.State)
        {
            case FileState.Missing: return (null, $"script {path} does not exist");
            case FileState.Unreadable:
            case FileState.Damaged: return (null, $"script {path} {read.Problem}");
        }
        string text;
        var bytes = read.Bytes.AsSpan();
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..]; // editors may add a BOM
        try { text = StrictUtf8.GetString(bytes); }
        catch (System.Text.DecoderFallbackException) { return (null, $"script {path} is not UTF-8 text"); }
        return Parse(text.Split('\n').Select(l => l.TrimEnd('\r')).ToArray(), path);
    }

    public static (ScriptedInput? script, string? error) Parse(IReadOnlyList<string> lines, string name)
    {
        if (lines.Count > MaxLines) return (null, $"{name}: more than {MaxLines} lines");
        var steps = new List<ScriptStep>();
        for (int i = 0; i < lines.Count; i++)
        {
            int ln = i + 1;
            var line = (lines[i] ?? "").Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            int space = line.IndexOfAny(new[] { ' ', '\t' });
            var cmd = (space < 0 ? line : line[..space]).ToLowerInvariant();
            var arg = space < 0 ? "" : line[(space + 1)..].Trim();
            switch (cmd)
            {
                case "wait":
                    if (!float.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !float.IsFinite(s) || s < 0 || s > 3600)
                        return (null, $"{name}:{ln}: wait needs seconds from 0 to 3600, not '{arg}'");
                    steps.Add(new ScriptStep(cmd, "", s, ln));
                    break;
                case "click":
                    if (arg.Length == 0) return (null, $"{name}:{ln}: click needs a button's name");
                    steps.Add(new ScriptStep(cmd, arg, 0, ln));
                    break;
                case "key":
                    if (!KeyOf(arg, out _)) return (null, $"{name}:{ln}: unknown key '{arg}' (one of {string.Join(", ", Enum.GetNames<Key>())})");
                    steps.Add(new ScriptStep(cmd, arg, 0, ln));
                    break;
                case "type":
                    if (arg.Length == 0) return (null, $"{name}:{ln}: type needs the text to type");
                    steps.Add(new ScriptStep(cmd, arg.Replace("\\n", "\n"), 0, ln));
                    break;
                case "shot":
                    if (!arg.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || arg.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
                        return (null, $"{name}:{ln}: shot needs a file name ending in .png, not '{arg}'");
                    steps.Add(new ScriptStep(cmd, arg, 0, ln));
                    break;
                case "quit":
                    if (arg.Length > 0) return (null, $"{name}:{ln}: quit takes nothing after it");
                    steps.Add(new ScriptStep(cmd, "", 0, ln));
                    break;
                default:
                    return (null, $"{name}:{ln}: unknown command '{cmd}' (wait, click, key, type, shot, quit)");
            }
        }
        return (new ScriptedInput(steps, name), null);
    }

    static bool KeyOf(string name, out Key key) => Enum.TryParse(name, ignoreCase: true, out key) && Enum.IsDefined(key);

    /// <summary>Before the frame's input is fed: runs steps until one takes this frame.</summary>
    public void BeforeFrame(Runtime rt, float realDelta, float screenWidth, float screenHeight)
    {
        Back = false;
        PressedKeys.Clear();
        Typed = "";
        if (_releaseNext)
        {
            // The second half of a click: the release at the same point.
            PointerDown = false;
            _releaseNext = false;
            return;
        }
        if (_wait > 0)
        {
            // Counted as the game counts its frames, so a slow frame never lets the script run ahead of the game.
            _wait -= Math.Clamp(realDelta, 0f, GameTime.MaxFrameDelta);
            if (_wait > 0) return;
        }
        while (_next < _steps.Count)
        {
            var s = _steps[_next++];
            switch (s.Command)
            {
                case "wait":
                    _wait = s.Seconds;
                    return;
                case "click":
                    var at = ButtonCentre(s.Argument, screenWidth, screenHeight);
                    if (at == null) { Fail(s, $"button '{s.Argument}' is not on screen (these are: {string.Join(", ", ButtonsOnScreen())})"); continue; }
                    PointerFromBottom = at.Value;
                    PointerDown = true;
                    _releaseNext = true;
                    return;
                case "key":
                    KeyOf(s.Argument, out var key);
                    PressedKeys.Add(key);
                    if (key == Key.Escape) Back = true;
                    return;
                case "type":
                    Typed = s.Argument;
                    return;
                case "shot":
                    _shot = s.Argument;
                    return;
                case "quit":
                    rt.Quit();
                    return;
            }
        }
    }

    /// <summary>Forgets this frame's key presses and typing, so further game frames before the next shown one do not repeat them.</summary>
    public void ClearPresses()
    {
        Back = false;
        PressedKeys.Clear();
        Typed = "";
    }

    /// <summary>After the frame is drawn: saves the picture a shot step asked for.</summary>
    public void AfterDraw(Func<string, bool> save)
    {
        if (_shot == null) return;
        var path = _shot;
        _shot = null;
        if (!save(path)) _errors.Add($"{_name}: could not save the picture {path}");
    }

    void Fail(ScriptStep s, string what)
    {
        var line = $"{_name}:{s.Line}: {what}";
        _errors.Add(line);
        Log.Warn("script: " + line);
    }

    /// <summary>The names a click step could use now, so a script's author sees what to write.</summary>
    static IEnumerable<string> ButtonsOnScreen() =>
        GameObject.FindObjectsOfType<UiButton>().Where(b => b.IsVisible && b.Interactable).Select(b => b.Name)
            .Concat(GameObject.FindObjectsOfType<UiInputField>().Where(f => f.IsVisible).Select(f => f.Name)).Distinct();

    /// <summary>The centre of the frontmost visible button of that name, y from the bottom; null when none shows.</summary>
    static Vector2? ButtonCentre(string name, float w, float h)
    {
        foreach (var b in GameObject.FindObjectsOfType<UiButton>().Reverse())
            if (b.Name == name && b.IsVisible && b.Interactable)
            {
                var c = b.ScreenRect(w, h).Center;
                return new Vector2(c.X, h - c.Y);
            }
        // A text field takes a click too: it focuses the field for a type step.
        foreach (var f in GameObject.FindObjectsOfType<UiInputField>().Reverse())
            if (f.Name == name && f.IsVisible)
            {
                var c = f.ScreenRect(w, h).Center;
                return new Vector2(c.X, h - c.Y);
            }
        return null;
    }
}
