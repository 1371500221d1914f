using System.Text;
using Brivolt.Engine;

namespace Brivolt.Desktop.Platform;

/// <summary>
/// Puts the game in the desktop's application menu: a freedesktop .desktop file and the game's icon under
/// the user's XDG data folder, pointing at the program that is running now.
/// </summary>
public static class DesktopEntry
{
    public const string FileName = "brivolt.desktop";
    public const string IconName = "brivolt";
    static readonly int[] IconSizes = [48, 128, 256];

    /// <summary>Where the entry and its icons go: $XDG_DATA_HOME (when absolute), else ~/.local/share.</summary>
    public static string DataHome(Func<string, string?> getEnv, string homeDir)
    {
        var xdg = getEnv("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg)) return xdg;
        return Path.Combine(homeDir, ".local", "share");
    }

    /// <summary>The command that starts this game again: the program itself, or dotnet with the game's assembly.</summary>
    public static IReadOnlyList<string> LaunchCommand(string? processPath, string assemblyPath)
    {
        string exe = processPath ?? "dotnet";
        string name = Path.GetFileNameWithoutExtension(exe);
        return name.Equals("dotnet", StringComparison.OrdinalIgnoreCase) ? [exe, assemblyPath] : [exe];
    }

    /// <summary>The entry's text; null when a path cannot be written in an Exec line (it holds a line break).</summary>
    public static string? Text(IReadOnlyList<string> command)
    {
        var exec = new StringBuilder();
        foreach (var arg in command)
        {
            if (arg.IndexOfAny(['\n', '\r']) >= 0) return null;
            if (exec.Length > 0) exec.Append(' ');
            exec.Append(QuoteExecArgument(arg));
        }
        return $"""
            [Desktop Entry]
            Type=Application
            Version=1.5
            Name=Brivolt
            GenericName=3D puzzle game
            Comment=Raise, lower, turn and build the track so the rolling ball reaches the finish
            Exec={exec}
            Icon={IconName}
            Terminal=false
            Categories=Game;LogicGame;
            Keywords=puzzle;ball;platform;
            StartupWMClass=Brivolt

            """;
    }

    /// <summary>
    /// One Exec argument: quoted when it holds anything the launcher would read as syntax; inside the quotes
    /// ", `, $ and \ are escaped, and the string-value rule doubles every backslash once more; % is a field code.
    /// </summary>
    public static string QuoteExecArgument(string arg)
    {
        const string reserved = " \t\"'\\><~|&;$*?#()`";
        string withPercent = arg.Replace("%", "%%");
        if (withPercent.Length > 0 && withPercent.IndexOfAny(reserved.ToCharArray()) < 0) return withPercent;
        var quoted = new StringBuilder("\"");
        foreach (char c in withPercent)
        {
            if (c is '"' or '`' or '$') quoted.Append("\\\\").Append(c);
            else if (c == '\\') quoted.Append("\\\\\\\\");
            else quoted.Append(c);
        }
        return quoted.Append('"').ToString();
    }

    /// <summary>Writes the entry and the icons; returns the entry's path, or an error message.</summary>
    public static (string? Path, string? Error) Install(string dataHome, IReadOnlyList<string> command)
    {
        var text = Text(command);
        if (text == null) return (null, "the game's path holds a line break, which a desktop entry cannot name");
        try
        {
            foreach (int size in IconSizes)
            {
                var dir = Path.Combine(dataHome, "icons", "hicolor", $"{size}x{size}", "apps");
                Directory.CreateDirectory(dir);
                WriteReplacing(Path.Combine(dir, IconName + ".png"), AppIcon.Png(size));
            }
            var apps = Path.Combine(dataHome, "applications");
            Directory.CreateDirectory(apps);
            var entry = Path.Combine(apps, FileName);
            WriteReplacing(entry, Encoding.UTF8.GetBytes(text));
            return (entry, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"could not write the desktop entry under {dataHome}: {e.Message}");
        }
    }

    // A menu that reads the folder while we write must never see half a file.
    static void WriteReplacing(string path, byte[] bytes)
    {
        if (DataFiles.WriteWhole(path, bytes, durable: false) is { } problem) throw new IOException($"{path}: {problem}");
    }
}
