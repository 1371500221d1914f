using System.Diagnostics;
using Brivolt.Engine;
using Brivolt.Game;
using Brivolt.Game.Campaign;
using Brivolt.Game.Progress;

namespace Brivolt.Bench;

/// <summary>
/// The hand-made levels replayed headlessly with their solutions, each in a fresh runtime as a test or a
/// fresh process would, with the preference store on disk: game seconds played per wall-clock second (scene build
/// included, process start not: the process bench has that). Target: 200x.
/// </summary>
public static class LevelBench
{
    public static void Run()
    {
        // One round to compile the code paths, so the figures below are the steady ones.
        for (int n = 1; n <= 10; n++) Play(n);
        double totalGame = 0, totalWall = 0;
        for (int n = 1; n <= 10; n++)
        {
            double best = double.MaxValue;
            CampaignRunResult? r = null;
            for (int round = 0; round < 3; round++)
            {
                var sw = Stopwatch.StartNew();
                r = Play(n);
                best = Math.Min(best, sw.Elapsed.TotalSeconds);
            }
            totalGame += r!.GameSeconds;
            totalWall += best;
            Console.WriteLine($"level {n,2}: {r.Word,-8} {r.GameSeconds,5:0.0} s of play in {best * 1000,6:0.0} ms = {r.GameSeconds / best,5:0}x real time");
        }
        Console.WriteLine($"levels 1-10: {totalGame:0.0} s of play in {totalWall * 1000:0} ms = {totalGame / totalWall:0}x real time (target 200x)");
    }

    static CampaignRunResult Play(int level)
    {
        var dir = Path.Combine(Path.GetTempPath(), "brivolt-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The real store on disk, as the game keeps it: a write on the frame path would show here.
            var rt = GameApp.CreateRuntime(new RuntimeOptions { DataDir = dir, Prefs = new PreferenceStore(AppPaths.PreferencesPath(dir)), Clock = new FixedClock() });
            rt.Prefs.SetInt(PrefKeys.FirstPlay, 1);
            rt.Prefs.SetInt(PrefKeys.TotalLives, 10);
            using var host = new HeadlessHost(rt);
            return CampaignRun.Play(host, level, autoplay: true, seconds: 90f);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
