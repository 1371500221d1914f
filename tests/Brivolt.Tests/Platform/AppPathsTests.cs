using Brivolt.Engine;

namespace Brivolt.Tests.Platform;

public sealed class AppPathsTests : IDisposable
{
    readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    static Func<string, string?> Env(string? dataDir, string? xdg) => name => name switch
    {
        "BRIVOLT_DATA_DIR" => dataDir,
        "XDG_DATA_HOME" => xdg,
        _ => null,
    };

    [Theory]
    [InlineData("/cli", "/env", "/xdg", "/home/p", "/cli")]
    [InlineData(null, "/env", "/xdg", "/home/p", "/env")]
    [InlineData("", "/env", "/xdg", "/home/p", "/env")]
    [InlineData(null, null, "/xdg", "/home/p", "/xdg/brivolt")]
    [InlineData(null, "", "/xdg", "/home/p", "/xdg/brivolt")]
    [InlineData(null, null, null, "/home/p", "/home/p/.local/share/brivolt")]
    [InlineData(null, null, "", "/home/p", "/home/p/.local/share/brivolt")]
    [InlineData(null, null, "relative/xdg", "/home/p", "/home/p/.local/share/brivolt")]
    [InlineData("/cli/../data", null, null, "/home/p", "/data")]
    public void Data_folder_precedence(string? cli, string? env, string? xdg, string home, string expected)
    {
        Assert.Equal(expected, AppPaths.ChooseDataDir(cli, Env(env, xdg), home));
    }

    [Fact]
    public void Relative_command_line_folder_is_made_absolute()
    {
        var chosen = AppPaths.ChooseDataDir("saves", Env(null, null), "/home/p");
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), chosen);
    }

    [Fact]
    public void Resolving_creates_the_folder()
    {
        var target = Path.Combine(_dir.Path, "a", "b");

        var dir = AppPaths.ResolveDataDir(null, Env(target, null));

        Assert.Equal(target, dir);
        Assert.True(Directory.Exists(target));
        Assert.Equal(Path.Combine(target, "prefs.txt"), AppPaths.PreferencesPath(dir));
        Assert.Equal(Path.Combine(target, "brivolt.log"), AppPaths.LogPath(dir));
        Assert.Equal(Path.Combine(target, "settings.json"), AppPaths.SettingsPath(dir));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_logged_not_thrown()
    {
        var blocker = _dir.File("file");
        File.WriteAllText(blocker, "");
        var target = Path.Combine(blocker, "data");

        Assert.Equal(target, AppPaths.ResolveDataDir(target, Env(null, null)));
        Assert.Contains(_dir.LogLines, l => l.StartsWith("[error]") && l.Contains(target));
    }
}
