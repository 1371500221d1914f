using Brivolt.Engine;
using Brivolt.Game.Audio;
using Brivolt.Game.Levels;
using Brivolt.Game.Progress;
using Brivolt.Game.Screens;
using Brivolt.Game.Services;

namespace Brivolt.Game;

/// <summary>Creates a runtime with every scene of the game registered.</summary>
public static class GameApp
{
    /// <summary>The scene a normal start opens.</summary>
    public const string StartScene = IntroScene.Name;

    /// <summary>A runtime whose game reaches the outside through <paramref name="services"/>.</summary>
    public static Runtime CreateRuntime(RuntimeOptions options, HostServices services)
    {
        options.Services.Set(services);
        return CreateRuntime(options);
    }

    public static Runtime CreateRuntime(RuntimeOptions options)
    {
        var withGame = new RuntimeOptions
        {
            DataDir = options.DataDir,
            Clock = options.Clock,
            Random = options.Random,
            Prefs = options.Prefs,
            Audio = options.Audio,
            Services = options.Services,
            GameAssemblies = options.GameAssemblies.Append(typeof(GameApp).Assembly).Distinct().ToArray(),
        };
        var rt = new Runtime(withGame);
        PrefRanges.Apply(rt.Prefs);
        RegisterScenes(rt);
        // The player's music and effects volumes hold from the first sound, whatever scene the run starts in.
        AudioSettings.Apply(rt);
        return rt;
    }

    public static void RegisterScenes(Runtime rt)
    {
        rt.Scenes.Register(IntroScene.Name, 0, IntroScene.Build);
        rt.Scenes.Register(MainMenuScene.Name, -1, MainMenuScene.Build);
        // Campaign level N is the scene "N" at build index N, built from levels/NNN.lvl.
        for (int n = 1; n <= LevelLoader.LastLevel; n++)
        {
            int level = n;
            rt.Scenes.Register(level.ToString(System.Globalization.CultureInfo.InvariantCulture), level, s => LevelLoader.BuildLevel(s, level));
        }
        rt.Scenes.Register(EndScene.Name, LevelLoader.EndIndex, EndScene.Build);
        RandomLevelsScene.Register(rt);
        ProfileScene.Register(rt);
        LevelDesignScene.Register(rt);
        Modes.Design.DesignRun.Register(rt);
        EndlessScenes.Register(rt);
        rt.Scenes.Register(SceneNames.Demo, 100, DemoScene.Build);
        rt.Scenes.Register(LivesFixtureScene.Name, 201, LivesFixtureScene.Build);
        rt.Scenes.Register(ElementsGalleryScene.Name, ElementsGalleryScene.BuildIndex, ElementsGalleryScene.Build);
    }
}
