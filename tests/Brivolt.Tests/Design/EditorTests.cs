/*
 * Drives the level editor through its palette and arrow controls and checks the rules for placing,
 * removing, raising and selecting pieces. Place and Do on the fixture run one control, let a frame
 * pass and return the refusal shown, or an empty string when there was none. Slots in lists count
 * from 1, and a newly placed piece becomes the selected one. Removing a piece leaves an empty slot
 * two units long that the next placed piece fills, so many tests step left, remove and place again
 * to reach that path.
 */
using Brivolt.Engine;
using Brivolt.Game.Modes.Design;
using Xunit;

namespace Brivolt.Tests.Design;

public class EditorTests
{
    const string NoMore = "You can't spawn more platforms !";

    [Fact]
    public void Thirty_pieces_fill_the_level_and_the_palette_then_stays_shut()
    {
        using var f = new DesignFixture();
        for (int i = 0; i < 30; i++) Assert.Equal("", f.Place("ShortUp"));
        Assert.Equal(30, f.Editor.pointInt);
        // An empty level appends at 16 and each ShortUp is 2 long, so thirty of them end at 76.
        Assert.Equal(16f + 30 * 2f, f.Editor.AppendX);

        Assert.Equal(NoMore, f.Place("SimpleGround"));
        Assert.Equal(30, f.Editor.pointInt);
        Assert.Equal(NoMore, f.Do(f.Editor.levelDesign));
        Assert.False(f.Editor.levelDesignPanel!.ActiveSelf);

        // A gap may still be filled: the limit counts appended pieces only.
        f.Do(f.Editor.Remove);
        Assert.True(f.Editor.levelDesignPanel.ActiveSelf);
        Assert.Equal("", f.Place("SimpleGround"));
        Assert.Equal("SimpleGround", f.Editor.lists[30]!.Tag);
    }

    [Theory]
    [InlineData("Gravity", 50, "You need to reach Level 51 to unlock this !")]
    [InlineData("SwipeGround", 50, "You need to reach Level 52 to unlock this !")]
    [InlineData("RotateGround", 54, "You need to reach Level 55 to unlock this !")]
    [InlineData("StopGround", 56, "You need to reach Level 57 to unlock this !")]
    [InlineData("Tube", 67, "You need to reach Level 68 to unlock this !")]
    [InlineData("JumpGround", 70, "You need to reach Level 71 to unlock this !")]
    public void A_locked_piece_names_its_level_below_the_lock_and_places_at_it(string tag, int opensAt, string message)
    {
        // The two runs sit on either side of the lock: one level short is refused, the exact level
        // is accepted. The first is closed before the second opens because the fixture reaches the
        // editor through the static LevelDesign.Instance.
        using (var below = new DesignFixture(reachedLevel: opensAt - 1))
        {
            Assert.Equal(message, below.Place(tag));
            Assert.Equal(0, below.Editor.pointInt);
        }
        using var at = new DesignFixture(reachedLevel: opensAt);
        Assert.Equal("", at.Place(tag));
        Assert.Equal(tag, at.Editor.lists[1]!.Tag);
    }

    [Theory]
    [InlineData("BridgesUp", "You can only spawn 'Uncompleted Bridge' once !")]
    [InlineData("BridgesDown", "You can only spawn 'Completed Bridge' once !")]
    [InlineData("Gravity", "You can only spawn 'Gravity' once !")]
    public void A_once_per_level_piece_is_refused_anywhere_until_the_first_is_removed(string tag, string message)
    {
        using var f = new DesignFixture();
        f.Place(tag);
        f.Place("SimpleGround");
        f.Place("SimpleGround");
        // Two other pieces lie between, so the rule has to look at the whole level and not just
        // the last piece.
        Assert.Equal(message, f.Place(tag));
        Assert.Equal(3, f.Editor.pointInt);

        f.Do(f.Editor.leftClick);
        f.Do(f.Editor.leftClick);
        Assert.Equal(1, f.Editor.listIndex);
        f.Do(f.Editor.Remove);
        // The piece goes into the gap at slot 1, and with the first one gone the rule no longer
        // objects.
        Assert.Equal("", f.Place(tag));
        Assert.Equal(tag, f.Editor.lists[1]!.Tag);
    }

    [Theory]
    [InlineData("Tube", "You can't spawn 2 'Tubes' in a row !")]
    [InlineData("SwipeGround", "You can't spawn 2 'Moving Grounds 2' in a row")]
    public void A_piece_that_may_not_repeat_is_refused_after_itself_and_beside_itself(string tag, string message)
    {
        using var f = new DesignFixture();
        f.Place(tag);
        Assert.Equal(message, f.Place(tag));
        Assert.Equal(1, f.Editor.pointInt);

        // Filling a gap next to one is refused too, even when the last piece is something else.
        f.Place("SimpleGround");
        f.Place("SimpleGround");
        // From slot 3 this selects slot 2, whose left neighbour is the piece that may not repeat.
        f.Do(f.Editor.leftClick);
        Assert.Equal(2, f.Editor.listIndex);
        f.Do(f.Editor.Remove);
        Assert.Equal(message, f.Place(tag));
        Assert.Equal("Empty", f.Editor.lists[2]!.Tag);
        // Away from it the gap takes one.
        f.Do(f.Editor.rightClick);
        // Slot 2 is still an empty gap, so the gap made at slot 3 has no such piece beside it.
        f.Do(f.Editor.Remove);
        Assert.Equal("", f.Place(tag));
        Assert.Equal(tag, f.Editor.lists[3]!.Tag);
    }

    [Fact]
    public void Removing_a_moving_ground_leaves_a_gap_at_its_anchor_and_pulls_the_track_back()
    {
        using var f = new DesignFixture();
        f.Place("MovingGround");
        // The piece sits 1 past its anchor at 16 and is 14 long, which puts the append point at
        // 30.
        Assert.Equal(17f, f.X(1));
        Assert.Equal(30f, f.Editor.AppendX);
        f.Place("ShortUp");
        Assert.Equal(30f, f.X(2));

        f.Do(f.Editor.leftClick);
        f.Do(f.Editor.Remove);
        Assert.Equal(LevelDesign.EmptyName, f.Editor.lists[1]!.Name);
        // The gap goes back to the anchor without the offset of 1. Being 2 long instead of 14, it
        // pulls the next piece from 30 to 18 and the append point from 32 to 20.
        Assert.Equal(16f, f.X(1));
        Assert.Equal(18f, f.X(2));
        Assert.Equal(20f, f.Editor.AppendX);
        // A gap still counts as a slot, so the count doesn't drop.
        Assert.Equal(2, f.Editor.pointInt);
    }

    /// <summary>
    /// dx is how far the piece sits from the gap's position, and shift is its length less the gap's
    /// 2. SimpleGround is 4 long, so later pieces move by 2.
    /// </summary>
    [Theory]
    [InlineData("ShortUp", 0f, 0f)]
    [InlineData("LongUp", 1f, 2f)]
    [InlineData("SimpleGround", 1f, 2f)]
    [InlineData("BridgesUp", 1.5f, 6f)]
    [InlineData("MovingGround", 1f, 12f)]
    [InlineData("Vent", 0f, 7f)]
    [InlineData("Gravity", -0.5f, 23f)]
    [InlineData("SwipeGround", 1f, 26f)]
    [InlineData("Tube", 0f, 5.5f)]
    [InlineData("JumpGround", 1f, 19f)]
    public void Filling_a_gap_shifts_later_pieces_by_the_length_less_two_and_removing_undoes_it(string tag, float dx, float shift)
    {
        using var f = new DesignFixture();
        f.Place("SimpleGround");
        f.Place("ShortDown");
        f.Place("ShortUp");
        // Measured before the gap is made, yet still valid after it: ShortDown is 2 long, the same
        // as a gap, so removing it moves nothing.
        float later = f.X(3), append = f.Editor.AppendX;
        f.Do(f.Editor.leftClick);
        f.Do(f.Editor.Remove);
        float gap = f.X(2);

        Assert.Equal("", f.Place(tag));
        Assert.Equal(gap + dx, f.X(2), 3);
        Assert.Equal(later + shift, f.X(3), 3);
        Assert.Equal(append + shift, f.Editor.AppendX, 3);
        // The filled slot stays selected, so the Remove below takes out the piece just placed.
        Assert.Equal(2, f.Editor.listIndex);

        f.Do(f.Editor.Remove);
        Assert.Equal(gap, f.X(2), 3);
        Assert.Equal(later, f.X(3), 3);
        Assert.Equal(append, f.Editor.AppendX, 3);
    }

    [Theory]
    // tag, placed at, highest, lowest
    [InlineData("ShortUp", -1f, 0f, -1f)]
    [InlineData("LongUp", 0f, 0f, -1f)]
    [InlineData("ShortUpSpike", -1f, 0f, -1f)]
    [InlineData("ShortDown", 1f, 1f, 0f)]
    [InlineData("ShortDownSpike", 1f, 1f, 0f)]
    [InlineData("SimpleGround", 0f, 1f, -1f)]
    [InlineData("Vent", 0f, 1f, -1f)]
    [InlineData("Tube", 0f, 1f, -1f)]
    [InlineData("RotateGround", 0f, 1f, -1f)]
    public void Raise_and_lower_move_one_unit_within_the_kinds_limits(string tag, float placed, float top, float bottom)
    {
        using var f = new DesignFixture();
        f.Place(tag);
        Assert.Equal(placed, f.Y(1));
        // Four clicks are more than any of these kinds can climb, so the last ones are refused and
        // turn the arrow red.
        for (int i = 0; i < 4; i++) f.Do(f.Editor.upClick);
        Assert.Equal(top, f.Y(1));
        Assert.NotEqual(Color.White, f.Editor.upDownButtons[1]!.Color);
        for (int i = 0; i < 4; i++) f.Do(f.Editor.downClick);
        Assert.Equal(bottom, f.Y(1));
        Assert.NotEqual(Color.White, f.Editor.upDownButtons[2]!.Color);
        f.Do(f.Editor.upClick);
        Assert.Equal(bottom + 1f, f.Y(1));
        // For ShortUp this step from -1 already reaches the top at 0, yet the up arrow is white:
        // an arrow turns red on a click that can't move the piece, not on arrival at the limit.
        Assert.Equal(Color.White, f.Editor.upDownButtons[1]!.Color);
        Assert.Equal(Color.White, f.Editor.upDownButtons[2]!.Color);
    }

    /// <summary>
    /// All four ignore both arrows, but StopGround, which sits at 3, does so without turning them
    /// red.
    /// </summary>
    [Theory]
    [InlineData("SelfGround", 0f, true)]
    [InlineData("SwipeGround", 0f, true)]
    [InlineData("Gravity", 0f, true)]
    [InlineData("StopGround", 3f, false)]
    public void Pieces_without_heights_stay_put(string tag, float y, bool redArrows)
    {
        using var f = new DesignFixture();
        f.Place(tag);
        f.Do(f.Editor.upClick);
        f.Do(f.Editor.downClick);
        Assert.Equal(y, f.Y(1));
        Assert.Equal(redArrows, f.Editor.upDownButtons[1]!.Color != Color.White);
        Assert.Equal(redArrows, f.Editor.upDownButtons[2]!.Color != Color.White);
    }

    [Fact]
    public void Selection_stops_at_the_first_and_last_pieces_with_a_red_arrow()
    {
        using var f = new DesignFixture();
        f.Place("SimpleGround");
        f.Place("ShortUp");
        // The last piece is already selected after placing, so this click has nowhere to go and
        // reddens the right arrow.
        f.Do(f.Editor.rightClick);
        Assert.Equal(2, f.Editor.listIndex);
        Assert.NotEqual(Color.White, f.Editor.upDownButtons[3]!.Color);
        f.Do(f.Editor.leftClick);
        // The first left click moves to slot 1 and this second one is refused. The right arrow has
        // turned white again by then.
        f.Do(f.Editor.leftClick);
        Assert.Equal(1, f.Editor.listIndex);
        Assert.NotEqual(Color.White, f.Editor.upDownButtons[4]!.Color);
        Assert.Equal(Color.White, f.Editor.upDownButtons[3]!.Color);
        Assert.True(Highlighted(f.Editor.lists[1]!));
        Assert.False(Highlighted(f.Editor.lists[2]!));
    }

    /// <summary>
    /// Looks at every marker object under the piece and wants all of them active. With no marker at
    /// all the answer is true as well.
    /// </summary>
    static bool Highlighted(GameObject g) =>
        g.SelfAndDescendants().Where(c => c.Name == LevelDesign.SelectedMaterialName).All(c => c.ActiveSelf);

    [Fact]
    public void The_controls_show_once_a_piece_is_placed_and_the_finish_follows_the_append_point()
    {
        using var f = new DesignFixture();
        Assert.False(f.Editor.controls!.ActiveSelf);
        f.Place("BridgesDown");
        Assert.True(f.Editor.controls.ActiveSelf);
        // The finish moves from the empty level's append point at 16 to 24, past the bridge just
        // placed.
        Assert.Equal(24f, f.Editor.finishObject!.Transform.Position.X);
        Assert.True(f.Editor.camMoveBridge);
        // Placing a bridge sets the bridge camera flag and leaves the other four off.
        Assert.False(f.Editor.camMove || f.Editor.camMoveForward || f.Editor.camMoveGravity || f.Editor.camMoveMoving);
    }

    [Fact]
    public void The_start_report_is_sent_before_the_first_frame_even_offline()
    {
        using var f = new DesignFixture();
        // Single also requires that loading the scene and running its first frame post nothing
        // besides this report.
        var (form, report) = Assert.Single(f.Forms.Posted);
        Assert.Equal("entry.1831846805", form.EntryKey);
        Assert.Equal("Started playing Level Design Mode !", report);
    }
}
