using Brivolt.Desktop;
using Brivolt.Engine;
using Brivolt.Game.Campaign;
using Brivolt.Tests.Levels;

namespace Brivolt.Tests.Desktop;

/// <summary>The window's replay: its pointer fed in the headless host's frames, whatever rate the window draws at.</summary>
public class WindowReplayTests
{
    /// <summary>
    /// Plays a level as the window does under --autoplay: each shown frame lasts <paramref name="shownFrame"/>
    /// real seconds, cut by the pacer into replay frames, the autoplay pointer fed before each.
    /// </summary>
    static (CampaignOutcome outcome, float ballX, int frames) PlayAsWindow(int level, float shownFrame, float screenWidth = 1280, float screenHeight = 720)
    {
        using var fx = new LevelRunFixture();
        var host = fx.Host;
        host.FrameTime = HeadlessHost.StandardFrameTime;
        host.ScreenWidth = screenWidth;
        host.ScreenHeight = screenHeight;
        var pacer = new ReplayPacer();
        var autoplay = new AutoplayInput();
        host.Load(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        int frames = 0;
        for (int shown = 0; shown < 90 / shownFrame; shown++)
        {
            for (int i = pacer.FramesDue(shownFrame); i > 0; i--)
            {
                autoplay.BeforeFrame(fx.Runtime, screenWidth, screenHeight);
                host.SetPointer(autoplay.Active && autoplay.PointerDown, autoplay.PointerFromBottom);
                host.Frame();
                frames++;
                var outcome = CampaignRun.OutcomeNow();
                if (outcome != CampaignOutcome.Running) return (outcome, Player.Instance!.Transform.Position.X, frames);
            }
        }
        return (CampaignOutcome.Running, 0f, frames);
    }

    // Level 73 dies at 21 and 25 frames a second when the replay is asked once per shown frame.
    [Theory]
    [InlineData(73, 60f)]
    [InlineData(73, 21f)]
    [InlineData(73, 25f)]
    [InlineData(73, 144f)]
    [InlineData(73, 7f)]
    [InlineData(80, 21f)]
    public void A_recorded_solution_finishes_in_the_window_exactly_as_headless_at_any_frame_rate(int level, float fps)
    {
        var headless = LevelRunFixture.PlayFresh(level, autoplay: true);
        Assert.Equal(CampaignOutcome.Finished, headless.Outcome);

        var (outcome, ballX, frames) = PlayAsWindow(level, 1f / fps);

        Assert.Equal(CampaignOutcome.Finished, outcome);
        Assert.Equal(headless.BallPosition.X, ballX);
        // The window's replay frames are the headless run's frames, the finishing one included.
        Assert.Equal(headless.Frames, frames);
    }

    [Fact]
    public void The_pacer_keeps_real_time_and_slows_the_game_rather_than_leaping_after_a_stall()
    {
        var pacer = new ReplayPacer();
        int total = 0;
        for (int i = 0; i < 210; i++) total += pacer.FramesDue(1f / 21f);
        Assert.Equal(600, total);

        Assert.Equal(0, pacer.FramesDue(1f / 144f) + pacer.FramesDue(1f / 144f));
        Assert.Equal(ReplayPacer.MostFramesPerShown, pacer.FramesDue(2f));
        // The stall is forgotten, not paid back later.
        Assert.Equal(1, pacer.FramesDue(HeadlessHost.StandardFrameTime));
        Assert.Equal(0, pacer.FramesDue(float.NaN));
    }
}
