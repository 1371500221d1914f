using Brivolt.Engine;
using Brivolt.Game.Menus;

namespace Brivolt.Tests.Menus;

/// <summary>Every text of the menus and levels reads against what stands behind it, on every theme's sky.</summary>
public class ReadabilityTests
{
    /// <summary>The contrast ratio of two opaque colours, as the accessibility guidelines define it.</summary>
    static double Contrast(Color a, Color b)
    {
        static double Lin(float c) => c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        static double L(Color c) => 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
        double la = L(a), lb = L(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    const int SkySteps = 4;

    static Color Over(Color top, Color under) =>
        new(top.R * top.A + under.R * (1 - top.A), top.G * top.A + under.G * (1 - top.A), top.B * top.A + under.B * (1 - top.A));

    /// <summary>What stands right behind an element: its rim, the nearest plate that hides the world, or else each theme's sky.</summary>
    static IEnumerable<(string what, Color color)> Behind(GameObject g)
    {
        for (var t = g.Transform.Parent; t != null; t = t.Parent)
        {
            var img = t.GameObject.GetComponent<UiImage>();
            if (img == null || img.Icon != null || img.Texture != null || img.Stretch || img.Color.A < 0.75f) continue;
            // A see-through plate is judged over white, the worst the world behind it can show.
            yield return (t.GameObject.Name, Over(img.Color, Color.White));
            yield break;
        }
        // The sky is a gradient: text over it may stand on its top colour, its horizon or anything between.
        foreach (var theme in ThemeCatalogue.All)
            for (int step = 0; step <= SkySteps; step++)
            {
                float t = step / (float)SkySteps;
                var (top, horizon) = (theme.Sky.Top, theme.Sky.Horizon);
                yield return ($"{theme.Name} sky at {t:0.00} of the way down",
                    new Color(top.R + (horizon.R - top.R) * t, top.G + (horizon.G - top.G) * t, top.B + (horizon.B - top.B) * t));
            }
    }

    static List<string> Unreadable(SceneManager scenes)
    {
        var faults = new List<string>();
        foreach (var g in scenes.AllObjects())
        {
            if (g.GetComponent<UiText>() is { } t && t.Text.Trim().Length > 0 && t.Color.A > 0.3f)
            {
                IEnumerable<(string what, Color color)> backs = t.Outline is { } rim ? new[] { ("rim", rim) } : Behind(g);
                foreach (var (what, back) in backs)
                {
                    double c = Contrast(Over(t.Color, back), back);
                    if (c < 4.5) faults.Add($"'{g.Name}' (\"{t.Text}\") on {what}: {c:0.00}:1");
                }
            }
            if (g.GetComponent<UiButton>() is { } b && b.Label.Length > 0 && b.Color.A >= 0.9f)
            {
                double c = Contrast(b.LabelColor, b.Color);
                if (c < 4.5) faults.Add($"button '{g.Name}' (\"{b.Label}\"): {c:0.00}:1");
            }
        }
        return faults;
    }

    [Theory]
    [InlineData("MainMenu")]
    [InlineData("1")]
    [InlineData("12")]
    [InlineData("30")]
    [InlineData("Endless")]
    [InlineData("RandomLevels")]
    public void Titles_and_labels_reach_four_and_a_half_to_one(string scene)
    {
        using var fx = new MenuFixture(reachedLevel: 40, frontier: 41);
        fx.Load(scene);
        fx.Wait(0.2f);
        var faults = Unreadable(fx.Runtime.Scenes);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Text_on_the_sky_reads_on_the_lightest_theme_only_with_its_rim()
    {
        using var fx = new MenuFixture();
        fx.Load("MainMenu");
        var title = GameObject.Find("Title")!.GetComponent<UiText>()!;
        var lightest = ThemeCatalogue.All.MaxBy(t => t.Background.R + t.Background.G + t.Background.B)!.Background;
        // The cream title alone would vanish into the pale sky; its rim is what carries it.
        Assert.True(Contrast(title.Color, lightest) < 3.0);
        Assert.NotNull(title.Outline);
        Assert.True(Contrast(title.Color, title.Outline!.Value) >= 4.5);
        Assert.Equal(TextFace.Display, title.Face);
    }
}
