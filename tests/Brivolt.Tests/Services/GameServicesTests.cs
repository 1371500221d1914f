/*
 * Plays the game through a MenuFixture that loads scenes, clicks buttons and steps frames, then
 * checks the log lines, saved flags, profile records and on-screen text this leaves behind. A test
 * object holds one temporary folder and one fixed clock, so a second fixture or profile built in
 * the same test finds what the first one stored, which is how a restart is played. Flags and the
 * ball choice are reached through static instances, so a scene has to be loaded before they are
 * read. Reach turns an operation name into the play that earns it, and the catalogue theory runs
 * it for each entry.
 */
using Brivolt.Engine;
using Brivolt.Game.Menus;
using Brivolt.Game.Progress;
using Brivolt.Game.Services;
using Brivolt.Tests.Menus;
using Brivolt.Tests.Platform;

namespace Brivolt.Tests.Services;

/// <summary>Sign-in, the 25 achievements reached by their events, the boards and the menu's re-report pass.</summary>
public sealed class GameServicesTests : IDisposable
{
    /// <summary>
    /// Shared by the fixtures and profiles of one test. xUnit creates a new class instance for each
    /// test case, so nothing stored here passes from one case to the next.
    /// </summary>
    readonly TempFolder _folder = new();
    /// <summary>
    /// Stands still until a test calls Advance, so dates can be compared for equality and the
    /// profile screen can be expected to say 24 Dec 2026.
    /// </summary>
    readonly FixedClock _clock = new(new DateTime(2026, 12, 24, 18, 0, 0));

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each call gives a new service over the same folder and clock. A second call therefore acts
    /// as a restart: only what was written to the folder carries over.
    /// </summary>
    LocalProfileService Profile() => new(_folder.Path, "Robin", "", _clock);

    /// <summary>
    /// The frontier is kept one above the reached level, so 5 gives 6. A test that wants to ask the
    /// profile for dates or boards must pass its own account, because the default one is not handed
    /// back.
    /// </summary>
    MenuFixture Game(int reached = 5, IGameServicesAccount? account = null, int totalLives = 5) =>
        new(totalLives: totalLives, reachedLevel: reached, frontier: reached + 1, folder: _folder, account: account ?? Profile());

    /// <summary>
    /// Looked up at each access instead of being stored, so a test with two fixtures reads the
    /// instance that is current at that moment.
    /// </summary>
    static CheckAchievements Flags => CheckAchievements.Instance!;

    /// <summary>
    /// Compares the whole line, so the level prefix must be part of the argument, and a longer line
    /// that merely contains the text is not counted.
    /// </summary>
    int Lines(MenuFixture fx, string line) => fx.Folder.LogLines.Count(l => l == line);

    /// <summary>Each achievement, reached by the event that earns it in play.</summary>
    public static TheoryData<string> Operations => new(AchievementCatalogue.All.Select(a => a.Operation));

    /// <summary>A level reached from the menu, as in play: the menu signs the player in.</summary>
    static void InLevel(MenuFixture fx, string level)
    {
        // Prefs a case depends on must be written before this load, because the menu already acts
        // on them: 60 stored deaths, for one, are reported here without any level being entered.
        fx.Load("MainMenu");
        fx.Load(level);
    }

    /// <summary>
    /// The cases are keyed by nameof, so renaming an operation breaks the build and not the match.
    /// Stored counters are set first, then the scene is loaded or the button pressed that makes the
    /// game look at them.
    /// </summary>
    void Reach(string operation, MenuFixture fx)
    {
        switch (operation)
        {
            case nameof(PlayGamesController.PostFirstPlay): fx.Load("MainMenu"); fx.Click("PlayButton"); break;
            // Entering the level is enough for the plain level cases; the ball does not move and
            // the finish is not touched.
            case nameof(PlayGamesController.Post10Levels): InLevel(fx, "10"); break;
            case nameof(PlayGamesController.Post30Levels): InLevel(fx, "30"); break;
            case nameof(PlayGamesController.Post50Levels): InLevel(fx, "50"); break;
            case nameof(PlayGamesController.Post80Level): InLevel(fx, "80"); break;
            // The death counter is deliberately not written here, unlike in the two cases below
            // that depend on a number of deaths.
            case nameof(PlayGamesController.Post25LevelNoDeath): InLevel(fx, "25"); break;
            case nameof(PlayGamesController.Post80Level50Deaths): fx.Prefs.SetInt(PrefKeys.DeathCounter, 50); InLevel(fx, "80"); break;
            // This one needs the level finished, not just entered. The reached level is stored as
            // 49 so that finishing 50 is new progress, and the ball's collider is handed straight
            // to the finish trigger in place of rolling there.
            case nameof(PlayGamesController.Post50Levels10Deaths):
                fx.Prefs.SetInt(PrefKeys.DeathCounter, 10);
                fx.Prefs.SetInt(PrefKeys.ReachedLevel, 49);
                InLevel(fx, "50");
                fx.Level.Finish.OnTriggerEnter(fx.Level.Ball.GetComponent<Collider>()!);
                break;
            case nameof(PlayGamesController.PostFristDeath): InLevel(fx, "3"); fx.PastCountdown(); fx.Enter("Spikes"); break;
            // The counter starts at 49, so this one hit on the spikes is the fiftieth death. The
            // countdown is passed first so that the level is running when the hit comes.
            case nameof(PlayGamesController.Post50Deaths): fx.Prefs.SetInt(PrefKeys.DeathCounter, 49); InLevel(fx, "3"); fx.PastCountdown(); fx.Enter("Spikes"); break;
            // 7 is the lowest reached level that earns this; the fixture's default of 5 would not,
            // and the theory on the first unlocked skin shows that 6 does not either.
            case nameof(PlayGamesController.PostBallsUnlock): fx.Prefs.SetInt(PrefKeys.ReachedLevel, 7); fx.Load("MainMenu"); break;
            case nameof(PlayGamesController.Post10Minutes): fx.Prefs.SetFloat(PrefKeys.Minutes, 10); fx.Load("MainMenu"); break;
            case nameof(PlayGamesController.Post30Minutes): fx.Prefs.SetFloat(PrefKeys.Minutes, 30); fx.Load("MainMenu"); break;
            // Hours are stored under their own key, so the hour is written as 1 hour and not as 60
            // minutes.
            case nameof(PlayGamesController.Post1Hour): fx.Prefs.SetFloat(PrefKeys.Hours, 1); fx.Load("MainMenu"); break;
            case nameof(PlayGamesController.PostBombBall): fx.Load("MainMenu"); Confirm(6); break;
            case nameof(PlayGamesController.PostWoodenBall): fx.Load("MainMenu"); Confirm(12); break;
            case nameof(PlayGamesController.PostNightTheme): fx.Load("MainMenu"); ThemesSelect.themesSelectScript!.ConfirmButtonBlack(); break;
            case nameof(PlayGamesController.PostShare): fx.Load("MainMenu"); fx.Click("ShareButton"); break;
            // The endless hooks sit in the endless ball and HUD; their conditions are met here as those places meet them.
            case nameof(PlayGamesController.PostEndless): fx.Load("MainMenu"); AchievementHooks.EndlessStart(); break;
            // The skin index has to be set before the hook runs, since the same start hook serves
            // the plain endless case and only the chosen ball differs.
            case nameof(PlayGamesController.PostAtomBallEndless): fx.Load("MainMenu"); BallSelect.Instance!.index = 5; AchievementHooks.EndlessStart(); break;
            // 512 lies a little above the number in the operation's name, while the next case
            // passes its 3000 exactly.
            case nameof(PlayGamesController.PostScore500): fx.Load("MainMenu"); AchievementHooks.EndlessScore(512f); break;
            case nameof(PlayGamesController.PostScore3000): fx.Load("MainMenu"); AchievementHooks.EndlessScore(3000f); break;
            case nameof(PlayGamesController.PostExtraLive): fx.Load("MainMenu"); AchievementHooks.ExtraLifeTaken(); break;
            // The stored counter and the argument carry the same 50, so the two sources agree
            // whichever one is read.
            case nameof(PlayGamesController.Post50DeathsEndless): fx.Load("MainMenu"); fx.Prefs.SetInt(PrefKeys.DeathCounterEndless, 50); AchievementHooks.EndlessDeath(50); break;
            case nameof(PlayGamesController.PostCreateLevel):
                InLevel(fx, "LevelDesign");
                var submit = GameObject.FindObjectOfType<Brivolt.Game.Modes.Design.SubmitLevel>()!;
                submit.emailText!.Text = "robin@example.org";
                submit.SubmitClicked();
                break;
            // A catalogue entry added without a case here stops with its name, instead of failing
            // later on a flag that was never set.
            default: throw new InvalidOperationException("no event for " + operation);
        }
        // One more frame gives per-frame work its turn before the caller looks for the toast.
        fx.Host.Frame();
    }

    /// <summary>
    /// Sets the index directly, without paging through the skins, and then confirms it. Needs a
    /// loaded menu, because BallSelect is taken from its static instance.
    /// </summary>
    static void Confirm(int skin)
    {
        var b = BallSelect.Instance!;
        b.index = skin;
        b.ConfirmButton();
    }

    /// <summary>
    /// Follows one event into each place it must leave a trace: the flag, the save file, the log,
    /// the profile's date and the toast. The profile is created here and passed in so that its date
    /// can be asked for afterwards.
    /// </summary>
    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_achievement_is_reached_by_its_event_saved_reported_and_toasted(string operation)
    {
        var a = AchievementCatalogue.Named(operation);
        var profile = Profile();
        using var fx = Game(account: profile);
        Reach(operation, fx);

        Assert.Equal(1, a.Flag(Flags));
        // The leading slash is trimmed so that the name is taken relative to the test folder.
        Assert.True(SaveFileStore.TryLoad(fx.Folder.File(SaveSystem.AchievementsFile.TrimStart('/')), out _));
        Assert.Contains("[info] " + a.PostedLine, fx.Folder.LogLines);
        Assert.Equal(_clock.Now, profile.ReachedAt(a.Constant));
        var toast = GameObject.FindObjectOfType<AchievementToast>()!;
        // The toast holds one achievement at a time. With a single posted line it must be this
        // one; with two or more it may still be showing another.
        Assert.True(toast.Showing == a || fx.Folder.LogLines.Count(l => l.StartsWith("[info] Posted") && l.EndsWith("to achievements")) > 1,
            "the toast shows the achievement, or one reached before it in the same moment");
    }

    /// <summary>
    /// Ties three lists together: the controller's operations, the catalogue and the flag fields.
    /// Adding an achievement to one of them alone fails here, and the two counts of 25 have to be
    /// raised with it.
    /// </summary>
    [Fact]
    public void Every_achievement_has_its_operation_and_its_own_flag_and_the_re_report_pass_names_each_once()
    {
        // The check for no parameters keeps out the leaderboard posts, which also start with Post
        // but take a score.
        var operations = typeof(PlayGamesController).GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(m => m.GetParameters().Length == 0 && m.Name.StartsWith("Post")).Select(m => m.Name).Order().ToList();
        Assert.Equal(operations, AchievementCatalogue.All.Select(a => a.Operation).Order());
        Assert.Equal(25, AchievementCatalogue.All.Count);
        // Both sides are sorted, so the re-report order itself stays free while a missing or
        // doubled entry is still found.
        Assert.Equal(AchievementCatalogue.All.OrderBy(a => a.Operation), AchievementCatalogue.ReReportOrder.OrderBy(a => a.Operation));

        var flags = new CheckAchievements();
        // Flag gives a reference to the field, so the assignment writes into the object. If two
        // entries shared a field, one of the 25 would stay 0 and fail the check below.
        foreach (var a in AchievementCatalogue.All) a.Flag(flags) = 1;
        var fields = typeof(CheckAchievements).GetFields().Where(f => f.FieldType == typeof(int)).ToList();
        Assert.Equal(25, fields.Count);
        Assert.All(fields, f => Assert.Equal(1, f.GetValue(flags)));
        Assert.Equal("Unable to post50 deaths endless to achievements", AchievementCatalogue.Named(nameof(PlayGamesController.Post50DeathsEndless)).FailedLine);
    }

    /// <summary>
    /// Pins the boundary from both sides: reached level 6 leaves the flag at 0, and 7 sets it to 1.
    /// </summary>
    [Theory]
    [InlineData(6, false)]
    [InlineData(7, true)]
    public void The_first_unlocked_skin_is_an_achievement_the_starting_ones_are_not(int reached, bool expected)
    {
        using var fx = Game(reached: reached);
        fx.Load("MainMenu");
        fx.Host.Frame();
        Assert.Equal(expected ? 1 : 0, Flags.firstBallAch);
    }

    [Fact]
    public void An_achievement_reported_twice_is_toasted_and_dated_once()
    {
        var profile = Profile();
        using var fx = Game(account: profile);
        fx.Load("MainMenu");
        Confirm(6);
        var day = _clock.Now;
        // Three days pass so that a second dating would give a different day from the one
        // remembered above.
        _clock.Advance(TimeSpan.FromDays(3));
        // Waits half a second beyond the toast's showing time. The first toast is gone by then, so
        // an empty toast after the second confirm means that none was raised again.
        fx.Host.AdvanceSeconds(AchievementToast.ShowSeconds + 0.5f);
        Confirm(6);

        Assert.Equal(2, Lines(fx, "[info] Posted bombball to achievements"));
        Assert.Null(GameObject.FindObjectOfType<AchievementToast>()!.Showing);
        Assert.Equal(day, profile.ReachedAt("achievement_bomb_ball"));
    }

    [Fact]
    public void The_menu_reports_every_reached_achievement_again_at_each_visit_while_signed_in()
    {
        using var fx = Game();
        fx.Load("MainMenu");
        fx.Click("ShareButton");
        fx.Host.Frame();
        Assert.Equal(1, Lines(fx, "[info] Posted share to achievements"));

        // Each trip to a level and back is one visit and adds one line to the first post: 2, 3 and
        // then 4.
        for (int visit = 1; visit <= 3; visit++)
        {
            fx.Load("3");
            fx.Load("MainMenu");
            Assert.Equal(1 + visit, Lines(fx, "[info] Posted share to achievements"));
        }
    }

    /// <summary>
    /// The flag and the report are separate steps: a failed post still leaves the flag saved. The
    /// second fixture finds that flag in the shared folder and reports it from the menu, without
    /// level 10 being entered again.
    /// </summary>
    [Fact]
    public void Signed_out_the_flag_is_still_set_and_the_next_signed_in_visit_reports_it()
    {
        using (var signedOut = Game(reached: 9, account: new SignedOutAccount()))
        {
            signedOut.Load("10");
            Assert.Equal(1, Flags.levels10Ach);
            Assert.Contains("[error] Unable to post 10 Levels to achievements", signedOut.Folder.LogLines);
            signedOut.Load("MainMenu");
            Assert.Contains("[info] NotSignedInGoogleServices", signedOut.Folder.LogLines);
        }

        var profile = Profile();
        using var fx = Game(reached: 9, account: profile);
        fx.Load("MainMenu");
        Assert.Equal(1, Flags.levels10Ach);
        Assert.Contains("[info] Posted 10 Levels to achievements", fx.Folder.LogLines);
        Assert.NotNull(profile.ReachedAt("achievement_10_levels"));
    }

    /// <summary>
    /// Nobody dies in this test. The stored 60 is already past 50, so the menu has to accept a
    /// count at or above the limit, whereas in play only the fiftieth death itself posts.
    /// </summary>
    [Fact]
    public void Sixty_stored_deaths_bring_the_first_death_and_fifty_deaths_at_the_next_signed_in_visit()
    {
        using var fx = Game();
        fx.Prefs.SetInt(PrefKeys.DeathCounter, 60);
        fx.Load("MainMenu");
        Assert.Contains("[info] Posted FirstDeath to achievements", fx.Folder.LogLines);
        Assert.Contains("[info] Posted 50Deaths to achievements", fx.Folder.LogLines);
    }

    /// <summary>
    /// The hit turns 48 into 49, 49 into 50 and 50 into 51, and only the middle one may post. The
    /// deaths board is reported in all three cases.
    /// </summary>
    [Theory]
    [InlineData(48, false)]
    [InlineData(49, true)]
    [InlineData(50, false)]
    public void Only_the_fiftieth_campaign_death_posts_fifty_deaths(int before, bool posted)
    {
        using var fx = Game();
        fx.Prefs.SetInt(PrefKeys.DeathCounter, before);
        InLevel(fx, "3");
        fx.PastCountdown();
        // Counted before the hit because the menu visit may already have reported the achievement
        // from the stored counter; only lines added by the spikes matter.
        int re = Lines(fx, "[info] Posted 50Deaths to achievements");
        fx.Enter("Spikes");
        Assert.Equal(posted, Lines(fx, "[info] Posted 50Deaths to achievements") > re);
        Assert.Contains("[info] Posted deaths to leaderboard", fx.Folder.LogLines);
    }

    [Fact]
    public void The_four_boards_keep_the_best_scores_and_the_profile_survives_a_restart()
    {
        using (var fx = Game())
        {
            fx.Load("MainMenu");
            foreach (int score in new[] { 5, 12, 7 }) PlayGamesController.PostLevelsToLeaderboard(score);
            PlayGamesController.PostDeathsToLeaderboard(3);
            PlayGamesController.PostEndlessScore(640);
            PlayGamesController.PostEndlessDeaths(2);
            // The endless boards report with the levels board's line.
            Assert.Equal(5, Lines(fx, "[info] Posted levels to leaderboard"));
            Assert.Equal(1, Lines(fx, "[info] Posted deaths to leaderboard"));
        }

        var restarted = Profile();
        using var again = Game(account: restarted);
        // Loading the menu signs the new profile in, which has to happen before its boards are
        // read.
        again.Load("MainMenu");
        // Posted as 5, 12, 7 and read back with the highest first.
        Assert.Equal(new long[] { 12, 7, 5 }, restarted.Board("leaderboard_levels").Select(e => e.Score));
        Assert.Equal(3, restarted.Board("leaderboard_deaths").Single().Score);
        Assert.Equal(640, restarted.Board("leaderboard_endless").Single().Score);
        Assert.Equal(2, restarted.Board("leaderboard_endless_deaths").Single().Score);
    }

    [Fact]
    public void A_damaged_achievement_record_is_kept_aside_and_the_game_goes_on()
    {
        var path = _folder.File(SaveSystem.AchievementsFile.TrimStart('/'));
        // The damage must be in place before the menu loads, as that is when the record is read.
        File.WriteAllText(path, "not a record at all");
        using var fx = Game();
        fx.Load("MainMenu");
        Assert.True(File.Exists(path + SaveFileStore.BadSuffix));
        Assert.Equal(0, Flags.shareAch);

        fx.Click("ShareButton");
        fx.Host.Frame();
        // The original path is readable again: the damaged text was moved aside, and the new
        // achievement wrote a fresh record in its place.
        Assert.True(SaveFileStore.TryLoad(path, out var saved));
        Assert.Equal(1, saved.shareAchs);
    }

    [Fact]
    public void An_unreadable_profile_fails_the_sign_in_on_screen_and_in_the_log_and_play_goes_on()
    {
        // A folder with the profile's file name cannot be opened as a file, which makes the
        // sign-in fail without touching access rights.
        Directory.CreateDirectory(_folder.File(ServiceFiles.ProfileFileName));
        using var fx = Game();
        fx.Load("GooglePlayScene");
        fx.Host.Frame();

        var text = GameObject.Find("SignInText")!.GetComponent<UiText>()!;
        Assert.Equal("Unable to sign in to your Brivolt profile", text.Text);
        Assert.Equal(PlayGamesController.SignInFailedColor, text.Color);
        Assert.Contains("[error] Unable to sign in to Google Play Games Services", fx.Folder.LogLines);
        fx.Click("ProfileBack");
        // Gives the change of scene time to finish before the scene name is read.
        fx.Wait(2.1f);
        Assert.Equal("MainMenu", fx.SceneName);
    }

    [Fact]
    public void The_profile_screen_shows_the_name_the_boards_and_the_reached_achievements_with_their_day()
    {
        using var fx = Game(reached: 30);
        fx.Load("MainMenu");
        fx.Click("ShareButton");
        PlayGamesController.PostLevelsToLeaderboard(31);
        fx.Host.Frame();
        fx.Click("AchievementsButton");
        fx.Wait(2.1f);
        fx.Host.Frame();

        Assert.Equal("Signed in to your Brivolt profile as Robin", GameObject.Find("SignInText")!.GetComponent<UiText>()!.Text);
        // The date labels are named after the achievement's position in the catalogue, so the
        // index is looked up here and not written as a number that a new entry would shift.
        int share = AchievementCatalogue.All.ToList().FindIndex(a => a.Operation == nameof(PlayGamesController.PostShare));
        int bomb = AchievementCatalogue.All.ToList().FindIndex(a => a.Operation == nameof(PlayGamesController.PostBombBall));
        Assert.Equal("Reached 24 Dec 2026", GameObject.Find($"Achievement{share}Date")!.GetComponent<UiText>()!.Text);
        Assert.Equal("Not reached yet", GameObject.Find($"Achievement{bomb}Date")!.GetComponent<UiText>()!.Text);

        fx.Click("BoardsTab");
        fx.Host.Frame();
        Assert.Equal("31", GameObject.Find("Board0Best")!.GetComponent<UiText>()!.Text);
        fx.Click("PostLevelButton");
        Assert.Contains("[info] Posting score to leaderboard", fx.Folder.LogLines);
        // One line comes from the direct post of 31 above and one from the button.
        Assert.Equal(2, Lines(fx, "[info] Posted levels to leaderboard"));
    }
}
