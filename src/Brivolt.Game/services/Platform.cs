using System.Net.NetworkInformation;
using Brivolt.Engine;

namespace Brivolt.Game.Services;

/// <summary>
/// What the phone OS did for the game: open a link in the browser or store, the share sheet, and whether
/// the internet is reachable. The desktop host replaces these at start; headless runs only log.
/// </summary>
public static class Platform
{
    /// <summary>Opens a link (store page, developer page, privacy policy).</summary>
    public static Action<string> OpenUrl = url => Log.Info("open " + url);

    /// <summary>Offers a subject and a text to the OS's sharing; returns a line to tell the player, or null.</summary>
    public static Func<string, string, string?> Share = (subject, text) =>
    {
        Log.Info($"share \"{subject}\": {text}");
        return null;
    };

    /// <summary>Whether the device has a network connection (the level designer and web forms need one).</summary>
    public static Func<bool> IsInternetReachable = NetworkAvailable;

    static bool NetworkAvailable()
    {
        // Some sandboxes refuse to list network interfaces; that counts as offline, never as a crash.
        try { return NetworkInterface.GetIsNetworkAvailable(); }
        catch (Exception e) { Log.Warn($"network state unknown ({e.Message}); treated as offline"); return false; }
    }
}
