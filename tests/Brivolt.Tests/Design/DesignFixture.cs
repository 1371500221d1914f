using Brivolt.Engine;
using Brivolt.Game;
using Brivolt.Game.Modes.Design;
using Brivolt.Game.Progress;
using Brivolt.Game.Services;
using Brivolt.Tests.Platform;

namespace Brivolt.Tests.Design;

/// <summary>The real level-design scene in a fresh data folder, online, with web forms that keep what they are given.</summary>
sealed class DesignFixture : IDisposable
{
    public TempFolder Folder { get; }
    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public HeadlessPlatform Platform { get; } = new() { Online = true };
    public LoggingWebForms Forms { get; } = new();
    readonly bool _ownsFolder;

    /// <param name="settings">The game's settings; by default every form has an address.</param>
    public DesignFixture(int reachedLevel = 80, TempFolder? folder = null, IWebForms? forms = null, IGameServicesAccount? account = null,
        GameSettings? settings = null)
    {
        _ownsFolder = folder == null;
        Folder = folder ?? new TempFolder();
        var services = new HostServices
        {
            Platform = Platform, WebForms = forms ?? Forms, Account = account ?? new SignedOutAccount(), Settings = settings ?? TestSettings.Addressed(),
        };
        Runtime = GameApp.CreateRuntime(new RuntimeOptions
        {
            DataDir = Folder.Path,
            Prefs = new PreferenceStore(null),
            Clock = new FixedClock(),
            Random = new SeededRandom(5),
        }, services);
        Host = new HeadlessHost(Runtime);
        Prefs.SetInt(PrefKeys.ReachedLevel, reachedLevel);
        Prefs.SetInt(PrefKeys.TutorialDesign, 2);
        Host.Load(SceneNames.LevelDesign);
        Host.Frame();
    }

    public LevelDesign Editor => LevelDesign.Instance!;
    public PlayerLevelDesign Ball => Editor.playerObject!.GetComponent<PlayerLevelDesign>()!;

    /// <summary>Places a piece through its palette handler and lets a frame pass.</summary>
    public string Place(string tag)
    {
        string said = "";
        void Note(string m) => said = m;
        Editor.Refused += Note;
        try { Editor.Place(tag); }
        finally { Editor.Refused -= Note; }
        Host.Frame();
        return said;
    }

    /// <summary>Runs an editor control and returns the refusal it showed, or "".</summary>
    public string Do(Action control)
    {
        string said = "";
        void Note(string m) => said = m;
        Editor.Refused += Note;
        try { control(); }
        finally { Editor.Refused -= Note; }
        Host.Frame();
        return said;
    }

    public float X(int slot) => Editor.lists[slot]!.Transform.Position.X;
    public float Y(int slot) => Editor.lists[slot]!.Transform.Position.Y;

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsFolder) Folder.Dispose();
    }
}
