using System.Diagnostics;
using System.Runtime.InteropServices;
using Brivolt.Engine;

namespace Brivolt.Desktop.Platform;

/// <summary>
/// Opens web links, and pages on disk such as the shipped privacy page, in the system browser: the link is one
/// argument of the OS's opener, never a shell line.
/// </summary>
public static class LinkOpener
{
    public enum Os { Linux, MacOs, Windows }

    public static Os Current =>
        OperatingSystem.IsWindows() ? Os.Windows : OperatingSystem.IsMacOS() ? Os.MacOs : Os.Linux;

    /// <summary>How the OS is asked to open the link; null for anything but an absolute http(s) link or an HTML page on disk.</summary>
    public static ProcessStartInfo? StartInfo(string? url, Os os)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || !(uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || IsPageOnDisk(uri)))
            return null;
        var link = uri.AbsoluteUri;
        switch (os)
        {
            case Os.Windows:
                // The shell hands a web link to the default browser; it is a link, so it runs nothing else.
                return new ProcessStartInfo(link) { UseShellExecute = true };
            case Os.MacOs:
                return new ProcessStartInfo("open") { ArgumentList = { link }, UseShellExecute = false };
            default:
                return new ProcessStartInfo("xdg-open") { ArgumentList = { link }, UseShellExecute = false };
        }
    }

    // A file link opens only a page that is there: the opener would hand anything else to whatever program claims it.
    static bool IsPageOnDisk(Uri uri) =>
        uri.IsFile && uri.LocalPath.EndsWith(".html", StringComparison.OrdinalIgnoreCase) && File.Exists(uri.LocalPath);

    /// <summary>Opens the link; false (and a log line) when it is not a web link or no opener ran.</summary>
    public static bool Open(string url) => Open(url, Current, static psi => Process.Start(psi));

    public static bool Open(string url, Os os, Func<ProcessStartInfo, Process?> start)
    {
        var psi = StartInfo(url, os);
        if (psi == null) { Log.Warn($"not opening {Log.Value(url)}: only http(s) links and pages on disk open"); return false; }
        try
        {
            using var p = start(psi);
            Log.Info($"opened {Log.Value(url)}");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warn($"cannot open {url}: {e.Message}");
            return false;
        }
    }
}
