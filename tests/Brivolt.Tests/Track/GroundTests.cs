/*
 * Checks the grounds a player sets moving: slides and turns started by a tap, MovingGround started
 * by the ball, and the reset used in level design. Tests build a ground in a GameFixture scene,
 * call OnTap or OnTriggerEnter directly, advance the host and compare the transform. Speeds are
 * checked against the number of fixed steps that really ran, not against the seconds asked for.
 * The scene name matters, since sound and reset behave differently in "LevelDesign".
 * LevelDesignReset.Active is static state shared by the tests, and GameFixture clears it when
 * created and when disposed.
 */
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Campaign;
using Brivolt.Game.Track;
using Brivolt.Game.Track.Pieces;

namespace Brivolt.Tests.Track;

public class GroundTests
{
    /// <summary>
    /// Length of one physics step in seconds; the GroundMove test counts 50 steps in a second, so
    /// it is 0.02.
    /// </summary>
    const float Step = GameTime.FixedStep;

    static GameObject Build(string kind, Vector3 pos) => kind switch
    {
        "up" => TrackPieces.GroundUp(pos, 4, "G"),
        "down" => TrackPieces.GroundDown(pos, 4, "G"),
        "minus" => TrackPieces.MinusGrounds(pos, 4, "G"),
        "agup" => TrackPieces.AntiGravityUpGround(pos, 4, "G"),
        "agdown" => TrackPieces.AntiGravityDown(pos, 4, "G"),
        "rotate" => TrackPieces.GroundRotate(pos, 4, 90, "G"),
        "moving" => TrackPieces.MovingGround(pos, 4, 2, "G"),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// The tapped grounds other than GroundMove share this base, which lets one theory reach their
    /// arrow, sound and move flag. It returns null for a piece without that component, and the
    /// caller then fails on first use.
    /// </summary>
    static OneShotGround OneShot(GameObject g) => g.GetComponent<OneShotGround>()!;

    /// <summary>
    /// "minus" appears twice because it must reach height 0 from below and from above.
    /// </summary>
    [Theory]
    [InlineData("up", 0f, 1f)]
    [InlineData("down", 0f, -1f)]
    [InlineData("minus", -2f, 0f)]
    [InlineData("minus", 2f, 0f)]
    [InlineData("agup", 5f, 3f)]
    [InlineData("agdown", 0f, 2f)]
    public void Tapped_ground_slides_at_five_units_a_second_to_its_height_and_stays(string kind, float startY, float targetY)
    {
        GameObject g = null!;
        using var fx = new GameFixture().Load("1", _ => g = Build(kind, new Vector3(8, startY, 0)));
        var ground = OneShot(g);
        // Half a second without a tap shows that nothing starts by itself.
        fx.Host.AdvanceSeconds(0.5f);
        Assert.Equal(startY, g.Transform.Position.Y);
        Assert.True(ground.arrow!.ActiveSelf);

        ground.OnTap();
        long before = fx.FixedSteps;
        // The wait is short on purpose. Ten steps give 10 * 0.02 * 5 = 1 unit, exactly the whole
        // way for "up" and "down"; a longer wait would have them stop while the formula goes on
        // growing.
        fx.Host.AdvanceSeconds(0.2f);
        float moved = MathF.Abs(g.Transform.Position.Y - startY);
        Assert.Equal((fx.FixedSteps - before) * Step * 5f, moved, 4);
        Assert.False(ground.arrow.ActiveSelf);
        Assert.True(ground.blockMove!.IsPlaying);

        fx.Host.AdvanceSeconds(1f);
        // Exact equality holds only if the slide ends on the target itself and does not overshoot;
        // the second wait shows that it stays there.
        Assert.Equal(new Vector3(8, targetY, 0), g.Transform.Position);
        fx.Host.AdvanceSeconds(1f);
        Assert.Equal(new Vector3(8, targetY, 0), g.Transform.Position);
    }

    [Theory]
    [InlineData("up")]
    [InlineData("down")]
    [InlineData("minus")]
    [InlineData("agup")]
    [InlineData("agdown")]
    [InlineData("rotate")]
    public void A_second_tap_is_ignored_and_makes_no_sound(string kind)
    {
        GameObject g = null!;
        // The start height 0.5 is no slide's target, so the first tap always has a move to make.
        using var fx = new GameFixture().Load("1", _ => g = Build(kind, new Vector3(0, 0.5f, 0)));
        var ground = OneShot(g);
        ground.OnTap();
        fx.Host.AdvanceSeconds(0.1f);
        // Silencing the first tap's sound by hand means that any sound heard afterwards was
        // started by the second tap.
        ground.blockMove!.Stop();
        ground.OnTap();
        Assert.True(ground.move);
        Assert.False(ground.blockMove.IsPlaying);
    }

    /// <summary>
    /// In level design the two anti-gravity grounds and the rotating one move silently while the
    /// others still sound; the last three rows show the silent kinds sounding in other scenes.
    /// </summary>
    [Theory]
    [InlineData("up", "LevelDesign", true)]
    [InlineData("down", "LevelDesign", true)]
    [InlineData("minus", "LevelDesign", true)]
    [InlineData("agup", "LevelDesign", false)]
    [InlineData("agdown", "LevelDesign", false)]
    [InlineData("rotate", "LevelDesign", false)]
    [InlineData("agup", "12", true)]
    [InlineData("agdown", "Endless", true)]
    [InlineData("rotate", "RandomLevels", true)]
    public void Tap_sound_by_scene(string kind, string scene, bool sounds)
    {
        GameObject g = null!;
        using var fx = new GameFixture().Load(scene, _ => g = Build(kind, new Vector3(0, 0.5f, 0)));
        fx.Host.Frame();
        var ground = OneShot(g);
        ground.OnTap();
        Assert.Equal(sounds, ground.blockMove!.IsPlaying);
        Assert.True(ground.move);
    }

    [Fact]
    public void GroundUp_already_at_height_one_does_not_move_but_sounds_and_hides_its_arrow()
    {
        GameObject g = null!;
        using var fx = new GameFixture().Load("1", _ => g = TrackPieces.GroundUp(new Vector3(3, 1, 0), 2));
        var ground = g.GetComponent<GroundUp>()!;
        // Height 1 is already the target, so the tap has no distance to cover, yet it must still
        // count as a tap.
        ground.OnTap();
        Assert.True(ground.blockMove!.IsPlaying);
        fx.Host.AdvanceSeconds(0.5f);
        Assert.Equal(new Vector3(3, 1, 0), g.Transform.Position);
        Assert.False(ground.arrow!.ActiveSelf);
    }

    [Fact]
    public void GroundDown_off_the_track_depth_also_slides_back_to_depth_zero()
    {
        GameObject g = null!;
        // The ground starts at z 2, so the slide runs diagonally to (3, -1, 0): about 2.24 units,
        // under half a second at speed five.
        using var fx = new GameFixture().Load("1", _ => g = TrackPieces.GroundDown(new Vector3(3, 0, 2), 2));
        g.GetComponent<GroundDown>()!.OnTap();
        fx.Host.AdvanceSeconds(1f);
        Assert.Equal(new Vector3(3, -1, 0), g.Transform.Position);
    }

    [Theory]
    [InlineData(typeof(AntiGravityUpGround))]
    [InlineData(typeof(AntiGravityDown))]
    public void Anti_gravity_ground_without_a_sound_takes_the_scenes_BlockMoveSound(Type kind)
    {
        OneShotGround ground = null!;
        AudioSource shared = null!;
        using var fx = new GameFixture().Load("5", _ =>
        {
            shared = TrackPieces.BlockMoveSound().GetComponent<AudioSource>()!;
            // The component is added bare, without the TrackPieces builder, so no sound has been
            // assigned and it must find the scene's shared one.
            ground = (OneShotGround)new GameObject("G").AddComponent((Component)Activator.CreateInstance(kind)!);
        });
        // The lookup is finished by the end of the first frame; blockMove is read only after it.
        fx.Host.Frame();
        Assert.Same(shared, ground.blockMove);
        ground.OnTap();
        Assert.True(shared.IsPlaying);
    }

    [Theory]
    [InlineData(typeof(AntiGravityUpGround), 3f)]
    [InlineData(typeof(AntiGravityDown), 2f)]
    public void Anti_gravity_ground_with_no_sound_anywhere_still_moves(Type kind, float target)
    {
        OneShotGround ground = null!;
        using var fx = new GameFixture().Load("5", _ =>
            ground = (OneShotGround)new GameObject("G").AddComponent((Component)Activator.CreateInstance(kind)!));
        fx.Host.Frame();
        // Confirms that the lookup found nothing, so the tap below has to cope with a null sound.
        Assert.Null(ground.blockMove);
        ground.OnTap();
        // The longer way, 3 units at five a second, takes 0.6 seconds, well within the wait.
        fx.Host.AdvanceSeconds(1.5f);
        Assert.Equal(target, ground.Transform.Position.Y);
    }

    [Fact]
    public void Anti_gravity_ground_keeps_the_sound_of_its_template()
    {
        GameObject g = null!;
        using var fx = new GameFixture().Load("5", _ =>
        {
            // A shared sound is present as well, which proves that the ground's own AudioSource
            // wins over it.
            TrackPieces.BlockMoveSound();
            g = TrackPieces.AntiGravityDown(new Vector3(0, 0, 0), 2);
        });
        fx.Host.Frame();
        Assert.Same(g.GetComponent<AudioSource>(), g.GetComponent<AntiGravityDown>()!.blockMove);
    }

    [Fact]
    public void MovingGround_starts_only_when_the_ball_enters_and_slides_at_seven()
    {
        GameObject g = null!;
        Collider ball = null!, crate = null!;
        using var fx = new GameFixture().Load("7", _ =>
        {
            g = TrackPieces.MovingGround(new Vector3(10, -3, 0), 4);
            // Bare colliders are enough because OnTriggerEnter is called directly; only the tag
            // tells ball from crate.
            ball = new GameObject("Ball") { Tag = "Player" }.AddComponent<SphereCollider>();
            crate = new GameObject("Crate") { Tag = "Untagged" }.AddComponent<BoxCollider>();
        });
        var mg = g.GetComponent<MovingGround>()!;
        // Neither a tap nor an untagged collider may start the slide, so the height stays at -3
        // and the arrow stays visible.
        mg.OnTap();
        mg.OnTriggerEnter(crate);
        fx.Host.AdvanceSeconds(1f);
        Assert.Equal(-3f, g.Transform.Position.Y);
        Assert.True(mg.arrow!.ActiveSelf);

        mg.OnTriggerEnter(ball);
        long before = fx.FixedSteps;
        fx.Host.AdvanceSeconds(0.2f);
        // Adding 3 turns the height into the distance from the start at -3: ten steps give 10 *
        // 0.02 * 7 = 1.4.
        Assert.Equal((fx.FixedSteps - before) * Step * 7f, g.Transform.Position.Y + 3f, 4);
        Assert.False(mg.arrow.ActiveSelf);
        // A second entry during the slide must neither restart nor stop it; the ground still ends
        // at height 0.
        mg.OnTriggerEnter(ball);
        fx.Host.AdvanceSeconds(1f);
        Assert.Equal(new Vector3(10, 0, 0), g.Transform.Position);
    }

    [Fact]
    public void GroundMove_paused_after_one_second_stops_halfway_and_resumes_to_ten()
    {
        GameObject g = null!;
        using var fx = new GameFixture().Load("3", _ => g = TrackPieces.GroundMove(new Vector3(20, 0.5f, 0), 4));
        var gm = g.GetComponent<GroundMove>()!;
        fx.Host.Frame();
        // The target is the start plus 10 along x, 20 + 10 = 30, and is known after one frame.
        Assert.Equal(new Vector3(30, 0.5f, 0), gm.target);

        gm.OnTap();
        long before = fx.FixedSteps;
        fx.Host.AdvanceSeconds(1f);
        // A tap during the slide pauses it. Fifty steps at five units a second cover 5 of the 10
        // units, hence x 25.
        gm.OnTap();
        Assert.Equal(50, fx.FixedSteps - before);
        Assert.Equal(25f, g.Transform.Position.X, 4);
        fx.Host.AdvanceSeconds(2f);
        Assert.Equal(25f, g.Transform.Position.X, 4);

        // The third tap resumes towards the same target; the 5 units left take one second of the
        // 1.5 given.
        gm.OnTap();
        fx.Host.AdvanceSeconds(1.5f);
        Assert.Equal(new Vector3(30, 0.5f, 0), g.Transform.Position);
        // At the end, two more taps must not send it on or back.
        gm.OnTap();
        gm.OnTap();
        fx.Host.AdvanceSeconds(1f);
        Assert.Equal(new Vector3(30, 0.5f, 0), g.Transform.Position);
    }

    [Fact]
    public void GroundMove_in_level_design_returns_to_its_start_on_reset_and_slides_again()
    {
        GameObject g = null!;
        using var fx = new GameFixture().Load("LevelDesign", _ => g = TrackPieces.GroundMove(new Vector3(20, 0.5f, 0), 4));
        var gm = g.GetComponent<GroundMove>()!;
        gm.OnTap();
        fx.Host.AdvanceSeconds(2.5f);
        Assert.Equal(30f, g.Transform.Position.X);

        LevelDesignReset.Active = true;
        // A single frame with the flag set is enough to put this ground back. The flag is then
        // cleared, so the checks and the next tap run without it.
        fx.Host.Frame();
        LevelDesignReset.Active = false;
        Assert.Equal(new Vector3(20, 0.5f, 0), g.Transform.Position);
        Assert.False(gm.canMove);
        // Waiting again shows that the reset also ended the slide, not just the position.
        fx.Host.AdvanceSeconds(0.5f);
        Assert.Equal(20f, g.Transform.Position.X);

        gm.OnTap();
        fx.Host.AdvanceSeconds(2.5f);
        Assert.Equal(30f, g.Transform.Position.X);
    }

    [Theory]
    [InlineData("slide")]
    [InlineData("rotate")]
    public void The_reset_flag_means_nothing_outside_level_design(string kind)
    {
        GameObject g = null!;
        using var fx = new GameFixture().Load("4", _ => g = kind == "slide"
            ? TrackPieces.GroundMove(new Vector3(20, 0.5f, 0), 4)
            : TrackPieces.GroundRotate(new Vector3(20, 0.5f, 0), 4));
        // Both kinds finish their motion first, so any reaction to the flag would show as a change
        // away from the end state.
        if (kind == "slide") g.GetComponent<GroundMove>()!.OnTap(); else g.GetComponent<GroundRotate>()!.OnTap();
        fx.Host.AdvanceSeconds(2.5f);
        var at = g.Transform.Position;
        LevelDesignReset.Active = true;
        fx.Host.AdvanceSeconds(0.5f);
        Assert.Equal(at, g.Transform.Position);
        // For the rotating ground this is the check that counts, as a reset would turn it away
        // from identity; the sliding one never turns.
        Assert.True(MathX.Angle(g.Transform.Rotation, Quaternion.Identity) < 0.01f);
    }

    [Fact]
    public void GroundRotate_closes_the_same_share_of_its_quarter_turn_every_step()
    {
        GameObject g = null!;
        using var fx = new GameFixture().Load("54", _ => g = TrackPieces.GroundRotate(new Vector3(0, 0.5f, 0), 6, 90));
        var gr = g.GetComponent<GroundRotate>()!;
        fx.Host.AdvanceSeconds(0.5f);
        // The ground waits a quarter turn away from identity and turns towards it when tapped.
        Assert.Equal(90f, MathX.Angle(g.Transform.Rotation, Quaternion.Identity), 2);

        gr.OnTap();
        var angles = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            // A frame need not contain a physics step, so frames run until the step count changes;
            // otherwise the same angle could be sampled twice and break the ratio check.
            long s = fx.FixedSteps;
            while (fx.FixedSteps == s) fx.Host.Frame();
            angles.Add(MathX.Angle(g.Transform.Rotation, Quaternion.Identity));
        }
        Assert.False(gr.arrow!.ActiveSelf);
        // Each step closes a fifth of the rotation between the two: the angle shrinks by a steady ratio.
        Assert.InRange(angles[0], 60f, 80f);
        // Keeping four fifths each step gives 90, 72, 57.6 and so on. The ranges sit around 72 and
        // a ratio of 0.8, leaving room for rounding.
        for (int i = 1; i < angles.Count; i++) Assert.InRange(angles[i] / angles[i - 1], 0.7f, 0.85f);
        fx.Host.AdvanceSeconds(1.5f);
        Assert.True(MathX.Angle(g.Transform.Rotation, Quaternion.Identity) < 0.05f);
    }

    [Fact]
    public void GroundRotate_in_level_design_turns_back_across_on_reset_and_turns_again_on_a_tap()
    {
        GameObject g = null!;
        using var fx = new GameFixture().Load("LevelDesign", _ => g = TrackPieces.GroundRotate(new Vector3(0, 0.5f, 0), 6, 90));
        var gr = g.GetComponent<GroundRotate>()!;
        gr.OnTap();
        fx.Host.AdvanceSeconds(2f);
        Assert.True(MathX.Angle(g.Transform.Rotation, Quaternion.Identity) < 0.05f);

        LevelDesignReset.Active = true;
        // The flag is held for the whole two seconds here, unlike the single frame the sliding
        // ground needs.
        fx.Host.AdvanceSeconds(2f);
        // The move flag must be down after the reset, because a ground that is still marked as
        // moving ignores taps.
        Assert.False(gr.move);
        Assert.True(MathX.Angle(g.Transform.Rotation, MathX.Euler(0, 90, 0)) < 0.05f);
        LevelDesignReset.Active = false;

        gr.OnTap();
        Assert.True(gr.move);
        fx.Host.AdvanceSeconds(2f);
        Assert.True(MathX.Angle(g.Transform.Rotation, Quaternion.Identity) < 0.05f);
    }
}
