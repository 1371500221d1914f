/*
 * Runs small levels, written as text inside the tests, against SolutionPlayer and checks when its
 * inputs come and which screen point they name. A test registers its level with a LevelRunFixture,
 * and most then load it in the host and step it frame by frame. Two tests ask the player for its
 * next input before each frame, because the answer depends on where the ball is at that moment.
 * The press test leaves that loop to CampaignRun.Play, and the last two skip the replay and call
 * the static TapPoint. Player.Instance and GameObject.Find are asked after a load, since a reload
 * replaces the objects they return.
 */
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Campaign;
using Brivolt.Game.Levels;
using Brivolt.Game.Progress;
using Brivolt.Game.Track;
using Brivolt.Game.Track.Pieces;

namespace Brivolt.Tests.Levels;

public class SolutionPlayerTests
{
    /// <summary>
    /// The first ground ends at x=16 (-8 + 24) and the next begins at x=20, so the ball can cross
    /// the four-unit gap only once the tap has set the block named fill moving.
    /// </summary>
    const string Level = """
        level 5
        start x=2
        ground x=-8 y=0 len=24
        minus x=16 y=2.5 len=4 name=fill
        ground x=20 y=0 len=16
        finish x=32
        solution
        hold upper 0.5 at x=4
        continue at x=6
        tap fill at x=7
        hold lower 0.2 at step=400
        """;

    [Fact]
    public void Steps_wait_for_the_ball_and_say_where_to_press_on_the_screen()
    {
        using var fx = new LevelRunFixture();
        fx.Register(Level);
        fx.Host.Load("5");
        var replay = new SolutionPlayer();
        var seen = new List<(SolutionAction action, float ballX, float time, float screenY)>();
        GameObject? tapped = null;
        while (fx.Runtime.Time.Time < 10f) // the ball reaches the finish at about 8.5 s; the next level loads 2 s later
        {
            var input = replay.Next(fx.Runtime, fx.Host.ScreenWidth, fx.Host.ScreenHeight);
            // The ball's position and the time are taken before the frame advances, so they are
            // the values on which the player decided.
            if (input.Action != SolutionAction.None)
                seen.Add((input.Action, Player.Instance!.Transform.Position.X, fx.Runtime.Time.Time, input.ScreenPoint!.Value.Y));
            if (input.Action == SolutionAction.Tap)
            {
                tapped = input.Object;
                // The tap goes in by its screen point, not by touching the object, so the check on
                // move below also proves that the point hits the block.
                fx.Host.Click(input.ScreenPoint!.Value);
            }
            else fx.Host.Frame();
        }

        var holds = seen.Where(s => s.action == SolutionAction.Hold).ToList();
        // Screen points count y from the bottom, so the upper half has the larger values.
        var upper = holds.Where(h => h.screenY > fx.Host.ScreenHeight / 2).ToList();
        Assert.InRange(upper[0].ballX, 4f, 4.2f);
        // A hold is reported once per frame, so first to last sample spans one frame less than 0.5
        // s: about 0.48 s at 60 frames a second.
        Assert.InRange(upper[^1].time - upper[0].time, 0.45f, 0.5f);
        // No tutorial panel in this level: the continue step is dropped once the ball is well past it.
        var tap = seen.Single(s => s.action == SolutionAction.Tap);
        // Steps are taken in order, so the tap, due at x=7, waits behind the continue step at x=6
        // until the ball is ContinueGrace past that.
        Assert.InRange(tap.ballX, 6f + SolutionPlayer.ContinueGrace, 6.2f + SolutionPlayer.ContinueGrace);
        Assert.Equal("fill", tapped!.Name);
        Assert.True(tapped.GetComponent<MinusGrounds>()!.move, "the tap through the screen reached the block");
        var lower = holds.Where(h => h.screenY < fx.Host.ScreenHeight / 2).ToList();
        // A hold of 0.2 s at 60 frames a second gives 12 samples, with one either way allowed for
        // rounding.
        Assert.InRange(lower.Count, 11, 13);
        Assert.True(replay.Finished);
    }

    const string Pressed = """
        level 6
        start x=2
        ground x=-8 y=0 len=24
        stopbutton x=8 y=4 name=stopbutton1
        minus x=16 y=2.5 len=4 name=fill
        ground x=20 y=0 len=16
        finish x=32
        solution
        press stopbutton1 1 at x=6
        tap fill at x=6
        """;

    [Fact]
    public void A_press_holds_the_ball_on_the_button_for_its_seconds_and_a_tap_right_after_it_still_lands()
    {
        using var fx = new LevelRunFixture();
        var file = fx.Register(Pressed);
        var pressed = CampaignRun.Play(fx.Host, 6, new SolutionPlayer(file), 30f);
        // A second document with the same pieces but only the tap, which is step 1 after the press
        // at step 0, gives the time of an unhindered run.
        var withoutPress = new LevelDocument { Path = file.Path, Number = file.Number };
        withoutPress.Pieces.AddRange(file.Pieces);
        withoutPress.Solution.Add(file.Solution[1]);
        var rolled = CampaignRun.Play(fx.Host, 6, new SolutionPlayer(withoutPress), 30f);

        // The tap comes the moment the finger lifts; had it been lost, the ball would fall into the gap.
        Assert.Equal(CampaignOutcome.Finished, pressed.Outcome);
        Assert.Equal(CampaignOutcome.Finished, rolled.Outcome);
        // The press lasts a second of frames yet counts as one input, and the tap is the other.
        Assert.Equal(2, pressed.Inputs);
        // The two runs differ only by the press of 1 second, so the difference in game time is the
        // time the ball was held.
        Assert.InRange(pressed.GameSeconds - rolled.GameSeconds, 0.95f, 1.1f);
    }

    [Fact]
    public void After_a_reload_the_replay_starts_again_from_its_first_step()
    {
        using var fx = new LevelRunFixture();
        // The gap after the filled one is left open: the ball dies there and the level loads again.
        fx.Register(Level.Replace("ground x=20 y=0 len=16", "ground x=20 y=0 len=4\nground x=28 y=0 len=8"));
        fx.Host.Load("5");
        var replay = new SolutionPlayer();
        var tapped = new List<GameObject>();
        // The limit is 30 seconds at 60 frames each, so a replay that never taps again ends in a
        // failed count instead of an endless loop.
        for (int frame = 0; frame < 60 * 30 && tapped.Count < 2; frame++)
        {
            var input = replay.Next(fx.Runtime, fx.Host.ScreenWidth, fx.Host.ScreenHeight);
            // The tap is only recorded here, not clicked: the test is about which object each pass
            // of the replay chooses.
            if (input.Action == SolutionAction.Tap) tapped.Add(input.Object!);
            fx.Host.Frame();
        }
        Assert.Equal(2, tapped.Count);
        Assert.Equal(1, fx.Runtime.Prefs.GetInt(PrefKeys.DeathCounter));
        Assert.True(tapped[0].Destroyed, "the first tap was in the scene before the reload");
        Assert.Same(GameObject.Find("fill"), tapped[1]);
    }

    [Fact]
    public void A_tap_aims_past_the_pause_button_at_a_part_of_the_piece_it_leaves_uncovered()
    {
        const string Plain = "level 7\nstart x=2\nground x=-8 y=0 len=40\nfinish x=28\n";
        const float settle = 2.9f; // the camera has reached its place and the ball has not set off
        float w, h;
        Vector3 underButton;
        // A first run without the block finds the world point beneath the pause button. The second
        // run uses the same start and settling time, so its camera stands in the same place and
        // the point still holds.
        using (var probe = new LevelRunFixture())
        {
            probe.Register(Plain);
            probe.Host.Load("7");
            probe.Host.AdvanceSeconds(settle);
            (w, h) = (probe.Host.ScreenWidth, probe.Host.ScreenHeight);
            var r = GameObject.Find("PauseButton")!.GetComponent<UiButton>()!.ScreenRect(w, h);
            // The button's rectangle counts y from the top and the camera from the bottom, hence h
            // minus y.
            var ray = Camera.Main!.ScreenPointToRay(new Vector2(r.Center.X, h - r.Center.Y), w, h);
            float face = -TrackPieces.Depth / 2f;
            // Follows the ray to the plane of the track's front face. With the face at z=-1, an
            // origin at z=-11 and a direction z of 0.5, the factor is (-1 + 11) / 0.5 = 20.
            underButton = ray.Origin + ray.Direction * ((face - ray.Origin.Z) / ray.Direction.Z);
        }

        using var fx = new LevelRunFixture();
        // Starting a block of length 4 two units to the left puts its middle under the button. The
        // invariant format keeps a decimal point in the level text on machines that write a comma.
        fx.Register(Plain.Replace("finish", FormattableString.Invariant($"up x={underButton.X - 2f:0.###} y={underButton.Y:0.###} len=4 name=high\nfinish")));
        fx.Host.Load("7");
        fx.Host.AdvanceSeconds(settle);
        var block = GameObject.Find("high")!;
        var middle = Camera.Main!.WorldToScreenPoint(block.Transform.Position - new Vector3(0f, 0f, TrackPieces.Depth / 2f), w, h);
        Assert.True(SolutionPlayer.UnderInterface(new Vector2(middle.X, middle.Y), h), "the block's middle lies under the pause button");

        var point = SolutionPlayer.TapPoint(block, w, h);
        Assert.NotNull(point);
        Assert.False(SolutionPlayer.UnderInterface(point!.Value, h));
        // Being clear of the button is not enough: picking at the point must also return this very
        // block.
        Assert.Same(block, Brivolt.Engine.Physics.TapTarget(point.Value, w, h));
    }

    [Fact]
    public void A_piece_turned_across_the_track_is_aimed_at_as_soon_as_its_middle_is_in_view()
    {
        using var fx = new LevelRunFixture();
        fx.Register("""
            level 7
            start x=2
            ground x=-8 y=0 len=50
            rotate x=42 y=0 len=8 name=turn
            ground x=50 y=0 len=20
            finish x=64
            """);
        fx.Host.Load("7");
        var ball = Player.Instance!.Transform;
        // The turning piece fills the track from x=42 to x=50, so its middle is 14 units ahead of
        // the ball here.
        Assert.True(fx.Host.RunUntil(() => ball.Position.X >= 32f, 15f));
        var turn = GameObject.Find("turn")!;
        // Its end nearest the camera reaches off the screen's right edge; its middle on the track does not.
        var p = SolutionPlayer.TapPoint(turn, fx.Host.ScreenWidth, fx.Host.ScreenHeight);
        Assert.NotNull(p);
        fx.Host.Click(p!.Value);
        Assert.True(turn.GetComponent<GroundRotate>()!.move);
    }
}
