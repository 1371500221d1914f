using System.Globalization;
using Brivolt.Engine;

namespace Brivolt.Game.Levels;

/// <summary>A fault in a level file: which file, which line, what is wrong.</summary>
public sealed class LevelFormatException(string file, int line, string message)
    : Exception($"{file}:{line}: {message}")
{
    public string File { get; } = file;
    public int LineNumber { get; } = line;
    public string Fault { get; } = message;
}

/// <summary>One element of a level: its kind, where it sits, and its options.</summary>
public sealed record PieceSpec(string Kind, string Name, float X, float Y, float Length, IReadOnlyDictionary<string, string> Options, int Line)
{
    public float Option(string key, float fallback) =>
        Options.TryGetValue(key, out var v) ? float.Parse(v, CultureInfo.InvariantCulture) : fallback;
    public string Text(string key, string fallback) => Options.TryGetValue(key, out var v) ? v : fallback;
}

/// <summary>One recorded input: what to do and when (the ball's x, or a physics step count).</summary>
public sealed record SolutionStep(string Action, string Target, float AtBallX, int AtStep, float HoldSeconds, int Line)
{
    public bool ByStep => AtStep >= 0;
}

/// <summary>
/// A campaign level as written in its text file: a header (<c>level N</c>, <c>title</c>, <c>hint</c>), one
/// element a line (<c>KIND x= y= len= [name=] [options]</c>, x the left edge along the track, y the box
/// centre), then <c>solution</c> and its steps (<c>tap NAME</c>, <c>press NAME SECONDS</c> (a finger held on
/// the piece), <c>hold upper|lower SECONDS</c> (held on that half of the screen), <c>continue</c>, each <c>at x=</c> of the ball or <c>at step=</c>, in the order the ball meets them).
/// Spikes stand on (flip=1: hang from) the surface at their y; <c>start</c> and <c>finish</c> stand on the
/// ground under them; <c>moving run=</c> is how far before the ground the ball sets it off (negative: onto it);
/// zones (gravity, speed, tutorial) are tall thin triggers centred on y, <c>h=</c> high.
/// A <c>bridge</c> is built by a tap (up=1), removed by one (down=1) or only crumbles behind the ball, in parts
/// of about <c>partlen=</c>; a <c>stopground</c> sinks once the ball is <c>run=</c> before it; a <c>lift</c> rides
/// <c>ride=</c> forward; a <c>roof</c>'s slab hangs at y + <c>starty=</c> and a tap moves it to y - 4 (kind=down,
/// both, noup) or to y (kind=up, nodown; both goes back there on a second tap), spiked but for noup and nodown,
/// with <c>swapy=</c> where its spikes turn upward; a <c>stopbutton</c> stands with its centre at y, in front of the track.
/// </summary>
public sealed class LevelFile
{
    public string Path { get; init; } = "";
    public int Number { get; init; }
    /// <summary>The line of <c>level N</c>, for faults about the number.</summary>
    public int NumberLine { get; init; }
    public string Title { get; init; } = "";
    public string Hint { get; init; } = "";
    public List<PieceSpec> Pieces { get; } = new();
    public List<SolutionStep> Solution { get; } = new();

    /// <summary>Each element kind with the keys it accepts beyond x, y, len and name, and whether it is solid.</summary>
    public static readonly IReadOnlyDictionary<string, (string[] keys, bool solid)> Kinds = new Dictionary<string, (string[], bool)>
    {
        ["ground"] = (new[] { "h", "depth", "look" }, true),
        ["wall"] = (new[] { "h", "depth" }, true),
        ["ceiling"] = (new[] { "h", "depth" }, true),
        ["up"] = (Array.Empty<string>(), true),
        ["down"] = (Array.Empty<string>(), true),
        ["minus"] = (Array.Empty<string>(), true),
        ["agup"] = (Array.Empty<string>(), true),
        ["agdown"] = (Array.Empty<string>(), true),
        ["moving"] = (new[] { "run" }, true),
        ["slide"] = (Array.Empty<string>(), true),
        ["rotate"] = (new[] { "yaw" }, true),
        ["spikes"] = (new[] { "flip" }, false),
        ["gravity"] = (new[] { "h" }, false),
        ["speed"] = (new[] { "h" }, false),
        ["finish"] = (Array.Empty<string>(), false),
        ["tutorial"] = (new[] { "stop" }, false),
        ["sign"] = (new[] { "text" }, false),
        ["start"] = (Array.Empty<string>(), false),
        ["bridge"] = (new[] { "up", "down", "partlen" }, true),
        ["stopground"] = (new[] { "run" }, true),
        ["stopbutton"] = (Array.Empty<string>(), false),
        ["lift"] = (new[] { "ride" }, true),
        ["roof"] = (new[] { "kind", "starty", "swapy" }, true),
        ["tube"] = (Array.Empty<string>(), true),
        ["treadmill"] = (Array.Empty<string>(), true),
        ["fan"] = (Array.Empty<string>(), true),
    };

    /// <summary>The roof kinds of a level file and the tags they stand for.</summary>
    public static readonly IReadOnlyDictionary<string, string> RoofKinds = new Dictionary<string, string>
    {
        ["down"] = "RoofSpikeDown", ["up"] = "RoofSpikeUp", ["both"] = "RoofSpikeBoth", ["noup"] = "RoofDontUp", ["nodown"] = "RoofDontDown",
    };

    /// <summary>A stop button's fixed size: it takes no len=.</summary>
    public const float StopButtonSize = 1.7f;

    /// <summary>The looks a plain ground may take.</summary>
    public static readonly string[] Looks = { "ground", "wall" };

    /// <summary>The tutorial's two marked spots.</summary>
    public static readonly string[] Stops = { "Stop1", "Stop2" };

    /// <summary>The ball's start, or null when the file has none (it then starts at x = 1).</summary>
    public PieceSpec? Start => Pieces.FirstOrDefault(p => p.Kind == "start");

    public PieceSpec FinishPiece => Pieces.First(p => p.Kind == "finish");

    /// <summary>The top of the highest plain ground covering x, or null when none does.</summary>
    public float? GroundTopAt(float x) => GroundTopAt(Pieces, x);

    static float? GroundTopAt(IEnumerable<PieceSpec> pieces, float x)
    {
        float? top = null;
        foreach (var p in pieces)
            if (p.Kind == "ground" && x >= p.X - 1e-3f && x <= p.X + p.Length + 1e-3f)
            {
                float t = p.Y + SolidHeight(p) / 2f;
                if (top == null || t > top) top = t;
            }
        return top;
    }

    const int MaxLines = 5000;
    const int MaxLineLength = 400;

    /// <summary>A level of the longest allowed lines still fits well within this.</summary>
    public static readonly FileKind FileKind = new("level file", 1_000_000);

    public static LevelFile Load(string path)
    {
        var read = DataFiles.Read(path, FileKind);
        switch (read.State)
        {
            case FileState.Missing: throw new LevelFormatException(path, 0, "file not found");
            case FileState.Unreadable:
            case FileState.Damaged: throw new LevelFormatException(path, 0, "the file " + read.Problem);
        }
        var bytes = read.Bytes.AsSpan();
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..]; // editors may add a BOM
        return Parse(System.Text.Encoding.UTF8.GetString(bytes), path);
    }

    /// <summary>Reads a level; any fault throws a <see cref="LevelFormatException"/> naming the line.</summary>
    public static LevelFile Parse(string text, string path)
    {
        int number = 0, numberLine = 0;
        string title = "", hint = "";
        var pieces = new List<PieceSpec>();
        var steps = new List<SolutionStep>();
        var names = new HashSet<string>();
        var counters = new Dictionary<string, int>();
        bool inSolution = false;
        var lines = text.Replace("\r\n", "\n").Split('\n');
        if (lines.Length > MaxLines) throw new LevelFormatException(path, MaxLines, "too many lines");
        for (int i = 0; i < lines.Length; i++)
        {
            int ln = i + 1;
            var raw = lines[i];
            if (raw.Length > MaxLineLength) throw new LevelFormatException(path, ln, "line is too long");
            int hash = raw.IndexOf('#');
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            var words = Tokenise(line, path, ln);
            var head = words[0];
            switch (head)
            {
                case "level":
                    if (words.Count != 2 || !int.TryParse(words[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out number) || number < 1)
                        throw new LevelFormatException(path, ln, "expected 'level N' with N a whole number from 1");
                    numberLine = ln;
                    continue;
                case "title":
                    title = string.Join(' ', words.Skip(1));
                    continue;
                case "hint":
                    hint = string.Join(' ', words.Skip(1));
                    continue;
                case "solution":
                    if (words.Count != 1) throw new LevelFormatException(path, ln, "'solution' stands alone on its line");
                    inSolution = true;
                    continue;
            }
            if (inSolution) { steps.Add(ParseStep(words, path, ln)); continue; }
            if (!Kinds.TryGetValue(head, out var kind))
                throw new LevelFormatException(path, ln, $"unknown element '{head}'");
            var opts = new Dictionary<string, string>();
            foreach (var w in words.Skip(1))
            {
                int eq = w.IndexOf('=');
                if (eq <= 0) throw new LevelFormatException(path, ln, $"expected key=value, found '{w}'");
                var key = w[..eq];
                if (opts.ContainsKey(key)) throw new LevelFormatException(path, ln, $"'{key}' is given twice");
                opts[key] = w[(eq + 1)..];
            }
            foreach (var key in opts.Keys)
                if (key is not ("x" or "y" or "len" or "name") && Array.IndexOf(kind.keys, key) < 0)
                    throw new LevelFormatException(path, ln, $"'{head}' has no option '{key}'");
            foreach (var (key, value) in opts)
                if (key is not ("name" or "text" or "look" or "stop" or "kind") && !TryNumber(value, out _))
                    throw new LevelFormatException(path, ln, $"bad number '{value}' for '{key}'");
            CheckOptions(head, opts, path, ln);
            if (!opts.ContainsKey("x")) throw new LevelFormatException(path, ln, $"'{head}' needs x=");
            float x = Num(opts, "x", 0), y = Num(opts, "y", 0), len = Num(opts, "len", DefaultLength(head));
            if (len <= 0 || len > 500) throw new LevelFormatException(path, ln, $"length {len} is out of range");
            if (head is "moving" or "stopground" && opts.TryGetValue("run", out var run) && Num(opts, "run", 0) <= -len)
                throw new LevelFormatException(path, ln, $"run={run} starts the ground past its own end (len={len})");
            if (head == "bridge" && opts.TryGetValue("partlen", out var part) && Num(opts, "partlen", 1f) > len)
                throw new LevelFormatException(path, ln, $"partlen={part} is longer than the bridge (len={len})");
            if (MathF.Abs(x) > 10000 || MathF.Abs(y) > 1000) throw new LevelFormatException(path, ln, "position is out of range");
            counters[head] = counters.GetValueOrDefault(head) + 1;
            // A tutorial stop is found by its stop's name; other elements are numbered by kind.
            var name = opts.TryGetValue("name", out var n) ? n : head == "tutorial" ? opts["stop"] : $"{head}{counters[head]}";
            if (name.Length == 0 || name.Any(char.IsWhiteSpace)) throw new LevelFormatException(path, ln, "a name is one word");
            if (!names.Add(name)) throw new LevelFormatException(path, ln, $"two elements are named '{name}'");
            opts.Remove("x"); opts.Remove("y"); opts.Remove("len"); opts.Remove("name");
            pieces.Add(new PieceSpec(head, name, x, y, len, opts, ln));
        }
        if (number == 0) throw new LevelFormatException(path, 1, "missing 'level N' line");
        if (!pieces.Any(p => p.Kind == "finish")) throw new LevelFormatException(path, lines.Length, "a level needs a finish");
        CheckOnlyOne(pieces, "finish", path);
        CheckOnlyOne(pieces, "start", path);
        if (pieces.FirstOrDefault(p => p.Kind == "start") is { } start && GroundTopAt(pieces, start.X) == null)
            throw new LevelFormatException(path, start.Line, $"the ball starts at x={Show(start.X)} over no ground");
        CheckOverlaps(pieces, path);
        CheckStepOrder(steps, path);
        foreach (var s in steps)
            if (s.Action is "tap" or "press" && !names.Contains(s.Target))
                throw new LevelFormatException(path, s.Line, $"the solution {(s.Action == "tap" ? "taps" : "presses")} '{s.Target}', which the level does not have");
        var file = new LevelFile { Path = path, Number = number, NumberLine = numberLine, Title = title, Hint = hint };
        file.Pieces.AddRange(pieces);
        file.Solution.AddRange(steps);
        return file;
    }

    static void CheckOptions(string kind, Dictionary<string, string> o, string path, int ln)
    {
        if (o.TryGetValue("look", out var look) && Array.IndexOf(Looks, look) < 0)
            throw new LevelFormatException(path, ln, $"unknown look '{look}' ({string.Join(", ", Looks)})");
        if (kind == "tutorial" && (!o.TryGetValue("stop", out var stop) || Array.IndexOf(Stops, stop) < 0))
            throw new LevelFormatException(path, ln, "a tutorial marker needs stop=Stop1 or stop=Stop2");
        if (kind == "sign" && (!o.TryGetValue("text", out var text) || text.Trim().Length == 0))
            throw new LevelFormatException(path, ln, "a sign needs text=\"...\"");
        if (o.TryGetValue("flip", out var flip) && flip is not ("0" or "1"))
            throw new LevelFormatException(path, ln, $"flip is 0 or 1, not '{flip}'");
        foreach (var key in new[] { "h", "depth" })
            if (o.ContainsKey(key) && !(Num(o, key, 1f) > 0f && Num(o, key, 1f) <= 100f))
                throw new LevelFormatException(path, ln, $"{key}={o[key]} is out of range");
        foreach (var key in new[] { "up", "down" })
            if (o.TryGetValue(key, out var v) && v is not ("0" or "1"))
                throw new LevelFormatException(path, ln, $"{key} is 0 or 1, not '{v}'");
        if (kind == "bridge" && o.GetValueOrDefault("up") == "1" && o.GetValueOrDefault("down") == "1")
            throw new LevelFormatException(path, ln, "a bridge is built (up=1) or removed (down=1), not both");
        if (o.ContainsKey("partlen") && !(Num(o, "partlen", 1f) >= 0.3f))
            throw new LevelFormatException(path, ln, $"partlen={o["partlen"]} is out of range (0.3 or more)");
        if (o.ContainsKey("ride") && !(Num(o, "ride", 1f) > 0f && Num(o, "ride", 1f) <= 200f))
            throw new LevelFormatException(path, ln, $"ride={o["ride"]} is out of range");
        if (kind == "lift" && !o.ContainsKey("ride"))
            throw new LevelFormatException(path, ln, "a lift needs ride= (how far it carries the ball)");
        if (kind == "stopbutton" && o.ContainsKey("len"))
            throw new LevelFormatException(path, ln, $"a stop button is {Show(StopButtonSize)} wide and takes no len=");
        if (kind == "roof")
        {
            if (!o.TryGetValue("kind", out var roof) || !RoofKinds.ContainsKey(roof))
                throw new LevelFormatException(path, ln, $"a roof needs kind= one of {string.Join(", ", RoofKinds.Keys)}");
            if (o.ContainsKey("swapy") && roof is "noup" or "nodown")
                throw new LevelFormatException(path, ln, $"a {roof} roof has no spikes to swap (swapy=)");
        }
        foreach (var key in new[] { "starty", "swapy" })
            if (o.ContainsKey(key) && !(MathF.Abs(Num(o, key, 0f)) <= 20f))
                throw new LevelFormatException(path, ln, $"{key}={o[key]} is out of range");
    }

    static void CheckOnlyOne(List<PieceSpec> pieces, string kind, string path)
    {
        var all = pieces.Where(p => p.Kind == kind).ToList();
        if (all.Count > 1) throw new LevelFormatException(path, all[1].Line, $"a level has one {kind}; the first is on line {all[0].Line}");
    }

    // Steps wait for the ball to reach their x in order, so a step behind its predecessor would fire at once.
    static void CheckStepOrder(List<SolutionStep> steps, string path)
    {
        SolutionStep? lastX = null, lastStep = null;
        foreach (var s in steps)
        {
            if (s.ByStep)
            {
                if (lastStep != null && s.AtStep < lastStep.AtStep)
                    throw new LevelFormatException(path, s.Line, $"step={s.AtStep} comes before step={lastStep.AtStep} of line {lastStep.Line}");
                lastStep = s;
            }
            else
            {
                if (lastX != null && s.AtBallX < lastX.AtBallX)
                    throw new LevelFormatException(path, s.Line, $"x={Show(s.AtBallX)} comes before x={Show(lastX.AtBallX)} of line {lastX.Line}; steps go in the order the ball meets them");
                lastX = s;
            }
        }
    }

    static string Show(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    static float DefaultLength(string kind) => kind switch
    {
        "spikes" => 1f, "gravity" or "speed" or "finish" or "tutorial" or "sign" or "start" => 1f,
        "stopbutton" => StopButtonSize, _ => 2f,
    };

    /// <summary>Height of the solid box of a piece (its y is the box's centre).</summary>
    public static float SolidHeight(PieceSpec p) => p.Kind is "ground" or "wall" or "ceiling" ? p.Option("h", 1f) : 1f;

    /// <summary>The solid slab of a roof, thinner than a platform.</summary>
    public const float RoofSlab = 0.6f;
    /// <summary>How far a roof moves down from its y.</summary>
    public const float RoofDrop = 4f;
    /// <summary>A tube's shell stands this far above its floor's top.</summary>
    public const float TubeShellTop = 0.78f;
    /// <summary>How far a lift may be held up or down (its limit plus the step that passes it).</summary>
    public const float LiftReach = 2.15f;

    /// <summary>Where a roof's slab starts and where a tap sends it (both: the far one of its two goals).</summary>
    public static (float start, float end) RoofTravel(PieceSpec p)
    {
        float start = p.Y + p.Option("starty", 0f);
        float end = p.Text("kind", "down") is "up" or "nodown" ? p.Y : p.Y - RoofDrop;
        return (start, end);
    }

    /// <summary>A box along the track: x from X0 to X1, y from Y0 to Y1.</summary>
    readonly record struct Span(float X0, float X1, float Y0, float Y1)
    {
        public bool Overlaps(Span o) =>
            X0 < o.X1 - 1e-3f && o.X0 < X1 - 1e-3f && Y0 < o.Y1 - 1e-3f && o.Y0 < Y1 - 1e-3f;
        public Span Cover(float x0, float x1, float y0, float y1) =>
            new(MathF.Min(X0, x0), MathF.Max(X1, x1), MathF.Min(Y0, y0), MathF.Max(Y1, y1));
    }

    /// <summary>The solid box a piece starts in.</summary>
    static Span StartBox(PieceSpec p)
    {
        switch (p.Kind)
        {
            case "roof":
                float s = RoofTravel(p).start;
                return new Span(p.X, p.X + p.Length, s - RoofSlab / 2, s + RoofSlab / 2);
            case "tube":
                return new Span(p.X, p.X + p.Length, p.Y - 0.5f, p.Y + 0.5f + TubeShellTop);
            default:
                float h = SolidHeight(p) / 2;
                return new Span(p.X, p.X + p.Length, p.Y - h, p.Y + h);
        }
    }

    /// <summary>Everything a moving piece may pass through on its way, and where it goes; null for a piece that stays.</summary>
    static (Span box, string way)? Travel(PieceSpec p)
    {
        var b = StartBox(p);
        Span Height(float y) => b.Cover(p.X, p.X + p.Length, y - 0.5f, y + 0.5f);
        switch (p.Kind)
        {
            case "up": return (Height(1f), "to y=1");
            case "down": return (Height(-1f), "to y=-1");
            case "minus" or "moving": return (Height(0f), "to y=0");
            case "agup": return (Height(3f), "to y=3");
            case "agdown": return (Height(2f), "to y=2");
            // A stop ground settles between -1 and 1; left alone it sinks away with the ball.
            case "stopground": return (Height(-1f).Cover(p.X, p.X + p.Length, 0.5f, 1.5f), "down to y=-1");
            // A slide's run is the player's (each tap pauses or resumes it), and a turning ground turns in place.
            case "slide" or "rotate": return (b, "");
            case "lift":
                float ride = p.Option("ride", 0f);
                return (b.Cover(p.X + ride, p.X + p.Length + ride, -LiftReach - 0.5f, LiftReach + 0.5f), $"{Show(ride)} forward, held up or down");
            case "roof":
                var (start, end) = RoofTravel(p);
                float lo = MathF.Min(MathF.Min(start, end), p.Text("kind", "") == "both" ? p.Y : end);
                float hi = MathF.Max(MathF.Max(start, end), p.Text("kind", "") == "both" ? p.Y : end);
                return (b.Cover(p.X, p.X + p.Length, lo - RoofSlab / 2, hi + RoofSlab / 2), end < start ? $"down to y={Show(end)}" : $"up to y={Show(end)}");
            default: return null;
        }
    }

    static void CheckOverlaps(List<PieceSpec> pieces, string path)
    {
        var solid = pieces.Where(p => Kinds[p.Kind].solid).OrderBy(p => p.X).ToList();
        for (int i = 0; i < solid.Count; i++)
            for (int j = i + 1; j < solid.Count && solid[j].X < solid[i].X + solid[i].Length - 1e-3f; j++)
            {
                var a = solid[i]; var b = solid[j];
                if (StartBox(a).Overlaps(StartBox(b)))
                {
                    var later = a.Line > b.Line ? a : b;
                    var other = later == a ? b : a;
                    throw new LevelFormatException(path, later.Line, $"'{later.Name}' overlaps '{other.Name}' (line {other.Line})");
                }
            }
        // A moving piece must find its way clear of the pieces that stay; two moving ones may take turns.
        var staying = solid.Where(p => Travel(p) == null).ToList();
        foreach (var m in solid)
        {
            if (Travel(m) is not var (box, way)) continue;
            foreach (var s in staying)
                if (box.Overlaps(StartBox(s)))
                    throw new LevelFormatException(path, m.Line, $"'{m.Name}' would hit '{s.Name}' (line {s.Line}) on its way {way}");
        }
    }

    static SolutionStep ParseStep(List<string> w, string path, int ln)
    {
        // tap NAME at x=12.5 | tap NAME at step=300 | press NAME SECONDS at x=... | hold upper|lower SECONDS at x=...
        string action = w[0];
        if (action is not ("tap" or "press" or "hold" or "continue"))
            throw new LevelFormatException(path, ln, $"unknown solution step '{action}' (tap, press, hold or continue)");
        int atIndex = w.IndexOf("at");
        if (atIndex < 0 || atIndex != w.Count - 2) throw new LevelFormatException(path, ln, "a step ends with 'at x=N' or 'at step=N'");
        var when = w[^1];
        float atX = float.NaN; int atStep = -1;
        if (when.StartsWith("x=") && TryNumber(when[2..], out var fx)) atX = fx;
        else if (when.StartsWith("step=") && int.TryParse(when[5..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var st) && st >= 0) atStep = st;
        else throw new LevelFormatException(path, ln, $"bad moment '{when}'");
        var args = w.Skip(1).Take(atIndex - 1).ToList();
        string target = ""; float hold = 0;
        switch (action)
        {
            case "tap":
                if (args.Count != 1) throw new LevelFormatException(path, ln, "expected 'tap NAME at ...'");
                target = args[0];
                break;
            case "press":
                if (args.Count != 2 || !TryNumber(args[1], out hold) || hold <= 0 || hold > 60)
                    throw new LevelFormatException(path, ln, "expected 'press NAME SECONDS at ...'");
                target = args[0];
                break;
            case "hold":
                if (args.Count != 2 || args[0] is not ("upper" or "lower") || !TryNumber(args[1], out hold) || hold <= 0 || hold > 60)
                    throw new LevelFormatException(path, ln, "expected 'hold upper|lower SECONDS at ...'");
                target = args[0];
                break;
            case "continue":
                if (args.Count != 0) throw new LevelFormatException(path, ln, "expected 'continue at ...'");
                break;
        }
        return new SolutionStep(action, target, atX, atStep, hold, ln);
    }

    static List<string> Tokenise(string line, string path, int ln)
    {
        var list = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i])) { i++; continue; }
            int start = i;
            var sb = new System.Text.StringBuilder();
            while (i < line.Length && !char.IsWhiteSpace(line[i]))
            {
                if (line[i] == '"')
                {
                    int close = line.IndexOf('"', i + 1);
                    if (close < 0) throw new LevelFormatException(path, ln, "unclosed quote");
                    sb.Append(line, i + 1, close - i - 1);
                    i = close + 1;
                }
                else sb.Append(line[i++]);
            }
            list.Add(sb.ToString());
        }
        return list;
    }

    static bool TryNumber(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    static float Num(Dictionary<string, string> o, string key, float fallback) =>
        o.TryGetValue(key, out var s) && TryNumber(s, out var v) ? v : fallback;
}
