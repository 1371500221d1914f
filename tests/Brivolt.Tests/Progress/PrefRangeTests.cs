/*
 * Checks that whole-number preferences outside their range are clamped when the game reads them,
 * and that this is logged. Two tests fill an in-memory store first and then hand it to
 * GameApp.CreateRuntime, so the bad value is there before the runtime is; the last one plays a
 * level with the death counter at its top. The TempFolder field is there for its log lines, which
 * it collects from before each test body runs.
 */
using Brivolt.Engine;
using Brivolt.Game;
using Brivolt.Game.Campaign;
using Brivolt.Game.Progress;
using Brivolt.Tests.Levels;
using Brivolt.Tests.Platform;

namespace Brivolt.Tests.Progress;

/// <summary>Whole-number preferences a damaged file or a long life pushed out of range reach the game clamped, with a log line.</summary>
public sealed class PrefRangeTests : IDisposable
{
    readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Each row holds the key, the stored value and the value the game must read. The rows go past
    /// one end of the range, some as far as the limits of int.
    /// </summary>
    public static TheoryData<string, int, int> Damaged => new()
    {
        { PrefKeys.TotalLives, -5, 0 },
        { PrefKeys.TotalLives, int.MaxValue, PrefRanges.LivesMax },
        { PrefKeys.DeathCounter, -1, 0 },
        { PrefKeys.DeathCounter, int.MaxValue, PrefRanges.CounterMax },
        { PrefKeys.DeathCounterEndless, int.MinValue, 0 },
        { PrefKeys.SkipLevelCount, -40, 0 },
        { PrefKeys.ReachedLevel, 500, CampaignTable.LastLevel },
        { PrefKeys.ReachedLevel, -3, 0 },
        { PrefKeys.RandomGamesStarted, int.MinValue, 0 },
        { PrefKeys.RandomGamesFinished, int.MaxValue, PrefRanges.CounterMax },
        { PrefKeys.Volume, 7, 1 },
        { "LevelDeathsSinceFinish12", -9, 0 },
    };

    static Runtime RuntimeOver(PreferenceStore prefs) => GameApp.CreateRuntime(new RuntimeOptions
    {
        DataDir = null,
        Prefs = prefs,
        Clock = new FixedClock(),
        Random = new SeededRandom(1),
    });

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_stored_value_out_of_range_is_read_clamped_and_logged_once(string key, int stored, int read)
    {
        var prefs = new PreferenceStore(null);
        // Stored before the runtime exists, so the store holds the raw number, as after reading a
        // damaged file.
        prefs.SetInt(key, stored);
        var rt = RuntimeOver(prefs);

        Assert.Equal(read, rt.Prefs.GetInt(key));
        // The second read must give the same clamped value without adding a second log line, which
        // the Single below checks.
        Assert.Equal(read, rt.Prefs.GetInt(key));
        Assert.Single(_dir.LogLines, l => l.Contains(key) && l.Contains("outside"));
    }

    [Fact]
    public void Values_in_range_and_other_keys_are_untouched()
    {
        var prefs = new PreferenceStore(null);
        prefs.SetInt(PrefKeys.DeathCounter, 0);
        prefs.SetInt(PrefKeys.TotalLives, PrefRanges.LivesMax);
        // This key and FirstPlay have no range, so their negative values must come back as stored.
        prefs.SetInt(PrefKeys.TutorialDesign, -7);
        prefs.SetInt(PrefKeys.FirstPlay, -3);
        var rt = RuntimeOver(prefs);

        Assert.Equal(0, rt.Prefs.GetInt(PrefKeys.DeathCounter));
        Assert.Equal(PrefRanges.LivesMax, rt.Prefs.GetInt(PrefKeys.TotalLives));
        Assert.Equal(-7, rt.Prefs.GetInt(PrefKeys.TutorialDesign));
        // A damaged first-launch mark must not read as a first launch: that would grant the starting lives again.
        Assert.Equal(-3, rt.Prefs.GetInt(PrefKeys.FirstPlay));
        Assert.DoesNotContain(_dir.LogLines, l => l.Contains("outside"));
    }

    [Fact]
    public void A_death_at_the_counters_end_neither_wraps_nor_crashes()
    {
        using var fx = new LevelRunFixture();
        // The ground stops far short of the finish and nobody steers, so the run is bound to end
        // in a death.
        fx.Register("level 7\ntitle \"Drop\"\nstart x=2\nground x=-8 y=0 len=14\nfinish x=40\n");
        // Written raw, as a damaged file would hold them, before the ranges were known.
        fx.Runtime.Prefs.KeepIntWithin(PrefKeys.DeathCounter, int.MinValue, int.MaxValue);
        // With the range just widened to the whole of int, the largest value goes in as it is.
        // Apply then brings in the game's own ranges before the level starts.
        fx.Runtime.Prefs.SetInt(PrefKeys.DeathCounter, int.MaxValue);
        PrefRanges.Apply(fx.Runtime.Prefs);

        var run = fx.Play(7, autoplay: false, seconds: 20f);

        Assert.Equal(CampaignOutcome.Died, run.Outcome);
        // The death adds one to a counter already at its maximum: it must stay there and not wrap
        // to a negative number.
        Assert.Equal(PrefRanges.CounterMax, fx.Runtime.Prefs.GetInt(PrefKeys.DeathCounter));
        Assert.Contains(_dir.LogLines, l => l.Contains(PrefKeys.DeathCounter) && l.Contains("outside"));
        Assert.True(fx.Runtime.Prefs.GetInt(PrefKeys.TotalLives) >= 0);
    }
}
