namespace Brivolt.Desktop.Platform;

/// <summary>Puts the desktop's answers behind the game's platform seams: links in the browser, sharing by the clipboard.</summary>
public static class DesktopPlatform
{
    public static void Install()
    {
        Game.Services.Platform.OpenUrl = url => LinkOpener.Open(url);
        Game.Services.Platform.Share = ClipboardShare.Share;
    }
}
