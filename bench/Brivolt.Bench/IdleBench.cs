using System.Diagnostics;
using System.Globalization;

namespace Brivolt.Bench;

/// <summary>
/// What a screen waiting for the player costs the machine when left alone: the game's own program in the real window
/// (under xvfb-run, Mesa's software renderer), untouched past the idle delay, then 10 s of CPU read per thread from
/// /proc — the process, the main thread, the GL rasteriser's threads and the rest — with the frames drawn. The main
/// menu with Shadows on and off, then the Endless menu and the profile screen.
/// </summary>
public static class IdleBench
{
    // Past the menu's idle delay, with the intro's one-off work done.
    const double SettleSeconds = 14;
    const double MeasureSeconds = 10;
    // The frame log is written in blocks: the frames of the measured span are all on disk a little after it.
    const double TailSeconds = 3;

    public static void Run()
    {
        if (!OperatingSystem.IsLinux()) { Console.WriteLine("idle: reads /proc, Linux only"); return; }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { Console.WriteLine("idle: no display (run under xvfb-run)"); return; }
        Console.WriteLine($"idle screens at 1280x720, {MeasureSeconds:0} s from {SettleSeconds:0} s after start; CPU in % of one core");
        Measure("MainMenu", shadows: true);
        Measure("MainMenu", shadows: false);
        Measure("EndlessScene", shadows: true);
        Measure("GooglePlayScene", shadows: true);
    }

    static void Measure(string scene, bool shadows)
    {
        var dir = Path.Combine(Path.GetTempPath(), "brivolt-bench-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // The settings panel's switch keeps 1 for shadows off.
        if (!shadows) File.WriteAllText(Path.Combine(data, "prefs.txt"), "brivolt-prefs 1\nint\tShadows\t1\nend\n");
        var log = Path.Combine(dir, "frames.txt");
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { ProcessBench.Game, "--scene", scene, "--data-dir", data, "--window", "1280x720" })
                psi.ArgumentList.Add(a);
            psi.Environment["BRIVOLT_FRAME_TIMES"] = log;
            using var p = Process.Start(psi)!;
            _ = p.StandardOutput.ReadToEndAsync();
            var err = p.StandardError.ReadToEndAsync();
            var started = p.StartTime;
            if (p.WaitForExit(TimeSpan.FromSeconds(SettleSeconds)))
            {
                Console.WriteLine($"idle: the game exited with {p.ExitCode}: {err.Result.Trim()}");
                return;
            }
            double from = (DateTime.Now - started).TotalSeconds;
            var before = Threads(p.Id);
            var clock = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(MeasureSeconds));
            var after = Threads(p.Id);
            double elapsed = clock.Elapsed.TotalSeconds, to = from + elapsed;
            Thread.Sleep(TimeSpan.FromSeconds(TailSeconds));
            // SIGTERM: the game quits as from its own menu and closes its frame log.
            Process.Start("kill", new[] { "-TERM", p.Id.ToString(CultureInfo.InvariantCulture) })!.WaitForExit();
            if (!p.WaitForExit(TimeSpan.FromSeconds(10))) p.Kill();

            var groups = new Dictionary<string, double>();
            foreach (var (tid, (name, ticks)) in after)
            {
                long used = ticks - (before.TryGetValue(tid, out var b) ? b.ticks : 0);
                string group = tid == p.Id ? "main" : name.StartsWith("llvmpipe", StringComparison.Ordinal) ? "llvmpipe" : name.StartsWith(".NET", StringComparison.Ordinal) ? ".NET runtime" : "others";
                groups[group] = groups.GetValueOrDefault(group) + used;
            }
            double Pct(double ticks) => ticks / TicksPerSecond / elapsed * 100.0;
            int frames = File.Exists(log) ? File.ReadLines(log).Skip(1).Count(line => At(line) is double at && at >= from && at < to) : -1;
            string rest = string.Join(", ", groups.Where(g => g.Key is not ("main" or "llvmpipe")).OrderByDescending(g => g.Value).Select(g => $"{g.Key} {Pct(g.Value):0}%"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{scene,-15} shadows {(shadows ? "on " : "off")}: process {Pct(groups.Values.Sum()),4:0}%  main thread {Pct(groups.GetValueOrDefault("main")),3:0}%  llvmpipe {Pct(groups.GetValueOrDefault("llvmpipe")),4:0}%  ({rest})  {frames / elapsed:0.0} frames/s (target: process near 100%)"));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    static readonly double TicksPerSecond = ClockTicks();

    static double ClockTicks()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("getconf", "CLK_TCK") { RedirectStandardOutput = true, UseShellExecute = false })!;
            return double.TryParse(p.StandardOutput.ReadToEnd().Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var hz) && hz > 0 ? hz : 100;
        }
        catch (System.ComponentModel.Win32Exception) { return 100; }
    }

    /// <summary>Each thread's name and the CPU it has used (user + system, in clock ticks).</summary>
    static Dictionary<int, (string name, long ticks)> Threads(int pid)
    {
        var result = new Dictionary<int, (string, long)>();
        foreach (var task in Directory.EnumerateDirectories($"/proc/{pid}/task"))
        {
            try
            {
                var stat = File.ReadAllText(Path.Combine(task, "stat"));
                // The name sits in parentheses and may hold spaces: the numbers start after the last one.
                int open = stat.IndexOf('('), close = stat.LastIndexOf(')');
                var fields = stat[(close + 2)..].Split(' ');
                // utime and stime are the 14th and 15th fields; the 3rd (state) is the first after the name.
                long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
                result[int.Parse(Path.GetFileName(task), CultureInfo.InvariantCulture)] = (stat[(open + 1)..close], ticks);
            }
            catch (IOException) { } // the thread ended between the listing and the read
        }
        return result;
    }

    static double? At(string line)
    {
        int space = line.IndexOf(' ');
        return space > 0 && double.TryParse(line.AsSpan(0, space), NumberStyles.Float, CultureInfo.InvariantCulture, out var ms) ? ms / 1000.0 : null;
    }
}
