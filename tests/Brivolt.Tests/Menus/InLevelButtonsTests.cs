/*
 * Drives the pause panel and its retry, menu and resume buttons in a loaded level and checks what
 * they cost in lives. MenuFixture sets the stored lives and progress, and the tests then load a
 * level, usually wait out the countdown, pause and click. Retrying a completed level is free,
 * while retrying the one after reachedLevel takes a life and asks first. Leaving or reloading puts
 * the level in a closing state for about two seconds, so tests check that state first and the new
 * scene after a wait.
 */
using Brivolt.Engine;
using Brivolt.Game.Campaign;
using Brivolt.Game.Menus;
using Brivolt.Game.Progress;

namespace Brivolt.Tests.Menus;

public class InLevelButtonsTests
{
    /// <summary>Opens the pause panel by its button.</summary>
    static void Pause(MenuFixture fx)
    {
        fx.Click("PauseButton");
        Assert.True(fx.OnScreen("PausePanel"));
    }

    [Fact]
    public void Retry_in_a_completed_level_asks_nothing_and_uses_no_life()
    {
        using var fx = new MenuFixture(totalLives: 3, reachedLevel: 20);
        fx.Load("5");
        fx.PastCountdown();
        Pause(fx);
        fx.Click("RetryButton");
        Assert.False(fx.OnScreen("SurePanel"));
        Assert.False(fx.OnScreen("NotEnoughLives"));
        Assert.True(fx.Closing);
        // Time runs again while the level closes, and the zero speed is what keeps the ball still.
        Assert.Equal(1f, Time.Scale);
        Assert.Equal(0f, fx.Level.Player.speed);
        int builds = fx.Builds;
        fx.Wait(2.1f);
        // Builds counts scene builds, so one more with the same scene name means one reload.
        Assert.Equal(builds + 1, fx.Builds);
        Assert.Equal("5", fx.SceneName);
        Assert.Equal(3, fx.Lives);
    }

    [Theory]
    [InlineData(1, "NotEnoughLives")]
    [InlineData(2, "SurePanel")]
    public void Retry_on_the_frontier_asks_to_spend_a_life_or_says_there_is_none_to_spare(int lives, string shown)
    {
        // With level 11 reached, level 12 is the frontier, where a retry costs a life. One life is
        // not enough for it, since spending it would leave none.
        using var fx = new MenuFixture(totalLives: lives, reachedLevel: 11);
        fx.Load("12");
        fx.PastCountdown();
        Pause(fx);
        fx.Click("RetryButton");
        Assert.True(fx.OnScreen(shown));
        Assert.False(fx.OnScreen(shown == "SurePanel" ? "NotEnoughLives" : "SurePanel"));
        Assert.False(fx.Closing);
        Assert.Equal(0f, Time.Scale); // still paused behind the question
        // Longer than the two seconds a closing level takes, so a reload or a life wrongly spent
        // would have shown by now.
        fx.Wait(2.5f);
        Assert.Equal(lives, fx.Lives);
    }

    [Fact]
    public void Confirming_the_retry_uses_one_life_once_and_reloads()
    {
        using var fx = new MenuFixture(totalLives: 2, reachedLevel: 11);
        fx.Load("12");
        fx.PastCountdown();
        Pause(fx);
        fx.Click("RetryButton");
        fx.Click("SureYes");
        // Called directly, not clicked, so the handler itself has to ignore the repeat and not
        // rely on a hidden button.
        fx.Buttons.sureClick(); // a second tap while closing changes nothing
        Assert.Equal(1, fx.Lives);
        Assert.True(fx.Closing);
        Assert.Equal(1f, Time.Scale);
        Assert.True(fx.Buttons.tutorialStop);
        int builds = fx.Builds;
        fx.Wait(2.1f);
        Assert.Equal((builds + 1, "12", 1), (fx.Builds, fx.SceneName, fx.Lives));
    }

    [Fact]
    public void Cancelling_the_retry_hides_the_question_and_keeps_the_lives()
    {
        using var fx = new MenuFixture(totalLives: 4, reachedLevel: 11);
        fx.Load("12");
        Pause(fx);
        fx.Click("RetryButton");
        fx.Click("SureNo");
        Assert.False(fx.OnScreen("SurePanel"));
        // Confirming sets tutorialStop, so a cancelled question must leave it clear for play to go
        // on.
        Assert.False(fx.Buttons.tutorialStop);
        Assert.Equal(4, fx.Lives);
    }

    [Fact]
    public void Retry_with_infinite_lives_reloads_at_once_and_stores_nine_lives()
    {
        using var fx = new MenuFixture(totalLives: 2, reachedLevel: 11);
        // The hook must be in place before Load, which builds the scene it changes.
        fx.Configure = r => r.LivesCheck.infinity_lives = true;
        fx.Load("12");
        Pause(fx);
        fx.Click("RetryButton");
        Assert.False(fx.OnScreen("SurePanel"));
        Assert.True(fx.Closing);
        // The stored count goes from 2 to 9: infinite lives refill it instead of taking one.
        Assert.Equal(9, fx.Prefs.GetInt(PrefKeys.TotalLives));
        fx.Wait(2.1f);
        Assert.Equal("12", fx.SceneName);
    }

    [Fact]
    public void Pause_stops_the_level_and_the_back_key_toggles_it()
    {
        using var fx = new MenuFixture(reachedLevel: 20);
        fx.Load("3");
        fx.PastCountdown();
        Pause(fx);
        Assert.Equal(0f, Time.Scale);
        Assert.False(fx.OnScreen("PauseButton"));
        float x = fx.Level.Ball.Transform.Position.X;
        fx.Wait(1f);
        // Exact equality is right here, as a ball in stopped time must not move at all.
        Assert.Equal(x, fx.Level.Ball.Transform.Position.X);

        fx.Host.PressBack();
        Assert.Equal(1f, Time.Scale);
        Assert.False(fx.OnScreen("PausePanel"));
        Assert.True(fx.OnScreen("PauseButton"));
        fx.Host.PressBack();
        Assert.Equal(0f, Time.Scale);
        Assert.True(fx.OnScreen("PausePanel"));
        fx.Click("ResumeButton");
        Assert.Equal(1f, Time.Scale);
        fx.Wait(0.5f);
        // The ball must cover more than two units in the half second after resuming, which shows
        // that play really went on.
        Assert.True(fx.Level.Ball.Transform.Position.X > x + 2f);
    }

    [Fact]
    public void Menu_from_the_pause_panel_leaves_for_free_two_seconds_later()
    {
        using var fx = new MenuFixture(totalLives: 4, reachedLevel: 11);
        fx.Load("12");
        fx.PastCountdown();
        Pause(fx);
        fx.Click("MenuButton");
        Assert.Equal((1f, 0f, true), (Time.Scale, fx.Level.Player.speed, fx.Buttons.tutorialStop));
        // The two waits bracket the delay: still in the level at 1.9 seconds, in the menu at 2.1.
        fx.Wait(1.9f);
        Assert.Equal("12", fx.SceneName);
        fx.Wait(0.2f);
        Assert.Equal("MainMenu", fx.SceneName);
        Assert.Equal(4, fx.Lives);
    }

    [Fact]
    public void A_closing_level_cannot_be_paused()
    {
        using var fx = new MenuFixture(reachedLevel: 20);
        fx.Load("3");
        fx.PastCountdown();
        fx.Enter("Spikes"); // a free death: the level closes and reloads
        fx.Host.PressBack();
        // The back key would have set the scale to 0 had it paused the level, and the pending
        // reload would then not be shown to survive it.
        Assert.Equal(1f, Time.Scale);
        fx.Wait(2.1f);
        // The two builds are the first load and the single reload after the death.
        Assert.Equal(2, fx.Builds);
    }

    [Fact]
    public void The_out_of_lives_panel_leads_to_the_menu()
    {
        using var fx = new MenuFixture(totalLives: 1, reachedLevel: 11);
        fx.Load("12");
        fx.PastCountdown();
        fx.Enter("Spikes"); // the last life: the panel, no reload
        Assert.True(fx.OnScreen("LivesPanel"));
        fx.Click("LivesMenuButton");
        fx.Wait(2.1f);
        Assert.Equal("MainMenu", fx.SceneName);
        // The last life was spent by the death, and going to the menu neither restores it nor
        // takes another.
        Assert.Equal(0, fx.Prefs.GetInt(PrefKeys.TotalLives));
    }
}
