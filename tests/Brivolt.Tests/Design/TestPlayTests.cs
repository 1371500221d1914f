/*
 * Plays designs with the editor's own test ball and checks its timing, its deaths and finish, and
 * how the pieces return to their places. Each test places pieces through a DesignFixture, starts
 * play with Confirm, goes back with ChangeLevel and moves game time on through the host. The
 * ball's transformposition flag is what the tests watch for a reset: it is raised by a death, by a
 * finish or by the return to editing, and drops once the ball is let go again.
 */
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Modes.Design;
using Brivolt.Game.Track;
using Xunit;

namespace Brivolt.Tests.Design;

public class TestPlayTests
{
    [Fact]
    public void The_gravity_piece_flips_the_test_ball_and_rolls_the_camera_over_and_a_death_turns_both_back()
    {
        using var f = new DesignFixture();
        f.Place("SimpleGround");
        f.Place("Gravity");
        f.Do(f.Editor.Confirm);
        var rig = f.Ball.camFollow!.Transform;

        Assert.True(f.Host.RunUntil(() => f.Ball.GravityFlipped, 20f), $"the ball never flipped; it is at {f.Ball.Transform.Position}");
        // Gravity is one setting for the whole physics world, not the ball's own, so the flip and
        // its undoing are checked there as well as on the ball.
        Assert.Equal(Brivolt.Game.Balls.TriggerReactions.FlippedGravity, Physics.Gravity);
        f.Host.AdvanceSeconds(1f);
        Assert.InRange(MathF.Abs(rig.EulerAngles.Z), 170f, 190f);

        // No ceiling over a lone gravity piece: the ball falls out upwards and starts again the right way up.
        Assert.True(f.Host.RunUntil(() => f.Ball.transformposition, 20f));
        Assert.False(f.Ball.GravityFlipped);
        Assert.Equal(Brivolt.Game.Balls.TriggerReactions.NormalGravity, Physics.Gravity);
        f.Host.AdvanceSeconds(1.5f);
        // Euler angles can read just under 360 for a small turn the other way; 355 becomes -5
        // here, so the range around zero holds on both sides.
        Assert.InRange(rig.EulerAngles.Z is var z && z > 180f ? z - 360f : z, -10f, 10f);
    }

    [Fact]
    public void Play_edit_play_puts_every_piece_back_home_and_builds_fresh_bridges()
    {
        using var f = new DesignFixture();
        foreach (var tag in new[] { "ShortUp", "BridgesUp", "LongUp", "SelfGround", "MovingGround", "ShortDown" }) f.Place(tag);
        // Slots count from 1 because slot 0 is the start platform. The self ground is left out,
        // since it draws a new height for each attempt and has no fixed home.
        var home = Enumerable.Range(1, 6).Where(i => f.Editor.lists[i]!.Tag != "SelfGround").ToDictionary(i => i, f.X);
        var heights = Enumerable.Range(1, 6).Where(i => f.Editor.lists[i]!.Tag != "SelfGround").ToDictionary(i => i, f.Y);
        float append = f.Editor.AppendX;
        var bridge = f.Editor.lists[2]!;

        f.Do(f.Editor.Confirm);
        Assert.True(f.Ball.GameObject.ActiveSelf);
        // Play pulls the append point back by 1 and stands the finish there; ChangeLevel has to
        // give that 1 back, or the track would shrink with each round.
        Assert.Equal(append - 1f, f.Editor.AppendX);
        Assert.Equal(append - 1f, f.Editor.finishObject!.Transform.Position.X);
        Assert.NotEqual(0f, f.Y(4));
        // Tap everything that moves: the up and down pieces, the bridge and the slider.
        f.Editor.lists[1]!.GetComponent<DesignPlatforms>()!.OnTap();
        f.Editor.lists[6]!.GetComponent<DesignPlatforms>()!.OnTap();
        bridge.GetComponentInChildren<BridgeFalling>()!.OnTap();
        f.Editor.lists[5]!.GetComponentInChildren<GroundMove>()!.OnTap();
        f.Host.AdvanceSeconds(1.5f);
        // Both taps end at track height: ShortUp rises from -1 and ShortDown sinks from 1.
        Assert.Equal(0f, f.Y(1));
        Assert.Equal(0f, f.Y(6));
        var slider = f.Editor.lists[5]!.GetComponentInChildren<GroundMove>()!;
        Assert.True(slider.Transform.Position.X > home[5] + 1f);

        f.Do(f.Editor.ChangeLevel);
        Assert.False(f.Ball.GameObject.ActiveSelf);
        Assert.Equal(append, f.Editor.AppendX);
        foreach (var (slot, x) in home) Assert.Equal(x, f.X(slot));
        foreach (var (slot, y) in heights) Assert.Equal(y, f.Y(slot));

        f.Do(f.Editor.Confirm);
        f.Host.AdvanceSeconds(0.5f);
        // The return to editing raised the reset: the second play opens with the level put back.
        Assert.True(f.Ball.transformposition);
        // The bridge is replaced by a new object, while the slider is the same one moved home,
        // which is why the old slider reference is still used below.
        Assert.NotSame(bridge, f.Editor.lists[2]);
        var fresh = f.Editor.lists[2]!.GetComponentInChildren<BridgeFalling>()!;
        Assert.True(fresh.Enabled);
        Assert.False(fresh.isGoingUp || fresh.isGoingDown);
        Assert.Equal(home[2], f.X(2));
        Assert.Equal(-1f, f.Y(1));
        Assert.Equal(1f, f.Y(6));
        Assert.False(slider.canMove);
        Assert.Equal(home[5], slider.Transform.Position.X, 3);
        Assert.NotEqual(0f, f.Y(4));
        f.Host.AdvanceSeconds(2f);
        Assert.False(f.Ball.transformposition);
    }

    [Fact]
    public void The_ball_waits_four_seconds_then_rolls_and_a_death_holds_it_at_the_start_for_two()
    {
        using var f = new DesignFixture();
        f.Place("SimpleGround");
        f.Place("ShortUpSpike");
        f.Do(f.Editor.Confirm);
        // The two steps stand on either side of the four second wait: at 3.8 s the ball is still,
        // at 4.2 s it rolls.
        f.Host.AdvanceSeconds(3.8f);
        Assert.Equal(0f, f.Ball.speed);
        Assert.True(f.Ball.Transform.Position.X < -3.5f);
        f.Host.AdvanceSeconds(0.4f);
        Assert.Equal(5.5f, f.Ball.speed);

        // The spiked dip at -1 kills a ball that rolls in: it goes back to the start and waits there.
        Assert.True(f.Host.RunUntil(() => f.Ball.transformposition, 12f));
        // One second into the two second hold; the later step reaches 2.2 s, when the ball has
        // just left the start.
        f.Host.AdvanceSeconds(1f);
        Assert.Equal(PlayerLevelDesign.StartPosition, f.Ball.Transform.Position);
        Assert.True(LevelDesignReset.Active);
        f.Host.AdvanceSeconds(1.2f);
        Assert.False(f.Ball.transformposition);
        Assert.True(f.Ball.Transform.Position.X > -4f);
    }

    [Fact]
    public void Reaching_the_finish_shows_the_finish_panel_and_stops_the_ball()
    {
        using var f = new DesignFixture();
        f.Place("SimpleGround");
        f.Place("SimpleGround");
        f.Do(f.Editor.Confirm);
        Assert.True(f.Host.RunUntil(() => f.Ball.Finishes > 0, 20f));
        // Find returns only shown objects, so a result means the panel is on screen.
        Assert.True(GameObject.Find("FinishPanel") != null);
        Assert.Equal(0f, f.Ball.speed);
        f.Host.AdvanceSeconds(3f);
        Assert.Equal(PlayerLevelDesign.StartPosition.X, f.Ball.Transform.Position.X, 2);
    }

    [Fact]
    public void A_self_ground_gets_a_height_off_the_track_for_every_attempt()
    {
        using var f = new DesignFixture();
        f.Place("SelfGround");
        var seen = new HashSet<float>();
        // Even rounds start play and odd rounds return to editing, and both must leave the ground
        // at a whole height from -3 to 3 other than 0.
        for (int i = 0; i < 12; i++)
        {
            f.Do(i % 2 == 0 ? f.Editor.Confirm : f.Editor.ChangeLevel);
            float y = f.Y(1);
            Assert.InRange(y, -3f, 3f);
            Assert.NotEqual(0f, y);
            Assert.Equal(y, MathF.Round(y));
            seen.Add(y);
        }
        // Six heights are possible; more than two different ones in twelve rounds shows that the
        // height is drawn anew and does not just switch between two values.
        Assert.True(seen.Count > 2);
    }
}
