/*
 * Checks the scenery of the endless mode: objects placed ahead of the ball at a steady interval,
 * and ground planes that follow it. Spawner builds a small scene with a theme, a ball, named
 * templates and five planes, and returns the pieces the tests need. One test lets time run and
 * counts clones; the other calls Place directly, which makes theme and kind a matter of choice.
 */
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game;
using Brivolt.Game.Menus;
using Brivolt.Game.Progress;
using Brivolt.Game.Track;
using Brivolt.Tests.Track;

namespace Brivolt.Tests.Endless;

public class EndlessFollowPlayerTests
{
    /// <summary>
    /// Builds the scene for one theme and runs a single frame before returning, so the tests'
    /// timings start after that frame. The caller must dispose the fixture.
    /// </summary>
    static (GameFixture fx, EndlessFollowPlayer s, GameObject ball) Spawner(int theme)
    {
        EndlessFollowPlayer s = null!;
        GameObject ball = null!;
        var fx = new GameFixture().Load("Endless", _ =>
        {
            new GameObject("Themes").AddComponent<ThemesSelect>().index = theme;
            ball = new GameObject("Ball") { Tag = "Player" };
            var shelf = new GameObject("Shelf");
            // The templates hang under an inactive shelf, so they are not active in the scene
            // themselves.
            shelf.SetActive(false);
            GameObject[] Set(string prefix, int n) => Enumerable.Range(0, n).Select(i => new GameObject($"{prefix}{i}", shelf.Transform)).ToArray();
            s = new GameObject("Follow").AddComponent<EndlessFollowPlayer>();
            s.spawnGreenObjects = Set("Green", 3);
            s.spawnYellowObjects = Set("Yellow", 6);
            s.spawnPinkObjects = Set("Pink", 6);
            s.spawnBlackObjects = Set("Black", 4);
            for (int i = 0; i < 5; i++) s.grounds[i] = new GameObject($"Ground{i}");
        });
        fx.Host.Frame();
        return (fx, s, ball);
    }

    /// <summary>
    /// Counts placed objects by the "(Clone)" suffix, which the templates' own names lack.
    /// </summary>
    static int Placed => Runtime.Current.Scenes.AllObjects().Count(g => g.Name.EndsWith("(Clone)"));

    [Fact]
    public void Nothing_in_the_first_2_5_seconds_then_one_ahead_every_2_5_while_the_planes_follow()
    {
        var (fx, s, ball) = Spawner(0);
        using var _ = fx;
        fx.Host.AdvanceSeconds(2.45f);
        Assert.Equal(0, Placed);
        fx.Host.AdvanceSeconds(0.1f);
        Assert.Equal(1, Placed);
        var first = Runtime.Current.Scenes.AllObjects().First(g => g.Name.EndsWith("(Clone)"));
        Assert.InRange(first.Transform.Position.X, 100f, 199f);
        // each pause may overrun by part of a frame
        fx.Host.AdvanceSeconds(2.5f * 4 + 0.2f);
        // About 12.75 seconds have passed: placements fall due at 2.5, 5, 7.5, 10 and 12.5, and
        // the sixth not before 15.
        Assert.Equal(5, Placed);
        // paused: the planes still follow, nothing is placed
        Time.Scale = 0f;
        ball.Transform.Position = new Vector3(40f, 0f, 0f);
        fx.Host.AdvanceSeconds(10f);
        Assert.Equal(5, Placed);
        // Each plane takes its x from the ball and keeps its own height and depth, even with time
        // stopped.
        Assert.Equal(new Vector3(40f, -4.5f, 30f), s.grounds[0]!.Transform.Position);
        Assert.Equal(new Vector3(40f, -4.5f, 0f), s.grounds[4]!.Transform.Position);
    }

    /// <summary>
    /// A kind's number is not its template's slot: in theme 3, kind 1 places Black2 and kind 3
    /// places Black1. Both depth limits are inclusive.
    /// </summary>
    [Theory]
    [InlineData(3, 1, "Black2", 9, 69)]
    [InlineData(3, 3, "Black1", 40, 89)]
    [InlineData(1, 5, "Yellow5", 7, 69)]
    [InlineData(2, 0, "Pink0", 40, 69)]
    public void A_kind_places_its_slot_within_its_depths(int theme, int kind, string template, int minZ, int maxZ)
    {
        var (fx, s, _) = Spawner(theme);
        using var __ = fx;
        // Repeated because one placement could land within the limits by luck.
        for (int i = 0; i < 20; i++)
        {
            var g = s.Place(theme, kind, 0f)!;
            Assert.Equal(template + "(Clone)", g.Name);
            Assert.InRange(g.Transform.Position.Z, minZ, maxZ);
        }
        // The kind just past the theme's last one places nothing and returns null instead of
        // throwing.
        Assert.Null(s.Place(theme, EndlessFollowPlayer.Kinds[theme].Length, 0f));
    }
}
