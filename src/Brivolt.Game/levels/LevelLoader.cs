using System.Collections.Concurrent;
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Campaign;
using Brivolt.Game.Looks;
using Brivolt.Game.Screens;
using Brivolt.Game.Track;
using Brivolt.Game.Track.Pieces;
using Brivolt.Game.Ui;

namespace Brivolt.Game.Levels;

/// <summary>
/// Finds a campaign level's document and has it built: level N reads levels/NNN.lvl beside the game; a bad
/// or missing file builds a plain scene that shows its first problem, and the game goes on.
/// </summary>
public static class LevelLoader
{
    public const string FolderName = "levels";
    public const int LastLevel = CampaignTable.LastLevel;
    /// <summary>The scene after the last level: the end screen.</summary>
    public const int EndIndex = LastLevel + 1;

    /// <summary>Where the level files are: copied beside the game's assemblies.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, FolderName);

    public static string PathFor(int level) => Path.Combine(Folder, $"{level:000}.lvl");

    /// <summary>
    /// The level's file. Faults, a missing file among them, throw a <see cref="LevelFormatException"/> naming the file and line.
    /// </summary>
    public static LevelDocument Resolve(int level) => Resolve(level, PathFor(level));

    public static LevelDocument Resolve(int level, string path)
    {
        var file = LevelDocument.Load(path);
        if (file.Number != level)
            throw new LevelFormatException(path, file.NumberLine, $"the file says 'level {file.Number}' but holds level {level}");
        return file;
    }

    // The files beside the game never change while it runs, so each title is read once.
    static readonly ConcurrentDictionary<int, string> Titles = new();

    /// <summary>
    /// A campaign level's title, which its file's header holds; "" for a bad or missing file (logged once).
    /// Every screen that names a level by number asks here.
    /// </summary>
    public static string TitleOf(int level) => Titles.GetOrAdd(level, static n =>
    {
        try { return Resolve(n).Title; }
        catch (LevelFormatException e) { Log.Warn($"no title for level {n}: {e.Message}"); return ""; }
    });

    /// <summary>Builds scene "N" from its file, or the error scene when the file is bad.</summary>
    public static void BuildLevel(Scene scene, int level) => BuildLevel(scene, level, PathFor(level));

    public static void BuildLevel(Scene scene, int level, string path)
    {
        LevelDocument file;
        try { file = Resolve(level, path); }
        catch (LevelFormatException e)
        {
            BuildError(scene, e.Message);
            return;
        }
        LevelBuilder.Build(scene, file);
    }

    // ---------------------------------------------------------------- a level that cannot be read

    /// <summary>A plain scene that names the fault (file:line: what is wrong) and leads back to the menu.</summary>
    public static void BuildError(Scene scene, string message)
    {
        Log.Error($"level not loaded: {message}");
        new GameObject("LevelLoadError").AddComponent<LevelLoadError>().Message = message;
        var camObj = new GameObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.BackgroundColor = UiKit.Curtain;
        camObj.Transform.Position = new Vector3(0, 2, -10);

        LevelScaffold.BuildTransition();
        var canvasObj = new GameObject("Canvas");
        canvasObj.AddComponent<Canvas>().ReferenceResolution = new Vector2(1280, 720);
        var card = UiKit.Card("LevelErrorCard", canvasObj, new Vector2(1100, 460));
        UiKit.Text("LevelErrorTitle", card, "This level could not be loaded", new Vector2(0, -60), new Vector2(1000, 64), 46, UiKit.Title, new Vector2(0.5f, 1f));
        var text = UiKit.Text("LevelErrorText", card, message, new Vector2(0, 10), new Vector2(1000, 200), 26, UiKit.Body, new Vector2(0.5f, 0.5f));
        text.Wrap = true;
        var link = new GameObject("LevelErrorLink").AddComponent<SceneLink>();
        link.sceneName = SceneNames.MainMenu;
        UiKit.Button("LevelErrorMenuButton", card, "Main menu", new Vector2(0, -160), new Vector2(300, 84), UiKit.Go, link.Go, labelSize: 32f);
    }
}
