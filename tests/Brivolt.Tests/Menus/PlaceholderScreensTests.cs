using Brivolt.Engine;
using Brivolt.Game.Screens;

namespace Brivolt.Tests.Menus;

public class PlaceholderScreensTests
{
    [Theory]
    [InlineData("RandomLevels", "Random Levels")]
    public void A_coming_soon_screen_names_itself_and_leads_back_to_the_menu(string scene, string title)
    {
        using var fx = new MenuFixture();
        fx.Load(scene);
        Assert.Equal(title, GameObject.Find("ScreenTitle")!.GetComponent<UiText>()!.Text);
        Assert.Contains("Coming soon", GameObject.Find("ScreenLine")!.GetComponent<UiText>()!.Text);
        fx.Click("BackButton");
        Assert.True(fx.Closing);
        fx.Wait(2.1f);
        Assert.Equal("MainMenu", fx.SceneName);
    }

    [Fact]
    public void The_back_key_leaves_a_coming_soon_screen_too()
    {
        using var fx = new MenuFixture();
        fx.Load("RandomLevels");
        fx.Host.PressBack();
        fx.Wait(2.1f);
        Assert.Equal(MainMenuScene.Name, fx.SceneName);
    }
}
