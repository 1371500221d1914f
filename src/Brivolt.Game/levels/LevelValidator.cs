using System.Globalization;
using Brivolt.Game.Track.Kinds;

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
            if (ElementKinds.Get(p.Kind) is not { } kind) { Fault($"unknown element '{p.Kind}'"); continue; }
            known.Add(p);
            foreach (var key in p.Options.Keys)
                if (kind.Option(key) == null) Fault($"'{p.Kind}' has no option '{key}'");
            foreach (var (key, value) in p.Options)
            {
                if (kind.Option(key)?.Type is OptionType.Number or OptionType.Flag && !LevelText.TryNumber(value, out _)) Fault($"bad number '{value}' for '{key}'");
                if (!LevelText.Writable(value)) Fault($"'{key}' holds a quote, a # or a line break");
            }
            foreach (var option in kind.Options)
            {
                if (p.Options.TryGetValue(option.Key, out var value)) { if (option.Fault(value) is { } wrong) Fault(wrong); }
                else if (option.Required is { } missing) Fault(missing);
            }
            foreach (var wrong in kind.Rules(p)) Fault(wrong);
            if (kind.FixedLength && p.LengthGiven && p.Length != kind.DefaultLength)
                Fault($"a {kind.Noun} is {Show(kind.DefaultLength)} wide and takes no len=");
            float len = p.Length;
            if (!(len > 0 && len <= 500)) Fault($"length {Show(len)} is out of range");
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

    static void CheckOverlaps(List<LevelPiece> pieces, Action<int, string, string?> fault)
    {
        var solid = pieces.Where(p => ElementKinds.Get(p.Kind)!.Solid).OrderBy(p => p.X).ToList();
        TrackBox StartBox(LevelPiece p) => ElementKinds.Get(p.Kind)!.Footprint(p);
        (TrackBox box, string way)? Travel(LevelPiece p) => ElementKinds.Get(p.Kind)!.Travel(p);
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
