using System.Globalization;
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Levels;

namespace Brivolt.Game.Modes.Endless;

/// <summary>How a headless endless run went: where it ended, what the track held there, what it cost.</summary>
public sealed record EndlessRunResult(bool Died, float GameSeconds, int Frames, int Taps, float Score, double BallX, int Pieces, string LastPieces)
{
    public string Word => Died ? "died" : "running";
}

/// <summary>
/// Runs the endless scene in a headless host for a number of seconds of frames, with or without the bot,
/// stopping at the first death. Placed pieces can be traced as they are laid.
/// </summary>
public static class EndlessRun
{
    /// <summary>One trace line: the placed piece's tag and the track x it was placed at, invariant.</summary>
    public static string TraceLine(string tag, double x) => tag + " " + x.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>Writes a line per placed piece to the writer, flushed as it goes, in every load of the run scene.</summary>
    public static void TraceTo(Runtime rt, TextWriter trace)
    {
        void Hook(Scene s)
        {
            if (s.Name != EndlessUI.PlayScene || EndlessMode.Instance is not { } gen) return;
            gen.Placed += (tag, _, x) =>
            {
                trace.WriteLine(TraceLine(tag, x));
                trace.Flush();
            };
        }
        rt.Scenes.Loaded += Hook;
        if (rt.Scenes.Active.Name == EndlessUI.PlayScene) Hook(rt.Scenes.Active);
    }

    /// <param name="onFrame">Called after every frame with the frame count, for measurements.</param>
    public static EndlessRunResult Play(HeadlessHost host, IAutoplay? bot, float seconds, Action<int>? onFrame = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        var rt = host.Runtime;
        var finger = new HostFinger(host, onFrame);
        if (rt.Scenes.Active.Name != EndlessUI.PlayScene) host.Load(EndlessUI.PlayScene);
        var scene = rt.Scenes.Active;
        int maxFrames = HostFinger.FramesFor(host, seconds);
        float start = rt.Time.Time;
        while (finger.Frames < maxFrames && rt.Scenes.Active == scene && !Dead())
            finger.Step(bot?.Next(rt, host.ScreenWidth, host.ScreenHeight) ?? SolutionInput.None);
        var ball = PlayerEndless.Instance;
        var gen = EndlessMode.Instance;
        return new EndlessRunResult(Dead(), rt.Time.Time - start, finger.Frames, finger.Taps, EndlessUI.Instance?.actualScore ?? 0f,
            ball != null ? ball.TrackX : 0, gen?.PlacedCount ?? 0, Recent(gen, ball?.TrackX ?? 0));
    }

    static bool Dead() => PlayerEndless.Instance is { IsDead: true };

    /// <summary>The tags of the pieces around a track x, oldest first, to say what a run ended on.</summary>
    static string Recent(EndlessMode? gen, double x)
    {
        if (gen == null) return "";
        var near = gen.History.Where(h => h.x <= x + 2 && h.x >= x - 40).Select(h => $"{h.tag}@{h.x.ToString("0.#", CultureInfo.InvariantCulture)}");
        return string.Join(" ", near);
    }
}
