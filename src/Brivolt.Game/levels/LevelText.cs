using System.Globalization;
using System.Text;
using Brivolt.Game.Track.Kinds;

namespace Brivolt.Game.Levels;

/// <summary>
/// The text form of a level: a header (<c>level N</c>, <c>title</c>, <c>hint</c>), one element a line
/// (<c>KIND x= y= len= [name=] [options]</c>, x the left edge along the track, y the box centre), then
/// <c>solution</c> and its steps (<c>tap NAME</c>, <c>press NAME SECONDS</c> (a finger held on the piece),
/// <c>hold upper|lower SECONDS</c> (held on that half of the screen), <c>continue</c>, each <c>at x=</c> of the
/// ball or <c>at step=</c>, in the order the ball meets them). <c>#</c> starts a comment; a value with spaces
/// stands in double quotes. What the pieces and their options mean is <see cref="LevelValidator"/>'s business.
/// </summary>
public static class LevelText
{
    public const int MaxLines = 5000;
    public const int MaxLineLength = 400;

    /// <summary>The option keys whose values are words, not numbers.</summary>
    public static readonly string[] WordKeys = { "name", "text", "look", "stop", "kind" };

    /// <summary>Reads the text into a document, with every fault of its form (bad lines are left out of it).</summary>
    public static (LevelDocument doc, List<LevelProblem> problems) Parse(string text, string path)
    {
        var problems = new List<LevelProblem>();
        void Fault(int ln, string what) => problems.Add(new LevelProblem(path, ln, what));
        int number = 0, numberLine = 0;
        string title = "", hint = "";
        var pieces = new List<LevelPiece>();
        var steps = new List<SolutionStep>();
        var counters = new Dictionary<string, int>();
        bool inSolution = false;
        var lines = text.Replace("\r\n", "\n").Split('\n');
        if (lines.Length > MaxLines)
        {
            Fault(MaxLines, "too many lines");
            lines = lines[..MaxLines];
        }
        for (int i = 0; i < lines.Length; i++)
        {
            int ln = i + 1;
            var raw = lines[i];
            if (raw.Length > MaxLineLength) { Fault(ln, "line is too long"); continue; }
            int hash = raw.IndexOf('#');
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            if (Tokenise(line) is not { } words) { Fault(ln, "unclosed quote"); continue; }
            var head = words[0];
            switch (head)
            {
                case "level":
                    if (words.Count != 2 || !int.TryParse(words[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 1)
                        Fault(ln, "expected 'level N' with N a whole number from 1");
                    else (number, numberLine) = (n, ln);
                    continue;
                case "title":
                    title = string.Join(' ', words.Skip(1));
                    continue;
                case "hint":
                    hint = string.Join(' ', words.Skip(1));
                    continue;
                case "solution":
                    if (words.Count != 1) Fault(ln, "'solution' stands alone on its line");
                    inSolution = true;
                    continue;
            }
            if (inSolution)
            {
                var (step, fault) = ParseStep(words, ln);
                if (step != null) steps.Add(step);
                else Fault(ln, fault!);
                continue;
            }
            if (ParsePiece(words, ln, counters, out var piece) is { } wrong) Fault(ln, wrong);
            else pieces.Add(piece!);
        }
        var doc = new LevelDocument { Path = path, Number = number, NumberLine = numberLine, Title = title, Hint = hint, LastLine = lines.Length };
        doc.Pieces.AddRange(pieces);
        doc.Solution.AddRange(steps);
        return (doc, problems);
    }

    static string? ParsePiece(List<string> words, int ln, Dictionary<string, int> counters, out LevelPiece? piece)
    {
        piece = null;
        var head = words[0];
        var opts = new Dictionary<string, string>();
        foreach (var w in words.Skip(1))
        {
            int eq = w.IndexOf('=');
            if (eq <= 0) return $"expected key=value, found '{w}'";
            var key = w[..eq];
            if (opts.ContainsKey(key)) return $"'{key}' is given twice";
            opts[key] = w[(eq + 1)..];
        }
        foreach (var (key, value) in opts)
            if (Array.IndexOf(WordKeys, key) < 0 && !TryNumber(value, out _))
                return $"bad number '{value}' for '{key}'";
        if (!opts.ContainsKey("x")) return $"'{head}' needs x=";
        counters[head] = counters.GetValueOrDefault(head) + 1;
        bool named = opts.TryGetValue("name", out var given);
        // A tutorial stop is found by its stop's name; other elements are numbered by kind.
        var name = named ? given! : head == "tutorial" && opts.TryGetValue("stop", out var stop) ? stop : $"{head}{counters[head]}";
        bool lengthGiven = opts.ContainsKey("len");
        float x = Num(opts, "x", 0), y = Num(opts, "y", 0), len = Num(opts, "len", ElementKinds.Get(head)?.DefaultLength ?? 2f);
        var rest = opts.Where(o => o.Key is not ("x" or "y" or "len" or "name")).ToDictionary(o => o.Key, o => o.Value);
        piece = new LevelPiece(head, name, x, y, len, rest, ln) { Named = named, LengthGiven = lengthGiven };
        return null;
    }

    static (SolutionStep? step, string? fault) ParseStep(List<string> w, int ln)
    {
        // tap NAME at x=12.5 | tap NAME at step=300 | press NAME SECONDS at x=... | hold upper|lower SECONDS at x=...
        StepAction action;
        switch (w[0])
        {
            case "tap": action = StepAction.Tap; break;
            case "press": action = StepAction.Press; break;
            case "hold": action = StepAction.Hold; break;
            case "continue": action = StepAction.Continue; break;
            default: return (null, $"unknown solution step '{w[0]}' (tap, press, hold or continue)");
        }
        int atIndex = w.IndexOf("at");
        if (atIndex < 0 || atIndex != w.Count - 2) return (null, "a step ends with 'at x=N' or 'at step=N'");
        var when = w[^1];
        float atX = float.NaN; int atStep = -1;
        if (when.StartsWith("x=") && TryNumber(when[2..], out var fx)) atX = fx;
        else if (when.StartsWith("step=") && int.TryParse(when[5..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var st) && st >= 0) atStep = st;
        else return (null, $"bad moment '{when}'");
        var args = w.Skip(1).Take(atIndex - 1).ToList();
        string target = ""; float hold = 0;
        switch (action)
        {
            case StepAction.Tap:
                if (args.Count != 1) return (null, "expected 'tap NAME at ...'");
                target = args[0];
                break;
            case StepAction.Press:
                if (args.Count != 2 || !TryNumber(args[1], out hold) || hold <= 0 || hold > 60) return (null, "expected 'press NAME SECONDS at ...'");
                target = args[0];
                break;
            case StepAction.Hold:
                if (args.Count != 2 || args[0] is not ("upper" or "lower") || !TryNumber(args[1], out hold) || hold <= 0 || hold > 60)
                    return (null, "expected 'hold upper|lower SECONDS at ...'");
                target = args[0];
                break;
            case StepAction.Continue:
                if (args.Count != 0) return (null, "expected 'continue at ...'");
                break;
        }
        return (new SolutionStep(action, target, atX, atStep, hold, ln), null);
    }

    /// <summary>The words of a line; null for an unclosed quote.</summary>
    static List<string>? Tokenise(string line)
    {
        var list = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i])) { i++; continue; }
            var sb = new StringBuilder();
            while (i < line.Length && !char.IsWhiteSpace(line[i]))
            {
                if (line[i] == '"')
                {
                    int close = line.IndexOf('"', i + 1);
                    if (close < 0) return null;
                    sb.Append(line, i + 1, close - i - 1);
                    i = close + 1;
                }
                else sb.Append(line[i++]);
            }
            list.Add(sb.ToString());
        }
        return list;
    }

    internal static bool TryNumber(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    static float Num(Dictionary<string, string> o, string key, float fallback) =>
        o.TryGetValue(key, out var s) && TryNumber(s, out var v) ? v : fallback;

    // ---------------------------------------------------------------- writing

    /// <summary>The document as level text: reading it back gives the same document, and writing that the same text.</summary>
    public static string Write(LevelDocument doc)
    {
        var sb = new StringBuilder();
        sb.Append("level ").Append(Show(doc.Number)).Append('\n');
        if (doc.Title.Length > 0) sb.Append("title ").Append(Quote(doc.Title)).Append('\n');
        if (doc.Hint.Length > 0) sb.Append("hint ").Append(Quote(doc.Hint)).Append('\n');
        sb.Append('\n');
        foreach (var p in doc.Pieces)
        {
            sb.Append(p.Kind).Append(" x=").Append(Show(p.X));
            if (p.Y != 0f) sb.Append(" y=").Append(Show(p.Y));
            if (p.LengthGiven) sb.Append(" len=").Append(Show(p.Length));
            if (p.Named) sb.Append(" name=").Append(p.Name);
            foreach (var (key, value) in p.Options) sb.Append(' ').Append(key).Append('=').Append(Quote(value));
            sb.Append('\n');
        }
        if (doc.Solution.Count > 0) sb.Append("\nsolution\n");
        foreach (var s in doc.Solution)
        {
            sb.Append(s.Word);
            if (s.Action != StepAction.Continue) sb.Append(' ').Append(s.Target);
            if (s.Action is StepAction.Press or StepAction.Hold) sb.Append(' ').Append(Show(s.HoldSeconds));
            sb.Append(" at ").Append(s.ByStep ? "step=" + Show(s.AtStep) : "x=" + Show(s.AtBallX)).Append('\n');
        }
        return sb.ToString();
    }

    static string Show(float v) => v.ToString(CultureInfo.InvariantCulture);
    static string Show(int v) => v.ToString(CultureInfo.InvariantCulture);

    static string Quote(string v) => v.Length == 0 || v.Any(char.IsWhiteSpace) ? "\"" + v + "\"" : v;

    /// <summary>Whether a word can stand in level text: no quote, no comment sign, no line break.</summary>
    public static bool Writable(string v) => v.IndexOfAny(new[] { '"', '#', '\n', '\r' }) < 0;
}
