/*
 * Checks LevelDocument on text alone, with no scene or runtime. Parse turns level text into a
 * header, a list of pieces in file order and a list of solution steps, or throws a
 * LevelFormatException that carries file, line and fault. Two well-formed texts are read back
 * value by value, a table of broken ones pins each message to its line, and
 * ElementKinds.RoofTravel is checked on the roofs that parsing yields. Load is used only for a
 * file that does not exist.
 */
using Brivolt.Game.Track.Kinds;
using Brivolt.Game.Track.Pieces;
using Brivolt.Game.Levels;

namespace Brivolt.Tests.Levels;

public class LevelTextTests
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
        tap fill at step=900
        """;

    [Fact]
    public void A_good_file_gives_its_header_elements_options_and_solution()
    {
        var f = LevelDocument.Parse(Good, "004.lvl");

        Assert.Equal((4, "Purple Middle", "Tap it.", 1), (f.Number, f.Title, f.Hint, f.NumberLine));
        // Pieces keep the order of the file, and neither the header nor the solution steps may
        // appear among them.
        Assert.Equal(new[] { "start", "ground", "minus", "spikes", "ground", "moving", "tutorial", "sign", "finish" }, f.Pieces.Select(p => p.Kind));
        var fill = f.Pieces.Single(p => p.Name == "fill");
        Assert.Equal((22f, 2.5f, 4f, 6), (fill.X, fill.Y, fill.Length, fill.Line));
        // Index 4 is the second ground. The second argument of Text and Option is the value used
        // when the option is absent, so here it differs from the one in the file; otherwise a lost
        // option would go unnoticed.
        Assert.Equal("wall", f.Pieces[4].Text("look", "ground"));
        Assert.Equal(-2f, f.Pieces.Single(p => p.Kind == "moving").Option("run", 2f));
        // A piece without name= is called by its kind and a number, but a tutorial marker takes
        // its stop= value as its name.
        Assert.Equal("moving1", f.Pieces.Single(p => p.Kind == "moving").Name);
        Assert.Equal("Stop2", f.Pieces.Single(p => p.Kind == "tutorial").Name);
        Assert.Equal("Tap the purple block!", f.Pieces.Single(p => p.Kind == "sign").Text("text", ""));
        Assert.Equal(2f, f.Start!.X);
        // The top is y + h/2 = 0 + 0.5. At x=60 the answer is null and not a height, since the
        // last piece, the moving ground, ends at 46 + 6 = 52.
        Assert.Equal(0.5f, f.GroundTopAt(2f));
        Assert.Equal(0.5f, f.GroundTopAt(30f)); // the taller ground's top is the same surface
        Assert.Null(f.GroundTopAt(60f));

        Assert.Equal(4, f.Solution.Count);
        Assert.Equal((StepAction.Tap, "fill", 14.5f, false), (f.Solution[0].Action, f.Solution[0].Target, f.Solution[0].AtBallX, f.Solution[0].ByStep));
        Assert.Equal((StepAction.Hold, "lower", 0.5f), (f.Solution[1].Action, f.Solution[1].Target, f.Solution[1].HoldSeconds));
        Assert.Equal(StepAction.Continue, f.Solution[2].Action);
        // A step waits either for the ball's x or for a step number; ByStep tells which of AtBallX
        // and AtStep counts.
        Assert.Equal((true, 900), (f.Solution[3].ByStep, f.Solution[3].AtStep));
    }

    [Theory]
    [InlineData("ground x=0 len=10\ntrampoline x=12 len=4\nfinish x=9", 2, "unknown element 'trampoline'")]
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
    [InlineData("ground x=0 len=10\nbridge x=10 len=4 up=2\nfinish x=9", 2, "up is 0 or 1, not '2'")]
    [InlineData("ground x=0 len=10\nbridge x=10 len=4 up=1 down=1\nfinish x=9", 2, "a bridge is built (up=1) or removed (down=1), not both")]
    [InlineData("ground x=0 len=10\nbridge x=10 len=4 partlen=6\nfinish x=9", 2, "partlen=6 is longer than the bridge (len=4)")]
    [InlineData("ground x=0 len=10\nbridge x=10 len=4 partlen=0.1\nfinish x=9", 2, "partlen=0.1 is out of range")]
    [InlineData("ground x=0 len=10\nbridge x=10 len=4 ride=3\nfinish x=9", 2, "'bridge' has no option 'ride'")]
    [InlineData("ground x=0 len=10\nstopground x=10 y=3 len=4 run=-4\nfinish x=9", 2, "run=-4 starts the ground past its own end")]
    [InlineData("ground x=0 len=10\nstopground x=10 y=3 len=4 run=fast\nfinish x=9", 2, "bad number 'fast' for 'run'")]
    [InlineData("ground x=0 len=10\nstopbutton x=4 y=4 len=3\nfinish x=9", 2, "a stop button is 1.7 wide and takes no len=")]
    [InlineData("ground x=0 len=10\nlift x=10 len=4\nfinish x=9", 2, "a lift needs ride=")]
    [InlineData("ground x=0 len=10\nlift x=10 len=4 ride=0\nfinish x=9", 2, "ride=0 is out of range")]
    [InlineData("ground x=0 len=10\nroof x=2 y=5 len=3\nfinish x=9", 2, "a roof needs kind= one of down, up, both, noup, nodown")]
    [InlineData("ground x=0 len=10\nroof x=2 y=5 len=3 kind=sideways\nfinish x=9", 2, "a roof needs kind=")]
    [InlineData("ground x=0 len=10\nroof x=2 y=5 len=3 kind=up starty=low\nfinish x=9", 2, "bad number 'low' for 'starty'")]
    [InlineData("ground x=0 len=10\nroof x=12 y=5 len=3 kind=noup swapy=-3\nfinish x=9", 2, "a noup roof has no spikes to swap (swapy=)")]
    [InlineData("ground x=0 len=10\nroof x=2 y=5 len=3 kind=up starty=-40\nfinish x=9", 2, "starty=-40 is out of range")]
    [InlineData("ground x=0 len=10\ntube x=10 len=4 kind=up\nfinish x=9", 2, "'tube' has no option 'kind'")]
    [InlineData("ground x=0 len=10\ntreadmill x=10 len=4 speed=12\nfinish x=9", 2, "'treadmill' has no option 'speed'")]
    [InlineData("ground x=0 len=10\nfan x=10 len=2O\nfinish x=9", 2, "bad number '2O' for 'len'")]
    [InlineData("ground x=0 len=10\nfan x=9 len=2\nfinish x=9", 2, "'fan1' overlaps 'ground1' (line 2)")]
    [InlineData("ground x=0 len=10\nroof x=2 y=4.2 len=3 kind=up starty=-4\nfinish x=9", 2, "'roof1' overlaps 'ground1' (line 2)")]
    [InlineData("ground x=0 len=10\nroof x=2 y=4.2 len=3 kind=down\nfinish x=9", 2, "'roof1' would hit 'ground1' (line 2) on its way down to y=0.2")]
    [InlineData("ground x=0 y=-1 len=10\ndown x=2 y=1.5 len=3\nfinish x=9", 2, "'down1' would hit 'ground1' (line 2) on its way to y=-1")]
    [InlineData("ground x=0 len=10\nlift x=-6 y=0 len=4 ride=5\nground x=-10 y=-2 len=3\nfinish x=9", 2, "'lift1' would hit 'ground1' (line 2) on its way 5 forward")]
    [InlineData("ground x=0 len=10\nfinish x=9\nsolution\npress button at x=3", 4, "expected 'press NAME SECONDS at ...'")]
    [InlineData("ground x=0 len=10\nfinish x=9\nsolution\npress ground1 0 at x=3", 4, "expected 'press NAME SECONDS at ...'")]
    [InlineData("ground x=0 len=10\nfinish x=9\nsolution\npress button 1 at x=3", 4, "the solution presses 'button', which the level does not have")]
    public void A_fault_is_reported_with_the_file_the_line_and_what_is_wrong(string body, int bodyLine, string fault)
    {
        // The 'level 3' line put in front moves each body line down by one, hence the + 1 in the
        // checks below.
        var e = Assert.Throws<LevelFormatException>(() => LevelDocument.Parse("level 3\n" + body, "levels/003.lvl"));

        Assert.Equal("levels/003.lvl", e.File);
        Assert.Equal(bodyLine + 1, e.LineNumber);
        // Only a part of the fault has to match, which lets a case quote just the start of a
        // longer message, as the one with kind=sideways does.
        Assert.Contains(fault, e.Fault);
        Assert.StartsWith($"levels/003.lvl:{bodyLine + 1}: ", e.Message);
    }

    [Fact]
    public void The_newer_pieces_give_their_options_and_a_press_holds_a_piece_for_its_seconds()
    {
        // Pieces that move need free room to parse: the lift at 28 to 32 rides 12 and arrives at
        // 40 to 44, short of the ground at 48.
        var f = LevelDocument.Parse("""
            level 12
            start x=1
            ground x=-4 y=0 len=10
            bridge x=6 y=0 len=6 up=1 partlen=1.5 name=bridge1
            bridge x=12 y=0 len=4 down=1 name=away
            ground x=16 y=0 len=4
            stopbutton x=16 y=4 name=stopbutton1
            roof x=16 y=5.8 len=3 kind=up starty=-4 name=gate
            roof x=20 y=4.2 len=4 kind=down swapy=-3.5
            stopground x=24 y=3 len=4 run=5
            lift x=28 y=0 len=4 ride=12
            ground x=48 y=0 len=6
            tube x=54 y=0 len=6
            treadmill x=60 y=0 len=4
            fan x=64 y=0 len=2
            ground x=66 y=0 len=10
            finish x=72
            solution
            tap bridge1 at x=2
            press stopbutton1 1.25 at x=14
            """, "012.lvl");

        var bridge = f.Pieces.Single(p => p.Name == "bridge1");
        Assert.Equal(("1", 1.5f), (bridge.Text("up", "0"), bridge.Option("partlen", 1.6f)));
        Assert.Equal("1", f.Pieces.Single(p => p.Name == "away").Text("down", "0"));
        var button = f.Pieces.Single(p => p.Kind == "stopbutton");
        // The button's length is not in the text, and giving len= is a fault; it is filled in from
        // StopButtonSize.
        Assert.Equal(("stopbutton1", TrackPieces.StopButtonSize), (button.Name, button.Length));
        var gate = f.Pieces.Single(p => p.Name == "gate");
        Assert.Equal(("up", -4f), (gate.Text("kind", ""), gate.Option("starty", 0f)));
        // Travel is a pair of start and end heights: gate starts at 5.8 - 4 = 1.8 and rises to its
        // y, 5.8. Float subtraction need not give exactly 1.8, hence the tolerance.
        Assert.Equal((1.8f, 5.8f), ElementKinds.RoofTravel(gate), new ApproxPair(1e-5f));
        // The number in a default name counts named pieces of the kind too: gate is the first
        // roof, so the unnamed one after it is roof2. Going down, it ends at 4.2 - 4 = 0.2.
        Assert.Equal((4.2f, 0.2f), ElementKinds.RoofTravel(f.Pieces.Single(p => p.Name == "roof2")), new ApproxPair(1e-5f));
        Assert.Equal(-3.5f, f.Pieces.Single(p => p.Name == "roof2").Option("swapy", 0f));
        Assert.Equal(5f, f.Pieces.Single(p => p.Kind == "stopground").Option("run", 6f));
        Assert.Equal(12f, f.Pieces.Single(p => p.Kind == "lift").Option("ride", 0f));
        Assert.Equal(new[] { "tube1", "treadmill1", "fan1" }, f.Pieces.Where(p => p.Kind is "tube" or "treadmill" or "fan").Select(p => p.Name));

        var press = f.Solution[1];
        // Press shares HoldSeconds with the hold step, but names a piece where hold names upper or
        // lower.
        Assert.Equal((StepAction.Press, "stopbutton1", 1.25f, 14f), (press.Action, press.Target, press.HoldSeconds, press.AtBallX));
    }

    /// <summary>
    /// The start is y plus starty, or y itself without it. Kinds up and nodown end at y; down, noup
    /// and both end at y - 4. With y=5.8, both and starty=-1 the slab goes from 4.8 to 1.8.
    /// </summary>
    [Theory]
    [InlineData("kind=up starty=-4", 1.8f, 5.8f)]
    [InlineData("kind=nodown starty=-4", 1.8f, 5.8f)]
    [InlineData("kind=down", 5.8f, 1.8f)]
    [InlineData("kind=noup", 5.8f, 1.8f)]
    [InlineData("kind=both starty=-1", 4.8f, 1.8f)]
    public void A_roof_moves_from_its_start_to_four_below_its_y_or_back_up_to_it(string options, float start, float end)
    {
        // At y=5.8 even the lowest position, 1.8, clears the ground; a lower roof could be refused
        // by the parser before its travel is read. There is no start line, so the roof is
        // Pieces[1].
        var f = LevelDocument.Parse($"level 2\nground x=0 y=0 len=30\nroof x=4 y=5.8 len=3 {options}\nfinish x=20", "002.lvl");
        Assert.Equal((start, end), ElementKinds.RoofTravel(f.Pieces[1]), new ApproxPair(1e-5f));
    }

    /// <summary>
    /// Accepts a pair when both heights are within the tolerance, so one wrong end is enough to
    /// fail.
    /// </summary>
    sealed class ApproxPair(float tolerance) : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) <= tolerance && MathF.Abs(a.Item2 - b.Item2) <= tolerance;
        /// <summary>
        /// A constant hash, because two pairs that are nearly equal would otherwise hash
        /// differently while Equals calls them the same.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }

    [Fact]
    public void A_missing_file_is_a_fault_of_that_file()
    {
        // The random part of the name makes sure that no file left in the temporary folder can
        // match.
        var path = Path.Combine(Path.GetTempPath(), "brivolt-no-such-level-" + Guid.NewGuid().ToString("N") + ".lvl");
        var e = Assert.Throws<LevelFormatException>(() => LevelDocument.Load(path));
        Assert.Equal($"{path}:0: file not found", e.Message);
    }
}
