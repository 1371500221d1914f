/*
 * Runs the whole program without a window through Program.Run, as the command line would, and
 * judges it by exit code, captured output and the files in a temporary data folder. Normal runs,
 * unknown scenes, leftover temp files and an unusable data folder are covered. Run sets up a
 * Runtime that is shared by the process, so some tests also check that none is left behind after
 * success or failure.
 */
using Brivolt.Desktop;
using Brivolt.Engine;
using Brivolt.Tests.Platform;
using Brivolt.Game;
using Brivolt.Game.Services;

namespace Brivolt.Tests.Desktop;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which keeps those that
/// touch process-wide state apart.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class HeadlessRunTests : IDisposable
{
    readonly TempFolder _dir = new();
    readonly StringWriter _out = new(), _err = new();

    public void Dispose() => _dir.Dispose();

    int Run(params string[] args) => Program.Run(args, _out, _err);

    [Fact]
    public void Two_seconds_of_the_demo_run_and_exit_0_with_the_data_folder_in_use()
    {
        int code = Run("--headless", "--seconds", "2", "--scene", "Demo", "--data-dir", _dir.Path, "--seed", "42");

        Assert.True(code == 0, _err.ToString());
        // Two seconds at 60 frames a second; a change of the frame rate changes this number.
        Assert.Contains("ran 120 frames", _out.ToString());
        Assert.Contains("scene Demo", _out.ToString());
        Assert.True(File.Exists(_dir.File(AppPaths.SettingsFileName)), "settings were not loaded from the data folder");
        var log = File.ReadAllText(_dir.File(AppPaths.LogFileName));
        Assert.Contains("random seed 42", log);
        Assert.Null(Runtime.CurrentOrNull);
    }

    [Fact]
    public void The_start_scene_is_used_when_none_is_named()
    {
        int code = Run("--headless", "--seconds", "0.1", "--data-dir", _dir.Path);

        Assert.True(code == 0, _err.ToString());
        Assert.Contains($"scene {Brivolt.Game.GameApp.StartScene}", _out.ToString());
    }

    /// <summary>
    /// The lower-case name shows that scene names are matched by case.
    /// </summary>
    [Theory]
    [InlineData("Nope")]
    [InlineData("demo")]
    public void An_unknown_scene_fails_and_names_the_known_ones(string scene)
    {
        int code = Run("--headless", "--seconds", "1", "--scene", scene, "--data-dir", _dir.Path);

        Assert.NotEqual(0, code);
        Assert.Contains($"unknown scene '{scene}'", _err.ToString());
        Assert.Contains("Demo", _err.ToString());
        Assert.Null(Runtime.CurrentOrNull);
    }

    [Fact]
    public void A_start_removes_the_temp_files_a_killed_run_left_and_keeps_everything_else()
    {
        // A process that has already exited supplies an id belonging to no running game, so files
        // carrying it count as abandoned.
        using var child = System.Diagnostics.Process.Start("true")!;
        child.WaitForExit();
        string[] stale = [$"prefs.txt.{child.Id}.brivolt.tmp", $"player.vosk.{child.Id}.brivolt.tmp", "Ach.vosk.tmp"];
        foreach (var name in stale) File.WriteAllText(_dir.File(name), "half written");
        // Ends in .tmp as well, but is not named after a game file, so the ending alone must not
        // be enough to delete it.
        File.WriteAllText(_dir.File("notes.tmp"), "the player's");

        int code = Run("--headless", "--seconds", "0.1", "--scene", "Demo", "--data-dir", _dir.Path);

        Assert.True(code == 0, _err.ToString());
        Assert.All(stale, name => Assert.False(File.Exists(_dir.File(name)), name));
        Assert.Equal("the player's", File.ReadAllText(_dir.File("notes.tmp")));
    }

    [Fact]
    public void An_unusable_data_folder_is_logged_and_the_game_still_runs()
    {
        // A file where the folder should be: nothing can be saved, which must not stop the game.
        var blocker = _dir.File("not-a-folder");
        // No folder can be created below a regular file, so this fails whatever rights the test
        // runs with.
        File.WriteAllText(blocker, "x");

        int code = Run("--headless", "--seconds", "0.1", "--data-dir", Path.Combine(blocker, "sub"));

        Assert.True(code == 0, _err.ToString());
        Assert.Contains(_dir.LogLines, l => l.Contains("cannot create data folder"));
    }
}
