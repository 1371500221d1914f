using Brivolt.Engine;
using Brivolt.Game.Campaign;
using Brivolt.Game.Progress;
using Brivolt.Game.Services;

namespace Brivolt.Tests.Menus;

public class SkipLevelTests
{
    static bool OfferUp(MenuFixture fx) => SkipLevel.Instance!.skipLevelPanel!.GetBool(SkipLevel.OfferFlag);

    /// <summary>Dies on the frontier level "12" until the offer comes: three reloads, then the fourth death stops.</summary>
    static MenuFixture FourDeathsOnLevel12(int lives = 10, IAdNetwork? ads = null)
    {
        var fx = new MenuFixture(totalLives: lives, reachedLevel: 11, ads: ads);
        fx.Load("12");
        for (int i = 0; i < 3; i++)
        {
            fx.PastCountdown();
            fx.DieAndWait();
            Assert.Equal(i + 2, fx.Builds);
            Assert.False(OfferUp(fx));
        }
        fx.PastCountdown();
        fx.Enter("Spikes");
        fx.Host.Frame();
        return fx;
    }

    [Fact]
    public void Four_costly_deaths_on_level_12_bring_the_offer_over_the_stopped_level_and_zero_the_count()
    {
        using var fx = FourDeathsOnLevel12();
        Assert.True(OfferUp(fx));
        Assert.Equal(0, fx.Prefs.GetInt(PrefKeys.SkipLevelCount));
        Assert.False(fx.Level.GamePlay.ActiveSelf);
        Assert.False(fx.Closing);
        Assert.Equal(7, fx.Lives); // three deaths paid, the fourth stopped before paying
        fx.Wait(2.5f);
        Assert.Equal(4, fx.Builds); // no reload under the offer
        Assert.True(fx.OnScreen(SkipLevel.OfferPanelName));
    }

    [Fact]
    public void Trying_again_from_the_offer_uses_one_life_once_and_reloads_the_level()
    {
        using var fx = FourDeathsOnLevel12();
        fx.Wait(0.6f); // slid in
        fx.Click("SkipRetryButton");
        SkipLevel.Instance!.GoBack(); // a second tap while the offer slides away does nothing
        Assert.Equal(6, fx.Lives);
        Assert.True(fx.Closing);
        Assert.False(OfferUp(fx));
        fx.Wait(2.1f);
        Assert.Equal(("12", 5), (fx.SceneName, fx.Builds));
        Assert.Equal(0, fx.Level.Player.skipLevelCount);
    }

    [Fact]
    public void Without_a_video_the_skip_button_shows_the_not_available_panel_and_back_returns_to_the_offer()
    {
        using var fx = FourDeathsOnLevel12(ads: new ScriptedAdNetwork { Fill = false });
        fx.Wait(0.6f);
        fx.Click("SkipLevelButton");
        fx.Wait(0.6f);
        Assert.False(OfferUp(fx));
        Assert.True(fx.OnScreen(SkipLevel.FailPanelName));
        fx.Click("SkipFailBack");
        fx.Wait(0.6f);
        Assert.True(fx.OnScreen(SkipLevel.OfferPanelName));
        Assert.False(SkipLevel.Instance!.skipLevelFail!.GetBool(SkipLevel.FailFlag));
        Assert.Equal(("12", 7), (fx.SceneName, fx.Lives));
    }

    [Fact]
    public void Leaving_level_12_after_three_deaths_starts_the_count_again_in_level_13()
    {
        using var fx = new MenuFixture(totalLives: 10, reachedLevel: 11);
        fx.Load("12");
        for (int i = 0; i < 3; i++) { fx.PastCountdown(); fx.DieAndWait(); }
        Assert.Equal(3, fx.Prefs.GetInt(PrefKeys.SkipLevelCount));

        fx.Prefs.SetInt(PrefKeys.ReachedLevel, 12);
        fx.Load("13");
        Assert.Equal(0, fx.Prefs.GetInt(PrefKeys.SkipLevelCount));
        Assert.Equal(0, fx.Level.Player.skipLevelCount); // the new level's ball read the fresh count
        fx.PastCountdown();
        fx.DieAndWait();
        Assert.Equal(1, fx.Prefs.GetInt(PrefKeys.SkipLevelCount));
        Assert.False(OfferUp(fx));
        Assert.Equal("13", fx.SceneName);
    }

    [Fact]
    public void The_watcher_is_made_once_and_outlives_the_scenes()
    {
        using var fx = new MenuFixture();
        fx.Load("MainMenu");
        var watcher = SkipLevel.Instance;
        fx.Load("3");
        fx.Load("MainMenu");
        Assert.Same(watcher, SkipLevel.Instance);
        Assert.Single(GameObject.FindObjectsOfType<SkipLevel>());
    }
}
