using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Looks;

namespace Brivolt.Bench;

/// <summary>
/// Main-thread CPU per headless frame of a level against the same level with four more copies of its track far
/// out of view (5x the objects, most of them never seen): the copies should cost next to nothing. Target: 1.1x.
/// </summary>
public static class ScalingBench
{
    const int Settle = 200, Frames = 240, Rounds = 3;

    public static void Run()
    {
        foreach (var level in new[] { "10", "20", "30" })
        {
            double plain = 0, scaled = 0;
            int objectsPlain = 0, objectsScaled = 0;
            for (int round = 0; round < Rounds; round++)
            {
                (double ms, int objects) a = Measure(level, copies: 0), b = Measure(level, copies: 4);
                plain += a.ms; scaled += b.ms;
                objectsPlain = a.objects; objectsScaled = b.objects;
            }
            plain /= Rounds; scaled /= Rounds;
            Console.WriteLine($"scaling level {level}: {objectsScaled} objects {scaled,6:0.000} ms/frame / anchor the plain level, {objectsPlain} objects {plain,6:0.000} ms/frame / ratio {scaled / plain:0.00} (target 1.1)");
        }
    }

    static (double ms, int objects) Measure(string level, int copies)
    {
        using var game = BenchGame.Start(level);
        var host = game.Host;
        host.Frame();
        if (copies > 0) CopyTrack(copies);
        int objects = host.Runtime.Scenes.AllObjects().Count();
        if (Environment.GetEnvironmentVariable("BRIVOLT_BENCH_VERBOSE") == "1")
            Console.WriteLine($"   copies {copies}: {host.Runtime.Renderers.Count} renderers, {host.Runtime.Scenes.Active.roots.Count(IsTrackPiece)} track roots");
        host.AdvanceFrames(Settle);
        double start = ThreadClock.Now();
        host.AdvanceFrames(Frames);
        return ((ThreadClock.Now() - start) * 1000 / Frames, objects);
    }

    // The level's solid pieces (not the ball, its looks and debris, the camera, the finish or the fall zone),
    // copied far along the track: out of the view and the fog, as the rest of a long endless run would be.
    static void CopyTrack(int copies)
    {
        var pieces = Scenes.Active.roots.Where(IsTrackPiece).ToList();
        for (int k = 1; k <= copies; k++)
            foreach (var p in pieces)
                GameObject.Instantiate(p, p.Transform.Position + new Vector3(k * 3000f, 0, 0), p.Transform.Rotation);
    }

    static readonly HashSet<string> ScaffoldTags = new() { "Player", "Finish", "Respawn", "Transition", "MainCamera", "TimerText", "ShrinkSound" };

    static bool IsTrackPiece(GameObject g) =>
        !ScaffoldTags.Contains(g.Tag) && g.GetComponentInChildren<MeshRenderer>() != null && g.GetComponentInChildren<Canvas>() == null
        && g.GetComponentInChildren<Camera>() == null && g.GetComponentInChildren<BallLooks.DebrisSlot>() == null
        && g.GetComponentInChildren<Rigidbody>() is not { IsKinematic: false } && g.Name != "Ball";
}
