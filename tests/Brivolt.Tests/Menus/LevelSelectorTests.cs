/*
 * Checks the main menu's level chooser and, in the last test, the bare LevelChoose component. Each
 * test builds its own MenuFixture from a stock of lives and a frontier level, then loads the menu.
 * The chooser tests wait 1.6 seconds so that the preselection has settled, then compare the
 * counter or its label, after arrow clicks where the case needs them.
 */
using Brivolt.Engine;
using Brivolt.Game.Campaign;

namespace Brivolt.Tests.Menus;

public class LevelSelectorTests
{
    /// <summary>
    /// Looks the label up afresh on each read, so a counter that changes without its text being
    /// redrawn fails the test.
    /// </summary>
    static string Shown => GameObject.Find("LevelNumber")!.GetComponent<UiText>()!.Text;

    /// <summary>
    /// Without lives the choice drops one below the frontier, 30 to 29, but not under 1, so
    /// frontier 1 stays at 1.
    /// </summary>
    [Theory]
    [InlineData(30, 5, 30)]
    [InlineData(30, 0, 29)]
    [InlineData(1, 5, 1)]
    [InlineData(1, 0, 1)]
    public void The_chooser_preselects_the_next_level_to_play(int frontier, int lives, int expected)
    {
        using var fx = new MenuFixture(totalLives: lives, frontier: frontier);
        fx.Load("MainMenu");
        fx.Wait(1.6f);
        Assert.True(fx.Menu.Selector.getLevels);
        Assert.Equal(expected, fx.Menu.Selector.levelCounter);
        Assert.Equal(expected.ToString(), Shown);
    }

    [Fact]
    public void With_lives_the_up_arrow_stops_at_the_frontier()
    {
        using var fx = new MenuFixture(totalLives: 5, frontier: 30);
        fx.Load("MainMenu");
        fx.Wait(1.6f);
        fx.Click("LevelUp");
        Assert.Equal("30", Shown);
        Assert.False(fx.OnScreen("GetLivesPanel"));
        // From 30, two downs and an up give 29, 28, 29; had the refused tap been counted secretly,
        // the label would end at 30.
        fx.Click("LevelDown");
        fx.Click("LevelDown");
        fx.Click("LevelUp");
        Assert.Equal("29", Shown);
    }

    [Fact]
    public void Without_lives_the_up_arrow_before_the_frontier_asks_for_lives()
    {
        using var fx = new MenuFixture(totalLives: 0, frontier: 30);
        fx.Load("MainMenu");
        fx.Wait(1.6f);
        fx.Click("LevelUp");
        Assert.Equal("29", Shown);
        Assert.True(fx.OnScreen("GetLivesPanel"));
        fx.Click("GetLivesOk");
        Assert.False(fx.OnScreen("GetLivesPanel"));
        fx.Click("LevelDown");
        fx.Click("LevelUp");
        Assert.Equal("29", Shown);
    }

    [Fact]
    public void The_down_arrow_at_1_does_nothing()
    {
        using var fx = new MenuFixture(totalLives: 5, frontier: 1);
        fx.Load("MainMenu");
        fx.Wait(1.6f);
        fx.Click("LevelDown");
        Assert.Equal(1, fx.Menu.Selector.levelCounter);
        Assert.Equal("1", Shown);
    }

    [Fact]
    public void The_frontier_read_from_the_levels_file_settles_the_choice_only_during_the_first_moment()
    {
        using var fx = new MenuFixture(totalLives: 5, frontier: 30);
        fx.Load("MainMenu");
        fx.Wait(1.6f);
        fx.Click("LevelDown");
        fx.Wait(1f);
        Assert.Equal(29, fx.Menu.Selector.levelCounter); // no longer pulled back to the frontier
    }

    [Fact]
    public void The_bare_chooser_loads_any_build_index_without_checks()
    {
        using var fx = new MenuFixture(totalLives: 0, frontier: 1);
        fx.Load("MainMenu");
        var chooser = new GameObject("Chooser").AddComponent<LevelChoose>();
        chooser.levels = 40;
        // Plus and the two Minus calls go 41, 40, 39, past both the frontier of 1 and the empty
        // stock.
        chooser.Plus();
        chooser.Minus();
        chooser.Minus();
        chooser.Play();
        fx.Host.Frame();
        Assert.Equal("39", fx.SceneName);
        var lost = new GameObject("Chooser2").AddComponent<LevelChoose>();
        lost.levels = -3;
        lost.Play(); // no such scene: logged, nothing else
        fx.Host.Frame();
        Assert.Equal("39", fx.SceneName);
    }
}
