using Brivolt.Engine;
using Brivolt.Game;
using Brivolt.Game.Services;
using Brivolt.Game.Track;
using Brivolt.Tests.Platform;

namespace Brivolt.Tests.Track;

/// <summary>The game's runtime in a fresh data folder, with fixture scenes registered by name and a headless host.</summary>
sealed class GameFixture : IDisposable
{
    public TempFolder Folder { get; } = new();
    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }

    public GameFixture(IAudioBackend? audio = null)
    {
        LevelDesignReset.Active = false;
        Runtime = GameApp.CreateRuntime(new RuntimeOptions
        {
            Clock = new FixedClock(),
            Prefs = new PreferenceStore(null),
            DataDir = Folder.Path,
            Random = new SeededRandom(1),
            Audio = audio,
        });
        Host = new HeadlessHost(Runtime);
    }

    /// <summary>Registers a scene by name only (it takes no build index from the game's own).</summary>
    public GameFixture Scene(string name, Action<Scene> build)
    {
        Runtime.Scenes.Register(name, -1, build);
        return this;
    }

    public GameFixture Load(string name, Action<Scene> build)
    {
        Scene(name, build);
        Host.Load(name);
        return this;
    }

    public long FixedSteps => Runtime.Time.FixedStepCount;

    public void Dispose()
    {
        LevelDesignReset.Active = false;
        Host.Dispose();
        Folder.Dispose();
    }
}
