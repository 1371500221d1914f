/*
 * Loads the endless play and menu scenes through a headless GameFixture, steps their frames, and
 * checks the result through the static Instance objects of the loaded scene. Run opens a play
 * scene for the tests that start inside one; the bot test lets EndlessRun drive the play, and the
 * menu test goes in by button clicks. Game time moves only when the host is advanced, and each
 * test disposes its own fixture.
 */
using System.Globalization;
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Modes.Endless;
using Brivolt.Game.Progress;
using Brivolt.Game.Track.Kinds;
using Brivolt.Tests.Track;

namespace Brivolt.Tests.Endless;

/// <summary>The endless scenes as the game builds them, driven headlessly.</summary>
public class EndlessRunTests
{
    /// <summary>
    /// The pref is set before the load so that the scene finds it when it starts, and one frame
    /// runs before a test reads the scene's state. The caller owns the returned fixture.
    /// </summary>
    static GameFixture Run(int seed = 1)
    {
        var fx = new GameFixture();
        fx.Runtime.Prefs.SetInt(PrefKeys.FirstPlay, 1);
        fx.Host.Load(EndlessUI.PlayScene);
        fx.Host.Frame();
        return fx;
    }

    [Theory]
    [InlineData(0, 2, "+2Text(Clone)")]
    [InlineData(1, 4, "+4Text(Clone)")]
    public void A_coin_counts_two_or_four_with_its_label_and_is_saved(int doubled, int worth, string label)
    {
        using var fx = Run();
        var ui = EndlessUI.Instance!;
        var ball = PlayerEndless.Instance!;
        ui.isCoin2XInt = doubled;
        // as an activation does: the record holds it, so the scene's reading of it every frame keeps it
        SaveSystem.Instance!.SaveEndless();
        int before = ui.coinCounter;
        // Placed 1.5 ahead on the ball's path, so the half second below carries the ball into it.
        var coin = GameObject.Instantiate(CoinManager.Instance!.coins!, ball.Transform.Position + new Vector3(1.5f, 0f, 0f), Quaternion.Identity);
        coin.SetActive(true);
        fx.Host.AdvanceSeconds(0.5f);
        Assert.Equal(before + worth, ui.coinCounter);
        Assert.False(coin.ActiveSelf);
        Assert.NotNull(GameObject.Find(label));
        // the next frame's reading of the record brings back what the coin saved
        fx.Host.Frame();
        Assert.Equal(before + worth, ui.coinCounter);
    }

    [Fact]
    public void A_death_stops_time_raises_the_best_clears_the_run_and_opens_the_panel()
    {
        using var fx = Run();
        var ui = EndlessUI.Instance!;
        var ball = PlayerEndless.Instance!;
        ui.isMagnetInt = 1;
        ui.continueWithScore = true;
        SaveSystem.Instance!.SaveEndless();
        fx.Host.AdvanceSeconds(2f);
        float reached = ui.actualScore;
        // A premise of the test: unless the score has already passed the best, the death would
        // have nothing to raise.
        Assert.True(reached > ui.highScoreCounter);
        var spikes = new GameObject("TestSpikes") { Tag = "Spikes" };
        spikes.Transform.Position = ball.Transform.Position + new Vector3(1f, 0f, 0f);
        var zone = spikes.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(0.3f, 3f, 3f);
        fx.Host.AdvanceSeconds(0.5f);

        Assert.True(ball.IsDead);
        Assert.Equal(0f, Time.Scale);
        // The ball went on scoring between the reading and the spikes, for at most 0.5 s at 4
        // points a second, hence the 2.
        Assert.InRange(ui.highScoreCounter, reached, reached + 2f);
        Assert.Equal((0, false), (ui.isMagnetInt, ui.continueWithScore));
        Assert.True(ui.deathPanel!.ActiveSelf);
        Assert.Equal(1, fx.Runtime.Prefs.GetInt(PrefKeys.DeathCounterEndless));
        Assert.Equal(PlayerEndless.DeadDepthY, ball.Transform.Position.Y);
        // time stands still: no score, no pieces
        int pieces = EndlessMode.Instance!.PlacedCount;
        float score = ui.actualScore;
        fx.Host.AdvanceSeconds(3f);
        Assert.Equal((pieces, score), (EndlessMode.Instance.PlacedCount, ui.actualScore));
    }

    [Fact]
    public void The_bot_keeps_a_run_going_past_a_world_move_and_the_trace_keeps_the_track_x()
    {
        using var fx = new GameFixture();
        fx.Runtime.Prefs.SetInt(PrefKeys.FirstPlay, 1);
        var trace = new StringWriter();
        // Attached before the play starts, so the first piece is traced too and the line count can
        // equal PlacedCount.
        EndlessRun.TraceTo(fx.Runtime, trace);
        var run = EndlessRun.Play(fx.Host, new EndlessBot(), 200f);

        Assert.False(run.Died, run.LastPieces);
        var gen = EndlessMode.Instance!;
        var ball = PlayerEndless.Instance!;
        // the world moved back once the ball passed x = 1000; track x runs on from where it was
        Assert.True(gen.OriginShift >= EndlessMode.ShiftEvery);
        Assert.True(ball.Transform.Position.X < EndlessMode.ShiftEvery);
        // For example, a ball at x = 250 after a shift of 1000 has a track x of 1250.
        Assert.Equal(ball.Transform.Position.X + gen.OriginShift, ball.TrackX, 3);
        Assert.True(ball.TrackX > 1200);

        var lines = trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(gen.PlacedCount, lines.Length);
        Assert.Equal("ShortUp 16", lines[0]);
        // Each traced x must be 16 plus the advances of the pieces before it. A piece logged in
        // shifted coordinates would break the sum by the size of the shift.
        double x = 16;
        foreach (var line in lines)
        {
            var parts = line.Split(' ');
            Assert.Equal(x, double.Parse(parts[1], CultureInfo.InvariantCulture), 3);
            x += ModuleKinds.ByTag(parts[0])!.Advance;
        }
        // the run does not outgrow its horizon: the track ahead ends within 300 units and a piece
        Assert.InRange(gen.SpawnX - ball.TrackX, 0, EndlessMode.Horizon + 30);
    }

    [Fact]
    public void The_endless_menu_opens_a_run_whose_pause_leads_back_to_it()
    {
        using var fx = new GameFixture();
        fx.Host.Load(EndlessUI.MenuScene);
        fx.Host.AdvanceFrames(2);
        Assert.True(fx.Host.ClickButton("PlayEndlessButton"));
        fx.Host.AdvanceSeconds(2.1f);
        Assert.Equal(EndlessUI.PlayScene, fx.Runtime.Scenes.Active.Name);
        fx.Host.AdvanceFrames(2);
        Assert.True(fx.Host.ClickButton("PauseButton"));
        Assert.Equal(0f, Time.Scale);
        Assert.True(fx.Host.ClickButton("PauseShopButton"));
        // The pause left the scale at 0, so the way back must work from stopped time and end with
        // the scale at 1.
        fx.Host.AdvanceSeconds(2.1f);
        Assert.Equal(EndlessUI.MenuScene, fx.Runtime.Scenes.Active.Name);
        Assert.Equal(1f, Time.Scale);
    }
}
