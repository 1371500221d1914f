/*
 * Opens and closes the controls card from its two entry points, the main menu and the pause panel
 * of a level. Each test loads the scene, lets it settle for a second, pauses first if the scene is
 * a level, and then clicks the opener. The card closes once by its own button and once by the back
 * key, which must leave whatever lies beneath it unchanged.
 */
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
        // The level's opener sits on the pause panel, so that panel has to be up before the opener
        // can be clicked.
        if (scene != "MainMenu") Assert.True(fx.Host.ClickButton("PauseButton"));
        fx.Host.Frame();
        var panel = GameObject.Find(HelpPanel.Name)!;
        Assert.False(PanelScale.IsShown(panel));

        Assert.True(fx.Host.ClickButton(opener));
        fx.Host.Frame();
        Assert.True(PanelScale.IsShown(panel));
        // Each entry of HelpPanel.Controls needs exactly one text whose name starts with
        // HelpAction, so an entry without a row fails here.
        Assert.Equal(HelpPanel.Controls.Length, panel.GetComponentsInChildren<UiText>().Count(t => t.Name.StartsWith("HelpAction")));

        Assert.True(fx.Host.ClickButton("HelpClose"));
        fx.Host.Frame();
        Assert.False(PanelScale.IsShown(panel));
    }

    [Theory]
    [InlineData("MainMenu", "HelpButton")]
    [InlineData("31", "PauseHelpButton")]
    public void The_back_key_closes_the_card_and_nothing_else(string scene, string opener)
    {
        using var fx = new LevelRunFixture();
        fx.Host.Load(scene);
        fx.Host.AdvanceSeconds(1f);
        if (scene != "MainMenu") Assert.True(fx.Host.ClickButton("PauseButton"));
        fx.Host.Frame();
        Assert.True(fx.Host.ClickButton(opener));
        fx.Host.AdvanceSeconds(0.5f);
        var panel = GameObject.Find(HelpPanel.Name)!;
        Assert.True(PanelScale.IsShown(panel));

        fx.Host.PressBack();
        // The wait gives any further effect of the key time to appear before the checks.
        fx.Host.AdvanceSeconds(0.5f);

        Assert.False(PanelScale.IsShown(panel));
        var buttons = Buttons.buttonScript!;
        // The menu asks nothing about quitting; the level stays paused under its pause panel.
        if (scene == "MainMenu") Assert.False(buttons.quitPanel!.ActiveSelf);
        else
        {
            Assert.True(PanelScale.IsShown(buttons.pausedPanel));
            Assert.Equal(0f, fx.Runtime.Time.TimeScale);
        }
    }
}
