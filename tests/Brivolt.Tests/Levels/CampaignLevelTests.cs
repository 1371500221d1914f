/*
 * Plays the campaign's levels from start to outcome and checks results, timing, repeatability and
 * the screens that follow. PlayFresh is used where a run needs a runtime of its own; tests that
 * look at the scene afterwards keep a LevelRunFixture open and go on driving its host. Changed
 * solutions are made with Copy and handed to a SolutionPlayer, which leaves the loaded document's
 * own step list alone.
 */
using Brivolt.Engine;
using Brivolt.Game.Campaign;
using Brivolt.Game.Levels;
using Brivolt.Game.Screens;
using Brivolt.Tests.Platform;

namespace Brivolt.Tests.Levels;

/// <summary>The shipped levels played headlessly, each in a runtime of its own.</summary>
public class CampaignLevelTests
{
    /// <summary>Every campaign level: each ships a file of its own.</summary>
    public static TheoryData<int> HandMade => new(Enumerable.Range(1, LevelLoader.LastLevel));

    /// <summary>
    /// Bounds the run by its inputs as well as its time, so a level cannot pass by finishing with
    /// recorded taps left unused.
    /// </summary>
    [Theory]
    [MemberData(nameof(HandMade))]
    public void The_recorded_solution_finishes_the_level_in_twenty_to_sixty_seconds_of_play(int level)
    {
        var r = LevelRunFixture.PlayFresh(level, autoplay: true);

        // The message gives the place and time of the failure, since a bare outcome would not show
        // where in the level the ball was lost.
        Assert.True(r.Outcome == CampaignOutcome.Finished, $"level {level}: {r.Word} at x={r.BallPosition.X:0.00}, y={r.BallPosition.Y:0.00} after {r.GameSeconds:0.0} s");
        var steps = LevelLoader.Resolve(level).Solution;
        // Every tap, press and hold is performed; a tutorial stop's continue only where the level shows its panel.
        Assert.InRange(r.Inputs, steps.Count(s => s.Action is StepAction.Tap or StepAction.Press or StepAction.Hold), steps.Count(s => s.Action is StepAction.Tap or StepAction.Press or StepAction.Hold or StepAction.Continue));
        // The countdown takes three seconds before the ball rolls.
        Assert.InRange(r.GameSeconds, 23f, 63f);
    }

    /// <summary>
    /// Guards against a level that plays itself: with the taps removed, the ball must die.
    /// </summary>
    [Theory]
    [MemberData(nameof(HandMade))]
    public void Without_a_tap_the_ball_dies(int level)
    {
        // Only the tutorial's panels are answered: they stop the game until their button is pressed.
        var file = LevelLoader.Resolve(level);
        // Continue steps stay in, because a run stopped at a tutorial panel would never reach the
        // death being tested.
        var noTaps = Copy(file, file.Solution.Where(s => s.Action == StepAction.Continue));
        var r = LevelRunFixture.PlayFresh(level, autoplay: true, new SolutionPlayer(noTaps));
        Assert.Equal(CampaignOutcome.Died, r.Outcome);
        // Levels without tutorial stops need no answers, so they are also run with no solution
        // player at work.
        if (!file.Pieces.Any(p => p.Kind == "tutorial"))
            Assert.Equal(CampaignOutcome.Died, LevelRunFixture.PlayFresh(level, autoplay: false).Outcome);
    }

    /// <summary>
    /// Plays a level, then another one both with and without its solution, then the first again.
    /// State left behind in statics by the runs between would show up as a different position or
    /// frame count.
    /// </summary>
    [Theory]
    [InlineData(3, 7)]
    [InlineData(8, 6)]
    [InlineData(24, 12)]
    [InlineData(29, 27)]
    public void A_replay_lands_on_the_same_bits_whatever_ran_before_it_in_the_process(int level, int other)
    {
        var first = LevelRunFixture.PlayFresh(level, autoplay: true);
        LevelRunFixture.PlayFresh(other, autoplay: true);
        LevelRunFixture.PlayFresh(other, autoplay: false);
        var again = LevelRunFixture.PlayFresh(level, autoplay: true);

        Assert.Equal(CampaignOutcome.Finished, first.Outcome);
        // Comparing bits allows no tolerance and even tells 0 from -0, which a float comparison
        // treats as equal.
        Assert.Equal(BitConverter.SingleToInt32Bits(first.BallPosition.X), BitConverter.SingleToInt32Bits(again.BallPosition.X));
        Assert.Equal(BitConverter.SingleToInt32Bits(first.BallPosition.Y), BitConverter.SingleToInt32Bits(again.BallPosition.Y));
        Assert.Equal(first.Frames, again.Frames);
    }

    [Fact]
    public void Level_one_carries_the_two_tutorial_stops_on_the_ball_path()
    {
        using var fx = new LevelRunFixture();
        fx.Host.Load("1");
        // Read straight after loading, so this is the height at which the ball starts.
        float ballY = Player.Instance!.Transform.Position.Y;
        foreach (var stop in LevelDocument.Stops)
        {
            var g = GameObject.FindWithTag(stop);
            Assert.NotNull(g);
            Assert.Equal(stop, g!.Name);
            var (lo, hi) = g.GetComponent<BoxCollider>()!.Bounds;
            Assert.True(g.GetComponent<BoxCollider>()!.IsTrigger);
            // A trigger above or below this height would be rolled past without stopping the game.
            Assert.InRange(ballY, lo.Y, hi.Y);
        }
    }

    /// <summary>
    /// The same fixture first loads level 8 to read its speed, then plays level 10 to its end.
    /// </summary>
    [Fact]
    public void Level_eight_runs_faster_and_level_ten_ends_on_the_statistics_panel()
    {
        using var fx = new LevelRunFixture();
        fx.Host.Load("8");
        fx.Host.Frame();
        Assert.Equal(6f, Player.Instance!.speed);

        var r = fx.Play(10, autoplay: true);
        Assert.Equal(CampaignOutcome.Finished, r.Outcome);
        fx.Host.AdvanceSeconds(3f);
        // Three seconds after the finish the scene is still level 10: the panel waits for its
        // button instead of moving on by itself.
        Assert.Equal("10", fx.Runtime.Scenes.Active.Name);
        Assert.True(GameObject.Find("GameInfo")!.GetComponent<Animator>()!.GetBool(Finish.StatisticsFlag));
        Assert.True(fx.Host.ClickButton("KeepPlayingButton"));
        Assert.True(fx.Host.RunUntil(() => fx.Runtime.Scenes.Active.Name == "11", 2.5f));
    }

    /// <summary>
    /// Level 10 has its own test, which also presses on to the next level.
    /// </summary>
    [Theory]
    [InlineData(20)]
    [InlineData(30)]
    [InlineData(40)]
    [InlineData(50)]
    [InlineData(60)]
    [InlineData(70)]
    public void Every_tenth_level_ends_on_the_statistics_panel(int level)
    {
        using var fx = new LevelRunFixture();
        var r = fx.Play(level, autoplay: true);
        Assert.Equal(CampaignOutcome.Finished, r.Outcome);
        fx.Host.AdvanceSeconds(3f);
        Assert.Equal(level.ToString(), fx.Runtime.Scenes.Active.Name);
        Assert.True(GameObject.Find("GameInfo")!.GetComponent<Animator>()!.GetBool(Finish.StatisticsFlag));
    }

    /// <summary>
    /// The settings passed here are what separates this setup from the next test, where no rating
    /// is asked for. The level stays loaded until the rating is declined, and then the end scene
    /// follows.
    /// </summary>
    [Fact]
    public void Finishing_the_last_level_asks_for_a_rating_and_then_shows_the_end()
    {
        using var fx = new LevelRunFixture(TestSettings.Addressed());
        var r = fx.Play(LevelLoader.LastLevel, autoplay: true);
        Assert.Equal(CampaignOutcome.Finished, r.Outcome);
        fx.Host.AdvanceSeconds(3f);
        Assert.Equal("80", fx.Runtime.Scenes.Active.Name);
        Assert.True(fx.Host.ClickButton("DontRateButton"));
        Assert.True(fx.Host.RunUntil(() => fx.Runtime.Scenes.Active.Name == EndScene.Name, 2.5f));
    }

    [Fact]
    public void Without_a_store_page_the_last_level_goes_to_the_end_without_asking_for_a_rating()
    {
        using var fx = new LevelRunFixture();
        var r = fx.Play(LevelLoader.LastLevel, autoplay: true);
        Assert.Equal(CampaignOutcome.Finished, r.Outcome);
        Assert.False(fx.Host.ClickButton("RateButton"));
        // No button is pressed, so the move to the end scene has to come by itself.
        Assert.True(fx.Host.RunUntil(() => fx.Runtime.Scenes.Active.Name == EndScene.Name, 5f));
    }

    /// <summary>
    /// Plays one solution with two hold lengths: a 0.15 s hold is too short and the ball dies,
    /// while 1.1 s carries it through.
    /// </summary>
    [Theory]
    [InlineData(0.15f, CampaignOutcome.Died)]
    [InlineData(1.1f, CampaignOutcome.Finished)]
    public void Level_twenty_seven_needs_the_red_button_held_while_the_green_block_comes_down(float hold, CampaignOutcome outcome)
    {
        var file = LevelLoader.Resolve(27);
        // The with expression makes changed copies of the press steps; other steps pass through as
        // they are.
        var held = Copy(file, file.Solution.Select(s => s.Action == StepAction.Press ? s with { HoldSeconds = hold } : s));
        Assert.Equal(outcome, LevelRunFixture.PlayFresh(27, autoplay: true, new SolutionPlayer(held)).Outcome);
    }

    /// <summary>
    /// Leaves out the step at one index and keeps the rest in order. An index outside the list
    /// removes nothing.
    /// </summary>
    internal static LevelDocument Without(LevelDocument f, int step) => Copy(f, f.Solution.Where((_, i) => i != step));

    /// <summary>
    /// Builds a document with the same header and pieces but the given steps. The lists are new, so
    /// a lazy query over f.Solution can be passed in: it is read while a different list is being
    /// filled.
    /// </summary>
    internal static LevelDocument Copy(LevelDocument f, IEnumerable<SolutionStep> steps)
    {
        var copy = new LevelDocument { Path = f.Path, Number = f.Number, Title = f.Title, Hint = f.Hint };
        copy.Pieces.AddRange(f.Pieces);
        copy.Solution.AddRange(steps);
        return copy;
    }
}
