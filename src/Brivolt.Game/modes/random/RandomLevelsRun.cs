using System.Globalization;
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Levels;
using Brivolt.Game.Modes.Endless;

namespace Brivolt.Game.Modes.Random;

/// <summary>How a headless random level went: finished, died or still running, where, and on what.</summary>
public sealed record RandomLevelRunResult(bool Finished, bool Died, float GameSeconds, int Frames, int Taps, int Pieces, float BallX, string? FatalPiece)
{
    public string Word => Finished ? "finished" : Died ? "died" : "running";
}

/// <summary>
/// Runs one random level in a headless host, with or without the bot, until the ball reaches the finish or
/// dies, or the frames run out. Placed pieces and the finish can be traced as they are laid.
/// </summary>
public static class RandomLevelsRun
{
    /// <summary>Game seconds enough for the longest level: 47 of the longest pieces at the ball's speed, with room for rides.</summary>
    public const float LongestLevelSeconds = 300f;

    /// <summary>The trace's closing line: the finish's position, invariant.</summary>
    public static string FinishLine(Vector3 at) =>
        "Finish " + at.X.ToString("0.###", CultureInfo.InvariantCulture) + " " + at.Y.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>Writes a line per placed piece and one for the finish, flushed as it goes, in every load of the scene.</summary>
    public static void TraceTo(Runtime rt, TextWriter trace)
    {
        void Hook(Scene s)
        {
            if (s.Name != SceneNames.RandomLevels || RandomMode.Instance is not { } gen) return;
            gen.Placed += (tag, _, x) => { trace.WriteLine(EndlessRun.TraceLine(tag, x)); trace.Flush(); };
            gen.FinishSpawned += at => { trace.WriteLine(FinishLine(at)); trace.Flush(); };
        }
        rt.Scenes.Loaded += Hook;
        if (rt.Scenes.Active.Name == SceneNames.RandomLevels) Hook(rt.Scenes.Active);
    }

    /// <summary>The random level's placed pieces from the newest back, for the endless bot to look at.</summary>
    public static IEnumerable<GameObject?> PiecesNewestFirst()
    {
        var gen = RandomMode.Instance;
        if (gen == null) yield break;
        if (gen.FinishPlaced is { } finish) yield return finish;
        for (int i = Math.Min(gen.listInt, gen.spawnParent.Length) - 1; i >= RandomMode.FirstPieceSlot; i--)
            yield return gen.spawnParent[i];
    }

    /// <summary>The endless bot, looking at this mode's pieces.</summary>
    public static EndlessBot Bot() => new(PiecesNewestFirst);

    public static RandomLevelRunResult Play(HeadlessHost host, IAutoplay? bot, float seconds)
    {
        ArgumentNullException.ThrowIfNull(host);
        var rt = host.Runtime;
        var finger = new HostFinger(host);
        if (rt.Scenes.Active.Name != SceneNames.RandomLevels) host.Load(SceneNames.RandomLevels);
        var scene = rt.Scenes.Active;
        int maxFrames = HostFinger.FramesFor(host, seconds);
        float start = rt.Time.Time;
        while (finger.Frames < maxFrames && rt.Scenes.Active == scene && !Over())
        {
            // A player closes the first-time tutorial before playing; the bot does as well.
            if (bot != null && RandomLevelsUI.Instance is { randomTutorial: { ActiveSelf: true } } ui) ui.TutorialClicked();
            finger.Step(bot?.Next(rt, host.ScreenWidth, host.ScreenHeight) ?? SolutionInput.None);
        }
        var ball = PlayerRandomLevels.Instance;
        var gen = RandomMode.Instance;
        bool died = ball is { IsDead: true };
        return new RandomLevelRunResult(ball is { ReachedFinish: true }, died, rt.Time.Time - start, finger.Frames, finger.Taps,
            gen?.Pieces.Count() ?? 0, ball != null ? ball.Transform.Position.X : 0f, died ? PieceAt(gen, ball!.Transform.Position.X) : null);
    }

    static bool Over() => PlayerRandomLevels.Instance is { IsDead: true } or { ReachedFinish: true };

    /// <summary>The tag and x of the piece the ball was over when it died: the last one starting at or before its x.</summary>
    static string? PieceAt(RandomMode? gen, float x)
    {
        if (gen == null) return null;
        var at = gen.Pieces.LastOrDefault(p => p.Transform.Position.X <= x + 0.5f);
        return at == null ? "StartGround" : $"{at.Tag}@{at.Transform.Position.X.ToString("0.#", CultureInfo.InvariantCulture)}";
    }
}
