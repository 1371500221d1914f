/*
 * Checks the level file parser from both sides: one sample text is read into header, pieces and
 * solution, and a table of broken texts must each raise a LevelFormatException. Parse takes the
 * text with a file name that is used for reporting, while Load reads from a path.
 */
using Brivolt.Game.Content;

namespace Brivolt.Tests.Levels;

public class LevelFileTests
{
    const string Good = """
        level 4
        title "Purple Middle"
        hint "Tap it."
        start x=2
        ground x=-8 y=0 len=30      # the run-up
        minus x=22 y=2.5 len=4 name=fill
        spikes x=26.25 y=0.5 len=1.5
        ground x=26 y=0 len=20 h=1 look=wall
        moving x=46 y=-1 len=6 run=-2
        tutorial x=10 stop=Stop2
        sign x=20 y=3 len=4 text="Tap the purple block!"
        finish x=40

        solution
        tap fill at x=14.5
        hold lower 0.5 at x=20
        continue at x=21
        tap moving1 at step=900
        """;

    [Fact]
    public void A_good_file_gives_its_header_elements_options_and_solution()
    {
        var f = LevelFile.Parse(Good, "004.lvl");

        Assert.Equal((4, "Purple Middle", "Tap it.", 1), (f.Number, f.Title, f.Hint, f.NumberLine));
        // Pieces keep the order of the file, and the start marker is listed among them.
        Assert.Equal(new[] { "start", "ground", "minus", "spikes", "ground", "moving", "tutorial", "sign", "finish" }, f.Pieces.Select(p => p.Kind));
        var fill = f.Pieces.Single(p => p.Name == "fill");
        Assert.Equal((22f, 2.5f, 4f, 6), (fill.X, fill.Y, fill.Length, fill.Line));
        Assert.Equal("wall", f.Pieces[4].Text("look", "ground"));
        // The second argument is the value used when the option is missing. It differs from the
        // one in the file, so a lost option would fail the check.
        Assert.Equal(-2f, f.Pieces.Single(p => p.Kind == "moving").Option("run", 2f));
        // A piece without name= is called by its kind and a count, and the solution can tap it by
        // that name.
        Assert.Equal("moving1", f.Pieces.Single(p => p.Kind == "moving").Name);
        // A tutorial marker takes its name from stop= instead of a count.
        Assert.Equal("Stop2", f.Pieces.Single(p => p.Kind == "tutorial").Name);
        Assert.Equal("Tap the purple block!", f.Pieces.Single(p => p.Kind == "sign").Text("text", ""));
        Assert.Equal(2f, f.Start!.X);
        Assert.Equal(0.5f, f.GroundTopAt(2f));
        Assert.Equal(0.5f, f.GroundTopAt(30f)); // the taller ground's top is the same surface
        // The last piece of ground starts at 46 and is 6 long, so at x = 60 there is nothing
        // underneath and the answer is null.
        Assert.Null(f.GroundTopAt(60f));

        Assert.Equal(4, f.Solution.Count);
        Assert.Equal(("tap", "fill", 14.5f, false), (f.Solution[0].Action, f.Solution[0].Target, f.Solution[0].AtBallX, f.Solution[0].ByStep));
        Assert.Equal(("hold", "lower", 0.5f), (f.Solution[1].Action, f.Solution[1].Target, f.Solution[1].HoldSeconds));
        Assert.Equal("continue", f.Solution[2].Action);
        // The last step is timed by step number, so ByStep is what tells a reader to use AtStep
        // rather than AtBallX.
        Assert.Equal((true, 900), (f.Solution[3].ByStep, f.Solution[3].AtStep));
    }

    [Theory]
    [InlineData("ground x=0 len=10\nbridge x=12 len=4\nfinish x=9", 2, "unknown element 'bridge'")]
    [InlineData("ground x=0 len=1O\nfinish x=9", 1, "bad number '1O' for 'len'")]
    [InlineData("ground x=0 len=10\nup x=9 y=0.2 len=4\nfinish x=9", 2, "'up1' overlaps 'ground1' (line 2)")]
    [InlineData("ground x=0 len=10", 1, "a level needs a finish")]
    [InlineData("ground x=0 len=10\nfinish x=9\nfinish x=12", 3, "a level has one finish; the first is on line 3")]
    [InlineData("ground x=0 len=10\nfinish x=9\nsolution\ntap lift at x=3", 4, "the solution taps 'lift', which the level does not have")]
    [InlineData("ground x=0 len=10\nfinish x=9\nsolution\njump at x=3", 4, "unknown solution step 'jump'")]
    [InlineData("ground x=0 len=10\nfinish x=9\nsolution\ntap ground1", 4, "a step ends with 'at x=N' or 'at step=N'")]
    [InlineData("ground x=0 len=10\nfinish x=9\nsolution\nhold middle 1 at x=3", 4, "expected 'hold upper|lower SECONDS at ...'")]
    [InlineData("ground x=0 len=10\nfinish x=9\nsolution\ntap ground1 at x=5\ntap ground1 at x=4", 5, "x=4 comes before x=5 of line 5")]
    [InlineData("ground x=0 len=10\ntutorial x=3 stop=Stop3\nfinish x=9", 2, "a tutorial marker needs stop=Stop1 or stop=Stop2")]
    [InlineData("ground x=0 len=10\nstart x=20\nfinish x=9", 2, "the ball starts at x=20 over no ground")]
    [InlineData("ground x=0 len=10 look=lava\nfinish x=9", 1, "unknown look 'lava'")]
    [InlineData("ground x=0 len=10\nmoving x=12 len=4 run=-4\nfinish x=9", 2, "run=-4 starts the ground past its own end")]
    [InlineData("ground x=0 len=10\nspikes x=2 y=0.5 flip=2\nfinish x=9", 2, "flip is 0 or 1, not '2'")]
    [InlineData("ground x=0 len=10\nsign x=2 y=3\nfinish x=9", 2, "a sign needs text=")]
    public void A_fault_is_reported_with_the_file_the_line_and_what_is_wrong(string body, int bodyLine, string fault)
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelFile.Parse("level 3\n" + body, "levels/003.lvl"));

        Assert.Equal("levels/003.lvl", e.File);
        Assert.Equal(bodyLine + 1, e.LineNumber);
        Assert.Contains(fault, e.Fault);
        // The message starts with file, line and a colon, so the place can be read from the text
        // alone.
        Assert.StartsWith($"levels/003.lvl:{bodyLine + 1}: ", e.Message);
    }

    [Fact]
    public void A_missing_file_is_a_fault_of_that_file()
    {
        // The random part keeps the path from matching a file that happens to exist.
        var path = Path.Combine(Path.GetTempPath(), "brivolt-no-such-level-" + Guid.NewGuid().ToString("N") + ".lvl");
        var e = Assert.Throws<LevelFormatException>(() => LevelFile.Load(path));
        Assert.Equal($"{path}:0: file not found", e.Message);
    }
}
