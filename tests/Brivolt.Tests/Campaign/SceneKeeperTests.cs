/*
 * Checks that SkipLevel stays a single object across scene loads, with Ensure returning the
 * existing one and a second copy removing itself.
 */
using Brivolt.Engine;
using Brivolt.Game;
using Brivolt.Game.Campaign;
using Brivolt.Game.Progress;
using Brivolt.Tests.Track;

namespace Brivolt.Tests.Campaign;

public class SceneKeeperTests
{
    [Fact]
    public void A_kept_object_outlives_a_scene_change_and_a_second_copy_removes_itself_without_doing_its_work()
    {
        using var fx = new GameFixture();
        fx.Host.Load(SceneNames.MainMenu);
        var first = SkipLevel.Ensure();
        Assert.Same(first, SkipLevel.Ensure());

        // A copy that took over would zero the count on its creation.
        fx.Runtime.Prefs.SetInt(PrefKeys.SkipLevelCount, 3);
        var copy = new GameObject("Copy").AddComponent<SkipLevel>();
        // The copy is looked at only after a frame, which gives its start-up and removal time to
        // take effect.
        fx.Host.Frame();
        Assert.False(copy.GameObject.IsAlive());
        Assert.Same(first, SkipLevel.Instance);
        Assert.Equal(3, fx.Runtime.Prefs.GetInt(PrefKeys.SkipLevelCount));

        fx.Host.Load(SceneNames.Intro);
        Assert.True(first.IsAlive());
        Assert.Same(first, SkipLevel.Ensure());
        // Ensure in the new scene must find the kept object, not add another beside it.
        Assert.Single(GameObject.FindObjectsOfType<SkipLevel>());
    }
}
