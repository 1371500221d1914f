/*
 * Runs the game's own runtime without a window and checks which theme a scene shows, from a fresh
 * install, after a choice in the menu, and with random themes on. Game bundles a temporary data
 * folder, a seeded runtime and its host, so that a test can write a save before loading or read
 * one afterwards. ShownTheme is the common check: it asserts that the visible parts of a theme
 * agree and returns the index for the test to compare.
 */
using Brivolt.Engine;
using Brivolt.Game;
using Brivolt.Game.Looks;
using Brivolt.Game.Menus;
using Brivolt.Game.Progress;
using Brivolt.Game.Services;
using Brivolt.Game.Track;
using Brivolt.Tests.Platform;

namespace Brivolt.Tests.Skins;

/// <summary>Themes through the real menu and the real level files, as the game registers them.</summary>
public class ThemeTests
{
    sealed class Game : IDisposable
    {
        public readonly TempFolder Folder = new();
        public readonly HeadlessHost Host;

        /// <summary>
        /// The clock is fixed and the random source seeded, so two games with the same seed and
        /// save behave alike. Preferences are filled in before the host takes the runtime, so the
        /// first scene already finds them.
        /// </summary>
        public Game(int seed = 1)
        {
            var rt = GameApp.CreateRuntime(new RuntimeOptions
            {
                DataDir = Folder.Path,
                Prefs = new PreferenceStore(null),
                Random = new SeededRandom(seed),
                Clock = new FixedClock(),
            });
            rt.Prefs.SetInt(PrefKeys.FirstPlay, 1);
            rt.Prefs.SetInt(PrefKeys.TotalLives, 5);
            Host = new HeadlessHost(rt);
        }

        public void Load(string scene)
        {
            Host.Load(scene);
            Host.AdvanceSeconds(1f); // past the fog's first moments
        }

        /// <summary>
        /// The host goes first because its runtime keeps its data in the folder deleted next.
        /// </summary>
        public void Dispose()
        {
            Host.Dispose();
            Folder.Dispose();
        }
    }

    /// <summary>The theme a level shows: its scenery set, background and fog must all agree.</summary>
    static int ShownTheme()
    {
        var themes = ThemesSelect.themesSelectScript!;
        var shown = themes.characterList.Where(c => c.ActiveSelf).Select(c => c.Name).ToArray();
        // The expected array has one name, so a second scenery set left switched on fails as
        // surely as the wrong one.
        Assert.Equal(new[] { ThemeScenery.SetNames[themes.index] }, shown);
        Assert.Equal(themes.BackgroundOf(themes.index), Camera.Main!.BackgroundColor);
        Assert.Equal(ThemeCatalogue.Of(themes.index)!.Sky.Top, Camera.Main!.SkyTop);
        Assert.Equal(Fog.ColorFor(themes.index), Runtime.Current.Render.FogColor);
        return themes.index;
    }

    [Fact]
    public void A_fresh_install_shows_the_blue_theme_with_its_check_mark()
    {
        using var game = new Game();
        game.Load("MainMenu");
        game.Host.ClickButton("ThemesButton");
        game.Host.Frame();
        Assert.Equal(0, ShownTheme());
        Assert.True(GameObject.Find("ThemeBlueCheck")!.ActiveSelf);
        Assert.False(ThemesSelect.themesSelectScript!.checkIconRandom!.ActiveSelf);
    }

    [Fact]
    public void Confirming_black_stores_3_and_the_next_level_shows_the_night_on_its_dark_background()
    {
        using var game = new Game();
        game.Load("MainMenu");
        Assert.True(game.Host.ClickButton("ThemesButton"));
        Assert.True(game.Host.ClickButton("ThemeBlack"));
        // The save is read before another frame runs, so the click itself must have written it.
        Assert.True(SaveFileStore.TryLoad(game.Folder.File("player.vosk"), out var r));
        Assert.Equal((3, false), (r!.themes, r.randomThemes));
        game.Host.Frame();
        Assert.Equal(3, ShownTheme()); // the menu follows the choice at once

        game.Load("1");
        Assert.Equal(3, ShownTheme());
        Assert.Equal(new Color(0.098f, 0.098f, 0.098f), Camera.Main!.BackgroundColor);
    }

    [Fact]
    public void Random_themes_draw_from_the_four_anew_in_every_scene_and_repeat_for_a_seed()
    {
        int[] Draws(int seed)
        {
            using var game = new Game(seed);
            // Stored theme 0 would show every time if the random flag were ignored, and the check
            // for four different themes would then fail.
            SaveFileStore.Save(game.Folder.File("player.vosk"), new SaveManager { randomThemes = true, themes = 0 });
            var draws = new List<int>();
            for (int i = 0; i < 12; i++)
            {
                game.Load("1");
                draws.Add(ShownTheme());
            }
            return draws.ToArray();
        }

        var first = Draws(5);
        Assert.All(first, t => Assert.InRange(t, 0, 3));
        Assert.Equal(4, first.Distinct().Count());
        // Draws builds a new game with a new random source on each call, so the second run starts
        // the sequence from its beginning.
        Assert.Equal(first, Draws(5));
    }
}
