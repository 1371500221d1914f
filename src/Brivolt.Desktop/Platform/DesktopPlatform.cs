using Brivolt.Game.Services;

namespace Brivolt.Desktop.Platform;

/// <summary>The desktop's answers to the game's platform needs: links in the browser, sharing by the clipboard.</summary>
public sealed class DesktopPlatform : IPlatform
{
    public void OpenUrl(string url) => LinkOpener.Open(url);
    public bool TryOpenUrl(string url) => LinkOpener.Open(url);
    public string? Share(string subject, string text) => ClipboardShare.Share(subject, text);
    public bool IsInternetReachable => NetworkState.Available();
    public string SystemUserName => NetworkState.UserName();
}
