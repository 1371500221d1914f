using Brivolt.Engine;
using Brivolt.Game.Modes.Design;
using Brivolt.Tests.Platform;
using Xunit;

namespace Brivolt.Tests.Design;

public class DesignLibraryTests
{
    static MyLevels Mine => GameObject.FindObjectOfType<MyLevels>()!;

    [Fact]
    public void A_design_kept_on_every_change_reopens_after_a_restart_with_the_same_pieces_and_heights()
    {
        using var folder = new TempFolder();
        List<(string, int)> built;
        List<float> xs;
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
            f.Do(f.Editor.leftClick);
            f.Do(f.Editor.Remove);
            f.Editor.levelDesignPanel!.SetActive(false);
            built = f.Editor.Snapshot();
            xs = Enumerable.Range(1, 5).Select(f.X).ToList();
        }
        Assert.Equal(new[] { ("ShortUp", -1), ("SimpleGround", 1), ("Empty", 0), ("StopGround", 3), ("ShortDown", 0) }, built);

        using var again = new DesignFixture(folder: folder);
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
        Mine.nameField!.Text = "Two\nsteps  ";
        Mine.RenameOpen();
        f.Do(f.Editor.NewDesign);
        Assert.Equal(0, f.Editor.pointInt);
        f.Place("ShortUp");
        f.Place("ShortUp");
        string second = f.Editor.designId!;
        Assert.NotEqual(first, second);

        var all = library.All();
        Assert.Equal(new[] { (second, "My level 2", 2), (first, "Twosteps", 1) }, all.Select(d => (d.Id, d.Name, d.Pieces.Count)));
        Mine.DeleteDesign(first);
        Assert.Equal(new[] { second }, library.All().Select(d => d.Id));
        Assert.Null(library.Load(first));
    }

    [Theory]
    [InlineData("not a design\npiece ShortUp 0\n")]
    [InlineData("brivolt design 1\npiece Rocket 0\n")]
    [InlineData("brivolt design 1\npiece ShortUp 7\n")]
    [InlineData("brivolt design 1\npiece ShortUp\n")]
    [InlineData("brivolt design 1\npiece ShortUp -1 extra\n")]
    public void A_damaged_design_is_passed_over_and_left_as_it_is(string text)
    {
        using var folder = new TempFolder();
        var dir = Directory.CreateDirectory(Path.Combine(folder.Path, DesignLibrary.FolderName)).FullName;
        File.WriteAllText(Path.Combine(dir, "design0001.txt"), text);
        File.WriteAllBytes(Path.Combine(dir, "design0002.txt"), new byte[] { 0xFF, 0xFE, 0x00 });
        File.WriteAllText(Path.Combine(dir, "design0003.txt"), "brivolt design 1\nname Good\npiece ShortUp -1\n");
        Directory.CreateDirectory(Path.Combine(dir, "design0004.txt"));
        var library = new DesignLibrary(folder.Path);
        var d = Assert.Single(library.All());
        Assert.Equal(("design0003", "Good"), (d.Id, d.Name));
        Assert.Equal(text, File.ReadAllText(Path.Combine(dir, "design0001.txt")));
        Assert.Equal("design0005", library.NewId());
        Assert.Contains(folder.LogLines, l => l.Contains("design0001.txt"));
    }

    [Fact]
    public void A_design_writes_and_reads_back_the_same()
    {
        var d = new SavedDesign("design0042", "Loop", new[] { ("Gravity", 0), ("Empty", 0), ("ShortDownSpike", 1) });
        var (back, problem) = DesignLibrary.Parse("design0042", DesignLibrary.Write(d));
        Assert.Null(problem);
        Assert.Equal(d.Name, back!.Name);
        Assert.Equal(d.Pieces, back.Pieces);
    }
}
