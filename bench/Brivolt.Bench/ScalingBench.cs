using System.Globalization;
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game;
using Brivolt.Game.Campaign;
using Brivolt.Game.Levels;
using Brivolt.Game.Looks;

namespace Brivolt.Bench;

/// <summary>
/// Main-thread CPU per headless frame of a level, played by its recorded solution, against the same level with four more copies of its track far
/// out of view (5x the objects, most of them never seen): the copies should cost next to nothing. Target: 1.1x.
/// Each side is the best of several fresh runs of the same frames: a shared machine only ever adds time.
/// With "window" first (under a display) the frames are drawn in a real window too, the renderer's CPU included.
/// </summary>
public static class ScalingBench
{
    const int Settle = 200;
    static int Frames = 900, Rounds = 5;
    static bool _window;

    public static void Run(string[] args)
    {
        _window = args.Length > 0 && args[0] == "window";
        var levels = _window ? args[1..] : args;
        if (!_window) { Each(levels); return; }
        (Frames, Rounds) = (300, 3);
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow(Brivolt.Desktop.WindowHost.Width, Brivolt.Desktop.WindowHost.Height, "Brivolt scaling bench");
        if (!Raylib_cs.Raylib.IsWindowReady()) { Console.WriteLine("scaling window: no window (run under xvfb-run)"); return; }
        // No frame cap: the point is what a frame costs.
        Raylib_cs.Raylib.SetTargetFPS(0);
        try { Each(levels); }
        finally { Raylib_cs.Raylib.CloseWindow(); }
    }

    static void Each(string[] levels)
    {
        foreach (var level in levels is { Length: > 0 } ? levels : new[] { "10", "20", "30" })
        {
            double plain = double.MaxValue, scaled = double.MaxValue;
            int objectsPlain = 0, objectsScaled = 0;
            for (int round = 0; round < Rounds; round++)
            {
                (double ms, int objects) a = Measure(level, copies: 0, round == 0), b = Measure(level, copies: 4, round == 0);
                plain = Math.Min(plain, a.ms); scaled = Math.Min(scaled, b.ms);
                objectsPlain = a.objects; objectsScaled = b.objects;
            }
            Console.WriteLine($"scaling{(_window ? " window" : "")} level {level}: {objectsScaled} objects {scaled,6:0.000} ms/frame / anchor the plain level, {objectsPlain} objects {plain,6:0.000} ms/frame / ratio {scaled / plain:0.00} (target 1.1)");
        }
    }

    static (double ms, int objects) Measure(string level, int copies, bool tell)
    {
        // Preferences in memory: their write every few seconds is the same on both sides and only blurs the figures.
        using var game = BenchGame.Start(GameApp.StartScene, prefsOnDisk: false);
        var host = game.Host;
        using var renderer = _window ? AllocBench.Draw(host.Runtime) : null;
        var rt = host.Runtime;
        // The level played by its recorded solution, so the ball lives and the pieces near it act all through
        // the measured frames; the copies are made once the level stands.
        int objects = 0;
        long first = -1;
        double start = 0, end = 0;
        string? told = null;
        // A window run ends a little after the measured frames rather than at the level's finish: its frames are slow.
        float seconds = _window ? (Settle + Frames + 30) * host.FrameTime : 120f;
        CampaignRun.Play(host, int.Parse(level, CultureInfo.InvariantCulture), new SolutionPlayer(), seconds, () =>
        {
            if (first < 0)
            {
                first = rt.Time.FrameCount;
                if (copies > 0) CopyTrack(copies);
                objects = rt.Scenes.AllObjects().Count();
            }
            long f = rt.Time.FrameCount - first;
            if (f >= Settle && start == 0) start = ThreadClock.Now();
            if (f >= Settle + Frames && end == 0)
            {
                end = ThreadClock.Now();
                if (tell) told = Tell(rt, copies);
            }
        });
        if (told != null && Environment.GetEnvironmentVariable("BRIVOLT_BENCH_VERBOSE") == "1") Console.WriteLine(told);
        if (end == 0) throw new InvalidOperationException($"level {level} ended before {Settle + Frames} frames");
        return ((end - start) * 1000 / Frames, objects);
    }

    // Enabled on an active object and awake: what the frame's walks still call.
    static bool InWalks(Behaviour b) => b.enabledCalled && !b.asleep && !b.destroyed;

    static string Tell(Runtime rt, int copies)
    {
        var perFrame = rt.Behaviours.Where(b => FrameCalls.Of(b.GetType()) is { } f && (f.Update || f.FixedUpdate || f.LateUpdate)).ToList();
        return $"   copies {copies}: {rt.Renderers.Count} renderers, {rt.Scenes.Active.roots.Count(IsTrackPiece)} track roots, ball at x {GameObject.FindWithTag("Player")?.Transform.Position.X:0.0}; "
            + $"{perFrame.Count(InWalks)} of {perFrame.Count} per-frame behaviours walked: "
            + string.Join(", ", perFrame.Where(InWalks).GroupBy(b => b.GetType().Name).OrderByDescending(g => g.Count()).Select(g => $"{g.Key} {g.Count()}"));
    }

    // The level's solid pieces (not the ball, its looks and debris, the camera, the finish or the fall zone) and its
    // scenery, copied far along the track: out of the view and the fog, as the rest of a long endless run would be.
    static void CopyTrack(int copies)
    {
        var pieces = Scenes.Active.roots.Where(IsTrackPiece).ToList();
        // The scenery sets are copied without their theme selector, which is one per scene.
        var scenery = Scenes.Active.roots.Where(g => g.GetComponent<Brivolt.Game.Menus.ThemesSelect>() != null)
            .SelectMany(g => g.Transform.Children.Select(c => c.GameObject)).ToList();
        for (int k = 1; k <= copies; k++)
            foreach (var p in pieces.Concat(scenery))
                GameObject.Instantiate(p, p.Transform.Position + new Vector3(k * 3000f, 0, 0), p.Transform.Rotation);
    }

    // The theme selector owns the scenery and is one per scene: a copy would be a second selector, not more track.
    static readonly HashSet<string> ScaffoldTags = new() { "Player", "Finish", "Respawn", "Transition", "MainCamera", "TimerText", "ShrinkSound" };

    static bool IsTrackPiece(GameObject g) =>
        !ScaffoldTags.Contains(g.Tag) && g.GetComponentInChildren<MeshRenderer>() != null && g.GetComponentInChildren<Canvas>() == null
        && g.GetComponentInChildren<Camera>() == null && g.GetComponent<Brivolt.Game.Menus.ThemesSelect>() == null && g.GetComponentInChildren<BallLooks.DebrisSlot>() == null
        && g.GetComponentInChildren<Rigidbody>() is not { IsKinematic: false } && g.Name != "Ball";
}
