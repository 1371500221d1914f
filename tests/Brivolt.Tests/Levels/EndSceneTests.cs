/*
 * Checks that the scene after the last level thanks the player and returns to the menu, either by
 * its button or by its own timer. A marker scene stands for the menu, so arrival can be seen by
 * name.
 */
using Brivolt.Engine;
using Brivolt.Game.Levels;
using Brivolt.Game.Screens;

namespace Brivolt.Tests.Levels;

public class EndSceneTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_scene_after_the_last_level_thanks_the_player_and_goes_back_to_the_menu(bool click)
    {
        using var fx = new LevelRunFixture();
        fx.Runtime.Scenes.Register("MainMenu", -1, _ => new GameObject("MenuMarker"));
        fx.Runtime.Scenes.LoadScene(LevelLoader.EndIndex);
        fx.Host.Frame();
        Assert.Equal(EndScene.Name, fx.Runtime.Scenes.Active.Name);
        Assert.Equal(EndScene.Thanks, GameObject.Find("EndTitle")!.GetComponent<UiText>()!.Text);

        if (click) Assert.True(fx.Host.ClickButton("EndMenuButton"));
        else
        {
            fx.Host.AdvanceSeconds(EndScene.BackAfter - 0.5f);
            Assert.Equal(EndScene.Name, fx.Runtime.Scenes.Active.Name);
        }
        // The closing transition runs first: two seconds, then the menu.
        fx.Host.AdvanceSeconds(1.5f);
        // After a click 1.5 of the 2 s have passed; on the timer's path only 1 s, as the first 0.5
        // s ran out the wait. Both are still in transition.
        Assert.NotEqual("MainMenu", fx.Runtime.Scenes.Active.Name);
        Assert.True(fx.Host.RunUntil(() => fx.Runtime.Scenes.Active.Name == "MainMenu", 2f));
    }
}
