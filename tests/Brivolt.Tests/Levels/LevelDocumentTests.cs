/*
 * Checks that level documents survive being written and read, and that bad ones yield problems
 * rather than crashes. LevelText.Write and LevelDocument.Parse are run against each other and
 * compared through Shape. LevelDocument.Read returns a document together with its list of
 * problems, LevelValidator checks a document made in code, and LevelBuilder refuses one that has
 * problems.
 */
using Brivolt.Engine;
using Brivolt.Game.Levels;
using Brivolt.Tests.Track;

namespace Brivolt.Tests.Levels;

public class LevelDocumentTests
{
    /// <summary>
    /// Flattens a document into values that compare by content. Pieces and steps become strings, so
    /// a NaN position equals itself, and option order counts. Path and line numbers are left out,
    /// because rewriting may change them.
    /// </summary>
    static object Shape(LevelDocument d) => (
        d.Number, d.Title, d.Hint,
        string.Join("\n", d.Pieces.Select(p => (p.Kind, p.Name, p.Named, p.X, p.Y, p.Length, p.LengthGiven, string.Join(" ", p.Options.Select(o => o.Key + "=" + o.Value))))),
        string.Join("\n", d.Solution.Select(s => (s.Action, s.Target, s.AtBallX, s.AtStep, s.HoldSeconds))));

    /// <summary>
    /// Yields bare file names in sorted order, so test names do not depend on the folder's location
    /// or on the order the disk returns.
    /// </summary>
    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        foreach (var path in Directory.GetFiles(LevelLoader.Folder, "*.lvl").OrderBy(p => p)) data.Add(Path.GetFileName(path));
        return data;
    }

    /// <summary>
    /// The text comparison starts from written text, not from the file, so a file's own spacing and
    /// comments need not survive; writing a second time must change nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_shipped_level_writes_as_text_that_reads_back_as_the_same_level_and_writes_the_same_again(string file)
    {
        var doc = LevelDocument.Load(Path.Combine(LevelLoader.Folder, file));
        var text = LevelText.Write(doc);
        var again = LevelDocument.Parse(text, file);

        Assert.Equal(Shape(doc), Shape(again));
        Assert.Equal(text, LevelText.Write(again));
    }

    [Fact]
    public void A_level_made_in_code_is_written_with_its_texts_quoted_and_reads_back_whole()
    {
        var doc = new LevelDocument { Path = "made", Number = 7, Title = "Two words", Hint = "" };
        doc.Pieces.Add(new LevelPiece("ground", "ground1", -4f, 0f, 30.25f, new Dictionary<string, string> { ["look"] = "wall" }));
        doc.Pieces.Add(new LevelPiece("sign", "sign1", 3f, 3.5f, 4f, new Dictionary<string, string> { ["text"] = "Tap it now!" }));
        // Named is set because the solution taps this piece, and the validator rejects a target
        // that has no name= of its own.
        doc.Pieces.Add(new LevelPiece("minus", "fill", 26.25f, 2.5f, 4f, new Dictionary<string, string>()) { Named = true });
        // With LengthGiven false the length is not written, and y = 0 is dropped as well, which
        // gives the bare "finish x=22" expected below.
        doc.Pieces.Add(new LevelPiece("finish", "finish1", 22f, 0f, 1f, new Dictionary<string, string>()) { LengthGiven = false });
        doc.Solution.Add(new SolutionStep(StepAction.Tap, "fill", 14.5f, -1, 0f));
        // A step is timed either by ball position or by step number: NaN with 300 is written as
        // "at step=300", while 14.5 with -1 in the tap above goes by position.
        doc.Solution.Add(new SolutionStep(StepAction.Hold, "upper", float.NaN, 300, 0.75f));
        Assert.Empty(LevelValidator.Validate(doc));

        var text = LevelText.Write(doc);
        Assert.Contains("title \"Two words\"", text);
        Assert.Contains("sign x=3 y=3.5 len=4 text=\"Tap it now!\"", text);
        Assert.Contains("finish x=22\n", text);
        Assert.Contains("hold upper 0.75 at step=300", text);
        Assert.Equal(Shape(doc), Shape(LevelDocument.Parse(text, "made")));
    }

    /// <summary>
    /// One text holds ten faults, and the reader has to go on past each of them to report the rest.
    /// </summary>
    [Fact]
    public void The_validator_lists_every_problem_at_once_each_with_its_line_and_piece()
    {
        var (_, problems) = LevelDocument.Read("""
            level 5
            ground x=0 len=20
            stopbutton x=4 y=4
            bridge x=20 len=4 up=2
            trampoline x=24 len=2
            ground x=24 len=10 look=lava
            ground x=30 len=8
            solution
            press stopbutton1 1 at x=3
            tap bridge9 at x=5
            jump at x=6
            tap bridge1 at x=4
            """, "005.lvl");

        // The order is part of the check and does not follow line numbers: faults found within
        // single lines come first, then those that need the whole level. The missing finish is
        // reported on the last line, 12. ground2 covers x 24 to 34, so ground3 at 30 overlaps it.
        var expected = new (int line, string what, string? piece)[]
        {
            (4, "up is 0 or 1, not '2'", "bridge1"),
            (5, "unknown element 'trampoline'", "trampoline1"),
            (6, "unknown look 'lava' (ground, wall)", "ground2"),
            (11, "unknown solution step 'jump'", null),
            (12, "a level needs a finish", null),
            (7, "'ground3' overlaps 'ground2' (line 6)", "ground3"),
            (12, "x=4 comes before x=5 of line 10", null),
            (9, "the solution presses 'stopbutton1' (line 3), which has no name= of its own", "stopbutton1"),
            (10, "the solution taps 'bridge9', which the level does not have", null),
            (12, "the solution taps 'bridge1' (line 4), which has no name= of its own", "bridge1"),
        };
        // Checked before the loop, so that indexing by the expected list cannot run past the
        // problems found.
        Assert.Equal(expected.Length, problems.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal((expected[i].line, expected[i].piece), (problems[i].Line, problems[i].Piece));
            Assert.StartsWith(expected[i].what, problems[i].What);
        }
        Assert.All(problems, p => Assert.Equal("005.lvl", p.File));
    }

    /// <summary>
    /// Puts one unwritable value into a level that is otherwise valid, so exactly one problem must
    /// come back: a quote inside quoted text, the comment sign, or a space in a name.
    /// </summary>
    [Theory]
    [InlineData("title", "a \"quoted\" word")]
    [InlineData("text", "no # here")]
    [InlineData("name", "two words")]
    public void Words_the_text_could_not_hold_are_problems_not_broken_files(string where, string value)
    {
        var doc = new LevelDocument { Path = "made", Number = 2, Title = where == "title" ? value : "" };
        doc.Pieces.Add(new LevelPiece("ground", "ground1", 0f, 0f, 20f, new Dictionary<string, string>()));
        doc.Pieces.Add(new LevelPiece("finish", "finish1", 18f, 0f, 1f, new Dictionary<string, string>()));
        if (where == "text") doc.Pieces.Add(new LevelPiece("sign", "sign1", 2f, 3f, 4f, new Dictionary<string, string> { ["text"] = value }));
        if (where == "name") doc.Pieces.Add(new LevelPiece("spikes", value, 5f, 0.5f, 1f, new Dictionary<string, string>()) { Named = true });

        Assert.Single(LevelValidator.Validate(doc));
    }

    /// <summary>
    /// Joins random words into 300 small texts. Reading must return a document whatever the input,
    /// and a text without problems must also survive being written and parsed again.
    /// </summary>
    [Fact]
    public void Text_of_any_shape_reads_into_problems_and_never_throws()
    {
        // A fixed seed makes a failing round repeat on the next run.
        var rng = new Random(12345);
        // Mixes valid words with broken ones: keys without values, a number beyond float's range,
        // a lone quote and control characters.
        string[] words = { "level", "3", "ground", "x=", "len=", "y=-", "1e39", "NaN", "\"", "#", "=", "solution", "tap", "at", "x=4", "step=-1",
            "name=", "roof", "kind=up", "lift", "ride=", "hold", "upper", "press", "0.5", "finish", "start", "x=1", "\t", "é", "\u0000" };
        for (int round = 0; round < 300; round++)
        {
            // Up to 11 lines of up to 7 words, with the space left out a third of the time so that
            // words run together. The query is lazy and must be enumerated once, as a second pass
            // would draw other words.
            var lines = Enumerable.Range(0, rng.Next(1, 12)).Select(_ =>
                string.Concat(Enumerable.Range(0, rng.Next(0, 8)).Select(_ => words[rng.Next(words.Length)] + (rng.Next(3) == 0 ? "" : " "))));
            var text = string.Join("\n", lines);
            var (doc, problems) = LevelDocument.Read(text, "fuzz.lvl");
            Assert.NotNull(doc);
            if (problems.Count == 0) Assert.Empty(LevelValidator.Validate(LevelDocument.Parse(LevelText.Write(doc), "again.lvl")));
        }
    }

    [Fact]
    public void The_builder_refuses_a_document_with_problems_by_its_first_instead_of_failing_inside()
    {
        var doc = new LevelDocument { Path = "made", Number = 3 };
        // Ground without a finish is the one fault here, so it is also the first problem, which
        // the exception carries.
        doc.Pieces.Add(new LevelPiece("ground", "ground1", 0f, 0f, 20f, new Dictionary<string, string>()));
        using var fx = new GameFixture();
        var e = Assert.Throws<LevelFormatException>(() => LevelBuilder.Build(Runtime.Current.Scenes.Active, doc));
        Assert.Equal("a level needs a finish", e.Fault);
    }
}
