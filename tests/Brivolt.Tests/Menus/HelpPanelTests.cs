using Brivolt.Engine;
using Brivolt.Game.Menus;
using Brivolt.Game.Ui;
using Brivolt.Tests.Levels;

namespace Brivolt.Tests.Menus;

public class HelpPanelTests
{
    [Theory]
    [InlineData("MainMenu", "HelpButton")]
    [InlineData("31", "PauseHelpButton")]
    public void The_controls_card_opens_from_the_menu_and_the_pause_panel_and_closes_again(string scene, string opener)
    {
        using var fx = new LevelRunFixture();
        fx.Host.Load(scene);
        fx.Host.AdvanceSeconds(1f);
        if (scene != "MainMenu") Assert.True(fx.Host.ClickButton("PauseButton"));
        fx.Host.Frame();
        var panel = GameObject.Find(HelpPanel.Name)!;
        Assert.False(PanelScale.IsShown(panel));

        Assert.True(fx.Host.ClickButton(opener));
        fx.Host.Frame();
        Assert.True(PanelScale.IsShown(panel));
        Assert.Equal(HelpPanel.Controls.Length, panel.GetComponentsInChildren<UiText>().Count(t => t.Name.StartsWith("HelpAction")));

        Assert.True(fx.Host.ClickButton("HelpClose"));
        fx.Host.Frame();
        Assert.False(PanelScale.IsShown(panel));
    }
}
