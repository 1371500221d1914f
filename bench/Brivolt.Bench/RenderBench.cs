using System.Diagnostics;
using System.Numerics;
using Brivolt.Desktop;
using Brivolt.Desktop.Render;
using Brivolt.Engine;
using Brivolt.Game;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = Brivolt.Engine.Color;
using ECamera = Brivolt.Engine.Camera;

namespace Brivolt.Bench;

/// <summary>
/// Frame draw time of the Demo scene with 2,000 extra boxes through the game's renderer, against a bare
/// raylib loop that DrawCubes the same boxes with the same fog shader. Needs a display (Xvfb will do).
/// </summary>
public static class RenderBench
{
    const int ExtraBoxes = 2000, Warmup = 30, Frames = 300, Rounds = 3;

    /// <summary>How the extra boxes are laid out: along a long track (most lie beyond the fog) or all in view.</summary>
    enum Layout { LongTrack, InView }

    public static void Run()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        // No vsync and no frame cap: the point is how long a frame takes to draw.
        SetConfigFlags(ConfigFlags.Msaa4xHint);
        InitWindow(WindowHost.Width, WindowHost.Height, "Brivolt render bench");
        if (!IsWindowReady()) { Console.WriteLine("render bench: no window (run it under xvfb-run)"); return; }
        SetTargetFPS(0);
        try
        {
            foreach (var layout in new[] { Layout.LongTrack, Layout.InView }) Measure(layout);
        }
        finally { CloseWindow(); }
    }

    static void Measure(Layout layout)
    {
        var rt = GameApp.CreateRuntime(new RuntimeOptions { Random = new SeededRandom(1) });
        rt.Scenes.LoadImmediately("Demo");
        AddBoxes(layout);
        var cubes = CollectCubes();
        using var renderer = new DesktopRenderer(rt, DesktopRenderer.DefaultFontFolder);
        var cam = ECamera.Main!;
        var (eye, target, up) = DepthMirror.Camera(cam.Transform.Position, cam.Transform.Rotation);
        var cam3 = new Camera3D(eye, target, up, cam.FieldOfView, CameraProjection.Perspective);
        var background = ToRl(cam.BackgroundColor);
        int w = GetScreenWidth(), h = GetScreenHeight();

        void Ours()
        {
            BeginDrawing();
            renderer.Draw(w, h);
            EndDrawing();
        }

        void Bare()
        {
            BeginDrawing();
            ClearBackground(background);
            BeginMode3D(cam3);
            BeginShaderMode(renderer.Shader);
            renderer.PrepareImmediate(unlit: false);
            foreach (var (pos, size, color) in cubes) DrawCubeV(pos, size, color);
            EndShaderMode();
            EndMode3D();
            EndDrawing();
        }

        // What every frame pays before drawing anything: clearing, multisample resolve, presenting.
        void Empty()
        {
            BeginDrawing();
            ClearBackground(background);
            EndDrawing();
        }

        // Alternate rounds so drift in the machine's load falls on both sides alike.
        double ours = 0, bare = 0, empty = 0;
        for (int round = 0; round < Rounds; round++)
        {
            ours += Time(Ours);
            bare += Time(Bare);
            empty += Time(Empty);
        }
        ours /= Rounds; bare /= Rounds; empty /= Rounds;
        Console.WriteLine($"render {layout,-9} {cubes.Count,5} boxes: ours {ours,6:0.00} ms/frame " +
            $"(drew {renderer.DrawnLastFrame}, culled {renderer.CulledLastFrame}), bare DrawCube {bare,6:0.00} ms/frame, " +
            $"ratio {ours / bare:0.00}; an empty frame {empty:0.00} ms");
        rt.Shutdown();
    }

    static double Time(Action frame)
    {
        for (int i = 0; i < Warmup; i++) frame();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) frame();
        return sw.Elapsed.TotalMilliseconds / Frames;
    }

    static void AddBoxes(Layout layout)
    {
        var colors = new[] { EColor.Hex(0x3A4A6B), EColor.Hex(0xFF8A3D), EColor.Hex(0x6E9BC4), EColor.Hex(0x53C26B) };
        for (int i = 0; i < ExtraBoxes; i++)
        {
            var g = new GameObject("BenchBox" + i);
            Vector3 size;
            if (layout == Layout.LongTrack)
            {
                // The track goes on past the demo's end, a platform every 1.6 units, steps of a quarter unit.
                g.Transform.Position = new Vector3(66 + i * 1.6f, -0.5f - (i % 4) * 0.25f, (i % 3 - 1) * 0.2f);
                size = new Vector3(1.5f, 1, 3);
            }
            else
            {
                // A wall of blocks behind the demo's track, every one inside the view and the fog end.
                int col = i % 50, row = i / 50;
                g.Transform.Position = new Vector3(-12 + col * 0.7f, -3 + row * 0.32f, 8 + (i % 7) * 1.5f);
                size = new Vector3(0.6f, 0.28f, 0.6f);
            }
            g.AddComponent<BoxCollider>().Size = size;
            var r = g.AddComponent<MeshRenderer>();
            r.MeshScale = size;
            r.Color = colors[i % colors.Length];
        }
    }

    // The same boxes in raylib's axes, precomputed, as a hand-written loop would keep them.
    static List<(Vector3 pos, Vector3 size, Raylib_cs.Color color)> CollectCubes()
    {
        var list = new List<(Vector3, Vector3, Raylib_cs.Color)>();
        foreach (var r in GameObject.FindObjectsOfType<MeshRenderer>())
            if (r.Enabled && r.Mesh == MeshKind.Box)
                list.Add((DepthMirror.Point(r.Transform.Position + r.MeshOffset), r.MeshScale * r.Transform.LossyScale, ToRl(r.Color)));
        return list;
    }

    static Raylib_cs.Color ToRl(EColor c) =>
        new((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255));
}
