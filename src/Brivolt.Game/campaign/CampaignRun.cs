using System.Globalization;
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Levels;
using Brivolt.Game.Progress;

namespace Brivolt.Game.Campaign;

/// <summary>How the first attempt at a level went.</summary>
public enum CampaignOutcome
{
    /// <summary>Neither finished nor dead within the time allowed.</summary>
    Running,
    /// <summary>The ball entered the finish.</summary>
    Finished,
    /// <summary>The death sequence started.</summary>
    Died,
    /// <summary>The level's file could not be built into a level; the run's <see cref="CampaignRunResult.LoadError"/> says why.</summary>
    Unloadable,
}

/// <summary>The first outcome of a run and where the ball was at that moment.</summary>
public sealed record CampaignRunResult(CampaignOutcome Outcome, Vector3 BallPosition, float GameSeconds, int Frames, int Inputs, string? LoadError = null)
{
    public string Word => Outcome.ToWord();
}

public static class CampaignOutcomeWords
{
    /// <summary>"finished", "died", "unloadable" or "running", as the command line prints it.</summary>
    public static string ToWord(this CampaignOutcome o) => o switch
    {
        CampaignOutcome.Finished => "finished",
        CampaignOutcome.Died => "died",
        CampaignOutcome.Unloadable => "unloadable",
        _ => "running",
    };
}

/// <summary>
/// Plays one campaign level in a headless host, with or without its recorded solution, up to its first
/// outcome. Everything it keeps lives in the call, so a run gives the same result in any process.
/// </summary>
public static class CampaignRun
{
    public static CampaignOutcome Run(HeadlessHost host, int level, bool autoplay, float seconds) =>
        Play(host, level, autoplay, seconds).Outcome;

    /// <summary>Loads scene "level" at once and runs frames until the ball finishes or dies, or seconds of frames passed.</summary>
    public static CampaignRunResult Play(HeadlessHost host, int level, bool autoplay, float seconds) =>
        Play(host, level, autoplay ? new SolutionPlayer() : null, seconds);

    /// <summary>
    /// As <see cref="Play(HeadlessHost, int, bool, float)"/>, with a given replay (null: no input at all); afterFrame watches
    /// each frame, onInput each input the replay asks for before it is carried out.
    /// </summary>
    public static CampaignRunResult Play(HeadlessHost host, int level, SolutionPlayer? replay, float seconds, Action? afterFrame = null,
        Action<SolutionInput>? onInput = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        var rt = host.Runtime;
        string name = level.ToString(CultureInfo.InvariantCulture);
        if (!rt.Scenes.Has(name)) throw new ArgumentException($"no campaign level {level}", nameof(level));

        var finger = new HostFinger(host, afterFrame == null ? null : _ => afterFrame());
        host.Load(name);
        StartupTimes.Mark($"level {level} built");
        if (LevelLoadError.Instance is { } bad)
            return new CampaignRunResult(CampaignOutcome.Unloadable, Vector3.Zero, 0f, 0, 0, bad.Message);
        var scene = rt.Scenes.Active;
        int maxFrames = HostFinger.FramesFor(host, seconds);
        float startTime = rt.Time.Time;
        while (true)
        {
            var outcome = rt.Scenes.Active == scene ? OutcomeNow() : CampaignOutcome.Running;
            if (outcome != CampaignOutcome.Running || finger.Frames >= maxFrames || rt.Scenes.Active != scene)
                return new CampaignRunResult(outcome, BallPosition(), rt.Time.Time - startTime, finger.Frames, finger.Presses);
            // A tap that ends the level in its press frame ends the run there, the finger still down.
            var input = replay?.Next(rt, host.ScreenWidth, host.ScreenHeight) ?? SolutionInput.None;
            if (input.Action != SolutionAction.None) onInput?.Invoke(input);
            finger.Step(input, () => OutcomeNow() != CampaignOutcome.Running);
        }
    }

    /// <summary>How the level in play stands: finished, died, or still running (also with no ball at all).</summary>
    public static CampaignOutcome OutcomeNow()
    {
        var player = Player.Instance;
        if (!player.IsAlive()) return CampaignOutcome.Running;
        // The finish row of the ball sets its finish speed.
        if (player!.IsDead) return CampaignOutcome.Died;
        if (player.speed == Player.FinishSpeed) return CampaignOutcome.Finished;
        return CampaignOutcome.Running;
    }

    static Vector3 BallPosition() => Player.Instance.IsAlive() ? Player.Instance!.Transform.Position : Vector3.Zero;
}
