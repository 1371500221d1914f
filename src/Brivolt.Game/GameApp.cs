using Brivolt.Engine;
using Brivolt.Game.Content;

namespace Brivolt.Game;

/// <summary>Creates a runtime with every scene of the game registered.</summary>
public static class GameApp
{
    /// <summary>The scene a normal start opens.</summary>
    public const string StartScene = "Demo";

    public static Runtime CreateRuntime(RuntimeOptions options)
    {
        var withGame = new RuntimeOptions
        {
            DataDir = options.DataDir,
            Clock = options.Clock,
            Random = options.Random,
            Prefs = options.Prefs,
            Audio = options.Audio,
            Settings = options.Settings,
            GameAssemblies = options.GameAssemblies.Append(typeof(GameApp).Assembly).Distinct().ToArray(),
        };
        var rt = new Runtime(withGame);
        RegisterScenes(rt);
        return rt;
    }

    public static void RegisterScenes(Runtime rt)
    {
        rt.Scenes.Register(IntroScene.Name, 0, IntroScene.Build);
        rt.Scenes.Register("Demo", 100, DemoScene.Build);
        rt.Scenes.Register(LivesFixtureScene.Name, 201, LivesFixtureScene.Build);
    }
}
