using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Brivolt.Bench;

/// <summary>
/// What the player runs, from process start: the game's own program in a fresh process on a fresh data folder,
/// with its real preference store on disk. Levels against real time; start to first step against the bare
/// start of the same program (--help).
/// </summary>
public static class ProcessBench
{
    internal static string Game => PlayersBuild() ?? Path.Combine(AppContext.BaseDirectory, "Brivolt.dll");

    /// <summary>
    /// The game's own Release folder, which the README runs and whose libraries are compiled ahead of time;
    /// the bench's copies of the libraries are not. Null outside a checkout.
    /// </summary>
    static string? PlayersBuild()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Brivolt.slnx"))) continue;
            var game = Path.Combine(dir.FullName, "src", "Brivolt.Desktop", "bin", "Release", "net10.0", "Brivolt.dll");
            return File.Exists(game) ? game : null;
        }
        return null;
    }

    static (double seconds, string stdout) RunGame(string args)
    {
        var dir = Path.Combine(Path.GetTempPath(), "brivolt-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(Game);
            foreach (var a in args.Split(' ', StringSplitOptions.RemoveEmptyEntries)) psi.ArgumentList.Add(a);
            if (!args.Contains("--help")) { psi.ArgumentList.Add("--data-dir"); psi.ArgumentList.Add(dir); }
            var sw = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            p.WaitForExit();
            return (sw.Elapsed.TotalSeconds, output.Result);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    static double Median(IEnumerable<double> xs)
    {
        var a = xs.OrderBy(x => x).ToArray();
        return a[a.Length / 2];
    }

    /// <summary>Levels 1-10 (or the given ones) with their recorded solutions, each in a fresh process.</summary>
    public static void Levels(string[] args)
    {
        var levels = args.Length > 0 ? args.Select(int.Parse).ToArray() : Enumerable.Range(1, 10).ToArray();
        RunGame("--help"); // the first start also warms the disk cache
        double game = 0, wall = 0;
        foreach (var n in levels)
        {
            var (seconds, stdout) = RunGame($"--headless --autoplay --scene {n} --seconds 120");
            var m = Regex.Match(stdout, @"([0-9.]+) s of game time");
            double played = m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
            string word = stdout.Contains("result: finished") ? "finished" : "NOT finished";
            Console.WriteLine($"process level {n,2}: {word,-12} {played,5:0.0} s of play in {seconds * 1000,6:0} ms from process start = {played / seconds,5:0.0}x real time");
            game += played; wall += seconds;
        }
        Console.WriteLine($"process levels: {game:0.0} s of play in {wall:0.00} s of wall time = ours {game / wall:0.0}x / anchor 1x real time / ratio {game / wall:0.0} (target 20x)");
    }

    /// <summary>Start to the first step of level 1 and of the menu, headless, against the program's bare start.</summary>
    public static void Startup()
    {
        const int Runs = 7;
        RunGame("--help");
        double bare = Median(Enumerable.Range(0, Runs).Select(_ => RunGame("--help").seconds));
        foreach (var scene in new[] { "1", "MainMenu" })
        {
            // One frame of 1/60 s: the run ends right after the first step.
            double first = Median(Enumerable.Range(0, Runs).Select(_ => RunGame($"--headless --scene {scene} --seconds 0.0167").seconds));
            Console.WriteLine($"startup headless {scene,-8}: process start to first step and exit {first * 1000,5:0} ms / anchor bare start (--help) {bare * 1000,4:0} ms / ratio {first / bare:0.0} (target 500 ms)");
        }
    }
}
