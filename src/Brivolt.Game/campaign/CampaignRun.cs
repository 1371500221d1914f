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
}

/// <summary>The first outcome of a run and where the ball was at that moment.</summary>
public sealed record CampaignRunResult(CampaignOutcome Outcome, Vector3 BallPosition, float GameSeconds, int Frames, int Inputs)
{
    public string Word => Outcome.ToWord();
}

public static class CampaignOutcomeWords
{
    /// <summary>"finished", "died" or "running", as the command line prints it.</summary>
    public static string ToWord(this CampaignOutcome o) => o switch
    {
        CampaignOutcome.Finished => "finished",
        CampaignOutcome.Died => "died",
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

    /// <summary>As <see cref="Play(HeadlessHost, int, bool, float)"/>, with a given replay (null: no input at all); afterFrame watches each frame.</summary>
    public static CampaignRunResult Play(HeadlessHost host, int level, SolutionPlayer? replay, float seconds, Action? afterFrame = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        var rt = host.Runtime;
        string name = level.ToString(CultureInfo.InvariantCulture);
        if (!rt.Scenes.Has(name)) throw new ArgumentException($"no campaign level {level}", nameof(level));

        host.SetPointer(false, Vector2.Zero);
        host.Load(name);
        var scene = rt.Scenes.Active;
        int deathsBefore = rt.Prefs.GetInt(PrefKeys.DeathCounter);
        // Frames, not game seconds, bound the run: a stopped game clock (a tutorial panel) must still end it.
        int maxFrames = (int)MathF.Ceiling(MathF.Max(0f, seconds) / host.FrameTime);
        float startTime = rt.Time.Time;
        int frames = 0, inputs = 0;
        while (true)
        {
            var outcome = rt.Scenes.Active == scene ? OutcomeNow(rt, deathsBefore) : CampaignOutcome.Running;
            if (outcome != CampaignOutcome.Running || frames >= maxFrames || rt.Scenes.Active != scene)
                return new CampaignRunResult(outcome, BallPosition(), rt.Time.Time - startTime, frames, inputs);

            var input = replay?.Next(rt, host.ScreenWidth, host.ScreenHeight) ?? SolutionInput.None;
            switch (input.Action)
            {
                case SolutionAction.Tap or SolutionAction.Continue when input.ScreenPoint is { } p:
                    // Press in one frame, release in the next, as a quick finger.
                    host.SetPointer(true, p);
                    host.Frame();
                    frames++;
                    if (OutcomeNow(rt, deathsBefore) != CampaignOutcome.Running) continue;
                    host.SetPointer(false, p);
                    inputs++;
                    break;
                case SolutionAction.Hold when input.ScreenPoint is { } p:
                    if (!host.IsPressed) inputs++;
                    host.SetPointer(true, p);
                    break;
                default:
                    if (host.IsPressed) host.SetPointer(false, Vector2.Zero);
                    break;
            }
            host.Frame();
            frames++;
            afterFrame?.Invoke();
        }
    }

    static CampaignOutcome OutcomeNow(Runtime rt, int deathsBefore)
    {
        var player = Player.Instance;
        if (!player.IsAlive()) return CampaignOutcome.Running;
        // The death sequence counts every death first; the finish row of the ball sets its finish speed.
        if (rt.Prefs.GetInt(PrefKeys.DeathCounter) > deathsBefore) return CampaignOutcome.Died;
        if (player!.speed == Player.FinishSpeed) return CampaignOutcome.Finished;
        return CampaignOutcome.Running;
    }

    static Vector3 BallPosition() => Player.Instance.IsAlive() ? Player.Instance!.Transform.Position : Vector3.Zero;
}
