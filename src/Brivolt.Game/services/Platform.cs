using Brivolt.Engine;

namespace Brivolt.Game;

/// <summary>
/// What the phone OS did for the game: open a link in the browser or store, and the share sheet.
/// The desktop host replaces these at start; headless runs only log.
/// </summary>
public static class Platform
{
    /// <summary>Opens a link (store page, developer page, privacy policy).</summary>
    public static Action<string> OpenUrl = url => Log.Info("open " + url);

    /// <summary>Offers a text to the OS share sheet.</summary>
    public static Action<string> Share = text => Log.Info("share " + text);
}
