using System.Diagnostics;
using System.Globalization;
using Brivolt.Engine;
using Brivolt.Game;
using Brivolt.Game.Modes.Endless;
using Brivolt.Game.Progress;

namespace Brivolt.Bench;

/// <summary>
/// The endless run played by the bot headlessly for a long stretch of game time (an hour unless
/// BRIVOLT_SOAK_SECONDS says otherwise): frame cost and managed memory at minutes 1, 10 and 60 (or the last
/// minute reached), live objects and bodies, and the whole run against real time. Targets: minute 60 within
/// 1.1x of minute 1 for frame cost and 1.2x for memory, the run at least 100x faster than real time.
/// </summary>
public static class EndlessSoakBench
{
    /// <summary>Frames measured around each checkpoint.</summary>
    const int Window = 3000;

    public static void Run()
    {
        float seconds = float.TryParse(Environment.GetEnvironmentVariable("BRIVOLT_SOAK_SECONDS"), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 60 ? s : 3600f;
        int seed = int.TryParse(Environment.GetEnvironmentVariable("BRIVOLT_SOAK_SEED"), out var sd) ? sd : 1;
        // A minute of a throwaway run first, so the scene's looks are made and the code is compiled before minute 1 is measured.
        Soak(60f, seed + 1000, measure: false);
        Soak(seconds, seed, measure: true);
    }

    static void Soak(float seconds, int seed, bool measure)
    {
        var dir = Path.Combine(Path.GetTempPath(), "brivolt-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var rt = GameApp.CreateRuntime(new RuntimeOptions { DataDir = dir, Prefs = new PreferenceStore(null), Clock = new FixedClock(), Random = new SeededRandom(seed) });
            rt.Prefs.SetInt(PrefKeys.FirstPlay, 1);
            using var host = new HeadlessHost(rt);
            int perMinute = (int)MathF.Round(60f / host.FrameTime);
            int lastMinute = (int)(seconds / 60f);
            var checkpoints = new[] { 1, 10, 60 }.Where(m => m <= lastMinute).Append(lastMinute).Distinct().ToArray();
            var results = new List<(int minute, double usPerFrame, double mb, int objects, int pieces)>();
            var frameWatch = new Stopwatch();
            int windowFrames = 0, measuring = -1;
            var total = Stopwatch.StartNew();
            var run = EndlessRun.Play(host, new EndlessBot(), seconds, frame =>
            {
                if (!measure) return;
                // Each checkpoint measures the frames just before its minute ends.
                foreach (int m in checkpoints)
                    if (frame == m * perMinute - Window) { measuring = m; windowFrames = 0; frameWatch.Restart(); }
                if (measuring < 0) return;
                if (++windowFrames < Window) return;
                frameWatch.Stop();
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                double mb = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
                int objects = rt.Scenes.AllObjects().Count();
                results.Add((measuring, frameWatch.Elapsed.TotalMilliseconds * 1000.0 / Window, mb, objects, EndlessMode.Instance?.PlacedCount ?? 0));
                measuring = -1;
            });
            total.Stop();
            if (!measure) return;
            foreach (var r in results)
                Console.WriteLine($"minute {r.minute,2}: {r.usPerFrame,7:0.0} µs a frame, {r.mb,6:0.0} MB managed, {r.objects,6} objects, {r.pieces,5} pieces placed");
            if (results.Count >= 2)
            {
                var first = results[0];
                var last = results[^1];
                Console.WriteLine($"minute {last.minute} against minute {first.minute}: frame cost {last.usPerFrame / first.usPerFrame:0.00}x (target 1.1x), memory {last.mb / first.mb:0.00}x (target 1.2x)");
            }
            Console.WriteLine($"{run.GameSeconds:0} s of game time in {total.Elapsed.TotalSeconds:0.0} s = {run.GameSeconds / total.Elapsed.TotalSeconds:0}x real time (target 100x); " +
                $"{run.Word}, score {MathF.Floor(run.Score)}, ball at x={run.BallX:0}");
            if (run.Died) Console.WriteLine($"the run ended on: {run.LastPieces}");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
