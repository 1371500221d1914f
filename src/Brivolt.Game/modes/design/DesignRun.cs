using Brivolt.Engine;
using Brivolt.Game.Levels;

namespace Brivolt.Game.Modes.Design;

/// <summary>
/// Plays a kept design like a campaign level in the scene "MyLevel": its level file built by the campaign's builder,
/// with the campaign ball, camera, deaths, retries and finish, but no life spent and nothing recorded. The level
/// chosen stays until another is, so a death's reload builds it again; the editor reopens it on the way back.
/// </summary>
public static class DesignRun
{
    public const string SceneName = SceneNames.MyLevel;

    [ThreadStatic] static LevelDocument? _level;
    [ThreadStatic] static string? _id;
    [ThreadStatic] static bool _reopen;
    [ThreadStatic] static Runtime? _owner;

    static bool Mine => _owner != null && _owner == Runtime.CurrentOrNull;

    public static void Register(Runtime rt) => rt.Scenes.Register(SceneName, -1, Build);

    /// <summary>The id of the player's own level being played, or null.</summary>
    public static string? Playing => Mine ? _id : null;

    /// <summary>Makes a design's level the one the scene builds; the editor reopens it when the player comes back.</summary>
    public static void Choose(string id, LevelDocument level)
    {
        (_id, _level, _reopen, _owner) = (id, level, true, Runtime.CurrentOrNull);
    }

    /// <summary>The design to reopen in the editor, once: after it has been played.</summary>
    public static string? TakeReopen()
    {
        if (!Mine || !_reopen) return null;
        _reopen = false;
        return _id;
    }

    static void Build(Scene scene)
    {
        if (!Mine || _level == null) { LevelLoader.BuildError(scene, "No level of yours was chosen: open My levels in Level Design and press Play."); return; }
        try { LevelBuilder.Build(scene, _level, practice: true); }
        catch (LevelFormatException e) { LevelLoader.BuildError(scene, e.Message); }
    }
}
