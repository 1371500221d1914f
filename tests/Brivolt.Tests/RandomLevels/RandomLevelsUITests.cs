/*
 * Plays the random level mode through its scene: tutorial, death and reload, finish panel, pause,
 * trace and a bot's run. Level() prepares the saved start counter and loads the scene, Enter()
 * reports tagged triggers to the ball, and the tests read the outcome from the screen, the prefs
 * and the Instance singletons. Prefs, trace and slot override must be set before the scene loads,
 * because the level lays its first piece as it starts. While the time scale is 0 the tests step
 * single frames with Host.Frame; otherwise they mostly let time pass with fx.Wait.
 */
using Brivolt.Engine;
using Brivolt.Game;
using Brivolt.Game.Modes.Random;
using Brivolt.Game.Progress;
using Brivolt.Game.Screens;
using Brivolt.Tests.Menus;
using Brivolt.Tests.Platform;

namespace Brivolt.Tests.RandomLevels;

public class RandomLevelsUITests
{
    static RandomLevelsUI Ui => RandomLevelsUI.Instance!;
    /// <summary>
    /// Looked up again at each use, so after a reload it gives the new scene's ball; it may be used
    /// only once the scene is loaded.
    /// </summary>
    static PlayerRandomLevels Ball => PlayerRandomLevels.Instance!;

    /// <summary>The ball enters a tagged trigger volume, reported to it as a physics step would.</summary>
    static void Enter(MenuFixture fx, string tag)
    {
        var g = new GameObject(tag + "Zone") { Tag = tag };
        g.Transform.Position = Ball.Transform.Position;
        var col = g.AddComponent<BoxCollider>();
        col.IsTrigger = true;
        // Disabled so that the message sent below is what reaches the ball; an enabled trigger at
        // the ball's own position could be reported by a physics step as well.
        col.Enabled = false;
        fx.Runtime.Send(Ball.GameObject, b => b.OnTriggerEnter(col));
    }

    /// <summary>A random level loaded with the tutorial already seen, unless the test asks for a first time.</summary>
    static MenuFixture Level(TempFolder? folder = null, bool firstTime = false)
    {
        var fx = new MenuFixture(folder: folder);
        // Loading a level adds one to this counter, so a seed of 5 becomes 6 in the first level
        // and 7 after one reload. A counter already kept in the folder is left alone, so a second
        // game on the same folder goes on from the first one's count.
        if (!firstTime && !fx.Prefs.HasKey(PrefKeys.RandomGamesStarted)) fx.Prefs.SetInt(PrefKeys.RandomGamesStarted, 5);
        fx.Load(SceneNames.RandomLevels);
        return fx;
    }

    [Fact]
    public void The_first_random_level_ever_waits_behind_the_tutorial_and_later_ones_do_not()
    {
        using var fx = Level(firstTime: true);
        Assert.True(fx.OnScreen("RandomTutorialCard"));
        Assert.Equal(0f, fx.Runtime.Time.TimeScale);
        // At time scale 0 these frames add no game time, so the half-second pause after the first
        // piece does not run out and the count stays at one.
        for (int i = 0; i < 240; i++) fx.Host.Frame();
        // the generator placed its first piece and then waits in game time
        Assert.Single(RandomMode.Instance!.Pieces);
        fx.Click("TutorialButton");
        Assert.Equal(1f, fx.Runtime.Time.TimeScale);
        Assert.False(fx.OnScreen("RandomTutorialCard"));
        // One piece stands already and each pause lasts half a second, so 1.1 s leaves room for
        // two more, near 0.5 and 1.0: at least three.
        fx.Wait(1.1f);
        Assert.True(RandomMode.Instance!.Pieces.Count() >= 3);
        Assert.Equal(1, fx.Prefs.GetInt(PrefKeys.RandomGamesStarted));

        fx.Load(SceneNames.RandomLevels);
        Assert.False(fx.OnScreen("RandomTutorialCard"));
        Assert.Equal(1f, fx.Runtime.Time.TimeScale);
        Assert.Equal(2, fx.Prefs.GetInt(PrefKeys.RandomGamesStarted));
    }

    [Fact]
    public void A_death_breaks_the_ball_and_two_seconds_later_a_new_level_is_drawn_and_counted()
    {
        using var fx = Level();
        var first = RandomMode.Instance;
        // Gravity is flipped first so that the death has something to undo; without this the check
        // for -9.81 would hold even if a death left gravity alone.
        Enter(fx, "Gravity");
        Assert.True(Ball.GravityFlipped);
        Enter(fx, "Spikes");
        Assert.Equal(0f, Ball.speed);
        Assert.Equal(-20f, Ball.Transform.Position.Y);
        Assert.False(fx.OnScreen("PauseButton"));
        // a death during a flip puts gravity back before the reload
        Assert.Equal(-9.81f, fx.Runtime.Physics.Gravity.Y, 3);
        Assert.True(fx.Closing);
        // 1.8 s, then 2.2 s in total, stand on either side of the two-second reload. The scene
        // name is the same before and after, so the identity of the RandomMode instance tells the
        // levels apart.
        fx.Wait(1.8f);
        Assert.Same(first, RandomMode.Instance);
        fx.Wait(0.4f);
        Assert.NotSame(first, RandomMode.Instance);
        Assert.Equal(SceneNames.RandomLevels, fx.SceneName);
        Assert.Equal(7, fx.Prefs.GetInt(PrefKeys.RandomGamesStarted));
        Assert.False(fx.Prefs.HasKey(PrefKeys.RandomGamesFinished));
    }

    [Fact]
    public void Both_counters_count_across_a_restart_of_the_game_and_show_on_the_finish_panel()
    {
        // Declared outside both fixtures, so the saved counters outlive the first game and the
        // second one can read them.
        using var folder = new TempFolder();
        using (var fx = Level(folder, firstTime: true))
        {
            fx.Click("TutorialButton");
            Enter(fx, "Finish");
            Assert.True(Ui.isFinished);
            Assert.True(fx.Closing);
            fx.Wait(2.1f);
            Assert.True(fx.OnScreen("FinishPanelCard"));
            Assert.Equal("Total random levels played: 1", GameObject.Find("GamesStartedText")!.GetComponent<UiText>()!.Text);
            Assert.Equal("Total random levels finished: 1", GameObject.Find("GamesFinishedText")!.GetComponent<UiText>()!.Text);
        }
        // The counter is already 1 here, so Level() does not seed 5. This load makes it 2, the two
        // deaths 3 and 4, and the next level at the end 5.
        using (var fx = Level(folder))
        {
            // a level retried twice before it is finished: three plays, one more finish
            Enter(fx, "Respawn");
            fx.Wait(2.2f);
            fx.Host.Frame();
            Enter(fx, "Spikes");
            fx.Wait(2.2f);
            fx.Host.Frame();
            Enter(fx, "Finish");
            fx.Wait(2.1f);
            Assert.Equal("Total random levels played: 4", GameObject.Find("GamesStartedText")!.GetComponent<UiText>()!.Text);
            Assert.Equal("Total random levels finished: 2", GameObject.Find("GamesFinishedText")!.GetComponent<UiText>()!.Text);
            Assert.False(fx.OnScreen("PauseButton"));
            // the ground under the track goes once the level is won
            Assert.False(GameObject.Find("Ground4")?.ActiveSelf ?? false);
            fx.Click("NextLevelButton");
            fx.Wait(2.1f);
            Assert.Equal(5, fx.Prefs.GetInt(PrefKeys.RandomGamesStarted));
        }
    }

    [Fact]
    public void Past_the_finish_a_fall_is_no_death()
    {
        using var fx = Level();
        // The finish has to come first: a Respawn zone kills in a level that is still being
        // played, and is ignored only because this one is won.
        Enter(fx, "Finish");
        Enter(fx, "Respawn");
        Assert.False(Ball.IsDead);
        fx.Wait(2.1f);
        Assert.True(fx.OnScreen("FinishPanelCard"));
        fx.Click("FinishMenuButton");
        fx.Wait(2.1f);
        Assert.Equal(SceneNames.MainMenu, fx.SceneName);
    }

    [Fact]
    public void Pause_stops_the_level_resume_goes_on_and_a_new_level_from_the_pause_panel_loads_two_seconds_later()
    {
        using var fx = Level();
        fx.Wait(1f);
        fx.Click("PauseButton");
        Assert.Equal(0f, fx.Runtime.Time.TimeScale);
        Assert.True(fx.OnScreen("PausePanelCard"));
        int pieces = RandomMode.Instance!.Pieces.Count();
        float x = Ball.Transform.Position.X;
        // Frames go on while the time scale is 0, so a generator or ball that ignored the scale
        // would show up as a changed piece count or X.
        for (int i = 0; i < 120; i++) fx.Host.Frame();
        Assert.Equal(pieces, RandomMode.Instance!.Pieces.Count());
        Assert.Equal(x, Ball.Transform.Position.X, 3);
        fx.Click("ResumeButton");
        Assert.Equal(1f, fx.Runtime.Time.TimeScale);
        Assert.True(fx.OnScreen("PauseButton"));

        fx.Click("PauseButton");
        var level = RandomMode.Instance;
        fx.Click("PauseRetryButton");
        Assert.Equal(1f, fx.Runtime.Time.TimeScale);
        fx.Wait(2.1f);
        Assert.NotSame(level, RandomMode.Instance);
    }

    [Fact]
    public void The_ball_rolls_at_six()
    {
        using var fx = Level();
        fx.Wait(1f);
        Assert.Equal(6f, Ball.myRigid!.Velocity.X, 0.1f);
        Assert.Equal(6f, ((Brivolt.Game.Balls.IBall)Ball).RunningSpeed);
    }

    [Fact]
    public void The_trace_names_each_placed_piece_where_it_stands_and_ends_on_the_finish()
    {
        using var fx = new MenuFixture();
        // With this key present the tutorial stays away; on a first start it would hold the time
        // scale at 0 and stop the laying after one piece.
        fx.Prefs.SetInt(PrefKeys.RandomGamesStarted, 1);
        var trace = new StringWriter();
        // Attached before the load, so that the first piece is in the trace too.
        RandomLevelsRun.TraceTo(fx.Runtime, trace);
        fx.Load(SceneNames.RandomLevels);
        var gen = RandomMode.Instance!;
        // the ball is kept out of harm's way while the whole level is laid
        Ball.speed = 0f;
        // The longest level has 49 slots and so 47 pieces at half a second each, 23.5 s in all; 25
        // s covers whatever length is drawn.
        fx.Wait(25f);
        var lines = trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var pieces = gen.Pieces.ToList();
        Assert.Equal(gen.spawnParent.Length - 2, pieces.Count);
        Assert.Equal(pieces.Count + 1, lines.Length);
        Assert.Equal("ShortUp 16", lines[0].TrimEnd());
        Assert.Equal(pieces.Select(p => Brivolt.Game.Modes.Endless.EndlessRun.TraceLine(p.Tag, p.Transform.Position.X)), lines.SkipLast(1).Select(l => l.TrimEnd()));
        Assert.Equal(RandomLevelsRun.FinishLine(gen.FinishPlaced!.Transform.Position), lines[^1].TrimEnd());
        Assert.StartsWith("Finish ", lines[^1]);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(16)]
    public void A_short_level_played_in_time_rolls_from_its_last_piece_over_the_gap_onto_the_finish(int slots)
    {
        using var fx = new MenuFixture();
        fx.Prefs.SetInt(PrefKeys.RandomGamesStarted, 1);
        // This is static, so it is set just before the load and put back to null in the finally
        // block; otherwise later tests would get this length too.
        RandomLevelsScene.NextSlots = slots;
        try
        {
            fx.Load(SceneNames.RandomLevels);
            var run = RandomLevelsRun.Play(fx.Host, RandomLevelsRun.Bot(), 120f);
            Assert.True(run.Finished, $"{run.Word} on {run.FatalPiece}");
            Assert.Equal(slots - 2, run.Pieces);
            var finish = RandomMode.Instance!.FinishPlaced!.Transform.Position;
            Assert.InRange(Ball.Transform.Position.X, finish.X - 1.5f, finish.X + 0.5f);
            // it rolls on along the run-out while the curtain closes, on the finish's floor
            fx.Wait(1.5f);
            // Measured from the finish's own Y, which is -1, 0 or 1 depending on the last piece,
            // so one range fits each drawn level.
            Assert.InRange(Ball.Transform.Position.Y - finish.Y, 0.6f, 1.1f);
            Assert.False(Ball.IsDead);
        }
        finally
        {
            RandomLevelsScene.NextSlots = null;
        }
    }
}
