using System.Diagnostics;
using Brivolt.Desktop;
using Brivolt.Desktop.Render;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brivolt.Bench;

/// <summary>
/// What the sun's shadows cost a frame in real levels in the window: the same frames drawn with the Shadows setting
/// on and off, in alternating rounds. Target: shadows on at most 1.3x off. Needs a display (Xvfb will do).
/// </summary>
public static class ShadowBench
{
    // Many short rounds, alternating: the machine's load drifts, and both sides should see the same drift.
    const int Settle = 300, Warmup = 10, Frames = 40, Rounds = 8;
    static readonly string[] Levels = { "2", "5", "11", "20", "30" };

    public static void Run()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        // No vsync, no frame cap, and no multisampling, as the game draws on the software renderer these benches run on.
        // Under Xvfb the renderer is Mesa's software one: the rasteriser threads the game gives it.
        DisplayCheck.LimitSoftwareThreads();
        InitWindow(WindowHost.Width, WindowHost.Height, "Brivolt shadow bench");
        if (!IsWindowReady()) { Console.WriteLine("shadow bench: no window (run it under xvfb-run)"); return; }
        SetTargetFPS(0);
        try
        {
            double sumOn = 0, sumOff = 0;
            foreach (var level in Levels)
            {
                var (on, off, onCpu, offCpu) = Measure(level);
                sumOn += on; sumOff += off;
                Console.WriteLine($"shadows level {level,-2}: on {on,6:0.00} ms/frame wall, {onCpu,5:0.00} ms CPU / off {off,6:0.00} ms wall, {offCpu,5:0.00} ms CPU / ratio {on / off:0.00} (target 1.3)");
            }
            Console.WriteLine($"shadows all levels: on {sumOn / Levels.Length:0.00} / off {sumOff / Levels.Length:0.00} ms/frame / ratio {sumOn / sumOff:0.00} (target 1.3)");
        }
        finally { CloseWindow(); }
    }

    static (double on, double off, double onCpu, double offCpu) Measure(string level)
    {
        using var game = BenchGame.Start(level);
        var host = game.Host;
        var rt = host.Runtime;
        // Past the opening sweep and the countdown: the camera follows the rolling ball.
        host.AdvanceFrames(Settle);
        using var renderer = new DesktopRenderer(rt, DesktopRenderer.DefaultFontFolder);
        int w = GetScreenWidth(), h = GetScreenHeight();

        (double wall, double cpu) Time(bool shadows)
        {
            rt.Render.Shadows = shadows;
            double wall = 0, cpu = 0;
            for (int i = 0; i < Warmup + Frames; i++)
            {
                // The game moves on between frames, out of the timing: only drawing and presenting are counted.
                host.Frame();
                double c0 = ThreadClock.Now();
                long t0 = Stopwatch.GetTimestamp();
                BeginDrawing();
                renderer.Draw(w, h);
                EndDrawing();
                if (i < Warmup) continue;
                wall += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                cpu += (ThreadClock.Now() - c0) * 1000;
            }
            return (wall / Frames, cpu / Frames);
        }

        double on = 0, off = 0, onCpu = 0, offCpu = 0;
        for (int round = 0; round < Rounds; round++)
        {
            var a = Time(shadows: true);
            var b = Time(shadows: false);
            on += a.wall; onCpu += a.cpu; off += b.wall; offCpu += b.cpu;
        }
        return (on / Rounds, off / Rounds, onCpu / Rounds, offCpu / Rounds);
    }
}
