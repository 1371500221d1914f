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
/// Frame draw time and main-thread CPU of the Demo scene with 2,000 extra boxes through the game's renderer, against a fair
/// baseline (the same primitives culled by the same test and drawn with the game's shader, one instanced call per kind) and a bare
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
        // No multisampling, as the game draws on the software renderer this bench runs on.
        // Under Xvfb the renderer is Mesa's software one: the rasteriser threads the game gives it.
        DisplayCheck.LimitSoftwareThreads();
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
        // The baseline casts no shadows; the shadow bench measures what they add.
        rt.Render.Shadows = false;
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

        // The fair baseline: the same primitives, precomputed, culled by the same sphere test and drawn with the game's
        // own shader and meshes through one DrawMeshInstanced call per kind, as a hand-written loop with no engine would;
        // the interface is drawn by the same painter, as a hand-written loop would have to draw it too.
        var fair = FairPrimitives(renderer);
        var visible = Enumerable.Range(0, (int)MeshKind.Custom).Select(_ => new List<Matrix4x4>(fair.Count)).ToArray();
        var farCull = rt.Render.Fog ? MathF.Min(cam.FarClip, rt.Render.FogEnd + 2f) : cam.FarClip;
        var camPos = cam.Transform.Position;
        var fwd = Vector3.Transform(Vector3.UnitZ, cam.Transform.Rotation);
        var right = Vector3.Transform(Vector3.UnitX, cam.Transform.Rotation);
        var upv = Vector3.Transform(Vector3.UnitY, cam.Transform.Rotation);
        float tanY = MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f), tanX = tanY * w / h;
        float secX = MathF.Sqrt(1 + tanX * tanX), secY = MathF.Sqrt(1 + tanY * tanY);
        void Fair()
        {
            BeginDrawing();
            ClearBackground(background);
            BeginMode3D(cam3);
            foreach (var list in visible) list.Clear();
            foreach (var (center, radius, kind, m) in fair)
            {
                var d = center - camPos;
                float z = Vector3.Dot(d, fwd);
                if (z < -radius || z - radius > farCull) continue;
                if (MathF.Abs(Vector3.Dot(d, right)) - z * tanX > radius * secX) continue;
                if (MathF.Abs(Vector3.Dot(d, upv)) - z * tanY > radius * secY) continue;
                visible[(int)kind].Add(m);
            }
            renderer.DrawInstances(visible);
            EndMode3D();
            renderer.DrawInterface(w, h);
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
        double ours = 0, bare = 0, empty = 0, fairWall = 0, oursCpu = 0, fairCpu = 0;
        for (int round = 0; round < Rounds; round++)
        {
            var (ow, oc) = Time(Ours);
            var (fw, fc) = Time(Fair);
            ours += ow; oursCpu += oc; fairWall += fw; fairCpu += fc;
            bare += Time(Bare).wall;
            empty += Time(Empty).wall;
        }
        ours /= Rounds; bare /= Rounds; empty /= Rounds; fairWall /= Rounds; oursCpu /= Rounds; fairCpu /= Rounds;
        Console.WriteLine($"render {layout,-9} {cubes.Count,5} boxes: ours {ours,6:0.00} ms/frame wall, {oursCpu,6:0.00} ms main-thread CPU " +
            $"(drew {renderer.DrawnLastFrame}, culled {renderer.CulledLastFrame}) / fair baseline {fairWall,6:0.00} ms wall, {fairCpu,6:0.00} ms CPU / " +
            $"ratio {ours / fairWall:0.00} wall, {oursCpu / fairCpu:0.00} CPU (target 1.2); bare DrawCube {bare:0.00} ms, an empty frame {empty:0.00} ms");
        rt.Shutdown();
    }

    static (double wall, double cpu) Time(Action frame)
    {
        for (int i = 0; i < Warmup; i++) frame();
        double cpu0 = ThreadClock.Now();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) frame();
        return (sw.Elapsed.TotalMilliseconds / Frames, (ThreadClock.Now() - cpu0) * 1000 / Frames);
    }

    // Every enabled primitive renderer of the scene as (centre, bounding radius, kind, instance matrix), computed once.
    static List<(Vector3 center, float radius, MeshKind kind, Matrix4x4 m)> FairPrimitives(DesktopRenderer renderer)
    {
        var list = new List<(Vector3, float, MeshKind, Matrix4x4)>();
        foreach (var r in GameObject.FindObjectsOfType<MeshRenderer>())
            if (r.Enabled && r.Mesh != MeshKind.Custom && r.WorldShape(out var shape, out var c, out float radius))
                list.Add((c, radius, r.Mesh, renderer.Instance(r.Mesh, shape, r.Color)));
        return list;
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
