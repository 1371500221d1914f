using Brivolt.Engine;
using Brivolt.Game;
using Brivolt.Game.Campaign;
using Brivolt.Game.Levels;
using Brivolt.Game.Modes.Design;
using Brivolt.Game.Progress;
using Xunit;

namespace Brivolt.Tests.Design;

/// <summary>A kept design played from "My levels" like a campaign level.</summary>
public class OwnLevelPlayTests
{
    static MyLevels Mine => GameObject.FindObjectOfType<MyLevels>()!;

    /// <summary>What the campaign keeps: lives, the furthest level, deaths, the skip count and the play clock.</summary>
    static (int lives, int reached, int deaths, int skips, float seconds) Progress() =>
        (Prefs.GetInt(PrefKeys.TotalLives), Prefs.GetInt(PrefKeys.ReachedLevel), Prefs.GetInt(PrefKeys.DeathCounter),
         Prefs.GetInt(PrefKeys.SkipLevelCount), GameInfo.Instance?.seconds ?? 0f);

    static void Play(DesignFixture f, int row = 0)
    {
        Mine.Toggle();
        f.Host.Frame();
        Assert.True(f.Host.ClickButton("MyLevelPlay" + row));
        Assert.True(f.Host.RunUntil(() => Scenes.ActiveName == SceneNames.MyLevel, 3f));
        f.Host.Frame();
    }

    [Fact]
    public void A_kept_level_plays_to_the_finish_with_the_campaign_ball_and_leads_back_to_my_levels()
    {
        using var f = new DesignFixture(reachedLevel: 12);
        Prefs.SetInt(PrefKeys.FirstPlay, 1);
        Prefs.SetInt(PrefKeys.TotalLives, 3);
        f.Place("SimpleGround");
        f.Place("ShortDown");
        // Lowered to the track, so the ball rolls over it untouched.
        f.Do(f.Editor.downClick);
        foreach (var tag in new[] { "SimpleGround", "BridgesDown", "SimpleGround" }) f.Place(tag);
        var before = Progress();
        var pieces = f.Editor.Snapshot();

        Play(f);
        var source = LevelSource.InScene()!;
        Assert.Equal("My level 1", source.File.Title);
        Assert.Equal(5, source.File.Pieces.Count(p => p.Kind == "design"));
        Assert.True(Player.Instance!.practice);
        Assert.True(f.Host.RunUntil(() => Finish.Instance!.isGameOver, 30f));
        f.Host.AdvanceSeconds(1f);
        Assert.Equal(SceneNames.MyLevel, Scenes.ActiveName);
        Assert.Equal(before, Progress());

        Assert.True(f.Host.ClickButton(LevelBuilder.OwnLevelBack));
        Assert.True(f.Host.RunUntil(() => Scenes.ActiveName == SceneNames.LevelDesign, 3f));
        f.Host.AdvanceFrames(2);
        // Back in the editor with the level on the track and the list open.
        Assert.Equal(pieces, f.Editor.Snapshot());
        Assert.True(Mine.panel!.ActiveSelf);
        Assert.Equal(before, Progress());
    }

    [Fact]
    public void A_death_in_a_kept_level_starts_it_again_for_free_and_play_again_rebuilds_it()
    {
        using var f = new DesignFixture(reachedLevel: 12);
        Prefs.SetInt(PrefKeys.FirstPlay, 1);
        Prefs.SetInt(PrefKeys.TotalLives, 1);
        f.Place("SimpleGround");
        f.Place("ShortUpSpike");
        f.Place("SimpleGround");
        var before = Progress();

        Play(f);
        var first = Player.Instance!;
        // The spiked dip is left down: the ball dies, and on its last life it is simply put back at the start.
        Assert.True(f.Host.RunUntil(() => Player.Instance != first && Player.Instance != null, 30f));
        Assert.Equal(SceneNames.MyLevel, Scenes.ActiveName);
        Assert.Equal(before, Progress());
        // The out-of-lives panel stays away (only shown objects are found).
        Assert.Null(GameObject.Find("LivesPanel"));

        // Tapped up in time, the dip lets the ball through; the finish offers the level again.
        var dip = LevelSource.InScene()!.Pieces["design2"].GetComponent<DesignPlatforms>()!;
        Assert.True(f.Host.RunUntil(() => Player.Instance!.Transform.Position.X > 8f, 10f));
        dip.OnTap();
        Assert.True(f.Host.RunUntil(() => Finish.Instance!.isGameOver, 20f));
        var played = Player.Instance;
        Assert.True(f.Host.ClickButton(LevelBuilder.OwnLevelReplay));
        Assert.True(f.Host.RunUntil(() => Player.Instance != played && Player.Instance != null, 3f));
        Assert.Equal(SceneNames.MyLevel, Scenes.ActiveName);
        Assert.False(Finish.Instance!.isGameOver);
        Assert.Equal(before, Progress());
    }

    [Fact]
    public void A_level_file_its_checks_refuse_says_why_and_the_editor_stays()
    {
        using var f = new DesignFixture();
        f.Place("SimpleGround");
        var path = f.Editor.library!.PathOf(f.Editor.designId!)!;
        // Edited by hand: a second finish that the placed pieces still read past.
        File.AppendAllText(path, "finish x=30\n");
        Mine.Toggle();
        f.Host.Frame();
        Assert.Contains("cannot be read", GameObject.Find("MyLevelName0")!.GetComponent<UiText>()!.Text);
        Assert.Null(GameObject.Find("MyLevelPlay0"));

        // Played by its id all the same, it is refused with the line at fault.
        Mine.PlayDesign(f.Editor.designId!);
        f.Host.AdvanceSeconds(2.5f);
        Assert.Equal(SceneNames.LevelDesign, Scenes.ActiveName);
        Assert.StartsWith("This level cannot be played: line ", Mine.problemText!.Text);
        Assert.Contains("a level has one finish", Mine.problemText.Text);
    }

    [Fact]
    public void The_scene_of_a_kept_level_says_so_when_none_was_chosen_and_a_gravity_piece_gets_a_ceiling_of_death()
    {
        using var f = new DesignFixture();
        f.Host.Load(SceneNames.MyLevel);
        f.Host.Frame();
        Assert.Contains("No level of yours was chosen", GameObject.Find("LevelErrorText")!.GetComponent<UiText>()!.Text);

        // Flipped gravity throws a ball that misses the ceiling out of the world: it dies up there as in the campaign.
        var design = new SavedDesign("design0002", "Flip", new[] { ("SimpleGround", 0), ("Gravity", 0) });
        DesignRun.Choose(design.Id, DesignLibrary.ToLevel(design));
        f.Host.Load(SceneNames.MyLevel);
        f.Host.Frame();
        Assert.NotNull(GameObject.Find("SkyZone"));
    }
}
