using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Menus;
using Brivolt.Game.Progress;
using Brivolt.Game.Services;
using Brivolt.Game;
using Brivolt.Tests.Platform;

namespace Brivolt.Tests.Menus;

public class MainMenuTests
{
    /// <summary>
    /// The rows sit on both sides of each threshold: random opens at 15, endless at 19 and level
    /// design at 25. The last finished level decides, with the frontier kept one above it.
    /// </summary>
    [Theory]
    [InlineData(14, false, false, false)]
    [InlineData(15, false, true, false)]
    [InlineData(18, false, true, false)]
    [InlineData(19, true, true, false)]
    [InlineData(24, true, true, false)]
    [InlineData(25, true, true, true)]
    public void Mode_buttons_show_locked_or_open_by_the_furthest_completed_level(int reached, bool endless, bool random, bool design)
    {
        using var fx = new MenuFixture(reachedLevel: reached, frontier: reached + 1);
        fx.Load("MainMenu");
        var b = fx.Buttons;
        AssertMode(b.endlessModeUnlock, endless);
        AssertMode(b.randomModeUnlock, random);
        AssertMode(b.leveldesignUnlock, design);
    }

    /// <summary>
    /// Each mode owns eight visuals in a fixed order. The first four are images, black while locked
    /// and tinted with the colour of the same index once open; the last four are active only while
    /// the mode is locked. Reordering the array breaks this check.
    /// </summary>
    static void AssertMode(GameObject[] visuals, bool open)
    {
        Assert.Equal(8, visuals.Length);
        for (int i = 0; i < 4; i++)
            Assert.Equal(open ? Buttons.UnlockedColors[i] : Color.Black, visuals[i].GetComponent<UiImage>()!.Color);
        for (int i = 4; i < 8; i++) Assert.Equal(!open, visuals[i].ActiveSelf);
    }

    /// <summary>
    /// AssertMode compares against Buttons.UnlockedColors itself, so it would accept any change to
    /// that table. The literal values here are what pins the colours.
    /// </summary>
    [Fact]
    public void The_unlocked_colours_are_the_four_of_the_mode_buttons()
    {
        Assert.Equal(new[]
        {
            new Color(0.41f, 0.30f, 0.13f), new Color(0.76f, 0.77f, 0.46f), new Color(0.82f, 0.18f, 0.24f), new Color(0.75f, 0.75f, 0.75f),
        }, Buttons.UnlockedColors);
    }

    /// <summary>Opens the game-mode chooser and waits for it to slide in.</summary>
    static void OpenModes(MenuFixture fx)
    {
        fx.Click("ModesButton");
        fx.Wait(0.6f);
    }

    /// <summary>
    /// Each mode is tried one level short of its threshold and exactly on it. Expecting "MainMenu"
    /// marks the locked case, in which the click must not even start the menu closing.
    /// </summary>
    [Theory]
    [InlineData(24, "LevelDesignButton", "MainMenu")]
    [InlineData(25, "LevelDesignButton", "LevelDesign")]
    [InlineData(18, "EndlessButton", "MainMenu")]
    [InlineData(19, "EndlessButton", "EndlessScene")]
    [InlineData(14, "RandomLevelsButton", "MainMenu")]
    [InlineData(15, "RandomLevelsButton", "RandomLevels")]
    public void A_locked_mode_is_inert_and_an_open_one_loads_its_scene_two_seconds_later(int reached, string button, string expected)
    {
        using var fx = new MenuFixture(reachedLevel: reached, frontier: reached + 1);
        // Level design refuses to open while offline, so the platform is put online to leave the
        // level as the sole condition under test.
        fx.Platform.Online = true;
        fx.Load("MainMenu");
        OpenModes(fx);
        fx.Click(button);
        bool opens = expected != "MainMenu";
        Assert.Equal(opens, fx.Closing);
        // The two waits, 1.9 and then 0.2 seconds, straddle the two-second delay: still the menu
        // at 1.9, the new scene by 2.1.
        fx.Wait(1.9f);
        Assert.Equal("MainMenu", fx.SceneName);
        fx.Wait(0.2f);
        Assert.Equal(expected, fx.SceneName);
        Assert.False(fx.OnScreen("LevelDesignMessage"));
    }

    [Theory]
    [InlineData("EndlessButton", "EndlessScene")]
    [InlineData("RandomLevelsButton", "RandomLevels")]
    [InlineData("LevelDesignButton", "LevelDesign")]
    public void A_locked_mode_names_the_level_whose_finish_opens_it(string button, string scene)
    {
        // The level is read from the caption instead of being written here, so the text on the
        // lock and the rule behind it cannot drift apart unnoticed.
        int named;
        // The block disposes this fixture before the loop builds others, because GameObject.Find
        // is static and takes no fixture to search in.
        using (var locked = new MenuFixture(reachedLevel: 1, frontier: 2))
        {
            locked.Load("MainMenu");
            var caption = GameObject.Find(button)!.GetComponentsInChildren<UiText>().Single(t => t.GameObject.Name == "LockTextLine").Text;
            Assert.StartsWith("Finish level ", caption);
            named = int.Parse(caption["Finish level ".Length..]);
        }
        // Tries the caption's own number and the one before it. A caption of "Finish level 15"
        // must mean that 14 leaves the mode shut and 15 opens it.
        foreach (var (reached, opens) in new[] { (named - 1, false), (named, true) })
        {
            using var fx = new MenuFixture(reachedLevel: reached, frontier: reached + 1);
            fx.Platform.Online = true;
            fx.Load("MainMenu");
            OpenModes(fx);
            fx.Click(button);
            fx.Wait(2.1f);
            Assert.Equal(opens ? scene : "MainMenu", fx.SceneName);
        }
    }

    /// <summary>
    /// The last row has both causes at once, offline and switched off, and shows that the
    /// switched-off message wins.
    /// </summary>
    [Theory]
    [InlineData(false, false, "Please check your internet connection !")]
    [InlineData(true, true, "Level design mode is unavailable at the moment !")]
    [InlineData(false, true, "Level design mode is unavailable at the moment !")]
    public void Level_design_says_why_it_cannot_open_for_two_seconds(bool online, bool switchedOff, string message)
    {
        // Level 30 is past the threshold of 25, so the lock is out of the way and only the
        // connection or the switch can refuse.
        using var fx = new MenuFixture(reachedLevel: 30, frontier: 31);
        fx.Platform.Online = online;
        fx.Load("MainMenu");
        // Set after Load because the switch lives on the Buttons component, which the scene brings
        // into being.
        fx.Buttons.levelDesignBool = switchedOff;
        OpenModes(fx);
        fx.Click("LevelDesignButton");
        Assert.True(fx.OnScreen("LevelDesignMessage"));
        Assert.Equal(message, fx.Buttons.levelDesignFail[1].GetComponent<UiText>()!.Text);
        Assert.False(fx.Closing);
        // The message must still show at 1.9 seconds and be gone by 2.1, which brackets its two
        // seconds.
        fx.Wait(1.9f);
        Assert.True(fx.OnScreen("LevelDesignMessage"));
        fx.Wait(0.2f);
        Assert.False(fx.OnScreen("LevelDesignMessage"));
        Assert.Equal("MainMenu", fx.SceneName);
    }

    [Fact]
    public void The_mode_button_ignores_taps_for_a_second_after_one()
    {
        using var fx = new MenuFixture();
        fx.Load("MainMenu");
        var modes = fx.Buttons.gameModePanel!;
        fx.Click("ModesButton");
        // Calls the handler directly, in the same moment as the first tap. If it were obeyed, the
        // flag would flip back to false and the next assertion would fail.
        fx.Buttons.GameModeClick(); // a second tap at once: ignored
        Assert.True(modes.GetBool(Buttons.ModeFlag));
        // Slightly over the one-second pause, so the close button is obeyed again.
        fx.Wait(1.05f);
        fx.Click("ModesClose");
        Assert.False(modes.GetBool(Buttons.ModeFlag));
    }

    /// <summary>
    /// Goes through the three ways to leave the question: back again, the stay button and the quit
    /// button. The first two must restore the time scale to 1, or the menu would remain frozen.
    /// </summary>
    [Fact]
    public void The_back_key_stops_the_menu_while_the_quit_question_shows()
    {
        using var fx = new MenuFixture();
        fx.Load("MainMenu");
        fx.Wait(0.5f);
        fx.Host.PressBack();
        Assert.True(fx.OnScreen("QuitPanel"));
        Assert.Equal(0f, Time.Scale);
        // Exact float equality is right here: with the time scale at 0 the ball must not move at
        // all, although the host keeps running for a second.
        float x = fx.Menu.Ball.Transform.Position.X;
        fx.Wait(1f);
        Assert.Equal(x, fx.Menu.Ball.Transform.Position.X); // nothing rolls meanwhile

        fx.Host.PressBack();
        Assert.False(fx.OnScreen("QuitPanel"));
        Assert.Equal(1f, Time.Scale);

        fx.Host.PressBack();
        fx.Click("StayButton");
        Assert.False(fx.OnScreen("QuitPanel"));
        Assert.Equal(1f, Time.Scale);
        Assert.False(fx.Runtime.QuitRequested);

        fx.Host.PressBack();
        fx.Click("QuitButton");
        Assert.True(fx.Runtime.QuitRequested);
    }

    // Opened by clicking the buttons in turn; seen on screen by the object named last.
    public static TheoryData<string[], string> PanelsAndWhatShowsThem => new()
    {
        { new[] { "SettingsButton" }, "SettingsPanelCard" },
        { new[] { "InfoButton" }, "InfoPanelCard" },
        { new[] { "LevelsButton" }, "LevelsPanelCard" },
        { new[] { "ThemesButton" }, "ThemesPanelCard" },
        { new[] { "FeedbackButton" }, "FeedbackPanelCard" },
        { new[] { "ModesButton" }, "ModesClose" },
        { new[] { "BallsButton" }, "CountryBallsButton" },
        { new[] { "BallsButton", "CountryBallsButton" }, "RequestCountryButton" },
        { new[] { "BallsButton", "CountryBallsButton", "RequestCountryButton" }, "CountryRequestPanelCard" },
    };

    [Theory]
    [MemberData(nameof(PanelsAndWhatShowsThem))]
    public void The_back_key_closes_the_top_panel_first_and_asks_to_quit_only_on_the_bare_menu(string[] opening, string shown)
    {
        using var fx = new MenuFixture();
        fx.Load("MainMenu");
        fx.Wait(0.5f);
        foreach (var button in opening)
        {
            fx.Click(button);
            // Gives panels time to slide and the camera time to fly before the next click or
            // check.
            fx.Wait(1.2f);
        }
        Assert.True(OnScreenInView(fx, shown), $"{shown} should be on screen");

        fx.Host.PressBack();
        fx.Wait(1.2f);
        Assert.False(OnScreenInView(fx, shown), $"{shown} should be closed");
        // The first press may only close the top layer; asking to quit at the same time would be
        // one step too many.
        Assert.False(fx.OnScreen("QuitPanel"));

        // Back out of whatever lay underneath, one layer per press, until the menu asks to quit.
        for (int i = 0; i < opening.Length && !fx.OnScreen("QuitPanel"); i++)
        {
            // One press is already spent, so opening.Length more are enough: with three layers
            // open, two close the rest and the third asks to quit. The loop stops as soon as the
            // question shows, since a further press would dismiss it again.
            fx.Host.PressBack();
            fx.Wait(1.2f);
        }
        Assert.True(fx.OnScreen("QuitPanel"));
        // Proves that the view really came back to the start screen and that the question did not
        // appear over some other one.
        Assert.True(OnScreenInView(fx, "PlayButton"));
    }

    // Visible and inside the window: a panel slid away keeps its elements, off to one side.
    static bool OnScreenInView(MenuFixture fx, string name)
    {
        // An inactive element is ruled out first. After that the centre of its rectangle in a 1280
        // by 720 window decides, so a panel that is only partly inside still counts as visible.
        if (!fx.OnScreen(name)) return false;
        var c = GameObject.Find(name)!.GetComponent<UiElement>()!.ScreenRect(1280, 720).Center;
        return c.X is >= 0 and <= 1280 && c.Y is >= 0 and <= 720;
    }

    [Fact]
    public void The_share_text_after_thirty_minutes_three_deaths_and_level_seven()
    {
        using var fx = new MenuFixture(frontier: 7);
        // Written before Load so that the menu finds the play time and deaths when it builds the
        // text. The level comes from the frontier, not from a stored value set here.
        fx.Prefs.SetFloat(PrefKeys.Minutes, 30f);
        fx.Prefs.SetFloat(PrefKeys.Seconds, 12.7f);
        fx.Prefs.SetInt(PrefKeys.DeathCounter, 3);
        fx.Load("MainMenu");
        fx.Wait(0.2f);
        Assert.Equal(7, fx.Buttons.levelCounter);
        Assert.Equal("Brivolt", fx.Buttons.subject);
        Assert.Equal("It took me 30m 12s and 3 Death(s) to reach level 7. Can you beat me ?    " + fx.Services.Settings.StorePageUrl,
            fx.Buttons.body);
    }

    /// <summary>
    /// Seconds are cut, not rounded: 59.99 prints as 59s, which avoids a "60s". Hours appear only
    /// when there are some, while minutes are printed even at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f, 12.7f, 3, 7, "It took me 30m 12s and 3 Death(s) to reach level 7. Can you beat me ?    L")]
    [InlineData(1f, 2f, 5.6f, 14, 20, "It took me 1h 2m 5s and 14 Death(s) to reach level 20. Can you beat me ?    L")]
    [InlineData(0f, 0f, 59.99f, 0, 1, "It took me 0m 59s and 0 Death(s) to reach level 1. Can you beat me ?    L")]
    public void Share_text_prints_hours_and_minutes_as_numbers_and_whole_seconds(float h, float m, float s, int deaths, int level, string expected)
    {
        Assert.Equal(expected, Buttons.ShareText(h, m, s, deaths, level, "L"));
    }

    [Fact]
    public void Sharing_hands_subject_and_text_over_after_the_frame_and_says_what_happened()
    {
        using var fx = new MenuFixture(frontier: 3);
        // The platform's answer to a share is the text that the toast must repeat word for word.
        fx.Platform.ShareNote = "Copied to the clipboard";
        fx.Load("MainMenu");
        fx.Click("ShareButton");
        Assert.Equal(new[] { ("Brivolt", fx.Buttons.body) }, fx.Platform.Shared);
        Assert.True(Toast.Instance!.Showing);
        Assert.Equal("Copied to the clipboard", Toast.Instance.text!.Text);
        // Long enough for the toast to have gone away by itself.
        fx.Wait(3f);
        Assert.False(Toast.Instance.Showing);
    }

    [Fact]
    public void A_failing_share_is_told_on_screen_and_the_menu_goes_on()
    {
        // This platform throws from Share. The exception has to end as a toast and not escape into
        // the frame loop.
        using var fx = new MenuFixture(platform: new NoClipboardPlatform());
        fx.Load("MainMenu");
        fx.Click("ShareButton");
        Assert.Equal("Sharing is not available", Toast.Instance!.text!.Text);
        // Play must still respond, which shows that the failed share left the menu usable.
        fx.Click("PlayButton");
        Assert.True(fx.Closing);
    }

    /// <summary>
    /// The stored switch is inverted: 1 means sound off and 0 means sound on. Reading it as "sound
    /// enabled" would turn every player's choice round.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, "Sound is OFF")]
    [InlineData(0, 1f, "Sound is ON")]
    public void The_stored_volume_switch_applies_at_the_next_menu_start(int stored, float volume, string caption)
    {
        using var fx = new MenuFixture();
        fx.Prefs.SetInt(PrefKeys.Volume, stored);
        fx.Load("MainMenu");
        Assert.Equal(volume, AudioListener.Volume);
        Assert.Equal(caption, fx.Buttons.soundText!.Text);
        Assert.Equal(stored == 1, fx.Buttons.soundOff!.ActiveSelf);
        Assert.Equal(stored != 1, fx.Buttons.soundOn!.ActiveSelf);
    }

    /// <summary>A desktop with no browser to hand links to.</summary>
    sealed class NoBrowser : IPlatform
    {
        public void OpenUrl(string url) { }
        /// <summary>
        /// The false result is what the menu reacts to; OpenUrl returns nothing and so could not
        /// report the failure.
        /// </summary>
        public bool TryOpenUrl(string url) => false;
        public string? Share(string subject, string text) => null;
        public bool IsInternetReachable => false;
        public string SystemUserName => "Player";
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_link_that_cannot_open_says_so(bool browser)
    {
        // Passing null leaves the fixture to use its own platform, which records the links it is
        // asked to open.
        using var fx = new MenuFixture(platform: browser ? null : new NoBrowser());
        fx.Load("MainMenu");
        fx.Click("SettingsButton");
        fx.Click("PrivacyPolicyButton");
        // Both conditions are joined, so a toast with some other text does not count as the
        // failure message.
        Assert.Equal(!browser, Toast.Instance!.Showing && Toast.Instance.text!.Text == Buttons.LinkFailed);
        if (browser) Assert.Single(fx.Platform.Opened);
    }

    /// <summary>
    /// Runs the same walk through the menu with and without addresses. Feedback, rating, developer,
    /// update and country request buttons depend on them; info, sharing and privacy do not.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Buttons_to_pages_and_forms_show_only_when_the_settings_give_their_address(bool addressed)
    {
        using var fx = new MenuFixture(settings: addressed ? TestSettings.Addressed() : new GameSettings());
        fx.Load("MainMenu");
        Assert.Equal(addressed, fx.OnScreen("FeedbackButton"));
        Assert.True(fx.OnScreen("InfoButton"));
        Assert.True(fx.OnScreen("ShareButton"));
        fx.Click("InfoButton");
        fx.Wait(0.5f);
        Assert.Equal(addressed, fx.OnScreen("RateButton"));
        Assert.Equal(addressed, fx.OnScreen("DeveloperButton"));
        fx.Click("InfoClose");
        fx.Click("SettingsButton");
        fx.Wait(0.5f);
        // The privacy page ships with the game, so its button is always there.
        Assert.True(fx.OnScreen("PrivacyPolicyButton"));
        fx.Click("SettingsClose");
        // The update notice is switched on by hand to bring its button into view. It is then
        // dismissed before the walk goes on to the ball screens.
        fx.Buttons.updatePanelBool = true;
        fx.Wait(0.5f);
        Assert.Equal(addressed, fx.OnScreen("UpdateButton"));
        fx.Click("UpdateLater");
        fx.Click("BallsButton");
        fx.Click("CountryBallsButton");
        fx.Wait(1f);
        Assert.Equal(addressed, fx.OnScreen("RequestCountryButton"));
        // The walk only looks at the buttons that lead to pages, so nothing may have been opened
        // along the way.
        Assert.Empty(fx.Platform.Opened);
    }

    [Fact]
    public void Without_settings_the_privacy_button_opens_the_page_shipped_in_the_game_folder()
    {
        using var fx = new MenuFixture(settings: new GameSettings());
        fx.Load("MainMenu");
        fx.Click("SettingsButton");
        fx.Click("PrivacyPolicyButton");
        // Assert.Single returns the one link, and Uri turns it back into a local path, so the
        // comparison does not depend on how the path was escaped in the link.
        var opened = new Uri(Assert.Single(fx.Platform.Opened));
        Assert.True(opened.IsFile);
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, PrivacyPage.FileName), opened.LocalPath);
        // The page is honest about what leaves the machine: nothing until an address is set.
        var page = File.ReadAllText(opened.LocalPath);
        // Ties the wording of the shipped page to the test: an edit that drops this statement or
        // the name of the settings file fails here.
        Assert.Contains("sends nothing", page);
        Assert.Contains("settings.json", page);
    }

    [Fact]
    public void A_privacy_page_missing_from_the_game_folder_is_told_in_a_toast()
    {
        using var empty = new TempFolder();
        // Points the game folder at an empty directory, so the page cannot be found there. The
        // folder is declared first and therefore disposed last, after the fixture that uses it.
        using var fx = new MenuFixture(settings: new GameSettings(), gameFolder: empty.Path);
        fx.Load("MainMenu");
        fx.Click("SettingsButton");
        fx.Click("PrivacyPolicyButton");
        Assert.True(Toast.Instance!.Showing && Toast.Instance.text!.Text == Buttons.LinkFailed);
        Assert.Empty(fx.Platform.Opened);
        // The player sees only the general toast; the log has to carry the file name so that the
        // cause can be traced.
        Assert.Contains(empty.LogLines, l => l.StartsWith("[warn]") && l.Contains(PrivacyPage.FileName));
    }

    [Fact]
    public void Without_a_store_page_the_share_text_names_the_game_and_no_address()
    {
        // With no store address the game's name takes its place, so the text does not end in a
        // blank.
        using var fx = new MenuFixture(frontier: 7, settings: new GameSettings());
        fx.Prefs.SetFloat(PrefKeys.Minutes, 30f);
        fx.Prefs.SetFloat(PrefKeys.Seconds, 12.7f);
        fx.Prefs.SetInt(PrefKeys.DeathCounter, 3);
        fx.Load("MainMenu");
        fx.Wait(0.2f);
        Assert.Equal("It took me 30m 12s and 3 Death(s) to reach level 7. Can you beat me ?    Brivolt", fx.Buttons.body);
    }

    /// <summary>A machine without a sound device: silent like the headless host, but saying so.</summary>
    sealed class NoDevice : IAudioBackend
    {
        readonly SilentAudioBackend _silent = new();
        /// <summary>
        /// These two answers are the class's own. Every call that plays, stops or sets a volume
        /// goes on to the silent backend, so the menu can run its usual sound code.
        /// </summary>
        public bool Ready => false;
        public bool DeviceMissing => true;
        public int Play(AudioClip clip, VoiceStart start) => _silent.Play(clip, start);
        public void Stop(int voice, float fadeSeconds) => _silent.Stop(voice, fadeSeconds);
        public bool IsPlaying(int voice) => _silent.IsPlaying(voice);
        public void SetVolume(int voice, float volume) => _silent.SetVolume(voice, volume);
        public void SetMasterVolume(float volume, float fadeSeconds) => _silent.SetMasterVolume(volume, fadeSeconds);
        public void SetBusVolume(AudioBus bus, float volume) => _silent.SetBusVolume(bus, volume);
        public void Update(float realDelta) => _silent.Update(realDelta);
    }

    /// <summary>
    /// Checks the caption at the start and again after the button is pressed, so both positions of
    /// the switch are covered from either stored value.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Without_a_sound_device_the_settings_say_so_whatever_the_switch(int stored)
    {
        using var fx = new MenuFixture(audio: new NoDevice());
        fx.Prefs.SetInt(PrefKeys.Volume, stored);
        fx.Load("MainMenu");
        Assert.Equal(Buttons.NoSoundDevice, fx.Buttons.soundText!.Text);
        fx.Click("SettingsButton");
        fx.Click("SoundButton");
        Assert.Equal(Buttons.NoSoundDevice, fx.Buttons.soundText!.Text);
    }

    [Fact]
    public void Sound_off_from_the_settings_survives_a_restart()
    {
        using var folder = new TempFolder();
        // The inner block ends the first run before the second begins on the same folder, so the
        // second can learn the choice only from what was stored there.
        using (var first = new MenuFixture(folder: folder))
        {
            first.Load("MainMenu");
            first.Click("SettingsButton");
            first.Click("SoundButton");
            Assert.Equal(0f, AudioListener.Volume);
            Assert.Equal("Sound is OFF", first.Buttons.soundText!.Text);
            Assert.Equal(1, first.Prefs.GetInt(PrefKeys.Volume));
        }
        using var second = new MenuFixture(totalLives: null, folder: folder);
        Assert.Equal(1f, AudioListener.Volume); // a fresh runtime starts loud until the menu reads the switch
        second.Load("MainMenu");
        Assert.Equal(0f, AudioListener.Volume);
        Assert.Equal("Sound is OFF", second.Buttons.soundText!.Text);
        second.Click("SettingsButton");
        // Turning the sound on again must restore both halves together: the live volume to 1 and
        // the stored switch to 0.
        second.Click("SoundButton");
        Assert.Equal((1f, 0), (AudioListener.Volume, second.Prefs.GetInt(PrefKeys.Volume)));
    }

    [Fact]
    public void The_volume_buttons_step_a_tenth_at_a_time_stop_at_the_ends_and_survive_a_restart()
    {
        using var folder = new TempFolder();
        using (var first = new MenuFixture(folder: folder))
        {
            first.Load("MainMenu");
            Assert.Equal(("Music 100%", "Effects 100%"), (first.Buttons.musicText!.Text, first.Buttons.effectsText!.Text));
            first.Click("SettingsButton");
            for (int i = 0; i < 3; i++) first.Click("MusicDown");
            // Already at 100%, so this press must change nothing. The twelve downs that follow are
            // two more than the ten steps available and must stop at 0 instead of going negative.
            first.Click("EffectsUp");
            for (int i = 0; i < 12; i++) first.Click("EffectsDown");
            Assert.Equal(("Music 70%", "Effects 0%"), (first.Buttons.musicText.Text, first.Buttons.effectsText.Text));
            // What is stored is the number of tenths, from 0 to 10, not the loudness: three steps
            // down from 10 leave 7.
            Assert.Equal((7, 0), (first.Prefs.GetInt(PrefKeys.MusicVolume), first.Prefs.GetInt(PrefKeys.EffectsVolume)));
            // Each step is heard on a squared curve; the sound switch stays as it was.
            Assert.Equal(0.49f, first.Runtime.Audio.MusicVolume, 4);
            Assert.Equal(0f, first.Runtime.Audio.EffectsVolume);
            Assert.Equal(1f, AudioListener.Volume);
            first.Click("MusicUp");
            // One step up gives 8 tenths, heard as 0.8 × 0.8 = 0.64. Four decimals are compared
            // because the product is not exact in a float.
            Assert.Equal(0.64f, first.Runtime.Audio.MusicVolume, 4);
        }
        // The stored volumes hold from the start of the next run, before any scene is built.
        using var second = new MenuFixture(totalLives: null, folder: folder);
        Assert.Equal(0.64f, second.Runtime.Audio.MusicVolume, 4);
        Assert.Equal(0f, second.Runtime.Audio.EffectsVolume);
    }

    /// <summary>
    /// The values lie outside the valid 0 to 10 on either side. Both count as 10, so -3 gives full
    /// volume and not silence.
    /// </summary>
    [Theory]
    [InlineData(-3)]
    [InlineData(99)]
    public void A_damaged_stored_volume_counts_as_full(int stored)
    {
        using var fx = new MenuFixture();
        fx.Prefs.SetInt(PrefKeys.MusicVolume, stored);
        fx.Load("MainMenu");
        Assert.Equal("Music 100%", fx.Buttons.musicText!.Text);
        fx.Click("SettingsButton");
        fx.Click("MusicDown");
        // The first press steps from the assumed 10 to 9 and stores that, which replaces the
        // damaged value.
        Assert.Equal(9, fx.Prefs.GetInt(PrefKeys.MusicVolume));
    }

    /// <summary>
    /// Null leaves the key unwritten, which must act like 0: shadows on. The switch is inverted, 1
    /// meaning off, and the caption names what the button will do, not the present state.
    /// </summary>
    [Theory]
    [InlineData(null, true, "Disable Shadows")]
    [InlineData(0, true, "Disable Shadows")]
    [InlineData(1, false, "Enable Shadows")]
    public void The_stored_shadow_switch_applies_at_the_menu_start_and_the_button_flips_it(int? stored, bool on, string caption)
    {
        using var fx = new MenuFixture();
        if (stored != null) fx.Prefs.SetInt(PrefKeys.Shadows, stored.Value);
        fx.Load("MainMenu");
        Assert.Equal(on, fx.Runtime.Render.Shadows);
        Assert.Equal(caption, fx.Buttons.shadowbuttonText!.Text);
        fx.Click("SettingsButton");
        fx.Click("ShadowsButton");
        Assert.Equal(!on, fx.Runtime.Render.Shadows);
        // The expected number is the new state in inverted form: shadows that were on are now off
        // and stored as 1.
        Assert.Equal(on ? 1 : 0, fx.Prefs.GetInt(PrefKeys.Shadows));
        Assert.Equal(on ? "Enable Shadows" : "Disable Shadows", fx.Buttons.shadowbuttonText!.Text);
    }

    [Fact]
    public void The_menu_camera_flies_between_the_screens_at_ninety_units_a_second()
    {
        using var fx = new MenuFixture();
        fx.Load("MainMenu");
        var cam = fx.Menu.Camera.Transform;
        Assert.Equal(Buttons.StartView, cam.Position);

        fx.Click("BallsButton");
        // Taken after the click, so any movement during the click itself does not enter the
        // measured distance.
        var from = cam.Position;
        fx.Wait(0.2f);
        float moved = Vector3.Distance(from, cam.Position);
        // At 90 units a second, 0.2 seconds make 18 units, with 0.05 allowed either way for float
        // error in the steps.
        Assert.InRange(moved, 90f * 0.2f - 0.05f, 90f * 0.2f + 0.05f);
        // Straight toward the skin screen.
        var dir = Vector3.Normalize(Buttons.BallsView - from);
        // For unit vectors the dot product is the cosine of the angle between them, so 0.9999
        // allows less than one degree off the straight line.
        Assert.True(Vector3.Dot(Vector3.Normalize(cam.Position - from), dir) > 0.9999f);
        fx.Wait(0.5f);
        // Exact equality requires the camera to land on the target itself, not to pass it or stop
        // just short.
        Assert.Equal(Buttons.BallsView, cam.Position);

        fx.Click("CountryBallsButton");
        fx.Wait(0.5f);
        Assert.Equal(Buttons.CountryBallsView, cam.Position);
        fx.Click("BallsCountryPanelBack");
        fx.Wait(0.5f);
        Assert.Equal(Buttons.BallsView, cam.Position);
        fx.Click("BallsPanelBack");
        fx.Wait(0.6f);
        Assert.Equal(Buttons.StartView, cam.Position);
        Assert.True(fx.OnScreen("PlayButton"));
    }

    /// <summary>
    /// The rows cover the frontier with lives, the frontier without them, an earlier level without
    /// them, and a level beyond the frontier, which lives do not open.
    /// </summary>
    [Theory]
    [InlineData(30, 5, 30, "30")]
    [InlineData(30, 0, 30, null)]
    [InlineData(30, 0, 12, "12")]
    [InlineData(30, 5, 31, null)]
    public void Play_starts_levels_below_the_frontier_freely_and_the_frontier_only_with_lives(int frontier, int lives, int chosen, string? expected)
    {
        using var fx = new MenuFixture(totalLives: lives, reachedLevel: frontier - 1, frontier: frontier);
        fx.Load("MainMenu");
        fx.Wait(1.6f); // past the preselection
        // Written past the arrows, whose own limits would not let a player reach 31 or, without
        // lives, 30. This way the check made by the play button is what gets tested.
        fx.Menu.Selector.levelCounter = chosen;
        fx.Host.Frame();
        fx.Click("PlayButton");
        Assert.Equal(expected != null, fx.Closing);
        fx.Wait(2.1f);
        Assert.Equal(expected ?? "MainMenu", fx.SceneName);
    }

    [Fact]
    public void Play_with_infinite_lives_starts_the_frontier_even_with_an_empty_stock()
    {
        using var fx = new MenuFixture(totalLives: 0, reachedLevel: 9, frontier: 10);
        fx.Load("MainMenu");
        fx.Wait(1.6f);
        // Set on the live component after loading. The stock stays at 0, so only this flag can be
        // what lets level 10 start.
        fx.Menu.LivesCheck.infinity_lives = true;
        fx.Menu.Selector.levelCounter = 10;
        fx.Host.Frame();
        fx.Click("PlayButton");
        fx.Wait(2.1f);
        Assert.Equal("10", fx.SceneName);
    }

    [Theory]
    [InlineData("PlayButton", true)]
    [InlineData("LevelsButton", true)]
    [InlineData("InfoButton", true)]
    [InlineData("SettingsButton", false)]
    public void Menu_buttons_click_unless_they_are_the_silent_ones(string button, bool sounds)
    {
        using var fx = new MenuFixture();
        fx.Load("MainMenu");
        fx.Click(button);
        // Read straight after the click, while the short sound is still running.
        Assert.Equal(sounds, fx.Buttons.buttonClick!.IsPlaying);
    }

    /// <summary>
    /// The panel is checked before opening as well, so one that is visible from the start cannot
    /// pass by accident.
    /// </summary>
    [Theory]
    [InlineData("InfoButton", "InfoPanel", "InfoClose")]
    [InlineData("LevelsButton", "LevelsPanel", "LevelsClose")]
    [InlineData("SettingsButton", "SettingsPanel", "SettingsClose")]
    [InlineData("FeedbackButton", "FeedbackPanel", "FeedbackBack")]
    public void Panels_open_and_close_by_their_buttons(string open, string panel, string close)
    {
        using var fx = new MenuFixture();
        fx.Load("MainMenu");
        Assert.False(fx.OnScreen(panel));
        fx.Click(open);
        Assert.True(fx.OnScreen(panel));
        fx.Click(close);
        Assert.False(fx.OnScreen(panel));
    }

    [Theory]
    [InlineData("PrivacyPolicyButton", "SettingsButton")]
    [InlineData("RateButton", "InfoButton")]
    [InlineData("DeveloperButton", "InfoButton")]
    public void Links_open_the_pages_of_the_settings(string button, string opener)
    {
        using var fx = new MenuFixture();
        fx.Load("MainMenu");
        fx.Click(opener);
        fx.Click(button);
        var s = fx.Services.Settings;
        var expected = button switch
        {
            "PrivacyPolicyButton" => new Uri(Path.Combine(AppContext.BaseDirectory, PrivacyPage.FileName)).AbsoluteUri,
            "RateButton" => s.StorePageUrl,
            _ => s.DeveloperPageUrl,
        };
        // Comparing the whole list also catches a button that opens its page twice or opens a
        // second one.
        Assert.Equal(new[] { expected }, fx.Platform.Opened);
    }

    /// <summary>
    /// The switches are set on the component while the menu is running, and one frame is enough for
    /// the panels to follow them.
    /// </summary>
    [Fact]
    public void The_remote_notices_show_exactly_while_their_switches_are_on()
    {
        using var fx = new MenuFixture();
        fx.Load("MainMenu");
        Assert.False(fx.OnScreen("UpdatePanel"));
        fx.Buttons.updatePanelBool = true;
        fx.Buttons.serversDownBool = true;
        fx.Host.Frame();
        Assert.True(fx.OnScreen("UpdatePanel"));
        Assert.True(fx.OnScreen("ServersDownPanel"));
        // The test does not clear updatePanelBool here; the button must do so itself, or the panel
        // would be back in the next frame.
        fx.Click("UpdateLater");
        fx.Host.Frame();
        Assert.False(fx.OnScreen("UpdatePanel"));
        fx.Buttons.serversDownBool = false;
        fx.Host.Frame();
        Assert.False(fx.OnScreen("ServersDownPanel"));
    }

    /// <summary>
    /// Both buttons lead to the same scene, so the tab has to be carried across the scene change.
    /// Looking for the first entry of each list shows that only the chosen one is displayed.
    /// </summary>
    [Theory]
    [InlineData("AchievementsButton", ProfileTab.Achievements)]
    [InlineData("LeaderboardButton", ProfileTab.Boards)]
    public void The_trophy_and_star_buttons_open_the_profile_on_achievements_or_boards(string button, ProfileTab tab)
    {
        using var fx = new MenuFixture();
        fx.Load("MainMenu");
        fx.Click(button);
        Assert.True(fx.Closing);
        fx.Wait(2.1f);
        Assert.Equal("GooglePlayScene", fx.SceneName);
        fx.Host.Frame();
        Assert.Equal(tab, ProfileScreen.Instance!.Tab);
        Assert.Equal(tab == ProfileTab.Achievements, fx.OnScreen("Achievement0"));
        Assert.Equal(tab == ProfileTab.Boards, fx.OnScreen("Board0"));
    }

    /// <summary>
    /// With the frontier at 4, level 3 is finished, 4 is next and 5 is locked. Tile 80 checks that
    /// locking reaches far beyond the neighbour of the frontier.
    /// </summary>
    [Fact]
    public void The_levels_overview_colours_finished_next_and_locked_levels()
    {
        using var fx = new MenuFixture(frontier: 4);
        fx.Load("MainMenu");
        fx.Click("LevelsButton");
        Color Tile(int n) => GameObject.Find("LevelTile" + n)!.GetComponent<UiImage>()!.Color;
        Assert.Equal(LevelsOverview.Finished, Tile(3));
        Assert.Equal(LevelsOverview.Next, Tile(4));
        Assert.Equal(LevelsOverview.Locked, Tile(5));
        Assert.Equal(LevelsOverview.Locked, Tile(80));
    }

    [Fact]
    public void The_decoration_ball_rolls_by_and_comes_round_again()
    {
        using var fx = new MenuFixture();
        fx.Load("MainMenu");
        var ball = fx.Menu.Ball.Transform;
        float x0 = ball.Position.X;
        fx.Wait(1f);
        // Expects about 5.5 units in the second, with a tenth either way: 4.95 to 6.05.
        Assert.InRange(ball.Position.X - x0, 5.5f * 0.9f, 5.5f * 1.1f);
        fx.Wait(6f); // past the right edge: round again from the left
        // Seven seconds at 5.5 make 38.5 units, more than the 33 between the two edges, so the
        // ball can be inside only if it has come round.
        Assert.InRange(ball.Position.X, -16.5f, 16.5f);
        Assert.InRange(ball.Position.Y, -1f, 0f);
    }
}

/// <summary>A platform whose sharing fails, as a desktop without a clipboard does.</summary>
sealed class NoClipboardPlatform : IPlatform
{
    public void OpenUrl(string url) { }
    /// <summary>
    /// Throws where a working platform would return a note or null, which forces the menu through
    /// its error path. TryOpenUrl is left out, so the default body in the interface serves for it.
    /// </summary>
    public string? Share(string subject, string text) => throw new InvalidOperationException("no clipboard");
    public bool IsInternetReachable => false;
    public string SystemUserName => "";
}
