namespace Brivolt.Engine;

/// <summary>Where the game keeps its files, and their names.</summary>
public static class AppPaths
{
    public const string DataDirVariable = "BRIVOLT_DATA_DIR";
    public const string PreferencesFileName = "prefs.txt";
    public const string LogFileName = "brivolt.log";
    public const string SettingsFileName = "settings.json";

    const string AppFolder = "brivolt";

    /// <summary>
    /// The data folder: <paramref name="cliDataDir"/>, else $BRIVOLT_DATA_DIR, else $XDG_DATA_HOME/brivolt,
    /// else ~/.local/share/brivolt. Creates it; a failure is logged and the path still returned, so later
    /// writes fail (and log) instead of the game stopping.
    /// </summary>
    public static string ResolveDataDir(string? cliDataDir, Func<string, string?> getEnv)
    {
        var dir = ChooseDataDir(cliDataDir, getEnv, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e)
        {
            Log.Error($"cannot create data folder {dir}: {e.Message}");
        }
        return dir;
    }

    /// <summary>The precedence rule alone, without touching the disk.</summary>
    public static string ChooseDataDir(string? cliDataDir, Func<string, string?> getEnv, string homeDir)
    {
        if (!string.IsNullOrWhiteSpace(cliDataDir)) return Path.GetFullPath(cliDataDir);

        var fromEnv = getEnv(DataDirVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);

        // The XDG base-directory rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = getEnv("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, AppFolder);

        // Without a home (some service accounts) fall back beside the program rather than the working folder.
        var home = string.IsNullOrWhiteSpace(homeDir) ? AppContext.BaseDirectory : homeDir;
        return Path.Combine(home, ".local", "share", AppFolder);
    }

    public static string PreferencesPath(string dataDir) => Path.Combine(dataDir, PreferencesFileName);
    public static string LogPath(string dataDir) => Path.Combine(dataDir, LogFileName);
    public static string SettingsPath(string dataDir) => Path.Combine(dataDir, SettingsFileName);
}
