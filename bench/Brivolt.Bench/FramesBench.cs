using System.Diagnostics;
using System.Globalization;

namespace Brivolt.Bench;

/// <summary>
/// Every window frame from process start through the intro, the menu, the Play click and level 1's first
/// seconds, as the game's own program draws them on this display (under xvfb-run: Mesa's software renderer).
/// The game writes each frame's time and where it went (BRIVOLT_FRAME_TIMES); this reads it back and reports the
/// first frame's moment, the worst frame after it with its phases, the worst of each scene and the frames over
/// 100 ms. A first launch (fresh data folder) and a returning player (the same folder again) are both run.
/// </summary>
public static class FramesBench
{
    const double Target = 100.0;
    const string Script = "wait 6\nclick PlayButton\nwait 5\nquit\n";

    sealed record Frame(double At, double Ms, string Scene, double Build, double Update, double Upload, double Paint, double Draw, double Present, int Uploads)
    {
        public string Phases => string.Create(CultureInfo.InvariantCulture,
            $"build {Build:0.0}, update {Update:0.0}, upload {Upload:0.0} ({Uploads}), paint {Paint:0.0}, draw {Draw:0.0}, present {Present:0.0} ms");
        public string Largest => new[] { ("build", Build), ("update", Update), ("upload", Upload), ("paint", Paint), ("draw", Draw), ("present", Present) }.MaxBy(p => p.Item2).Item1;
    }

    public static void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { Console.WriteLine("frames: no display (run under xvfb-run)"); return; }
        var dir = Path.Combine(Path.GetTempPath(), "brivolt-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var script = Path.Combine(dir, "play.txt");
            File.WriteAllText(script, Script);
            var data = Path.Combine(dir, "data");
            foreach (var who in new[] { "first launch", "returning player" })
            {
                var frames = Play(script, data, Path.Combine(dir, "frames.txt"));
                if (frames == null) return;
                Report(who, frames);
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    static List<Frame>? Play(string script, string data, string log)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { ProcessBench.Game, "--data-dir", data, "--script", script }) psi.ArgumentList.Add(a);
        psi.Environment["BRIVOLT_FRAME_TIMES"] = log;
        using var p = Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0 || !File.Exists(log))
        {
            Console.WriteLine($"frames: the game exited with {p.ExitCode}: {err.Result.Trim()}");
            return null;
        }
        var frames = new List<Frame>();
        foreach (var line in File.ReadLines(log).Skip(1))
        {
            var f = line.Split(' ');
            double D(int i) => double.Parse(f[i], CultureInfo.InvariantCulture);
            frames.Add(new Frame(D(0), D(1), f[2], D(3), D(4), D(5), D(6), D(7), D(8), int.Parse(f[9], CultureInfo.InvariantCulture)));
        }
        return frames;
    }

    static void Report(string who, List<Frame> frames)
    {
        if (frames.Count < 2) { Console.WriteLine($"frames {who}: only {frames.Count} frames"); return; }
        var first = frames[0];
        var rest = frames.Skip(1).ToList();
        var worst = rest.MaxBy(f => f.Ms)!;
        int over = rest.Count(f => f.Ms > Target);
        var seconds = (frames[^1].At - first.At) / 1000.0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames {who}: first frame {first.At:0} ms after process start; {rest.Count} frames in {seconds:0.0} s; {over} over {Target:0} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames {who}: worst frame ours {worst.Ms:0.0} ms / anchor {Target:0} ms / ratio {worst.Ms / Target:0.00}, in {worst.Scene} at {worst.At:0} ms, mostly {worst.Largest}: {worst.Phases}"));
        foreach (var scene in rest.Select(f => f.Scene).Distinct())
        {
            var inScene = rest.Where(f => f.Scene == scene).ToList();
            var w = inScene.MaxBy(f => f.Ms)!;
            var sorted = inScene.Select(f => f.Ms).Order().ToArray();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frames {who} {scene,-8}: {inScene.Count,4} frames, median {sorted[sorted.Length / 2],5:0.0} ms, worst {w.Ms,6:0.0} ms ({w.Phases})"));
        }
    }
}
