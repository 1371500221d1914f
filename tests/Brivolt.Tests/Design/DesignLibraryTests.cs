/*
 * Checks how level designs are stored, listed, renamed, deleted and read back, both through the
 * editor scene and through DesignLibrary directly. The two meet only in the data folder: a library
 * opened on the fixture's folder sees what the editor wrote there, and files written by hand show
 * up in the editor's panel. Tests that need a folder to outlive a fixture, or to be filled before
 * it starts, create it themselves and pass it in. The remaining tests cover damaged files, the
 * move from the older text form to level files, and the exact text written.
 */
using Brivolt.Engine;
using Brivolt.Game.Levels;
using Brivolt.Game.Modes.Design;
using Brivolt.Tests.Platform;
using Xunit;

namespace Brivolt.Tests.Design;

public class DesignLibraryTests
{
    /// <summary>
    /// Searches the running scene on each use, so a DesignFixture must be open first, and after a
    /// restart it finds the new scene's panel.
    /// </summary>
    static MyLevels Mine => GameObject.FindObjectOfType<MyLevels>()!;

    [Fact]
    public void A_design_kept_on_every_change_reopens_after_a_restart_with_the_same_pieces_and_heights()
    {
        using var folder = new TempFolder();
        List<(string, int)> built;
        List<float> xs;
        // Closing this block ends the first run. The second fixture gets fresh preferences, so the
        // folder alone can carry the design over.
        using (var f = new DesignFixture(folder: folder))
        {
            f.Place("ShortUp");
            f.Place("SimpleGround");
            f.Do(f.Editor.upClick);
            f.Place("MovingGround");
            f.Place("StopGround");
            f.Place("ShortDown");
            f.Do(f.Editor.downClick);
            // A gap left open is part of the saved level too.
            f.Do(f.Editor.leftClick);
            // The newest piece, slot 5, is selected, so two steps left reach slot 3 and the moving
            // ground is what gets removed.
            f.Do(f.Editor.leftClick);
            f.Do(f.Editor.Remove);
            f.Editor.levelDesignPanel!.SetActive(false);
            built = f.Editor.Snapshot();
            xs = Enumerable.Range(1, 5).Select(f.X).ToList();
        }
        // The second values are heights. SimpleGround starts at 0 and was raised to 1, ShortDown
        // starts at 1 and was lowered to 0, and the gap keeps its place with height 0.
        Assert.Equal(new[] { ("ShortUp", -1), ("SimpleGround", 1), ("Empty", 0), ("StopGround", 3), ("ShortDown", 0) }, built);

        using var again = new DesignFixture(folder: folder);
        // The editor starts empty, so the pieces found later can come only from opening the saved
        // design.
        Assert.Equal(0, again.Editor.pointInt);
        Mine.Toggle();
        again.Host.Frame();
        Assert.True(again.Host.ClickButton("MyLevelOpen0"));
        again.Host.Frame();
        Assert.Equal(built, again.Editor.Snapshot());
        Assert.Equal(xs, Enumerable.Range(1, 5).Select(again.X));
        Assert.Equal(LevelDesign.EmptyName, again.Editor.lists[3]!.Name);
        Assert.Equal("My level 1", again.Editor.designName);
        Assert.False(Mine.panel!.ActiveSelf);
    }

    [Fact]
    public void Rename_and_delete_change_only_the_chosen_design()
    {
        using var folder = new TempFolder();
        var library = new DesignLibrary(folder.Path);
        using var f = new DesignFixture(folder: folder);
        f.Place("SimpleGround");
        string first = f.Editor.designId!;
        // Renaming drops the line break and the trailing spaces, which gives "Twosteps" below. A
        // name takes up one line of the saved file.
        Mine.nameField!.Text = "Two\nsteps  ";
        Mine.RenameOpen();
        f.Do(f.Editor.NewDesign);
        Assert.Equal(0, f.Editor.pointInt);
        f.Place("ShortUp");
        f.Place("ShortUp");
        string second = f.Editor.designId!;
        Assert.NotEqual(first, second);

        var all = library.All();
        // The newest design comes first. Its name still has the default form, so the rename did
        // not reach it.
        Assert.Equal(new[] { (second, "My level 2", 2), (first, "Twosteps", 1) }, all.Select(d => (d.Id, d.Name, d.Pieces.Count)));
        Mine.DeleteDesign(first);
        Assert.Equal(new[] { second }, library.All().Select(d => d.Id));
        Assert.Null(library.Load(first));
    }

    /// <summary>
    /// The .txt rows are in the older form and the .lvl rows in the level form. The last row puts
    /// old text under the new extension, and it is read as a level and refused.
    /// </summary>
    [Theory]
    [InlineData("design0001.txt", "not a design\npiece ShortUp 0\n", "line 1: not a design file")]
    [InlineData("design0001.txt", "brivolt design 1\npiece Rocket 0\n", "unknown piece")]
    [InlineData("design0001.txt", "brivolt design 1\npiece ShortUp 7\n", "is not a whole number from -3 to 3")]
    [InlineData("design0001.txt", "brivolt design 1\npiece ShortUp -1 extra\n", "expected 'piece TAG HEIGHT'")]
    [InlineData("design0001.lvl", "level 1\nground x=-10 len=25\ndesign x=15 len=2 kind=Rocket\nfinish x=20\n", "line 3: unknown palette piece 'Rocket'")]
    [InlineData("design0001.lvl", "level 1\nground x=-10 len=25\ndesign x=15 len=5 kind=ShortUp\nfinish x=20\n", "line 3: a ShortUp piece is 2 long, not 5")]
    [InlineData("design0001.lvl", "level 1\nground x=-10 len=25\ndesign x=15 len=2 kind=ShortUp\n", "a level needs a finish")]
    [InlineData("design0001.lvl", "brivolt design 1\npiece ShortUp 0\n", "line 1: expected key=value")]
    public void A_damaged_design_is_listed_with_its_problem_and_left_as_it_is(string file, string text, string problem)
    {
        using var folder = new TempFolder();
        var dir = Directory.CreateDirectory(Path.Combine(folder.Path, DesignLibrary.FolderName)).FullName;
        File.WriteAllText(Path.Combine(dir, file), text);
        // 0xFF can't occur in UTF-8, so this file fails before its content is parsed.
        File.WriteAllBytes(Path.Combine(dir, "design0002.lvl"), new byte[] { 0xFF, 0xFE, 0x00 });
        File.WriteAllText(Path.Combine(dir, "design0003.txt"), "brivolt design 1\nname Good\npiece ShortUp -1\n");
        // A folder with a design's name is not listed, yet its number counts as taken, which is
        // why NewId gives 5 and not 4.
        Directory.CreateDirectory(Path.Combine(dir, "design0004.lvl"));
        var library = new DesignLibrary(folder.Path);
        var d = Assert.Single(library.All());
        Assert.Equal(("design0003", "Good"), (d.Id, d.Name));
        var listed = library.List();
        // List keeps the unreadable designs and All leaves them out. The order runs from the
        // highest number down, so the case under test is at index 2.
        Assert.Equal(new[] { "design0003", "design0002", "design0001" }, listed.Select(l => l.Id));
        Assert.Contains(problem, listed[2].Problem);
        Assert.Equal("it is not UTF-8 text", listed[1].Problem);
        Assert.Equal(text, File.ReadAllText(Path.Combine(dir, file)));
        Assert.Equal("design0005", library.NewId());
        Assert.Contains(folder.LogLines, l => l.Contains(file));

        // The panel lists the damaged files with their problem and offers nothing to do with them.
        using var f = new DesignFixture(folder: folder);
        Mine.Toggle();
        f.Host.Frame();
        Assert.NotNull(GameObject.Find("MyLevelPlay0"));
        // Row numbers follow the list order: row 0 is the good design0003 and row 2 the damaged
        // design0001, which gets no play button.
        Assert.Null(GameObject.Find("MyLevelPlay2"));
        Assert.Contains("design0001 cannot be read", GameObject.Find("MyLevelName2")!.GetComponent<UiText>()!.Text);
        Assert.Equal(text, File.ReadAllText(Path.Combine(dir, file)));
    }

    [Fact]
    public void A_design_of_the_first_form_becomes_a_level_file_with_the_same_pieces()
    {
        using var folder = new TempFolder();
        var dir = Directory.CreateDirectory(Path.Combine(folder.Path, DesignLibrary.FolderName)).FullName;
        var old = Path.Combine(dir, "design0007.txt");
        File.WriteAllText(old, "brivolt design 1\nname Old one\npiece ShortUp -1\npiece Empty 0\npiece MovingGround 1\npiece SelfGround 2\npiece ShortDownSpike 1\n");
        var library = new DesignLibrary(folder.Path);

        var d = Assert.Single(library.All());
        // SelfGround was saved with height 2 but comes back with 0, as it is a kind that has no
        // heights. The others keep theirs.
        var pieces = new[] { ("ShortUp", -1), ("Empty", 0), ("MovingGround", 1), ("SelfGround", 0), ("ShortDownSpike", 1) };
        Assert.Equal(("design0007", "Old one"), (d.Id, d.Name));
        Assert.Equal(pieces, d.Pieces);
        // Listing is enough to convert the file: the old one is gone without the design having
        // been opened or saved.
        Assert.False(File.Exists(old));
        // The new file is a level like the campaign's: read, checked and built by the same code.
        var level = LevelDocument.Load(Path.Combine(dir, "design0007.lvl"));
        // The level number comes from the file name, design0007.
        Assert.Equal((7, "Old one"), (level.Number, level.Title));
        Assert.Equal(pieces.Select(p => p.Item1), level.Pieces.Where(p => p.Kind == "design").Select(p => p.Text("kind", "")));
        Assert.Equal(pieces, library.Load("design0007")!.Pieces);
        Assert.Equal("design0008", library.NewId());
    }

    [Fact]
    public void A_design_is_written_as_level_text_and_reads_back_the_same()
    {
        var d = new SavedDesign("design0042", "Loop", new[] { ("ShortUp", -1), ("Empty", 0), ("SimpleGround", 1), ("ShortDown", 1) });
        var text = DesignLibrary.Write(d);
        // Each x is the sum of the lengths before it: the ground ends at -10 + 25 = 15, then 2, 2,
        // 4 and 2 lead to 17, 19, 23 and 25. The finish stands one unit into the closing ground. A
        // height of 0 is left out of the line.
        Assert.Equal(
            "# A level made in Brivolt's level editor: the start, each piece of it in track order, the finish.\n" +
            "level 42\ntitle Loop\n\n" +
            "start x=-4\n" +
            "ground x=-10 len=25\n" +
            "design x=15 y=-1 len=2 kind=ShortUp\n" +
            "design x=17 len=2 kind=Empty\n" +
            "design x=19 y=1 len=4 kind=SimpleGround\n" +
            "design x=23 y=1 len=2 kind=ShortDown\n" +
            // As low as a tapped down piece takes the ball.
            "ground x=25 len=4\n" +
            "finish x=26\n", text);
        // FromLevel returns the design together with a problem text, which is null when the
        // reading succeeded.
        var (back, problem) = DesignLibrary.FromLevel("design0042", text);
        Assert.Null(problem);
        Assert.Equal(d.Name, back!.Name);
        Assert.Equal(d.Pieces, back.Pieces);
    }
}
