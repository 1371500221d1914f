/*
 * Checks the skin catalogue as data, against the campaign table and against itself. The first test
 * loads a level only to get a live wardrobe, whose ownership flags pair a skin with the campaign
 * row that unlocks it. The other two need no scene and compare powers, texts and debris names.
 */
using System.Runtime.CompilerServices;
using Brivolt.Game.Balls;
using Brivolt.Game.Campaign;
using Brivolt.Tests.Campaign;

namespace Brivolt.Tests.Skins;

public class SkinCatalogueTests
{
    [Fact]
    public void The_finish_that_unlocks_a_skin_is_the_one_before_its_unlock_level_and_sets_its_own_flag()
    {
        using var fx = new CampaignFixture();
        fx.Load("3");
        var selector = fx.Level.Wardrobe;

        foreach (var skin in SkinCatalogue.InSelector)
        {
            // UnlockSkin returns a reference to an ownership flag, so comparing addresses finds
            // the row that would set this very field. Comparing values would match any two flags
            // that hold the same number.
            var unlocking = CampaignTable.All.Where(r => r.UnlockSkin != null && Unsafe.AreSame(ref r.UnlockSkin(selector), ref selector.Owned(skin.Index))).ToList();
            if (skin.AlwaysOwned) Assert.Empty(unlocking);
            else Assert.Equal(new[] { skin.UnlockLevel - 1 }, unlocking.Select(r => r.Level));
        }
        // With the loop above, equal counts rule out a row that unlocks something no listed skin
        // stands for.
        Assert.Equal(CampaignTable.All.Count(r => r.UnlockSkin != null), SkinCatalogue.InSelector.Count(s => !s.AlwaysOwned));
    }

    [Theory]
    [InlineData(SkinPower.SelfShrink, new[] { 5, 7 })]
    [InlineData(SkinPower.Explodes, new[] { 6 })]
    [InlineData(SkinPower.WideView, new[] { 8 })]
    [InlineData(SkinPower.Faster, new[] { 10, 11 })]
    [InlineData(SkinPower.BuildsBridges, new[] { 12 })]
    public void Each_power_belongs_to_the_skins_whose_text_promises_it(SkinPower power, int[] skins)
    {
        var holders = SkinCatalogue.All.Where(s => s.Has(power)).ToList();
        Assert.Equal(skins, holders.Select(s => s.Index));
        // The selector's text says what the power does, and the skins sharing a power share its text.
        Assert.Single(holders.Select(s => s.PowerText).Distinct());
        Assert.NotEqual("", holders[0].PowerText);
    }

    [Fact]
    public void Only_the_exploding_skin_lacks_debris_and_powerless_skins_say_nothing()
    {
        Assert.Equal(new[] { 6 }, SkinCatalogue.All.Where(s => s.DebrisName == null).Select(s => s.Index));
        Assert.All(SkinCatalogue.All.Where(s => s.Powers == SkinPower.None), s => Assert.Equal("", s.PowerText));
        // A null name counts as the empty string and takes one place among the distinct names; a
        // second null would make the count fall short.
        Assert.Equal(SkinCatalogue.All.Count, SkinCatalogue.All.Select(s => s.DebrisName ?? "").Distinct().Count());
        Assert.Null(SkinCatalogue.Of(-1));
        Assert.False(SkinCatalogue.Has(-1, SkinPower.Faster));
        Assert.Equal(SkinCatalogue.All.Count, SkinCatalogue.InSelector.Count() + 1);
    }
}
