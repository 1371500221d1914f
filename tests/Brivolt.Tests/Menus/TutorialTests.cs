using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Campaign;
using Brivolt.Game.Levels;

namespace Brivolt.Tests.Menus;

public class TutorialTests
{
    /// <summary>Marks the two stops on the track as a level file does: trigger boxes named "Stop1" and "Stop2".</summary>
    static void PlaceStops(LevelScaffoldRefs r)
    {
        foreach (var (name, x) in new[] { ("Stop1", 8f), ("Stop2", 20f) })
        {
            var g = new GameObject(name);
            g.Transform.Position = new Vector3(x, 1f, 0f);
            var box = g.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(0.5f, 3f, 3f);
        }
    }

    static MenuFixture Level1()
    {
        var fx = new MenuFixture(totalLives: 5, reachedLevel: 0);
        fx.Configure = PlaceStops;
        fx.Load("1");
        fx.PastCountdown();
        return fx;
    }

    [Fact]
    public void The_tutorial_stops_freeze_time_until_the_continue_button()
    {
        using var fx = Level1();
        Assert.True(fx.Host.RunUntil(() => Time.Scale == 0f, 4f));
        Assert.True(fx.OnScreen("Stop1Panel"));
        Assert.False(fx.OnScreen("Stop2Panel"));
        var ball = fx.Level.Ball.Transform;
        float x = ball.Position.X;
        Assert.InRange(x, 7f, 8.5f);
        fx.Wait(2f);
        Assert.Equal(x, ball.Position.X);

        fx.Click("Stop1PanelContinue");
        Assert.Equal(1f, Time.Scale);
        Assert.False(fx.OnScreen("Stop1Panel"));
        Assert.True(fx.Host.RunUntil(() => Time.Scale == 0f, 4f));
        Assert.True(fx.OnScreen("Stop2Panel"));
        Assert.InRange(ball.Position.X, 19f, 20.5f);
        fx.Click("Stop2PanelContinue");
        fx.Wait(1f);
        Assert.True(ball.Position.X > 24f);
    }

    [Fact]
    public void Resuming_a_pause_over_a_waiting_stop_keeps_the_game_frozen()
    {
        using var fx = Level1();
        Assert.True(fx.Host.RunUntil(() => Time.Scale == 0f, 4f));
        fx.Click("PauseButton");
        fx.Host.Frame();
        // One dialog at a time: the stop's card and the level's hint step aside for the pause card.
        Assert.True(fx.OnScreen("PauseCard"));
        Assert.False(fx.OnScreen("Stop1Panel"));
        Assert.False(fx.OnScreen("LevelHint"));
        fx.Click("ResumeButton");
        fx.Host.Frame();
        Assert.Equal(0f, Time.Scale);
        Assert.True(fx.OnScreen("Stop1Panel"));
        fx.Click("Stop1PanelContinue");
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void Once_the_player_leaves_or_the_level_closes_the_stops_no_longer_stop()
    {
        using var fx = Level1();
        fx.Click("PauseButton");
        fx.Click("MenuButton");
        fx.Enter("Stop1");
        Assert.Equal(1f, Time.Scale);
        Assert.False(fx.OnScreen("Stop1Panel"));
    }

    /// <summary>Ways back into level 1 once its first stop was met, and whether the stops come again.</summary>
    public static readonly TheoryData<string, bool> Returns = new()
    {
        { "death", false }, { "retry", false }, { "menu and play", true },
    };

    [Theory]
    [MemberData(nameof(Returns))]
    public void A_restarted_level_goes_straight_to_the_track(string how, bool stopsAgain)
    {
        using var fx = new MenuFixture(totalLives: 5, reachedLevel: 1, frontier: 2);
        fx.Configure = PlaceStops;
        fx.Load("1");
        fx.PastCountdown();
        Assert.True(fx.Host.RunUntil(() => Time.Scale == 0f, 4f));
        fx.Click("Stop1PanelContinue");
        int builds = fx.Builds;
        switch (how)
        {
            case "death": fx.DieAndWait(); break;
            case "retry":
                fx.Click("PauseButton");
                fx.Click("RetryButton");
                fx.Wait(2.2f);
                break;
            default:
                fx.Click("PauseButton");
                fx.Click("MenuButton");
                fx.Wait(2.2f);
                Assert.Equal("MainMenu", fx.SceneName);
                fx.Load("1");
                break;
        }
        fx.Host.Frame();
        Assert.Equal("1", fx.SceneName);
        Assert.True(fx.Builds > builds, $"the level was not built again ({fx.Builds} {builds} {fx.SceneName})");
        fx.PastCountdown();
        bool stopped = fx.Host.RunUntil(() => Time.Scale == 0f, 4f);
        Assert.Equal(stopsAgain, stopped);
        Assert.Equal(stopsAgain, fx.OnScreen("Stop1Panel"));
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("2", true)]
    [InlineData("3", false)]
    public void Only_the_first_two_levels_carry_the_tutorial(string level, bool tutorial)
    {
        using var fx = new MenuFixture();
        fx.Load(level);
        Assert.Equal(tutorial, fx.Level.Ball.GetComponent<PlayerTutorial>() != null);
        Assert.Equal(tutorial, GameObject.Find("Stop1Panel") != null && GameObject.Find("Stop2Panel") != null);
    }
}
