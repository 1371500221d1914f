using Brivolt.Engine;
using static Raylib_cs.Raylib;

namespace Brivolt.Desktop.Platform;

/// <summary>The desktop's share sheet: the subject and the text go to the clipboard, to paste wherever the player likes.</summary>
public static class ClipboardShare
{
    public const string Copied = "Copied to the clipboard";

    /// <summary>What lands on the clipboard: the subject on its own line, then the text.</summary>
    public static string ClipboardText(string subject, string text) =>
        string.IsNullOrEmpty(subject) ? text ?? "" : subject + "\n" + (text ?? "");

    public static string? Share(string subject, string text)
    {
        if (!IsWindowReady()) { Log.Warn("share: no window, so no clipboard"); return null; }
        SetClipboardText(ClipboardText(subject, text));
        return Copied;
    }
}
