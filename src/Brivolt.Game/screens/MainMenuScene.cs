/*
 * Assembles the whole main menu in code: fog, long-lived services, a decorative 3D track with a
 * rolling ball, and the canvas with its panels. Create runs the steps in a fixed order, because
 * later ones use what earlier ones made: the camera and the Buttons component are passed down, and
 * the start panel is later found by name. Each builder lays out widgets, binds their clicks to
 * methods of Buttons, LevelSelector or SendFeedback, and stores the panels and texts in fields of
 * those components, which drive them from then on. Most panels are built complete and then
 * switched off until needed.
 */
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Balls;
using Brivolt.Game.Campaign;
using Brivolt.Game.Levels;
using Brivolt.Game.Menus;
using Brivolt.Game.Progress;
using Brivolt.Game.Services;
using Brivolt.Game.Track;
using Brivolt.Game.Ui;
using static Brivolt.Game.Ui.UiKit;

namespace Brivolt.Game.Screens;

/// <summary>The objects of the main menu that tests and the host drive.</summary>
public sealed record MainMenuRefs
{
    /// <summary>
    /// The members are required, so code that creates this record without setting one of them does
    /// not compile. Create fills them with the live components of the menu it has just built.
    /// </summary>
    public required Buttons Buttons { get; init; }
    public required LevelSelector Selector { get; init; }
    public required Finish Finish { get; init; }
    public required LivesCheck LivesCheck { get; init; }
    public required Player Ball { get; init; }
    public required GameObject Camera { get; init; }
    public required GameObject Transition { get; init; }
}

/// <summary>
/// The main menu: the title, the level chooser and play button, the lives, the game modes, settings, the
/// levels overview, info, sharing, the themes and the services' buttons, over a small track where a ball
/// rolls by. The skin and country-ball screens stand to the left, where the camera flies when they open.
/// </summary>
public static class MainMenuScene
{
    public const string Name = SceneNames.MainMenu;

    /// <summary>
    /// Used for both the fog and the camera's background, so distant objects fade into the same
    /// colour that lies behind them. Change it here rather than in one of the two places.
    /// </summary>
    static readonly Color Sky = Color.Hex(0x3A5896);
    static readonly Color TrackTop = Color.Hex(0x31457A);
    static readonly Color Glow = Color.Hex(0x4FE3D0);
    /// <summary>Dark text for the light plates of the mode buttons.</summary>
    static readonly Color Ink = Color.Hex(0x1B2640);

    /// <summary>
    /// The scene argument is not used and the returned references are dropped. Call Create directly
    /// when the handles to the menu's objects are needed.
    /// </summary>
    public static void Build(Scene scene) => Create();

    public static MainMenuRefs Create()
    {
        var rt = Runtime.Current;
        // These settings belong to the current runtime's renderer, not to an object of this scene.
        // Fog begins 18 units away and is complete at 60, in the colour of the camera's
        // background.
        rt.Render.Fog = true;
        rt.Render.FogColor = Sky;
        rt.Render.FogStart = 18f;
        rt.Render.FogEnd = 60f;

        // The menu stands still until the player acts: the host may draw it less often.
        new GameObject("WaitsForPlayer").AddComponent<WaitsForPlayer>();
        GameInfo.Ensure();
        SkipLevel.Ensure();
        IntroScene.EnsureMusic();

        // Singletons first, so their start steps run before the ball loads the progress record.
        new GameObject("SaveSystem").AddComponent<SaveSystem>();
        // Signed in before the keeper of the flags starts, so its first pass can report.
        new GameObject("PlayGamesController").AddComponent<PlayGamesController>();
        // Has to stay below the PlayGamesController, which signs in first, and above BuildWorld,
        // which adds the Player.
        CheckAchievements.Ensure();
        var lives = new GameObject("LivesCheck").AddComponent<LivesCheck>();
        var wardrobe = new GameObject("BallSelect").AddComponent<BallSelect>();
        wardrobe.isBallsActive = true;
        var countries = new GameObject("CountryBalls").AddComponent<CountryBalls>();
        var themes = new GameObject("ThemesSelect").AddComponent<ThemesSelect>();
        // The finish never meets the ball here: it holds the campaign position for the chooser and play.
        var finishObj = new GameObject("Finish") { Tag = "Finish" };
        // The chooser and the play button work from this component's position, which starts at
        // level 1. The ads controller sits on the same object and is reached through the google
        // field, which is also what the ad panels receive further down.
        var finish = finishObj.AddComponent<Finish>();
        finish.levelToLoad = 1;
        finish.google = finishObj.AddComponent<AdsController>();

        // The world comes before the canvas because Buttons and the themes screen both need the
        // camera object. It also comes after the singletons above, since it adds the Player that
        // loads the progress record.
        var camera = BuildWorld(out var ball);

        var canvas = Canvas("Canvas");
        // One Buttons component on the canvas serves the whole menu. The builders below bind their
        // clicks to it and fill its panel and text fields, so a builder that is left out also
        // leaves its fields unset.
        var buttons = canvas.AddComponent<Buttons>();
        buttons.buttonClick = ClickSound(canvas);
        buttons.camMove = camera;

        // Runs before two later steps that depend on it: BuildNotices needs the returned selector
        // for the "Out of lives" panel, and BuildRemoteSwitches looks up "StartPanel" by name.
        var selector = BuildStartPanel(canvas, buttons, lives);
        BuildModePanel(canvas, buttons);
        BallScreens.BuildSkins(canvas, buttons, wardrobe);
        BallScreens.BuildCountries(canvas, buttons, countries);
        BallScreens.BuildThemes(canvas, buttons, themes, camera);
        new GameObject("Fog").AddComponent<Fog>();
        BuildSettings(canvas, buttons);
        BuildInfo(canvas, buttons);
        BuildLevels(canvas, buttons);
        BuildNotices(canvas, buttons, selector);
        BuildQuit(canvas, buttons);
        HelpPanel.Build(canvas);
        Toast(canvas);
        BuildRemoteSwitches(canvas);
        // Above the closing curtain: the reward is still read while the menu opens again after the video.
        AdPanels.Build(Canvas("AdPanelCanvas", sortOrder: 100), finish.google);
        // The title and the top buttons fill the top; the strip above the bottom row is free.
        HouseAdsDriver.PlaceBanner(Bottom, new Vector2(0, BottomRowY + BottomRowHeight + 10));

        var transition = Transition();
        return new MainMenuRefs
        {
            Buttons = buttons, Selector = selector, Finish = finish, LivesCheck = lives, Ball = ball,
            Camera = camera, Transition = transition,
        };
    }

    // ---------------------------------------------------------------- the world behind the menu

    static GameObject BuildWorld(out Player player)
    {
        var camObj = new GameObject("MenuCamera");
        var cam = camObj.AddComponent<Camera>();
        cam.BackgroundColor = Sky;
        cam.FieldOfView = 60f;
        // The start position comes from Buttons, the component that is also given this camera as
        // camMove, so the view set here and the one Buttons knows cannot drift apart.
        camObj.Transform.Position = Buttons.StartView;
        camObj.Transform.Rotation = MathX.Euler(4f, 0f, 0f);

        // The track the ball rolls along, with glowing seams between its platforms.
        var track = Box("MenuTrack", new Vector3(0f, -1.5f, 0f), new Vector3(60f, 1f, 3f), TrackTop, collider: true);
        // Fifteen seams, 4 units apart, from x -28 to 28, which keeps them all on a track that
        // reaches from -30 to 30.
        for (int i = -7; i <= 7; i++)
        {
            var seam = new GameObject("Seam", track.Transform);
            // The track is 1 unit high, so its top is 0.5 above its centre. A seam 0.02 high
            // centred at 0.51 spans 0.50 to 0.52: it rests on the surface and stands just proud of
            // it, instead of sharing a plane with it.
            seam.Transform.LocalPosition = new Vector3(i * 4f, 0.51f, 0f);
            var sr = seam.AddComponent<MeshRenderer>();
            sr.Color = Glow.WithAlpha(0.85f);
            sr.Emissive = true;
            sr.CastShadows = false;
            sr.MeshScale = new Vector3(0.08f, 0.02f, 3f);
        }
        // Raised and lowered platforms behind the track hint at play.
        var blocks = new[] { Color.Hex(0xFF8A3D), Color.Hex(0x4FA3FF), Color.Hex(0x2E9E6B), Color.Hex(0xD64550), Color.Hex(0xFFD166) };
        for (int i = 0; i < 8; i++)
        {
            float x = -17.5f + i * 5f;
            // Gives varied heights that are the same on each run. The remainders for i from 0 to 7
            // are 0, 2, 4, 1, 3, 0, 2, 4, so the heights are 0.5, 1.5, 2.5, 1, 2, 0.5, 1.5 and
            // 2.5. Adding h / 2 to y -2 below puts the foot of each block at -2, level with the
            // underside of the track. The five colours start over at the sixth block.
            float h = 0.5f + (i * 37 % 5) * 0.5f;
            Box("Platform" + i, new Vector3(x, -2f + h / 2f, 6f), new Vector3(2.2f, h, 1.4f), blocks[i % blocks.Length]);
        }
        // The distant scenery belongs to the theme: the theme selector holds a set per theme.

        // The decoration ball: the campaign ball itself, rolling at the menu's speed.
        var ballObj = BallBody.Create("MenuBall", new Vector3(-16f, -1f + LevelScaffold.BallRadius, 0f));
        // The ball was placed one radius above y -1, the top of the track (-1.5 plus half its
        // height of 1), so it starts touching the surface. This Player is the one handed out as
        // Ball in the references.
        player = ballObj.AddComponent<Player>();
        ballObj.AddComponent<MenuBall>();
        return camObj;
    }

    static GameObject Box(string name, Vector3 at, Vector3 size, Color color, bool collider = false)
    {
        var g = new GameObject(name);
        g.Transform.Position = at;
        var r = g.AddComponent<MeshRenderer>();
        r.Color = color;
        // The size goes into the mesh scale and the transform's own scale is left alone, so
        // children such as the seams can be placed in plain world units. For the same reason the
        // collider has to be given the size separately.
        r.MeshScale = size;
        if (collider) g.AddComponent<BoxCollider>().Size = size;
        return g;
    }

    // ---------------------------------------------------------------- start screen

    // The row of buttons along the bottom edge; the house-ad banner stands just above it.
    const float BottomRowY = 24, BottomRowHeight = 68;

    static LevelSelector BuildStartPanel(GameObject canvas, Buttons b, LivesCheck lives)
    {
        var start = Layer("StartPanel", canvas);
        // Slides out to the left while the skin screens are open.
        var anim = start.AddComponent<Animator>();
        // With shownWhenTrue set to false the panel is on screen while the flag is off and slides
        // away when it is set, the reverse of the game mode panel, which appears when its flag is
        // set.
        anim.AddFlag(Buttons.StartPanelFlag, PanelEffect.SlideFromLeft, duration: 0.4f, shownWhenTrue: false, distance: 1500f);
        b.startPanel = anim;

        Text("Title", start, "Brivolt", new Vector2(0, -86), new Vector2(900, 140), 124, Title, Top).OnSky();
        Shape("TitleUnderline", start, new Vector2(0, -160), new Vector2(320, 8), Accent, 4, Top);

        BuildLivesPill(start, lives);
        // The x of 274 is the left margin of 24, plus the lives pill's width of 236, plus a gap of
        // 14. Widening the pill means moving this button as well.
        Button("ThemesButton", start, "Themes", new Vector2(274, -24), new Vector2(160, 72), PanelLight, b.Themes, anchor: TopLeft, labelSize: 28).Outline = PanelOutline;

        // The pivot is set to the top right corner, so offsets count from the right edge of each
        // button. Settings takes 24 to 96 from the screen's edge, Share starts at 112 and Help at
        // 200, with 16 between neighbours.
        IconButton("ShareButton", start, "share", new Vector2(-112, -24), 72, Quiet, b.ShareClick, TopRight).Pivot = TopRight;
        IconButton("SettingsButton", start, "gear", new Vector2(-24, -24), 72, Quiet, b.SettingsClick, TopRight).Pivot = TopRight;
        // The help panel does not exist yet, as HelpPanel.Build runs later in Create. That is why
        // the click looks it up by name instead of holding a reference taken now.
        var help = Button("HelpButton", start, "Help", new Vector2(-200, -24), new Vector2(120, 72), PanelLight, () => HelpPanel.Open(GameObject.Find(HelpPanel.Name)), anchor: TopRight, labelSize: 28);
        help.Pivot = TopRight;
        help.Outline = PanelOutline;

        // The level chooser and the play button.
        var card = Card("PlayCard", start, new Vector2(540, 290), new Vector2(0, 40));
        Text("ChooseCaption", card, "LEVEL", new Vector2(0, -40), new Vector2(300, 40), 28, Muted, Top);
        var number = Text("LevelNumber", card, "1", new Vector2(0, 32), new Vector2(220, 120), 104, Color.White);
        // Created before the arrow buttons because their clicks bind to this instance. The number
        // text above and the two lines below are handed to it as the places where it shows the
        // chosen level.
        var selector = new GameObject("LevelSelector").AddComponent<LevelSelector>();
        selector.levelCounterText = number;
        // The card is 290 high, so its lower edge is 145 below the centre. This line at -172 and
        // the record at -206 therefore lie outside the card and get the style for text on the sky.
        selector.levelTitleText = Text("ChosenLevelTitle", card, "", new Vector2(0, -172), new Vector2(700, 40), 30, Color.White).OnSky();
        selector.levelRecordText = Text("ChosenLevelRecord", card, "", new Vector2(0, -206), new Vector2(700, 34), 24, Color.White).OnSky();
        IconButton("LevelDown", card, "arrow-left", new Vector2(-180, 32), 84, PanelLight, selector.DownLevels);
        IconButton("LevelUp", card, "arrow-right", new Vector2(180, 32), 84, PanelLight, selector.UpLevels);
        Button("PlayButton", card, "Play", new Vector2(0, -78), new Vector2(320, 92), Go, b.play, icon: "play", labelSize: 44);

        // Bottom left: where to go; bottom right: the services and the game's own pages.
        float x = 24;
        foreach (var (name, label, onClick) in new (string, string, Action)[]
                 { ("ModesButton", "Game modes", b.GameModeClick), ("BallsButton", "Balls", b.BallsPanelClick), ("LevelsButton", "Levels", b.levelsClick) })
        {
            // Labels of more than six letters get the wider button. "Game modes" is 230 wide,
            // "Balls" and "Levels" 170 each, so with gaps of 14 they start at x 24, 268 and 452.
            float w = label.Length > 6 ? 230 : 170;
            Button(name, start, label, new Vector2(x, BottomRowY), new Vector2(w, BottomRowHeight), PanelLight, onClick, anchor: BottomLeft, labelSize: 28).Outline = PanelOutline;
            x += w + 14;
        }
        // The right side is laid out from the edge inwards, so x is negative and shrinks. The
        // order in the list is thus the order from right to left.
        x = -24;
        foreach (var (name, label, onClick, address) in new (string, string, Action, string?)[]
                 { ("InfoButton", "Info", b.infoClick, null), ("FeedbackButton", "Feedback", FeedbackClick, Host.Settings.FeedbackFormUrl) })
        {
            float w = label.Length > 6 ? 190 : 130;
            var button = Button(name, start, label, new Vector2(x, BottomRowY), new Vector2(w, BottomRowHeight), PanelLight, onClick, anchor: BottomRight, labelSize: 28);
            button.Outline = PanelOutline;
            // A button that stays inactive for want of an address does not move x, so the next one
            // takes its place and no hole is left. After Info x is -168; a visible Feedback button
            // moves it on to -372, otherwise the star button goes to -168. A null address marks a
            // button that needs none.
            if (address != null && !button.NeedsAddress(address).GameObject.ActiveSelf) continue;
            x -= w + 14;
        }
        IconButton("LeaderboardButton", start, "star", new Vector2(x, BottomRowY), BottomRowHeight, PanelLight, b.Leaderboard, BottomRight).Pivot = BottomRight;
        x -= BottomRowHeight + 14;
        IconButton("AchievementsButton", start, "trophy", new Vector2(x, BottomRowY), BottomRowHeight, PanelLight, b.Achievements, BottomRight).Pivot = BottomRight;
        return selector;
    }

    /// <summary>Opens the feedback panel.</summary>
    static void FeedbackClick()
    {
        // Both targets are looked up at the click, because SendFeedback is only added in
        // BuildNotices, after the button that calls this. If either is missing, its half of the
        // click is skipped.
        Buttons.buttonScript?.PlaySoundClick();
        GameObject.FindObjectOfType<SendFeedback>()?.FeedbackPanel();
    }

    /// <summary>The remote switches' fetch, and the badge that says the makers gave infinite lives for a day.</summary>
    static void BuildRemoteSwitches(GameObject canvas)
    {
        var remote = new GameObject("RemoteConfigManager");
        remote.AddComponent<RemoteConfigManager>();
        // Under the lives, on the start screen, so it slides away with it.
        var start = GameObject.Find("StartPanel") ?? canvas;
        // A deeper pink than the heart, so the white line on it reads.
        var badge = Card("Lives24H", start, new Vector2(300, 56), new Vector2(24, -104), TopLeft, Color.Hex(0xC2185B));
        badge.GetComponent<UiImage>()!.CornerRadius = 28;
        Icon("Lives24HIcon", badge, "infinity", new Vector2(44, 0), new Vector2(48, 26), Color.White, new Vector2(0f, 0.5f));
        Text("Lives24HText", badge, "Infinite lives for 24h", new Vector2(180, 0), new Vector2(220, 44), 24, Color.White, new Vector2(0f, 0.5f));
        // Hidden from the start; RemoteUpdates receives the badge on the next line and decides
        // when it is seen.
        badge.SetActive(false);
        remote.AddComponent<RemoteUpdates>().lives24H = badge;
    }

    static void BuildLivesPill(GameObject parent, LivesCheck lives)
    {
        var pill = Card("LivesPill", parent, new Vector2(236, 72), new Vector2(24, -24), TopLeft, PanelLight);
        pill.GetComponent<UiImage>()!.CornerRadius = 36;
        Icon("LivesHeart", pill, "heart", new Vector2(40, 0), new Vector2(44, 44), Heart, new Vector2(0f, 0.5f));
        var number = Text("LivesText", pill, "10", new Vector2(96, 0), new Vector2(70, 56), 38, Color.White, new Vector2(0f, 0.5f));
        // Stands on the same spot as the number, at x 96, so only one of the two may be active at
        // a time. The number is shown first and the sign starts hidden.
        var inf = Icon("LivesInfinity", pill, "infinity", new Vector2(96, 0), new Vector2(60, 32), Color.White, new Vector2(0f, 0.5f));
        inf.GameObject.SetActive(false);
        Shape("LivesDivider", pill, new Vector2(136, 0), new Vector2(2, 44), PanelOutline, 1, new Vector2(0f, 0.5f));
        var time = Text("LivesTime", pill, "Full", new Vector2(184, 0), new Vector2(90, 56), 28, Body, new Vector2(0f, 0.5f));
        // From here on LivesCheck owns what the pill shows; the "10" and "Full" above are only
        // starting texts.
        lives.livesText = number;
        lives.timeText = time;
        lives.infinityIcon = inf.GameObject;
        // Beside the pill while lives run low: a video for two more.
        // Under the pill where the infinite-lives badge would stand: the two never show together.
        var video = Button("LivesVideoButton", parent, "+2 lives", new Vector2(24, -104), new Vector2(190, 56), Accent,
            () => AdsController.googleScript?.WatchForLives(), icon: "play", anchor: TopLeft, labelSize: 26);
        video.GameObject.AddComponent<LowLivesOnly>();
    }

    // ---------------------------------------------------------------- game modes

    static void BuildModePanel(GameObject canvas, Buttons b)
    {
        var shade = Backdrop("GameModeShade", canvas);
        // The shade and the sheet each have their own animator but listen to the same flag, so
        // they open and close together: the shade fades in 0.3 seconds, the sheet slides in 0.45.
        shade.AddComponent<Animator>().AddFlag(Buttons.ModeFlag, PanelEffect.Fade, duration: 0.3f);
        var sheet = Card("GameModePanel", canvas, new Vector2(1000, 430), new Vector2(0, -20));
        var anim = sheet.AddComponent<Animator>();
        anim.AddFlag(Buttons.ModeFlag, PanelEffect.SlideFromBottom, duration: 0.45f, distance: 900f);
        b.gameModePanel = anim;
        var follow = shade.AddComponent<ShadeBehind>();
        follow.panel = anim;
        follow.flag = Buttons.ModeFlag;
        Text("ModesTitle", sheet, "Game modes", new Vector2(0, -48), new Vector2(700, 60), 46, Title, Top);
        // The close button calls the same handler as the "Game modes" button on the start screen,
        // so GameModeClick has to work in both directions. The settings, info and levels panels
        // follow the same pattern.
        CloseButton("ModesClose", sheet, b.GameModeClick);

        // Buttons keeps the returned parts of each mode so it can switch the look between locked
        // and open. The level passed here is only used for the lock's caption; it comes from the
        // same Buttons constants, so change it there.
        b.endlessModeUnlock = ModeButton(sheet, "Endless", "infinity", new Vector2(-320, -20), Buttons.EndlessFrom, b.EndlessSceneClick);
        b.randomModeUnlock = ModeButton(sheet, "Random Levels", "star", new Vector2(0, -20), Buttons.RandomLevelsFrom, b.RandomLevels);
        b.leveldesignUnlock = ModeButton(sheet, "Level Design", "gear", new Vector2(320, -20), Buttons.LevelDesignFrom, b.LevelDesignClick);

        // The level designer's message line ("check your internet connection"), in the strip under the modes.
        var box = Shape("LevelDesignMessage", sheet, new Vector2(0, 6), new Vector2(760, 50), Danger, 25, Bottom);
        box.Pivot = Bottom;
        var line = Text("LevelDesignMessageText", box.GameObject, "", Vector2.Zero, new Vector2(740, 46), 26, Color.White);
        line.Stretch = true;
        box.GameObject.SetActive(false);
        // The box comes first and its text second. The box starts hidden, and the text is its
        // child, so both stay out of sight until the box is activated.
        b.levelDesignFail = new[] { box.GameObject, line.GameObject };
    }

    /// <summary>One mode button: four coloured images (base, plate, icon, strip), then four lock overlays.</summary>
    static GameObject[] ModeButton(GameObject parent, string title, string icon, Vector2 at, int opensAt, Action onClick)
    {
        var size = new Vector2(290, 270);
        var button = Button(title.Replace(" ", "") + "Button", parent, "", at, size, Buttons.UnlockedColors[0], onClick);
        button.CornerRadius = 26;
        var g = button.GameObject;
        var plate = Shape("Plate", g, new Vector2(0, 52), new Vector2(256, 126), Buttons.UnlockedColors[1], 20);
        // The infinity sign is wider than it is high, so it gets 130 by 70; the other signs are
        // drawn in a square of 88.
        var sign = Icon("Sign", g, icon, new Vector2(0, 52), icon == "infinity" ? new Vector2(130, 70) : new Vector2(88, 88), Buttons.UnlockedColors[2]);
        Text("Name", g, title, new Vector2(0, -36), new Vector2(270, 44), 32, Color.White);
        var strip = Shape("Strip", g, new Vector2(0, -94), new Vector2(256, 56), Buttons.UnlockedColors[3], 16);
        var playText = Text("PlayText", strip.GameObject, "PLAY", Vector2.Zero, new Vector2(240, 50), 28, Ink);
        playText.Stretch = true;
        playText.Shadow = false;

        var badge = Shape("LockBadge", g, new Vector2(0, 52), new Vector2(92, 92), Color.Hex(0x2A3550), 46);
        badge.Outline = Muted;
        var lockIcon = Icon("LockIcon", g, "lock", new Vector2(0, 54), new Vector2(56, 56), Color.White);
        // The lock's caption covers the strip, so its "PLAY" does not show through on the black button.
        var need = Shape("LockText", g, new Vector2(0, -94), new Vector2(256, 56), Color.Hex(0x111827), 16);
        // A mode opens once the level of its number is completed (the furthest completed level reaches it).
        var needText = Text("LockTextLine", need.GameObject, $"Finish level {opensAt}", Vector2.Zero, new Vector2(240, 50), 26, Color.White);
        needText.Stretch = true;
        var frame = Shape("LockFrame", g, Vector2.Zero, size, Color.Clear, 26);
        frame.Outline = Muted;
        // The order is a contract with Buttons, which gets a plain array: entries 0 to 3 are the
        // images coloured by the matching entries of UnlockedColors, and 4 to 7 are the lock
        // overlays. The "PLAY" text and the lock's caption are not listed, as they are children of
        // the strip and the lock text and are hidden along with them.
        return new[] { g, plate.GameObject, sign.GameObject, strip.GameObject, badge.GameObject, lockIcon.GameObject, need.GameObject, frame.GameObject };
    }

    // ---------------------------------------------------------------- panels

    static void BuildSettings(GameObject canvas, Buttons b)
    {
        var (root, card) = Modal("SettingsPanel", canvas, new Vector2(600, 640), "Settings");
        b.settingsPanel = root;
        CloseButton("SettingsClose", card, b.SettingsClick);

        var sound = Button("SoundButton", card, "", new Vector2(0, 170), new Vector2(460, 84), PanelLight, b.Sound);
        sound.Outline = PanelOutline;
        // Both icons are built on the same spot and left active here; Buttons holds them as
        // objects to show the one that fits the sound setting, next to the text it also keeps.
        b.soundOn = Icon("SoundOnIcon", sound.GameObject, "sound-on", new Vector2(-170, 0), new Vector2(52, 52), Glow).GameObject;
        b.soundOff = Icon("SoundOffIcon", sound.GameObject, "sound-off", new Vector2(-170, 0), new Vector2(52, 52), Danger).GameObject;
        b.soundText = Text("SoundText", sound.GameObject, "Sound is ON", new Vector2(30, 0), new Vector2(330, 60), 32, Color.White);

        b.musicText = VolumeRow("Music", card, 80, b.MusicDown, b.MusicUp);
        b.effectsText = VolumeRow("Effects", card, 0, b.EffectsDown, b.EffectsUp);

        var shadows = Button("ShadowsButton", card, "", new Vector2(0, -84), new Vector2(460, 72), PanelLight, b.Shadows);
        shadows.Outline = PanelOutline;
        b.shadowbuttonText = Text("ShadowsText", shadows.GameObject, "Disable Shadows", Vector2.Zero, new Vector2(420, 60), 30, Color.White);

        Button("PrivacyPolicyButton", card, "Privacy policy", new Vector2(0, -166), new Vector2(460, 64), Quiet, b.PrivacyPolicyClick, labelSize: 28);
        Button("QuitGameButton", card, "Quit game", new Vector2(0, -248), new Vector2(260, 60), Danger, b.QuitClick, labelSize: 28);
        root.SetActive(false);
    }

    /// <summary>One volume: a readout between a quieter and a louder button.</summary>
    static UiText VolumeRow(string name, GameObject card, float y, Action down, Action up)
    {
        var row = Shape(name + "Row", card, new Vector2(0, y), new Vector2(460, 72), PanelLight, 18);
        row.Outline = PanelOutline;
        var label = Text(name + "VolumeText", row.GameObject, name + " 100%", Vector2.Zero, new Vector2(260, 56), 30, Color.White);
        Button(name + "Down", row.GameObject, "-", new Vector2(-186, 0), new Vector2(64, 56), Quiet, down, labelSize: 34);
        Button(name + "Up", row.GameObject, "+", new Vector2(186, 0), new Vector2(64, 56), Accent, up, labelSize: 34);
        // Only the readout is returned, since it is the one part that changes later. The "100%" is
        // a starting text until Buttons writes the actual volume.
        return label;
    }

    static void BuildInfo(GameObject canvas, Buttons b)
    {
        bool developer = GameSettings.Has(Host.Settings.DeveloperPageUrl), store = GameSettings.Has(Host.Settings.StorePageUrl);
        // Without a page to link to, the card ends below its text.
        bool links = developer || store;
        var (root, card) = Modal("InfoPanel", canvas, new Vector2(760, links ? 520 : 420), "About Brivolt");
        b.infoPanel = root;
        CloseButton("InfoClose", card, b.infoClick);
        Text("InfoBody", card,
            "The ball rolls forward by itself: you never steer it.\n" +
            "Click platforms to raise, lower, turn or slide them, and hold the mouse button to move lifts.\n" +
            "Every fall on a new level costs a life; finished levels replay for free.\n" +
            "Esc pauses a level.",
            new Vector2(0, links ? 30 : -10), new Vector2(660, 260), 28, Body);
        // The pages with an address share the row, centred.
        float half = developer && store ? 160 : 0;
        // With both addresses set, the buttons stand at -160 and 160, which leaves 40 between two
        // buttons 280 wide. With one address half is 0, so the remaining button is centred. Both
        // are always built, and NeedsAddress deals with the one that has no page.
        Button("DeveloperButton", card, "More games", new Vector2(-half, -190), new Vector2(280, 72), Quiet, b.KorrapinClick, labelSize: 28)
            .NeedsAddress(Host.Settings.DeveloperPageUrl);
        Button("RateButton", card, "Rate Brivolt", new Vector2(half, -190), new Vector2(280, 72), Accent, b.RateClick, icon: "star", labelSize: 28)
            .NeedsAddress(Host.Settings.StorePageUrl);
        root.SetActive(false);
    }

    static void BuildLevels(GameObject canvas, Buttons b)
    {
        var (root, card) = Modal("LevelsPanel", canvas, new Vector2(940, 650), "Levels");
        b.levelsPanel = root;
        CloseButton("LevelsClose", card, b.levelsClick);
        // The grid makes 80 tiles, the number of levels the "You did it!" notice speaks of.
        // Changing the level count means changing both, and checking that the rows still fit the
        // card.
        const int cols = 10, rows = 8;
        var size = new Vector2(72, 48);
        const float gap = 10f;
        var tiles = new UiImage[cols * rows];
        var labels = new UiText[cols * rows];
        var locks = new GameObject[cols * rows];
        var overview = root.AddComponent<LevelsOverview>();
        // The centre of the first column: ten tiles of 72 and nine gaps of 10 make 810, so left is
        // -405 + 36 = -369 and the last column ends up at 369, which centres the grid.
        float left = -(cols * size.X + (cols - 1) * gap) / 2f + size.X / 2f;
        for (int i = 0; i < tiles.Length; i++)
        {
            // Indices start at 0 and levels at 1. For i = 23 this gives column 3, row 2 and level
            // 24, at x -123 and y -244. Because level is declared inside the loop, each tile's
            // click keeps its own number; a variable shared by the loop would send every tile to
            // the last value.
            int c = i % cols, r = i / cols, level = i + 1;
            var at = new Vector2(left + c * (size.X + gap), -128 - r * (size.Y + gap));
            var tile = Button("LevelTile" + level, card, "", at, size, PanelLight, () => overview.Choose(level));
            // The y values count down from the card's top edge to the tile's centre, so anchor and
            // pivot are set to match after the button is made.
            tile.Anchor = Top;
            tile.Pivot = Center;
            tile.CornerRadius = 12;
            labels[i] = Text("LevelTileText" + level, tile.GameObject, level.ToString(), new Vector2(6, 0), size, 24, Body);
            labels[i].Stretch = true;
            locks[i] = Icon("LevelTileLock" + level, tile.GameObject, "lock", new Vector2(16, 0), new Vector2(20, 20), LevelsOverview.LockedText, new Vector2(0f, 0.5f)).GameObject;
            tiles[i] = tile;
        }
        var legend = Text("LevelsLegend", card, "Green: finished    Orange: next to play    Lock: finish the level before",
            new Vector2(0, 22), new Vector2(800, 36), 22, Muted, Bottom);
        legend.Pivot = Bottom;
        // The three arrays run in parallel: index i holds the tile, label and lock of level i + 1.
        // They are handed over only once filled.
        overview.tiles = tiles;
        overview.labels = labels;
        overview.locks = locks;
        root.SetActive(false);
    }

    static void BuildNotices(GameObject canvas, Buttons b, LevelSelector selector)
    {
        var (coming, comingCard) = Modal("ComingSoonPanel", canvas, new Vector2(620, 330), "You did it!");
        Text("ComingSoonText", comingCard, "You have finished all 80 levels.\nNew levels are coming soon.", new Vector2(0, 10), new Vector2(540, 110), 30, Body);
        Button("ComingSoonBack", comingCard, "Back", new Vector2(0, -110), new Vector2(240, 72), Go, b.comingSoonPanelBack).AsBack();
        coming.SetActive(false);
        b.comingSoonPanel = coming;

        var (getLives, livesCard) = Modal("GetLivesPanel", canvas, new Vector2(620, 360), "Out of lives");
        Icon("GetLivesHeart", livesCard, "heart", new Vector2(0, 40), new Vector2(70, 70), Heart);
        Text("GetLivesText", livesCard, "The next level needs a life.\nA new life comes back every 10 minutes.", new Vector2(0, -48), new Vector2(560, 90), 28, Body);
        Button("GetLivesOk", livesCard, "OK", new Vector2(0, -130), new Vector2(220, 70), Go, selector.LivesPanel).AsBack();
        getLives.SetActive(false);
        // The selector both holds this panel and handles its OK button, unlike the other notices
        // here, which belong to Buttons or SendFeedback.
        selector.getLives = getLives;

        var (update, updateCard) = Modal("UpdatePanel", canvas, new Vector2(620, 330), "Update available");
        Text("UpdateText", updateCard, "A new version of Brivolt is ready in the store.", new Vector2(0, 10), new Vector2(540, 90), 30, Body);
        // Without a store page the Update button has nothing to open, so the second button moves
        // to the centre and reads "OK" instead of "Later".
        float later = GameSettings.Has(Host.Settings.StorePageUrl) ? 130 : 0;
        Button("UpdateButton", updateCard, "Update", new Vector2(-130, -110), new Vector2(220, 72), Go, b.RateClick).NeedsAddress(Host.Settings.StorePageUrl);
        Button("UpdateLater", updateCard, later == 0 ? "OK" : "Later", new Vector2(later, -110), new Vector2(220, 72), Quiet, b.updateVersionClick).AsBack();
        update.SetActive(false);
        b.updatePanel = update;

        // A strip rather than a modal, so the menu stays usable under the message. The bottom row
        // ends at 24 + 68 = 92, and the strip starts above it at 108.
        var down = Shape("ServersDownPanel", canvas, new Vector2(0, 108), new Vector2(760, 52), Danger, 26, Bottom);
        down.Pivot = Bottom;
        var downText = Text("ServersDownText", down.GameObject, "Our servers are down at the moment. Online features may not work.", Vector2.Zero, new Vector2(740, 48), 24, Color.White);
        downText.Stretch = true;
        down.GameObject.SetActive(false);
        b.serversDownPanel = down.GameObject;

        // Sits on the canvas and not on the feedback panel, which is switched off below, so the
        // component stays on an active object and FeedbackClick can find it while the panel is
        // closed.
        var send = canvas.AddComponent<SendFeedback>();
        var (feedback, feedbackCard) = Modal("FeedbackPanel", canvas, new Vector2(820, 470), "Feedback");
        Text("FeedbackText", feedbackCard, "Tell us what you think of Brivolt.", new Vector2(0, 100), new Vector2(740, 44), 28, Body);
        var fieldObj = new GameObject("FeedbackInput", feedbackCard.Transform);
        var field = fieldObj.AddComponent<UiInputField>();
        field.Position = new Vector2(0, 10);
        field.Size = new Vector2(720, 120);
        field.Color = Color.Hex(0xF4F7FB);
        field.CornerRadius = 18;
        field.Outline = PanelOutline;
        field.Placeholder = "Your feedback";
        field.CharacterLimit = SendFeedback.Limit;
        field.Multiline = true;
        field.FontSize = 26;
        field.TextColor = Color.Hex(0x1B2640);
        send.feedbackInput = field;
        // The starting text is written out here, while the field's limit comes from
        // SendFeedback.Limit, so a change of the limit has to be carried over to this line.
        send.inputCharacterCountText = Text("FeedbackCount", feedbackCard, "0/1000", new Vector2(300, -70), new Vector2(160, 36), 22, Muted);
        send.internetText = Text("FeedbackInternet", feedbackCard, "", new Vector2(-120, -70), new Vector2(520, 36), 24, Warning);
        send.sendFeedbackButton = Button("FeedbackSend", feedbackCard, "Send", new Vector2(110, -160), new Vector2(200, 72), Go, send.FeedbackClicked).GameObject;
        Button("FeedbackBack", feedbackCard, "Back", new Vector2(-110, -160), new Vector2(200, 72), Quiet, send.FeedbackBack).AsBack();
        send.feedbackPanel = feedback;
        feedback.SetActive(false);
        var (thanks, thanksCard) = Modal("ThankYouPanel", canvas, new Vector2(620, 300), "Thank you!");
        Text("ThankYouText", thanksCard, "Your feedback is on its way to us.", new Vector2(0, 10), new Vector2(560, 60), 28, Body);
        Button("ThankYouBack", thanksCard, "OK", new Vector2(0, -100), new Vector2(220, 72), Go, send.ThankYouBack).AsBack();
        send.thankyouPanel = thanks;
        thanks.SetActive(false);
    }

    static void BuildQuit(GameObject canvas, Buttons b)
    {
        var (root, card) = Modal("QuitPanel", canvas, new Vector2(600, 380), "Leave Brivolt?");
        Icon("QuitHeart", card, "heart", new Vector2(0, 40), new Vector2(56, 56), Heart);
        Text("QuitText", card, "Your progress is saved.", new Vector2(0, -26), new Vector2(500, 50), 30, Body);
        // Shares its handler with "Quit game" in the settings panel, so a change to QuitClick
        // affects both buttons. "Stay" has a handler of its own.
        Button("QuitButton", card, "Quit", new Vector2(-130, -116), new Vector2(220, 72), Danger, b.QuitClick);
        Button("StayButton", card, "Stay", new Vector2(130, -116), new Vector2(220, 72), Go, b.QuitDontClick).AsBack();
        root.SetActive(false);
        b.quitPanel = root;
    }
}
