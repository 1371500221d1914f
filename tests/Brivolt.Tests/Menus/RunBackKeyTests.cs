using Brivolt.Game;
using Brivolt.Game.Progress;

namespace Brivolt.Tests.Menus;

public class RunBackKeyTests
{
    [Theory]
    [InlineData(SceneNames.Endless)]
    [InlineData(SceneNames.RandomLevels)]
    public void The_back_key_pauses_a_run_and_a_second_press_resumes_it(string scene)
    {
        using var fx = new MenuFixture();
        fx.Prefs.SetInt(PrefKeys.RandomGamesStarted, 5);
        fx.Load(scene);
        fx.Wait(1f);
        Assert.False(fx.OnScreen("PausePanelCard"));

        fx.Host.PressBack();
        fx.Wait(0.5f);
        Assert.True(fx.OnScreen("PausePanelCard"));
        Assert.Equal(0f, fx.Runtime.Time.TimeScale);

        fx.Host.PressBack();
        fx.Wait(0.5f);
        Assert.False(fx.OnScreen("PausePanelCard"));
        Assert.Equal(1f, fx.Runtime.Time.TimeScale);
    }

    [Fact]
    public void The_back_key_on_the_first_random_level_closes_its_tutorial_rather_than_pausing_behind_it()
    {
        using var fx = new MenuFixture();
        fx.Load(SceneNames.RandomLevels);
        Assert.True(fx.OnScreen("RandomTutorialCard"));

        fx.Host.PressBack();
        fx.Wait(0.5f);

        Assert.False(fx.OnScreen("RandomTutorialCard"));
        Assert.False(fx.OnScreen("PausePanelCard"));
        Assert.Equal(1f, fx.Runtime.Time.TimeScale);
    }
}
