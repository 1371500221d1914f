/*
 * Tests how the stock of lives is spent, restored over time, stored and shown. Lives seeds the
 * preferences, builds the scene and runs one frame; a test then acts on the LivesCheck singleton,
 * moves the fixture's clock and runs more frames to see the effect. L, Shown and Countdown go
 * through that static singleton, so a fixture must have been built before they are used. Time
 * moves only when a test changes the clock, which makes the countdown texts exact.
 */
using System.Globalization;
using Brivolt.Engine;
using Brivolt.Game.Progress;
using Brivolt.Game.Screens;
using Brivolt.Game.Services;
using Brivolt.Tests.Platform;

namespace Brivolt.Tests.Progress;

public sealed class LivesTests
{
    static readonly DateTime Noon = ProgressFixture.Noon;

    /// <summary>
    /// Writes a date in the stored form, such as "2025-03-14 12:00:00" for Noon. The invariant
    /// culture keeps the machine's calendar and digits out of the seeded text.
    /// </summary>
    static string Stamp(DateTime t) => t.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>The lives fixture scene with the stored stock and clock a test starts from.</summary>
    static ProgressFixture Lives(int? stock, DateTime? next = null, DateTime? lastAdded = null, DateTime? now = null,
        int? restoreMinutes = null)
    {
        // The duration override runs while the scene is being built, so it is in place before the
        // first frame. The number is minutes between restores, although a missing stored date is
        // taken as that many seconds from now.
        var game = new ProgressFixture(scene =>
        {
            LivesFixtureScene.Build(scene);
            if (restoreMinutes is { } m) GameObject.FindObjectOfType<LivesCheck>()!.restoreDuration = m;
        }, dataDir: null, LivesFixtureScene.Name, prefs =>
        {
            // Without a stock nothing is seeded, not even FirstPlay, so the game sees a first
            // launch and the two dates passed in have no effect.
            if (stock is not { } s) return;
            prefs.SetInt(PrefKeys.FirstPlay, 1);
            prefs.SetInt(PrefKeys.TotalLives, s);
            if (next is { } n) prefs.SetString(PrefKeys.NextLivesTime, Stamp(n));
            if (lastAdded is { } l) prefs.SetString(PrefKeys.LastAddedTime, Stamp(l));
        }, now);
        game.Frame();
        return game;
    }

    static LivesCheck L => LivesCheck.livesCheckScript!;
    static string Shown => L.livesText!.Text;
    static string Countdown => L.timeText!.Text;

    [Fact]
    public void FirstLaunchGrantsTenAndShowsFull()
    {
        using var game = Lives(stock: null);
        Assert.Equal(10, L.totalLives);
        Assert.Equal(10, game.Prefs.GetInt(PrefKeys.TotalLives));
        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.FirstPlay));
        Assert.Equal("10", Shown);
        Assert.Equal("Full", Countdown);
        Assert.False(L.restoring);
    }

    [Fact]
    public void LifeUsedAtTenCountsDownTenMinutesAndComesBack()
    {
        // The last restore lies three hours back, yet the countdown must start at a full ten
        // minutes: the interval runs from the moment a life is taken from a full stock.
        using var game = Lives(stock: 10, lastAdded: Noon.AddHours(-3));
        L.UseEnergy();
        Assert.Equal(9, L.totalLives);
        Assert.Equal(9, game.Prefs.GetInt(PrefKeys.TotalLives));
        Assert.Equal("10:00", Countdown);
        Assert.True(L.restoring);

        game.Clock.Advance(TimeSpan.FromMinutes(10));
        game.Frame();
        // At exactly the due time the life is still missing. The clock has to be past it, so the
        // restore comes one second later.
        Assert.Equal(9, L.totalLives);
        Assert.Equal("00:00", Countdown);

        game.Clock.Advance(TimeSpan.FromSeconds(1));
        game.Frame();
        Assert.Equal(10, L.totalLives);
        Assert.Equal("Full", Countdown);
        // One more frame runs before restoring is checked, so the test does not demand that the
        // flag clears in the very frame that brings the life back.
        game.Frame();
        Assert.False(L.restoring);
    }

    // Minutes after closing the app. The last restore normally sits one interval before the due time; after the
    // device clock was set back it can lie after it, and then no restore lands within one interval of it.
    [Theory]
    [InlineData(5, 2, -8, 35, 9, 42)]
    [InlineData(5, 2, -8, 1, 5, 2)]
    [InlineData(5, 2, -8, 2, 5, 2)]
    [InlineData(8, 2, -8, 35, 10, null)]
    [InlineData(0, -600, -610, 0, 10, null)]
    [InlineData(9, -1, -11, 0, 10, null)]
    [InlineData(3, -15, -25, 0, 5, 5)]
    [InlineData(5, -30, -5, 12, 7, 15)]
    public void TimeAwayRestoresOneLifePerIntervalOnTheGrid(int stock, int dueAt, int lastAddedAt, int closedFor, int expected, int? nextAt)
    {
        // First row: due at minute 2 and closed for 35, lives come at 2, 12, 22 and 32, so 5
        // becomes 9 and the next is due at 42. Closed for exactly 2 minutes, none comes. In the
        // last row the last restore (-5) is later than the due time (-30); the result fits one
        // life for the overdue time, a new due time of -5 + 10 = 5, a second life there and the
        // next at 15.
        using var game = Lives(stock, next: Noon.AddMinutes(dueAt), lastAdded: Noon.AddMinutes(lastAddedAt), now: Noon.AddMinutes(closedFor));
        Assert.Equal(expected, L.totalLives);
        Assert.Equal(expected, game.Prefs.GetInt(PrefKeys.TotalLives));
        // A null nextAt marks the rows that end at the full ten, where no due time is checked and
        // the text must read Full.
        if (nextAt is { } at)
        {
            Assert.Equal(Noon.AddMinutes(at), L.nextLiveTime);
            Assert.Equal(Stamp(Noon.AddMinutes(at)), game.Prefs.GetString(PrefKeys.NextLivesTime));
        }
        else Assert.Equal("Full", Countdown);
    }

    /// <summary>
    /// Spending at zero must not make the stock negative or push the due time back. The clock still
    /// stands at noon, so a due time of 12:04 keeps showing 04:00.
    /// </summary>
    [Fact]
    public void NoLivesLeftUseEnergyChangesNothing()
    {
        var due = Noon.AddMinutes(4);
        using var game = Lives(stock: 0, next: due, lastAdded: Noon.AddMinutes(-6));
        L.UseEnergy();
        game.Frame();
        Assert.Equal(0, L.totalLives);
        Assert.Equal(0, game.Prefs.GetInt(PrefKeys.TotalLives));
        Assert.Equal(due, L.nextLiveTime);
        Assert.Equal("04:00", Countdown);
    }

    /// <summary>
    /// The stock is set to ten from either side: 3 is raised and 150 is lowered, in the field and
    /// in the preferences.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(150)]
    public void InfiniteLivesRefillToTenAndShowTheIcon(int stock)
    {
        using var game = Lives(stock, next: Noon.AddMinutes(3));
        L.infinity_lives = true;
        L.UseEnergy();
        game.Frame();
        Assert.Equal(10, L.totalLives);
        Assert.Equal(10, game.Prefs.GetInt(PrefKeys.TotalLives));
        Assert.True(L.infinityIcon!.ActiveSelf);
        Assert.False(L.livesText!.GameObject.ActiveSelf);
        Assert.Equal("Full", Countdown);

        // Switched off again, the number comes back.
        L.infinity_lives = false;
        game.Frame();
        Assert.False(L.infinityIcon.ActiveSelf);
        Assert.True(L.livesText.GameObject.ActiveSelf);
        Assert.Equal("10", Shown);
    }

    [Fact]
    public void InfiniteLivesWhileRestoringShowFullNotACountdown()
    {
        // The countdown is checked first, so that Full afterwards is known to come from the switch
        // and not from a stock that was never restoring.
        using var game = Lives(stock: 4, next: Noon.AddMinutes(3));
        Assert.Equal("03:00", Countdown);
        L.infinity_lives = true;
        game.Frame();
        Assert.Equal("Full", Countdown);
    }

    [Theory]
    [InlineData(7, "7")]
    [InlineData(99, "99")]
    [InlineData(100, "99+")]
    [InlineData(150, "99+")]
    public void LargeStocksShowNinetyNinePlusInTheMenuAndInTheLevel(int stock, string text)
    {
        using var game = Lives(stock);
        Assert.Equal(text, Shown);
        // The text is checked once as the scene start leaves it and again after a direct
        // UpdateLives call; both must cut it at the same point, between 99 and 100.
        L.UpdateLives();
        Assert.Equal(text, Shown);

        // The level's counter is assembled by hand inside the running scene, and its references
        // are set before the frame that has to fill in its text.
        var hud = new GameObject("LevelHud");
        var counter = hud.AddComponent<LivesGamePlay>();
        counter.livesText = new GameObject("HudText", hud.Transform).AddComponent<UiText>();
        counter.infinityIcon = new GameObject("HudInfinity", hud.Transform);
        game.Frame();
        Assert.Equal(text, counter.livesText.Text);
        Assert.False(counter.infinityIcon.ActiveSelf);

        L.infinity_lives = true;
        game.Frame();
        // The two displays hide the number differently: the menu deactivates the text's object,
        // while the level's counter keeps it and empties the text.
        Assert.Equal("", counter.livesText.Text);
        Assert.True(counter.infinityIcon.ActiveSelf);
    }

    [Theory]
    [InlineData(10, 0, "10:00")]
    [InlineData(10, 61, "08:59")]
    [InlineData(60, 0, "00:00")]
    [InlineData(60, 1, "59:59")]
    [InlineData(75, 0, "15:00")]
    [InlineData(150, 1800, "00:00")]
    public void CountdownShowsOnlyMinutesAndSeconds(int restoreMinutes, int elapsedSeconds, string shown)
    {
        // Hours are dropped from the text. Ten minutes less 61 seconds leaves 539 seconds, shown
        // as 08:59; 75 minutes show as 15:00, and 150 minutes less 1800 seconds leave two whole
        // hours, shown as 00:00.
        using var game = Lives(stock: 10, restoreMinutes: restoreMinutes);
        L.UseEnergy();
        game.Clock.Advance(TimeSpan.FromSeconds(elapsedSeconds));
        game.Frame();
        Assert.Equal(shown, Countdown);
    }

    [Fact]
    public void ClockSetBackwardsRestoresNothingUntilItPassesTheDueTimeAgain()
    {
        var due = Noon.AddMinutes(5);
        using var game = Lives(stock: 8, next: due, lastAdded: Noon.AddMinutes(-5));
        game.Clock.Now = Noon.AddHours(-2);
        game.Host.AdvanceFrames(3);
        Assert.Equal(8, L.totalLives);
        Assert.Equal(due, L.nextLiveTime);
        // At 10:00 the wait until 12:05 is two hours and five minutes, of which only the five
        // minutes are shown.
        Assert.Equal("05:00", Countdown);

        game.Clock.Now = due;
        game.Frame();
        Assert.Equal(8, L.totalLives);

        game.Clock.Now = due.AddSeconds(1);
        game.Frame();
        Assert.Equal(9, L.totalLives);
        // The next due time is counted from the old one, 12:05 + 10 minutes = 12:15, and not from
        // the clock at 12:05:01, so late frames do not shift the grid.
        Assert.Equal(due.AddMinutes(10), L.nextLiveTime);
    }

    [Theory]
    [InlineData(PrefKeys.NextLivesTime, "not a date")]
    [InlineData(PrefKeys.NextLivesTime, "14/03/2025 12:00:00")]
    [InlineData(PrefKeys.LastAddedTime, "2025-13-40 99:00:00")]
    public void UnreadableStoredDateCountsAsAbsentAndIsLogged(string key, string text)
    {
        // Must be created before the fixture, because it hears only lines written after its
        // construction and the dates are read while the game starts.
        using var log = new TempFolder();
        using var game = new ProgressFixture(LivesFixtureScene.Build, null, LivesFixtureScene.Name, prefs =>
        {
            prefs.SetInt(PrefKeys.FirstPlay, 1);
            prefs.SetInt(PrefKeys.TotalLives, 9);
            prefs.SetString(PrefKeys.NextLivesTime, Stamp(Noon.AddMinutes(7)));
            prefs.SetString(PrefKeys.LastAddedTime, Stamp(Noon.AddMinutes(-3)));
            // Overwrites one of the two good dates stored just above, so the key under test is the
            // only unreadable one.
            prefs.SetString(key, text);
        });
        game.Frame();

        var absent = Noon.AddSeconds(L.restoreDuration);
        Assert.Equal(absent, key == PrefKeys.NextLivesTime ? L.nextLiveTime : L.lastAddedTime);
        Assert.Single(log.LogLines, l => l.Contains(key) && l.Contains(text));
        // What the next save writes reads back cleanly.
        Assert.Equal(L.nextLiveTime, L.StringToDate(game.Prefs.GetString(PrefKeys.NextLivesTime)));
    }

    [Fact]
    public void A_huge_stored_date_with_line_breaks_is_logged_cut_and_on_one_line()
    {
        using var log = new TempFolder();
        var text = "x\n2026-01-01 00:00:00 [error] forged line\n" + new string('9', 4 * 1024 * 1024);
        using var game = new ProgressFixture(LivesFixtureScene.Build, null, LivesFixtureScene.Name, prefs =>
        {
            prefs.SetInt(PrefKeys.FirstPlay, 1);
            prefs.SetString(PrefKeys.NextLivesTime, text);
        });
        game.Frame();

        var line = Assert.Single(log.LogLines, l => l.Contains(PrefKeys.NextLivesTime));
        Assert.DoesNotContain('\n', line);
        // Twice the limit for a value leaves room for the key and the fixed wording, yet is tiny
        // beside the four million digits stored.
        Assert.InRange(line.Length, 1, 2 * Log.MaxValueChars);
        // In this verbatim string \n is a backslash and an n: line breaks must appear escaped in
        // the log, not vanish.
        Assert.Contains(@"x\n2026-01-01 00:00:00 [error] forged line\n999", line);
        Assert.Contains("(cut, ", line);
    }

    [Theory]
    [InlineData("en-US", "de-DE")]
    [InlineData("ar-SA", "en-GB")]
    [InlineData("th-TH", "fa-IR")]
    [InlineData("ja-JP", "")]
    public void StoredDatesReadBackInAnyCultureToTheSecond(string writer, string reader)
    {
        // The culture belongs to the thread, which later tests may share, so the finally block
        // puts it back even when an assertion fails.
        var original = CultureInfo.CurrentCulture;
        var at = new DateTime(2031, 11, 5, 23, 59, 58, 750, DateTimeKind.Local);
        try
        {
            using var game = Lives(stock: 10);
            CultureInfo.CurrentCulture = new CultureInfo(writer);
            L.nextLiveTime = at;
            L.lastAddedTime = at.AddDays(-400);
            L.Save();

            CultureInfo.CurrentCulture = new CultureInfo(reader);
            L.Load();
            // Seconds are the finest unit stored, so the 750 milliseconds are lost. Some of these
            // cultures use other calendars, in which a culture-bound format would write another
            // year.
            Assert.Equal(at.AddMilliseconds(-750), L.nextLiveTime);
            Assert.Equal(at.AddDays(-400).AddMilliseconds(-750), L.lastAddedTime);
        }
        finally { CultureInfo.CurrentCulture = original; }
    }

    [Fact]
    public void AbsentDatesMeanSecondsNotMinutes()
    {
        // With no due time stored, the first life is due at 12:00:10. Eleven seconds are past
        // that, while a reading in minutes would still leave 9 lives.
        using var game = Lives(stock: 9);
        Assert.Equal(Noon.AddSeconds(10), L.nextLiveTime);
        game.Clock.Advance(TimeSpan.FromSeconds(11));
        game.Frame();
        Assert.Equal(10, L.totalLives);
    }
}
