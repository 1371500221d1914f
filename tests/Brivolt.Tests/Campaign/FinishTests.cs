/*
 * Plays campaign levels to their finish and checks what is saved, granted, shown and loaded next.
 * A test sets preferences and Configure first, because the scene build and the start steps read
 * them during Load; then ReachFinish tells the ball and the finish, and the host's clock is
 * advanced to see whether the next scene comes. The reached-level preference decides between a
 * first finish and a replay, while the saved position names the level to go on with.
 */
using Brivolt.Engine;
using Brivolt.Game.Campaign;
using Brivolt.Game.Levels;
using Brivolt.Game.Progress;
using Brivolt.Game.Services;

namespace Brivolt.Tests.Campaign;

public class FinishTests
{
    /// <summary>
    /// Reads the position from the save file and fails the test if the file can't be loaded. It is
    /// one past the finished level: 7 after level 6.
    /// </summary>
    static int SavedPosition(CampaignFixture fx)
    {
        Assert.True(SaveFileStore.TryLoad(fx.Folder.File("playerLevel.vosk"), out var r));
        return r.level;
    }

    /// <summary>
    /// A missing animator counts as an unset flag, so a test that needs the banner to exist must
    /// assert that separately.
    /// </summary>
    static bool Flag(Animator? a, string flag) => a != null && a.GetBool(flag);

    [Fact]
    public void Start_derives_the_counter_and_repairs_an_absent_reached_level()
    {
        using var fx = new CampaignFixture();
        fx.Load("10");
        // In scene 10 the finish leads to 11, and its counter is one less, the number of the level
        // being played.
        Assert.Equal(11, fx.Finish.levelToLoad);
        Assert.Equal(10, fx.Finish.levelCounter);
        // An absent marker becomes this level's counter.
        Assert.Equal(10, fx.Finish.reachedLevel);
        // The repaired value is stored as well, not just held by the finish.
        Assert.Equal(10, fx.Prefs.GetInt(PrefKeys.ReachedLevel));
        Assert.Equal(5, fx.Finish.lives);
        Assert.Same(fx.Level.StatisticsPanel, fx.Finish.gameInfoPanel);
        Assert.Same(fx.Level.GamePlay, fx.Finish.gameplayPanel);
        Assert.Null(fx.Finish.unlockBallsAnim); // 11 grants no skin
    }

    [Fact]
    public void A_level_whose_content_says_zero_behaves_as_level_one()
    {
        using var fx = new CampaignFixture();
        // Configure runs while the scene is built, before the first frame, so the finish already
        // holds zero when its start step runs.
        fx.Configure += r => r.Finish.levelToLoad = 0;
        fx.Load("1");
        Assert.Equal(1, fx.Finish.levelToLoad);
        // The counter is one below the content's 0, not one below the corrected 1.
        Assert.Equal(-1, fx.Finish.levelCounter);
    }

    [Fact]
    public void First_finish_of_level_6_unlocks_neon_saves_the_record_and_the_position_and_loads_7()
    {
        // A marker of 5 is one short of this level, which makes this a first finish.
        using var fx = new CampaignFixture(reachedLevel: 5);
        fx.Load("6");
        Assert.NotNull(fx.Finish.unlockBallsAnim);
        fx.ReachFinish();
        Assert.Equal(1, fx.Level.Wardrobe.neonInt);
        Assert.True(Flag(fx.Finish.unlockBallsAnim, Finish.UnlockBallsFlag));
        Assert.True(fx.SaveFileExists(SaveSystem.PlayerFile));
        Assert.Equal(7, SavedPosition(fx));
        // The marker records the level completed, 6, whereas the saved position points at the
        // next, 7.
        Assert.Equal(6, fx.Prefs.GetInt(PrefKeys.ReachedLevel));
        Assert.True(fx.Finish.isGameOver);
        Assert.False(fx.Level.GamePlay.ActiveSelf);
        Assert.True(fx.Finish.finishSound!.IsPlaying);
        // Checks at 1.9 s and 2.1 s in total bracket the change of scene, which comes about two
        // seconds after the finish.
        fx.Host.AdvanceSeconds(1.9f);
        Assert.Equal("6", fx.SceneName);
        fx.Host.AdvanceSeconds(0.2f);
        Assert.Equal("7", fx.SceneName);
    }

    [Fact]
    public void First_finish_of_level_6_with_neon_owned_shows_no_banner_and_saves_no_record()
    {
        using var fx = new CampaignFixture(reachedLevel: 5);
        // Owning the skin beforehand removes the reason for the banner and the player record, but
        // the position must be saved all the same.
        fx.Configure += r => r.Wardrobe.neonInt = 1;
        fx.Load("6");
        fx.ReachFinish();
        Assert.False(Flag(fx.Finish.unlockBallsAnim, Finish.UnlockBallsFlag));
        Assert.False(fx.SaveFileExists(SaveSystem.PlayerFile));
        Assert.Equal(7, SavedPosition(fx));
        fx.Host.AdvanceSeconds(2.1f);
        Assert.Equal("7", fx.SceneName);
    }

    [Fact]
    public void First_finish_of_level_10_gives_a_life_and_waits_on_the_statistics_panel_until_keep_playing()
    {
        using var fx = new CampaignFixture(totalLives: 4, reachedLevel: 9);
        fx.Load("10");
        fx.ReachFinish();
        Assert.Equal(5, fx.Prefs.GetInt(PrefKeys.TotalLives));
        // The bonus life has to reach both the stored total and the scene's own count, or the two
        // would disagree until the next load.
        Assert.Equal(5, fx.Level.LivesCheck.totalLives);
        var panel = fx.Level.StatisticsPanel!;
        Assert.True(Flag(panel.GetComponent<Animator>(), Finish.StatisticsFlag));
        Assert.Equal(11, SavedPosition(fx));
        // Three seconds is longer than the usual delay, so still being in scene 10 shows that the
        // level waits for the button.
        fx.Host.AdvanceSeconds(3f);
        Assert.Equal("10", fx.SceneName);
        Assert.True(panel.GetComponent<UiImage>()!.IsVisible);
        Assert.StartsWith("It took you 0m ", fx.Level.StatisticsPanel!.Transform.Find("TimerText")!.GameObject.GetComponent<UiText>()!.Text);

        // The click hides the panel and starts the delay, so level 11 comes about two seconds
        // after the click, not after the finish.
        Assert.True(fx.Host.ClickButton("KeepPlayingButton"));
        Assert.False(panel.ActiveSelf);
        fx.Host.AdvanceSeconds(2.1f);
        Assert.Equal("11", fx.SceneName);
    }

    [Fact]
    public void First_finish_of_level_11_saves_12_and_loads_level_12()
    {
        using var fx = new CampaignFixture(reachedLevel: 10);
        fx.Load("11");
        fx.ReachFinish();
        Assert.Equal(12, SavedPosition(fx));
        // Level 11 carries no bonus, so the fixture's default of five lives is unchanged.
        Assert.Equal(5, fx.Prefs.GetInt(PrefKeys.TotalLives));
        fx.Host.AdvanceSeconds(2.1f);
        Assert.Equal("12", fx.SceneName);
    }

    [Fact]
    public void First_finish_of_level_59_saves_60_and_loads_level_60()
    {
        using var fx = new CampaignFixture(reachedLevel: 58);
        fx.Load("59");
        fx.ReachFinish();
        Assert.Equal(60, SavedPosition(fx));
        Assert.Equal(59, fx.Prefs.GetInt(PrefKeys.ReachedLevel));
        fx.Host.AdvanceSeconds(2.1f);
        Assert.Equal("60", fx.SceneName);
    }

    [Fact]
    public void First_finish_of_level_80_shows_the_rate_prompt_whose_buttons_rate_or_load_81()
    {
        using var fx = new CampaignFixture(reachedLevel: 79);
        fx.Load("80");
        fx.ReachFinish();
        Assert.True(fx.Level.RatePanel.ActiveSelf);
        Assert.Equal(81, SavedPosition(fx));
        fx.Host.AdvanceSeconds(3f);
        Assert.Equal("80", fx.SceneName);

        Assert.True(fx.Host.ClickButton("RateButton"));
        // Rating opens the store page through the platform and leaves the prompt up, so the player
        // still needs the other button to move on.
        Assert.Equal(new[] { fx.Services.Settings.StorePageUrl }, fx.Platform.Opened);
        Assert.True(fx.Level.RatePanel.ActiveSelf);

        Assert.True(fx.Host.ClickButton("DontRateButton"));
        Assert.False(fx.Level.RatePanel.ActiveSelf);
        fx.Host.AdvanceSeconds(2.1f);
        Assert.Equal("81", fx.SceneName);
    }

    [Fact]
    public void Keep_playing_in_scene_80_only_hides_the_panel()
    {
        using var fx = new CampaignFixture(reachedLevel: 79);
        fx.Load("80");
        // Called without a finish, so nothing but the button's own handler can hide the panel or
        // load a scene.
        fx.Finish.KeepPlaying();
        Assert.False(fx.Level.StatisticsPanel!.ActiveSelf);
        fx.Host.AdvanceSeconds(3f);
        Assert.Equal("80", fx.SceneName);
    }

    /// <summary>
    /// A marker equal to the level already means a replay: level 10 with 9 reached is rewarded,
    /// with 10 reached it is not. Level 1 is tried with no marker and with a marker of 1, because
    /// the start step fills in an absent one and the first finish must still count.
    /// </summary>
    [Theory]
    [InlineData(10, 9, false)]
    [InlineData(10, 10, true)]
    [InlineData(20, 20, true)]
    [InlineData(70, 71, true)]
    [InlineData(1, null, false)]
    [InlineData(1, 1, true)]
    public void A_level_rewards_its_first_finish_only_even_when_it_is_the_furthest_one(int level, int? reachedBefore, bool replay)
    {
        using var fx = new CampaignFixture(totalLives: 3, reachedLevel: reachedBefore);
        // Removed before Load, so the start step finds no marker whatever creating the runtime may
        // have stored.
        if (reachedBefore == null) fx.Prefs.DeleteKey(PrefKeys.ReachedLevel);
        fx.Load(level.ToString());
        fx.ReachFinish();

        Assert.Equal(!replay, fx.Finish.isGameOver);
        Assert.Equal(!replay, fx.SaveFileExists(SaveSystem.LevelFile));
        // The marker never moves back: level 10 after 9 gives 10, and level 70 after 71 stays at
        // 71.
        Assert.Equal(Math.Max(level, reachedBefore ?? 0), fx.Prefs.GetInt(PrefKeys.ReachedLevel));
        // The table says which levels give a life, so the expectation follows it; a bonus takes
        // the three lives to four.
        bool bonus = !replay && CampaignTable.Row(level)!.BonusLife;
        Assert.Equal(bonus ? 4 : 3, fx.Prefs.GetInt(PrefKeys.TotalLives));
        Assert.Equal(bonus ? 4 : 3, fx.Level.LivesCheck.totalLives);
    }

    [Fact]
    public void Replaying_level_5_when_20_is_reached_saves_nothing_grants_nothing_and_loads_6()
    {
        using var fx = new CampaignFixture(totalLives: 3, reachedLevel: 20);
        fx.Load("5");
        // The wardrobe's start re-grants the skins earned by level 20 and saves them; the finish must add nothing.
        File.Delete(fx.Folder.File(SaveSystem.PlayerFile.TrimStart('/')));
        fx.ReachFinish();
        Assert.False(fx.SaveFileExists(SaveSystem.LevelFile));
        Assert.False(fx.SaveFileExists(SaveSystem.PlayerFile));
        Assert.Equal(20, fx.Prefs.GetInt(PrefKeys.ReachedLevel));
        Assert.Equal(3, fx.Prefs.GetInt(PrefKeys.TotalLives));
        // A replay leaves isGameOver unset, yet it still moves on to the next level after the same
        // delay.
        Assert.False(fx.Finish.isGameOver);
        fx.Host.AdvanceSeconds(1.9f);
        Assert.Equal("5", fx.SceneName);
        fx.Host.AdvanceSeconds(0.2f);
        Assert.Equal("6", fx.SceneName);
    }

    [Fact]
    public void Finishing_a_new_level_with_no_lives_records_nothing_and_shows_the_lives_panel()
    {
        // Level 7 is the next new one after 6, so the empty stock of lives is what stops it from
        // being recorded.
        using var fx = new CampaignFixture(totalLives: 0, reachedLevel: 6);
        fx.Load("7");
        fx.ReachFinish();
        Assert.True(fx.Level.LivesPanel.ActiveSelf);
        Assert.Equal(6, fx.Prefs.GetInt(PrefKeys.ReachedLevel));
        Assert.False(fx.SaveFileExists(SaveSystem.LevelFile));
        Assert.False(fx.TransitionClosing);
        fx.Host.AdvanceSeconds(3f);
        Assert.Equal("7", fx.SceneName);
    }

    [Fact]
    public void Only_the_ball_finishes()
    {
        using var fx = new CampaignFixture(reachedLevel: 10);
        fx.Load("11");
        // The crate's collider is reported to the finish just as the ball's would be. With level
        // 10 reached, a ball here would have counted as a first finish.
        var other = new GameObject("Crate").AddComponent<BoxCollider>();
        fx.Runtime.Send(fx.Level.FinishObject, b => b.OnTriggerEnter(other));
        Assert.False(fx.Finish.isGameOver);
        Assert.False(fx.SaveFileExists(SaveSystem.LevelFile));
    }

    /// <summary>
    /// The first number is the scene that the finish leads to, so 26 plays level 25.
    /// </summary>
    [Theory]
    [InlineData(26, true)]  // soccer ball, "MoveUp", next
    [InlineData(52, true)]
    [InlineData(68, true)]
    [InlineData(71, false)] // "MoveUp", bonus life, statistics panel: waits
    [InlineData(27, false)] // rate prompt: waits
    public void The_move_up_banner_and_the_waiting_rows(int levelToLoad, bool loadsNext)
    {
        int level = levelToLoad - 1;
        using var fx = new CampaignFixture(reachedLevel: level - 1);
        fx.Load(level.ToString());
        fx.ReachFinish();
        // Of these rows just 27 lacks the banner. The banner and the waiting are independent: 71
        // shows it and waits, 26 shows it and loads on.
        bool moveUp = levelToLoad is 26 or 52 or 68 or 71;
        Assert.Equal(moveUp, Flag(fx.Finish.achievementLevelDesign, Finish.MoveUpFlag));
        fx.Host.AdvanceSeconds(2.1f);
        Assert.Equal(loadsNext ? levelToLoad.ToString() : level.ToString(), fx.SceneName);
    }
}
