/*
 * Times the same rolling ball in two worlds and prints one table row per case. After a warm-up,
 * the table loop hands each case to a median helper that reruns a whole measurement, building its
 * world from nothing every time. Both measurements take box positions, speed and step counts from
 * the same place, run untimed steps first and then time a fixed number. The ratio means something
 * only while the two builds stay alike, so a change to the ball or boxes in one has to be made in
 * the other.
 */
using System.Diagnostics;
using System.Numerics;
using Brivolt.Engine;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Brivolt.Bench;

/// <summary>
/// Cost of one fixed step with a ball rolling over many idle static boxes: our runtime (headless host,
/// one fixed step per frame) against a bare Jitter2 world holding the same bodies, plus the Jitter
/// settings we chose (solve mode, CCD on the ball) measured on the bare world.
/// </summary>
public static class PhysicsBench
{
    /// <summary>
    /// The ball covers 1400 steps x 5.5 = 7700 times the fixed step in units, which has to stay
    /// below this length or it rolls off the end of its row.
    /// </summary>
    const int RowLength = 200;
    const int WarmSteps = 200;
    const int TimedSteps = 1200;
    const int Rounds = 7;
    const float Speed = 5.5f;

    public static void Run()
    {
        Console.WriteLine("physics: ms per fixed step, ball rolling at 5.5/s over rows of 1x1x2 static boxes");
        Console.WriteLine("  ours: runtime + headless host, one fixed step a frame; bare: Jitter2 alone, same bodies and settings");
        Console.WriteLine("  (+100t: 100 trigger boxes along the ball's path, ours only)");
        Console.WriteLine($"  {"boxes",8}  {"ours",9}  {"bare",9}  {"ratio",6}  {"bare regular",12}  {"bare no CCD",11}");
        // Long enough for tiered compilation to settle on optimised code before the clock starts.
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 1500) { OursPerStep(200); BarePerStep(200, SolveMode.Deterministic, ccd: true); }
        // Triggers reach only the runtime's side, so the last case's ratio includes their cost;
        // compare it with the 10,000 row above.
        foreach (var (n, triggers) in new[] { (200, 0), (2_000, 0), (10_000, 0), (10_000, 100) })
        {
            double ours = Median(() => OursPerStep(n, triggers));
            double bare = Median(() => BarePerStep(n, SolveMode.Deterministic, ccd: true));
            double regular = Median(() => BarePerStep(n, SolveMode.Regular, ccd: true));
            double noCcd = Median(() => BarePerStep(n, SolveMode.Deterministic, ccd: false));
            string label = triggers > 0 ? $"{n}+{triggers}t" : n.ToString();
            Console.WriteLine($"  {label,8}  {ours,9:F4}  {bare,9:F4}  {ours / bare,5:F2}x  {regular,12:F4}  {noCcd,11:F4}");
        }
    }

    /// <summary>
    /// The integer division picks the row before the float multiply: box 450 lands at x 50, row 2,
    /// z 6. Boxes 1 high centred at -0.5 put their tops at y 0, where a ball of radius 0.5 centred
    /// at 0.5 just touches them.
    /// </summary>
    static Vector3 BoxPosition(int i) => new(i % RowLength, -0.5f, i / RowLength * 3f);

    sealed class Roll : Behaviour
    {
        Rigidbody _rb = null!;
        public override void Start() => _rb = GetComponent<Rigidbody>()!;
        /// <summary>
        /// Only X is overwritten, so gravity and contacts still decide Y and Z.
        /// </summary>
        public override void FixedUpdate() { var v = _rb.Velocity; _rb.Velocity = new Vector3(Speed, v.Y, v.Z); }
    }

    static double OursPerStep(int boxes, int triggers = 0)
    {
        var runtime = new Runtime(new RuntimeOptions());
        runtime.Scenes.Register("Bench", 0, _ =>
        {
            for (int i = 0; i < boxes; i++)
            {
                var g = new GameObject("Box");
                g.Transform.Position = BoxPosition(i);
                g.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 2);
            }
            for (int i = 0; i < triggers; i++)
            {
                var g = new GameObject("Zone");
                // Centred at y 1 and 2 high, each zone spans y 0 to 2 across the ball's path; the
                // last one stands at x 168.3.
                g.Transform.Position = new Vector3(i * 1.7f, 1f, 0);
                var c = g.AddComponent<BoxCollider>();
                c.Size = new Vector3(0.3f, 2, 2);
                c.IsTrigger = true;
            }
            var ball = new GameObject("Ball");
            ball.Transform.Position = new Vector3(0, 0.5f, 0);
            ball.AddComponent<SphereCollider>().Radius = 0.5f;
            ball.AddComponent<Rigidbody>();
            ball.AddComponent<Roll>();
        });
        // A frame as long as the fixed step gives one step a frame, which the check after the
        // timing enforces.
        using var host = new HeadlessHost(runtime) { FrameTime = GameTime.FixedStep };
        host.Load("Bench");
        host.AdvanceFrames(WarmSteps);
        long steps = runtime.Time.FixedStepCount;
        var sw = Stopwatch.StartNew();
        host.AdvanceFrames(TimedSteps);
        sw.Stop();
        steps = runtime.Time.FixedStepCount - steps;
        if (steps != TimedSteps) throw new InvalidOperationException($"expected one fixed step per frame, got {steps}");
        return sw.Elapsed.TotalMilliseconds / steps;
    }

    static double BarePerStep(int boxes, SolveMode mode, bool ccd)
    {
        using var world = new World { SubstepCount = 1, SolveMode = mode };
        for (int i = 0; i < boxes; i++)
        {
            var b = world.CreateRigidBody();
            b.MotionType = MotionType.Static;
            b.Position = BoxPosition(i);
            b.AddShape(new BoxShape(1, 1, 2), MassInertiaUpdateMode.Preserve);
        }
        var ball = world.CreateRigidBody();
        ball.Position = new Vector3(0, 0.5f, 0);
        ball.AddShape(new SphereShape(0.5f), MassInertiaUpdateMode.Preserve);
        ball.SetMassInertia(1f);
        ball.Damping = (0f, 0.001f);
        // About ten years, so the ball does not fall asleep during the run.
        ball.DeactivationTime = TimeSpan.FromDays(3650);
        ball.EnableCcd = ccd;
        void Step()
        {
            Vector3 v = ball.Velocity;
            ball.Velocity = new Vector3(Speed, v.Y, v.Z);
            // False keeps the step on the calling thread.
            world.Step(GameTime.FixedStep, false);
        }
        for (int i = 0; i < WarmSteps; i++) Step();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < TimedSteps; i++) Step();
        sw.Stop();
        return sw.Elapsed.TotalMilliseconds / TimedSteps;
    }

    static double Median(Func<double> run)
    {
        var times = new double[Rounds];
        for (int i = 0; i < Rounds; i++)
        {
            // Clears the previous round's garbage so that its collection is less likely to land
            // inside this round's timing.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            times[i] = run();
        }
        Array.Sort(times);
        // With 7 sorted rounds this is index 3, the true middle; an even count would give the
        // upper of the two middle values.
        return times[Rounds / 2];
    }
}
