using Brivolt.Engine;
using Brivolt.Game;
using Brivolt.Game.Campaign;
using Brivolt.Game.Levels;
using Brivolt.Game.Progress;
using Brivolt.Game.Services;
using Brivolt.Tests.Platform;

namespace Brivolt.Tests.Levels;

/// <summary>
/// A fresh game runtime with every scene of the game, a fresh data folder and fresh preferences past the first
/// launch with plenty of lives, so costly deaths never end a run in the out-of-lives panel.
/// </summary>
sealed class LevelRunFixture : IDisposable
{
    public TempFolder Folder { get; } = new();
    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }

    /// <param name="settings">The game's settings; by default the built-in ones, with no addresses.</param>
    /// <param name="audio">The sound device; by default a silent one.</param>
    public LevelRunFixture(Brivolt.Game.Services.GameSettings? settings = null, IAudioBackend? audio = null)
    {
        Runtime = GameApp.CreateRuntime(new RuntimeOptions
        {
            DataDir = Folder.Path,
            Prefs = new PreferenceStore(null),
            Clock = new FixedClock(),
            Random = new SeededRandom(5),
            Audio = audio,
        }, new Brivolt.Game.Services.HostServices { Settings = settings ?? new() });
        Runtime.Prefs.SetInt(PrefKeys.FirstPlay, 1);
        Runtime.Prefs.SetInt(PrefKeys.TotalLives, 10);
        Host = new HeadlessHost(Runtime);
    }

    /// <summary>Registers a level scene "N" built from level-file text (N from its 'level' line).</summary>
    public LevelDocument Register(string text, string path = "fixture.lvl")
    {
        var file = LevelDocument.Parse(text, path);
        Runtime.Scenes.Register(file.Number.ToString(), file.Number, s => LevelBuilder.Build(s, file));
        return file;
    }

    public CampaignRunResult Play(int level, bool autoplay, float seconds = 90f) => CampaignRun.Play(Host, level, autoplay, seconds);

    public void Dispose()
    {
        Host.Dispose();
        Folder.Dispose();
    }

    /// <summary>Plays a level in a runtime of its own, as a fresh process would.</summary>
    public static CampaignRunResult PlayFresh(int level, bool autoplay, SolutionPlayer? replay = null)
    {
        using var fx = new LevelRunFixture();
        return replay == null ? fx.Play(level, autoplay) : CampaignRun.Play(fx.Host, level, replay, 90f);
    }
}
