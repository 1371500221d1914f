/*
 * Checks the campaign's play clock and the countdown that opens a level. GameInfo holds hours,
 * minutes and seconds in one instance that outlives scene changes, and each test seeds the
 * preferences or the clock's fields, loads a scene and then steps frames by hand. The stored time
 * has to be in the preferences before the load, because it is read as the scene starts. Other
 * tests follow the clock to the disk, and the last ones watch the countdown texts, the waiting
 * ball and the panels of a fresh level.
 */
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Campaign;
using Brivolt.Game.Progress;

namespace Brivolt.Tests.Campaign;

public class PlayTimeAndCountdownTests
{
    /// <summary>
    /// Seconds are cut, not rounded: 5.6 shows as 5 and 59.99 as 59. Minutes are shown even at 0,
    /// but hours only from 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 5.6f, 14, "It took you 1h 2m 5s and 14 death(s) to get here !")]
    [InlineData(0f, 2f, 5.6f, 14, "It took you 2m 5s and 14 death(s) to get here !")]
    [InlineData(0f, 0f, 59.99f, 0, "It took you 0m 59s and 0 death(s) to get here !")]
    [InlineData(12f, 0f, 0f, 1, "It took you 12h 0m 0s and 1 death(s) to get here !")]
    public void The_statistics_sentence_shows_hours_only_from_one_hour(float h, float m, float s, int deaths, string expected)
    {
        Assert.Equal(expected, GameInfo.Sentence(h, m, s, deaths));
    }

    [Fact]
    public void In_scene_20_the_timer_text_reads_the_stored_time_and_deaths()
    {
        using var fx = new CampaignFixture();
        fx.Prefs.SetFloat(PrefKeys.Hours, 1f);
        fx.Prefs.SetFloat(PrefKeys.Minutes, 2f);
        fx.Prefs.SetFloat(PrefKeys.Seconds, 5.6f);
        fx.Prefs.SetInt(PrefKeys.DeathCounter, 14);
        fx.Load("20");
        var text = GameObject.FindWithTag("TimerText")!.GetComponent<UiText>()!;
        Assert.Equal("It took you 1h 2m 5s and 14 death(s) to get here !", text.Text);
        Assert.Same(fx.Finish, GameInfo.Instance!.finishObject);
    }

    // A hand edit or a damaged store must not turn into a stuck clock (NaN) or a free hour (infinity rolls over).
    [Theory]
    [InlineData(float.NaN, 2f, 5f, 0f, 2f, 5f)]
    [InlineData(float.PositiveInfinity, 2f, 5f, 0f, 2f, 5f)]
    [InlineData(3.4e38f, 2f, 5f, 0f, 2f, 5f)]
    [InlineData(-1f, 2f, 5f, 0f, 2f, 5f)]
    [InlineData(3f, float.PositiveInfinity, 5f, 3f, 0f, 5f)]
    [InlineData(3f, 2f, float.NaN, 3f, 2f, 0f)]
    [InlineData(3f, 60.5f, -0.5f, 3f, 0f, 0f)]
    [InlineData(3f, 59f, 59.5f, 3f, 59f, 59.5f)]
    public void Stored_play_time_out_of_its_range_counts_as_not_stored_and_is_logged(float h, float m, float s, float eh, float em, float es)
    {
        using var fx = new CampaignFixture();
        var lines = new List<string>();
        // The log is shared by tests running side by side; this scene logs on this test's own thread.
        int thread = Environment.CurrentManagedThreadId;
        // Filtering by thread keeps warnings of parallel tests out of the count below.
        void OnLine(string l) { if (Environment.CurrentManagedThreadId == thread) lock (lines) lines.Add(l); }
        Log.Line += OnLine;
        try
        {
            fx.Prefs.SetFloat(PrefKeys.Hours, h);
            fx.Prefs.SetFloat(PrefKeys.Minutes, m);
            fx.Prefs.SetFloat(PrefKeys.Seconds, s);
            fx.Load("3");
            var clock = GameInfo.Instance!;

            // The clock has counted the first frame since.
            Assert.Equal((eh, em), (clock.hours, clock.minutes));
            Assert.InRange(clock.seconds, es, es + 0.1f);
            // One warning is expected for each part that was replaced: stored (3, 60.5, -0.5)
            // against expected (3, 0, 0) gives 2, and the last row, with everything in range,
            // gives 0.
            int bad = new[] { (h, eh), (m, em), (s, es) }.Count(p => !p.Item1.Equals(p.Item2));
            Assert.Equal(bad, lines.Count(l => l.StartsWith("[warn]") && l.Contains("treated as not stored")));
        }
        finally
        {
            // The event is shared, so a handler left attached would go on collecting lines during
            // later tests.
            Log.Line -= OnLine;
        }
    }

    [Fact]
    public void Seconds_roll_over_without_the_excess_and_the_clock_is_stored()
    {
        using var fx = new CampaignFixture();
        // A fixed step of 0.02 takes 59.99 to 60.01, just over the limit. The extra 0.01 is
        // dropped, so seconds can be compared with exactly 0.
        fx.Host.FrameTime = 0.02f;
        fx.Load("3");
        var clock = GameInfo.Instance!;
        clock.seconds = 59.99f;
        clock.minutes = 59f;
        clock.hours = 2f;
        // One frame carries through all three parts: seconds pass 60 and become 0, minutes go from
        // 59 to 60 and become 0, and hours go from 2 to 3.
        fx.Host.Frame();
        Assert.Equal(0f, clock.seconds);
        Assert.Equal(0f, clock.minutes);
        Assert.Equal(3f, clock.hours);
        Assert.Equal(3f, fx.Prefs.GetFloat(PrefKeys.Hours));
        Assert.Equal(0f, fx.Prefs.GetFloat(PrefKeys.Minutes));
        Assert.Equal(0f, fx.Prefs.GetFloat(PrefKeys.Seconds));

        // With minutes at 0 the same rollover stops at the minutes, which become 1.
        clock.seconds = 59.99f;
        fx.Host.Frame();
        Assert.Equal((0f, 1f), (clock.seconds, clock.minutes));
    }

    [Fact]
    public void The_clock_stops_while_paused_and_after_the_first_completion_and_survives_scene_changes()
    {
        using var fx = new CampaignFixture(reachedLevel: 2);
        fx.Load("3");
        var clock = GameInfo.Instance!;
        fx.Host.AdvanceSeconds(1f);
        float s = clock.seconds;
        Assert.InRange(s, 0.95f, 1.05f);

        // The host still steps its frames for two seconds, but at a time scale of 0 they add
        // nothing to the clock.
        fx.Runtime.Time.TimeScale = 0f;
        fx.Host.AdvanceSeconds(2f);
        Assert.Equal(s, clock.seconds);
        fx.Runtime.Time.TimeScale = 1f;

        fx.ReachFinish();
        fx.Host.AdvanceSeconds(1f);
        // The value is still the one from before the pause, so the second after the finish was not
        // counted.
        Assert.Equal(s, clock.seconds, 3);

        fx.Host.AdvanceSeconds(1.2f); // level 4 is loaded by now
        Assert.Equal("4", fx.SceneName);
        // The clock is the same object in level 4, with no second one beside it, but its
        // finishObject has to point at the new scene's finish; the old one belonged to level 3.
        Assert.Same(clock, GameInfo.Instance);
        Assert.Single(GameObject.FindObjectsOfType<GameInfo>());
        Assert.Same(fx.Finish, clock.finishObject);
        // The new level sets the clock going again: half a second of play must add more than 0.4.
        fx.Host.AdvanceSeconds(0.5f);
        Assert.True(clock.seconds > s + 0.4f);
    }

    [Fact]
    public void Playing_writes_nothing_and_the_clock_reaches_the_disk_every_few_seconds_at_pauses_and_the_finish()
    {
        using var fx = new CampaignFixture(reachedLevel: 2, prefsOnDisk: true);
        fx.Load("3");
        var clock = GameInfo.Instance!;
        // Opening a new store on each call reads the file itself; the running store would answer
        // from memory and hide a missing write.
        float OnDisk() => new PreferenceStore(fx.PrefsFile).GetFloat(PrefKeys.Seconds);
        // The baseline is taken after the load, so whatever entering the level writes is not
        // mistaken for a write during play.
        var before = File.ReadAllBytes(fx.PrefsFile);
        var writtenAt = File.GetLastWriteTimeUtc(fx.PrefsFile);

        // Stopping one second short of the flush interval proves that the clock runs while the
        // file stays untouched, in its bytes and in its write time.
        fx.Host.AdvanceSeconds(Runtime.PrefsFlushSeconds - 1f);
        Assert.True(clock.seconds > 3.5f);
        Assert.Equal(before, File.ReadAllBytes(fx.PrefsFile));
        Assert.Equal(writtenAt, File.GetLastWriteTimeUtc(fx.PrefsFile));

        // A crash from here on loses no more than the flush interval.
        fx.Host.AdvanceSeconds(1.5f);
        // The total is now half a second past the interval, so one flush has happened. The file
        // may lag the clock by at most that interval.
        Assert.InRange(OnDisk(), clock.seconds - Runtime.PrefsFlushSeconds, clock.seconds);

        // Pausing writes within a single frame, so the file matches the clock exactly instead of
        // lagging behind it.
        fx.Runtime.Time.TimeScale = 0f;
        fx.Host.Frame();
        Assert.Equal(clock.seconds, OnDisk());
        fx.Runtime.Time.TimeScale = 1f;

        // Another second of play moves the clock away from the stored value, so the equality below
        // needs a new write at the finish.
        fx.Host.AdvanceSeconds(1f);
        fx.ReachFinish();
        fx.Host.Frame();
        Assert.Equal(clock.seconds, OnDisk());
    }

    [Fact]
    public void The_countdown_shows_3_2_1_then_nothing_and_the_ball_waits_for_it()
    {
        using var fx = new CampaignFixture();
        fx.Load("5");
        var info = fx.Level.LevelInfo;
        var seen = new List<string>();
        float x0 = fx.Level.Ball.Transform.Position.X;
        // The loop ends when countDown reaches -1. It samples the text on each frame but keeps it
        // only when it changes, so many frames of "3" become one entry.
        while (info.countDown > -1f)
        {
            var count = info.countText!.Text;
            if (seen.Count == 0 || seen[^1] != count) seen.Add(count);
            // While a digit is showing, the Player component is off and the ball must hold its x.
            // The empty text marks the end of the wait and is left out of these checks.
            if (count != "")
            {
                Assert.Equal("Level 5", info.levelText!.Text);
                Assert.False(fx.Player.Enabled);
                Assert.Equal(x0, fx.Level.Ball.Transform.Position.X, 2);
            }
            fx.Host.Frame();
        }
        Assert.Equal(new[] { "3", "2", "1", "" }, seen);
        Assert.Equal("", info.levelText!.Text);
        Assert.True(fx.Player.Enabled);
        fx.Host.AdvanceFrames(3);
        Assert.Equal(-1f, info.countDown);
        Assert.InRange(fx.Player.myRigid!.Velocity.X, 5.3f, 5.5f);
        Assert.True(fx.Level.Ball.Transform.Position.X > x0 + 0.05f);
    }

    [Fact]
    public void The_countdown_lasts_three_seconds()
    {
        using var fx = new CampaignFixture();
        fx.Load("5");
        // The two steps bracket the length: at 2.9 s the last digit is still up, and at 3.1 s the
        // text is gone and the player is enabled.
        fx.Host.AdvanceSeconds(2.9f);
        Assert.False(fx.Player.Enabled);
        Assert.Equal("1", fx.Level.LevelInfo.countText!.Text);
        fx.Host.AdvanceSeconds(0.2f);
        Assert.True(fx.Player.Enabled);
        Assert.Equal("", fx.Level.LevelInfo.countText!.Text);
    }

    [Fact]
    public void The_scaffold_panels_start_hidden_and_the_opening_curtain_fades_out()
    {
        using var fx = new CampaignFixture();
        fx.Load("10");
        var opening = GameObject.Find("SceneOpening")!.GetComponent<UiImage>()!;
        Assert.True(opening.IsVisible);
        Assert.False(fx.Level.Transition.GetComponent<UiImage>()!.IsVisible);
        Assert.False(fx.Level.StatisticsPanel!.GetComponent<UiImage>()!.IsVisible);
        Assert.False(fx.Level.UnlockBallsBanner.GetComponent<UiImage>()!.IsVisible);
        Assert.False(fx.Level.MoveUpBanner.GetComponent<UiImage>()!.IsVisible);
        Assert.False(fx.Level.RatePanel.ActiveSelf);
        Assert.False(fx.Level.LivesPanel.ActiveSelf);
        Assert.True(fx.Level.GamePlay.ActiveSelf);
        // The curtain covers the scene at the start and must be gone after 1.1 s; only then is the
        // hit test in the middle of the track meaningful.
        fx.Host.AdvanceSeconds(1.1f);
        Assert.False(opening.IsVisible);
        // Nothing on screen takes a tap meant for the track.
        Assert.Null(fx.Runtime.Ui.HitTest(new Vector2(640, 400)));
    }
}
