/*
 * Plays level 31 through a headless run fixture and checks what LevelRecords keeps for a level:
 * best time, fewest deaths and the summary line made from them. The first test is one sequence of
 * a death and two finishes, so each assertion rests on the runs before it. The others skip play:
 * one writes a stored time directly, the other reads the main menu's labels.
 */
using Brivolt.Engine;
using Brivolt.Game.Campaign;
using Brivolt.Game.Levels;
using Brivolt.Tests.Levels;

namespace Brivolt.Tests.Campaign;

public class LevelRecordsTests
{
    [Fact]
    public void A_finish_counts_the_deaths_since_the_last_one_and_keeps_the_best_time_and_fewest_deaths()
    {
        using var fx = new LevelRunFixture();
        // Without autoplay the run ends in a death, which gives the finish after it a count of 1.
        Assert.Equal(CampaignOutcome.Died, fx.Play(31, autoplay: false).Outcome);
        var first = fx.Play(31, autoplay: true);
        Assert.Equal(CampaignOutcome.Finished, first.Outcome);
        fx.Host.AdvanceSeconds(0.3f);
        var line = GameObject.Find(Finish.RecordTextName)!.GetComponent<UiText>()!;
        Assert.EndsWith("with 1 death · a new best!", line.Text);
        // The moment of success is on screen, above the curtain that closes the level.
        var card = GameObject.Find(Finish.CompleteCardName)!;
        Assert.True(Brivolt.Game.Menus.PanelScale.IsShown(card));
        Assert.True(card.Transform.Parent!.GameObject.GetComponent<Canvas>()!.SortOrder > GameObject.FindWithTag("Transition")!.Transform.Parent!.GameObject.GetComponent<Canvas>()!.SortOrder);
        Assert.Equal(1, LevelRecords.FewestDeaths(31));
        // The countdown is not part of the time: the ball rolls for the run's seconds less three.
        Assert.InRange(LevelRecords.BestSeconds(31)!.Value, first.GameSeconds - LevelInfo.CountdownSeconds - 0.2f, first.GameSeconds - LevelInfo.CountdownSeconds + 0.2f);

        Assert.Equal(CampaignOutcome.Finished, fx.Play(31, autoplay: true).Outcome);
        // No death lies between the two finishes, so the second counts 0 and the minimum falls
        // from 1 to 0. A count that did not restart at a finish would leave it at 1.
        Assert.Equal(0, LevelRecords.FewestDeaths(31));
        Assert.StartsWith("Best ", LevelRecords.Summary(31));
        Assert.EndsWith("fewest deaths 0", LevelRecords.Summary(31));
        // Level 32 was not played here, and a level without a record gives null, not zero.
        Assert.Null(LevelRecords.BestSeconds(32));
    }

    /// <summary>
    /// Only the time is written. With a valid 31.2 the missing death count reads as 0, while -3 or
    /// NaN turns the whole line into the unfinished text.
    /// </summary>
    [Theory]
    [InlineData("LevelBestTime5", "-3", "Not finished yet")]
    [InlineData("LevelBestTime5", "NaN", "Not finished yet")]
    [InlineData("LevelBestTime5", "31.2", "Best 31.2 s · fewest deaths 0")]
    public void Stored_records_that_make_no_sense_read_as_none(string key, string stored, string summary)
    {
        using var fx = new LevelRunFixture();
        fx.Runtime.Prefs.SetFloat(key, float.Parse(stored, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(summary, LevelRecords.Summary(5));
    }

    [Fact]
    public void The_level_selector_shows_the_chosen_levels_title_and_records()
    {
        using var fx = new LevelRunFixture();
        fx.Host.Load("MainMenu");
        fx.Host.AdvanceSeconds(2f);
        var title = GameObject.Find("ChosenLevelTitle")!.GetComponent<UiText>()!;
        var record = GameObject.Find("ChosenLevelRecord")!.GetComponent<UiText>()!;
        Assert.Equal(LevelLoader.Resolve(1).Title, title.Text);
        Assert.Equal("Not finished yet", record.Text);

        // The labels follow the counter on the next frame, so one frame has to pass before the
        // title is read.
        LevelSelector.Instance!.levelCounter = 31;
        fx.Host.Frame();
        Assert.Equal(LevelLoader.Resolve(31).Title, title.Text);
    }
}
