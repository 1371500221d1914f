/*
 * Times a ball driven over n boxes in three ways: a whole host frame, the physics step alone, and
 * the bare Jitter world step. The three loops run in that order on one world, so each starts from
 * the state the one before it left.
 */
using System.Diagnostics;
using System.Numerics;
using Brivolt.Engine;
namespace Brivolt.Bench; public static class PhysicsProbeTmp { public static void Run() {
foreach (int n in new[] { 200, 2000, 10000 })
for (int round = 0; round < 3; round++)
{
    var runtime = new Runtime(new RuntimeOptions());
    runtime.Scenes.Register("B", 0, _ =>
    {
        // Integer division lays the boxes in rows of 200, 3 apart in z: box 199 sits at x 199, z 0
        // and box 200 at x 0, z 3.
        for (int i = 0; i < n; i++) { var g = new GameObject("Box"); g.Transform.Position = new Vector3(i % 200, -0.5f, i / 200 * 3f); g.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 2); }
        var ball = new GameObject("Ball"); ball.Transform.Position = new Vector3(0, 0.5f, 0); ball.AddComponent<SphereCollider>(); ball.AddComponent<Rigidbody>();
    });
    using var host = new HeadlessHost(runtime) { FrameTime = 0.02f };
    host.Load("B");
    var rb = GameObject.Find("Ball")!.GetComponent<Rigidbody>()!;
    host.AdvanceFrames(200);
    var sw = Stopwatch.StartNew(); int gc0 = GC.CollectionCount(0);
    // X is set again before each frame, while Y and Z carry over so that falling and contact
    // response still act.
    for (int i = 0; i < 1200; i++) { var v = rb.Velocity; rb.Velocity = new Vector3(5.5f, v.Y, v.Z); host.Frame(); }
    double frame = sw.Elapsed.TotalMilliseconds / 1200; int gcs = GC.CollectionCount(0) - gc0;
    sw.Restart();
    for (int i = 0; i < 1200; i++) { var v = rb.Velocity; rb.Velocity = new Vector3(5.5f, v.Y, v.Z); runtime.Physics.Step(0.02f); }
    double step = sw.Elapsed.TotalMilliseconds / 1200;
    var w = runtime.Physics.JitterWorld;
    sw.Restart();
    for (int i = 0; i < 1200; i++) { w.Step(0.02f, false); }
    double jitter = sw.Elapsed.TotalMilliseconds / 1200;
    Console.WriteLine($"n={n} frame={frame:F4} gc0={gcs} physicsStep={step:F4} jitterOnly={jitter:F4} x={rb.GameObject.Transform.Position.X:F1}");
}
}}
