/*
 * Follows banner, interstitial and rewarded video from the button or event that calls for them to
 * the lives, skipped level or continue they pay. House ads put a real panel on screen and need
 * game time to be watched; ScriptedAdNetwork lets a test refuse a video, end it by hand or count
 * the requests. Most tests go through MenuFixture, and the last builds a bare endless scene. The
 * order of a rewarded video is shared: the payout comes while the panel is still open, and closing
 * it starts the scene load that follows about two seconds later.
 */
using Brivolt.Engine;
using Brivolt.Game;
using Brivolt.Game.Campaign;
using Brivolt.Game.Modes.Endless;
using Brivolt.Game.Progress;
using Brivolt.Game.Services;
using Brivolt.Game.Ui;
using Brivolt.Tests.Engine;
using Brivolt.Tests.Menus;
using Brivolt.Tests.Platform;

namespace Brivolt.Tests.Services;

/// <summary>The three kinds of ads and every payout, served by the house ads as a player meets them.</summary>
public class AdsTests
{
    /// <summary>House ads that load at once and pay out after one second of watching.</summary>
    static HouseAdNetwork HouseAds(double fill = 1) => new(new GameSettings { AdLoadSeconds = 0, RewardedSeconds = 1, AdFill = fill });

    /// <summary>
    /// Read from the panel's animator flag, which is what raises and lowers the offer.
    /// </summary>
    static bool OfferUp => SkipLevel.Instance!.skipLevelPanel!.GetBool(SkipLevel.OfferFlag);

    /// <summary>Four costly deaths on the frontier level 12: the skip offer is up.</summary>
    static MenuFixture StuckOnLevel12(IAdNetwork ads)
    {
        // With level 11 reached, 12 is the frontier level, and ten lives are enough to die four
        // times without the out-of-lives panel getting in the way.
        var fx = new MenuFixture(totalLives: 10, reachedLevel: 11, ads: ads);
        fx.Load("12");
        // Each death reloads the level, so the countdown has to be passed again before the next
        // one.
        for (int i = 0; i < 3; i++) { fx.PastCountdown(); fx.DieAndWait(); }
        fx.PastCountdown();
        fx.Enter("Spikes");
        // The fourth death is not waited out like the others: the offer needs a moment to come up,
        // and the test must get the level with it still standing.
        fx.Wait(0.6f);
        Assert.True(OfferUp);
        return fx;
    }

    /// <summary>
    /// Reads the level file from disk rather than from memory, so it shows what a restarted game
    /// would find. The leading slash is cut off to keep the name relative to the test's folder; -1
    /// means that no file could be loaded.
    /// </summary>
    static int SavedPosition(MenuFixture fx) =>
        SaveFileStore.TryLoad(fx.Folder.File(SaveSystem.LevelFile.TrimStart('/')), out var r) ? r.level : -1;

    [Fact]
    public void The_skip_offer_skips_the_level_after_the_rewarded_panel()
    {
        using var fx = StuckOnLevel12(HouseAds());
        fx.Click("SkipLevelButton");
        fx.Host.Frame();
        Assert.True(fx.OnScreen(HouseAd.PanelName));
        Assert.Contains("[info] HandleRewardedAdOpening event received", fx.Folder.LogLines);

        // Just over the one second of watching. The skip is saved at this point, before the panel
        // is closed, so closing only has to move on to level 13.
        fx.Wait(1.1f);
        Assert.Equal(13, SavedPosition(fx));
        fx.Click(HouseAd.CloseName);
        Assert.Contains("[info] HandleRewardedAdClosed event received", fx.Folder.LogLines);
        fx.Wait(2.1f);

        Assert.Equal("13", fx.SceneName);
        Assert.Equal(7, fx.Lives);
    }

    [Fact]
    public void A_skip_video_closed_before_its_end_pays_nothing_and_reloads_the_level()
    {
        using var fx = StuckOnLevel12(HouseAds());
        fx.Click("SkipLevelButton");
        fx.Host.Frame();
        // Level 12 is loaded before and after, so the name alone would not show a reload; the
        // build count does.
        int builds = fx.Builds;
        // Closed one frame after opening, well short of the second that earns the reward.
        fx.Click(HouseAd.CloseName);
        fx.Wait(2.1f);

        Assert.Equal(("12", builds + 1), (fx.SceneName, fx.Builds));
        Assert.NotEqual(13, SavedPosition(fx));
    }

    [Fact]
    public void Without_a_video_the_skip_offer_gives_way_to_the_not_available_panel_and_a_new_video_is_asked_for()
    {
        var ads = new ScriptedAdNetwork { Fill = false };
        using var fx = StuckOnLevel12(ads);
        // Counted before the click, since videos may have been asked for while the level was
        // loading; only the one extra request is of interest.
        int asked = ads.Ads.Count(a => a.Kind == AdKind.Rewarded);
        fx.Click("SkipLevelButton");
        fx.Wait(0.6f);

        Assert.True(fx.OnScreen(SkipLevel.FailPanelName));
        Assert.False(OfferUp);
        Assert.Equal(asked + 1, ads.Ads.Count(a => a.Kind == AdKind.Rewarded));
        Assert.Contains("[info] HandleRewardedAdFailedToLoad event received with message: No fill", fx.Folder.LogLines);
    }

    [Fact]
    public void The_lives_video_in_the_menu_gives_two_lives_and_the_menu_opens_again_after_it()
    {
        using var fx = new MenuFixture(totalLives: 1, reachedLevel: 5, frontier: 6, ads: HouseAds());
        fx.Load("MainMenu");
        Assert.True(fx.OnScreen("LivesVideoButton"));
        fx.Click("LivesVideoButton");
        fx.Host.Frame();
        fx.Wait(1.1f);

        // One life plus the two of the video. The pref is checked too, because the menu is loaded
        // again afterwards and the lives must survive that.
        Assert.Equal(3, fx.Lives);
        Assert.Equal(3, fx.Prefs.GetInt(PrefKeys.TotalLives));
        Assert.True(GameObject.Find(AdPanels.RewardPanelName)!.ActiveSelf);
        int builds = fx.Builds;
        fx.Click(HouseAd.CloseName);
        fx.Wait(2.1f);
        Assert.Equal(("MainMenu", builds + 1), (fx.SceneName, fx.Builds));
        // Still 3 after the reload, so closing the panel does not pay a second time. With three
        // lives the menu no longer offers the video.
        Assert.Equal(3, fx.Lives);
        Assert.False(fx.OnScreen("LivesVideoButton"));
    }

    [Fact]
    public void The_lives_video_of_the_out_of_lives_panel_lets_the_level_be_played_again()
    {
        using var fx = new MenuFixture(totalLives: 1, reachedLevel: 11, ads: HouseAds());
        fx.Load("12");
        fx.PastCountdown();
        fx.Enter("Spikes");
        fx.Host.Frame();
        Assert.True(fx.Level.LivesPanel.ActiveSelf);
        // The single life is spent here, so the 2 at the end are just the video's payout.
        Assert.Equal(0, fx.Lives);

        fx.Click("LivesVideoButton");
        fx.Host.Frame();
        fx.Wait(1.1f);
        fx.Click(HouseAd.CloseName);
        // Taken after the close but before the wait, as the reload comes only about two seconds
        // later.
        int builds = fx.Builds;
        fx.Wait(2.1f);

        Assert.Equal(("12", builds + 1), (fx.SceneName, fx.Builds));
        Assert.Equal(2, fx.Lives);
    }

    [Fact]
    public void A_lives_video_that_is_not_ready_shows_the_failed_panel_until_its_button_hides_it()
    {
        var ads = new ScriptedAdNetwork { Fill = false };
        using var fx = new MenuFixture(totalLives: 1, reachedLevel: 5, frontier: 6, ads: ads);
        fx.Load("MainMenu");
        fx.Click("LivesVideoButton");
        fx.Host.Frame();

        Assert.True(fx.OnScreen(AdPanels.FailedPanelName));
        // A refused video costs nothing and gives nothing.
        Assert.Equal(1, fx.Lives);
        fx.Click("FailedLivesOk");
        fx.Host.Frame();
        Assert.False(fx.OnScreen(AdPanels.FailedPanelName));
    }

    [Theory]
    [InlineData("on", true)]
    [InlineData("off", false)]
    public void The_banner_stands_for_the_first_five_seconds_unless_ads_are_off(string setting, bool shown)
    {
        using var fx = new MenuFixture(reachedLevel: 5, frontier: 6, ads: HouseAds());
        // Set before the load, because the banner is put up as the menu opens.
        fx.Services.Settings.Ads = setting;
        fx.Load("MainMenu");
        fx.Wait(1f);
        Assert.Equal(shown, fx.OnScreen(HouseAd.BannerName));
        // 1 s and 4.2 s make 5.2 s, just past the five seconds the banner may stand. With ads off
        // it was not there to begin with.
        fx.Wait(4.2f);
        Assert.False(fx.OnScreen(HouseAd.BannerName));
    }

    [Theory]
    [InlineData("on", 1.0, true)]
    [InlineData("on", 0.0, false)]
    [InlineData("off", 1.0, false)]
    public void An_interstitial_shows_after_a_level_the_finish_names_when_one_loaded_and_ads_are_on(string setting, double fill, bool shown)
    {
        using var fx = new MenuFixture(totalLives: 5, reachedLevel: 8, ads: HouseAds(fill));
        fx.Services.Settings.Ads = setting;
        fx.Load("9");
        // Guards the test's own premise: if the table stopped naming level 9, the shown case would
        // fail for a reason that has nothing to do with ads.
        Assert.True(CampaignTable.Row(9)!.Interstitial);
        fx.Level.Finish.OnTriggerEnter(fx.Level.Ball.GetComponent<Collider>()!);
        fx.Host.Frame();

        Assert.Equal(shown, fx.OnScreen(HouseAd.PanelName));
        Assert.Equal(shown, fx.Folder.LogLines.Contains("[info] HandleInterstitialOpened event received"));
        // The log line separates the two ways of showing nothing: with ads on and a fill of 0 the
        // interstitial is asked for and not ready, with ads off it is not asked for at all.
        Assert.Equal(setting == "on" && !shown, fx.Folder.LogLines.Contains("[info] Interstitial is not ready yet"));
        // The interstitial is left open on purpose of the check: level 10 loads whether or not one
        // is on screen.
        fx.Wait(2.1f);
        Assert.Equal("10", fx.SceneName);
    }

    [Fact]
    public void Rewarded_videos_stay_when_ads_are_off()
    {
        using var fx = new MenuFixture(totalLives: 1, reachedLevel: 5, frontier: 6, ads: HouseAds());
        // The setting silences banner and interstitial only; a video the player asks for in return
        // for lives still opens.
        fx.Services.Settings.Ads = GameSettings.AdsOff;
        fx.Load("MainMenu");
        fx.Click("LivesVideoButton");
        fx.Host.Frame();
        Assert.True(fx.OnScreen(HouseAd.PanelName));
    }

    [Fact]
    public void Three_lives_and_no_skip_count_load_no_video_ahead()
    {
        var ads = new ScriptedAdNetwork();
        using var fx = new MenuFixture(totalLives: 3, reachedLevel: 11, ads: ads);
        fx.Load("12");
        // Only rewarded requests are ruled out; other kinds of ads may have been loaded.
        Assert.DoesNotContain(ads.Ads, a => a.Kind == AdKind.Rewarded);
    }

    [Fact]
    public void The_death_panel_of_an_endless_run_sells_a_continue_for_a_video()
    {
        var ads = new ScriptedAdNetwork();
        using var fx = new MenuFixture(reachedLevel: 20, frontier: 21, ads: ads);
        fx.Load("Endless");
        fx.Wait(1f);
        PlayerEndless.Instance!.Die();
        fx.Host.Frame();
        Assert.True(fx.OnScreen("ContinueVideoButton"));

        fx.Click("ContinueVideoButton");
        // Ends the video by hand as fully watched, so no game time is needed for it.
        ads.Showing!.Finish(rewarded: true);
        var ui = EndlessUI.Instance!;
        Assert.True(ui.continueWithScore && ui.isExtraLifeActive);
        Assert.True(ui.choosePowerUpsEndless!.ActiveSelf);
        Assert.Contains("[info] HandleRewardedAdClosed event received", fx.Folder.LogLines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_endless_continue_video_grants_a_continue_or_says_it_is_not_ready(bool fill)
    {
        // Declared before the engine and so disposed after it: log and save file are in this
        // folder and must stay there while the game runs.
        using var dir = new TempFolder();
        var ads = new ScriptedAdNetwork { Fill = fill };
        var services = new HostServices { Ads = ads };
        var options = new RuntimeOptions
        {
            DataDir = dir.Path, Random = new SeededRandom(1), Services = new ServiceSet().Set(services),
            GameAssemblies = [typeof(GameApp).Assembly],
        };
        using var fx = new EngineFixture(_ =>
        {
            new GameObject("SaveSystem").AddComponent<SaveSystem>();
            var ui = new GameObject("EndlessUI").AddComponent<EndlessUI>();
            // Panels start inactive, so one that is active at the end was opened by the code under
            // test.
            GameObject Panel(string name) { var g = new GameObject(name); g.SetActive(false); return g; }
            ui.choosePowerUpsEndless = Panel("ChoosePowerUps");
            ui.dontHaveLives = Panel("DontHaveLives");
            new GameObject("Finish").AddComponent<AdsController>();
        }, SceneNames.Endless, options);
        // One frame lets the new components start before the controller is asked for a video.
        fx.Host.Frame();

        AdsController.googleScript!.ShowRewardBasedVideo();
        // With no fill no video is showing, and the null check turns this into nothing.
        ads.Showing?.Finish(rewarded: true);
        var ui = EndlessUI.Instance!;

        // Without a fill this asks only that the three conditions are not all met together.
        Assert.Equal(fill, ui.isExtraLifeActive && ui.continueWithScore && ui.isExtraliveInt == 1);
        Assert.Equal(fill, ui.choosePowerUpsEndless!.ActiveSelf);
        Assert.Equal(!fill, ui.dontHaveLives!.ActiveSelf);
        Assert.Equal(!fill, dir.LogLines.Contains("[info] Rewarded ad is not ready yet"));
        // The continue must also be on disk. Without a fill, a missing file and a saved flag of
        // false are both accepted.
        Assert.Equal(fill, SaveFileStore.TryLoad(dir.File("playerE.vosk"), out var saved) && saved._continueScore);
    }
}
