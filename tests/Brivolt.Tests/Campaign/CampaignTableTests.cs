/*
 * Checks that the campaign table runs from level 1 to the last without gaps or repeats, and that
 * its lookups by level, scene name and finish agree with it and give null outside the campaign.
 */
using Brivolt.Game.Campaign;

namespace Brivolt.Tests.Campaign;

public class CampaignTableTests
{
    [Fact]
    public void Every_level_of_the_campaign_has_its_own_row_in_order()
    {
        Assert.Equal(Enumerable.Range(1, CampaignTable.LastLevel), CampaignTable.All.Select(r => r.Level));
        for (int n = 1; n <= CampaignTable.LastLevel; n++) Assert.Equal(n, CampaignTable.Row(n)!.Level);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("81")]
    [InlineData("-3")]
    [InlineData("MainMenu")]
    [InlineData("Endless")]
    [InlineData("")]
    public void Scenes_outside_the_campaign_have_no_row(string scene) => Assert.Null(CampaignTable.ForScene(scene));

    [Fact]
    public void A_finish_reads_the_row_of_the_level_it_ends()
    {
        // Finishing takes the number of the scene to load next, one past the level just ended: 81
        // gives row 80, and 1 would mean level 0, which has no row.
        Assert.Equal(80, CampaignTable.Finishing(81)!.Level);
        Assert.Equal(1, CampaignTable.Finishing(2)!.Level);
        Assert.Null(CampaignTable.Finishing(1));
    }

    [Fact]
    public void A_first_finish_that_waits_for_a_panel_has_that_panel_in_its_scene()
    {
        // The statistics panel's button is the only way on from a level whose finish shows it.
        Assert.All(CampaignTable.All.Where(r => r.ShowStatistics), r => Assert.True(r.StatisticsPanel, $"level {r.Level}"));
    }
}
