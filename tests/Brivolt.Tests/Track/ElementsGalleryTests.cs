using Brivolt.Engine;
using Brivolt.Game.Campaign;
using Brivolt.Game.Progress;
using Brivolt.Game.Screens;

namespace Brivolt.Tests.Track;

/// <summary>The gallery course: every element in play, with a real ball and the campaign scaffold.</summary>
public class ElementsGalleryTests
{
    [Fact]
    public void The_ball_runs_the_whole_course_twice_without_a_death_and_waits_out_the_second_countdown()
    {
        using var fx = new GameFixture();
        fx.Host.Load(ElementsGalleryScene.Name);
        var first = Player.Instance!;
        Assert.Equal(ElementsGalleryScene.BuildIndex, Scenes.ActiveIndex);

        // The lift carries the ball over its gap: reaching past it means every piece before did its part.
        Assert.True(fx.Host.RunUntil(() => first.Transform.Position.X > 90f || first.deathCounter > 0, 30f));
        Assert.Equal(0, first.deathCounter);
        Assert.True(fx.Host.RunUntil(() => Player.Instance != first, 5f));

        var second = Player.Instance!;
        fx.Host.AdvanceSeconds(2.5f);
        Assert.Equal(0f, second.Transform.Position.X);
        Assert.True(fx.Host.RunUntil(() => second.Transform.Position.X > 90f || second.deathCounter > 0 || !second.Alive, 30f));
        Assert.Equal(0, Prefs.GetInt(PrefKeys.DeathCounter));
    }
}
