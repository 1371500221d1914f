/*
 * Checks the parts of a level that are there for looks: scrolling textures, sliding decorations,
 * the worn ball's particles and the generated theme scenery. Components are set up inside the load
 * callback, time is advanced through the host, and the resulting offsets, positions or active
 * flags are compared. The theme tests instead call ThemeScenery.Sets directly and inspect the
 * object trees it returns, one for each theme.
 */
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Looks;
using Brivolt.Game.Menus;
using Brivolt.Game.Progress;
using Brivolt.Game.Track;

namespace Brivolt.Tests.Track;

public class SceneryTests
{
    /// <summary>
    /// Rows hold the speed and the x and y offsets. The last has speed 0 with offsets 3 and 2, so
    /// nothing may move however much time passes.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0.25f)]
    [InlineData(2f, -0.1f, 0f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 3f, 2f)]
    public void Scroller_offset_is_game_time_times_speed_times_the_offsets(float speed, float x, float y)
    {
        MeshRenderer renderer = null!;
        using var fx = new GameFixture().Load("12", _ =>
        {
            var g = new GameObject("Water");
            renderer = g.AddComponent<MeshRenderer>();
            var s = g.AddComponent<UVScroller_C>();
            s.scrollSpeed = speed;
            s.MainoffsetX = x;
            s.MainoffsetY = y;
        });
        fx.Host.AdvanceSeconds(3f);
        // Uses the runtime's own clock rather than the 3 seconds asked for, so the expected value
        // follows the time the scroller really saw.
        float t = fx.Runtime.Time.Time * speed;
        Assert.Equal(t * x, renderer.TextureOffset.X, 4);
        Assert.Equal(t * y, renderer.TextureOffset.Y, 4);
        // Where the product is zero the offset must be exactly zero, without the rounding allowed
        // above.
        if (speed == 0 || (x == 0 && y == 0)) Assert.Equal(Vector2.Zero, renderer.TextureOffset);
    }

    /// <summary>
    /// The rows slide right, slide left, and start already at dir, where the expected travel is 0
    /// at once.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 4f)]
    [InlineData(5f, -5f, 2f)]
    [InlineData(3f, 3f, 4f)]
    public void Decoration_slides_along_x_at_its_speed_and_stops_exactly_at_dir(float startX, float dir, float speed)
    {
        GameObject g = null!;
        using var fx = new GameFixture().Load("12", _ =>
        {
            g = new GameObject("Cloud");
            g.Transform.Position = new Vector3(startX, 7, 30);
            var d = g.AddComponent<TransformDecoration>();
            d.dir = dir;
            d.speed = speed;
        });
        long before = fx.FixedSteps;
        fx.Host.AdvanceSeconds(0.5f);
        // Counts the fixed steps that really ran, since half a second of frames need not hold an
        // exact number of them. The distance to dir caps the result: the first row covers about
        // 0.5 * 4 = 2 of its 10 units.
        float expected = MathF.Min(MathF.Abs(dir - startX), (fx.FixedSteps - before) * GameTime.FixedStep * speed);
        Assert.Equal(expected, MathF.Abs(g.Transform.Position.X - startX), 4);
        // After 6.5 seconds in all, even the slowest row could have gone 13 units against the 10
        // it needs, so equality with dir proves that it stops there.
        fx.Host.AdvanceSeconds(6f);
        Assert.Equal(new Vector3(dir, 7, 30), g.Transform.Position);
    }

    /// <summary>
    /// Skin 9 has no child at that index among the four N objects, so nothing is shown. The last
    /// row wears a country ball, so skin 2 is ignored and C1 appears.
    /// </summary>
    [Theory]
    [InlineData(true, 2, 0, "N2")]
    [InlineData(true, 9, 0, "")]
    [InlineData(false, 2, 1, "C1")]
    public void Particles_show_only_the_worn_balls_effect(bool ordinary, int skin, int country, string shown)
    {
        using var fx = new GameFixture();
        fx.Runtime.Prefs.SetInt(PrefKeys.FirstPlayBalls, 1); // past the first start, which would put a skin on
        fx.Load("12", _ =>
        {
            var n = new GameObject("NORMALBALLS");
            for (int i = 0; i < 4; i++) new GameObject("N" + i, n.Transform);
            var c = new GameObject("COUNTRYBALLS");
            for (int i = 0; i < 3; i++) new GameObject("C" + i, c.Transform);
            // The selectors start from the confirmed skin and country.
            var balls = new GameObject("Balls").AddComponent<BallSelect>();
            balls.ballSelectedInt = skin;
            balls.isBallsActive = ordinary;
            var countries = new GameObject("Country").AddComponent<CountryBalls>();
            countries.ballSelectedIntCountry = country;
            countries.isCountryBallsActive = !ordinary;
            new GameObject("Particles").AddComponent<Game.Track.Particles>();
        });
        fx.Host.Frame();
        // Two-character names pick out the N and C children and leave out their parents. The count
        // of 7, four plus three, guards against the filter catching or missing an object.
        var all = fx.Runtime.Scenes.AllObjects().Where(g => g.Name.Length == 2 && (g.Name[0] == 'N' || g.Name[0] == 'C')).ToList();
        Assert.Equal(7, all.Count);
        Assert.Equal(shown == "" ? [] : new[] { shown }, all.Where(g => g.ActiveSelf).Select(g => g.Name).ToArray());

        // A change of ball shows only after the next scene load.
        BallSelect.Instance!.index = 3;
        BallSelect.Instance.isBallsActive = true;
        fx.Host.Frame();
        Assert.Equal(shown == "" ? [] : new[] { shown }, all.Where(g => g.ActiveSelf).Select(g => g.Name).ToArray());
    }
}

public class ThemeSceneryTests
{
    /// <summary>
    /// Tuples compare by value, so two sets match only when names, positions and scales agree in
    /// the same order.
    /// </summary>
    static (string, Vector3, Vector3)[] Shapes(GameObject set) =>
        set.GetComponentsInChildren<MeshRenderer>().Select(r => (r.GameObject.Name, r.Transform.Position, r.Transform.LocalScale)).ToArray();

    [Fact]
    public void Each_theme_changes_along_a_level_between_stretches_that_never_repeat_in_a_row()
    {
        using var fx = new GameFixture();
        GameObject[] sets = null!;
        fx.Load("12", _ => sets = ThemeScenery.Sets(new GameObject("Themes").Transform, -15f, 215f, seed: 12, groundY: -4.5f, nearZ: 16f));
        for (int theme = 0; theme < sets.Length; theme++)
        {
            // Keeps the direct children named as a stretch of this theme and passes over other
            // children. Their child order is taken as the order along the level when neighbours
            // are compared below.
            var stretches = Enumerable.Range(0, sets[theme].Transform.ChildCount).Select(i => sets[theme].Transform.GetChild(i).GameObject)
                .Where(g => ThemeScenery.StretchKinds[theme].Contains(g.Name)).Select(g => g.Name).ToList();
            Assert.True(stretches.Count >= 6, $"theme {theme}: {stretches.Count} stretches");
            Assert.True(stretches.Distinct().Count() >= 3, $"theme {theme}: only {string.Join(", ", stretches.Distinct())}");
            for (int i = 1; i < stretches.Count; i++) Assert.NotEqual(stretches[i - 1], stretches[i]);
        }
    }

    [Fact]
    public void Scenery_is_the_same_for_the_same_seed_differs_between_levels_and_has_no_collider()
    {
        using var fx = new GameFixture();
        GameObject[] a = null!, b = null!, c = null!;
        fx.Load("12", _ =>
        {
            var root = new GameObject("Themes").Transform;
            // All three sets share one root and one range, so the seed is the only input that
            // differs between a and c.
            a = ThemeScenery.Sets(root, 0f, 150f, seed: 5, groundY: -4.5f, nearZ: 16f);
            b = ThemeScenery.Sets(root, 0f, 150f, seed: 5, groundY: -4.5f, nearZ: 16f);
            c = ThemeScenery.Sets(root, 0f, 150f, seed: 6, groundY: -4.5f, nearZ: 16f);
        });
        for (int theme = 0; theme < a.Length; theme++)
        {
            Assert.Equal(Shapes(a[theme]), Shapes(b[theme]));
            Assert.NotEqual(Shapes(a[theme]), Shapes(c[theme]));
            Assert.Empty(a[theme].GetComponentsInChildren<Collider>());
        }
    }
}
