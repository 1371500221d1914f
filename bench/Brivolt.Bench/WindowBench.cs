using System.Globalization;
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game;
using Brivolt.Game.Campaign;
using Brivolt.Game.Levels;
using Brivolt.Game.Progress;

namespace Brivolt.Bench;

/// <summary>
/// How forgiving each level's recorded inputs are. Every tap and press is moved earlier and later along the
/// ball's path, the others left as they are, until the level is no longer finished: the window is the time
/// between the earliest and the latest moment that still works. The lead is the time from the first frame the
/// piece can be tapped on screen (a point of it in view, not under the interface) to that latest moment.
/// Arguments: level numbers, ranges such as 31-49, or paths of level files (default: every level with a file).
/// </summary>
public static class WindowBench
{
    /// <summary>How far (in ball travel) each side of a recorded input is searched.</summary>
    const float Reach = 40f;
    /// <summary>How exactly a window's edge is found, in ball travel.</summary>
    const float Precision = 0.05f;
    const float FirstStep = 0.75f;

    public static void Run(string[] args)
    {
        // The searches try thousands of runs that miss on purpose: their warnings are not news.
        Log.ToConsole = false;
        var levels = Levels(args);
        if (levels.Count == 0) { Console.Error.WriteLine("no level to measure"); return; }
        Console.WriteLine("level  input                 window s  lead s  at (0 early .. 1 late)  middle x  (ball x from, to)");
        var rows = new List<(int level, float window, float lead)>();
        foreach (var file in levels)
        {
            var row = Measure(file);
            if (row != null) rows.Add((file.Number, row.Value.window, row.Value.lead));
        }
        Console.WriteLine();
        Console.WriteLine("level  smallest window s  shortest lead s");
        foreach (var (level, window, lead) in rows)
            Console.WriteLine($"{level,5}  {window,17:0.00}  {lead,15:0.00}{(window < 0.4f || lead < 1f ? "   <- below 0.4 s / 1 s" : "")}");
    }

    static List<LevelDocument> Levels(string[] args)
    {
        var list = new List<LevelDocument>();
        if (args.Length == 0) args = new[] { $"1-{LevelLoader.LastLevel}" };
        foreach (var a in args)
        {
            try
            {
                if (a.EndsWith(".lvl", StringComparison.Ordinal)) { list.Add(LevelDocument.Load(a)); continue; }
                var parts = a.Split('-');
                int from = int.Parse(parts[0], CultureInfo.InvariantCulture), to = parts.Length > 1 ? int.Parse(parts[1], CultureInfo.InvariantCulture) : from;
                for (int n = from; n <= to; n++)
                    if (File.Exists(LevelLoader.PathFor(n))) list.Add(LevelLoader.Resolve(n));
            }
            catch (Exception e) when (e is FormatException or OverflowException or LevelFormatException)
            {
                Console.Error.WriteLine($"skipped '{a}': {e.Message}");
            }
        }
        return list;
    }

    static (float window, float lead)? Measure(LevelDocument file)
    {
        var baseRun = Timeline.Record(file);
        if (baseRun.Result.Outcome != CampaignOutcome.Finished)
        {
            Console.WriteLine($"{file.Number,5}  the recorded solution does not finish: {baseRun.Result.Word} at x={baseRun.Result.BallPosition.X:0.00}");
            return null;
        }
        float smallest = float.MaxValue, least = float.MaxValue;
        float startX = file.Start?.X ?? 1f;
        for (int i = 0; i < file.Solution.Count; i++)
        {
            var step = file.Solution[i];
            if (step.Action is not (StepAction.Tap or StepAction.Press) || step.ByStep) continue;
            // When the moved input fired in each run: runs agree until then, so these times compare directly.
            var firedAt = new Dictionary<float, float>();
            bool Works(float x)
            {
                float fired = float.NaN;
                var r = Play(file, Shifted(file, i, x), (rt, _) =>
                {
                    if (float.IsNaN(fired) && Player.Instance is { } p && p.IsAlive() && p.Transform.Position.X >= x) fired = rt.Time.Time;
                });
                firedAt[x] = fired;
                return r.Outcome == CampaignOutcome.Finished;
            }
            float early = Edge(step.AtBallX, -1f, startX, Works);
            float late = Edge(step.AtBallX, +1f, startX, Works);
            Works(step.AtBallX);
            float tEarly = firedAt[early], tLate = firedAt[late], tAt = firedAt[step.AtBallX];
            float window = tLate - tEarly;
            // Lead: from the first frame the piece could be tapped to the latest tap that still works.
            float lead = baseRun.SeenAt.TryGetValue(step.Target, out var seen) ? tLate - (baseRun.Start + seen) : float.NaN;
            float at = window > 1e-4f ? (tAt - tEarly) / window : 0.5f;
            string shortest = step.Action == StepAction.Press ? $"  shortest press {ShortestPress(file, i):0.00} s of {step.HoldSeconds:0.00}" : "";
            Console.WriteLine($"{file.Number,5}  {step.Action + " " + step.Target,-20}  {window,8:0.00}  {lead,6:0.00}  {at,22:0.00}  {(early + late) / 2f,8:0.0}  ({early:0.0} to {late:0.0}){shortest}");
            smallest = MathF.Min(smallest, window);
            if (!float.IsNaN(lead)) least = MathF.Min(least, lead);
        }
                CheckEveryInputMatters(file);
        return smallest == float.MaxValue ? null : (smallest, least);
    }

    /// <summary>The shortest hold of a press that still finishes the level, to a hundredth of a second.</summary>
    static float ShortestPress(LevelDocument file, int index)
    {
        var step = file.Solution[index];
        bool Works(float hold)
        {
            var copy = Shifted(file, index, step.AtBallX);
            int at = copy.Solution.FindIndex(s => s.Line == step.Line);
            copy.Solution[at] = step with { HoldSeconds = hold };
            return Play(file, copy).Outcome == CampaignOutcome.Finished;
        }
        float good = step.HoldSeconds, bad = 0f;
        while (good - bad > 0.01f)
        {
            float mid = (good + bad) / 2f;
            if (Works(mid)) good = mid; else bad = mid;
        }
        return good;
    }

    /// <summary>Says so when the level is finished with no input, or with any one input left out.</summary>
    static void CheckEveryInputMatters(LevelDocument file)
    {
        var steps = file.Solution;
        var none = Copy(file, steps.Where(s => s.Action == StepAction.Continue));
        if (Play(file, none).Outcome == CampaignOutcome.Finished) Console.WriteLine($"{file.Number,5}  finished with no input at all");
        for (int i = 0; i < steps.Count; i++)
        {
            if (steps[i].Action is not (StepAction.Tap or StepAction.Press or StepAction.Hold)) continue;
            var without = Copy(file, steps.Where((_, j) => j != i));
            if (Play(file, without).Outcome == CampaignOutcome.Finished)
                Console.WriteLine($"{file.Number,5}  finished without '{steps[i].Action} {steps[i].Target}' (line {steps[i].Line})");
        }
    }

    static LevelDocument Copy(LevelDocument file, IEnumerable<SolutionStep> steps)
    {
        var copy = new LevelDocument { Path = file.Path, Number = file.Number, Title = file.Title, Hint = file.Hint };
        copy.Pieces.AddRange(file.Pieces);
        copy.Solution.AddRange(steps);
        return copy;
    }

    /// <summary>The last ball x in one direction at which the level still works: coarse steps out, then halving.</summary>
    static float Edge(float x0, float dir, float startX, Func<float, bool> works)
    {
        float good = x0, d = FirstStep;
        float? bad = null;
        while (d <= Reach)
        {
            float x = x0 + dir * d;
            if (dir < 0 && x < startX) { x = startX; if (works(x)) return x; bad = x; break; }
            if (works(x)) good = x;
            else { bad = x; break; }
            d += FirstStep;
        }
        if (bad is not float b) return good;
        while (MathF.Abs(b - good) > Precision)
        {
            float mid = (good + b) / 2f;
            if (works(mid)) good = mid; else b = mid;
        }
        return good;
    }

    /// <summary>The solution with one input moved to ball x, the steps again in the order the ball meets them.</summary>
    static LevelDocument Shifted(LevelDocument file, int index, float x)
    {
        var steps = file.Solution.Select((s, i) => i == index ? s with { AtBallX = x } : s).ToList();
        return Copy(file, steps.OrderBy(s => s.ByStep ? float.MinValue : s.AtBallX));
    }

    static CampaignRunResult Play(LevelDocument level, LevelDocument solution, Action<Runtime, HeadlessHost>? watch = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "brivolt-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var rt = GameApp.CreateRuntime(new RuntimeOptions { DataDir = dir, Prefs = new PreferenceStore(null), Clock = new FixedClock(), Random = new SeededRandom(5) });
            rt.Prefs.SetInt(PrefKeys.FirstPlay, 1);
            rt.Prefs.SetInt(PrefKeys.TotalLives, 10);
            rt.Scenes.Register(level.Number.ToString(CultureInfo.InvariantCulture), level.Number, s => LevelBuilder.Build(s, level));
            using var host = new HeadlessHost(rt);
            return CampaignRun.Play(host, level.Number, new SolutionPlayer(solution), 90f, watch == null ? null : () => watch(rt, host));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The recorded run: when each tapped piece first came into view.</summary>
    sealed class Timeline
    {
        public CampaignRunResult Result { get; private set; } = null!;
        /// <summary>The game time of the run's first frame, which its other times count from.</summary>
        public float Start { get; private set; } = float.NaN;
        public Dictionary<string, float> SeenAt { get; } = new();

        public static Timeline Record(LevelDocument file)
        {
            var tl = new Timeline();
            var targets = file.Solution.Where(s => s.Action is StepAction.Tap or StepAction.Press).Select(s => s.Target).Distinct().ToList();
            float t0 = float.NaN;
            tl.Result = Play(file, file, (rt, host) =>
            {
                if (float.IsNaN(t0)) tl.Start = t0 = rt.Time.Time;
                float t = rt.Time.Time - t0;
                var pieces = LevelSource.InScene()?.Pieces;
                if (pieces == null) return;
                foreach (var name in targets)
                    if (!tl.SeenAt.ContainsKey(name) && pieces.TryGetValue(name, out var g) && Tappable(g, host.ScreenWidth, host.ScreenHeight))
                        tl.SeenAt[name] = t;
            });
            return tl;
        }

        static bool Tappable(GameObject g, float w, float h)
        {
            return g.ActiveInHierarchy && SolutionPlayer.TapPoint(g, w, h) is Vector2 point && Engine.Physics.TapTarget(point, w, h) == g;
        }
    }
}
