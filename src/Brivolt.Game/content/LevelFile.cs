/*
 * Turns a level's text into a LevelFile holding its pieces and its recorded solution, or stops at
 * the first fault with a LevelFormatException. Load guards the file access and hands the text to
 * Parse, which cuts each line into words with Tokenise and builds a PieceSpec from it, or, below
 * the 'solution' line, a SolutionStep through ParseStep. Checks that need the complete level, such
 * as the finish, overlaps and tap targets, run after the last line. The Kinds table drives both
 * which options a line may carry and which pieces take part in the overlap check.
 */
using System.Globalization;

namespace Brivolt.Game.Content;

/// <summary>A fault in a level file: which file, which line, what is wrong.</summary>
public sealed class LevelFormatException(string file, int line, string message)
    : Exception($"{file}:{line}: {message}")
{
    public string File { get; } = file;
    /// <summary>
    /// Counted from 1; 0 means the fault concerns the file as a whole, as when Load cannot find or
    /// read it.
    /// </summary>
    public int LineNumber { get; } = line;
    public string Fault { get; } = message;
}

/// <summary>One element of a level: its kind, where it sits, and its options.</summary>
public sealed record PieceSpec(string Kind, string Name, float X, float Y, float Length, IReadOnlyDictionary<string, string> Options, int Line)
{
    /// <summary>
    /// Parse has already checked numeric options, so float.Parse succeeds on them. The values of
    /// "look", "text" and "stop" are kept unchecked; read those with Text, since Option throws on
    /// one that is not a number.
    /// </summary>
    public float Option(string key, float fallback) =>
        Options.TryGetValue(key, out var v) ? float.Parse(v, CultureInfo.InvariantCulture) : fallback;
    public string Text(string key, string fallback) => Options.TryGetValue(key, out var v) ? v : fallback;
}

/// <summary>One recorded input: what to do and when (the ball's x, or a physics step count).</summary>
public sealed record SolutionStep(string Action, string Target, float AtBallX, int AtStep, float HoldSeconds, int Line)
{
    /// <summary>
    /// Exactly one moment is set by ParseStep: a step count leaves AtBallX as NaN, and an x leaves
    /// AtStep at -1. Test this before comparing AtBallX, because comparisons such as &lt; or &gt;=
    /// with NaN are false.
    /// </summary>
    public bool ByStep => AtStep >= 0;
}

/// <summary>A campaign level as written in its text file.</summary>
public sealed class LevelFile
{
    public string Path { get; init; } = "";
    public int Number { get; init; }
    public string Title { get; init; } = "";
    public string Hint { get; init; } = "";
    public List<PieceSpec> Pieces { get; } = new();
    public List<SolutionStep> Solution { get; } = new();

    /// <summary>Each element kind with the keys it accepts beyond x, y, len and name, and whether it is solid.</summary>
    public static readonly IReadOnlyDictionary<string, (string[] keys, bool solid)> Kinds = new Dictionary<string, (string[], bool)>
    {
        // A new kind also gets length 2 from DefaultLength and height 1 from SolidHeight unless
        // those are extended, and a new option must hold a number unless Parse's list of text keys
        // names it.
        ["ground"] = (new[] { "h", "depth", "look" }, true),
        ["wall"] = (new[] { "h", "depth" }, true),
        ["ceiling"] = (new[] { "h", "depth" }, true),
        ["up"] = (Array.Empty<string>(), true),
        ["down"] = (Array.Empty<string>(), true),
        ["minus"] = (Array.Empty<string>(), true),
        ["agup"] = (Array.Empty<string>(), true),
        ["agdown"] = (Array.Empty<string>(), true),
        ["moving"] = (Array.Empty<string>(), true),
        ["slide"] = (Array.Empty<string>(), true),
        ["rotate"] = (new[] { "yaw" }, true),
        ["spikes"] = (new[] { "flip" }, false),
        ["gravity"] = (new[] { "h" }, false),
        ["speed"] = (Array.Empty<string>(), false),
        ["finish"] = (Array.Empty<string>(), false),
        ["tutorial"] = (new[] { "stop" }, false),
        ["sign"] = (new[] { "text" }, false),
    };

    const int MaxLines = 5000;
    const int MaxLineLength = 400;

    public static LevelFile Load(string path)
    {
        string text;
        try
        {
            var info = new FileInfo(path);
            // Thrown inside the try yet not caught below: LevelFormatException derives directly
            // from Exception, so neither catch matches it.
            if (!info.Exists) throw new LevelFormatException(path, 0, "file not found");
            // The size is checked before reading, so an oversized file is never loaded into
            // memory.
            if (info.Length > 1_000_000) throw new LevelFormatException(path, 0, "file is too large for a level");
            text = File.ReadAllText(path);
        }
        catch (IOException e) { throw new LevelFormatException(path, 0, "cannot read: " + e.Message); }
        catch (UnauthorizedAccessException e) { throw new LevelFormatException(path, 0, "cannot read: " + e.Message); }
        return Parse(text, path);
    }

    /// <summary>Reads a level; any fault throws a <see cref="LevelFormatException"/> naming the line.</summary>
    public static LevelFile Parse(string text, string path)
    {
        int number = 0;
        string title = "", hint = "";
        var pieces = new List<PieceSpec>();
        var steps = new List<SolutionStep>();
        var names = new HashSet<string>();
        var counters = new Dictionary<string, int>();
        bool inSolution = false;
        // Line ends are unified first so that numbers in messages match the file. A final newline
        // yields one more, empty, line, which counts towards MaxLines.
        var lines = text.Replace("\r\n", "\n").Split('\n');
        if (lines.Length > MaxLines) throw new LevelFormatException(path, MaxLines, "too many lines");
        for (int i = 0; i < lines.Length; i++)
        {
            int ln = i + 1;
            var raw = lines[i];
            if (raw.Length > MaxLineLength) throw new LevelFormatException(path, ln, "line is too long");
            // The comment is cut off before quotes are looked at, so a # inside a quoted text ends
            // the line too.
            int hash = raw.IndexOf('#');
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            var words = Tokenise(line, path, ln);
            // Safe to index: the line is trimmed and not empty, so Tokenise returns at least one
            // word.
            var head = words[0];
            switch (head)
            {
                case "level":
                    // N must be at least 1 because 0 marks "no level line seen" in the check after
                    // the loop. A later level line replaces an earlier one.
                    if (words.Count != 2 || !int.TryParse(words[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out number) || number < 1)
                        throw new LevelFormatException(path, ln, "expected 'level N' with N a whole number from 1");
                    continue;
                case "title":
                    // Joining the words turns runs of spaces outside quotes into one and drops the
                    // quotes themselves.
                    title = string.Join(' ', words.Skip(1));
                    continue;
                case "hint":
                    hint = string.Join(' ', words.Skip(1));
                    continue;
                case "solution":
                    if (words.Count != 1) throw new LevelFormatException(path, ln, "'solution' stands alone on its line");
                    // Nothing resets this, so pieces must come before the solution; a piece line
                    // below it fails in ParseStep as an unknown step. Level, title and hint lines
                    // are still accepted, as the switch runs first.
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
                // Zero is refused as well as -1, since "=5" has no key. Only the first = splits,
                // so text="a=b" keeps the value a=b.
                if (eq <= 0) throw new LevelFormatException(path, ln, $"expected key=value, found '{w}'");
                var key = w[..eq];
                if (opts.ContainsKey(key)) throw new LevelFormatException(path, ln, $"'{key}' is given twice");
                opts[key] = w[(eq + 1)..];
            }
            foreach (var key in opts.Keys)
                if (key is not ("x" or "y" or "len" or "name") && Array.IndexOf(kind.keys, key) < 0)
                    throw new LevelFormatException(path, ln, $"'{head}' has no option '{key}'");
            // Runs ahead of the Num calls below, whose fallback therefore stands only for a
            // missing key and never hides a bad number.
            foreach (var (key, value) in opts)
                if (key is not ("name" or "text" or "look" or "stop") && !TryNumber(value, out _))
                    throw new LevelFormatException(path, ln, $"bad number '{value}' for '{key}'");
            if (!opts.ContainsKey("x")) throw new LevelFormatException(path, ln, $"'{head}' needs x=");
            float x = Num(opts, "x", 0), y = Num(opts, "y", 0), len = Num(opts, "len", DefaultLength(head));
            if (len <= 0 || len > 500) throw new LevelFormatException(path, ln, $"length {len} is out of range");
            if (MathF.Abs(x) > 10000 || MathF.Abs(y) > 1000) throw new LevelFormatException(path, ln, "position is out of range");
            // Named pieces are counted too: a ground with name=start followed by an unnamed ground
            // makes the second one "ground2". Giving a name to a piece thus leaves the automatic
            // names of the others, and the solution's taps on them, unchanged.
            counters[head] = counters.GetValueOrDefault(head) + 1;
            var name = opts.TryGetValue("name", out var n) ? n : $"{head}{counters[head]}";
            if (!names.Add(name)) throw new LevelFormatException(path, ln, $"two elements are named '{name}'");
            // What remains in Options is only what the kind itself accepts; the shared keys now
            // live in the record's own fields.
            opts.Remove("x"); opts.Remove("y"); opts.Remove("len"); opts.Remove("name");
            pieces.Add(new PieceSpec(head, name, x, y, len, opts, ln));
        }
        if (number == 0) throw new LevelFormatException(path, 1, "missing 'level N' line");
        if (!pieces.Any(p => p.Kind == "finish")) throw new LevelFormatException(path, lines.Length, "a level needs a finish");
        CheckOverlaps(pieces, path);
        // Only taps name a piece; a hold's target is "upper" or "lower", and a continue has none.
        foreach (var s in steps)
            if (s.Action == "tap" && !names.Contains(s.Target))
                throw new LevelFormatException(path, s.Line, $"the solution taps '{s.Target}', which the level does not have");
        var file = new LevelFile { Path = path, Number = number, Title = title, Hint = hint };
        file.Pieces.AddRange(pieces);
        file.Solution.AddRange(steps);
        return file;
    }

    /// <summary>
    /// Gives 1 to the kinds that are not solid in Kinds and 2 to the solid ones.
    /// </summary>
    static float DefaultLength(string kind) => kind switch
    {
        "spikes" => 1f, "gravity" or "speed" or "finish" or "tutorial" or "sign" => 1f, _ => 2f,
    };

    /// <summary>Height of the solid box of a piece (its y is the box's centre).</summary>
    public static float SolidHeight(PieceSpec p) => p.Kind is "ground" or "wall" or "ceiling" ? p.Option("h", 1f) : 1f;

    /// <summary>
    /// Here x is a piece's left end, while y is its centre. The 0.001 tolerance lets pieces touch:
    /// a ground at x=0 with len=4 permits another at x=4, since 4 &lt; 3.999 is false, but one at
    /// x=3 goes on to the height test.
    /// </summary>
    static void CheckOverlaps(List<PieceSpec> pieces, string path)
    {
        // The order by x lets the inner loop stop at the first piece starting beyond the current
        // one's end, as later ones start no earlier.
        var solid = pieces.Where(p => Kinds[p.Kind].solid).OrderBy(p => p.X).ToList();
        for (int i = 0; i < solid.Count; i++)
            for (int j = i + 1; j < solid.Count && solid[j].X < solid[i].X + solid[i].Length - 1e-3f; j++)
            {
                var a = solid[i]; var b = solid[j];
                float ha = SolidHeight(a) / 2, hb = SolidHeight(b) / 2;
                // Both spans must reach into each other. With height 1, pieces at y=0 and y=1 only
                // touch: 0.5 < 0.499 is false.
                bool yOverlap = a.Y - ha < b.Y + hb - 1e-3f && b.Y - hb < a.Y + ha - 1e-3f;
                if (yOverlap)
                {
                    // Blames the piece written further down, whichever lies further left.
                    var later = a.Line > b.Line ? a : b;
                    var other = later == a ? b : a;
                    throw new LevelFormatException(path, later.Line, $"'{later.Name}' overlaps '{other.Name}' (line {other.Line})");
                }
            }
    }

    static SolutionStep ParseStep(List<string> w, string path, int ln)
    {
        // tap NAME at x=12.5 | tap NAME at step=300 | hold upper|lower SECONDS at x=...
        string action = w[0];
        if (action is not ("tap" or "hold" or "continue"))
            throw new LevelFormatException(path, ln, $"unknown solution step '{action}' (tap, hold or continue)");
        int atIndex = w.IndexOf("at");
        // Requiring "at" as the last word but one leaves exactly one word for the moment and makes
        // the argument count below exact.
        if (atIndex < 0 || atIndex != w.Count - 2) throw new LevelFormatException(path, ln, "a step ends with 'at x=N' or 'at step=N'");
        var when = w[^1];
        float atX = float.NaN; int atStep = -1;
        if (when.StartsWith("x=") && TryNumber(when[2..], out var fx)) atX = fx;
        else if (when.StartsWith("step=") && int.TryParse(when[5..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var st) && st >= 0) atStep = st;
        else throw new LevelFormatException(path, ln, $"bad moment '{when}'");
        // For "tap ground2 at x=12.5" atIndex is 2, so one word is taken: ground2. For "continue
        // at step=300" it is 1 and none is.
        var args = w.Skip(1).Take(atIndex - 1).ToList();
        string target = ""; float hold = 0;
        switch (action)
        {
            case "tap":
                if (args.Count != 1) throw new LevelFormatException(path, ln, "expected 'tap NAME at ...'");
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

    /// <summary>
    /// Splits at white space, except inside quotes, which may open in the middle of a word:
    /// text="Tap here" becomes the single word text=Tap here. There is no escape for a quote within
    /// quotes.
    /// </summary>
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
                    // Moves past the closing quote without ending the word, so characters directly
                    // after it still join it.
                    i = close + 1;
                }
                else sb.Append(line[i++]);
            }
            list.Add(sb.ToString());
        }
        return list;
    }

    /// <summary>
    /// The invariant culture makes the dot the decimal sign on any machine. The finite test refuses
    /// NaN and infinity, which would slip through or upset the range checks.
    /// </summary>
    static bool TryNumber(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    static float Num(Dictionary<string, string> o, string key, float fallback) =>
        o.TryGetValue(key, out var s) && TryNumber(s, out var v) ? v : fallback;
}
