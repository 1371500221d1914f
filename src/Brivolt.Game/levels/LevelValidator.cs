using System.Globalization;

namespace Brivolt.Game.Levels;

/// <summary>
/// Everything a level must be beyond its text's form, each fault reported with its line and piece:
/// spikes stand on (flip=1: hang from) the surface at their y; <c>start</c> and <c>finish</c> stand on the
/// ground under them; <c>moving run=</c> is how far before the ground the ball sets it off (negative: onto it);
/// zones (gravity, speed, tutorial) are tall thin triggers centred on y, <c>h=</c> high.
/// A <c>bridge</c> is built by a tap (up=1), removed by one (down=1) or only crumbles behind the ball, in parts
/// of about <c>partlen=</c>; a <c>stopground</c> sinks once the ball is <c>run=</c> before it; a <c>lift</c> rides
/// <c>ride=</c> forward; a <c>roof</c>'s slab hangs at y + <c>starty=</c> and a tap moves it to y - 4 (kind=down,
/// both, noup) or to y (kind=up, nodown; both goes back there on a second tap), spiked but for noup and nodown,
/// with <c>swapy=</c> where its spikes turn upward; a <c>stopbutton</c> stands with its centre at y, in front of the track.
/// Solid pieces may not overlap, nor a moving one run into one that stays; a solution names only pieces
/// given a name.
/// </summary>
public static class LevelValidator
{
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

    /// <summary>Every problem of the document: those of single pieces in line order, then those of the whole level.</summary>
    public static List<LevelProblem> Validate(LevelDocument doc) => WithForm(new List<LevelProblem>(), doc);

    /// <summary>The text's own faults and the pieces' in line order (a line's form first), then the whole level's.</summary>
    internal static List<LevelProblem> WithForm(List<LevelProblem> form, LevelDocument doc)
    {
        var (pieces, whole) = Check(doc);
        var all = form.Concat(pieces).OrderBy(p => p.Line).ToList();
        all.AddRange(whole);
        return all;
    }

    static (List<LevelProblem> pieces, List<LevelProblem> whole) Check(LevelDocument doc)
    {
        var path = doc.Path;
        var perPiece = new List<LevelProblem>();
        var whole = new List<LevelProblem>();
        var names = new Dictionary<string, LevelPiece>();
        var known = new List<LevelPiece>();
        foreach (var p in doc.Pieces)
        {
            void Fault(string what) => perPiece.Add(new LevelProblem(path, p.Line, what, p.Name));
            if (!Kinds.TryGetValue(p.Kind, out var kind)) { Fault($"unknown element '{p.Kind}'"); continue; }
            known.Add(p);
            foreach (var key in p.Options.Keys)
                if (Array.IndexOf(kind.keys, key) < 0) Fault($"'{p.Kind}' has no option '{key}'");
            foreach (var (key, value) in p.Options)
            {
                if (Array.IndexOf(LevelText.WordKeys, key) < 0 && !LevelText.TryNumber(value, out _)) Fault($"bad number '{value}' for '{key}'");
                if (!LevelText.Writable(value)) Fault($"'{key}' holds a quote, a # or a line break");
            }
            CheckOptions(p, Fault);
            if (p.Kind == "stopbutton" && p.LengthGiven && p.Length != StopButtonSize)
                Fault($"a stop button is {Show(StopButtonSize)} wide and takes no len=");
            float len = p.Length;
            if (!(len > 0 && len <= 500)) Fault($"length {Show(len)} is out of range");
            if (p.Kind is "moving" or "stopground" && p.Options.TryGetValue("run", out var run) && p.Option("run", 0) <= -len)
                Fault($"run={run} starts the ground past its own end (len={Show(len)})");
            if (p.Kind == "bridge" && p.Options.TryGetValue("partlen", out var part) && p.Option("partlen", 1f) > len)
                Fault($"partlen={part} is longer than the bridge (len={Show(len)})");
            if (!(MathF.Abs(p.X) <= 10000 && MathF.Abs(p.Y) <= 1000)) Fault("position is out of range");
            if (p.Name.Length == 0 || p.Name.Any(char.IsWhiteSpace) || !LevelText.Writable(p.Name)) Fault("a name is one word");
            else if (names.TryGetValue(p.Name, out var first)) Fault($"two elements are named '{p.Name}' (line {first.Line})");
            else names[p.Name] = p;
        }

        void Whole(int line, string what, string? piece = null) => whole.Add(new LevelProblem(path, line, what, piece));
        if (!LevelText.Writable(doc.Title) || !LevelText.Writable(doc.Hint)) Whole(1, "the title and hint hold no quote, # or line break");
        if (doc.Number < 1) Whole(1, "missing 'level N' line");
        if (!known.Any(p => p.Kind == "finish")) Whole(doc.LastLine, "a level needs a finish");
        CheckOnlyOne(known, "finish", Whole);
        CheckOnlyOne(known, "start", Whole);
        if (known.FirstOrDefault(p => p.Kind == "start") is { } start && LevelDocument.GroundTopAt(known, start.X) == null)
            Whole(start.Line, $"the ball starts at x={Show(start.X)} over no ground", start.Name);
        CheckOverlaps(known, Whole);
        CheckStepOrder(doc.Solution, Whole);
        foreach (var s in doc.Solution)
        {
            if (s.Action is not (StepAction.Tap or StepAction.Press)) continue;
            string verb = s.Action == StepAction.Tap ? "taps" : "presses";
            if (!names.TryGetValue(s.Target, out var target))
                Whole(s.Line, $"the solution {verb} '{s.Target}', which the level does not have");
            else if (!target.Named)
                Whole(s.Line, $"the solution {verb} '{s.Target}' (line {target.Line}), which has no name= of its own", s.Target);
        }

        return (perPiece, whole);
    }

    static void CheckOptions(LevelPiece p, Action<string> fault)
    {
        var o = p.Options;
        var kind = p.Kind;
        if (o.TryGetValue("look", out var look) && Array.IndexOf(Looks, look) < 0)
            fault($"unknown look '{look}' ({string.Join(", ", Looks)})");
        if (kind == "tutorial" && (!o.TryGetValue("stop", out var stop) || Array.IndexOf(LevelDocument.Stops, stop) < 0))
            fault("a tutorial marker needs stop=Stop1 or stop=Stop2");
        if (kind == "sign" && (!o.TryGetValue("text", out var text) || text.Trim().Length == 0))
            fault("a sign needs text=\"...\"");
        if (o.TryGetValue("flip", out var flip) && flip is not ("0" or "1"))
            fault($"flip is 0 or 1, not '{flip}'");
        foreach (var key in new[] { "h", "depth" })
            if (o.ContainsKey(key) && !(p.Option(key, 1f) > 0f && p.Option(key, 1f) <= 100f))
                fault($"{key}={o[key]} is out of range");
        foreach (var key in new[] { "up", "down" })
            if (o.TryGetValue(key, out var v) && v is not ("0" or "1"))
                fault($"{key} is 0 or 1, not '{v}'");
        if (kind == "bridge" && o.GetValueOrDefault("up") == "1" && o.GetValueOrDefault("down") == "1")
            fault("a bridge is built (up=1) or removed (down=1), not both");
        if (o.ContainsKey("partlen") && !(p.Option("partlen", 1f) >= 0.3f))
            fault($"partlen={o["partlen"]} is out of range (0.3 or more)");
        if (o.ContainsKey("ride") && !(p.Option("ride", 1f) > 0f && p.Option("ride", 1f) <= 200f))
            fault($"ride={o["ride"]} is out of range");
        if (kind == "lift" && !o.ContainsKey("ride"))
            fault("a lift needs ride= (how far it carries the ball)");
        if (kind == "roof")
        {
            if (!o.TryGetValue("kind", out var roof) || !RoofKinds.ContainsKey(roof))
                fault($"a roof needs kind= one of {string.Join(", ", RoofKinds.Keys)}");
            else if (o.ContainsKey("swapy") && roof is "noup" or "nodown")
                fault($"a {roof} roof has no spikes to swap (swapy=)");
        }
        foreach (var key in new[] { "starty", "swapy" })
            if (o.ContainsKey(key) && !(MathF.Abs(p.Option(key, 0f)) <= 20f))
                fault($"{key}={o[key]} is out of range");
    }

    static void CheckOnlyOne(List<LevelPiece> pieces, string kind, Action<int, string, string?> fault)
    {
        var all = pieces.Where(p => p.Kind == kind).ToList();
        foreach (var extra in all.Skip(1)) fault(extra.Line, $"a level has one {kind}; the first is on line {all[0].Line}", extra.Name);
    }

    // Steps wait for the ball to reach their x in order, so a step behind its predecessor would fire at once.
    static void CheckStepOrder(List<SolutionStep> steps, Action<int, string, string?> fault)
    {
        SolutionStep? lastX = null, lastStep = null;
        foreach (var s in steps)
        {
            if (s.ByStep)
            {
                if (lastStep != null && s.AtStep < lastStep.AtStep)
                    fault(s.Line, $"step={s.AtStep} comes before step={lastStep.AtStep} of line {lastStep.Line}", null);
                lastStep = s;
            }
            else
            {
                if (lastX != null && s.AtBallX < lastX.AtBallX)
                    fault(s.Line, $"x={Show(s.AtBallX)} comes before x={Show(lastX.AtBallX)} of line {lastX.Line}; steps go in the order the ball meets them", null);
                lastX = s;
            }
        }
    }

    static string Show(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    internal static float DefaultLength(string kind) => kind switch
    {
        "spikes" => 1f, "gravity" or "speed" or "finish" or "tutorial" or "sign" or "start" => 1f,
        "stopbutton" => StopButtonSize, _ => 2f,
    };

    /// <summary>Height of the solid box of a piece (its y is the box's centre).</summary>
    public static float SolidHeight(LevelPiece p) => p.Kind is "ground" or "wall" or "ceiling" ? p.Option("h", 1f) : 1f;

    /// <summary>The solid slab of a roof, thinner than a platform.</summary>
    public const float RoofSlab = 0.6f;
    /// <summary>How far a roof moves down from its y.</summary>
    public const float RoofDrop = 4f;
    /// <summary>A tube's shell stands this far above its floor's top.</summary>
    public const float TubeShellTop = 0.78f;
    /// <summary>How far a lift may be held up or down (its limit plus the step that passes it).</summary>
    public const float LiftReach = 2.15f;

    /// <summary>Where a roof's slab starts and where a tap sends it (both: the far one of its two goals).</summary>
    public static (float start, float end) RoofTravel(LevelPiece p)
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
    static Span StartBox(LevelPiece p)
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
    static (Span box, string way)? Travel(LevelPiece p)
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


    static void CheckOverlaps(List<LevelPiece> pieces, Action<int, string, string?> fault)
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
                    fault(later.Line, $"'{later.Name}' overlaps '{other.Name}' (line {other.Line})", later.Name);
                }
            }
        // A moving piece must find its way clear of the pieces that stay; two moving ones may take turns.
        var staying = solid.Where(p => Travel(p) == null).ToList();
        foreach (var m in solid)
        {
            if (Travel(m) is not var (box, way)) continue;
            foreach (var s in staying)
                if (box.Overlaps(StartBox(s)))
                    fault(m.Line, $"'{m.Name}' would hit '{s.Name}' (line {s.Line}) on its way {way}", m.Name);
        }
    }
}
