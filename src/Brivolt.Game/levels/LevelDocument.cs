using System.Globalization;
using Brivolt.Engine;
using Brivolt.Game.Track.Kinds;

namespace Brivolt.Game.Levels;

/// <summary>One fault of a level: where (file and line), what is wrong, and the piece it is about, if any.</summary>
public sealed record LevelProblem(string File, int Line, string What, string? Piece = null)
{
    public override string ToString() => $"{File}:{Line}: {What}";
}

/// <summary>A fault in a level file: which file, which line, what is wrong.</summary>
public sealed class LevelFormatException(LevelProblem problem) : Exception(problem.ToString())
{
    public LevelFormatException(string file, int line, string message) : this(new LevelProblem(file, line, message)) { }

    public LevelProblem Problem { get; } = problem;
    public string File => Problem.File;
    public int LineNumber => Problem.Line;
    public string Fault => Problem.What;
}

/// <summary>
/// One element of a level: its kind, where it sits (x its left edge, y its centre), its length and options.
/// <see cref="Name"/> is the one given, or the kind and its count when none was (which a solution may not name).
/// </summary>
public sealed record LevelPiece(string Kind, string Name, float X, float Y, float Length, IReadOnlyDictionary<string, string> Options, int Line = 0)
{
    /// <summary>The name was written out (name=), so it stays when lines are added above.</summary>
    public bool Named { get; init; }
    /// <summary>The length was written out (len=) rather than the kind's own.</summary>
    public bool LengthGiven { get; init; } = true;

    public float Option(string key, float fallback) =>
        Options.TryGetValue(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : fallback;
    public string Text(string key, string fallback) => Options.TryGetValue(key, out var v) ? v : fallback;
}

/// <summary>What a solution step does.</summary>
public enum StepAction { Tap, Press, Hold, Continue }

/// <summary>One recorded input: what to do and when (the ball's x, or a physics step count).</summary>
public sealed record SolutionStep(StepAction Action, string Target, float AtBallX, int AtStep, float HoldSeconds, int Line = 0)
{
    public bool ByStep => AtStep >= 0;
    /// <summary>The step's word in a level file.</summary>
    public string Word => Action.ToString().ToLowerInvariant();
}

/// <summary>
/// A level, whatever made it (a file, a generator, the editor, a download): its header, its pieces in order
/// and its recorded solution. <see cref="LevelBuilder"/> turns it into a scene.
/// </summary>
public sealed class LevelDocument
{
    /// <summary>Where the level came from, named in its problems.</summary>
    public string Path { get; init; } = "";
    public int Number { get; init; }
    /// <summary>The line of <c>level N</c>, for faults about the number.</summary>
    public int NumberLine { get; init; }
    /// <summary>The level's title from its header, the only place it is kept; <see cref="LevelLoader.TitleOf"/> reads a campaign level's by number.</summary>
    public string Title { get; init; } = "";
    public string Hint { get; init; } = "";
    /// <summary>The last line of its text, where faults about what the level lacks are reported.</summary>
    public int LastLine { get; init; } = 1;
    public List<LevelPiece> Pieces { get; } = new();
    public List<SolutionStep> Solution { get; } = new();

    /// <summary>The tutorial's two marked spots.</summary>
    public static readonly string[] Stops = { "Stop1", "Stop2" };

    /// <summary>The ball's start, or null when the level has none (it then starts at x = 1).</summary>
    public LevelPiece? Start => Pieces.FirstOrDefault(p => p.Kind == "start");

    public LevelPiece FinishPiece => Pieces.First(p => p.Kind == "finish");

    /// <summary>The top of the highest plain ground covering x, or null when none does.</summary>
    public float? GroundTopAt(float x) => GroundTopAt(Pieces, x);

    internal static float? GroundTopAt(IEnumerable<LevelPiece> pieces, float x)
    {
        float? top = null;
        foreach (var p in pieces)
            if (p.Kind == "ground" && x >= p.X - 1e-3f && x <= p.X + p.Length + 1e-3f)
            {
                float t = p.Y + ElementKinds.SolidHeight(p) / 2f;
                if (top == null || t > top) top = t;
            }
        return top;
    }

    /// <summary>A level of the longest allowed lines still fits well within this.</summary>
    public static readonly FileKind FileKind = new("level file", 1_000_000);

    /// <summary>Reads and checks a level file; its first problem throws a <see cref="LevelFormatException"/>.</summary>
    public static LevelDocument Load(string path)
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

    /// <summary>Reads and checks a level; its first problem throws a <see cref="LevelFormatException"/> naming the line.</summary>
    public static LevelDocument Parse(string text, string path)
    {
        var (doc, problems) = Read(text, path);
        if (problems.Count > 0) throw new LevelFormatException(problems[0]);
        return doc;
    }

    /// <summary>Reads and checks a level, returning every problem found, in the order a reader meets them.</summary>
    public static (LevelDocument doc, IReadOnlyList<LevelProblem> problems) Read(string text, string path)
    {
        var (doc, syntax) = LevelText.Parse(text, path);
        return (doc, LevelValidator.WithForm(syntax, doc));
    }
}
