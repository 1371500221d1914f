using System.Net.NetworkInformation;
using Brivolt.Engine;

namespace Brivolt.Game.Services;

/// <summary>What the operating system does for the game: links, sharing and whether the internet is reachable.</summary>
public interface IPlatform
{
    /// <summary>Opens a link (store page, developer page, privacy policy) in the browser.</summary>
    void OpenUrl(string url);

    /// <summary>Opens a link and says whether it opened, so the player can be told when it did not.</summary>
    bool TryOpenUrl(string url)
    {
        OpenUrl(url);
        return true;
    }

    /// <summary>Offers a subject and a text to the system's sharing; returns a line to tell the player, or null.</summary>
    string? Share(string subject, string text);

    /// <summary>Whether the device has a network connection (the level designer and web forms need one).</summary>
    bool IsInternetReachable { get; }

    /// <summary>The account name of whoever runs the game; the local profile's name when settings give none.</summary>
    string SystemUserName { get; }
}

/// <summary>The network state as the system reports it.</summary>
public static class NetworkState
{
    public static bool Available()
    {
        // Some sandboxes refuse to list network interfaces; that counts as offline, never as a crash.
        try { return NetworkInterface.GetIsNetworkAvailable(); }
        catch (Exception e) { Log.Warn($"network state unknown ({e.Message}); treated as offline"); return false; }
    }

    public static string UserName()
    {
        try { return Environment.UserName; }
        catch { return ""; }
    }
}

/// <summary>
/// A platform without a desktop: links and shares are logged and kept for a test to read; online only when told.
/// </summary>
public sealed class HeadlessPlatform : IPlatform
{
    readonly List<string> _opened = new();
    readonly List<(string subject, string text)> _shared = new();
    readonly Func<bool> _online;

    /// <param name="online">Asked at each check; offline when not given, so runs never depend on the network.</param>
    public HeadlessPlatform(Func<bool>? online = null) { _online = online ?? (() => Online); }

    /// <summary>The answer of <see cref="IsInternetReachable"/> when no check was handed in.</summary>
    public bool Online { get; set; }

    /// <summary>What the next share tells the player (a real desktop says where the text went).</summary>
    public string? ShareNote { get; set; }

    public string SystemUserName { get; set; } = "Player";

    public IReadOnlyList<string> Opened => _opened;
    public IReadOnlyList<(string subject, string text)> Shared => _shared;

    public bool IsInternetReachable => _online();

    public void OpenUrl(string url)
    {
        _opened.Add(url);
        Log.Info("open " + url);
    }

    public string? Share(string subject, string text)
    {
        _shared.Add((subject, text));
        Log.Info($"share \"{subject}\": {text}");
        return ShareNote;
    }
}
