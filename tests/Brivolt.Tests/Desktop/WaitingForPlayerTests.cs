/*
 * Drives menus, levels and the editor through a MenuFixture and reads Runtime.WaitingForPlayer at
 * each stage. Loaded brings up a scene and lets it settle; the tests then click buttons or let
 * time pass and read the flag again. The waits matter, because several changes take effect only
 * some time after the action that causes them.
 */
using Brivolt.Engine;
using Brivolt.Game;
using Brivolt.Game.Modes.Random;
using Brivolt.Game.Progress;
using Brivolt.Game.Screens;
using Brivolt.Tests.Menus;

namespace Brivolt.Tests.Desktop;

/// <summary>Which screens the window may draw at the idle rate: those where the game stands still until the player acts.</summary>
public class WaitingForPlayerTests
{
    /// <summary>
    /// Connection state and preferences are set before the scene loads, so its start-up code
    /// already sees them. The caller owns the returned fixture and must dispose it.
    /// </summary>
    static MenuFixture Loaded(string scene, bool online = false)
    {
        var fx = new MenuFixture();
        fx.Platform.Online = online;
        fx.Prefs.SetInt(PrefKeys.RandomGamesStarted, 5);
        fx.Load(scene);
        fx.Wait(0.5f);
        return fx;
    }

    [Theory]
    [InlineData(SceneNames.MainMenu, true)]
    [InlineData(EndlessScenes.Menu, true)]
    [InlineData(ProfileScene.Name, true)]
    [InlineData(SceneNames.LevelDesign, true)]
    [InlineData("1", false)]
    [InlineData(SceneNames.RandomLevels, false)]
    [InlineData(EndlessScenes.Run, false)]
    public void Menus_and_the_editor_wait_for_the_player_and_a_level_in_play_does_not(string scene, bool waiting)
    {
        using var fx = Loaded(scene);
        // Makes sure the flag is read in the scene asked for; another scene could give the same
        // answer by chance.
        Assert.Equal(scene, fx.SceneName);
        Assert.Equal(waiting, fx.Runtime.WaitingForPlayer);
    }

    [Theory]
    [InlineData("1")]
    [InlineData(SceneNames.RandomLevels)]
    public void A_paused_level_waits_and_resuming_it_does_not(string scene)
    {
        using var fx = Loaded(scene);
        fx.Click("PauseButton");
        fx.Wait(0.5f);
        Assert.True(fx.Runtime.WaitingForPlayer);
        fx.Click("ResumeButton");
        fx.Wait(0.1f);
        Assert.False(fx.Runtime.WaitingForPlayer);
    }

    [Fact]
    public void The_random_levels_finish_card_waits()
    {
        using var fx = Loaded(SceneNames.RandomLevels);
        RandomLevelsUI.Instance!.Finished();
        fx.Wait(0.5f);
        // Finishing does not wait at once: the flag must still be false after 0.5 seconds and true
        // by 2.5, once the card is up.
        Assert.False(fx.Runtime.WaitingForPlayer);
        fx.Wait(2f);
        Assert.True(fx.Runtime.WaitingForPlayer);
    }

    [Fact]
    public void The_editor_test_playing_its_level_does_not_wait()
    {
        using var fx = Loaded(SceneNames.LevelDesign, online: true);
        // The tutorial may or may not be showing, so it is closed if present and the test goes on
        // from the same state.
        if (fx.OnScreen("TutorialOk")) fx.Click("TutorialOk");
        Assert.True(fx.Runtime.WaitingForPlayer);
        fx.Click("ConfirmButton");
        fx.Wait(0.2f);
        Assert.False(fx.Runtime.WaitingForPlayer);
        fx.Click("ChangeButton");
        fx.Wait(0.2f);
        Assert.True(fx.Runtime.WaitingForPlayer);
    }

    [Fact]
    public void A_scene_change_on_its_way_is_not_waiting_and_the_next_menu_is()
    {
        using var fx = Loaded(SceneNames.MainMenu);
        // LoadAfterDelay is a coroutine and needs a live component to run it. The change must
        // still be pending after 1 second and be complete by 2.5.
        Brivolt.Game.Menus.Buttons.buttonScript!.StartCoroutine(SceneChange.LoadAfterDelay(EndlessScenes.Menu));
        fx.Wait(1f);
        Assert.False(fx.Runtime.WaitingForPlayer);
        fx.Wait(1.5f);
        Assert.Equal(EndlessScenes.Menu, fx.SceneName);
        Assert.True(fx.Runtime.WaitingForPlayer);
    }
}
