using Brivolt.Engine;
using Brivolt.Game;
using Brivolt.Game.Campaign;
using Brivolt.Game.Levels;
using Brivolt.Game.Progress;

namespace Brivolt.Bench;

/// <summary>
/// Bytes the game allocates in a steady frame in the menu (left idle) and in levels 1, 10, 20 and 30 (played
/// by their recorded solutions, after the countdown, until the finish): the mean, the median and how many
/// frames allocated at all. Target: 0 B per frame.
/// </summary>
public static class AllocBench
{
    public static readonly string[] Scenes = { "MainMenu", "1", "10", "20", "30" };
    // After the scene's first seconds (opening curtain, countdown), frames are steady.
    const int Settle = 240, MenuFrames = 600;

    public static void Run()
    {
        foreach (var scene in Scenes) Report("headless", scene, scene == "MainMenu" ? Menu(null) : Level(int.Parse(scene), null));
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { Console.WriteLine("alloc window: no display (run under xvfb-run)"); return; }
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow(Brivolt.Desktop.WindowHost.Width, Brivolt.Desktop.WindowHost.Height, "Brivolt allocation bench");
        if (!Raylib_cs.Raylib.IsWindowReady()) { Console.WriteLine("alloc window: no window"); return; }
        try
        {
            foreach (var scene in Scenes) Report("window  ", scene, scene == "MainMenu" ? Menu(Draw) : Level(int.Parse(scene), Draw));
        }
        finally { Raylib_cs.Raylib.CloseWindow(); }
    }

    // The window's whole frame, drawn from inside the runtime's frame as the window host does.
    internal static Brivolt.Desktop.Render.DesktopRenderer? Draw(Runtime rt)
    {
        var renderer = new Brivolt.Desktop.Render.DesktopRenderer(rt, Brivolt.Desktop.Render.DesktopRenderer.DefaultFontFolder);
        rt.Draw = () =>
        {
            Raylib_cs.Raylib.BeginDrawing();
            renderer.Draw(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
            Raylib_cs.Raylib.EndDrawing();
        };
        return renderer;
    }

    public static void Report(string where, string scene, List<long> perFrame)
    {
        if (perFrame.Count == 0) { Console.WriteLine($"alloc {where} {scene,-8}: no steady frames"); return; }
        var sorted = perFrame.OrderBy(x => x).ToArray();
        double mean = perFrame.Average();
        int allocating = perFrame.Count(b => b > 0);
        Console.WriteLine($"alloc {where} {scene,-8}: {mean,8:0.0} B per steady frame on average, median {sorted[sorted.Length / 2]} B, " +
            $"{allocating} of {perFrame.Count} frames allocate (target 0 B)");
    }

    static List<long> Menu(Func<Runtime, IDisposable?>? window)
    {
        using var game = BenchGame.Start("MainMenu");
        using var renderer = window?.Invoke(game.Host.Runtime);
        game.Host.AdvanceFrames(Settle);
        var frames = new List<long>(MenuFrames);
        for (int i = 0; i < MenuFrames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.Frame();
            frames.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return frames;
    }

    static List<long> Level(int level, Func<Runtime, IDisposable?>? window)
    {
        using var game = BenchGame.Start("MainMenu");
        using var renderer = window?.Invoke(game.Host.Runtime);
        var frames = new List<long>(4096);
        int n = 0;
        long last = 0;
        // The replay's own bookkeeping between frames is counted too: a test harness, not the game, but small.
        CampaignRun.Play(game.Host, level, new SolutionPlayer(), 120f, () =>
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (++n > Settle) frames.Add(now - last);
            last = now;
        });
        return frames;
    }
}

/// <summary>A game runtime on a fresh data folder with the real preference store on disk, past the first launch.</summary>
sealed class BenchGame : IDisposable
{
    public string Dir { get; }
    public HeadlessHost Host { get; }

    BenchGame(string dir, HeadlessHost host) { Dir = dir; Host = host; }

    /// <param name="prefsOnDisk">False keeps the preferences in memory, for figures the store's timed writes would only blur.</param>
    public static BenchGame Start(string scene, int seed = 1, bool prefsOnDisk = true)
    {
        var dir = Path.Combine(Path.GetTempPath(), "brivolt-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var rt = GameApp.CreateRuntime(new RuntimeOptions
        {
            DataDir = dir,
            Prefs = new PreferenceStore(prefsOnDisk ? AppPaths.PreferencesPath(dir) : null),
            Random = new SeededRandom(seed),
        });
        rt.Prefs.SetInt(PrefKeys.FirstPlay, 1);
        rt.Prefs.SetInt(PrefKeys.FirstPlayBalls, 1);
        rt.Prefs.SetInt(PrefKeys.TotalLives, 10);
        rt.Prefs.SetInt(PrefKeys.ReachedLevel, 80);
        var host = new HeadlessHost(rt);
        host.Load(scene);
        return new BenchGame(dir, host);
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}
