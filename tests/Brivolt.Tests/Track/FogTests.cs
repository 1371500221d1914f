/*
 * Checks how Fog writes to the runtime's render settings: colour by theme, range, how long it
 * keeps writing, and the scene it leaves alone. Build supplies the scene content, a ThemesSelect
 * holding the theme index and a Fog, and the tests advance the host before reading Render. The
 * last test loads two scenes in one fixture to carry a theme through SaveSystem.
 */
using Brivolt.Engine;
using Brivolt.Game.Menus;
using Brivolt.Game.Progress;
using Brivolt.Game.Track;

namespace Brivolt.Tests.Track;

public class FogTests
{
    /// <summary>
    /// Takes the theme first and returns the builder that Load expects, so a test can also call it
    /// inside a larger builder, as Build(2)(s).
    /// </summary>
    static Action<Scene> Build(int theme) => _ =>
    {
        new GameObject("Themes").AddComponent<ThemesSelect>().index = theme;
        new GameObject("Fog").AddComponent<Fog>();
    };

    [Theory]
    [InlineData(0, 0.8f, 0.8f, 0.8f)]
    [InlineData(1, 0.8f, 0.8f, 0.6f)]
    [InlineData(2, 0.2f, 0.1f, 0.1f)]
    [InlineData(3, 0.1f, 0.1f, 0.1f)]
    [InlineData(7, 0.8f, 0.8f, 0.8f)]
    public void Fog_takes_the_themes_colour_linear_from_7_to_65(int theme, float r, float g, float b)
    {
        // Theme 7 expects the same grey as theme 0.
        using var fx = new GameFixture().Load("12", Build(theme));
        fx.Host.Frame();
        var render = fx.Runtime.Render;
        Assert.True(render.Fog);
        Assert.Equal((7f, 65f), (render.FogStart, render.FogEnd));
        Assert.Equal(new Color(r, g, b, 1f), render.FogColor);
    }

    [Fact]
    public void Level_design_keeps_the_fog_of_its_content()
    {
        var own = Color.Hex(0x123456);
        using var fx = new GameFixture().Load("LevelDesign", s =>
        {
            // These values are set before the Fog exists and differ from what theme 2 would give,
            // so any write by Fog would show.
            Runtime.Current.Render.FogColor = own;
            Runtime.Current.Render.FogStart = 30;
            Build(2)(s);
        });
        fx.Host.AdvanceSeconds(1f);
        Assert.Equal(own, fx.Runtime.Render.FogColor);
        Assert.Equal(30f, fx.Runtime.Render.FogStart);
        Assert.False(fx.Runtime.Render.Fog);
    }

    [Fact]
    public void Fog_is_applied_in_every_frame_of_the_first_seven_tenths_and_then_left_alone()
    {
        using var fx = new GameFixture().Load("12", Build(2));
        var fog = GameObject.Find("Fog")!.GetComponent<Fog>()!;
        fx.Host.AdvanceSeconds(0.5f);
        // Half a second is still inside the window, so one frame must replace the red with the
        // theme's colour.
        fx.Runtime.Render.FogColor = Color.Red;
        fx.Host.Frame();
        Assert.Equal(Fog.ColorFor(2), fx.Runtime.Render.FogColor);
        Assert.False(fog.firstTry);

        // The total is now just over 0.75 seconds, past the 0.7 limit, and firstTry has turned
        // true.
        fx.Host.AdvanceSeconds(0.25f);
        Assert.True(fog.firstTry);
        fx.Runtime.Render.FogColor = Color.Red;
        fx.Host.AdvanceSeconds(1f);
        Assert.Equal(Color.Red, fx.Runtime.Render.FogColor);
    }

    [Fact]
    public void Fog_shows_the_theme_stored_in_the_progress_record()
    {
        using var fx = new GameFixture();
        fx.Load("MainMenu", _ =>
        {
            new GameObject("Save").AddComponent<SaveSystem>();
            new GameObject("Themes").AddComponent<ThemesSelect>().index = 2;
        });
        fx.Host.Frame();
        // The index is set again after the first frame, so Save stores 2 whatever the loading did
        // to it.
        ThemesSelect.themesSelectScript!.index = 2;
        SaveSystem.Instance!.Save();

        fx.Load("12", s =>
        {
            new GameObject("Save").AddComponent<SaveSystem>();
            // This scene's own index is 0, which would give grey; the dark red expected below can
            // only come from the record.
            Build(0)(s);
        });
        fx.Host.Frame();
        Assert.Equal(new Color(0.2f, 0.1f, 0.1f), fx.Runtime.Render.FogColor);
    }
}
