/*
 * Runs Program.PlayLevel against level files written into the fixture's folder, with string
 * writers in place of the console. Each test registers scene "7" with a builder bound to its own
 * file, then judges the run by exit code, standard output and standard error. One good level
 * serves as the counterpart to the faulty ones.
 */
using Brivolt.Desktop;
using Brivolt.Engine;
using Brivolt.Game.Levels;
using Brivolt.Tests.Levels;

namespace Brivolt.Tests.Desktop;

/// <summary>A headless run of a level whose file cannot be built names the file and line of its fault and fails.</summary>
public sealed class UnloadableLevelTests
{
    public static TheoryData<string, string?, int, string> BadFiles => new()
    {
        // name, file text (null: no file at all), the line named, a word of the fault
        { "syntax", "level 7\ntitle \"Broken\"\nground x=0 y=0 len=oops\nfinish x=20\n", 3, "len" },
        { "wrong number", "level 9\ntitle \"Elsewhere\"\nground x=0 y=0 len=20\nfinish x=20\n", 1, "level 9" },
        { "missing", null, 0, "" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void The_run_prints_the_fault_with_file_and_line_and_exits_non_zero(string name, string? text, int line, string word)
    {
        using var fx = new LevelRunFixture();
        string path = Path.Combine(fx.Folder.Path, "007.lvl");
        if (text != null) File.WriteAllText(path, text);
        // The scene must be registered before PlayLevel, which is given only the level number and
        // finds the file through this builder.
        fx.Runtime.Scenes.Register("7", 7, s => LevelLoader.BuildLevel(s, 7, path));
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = Program.PlayLevel(fx.Host, 7, autoplay: false, seconds: 2f, stdout, stderr);

        Assert.True(code != 0, name);
        Assert.DoesNotContain("result:", stdout.ToString());
        string err = stderr.ToString();
        Assert.Contains("level 7 could not be loaded", err);
        // Without a file just the path is expected; otherwise the path is followed by the line, as
        // in "007.lvl:3".
        Assert.Contains(text == null ? path : $"{path}:{line}", err);
        Assert.Contains(word, err);
    }

    [Fact]
    public void A_good_level_still_reports_its_outcome()
    {
        using var fx = new LevelRunFixture();
        string path = Path.Combine(fx.Folder.Path, "007.lvl");
        // The finish lies 18 units past the start on flat ground, to be reached without any input
        // inside the 10 seconds allowed below.
        File.WriteAllText(path, "level 7\ntitle \"Flat\"\nstart x=2\nground x=-8 y=0 len=40\nfinish x=20\n");
        fx.Runtime.Scenes.Register("7", 7, s => LevelLoader.BuildLevel(s, 7, path));
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = Program.PlayLevel(fx.Host, 7, autoplay: false, seconds: 10f, stdout, stderr);

        Assert.True(code == 0, stderr.ToString());
        Assert.Contains("result: finished", stdout.ToString());
    }
}
