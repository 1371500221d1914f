using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Audio;
using Brivolt.Game.Balls;
using Brivolt.Game.Campaign;
using Brivolt.Game.Looks;
using Brivolt.Game.Menus;
using Brivolt.Game.Progress;
using Brivolt.Game.Services;
using Brivolt.Game.Track;
using Brivolt.Game.Ui;

namespace Brivolt.Game.Levels;

/// <summary>What a campaign level's scaffold needs to know besides its track.</summary>
public sealed record LevelScaffoldOptions
{
    /// <summary>The level's number N (scene "N" at build index N).</summary>
    public int LevelNumber { get; init; } = 1;
    /// <summary>Build index loaded after the finish; N + 1 when not given.</summary>
    public int? LevelToLoad { get; init; }
    /// <summary>Where the ball starts (its centre; the track surface is <see cref="LevelScaffold.BallRadius"/> below for a ball resting on it).</summary>
    public Vector3 BallStart { get; init; } = new(0f, LevelScaffold.BallRadius, 0f);
    /// <summary>The finish line's x.</summary>
    public float FinishX { get; init; } = 60f;
    /// <summary>Height of the track surface at the finish (the arch, run-out and stop wall stand on it).</summary>
    public float FinishSurfaceY { get; init; }
    /// <summary>Length of the track along x from the ball's start; the fall zone spans it with margins.</summary>
    public float TrackLength { get; init; } = 60f;
    /// <summary>Centre height of the fall zone; a dead ball is parked at y = -20, below it.</summary>
    public float FallZoneY { get; init; } = -10f;
    /// <summary>Whether the statistics panel "GameInfo" is in the scene; null: in the milestone levels 10, 20 … 80.</summary>
    public bool? StatisticsPanel { get; init; }
    /// <summary>How many country balls the scene carries, models and debris alike (the first of the catalogue); all when not given.</summary>
    public int? CountryCount { get; init; }
    /// <summary>A floor and a stop wall after the finish, so the ball rolling on at speed 8 never falls into the fall zone while a panel waits.</summary>
    public bool FinishRunOut { get; init; } = true;
    /// <summary>A level of the player's own: played like a campaign level, but it costs no life and records nothing.</summary>
    public bool Practice { get; init; }
    /// <summary>What the countdown and the pause panel call the level; "Level N" when not given.</summary>
    public string? Title { get; init; }

    public int NextLevel => LevelToLoad ?? LevelNumber + 1;
    public int Countries => Math.Clamp(CountryCount ?? CountryFlags.Count, 0, CountryFlags.Count);
    public bool HasStatisticsPanel => !Practice && (StatisticsPanel ?? CampaignTable.Row(LevelNumber)?.StatisticsPanel ?? false);
    public string Label => Title ?? $"Level {LevelNumber}";
}

/// <summary>The objects <see cref="LevelScaffold.Build"/> made, for the level loader to place and for tests to drive.</summary>
public sealed record LevelScaffoldRefs
{
    public required GameObject Ball { get; init; }
    public required Player Player { get; init; }
    public required SaveSystem SaveSystem { get; init; }
    public required LivesCheck LivesCheck { get; init; }
    /// <summary>The skin selector of the scene; its children, on the ball, are the skin models.</summary>
    public required BallSelect Wardrobe { get; init; }
    /// <summary>The country-ball selector of the scene; its children, on the ball, are the country models.</summary>
    public required CountryBalls Countries { get; init; }
    /// <summary>The theme of the scene: the camera's background and the scenery its children hold.</summary>
    public required ThemesSelect Themes { get; init; }
    public required GameObject CameraRig { get; init; }
    public required CameraFollow CameraFollow { get; init; }
    /// <summary>The in-game interface: the controls container "GamePlay" and the countdown.</summary>
    public required GameObject Canvas { get; init; }
    /// <summary>Banners and panels, drawn above the transition curtain.</summary>
    public required GameObject PanelCanvas { get; init; }
    public required GameObject GamePlay { get; init; }
    public required GameObject Transition { get; init; }
    public required GameObject FinishObject { get; init; }
    public required Finish Finish { get; init; }
    public required GameObject FallZone { get; init; }
    public required GameObject LivesPanel { get; init; }
    public GameObject? StatisticsPanel { get; init; }
    public required GameObject RatePanel { get; init; }
    public required GameObject UnlockBallsBanner { get; init; }
    public required GameObject MoveUpBanner { get; init; }
    public required LevelInfo LevelInfo { get; init; }
    public required GameObject CountryBallsObject { get; init; }
    /// <summary>The debris model of each skin index that has one (6, the bomb, has none).</summary>
    public required IReadOnlyDictionary<int, GameObject> Debris { get; init; }

    /// <summary>Moves the finish (with its arch, run-out and stop wall) to x, standing on a surface at height y.</summary>
    public void PlaceFinish(float x, float surfaceY) => FinishObject.Transform.Position = new Vector3(x, surfaceY, 0f);

    /// <summary>Makes the fall zone span x from..to with its centre at height y.</summary>
    public void SpanFallZone(float fromX, float toX, float y)
    {
        if (toX < fromX) (fromX, toX) = (toX, fromX);
        FallZone.Transform.Position = new Vector3((fromX + toX) / 2f, y, 0f);
        var box = FallZone.GetComponent<BoxCollider>()!;
        box.Size = new Vector3(toX - fromX, box.Size.Y, box.Size.Z);
    }
}

/// <summary>
/// Puts into a scene everything a campaign level needs besides its track: the ball, the camera rig, the
/// interface (in-game container, countdown, banners, panels, transition), the sounds, the debris models,
/// the finish and the fall zone. The singletons the ball reads at its start are created before it, so
/// their start steps run first.
/// </summary>
public static class LevelScaffold
{
    /// <summary>The ball's normal size: the scale the "UnShrink" zones restore.</summary>
    public const float BallScale = 0.7f;
    /// <summary>The ball's radius in world units (a unit-diameter sphere at <see cref="BallScale"/>).</summary>
    public const float BallRadius = 0.5f * BallScale;

    /// <summary>Where debris waits, out of sight, until a death moves it to the ball.</summary>
    public static readonly Vector3 ParkingSpot = new(0f, -100f, 0f);

    // Interface palette.

    public static LevelScaffoldRefs Build(Scene scene, LevelScaffoldOptions o)
    {
        ArgumentNullException.ThrowIfNull(o);
        GameInfo.Ensure();

        // Singletons first: their start steps (first-launch lives, the selected skin) run before the ball's.
        var saveSystem = new GameObject("SaveSystem").AddComponent<SaveSystem>();
        CheckAchievements.Ensure();
        var livesCheck = new GameObject("LivesCheck").AddComponent<LivesCheck>();
        // The wardrobes ride on the ball (they move under it once it exists): their children are its looks.
        var wardrobe = new GameObject("BallSelect");
        // The scene's default wardrobe (a skin, not a country ball); the progress record overrides it.
        var ballSelect = wardrobe.AddComponent<BallSelect>();
        ballSelect.isBallsActive = true;
        // Slots: only the look the wardrobe shows is ever built.
        for (int i = 0; i < BallSelect.SkinCount; i++) BallLooks.SkinSlot(i, wardrobe.Transform);
        var countries = new GameObject("CountryBalls");
        var countryBalls = countries.AddComponent<CountryBalls>();
        countryBalls.isCountryBallsActive = false;
        for (int i = 0; i < o.Countries; i++) BallLooks.CountrySlot(i, countries.Transform);
        var themes = new GameObject("ThemesSelect").AddComponent<ThemesSelect>();

        // ---- interface ----
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>().ReferenceResolution = new Vector2(1280, 720);

        var gamePlay = Stretch("GamePlay", canvas);
        var livesHud = BuildLivesHud(gamePlay);

        var levelText = UiKit.Text("LevelText", canvas, "", new Vector2(0, -40), new Vector2(720, 70), 48, UiKit.Title, new Vector2(0.5f, 1f)).OnSky();
        var countText = UiKit.Text("CountText", canvas, "", new Vector2(0, 40), new Vector2(400, 220), 180, Color.White, new Vector2(0.5f, 0.5f)).OnSky();

        // The closing curtain covers the level and its controls; the banners and panels stay above it, so
        // the statistics and rate panels can wait for their buttons while the scene is closed.
        var transition = BuildTransition();
        var panels = new GameObject("PanelCanvas");
        var panelCanvas = panels.AddComponent<Canvas>();
        panelCanvas.ReferenceResolution = new Vector2(1280, 720);
        panelCanvas.SortOrder = 100;

        var unlockBanner = Banner(panels, "UnlockBallsAnim", "New ball unlocked!", "Choose it in the main menu.",
            top: true, UiKit.Accent, Finish.UnlockBallsFlag);
        var moveUpBanner = Banner(panels, "LevelDesignBanner", "New pieces for Level Design!", "Build your own levels from the main menu.",
            top: false, UiKit.Go, Finish.MoveUpFlag);

        // The finish exists before its panels so their buttons can be bound to it.
        var finishObj = BuildFinish(o);
        var finish = finishObj.GetComponent<Finish>()!;

        var livesPanel = BuildLivesPanel(panels, livesCheck, finish);
        AdPanels.Build(panels, finish.google!);
        // Below the level's name and title, over the sky: the countdown's texts and the hint stay clear.
        HouseAdsDriver.PlaceBanner(UiKit.Top, new Vector2(0, -BannerTop));
        var statistics = o.HasStatisticsPanel ? BuildStatisticsPanel(panels, o, finish) : null;
        var ratePanel = BuildRatePanel(panels, finish);

        finish.gameplayPanel = gamePlay;
        finish.ratePanel = ratePanel;
        finish.achievementLevelDesign = moveUpBanner.GetComponent<Animator>();

        // ---- sounds ----
        Sound("DeathSound", SoundBank.Death);
        Sound("GravitySoundPlay", SoundBank.GravityFlip);
        Sound("BombSound", SkinEffects.Blast);
        if (CampaignTable.Row(o.LevelNumber) is { ShrinkSound: true }) Sound("ShrinkSound", SoundBank.BlockMove, pitch: 1.7f).Tag = "ShrinkSound";

        // ---- debris ----
        // Empty models by name; the ball breaks only the worn look into pieces, when it first needs them.
        var rest = new GameObject("DebrisRest").AddComponent<DebrisRest>();
        var debris = new Dictionary<int, GameObject>();
        foreach (var skin in SkinCatalogue.All)
            if (skin.DebrisName is { } name)
            {
                int i = skin.Index;
                var d = BallLooks.SkinDebrisSlot(i, name, null, BallScale,
                    () => BallSelect.Instance is { } b && b.index == i && CountryBalls.Instance is not { isCountryBallsActive: true }, rest.Keep);
                d.Transform.Position = ParkingSpot;
                debris[i] = d;
            }
        var countryRoot = new GameObject("COUNTRYBALLSOBJECT");
        for (int i = 0; i < o.Countries; i++)
        {
            int country = i;
            BallLooks.CountryDebrisSlot(i, CountryFlags.All[i].Name + "D", countryRoot.Transform, BallScale,
                () => CountryBalls.Instance is { isCountryBallsActive: true } c && c.index == country, rest.Keep).Transform.Position = ParkingSpot;
        }
        SkinEffects.BombParticle(ParkingSpot);
        var shrinkParticle = Burst("ShrinkParticle", Color.Hex(0x8FE3FF), count: 24, speed: 2.5f, size: 0.12f);

        // ---- the ball ----
        var ball = BallBody.Create("Ball", o.BallStart);
        var player = ball.AddComponent<Player>();
        player.practice = o.Practice;
        finish.practice = o.Practice;
        // No life is spent on a level of the player's own.
        if (o.Practice) livesHud.text.GameObject.Transform.Parent?.GameObject.SetActive(false);
        player.livesPanel = livesPanel;
        player.shrinkParticle = shrinkParticle;
        player.shrinkObject = Array.Empty<GameObject>();
        wardrobe.Transform.SetParent(ball.Transform, worldPositionStays: false);
        countries.Transform.SetParent(ball.Transform, worldPositionStays: false);
        SkinEffects.Trails(ball, o.Countries);
        new GameObject("Particles").AddComponent<Particles>();

        // ---- camera rig ----
        var rig = new GameObject("CameraRig");
        var playPos = new Vector3(o.BallStart.X + CameraFollow.Lead, o.BallStart.Y + 3f, -11f);
        rig.Transform.Position = playPos;
        rig.Transform.Rotation = MathX.Euler(10f, 0f, 0f);
        var cam = rig.AddComponent<Camera>();
        cam.BackgroundColor = Color.Hex(0x9EC9E8);
        var follow = rig.AddComponent<CameraFollow>();
        follow.player = ball;
        var opening = rig.AddComponent<RigOpening>();
        opening.startPosition = playPos + new Vector3(-7f, 5f, -7f);
        opening.startEuler = new Vector3(26f, 18f, 0f);
        opening.playPosition = playPos;
        opening.playEuler = new Vector3(10f, 0f, 0f);
        player.camFollow = follow;
        themes.camerra = rig;

        // ---- countdown ----
        var info = new GameObject("LevelInfo").AddComponent<LevelInfo>();
        info.player = player;
        info.levelText = levelText;
        info.countText = countText;
        info.title = o.Title;

        // In-level lives counter, bound to the HUD built above.
        var lgp = gamePlay.AddComponent<LivesGamePlay>();
        lgp.livesText = livesHud.text;
        lgp.infinityIcon = livesHud.infinity;

        // ---- fall zone ----
        var fall = new GameObject("FallZone") { Tag = "Respawn" };
        var fallBox = fall.AddComponent<BoxCollider>();
        fallBox.IsTrigger = true;
        fallBox.Size = new Vector3(1f, 4f, 12f);
        var refs = new LevelScaffoldRefs
        {
            Ball = ball, Player = player, SaveSystem = saveSystem, LivesCheck = livesCheck, Wardrobe = ballSelect, Countries = countryBalls, Themes = themes,
            CameraRig = rig, CameraFollow = follow, Canvas = canvas, PanelCanvas = panels, GamePlay = gamePlay,
            Transition = transition, FinishObject = finishObj, Finish = finish, FallZone = fall, LivesPanel = livesPanel,
            StatisticsPanel = statistics, RatePanel = ratePanel, UnlockBallsBanner = unlockBanner, MoveUpBanner = moveUpBanner,
            LevelInfo = info, CountryBallsObject = countryRoot, Debris = debris,
        };
        // From behind the start to past the finish's run-out.
        refs.SpanFallZone(o.BallStart.X - 20f, MathF.Max(o.BallStart.X + o.TrackLength, o.FinishX) + 60f, o.FallZoneY);
        InGameUi.Build(scene, o, refs);
        return refs;
    }

    // ---------------------------------------------------------------- finish

    static GameObject BuildFinish(LevelScaffoldOptions o)
    {
        var g = new GameObject("Finish") { Tag = "Finish" };
        g.Transform.Position = new Vector3(o.FinishX, o.FinishSurfaceY, 0f);
        var trigger = g.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(1f, 8f, 4f);
        trigger.Center = new Vector3(0f, 3.5f, 0f);
        var finish = g.AddComponent<Finish>();
        finish.levelToLoad = o.NextLevel;
        finish.google = g.AddComponent<AdsController>();
        var chime = g.AddComponent<AudioSource>();
        chime.Clip = SoundBank.Finish;
        finish.finishSound = chime;

        FinishArch(g, 0f);

        if (o.FinishRunOut)
        {
            // The ball rolls on at speed 8 past the finish; a floor and a wall keep it out of the fall zone
            // while a panel waits, out of the stopped camera's view.
            var floor = new GameObject("FinishRunOut", g.Transform);
            floor.Transform.LocalPosition = new Vector3(15f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(32f, 1f, 3f);
            var fr = floor.AddComponent<MeshRenderer>();
            fr.Color = Color.Hex(0x3A4A6B);
            fr.MeshScale = new Vector3(32f, 1f, 3f);
            var wall = new GameObject("FinishStop", g.Transform);
            wall.Transform.LocalPosition = new Vector3(31.5f, 2f, 0f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 5f, 3f);
            var wr = wall.AddComponent<MeshRenderer>();
            wr.Color = Color.Hex(0x2B3752);
            wr.MeshScale = new Vector3(1f, 5f, 3f);
        }
        return g;
    }

    /// <summary>The finish arch on a finish whose track surface is <paramref name="surfaceY"/> above its origin: two posts and a chequered top bar under its name, for the eye only (no colliders).</summary>
    internal static void FinishArch(GameObject g, float surfaceY)
    {
        var post = Color.Hex(0xF2F2F2);
        Deco("ArchLeft", g, new Vector3(0f, surfaceY + 2.2f, -1.9f), new Vector3(0.35f, 4.4f, 0.35f), post);
        Deco("ArchRight", g, new Vector3(0f, surfaceY + 2.2f, 1.9f), new Vector3(0.35f, 4.4f, 0.35f), post);
        for (int i = 0; i < 8; i++)
            for (int row = 0; row < 2; row++)
                Deco($"ArchTile{row}{i}", g, new Vector3(0f, surfaceY + 4.25f + row * 0.35f, -1.75f + i * 0.5f), new Vector3(0.36f, 0.35f, 0.5f),
                    (i + row) % 2 == 0 ? Color.Hex(0x151515) : Color.Hex(0xF7F7F7));
        var banner = new GameObject("ArchLabel", g.Transform);
        banner.Transform.LocalPosition = new Vector3(0f, surfaceY + 5.3f, 0f);
        var label = banner.AddComponent<TextLabel3D>();
        label.Text = "FINISH";
        label.Size = 0.45f;
        label.Color = Color.Hex(0xFFE7B3);
    }

    static void Deco(string name, GameObject parent, Vector3 local, Vector3 size, Color color)
    {
        var d = new GameObject(name, parent.Transform);
        d.Transform.LocalPosition = local;
        var r = d.AddComponent<MeshRenderer>();
        r.Color = color;
        r.MeshScale = size;
    }

    // ---------------------------------------------------------------- debris and effects

    /// <summary>A one-shot particle burst template, parked out of sight until copied.</summary>
    internal static GameObject Burst(string name, Color color, int count, float speed, float size)
    {
        var g = new GameObject(name);
        g.Transform.Position = ParkingSpot;
        OneShot(g, color, count, speed, size);
        return g;
    }

    /// <summary>Gives <paramref name="g"/> an emitter that throws <paramref name="count"/> particles once as it wakes, fading out as they shrink.</summary>
    internal static ParticleEmitter OneShot(GameObject g, Color color, int count, float speed, float size)
    {
        var e = g.AddComponent<ParticleEmitter>();
        e.PlayOnAwake = true;
        e.Looping = false;
        e.Rate = 0f;
        e.Burst = count;
        e.Duration = 0.1f;
        e.Speed = speed;
        e.Spread = 0.9f;
        e.Lifetime = 0.8f;
        e.StartSize = size;
        e.EndSize = 0f;
        e.StartColor = color;
        e.EndColor = color.WithAlpha(0f);
        return e;
    }

    static GameObject Sound(string name, AudioClip clip, float pitch = 1f)
    {
        var g = new GameObject(name);
        var a = g.AddComponent<AudioSource>();
        a.Clip = clip;
        a.Pitch = pitch;
        return g;
    }

    // ---------------------------------------------------------------- interface

    /// <summary>The scene-change curtains every scene shares.</summary>
    internal static GameObject BuildTransition() => UiKit.Transition();

    internal static (UiText text, GameObject infinity) BuildLivesHud(GameObject gamePlay)
    {
        var pill = new GameObject("LivesHud", gamePlay.Transform);
        var img = pill.AddComponent<UiImage>();
        img.Anchor = new Vector2(0f, 1f);
        img.Pivot = new Vector2(0f, 1f);
        img.Position = new Vector2(24, -24);
        img.Size = new Vector2(150, 60);
        img.Color = UiKit.Panel;
        img.CornerRadius = 30;
        img.RaycastTarget = false;
        var heart = new GameObject("LivesHeart", pill.Transform);
        var hi = heart.AddComponent<UiImage>();
        hi.Icon = "heart";
        hi.Color = Color.Hex(0xFF4D6D);
        hi.Anchor = new Vector2(0f, 0.5f);
        hi.Pivot = new Vector2(0f, 0.5f);
        hi.Position = new Vector2(14, 0);
        hi.Size = new Vector2(36, 36);
        hi.RaycastTarget = false;
        var text = UiKit.Text("LivesText", pill, "", new Vector2(62, 0), new Vector2(76, 50), 34, Color.White, new Vector2(0f, 0.5f));
        text.Pivot = new Vector2(0f, 0.5f);
        text.Align = TextAlign.Left;
        var inf = new GameObject("LivesInfinity", pill.Transform);
        var ii = inf.AddComponent<UiImage>();
        ii.Icon = "infinity";
        ii.Color = Color.White;
        ii.Anchor = new Vector2(0f, 0.5f);
        ii.Pivot = new Vector2(0f, 0.5f);
        ii.Position = new Vector2(62, 0);
        ii.Size = new Vector2(56, 30);
        ii.RaycastTarget = false;
        inf.SetActive(false);
        return (text, inf);
    }

    static GameObject BuildLivesPanel(GameObject canvas, LivesCheck livesCheck, Finish finish)
    {
        var root = new GameObject("LivesPanel", canvas.Transform);
        var dim = root.AddComponent<UiImage>();
        dim.Stretch = true;
        dim.Color = Color.Black.WithAlpha(0.55f);
        dim.RaycastTarget = true; // the level behind stays untouchable while the panel is up
        var box = UiKit.Card("LivesCard", root, new Vector2(640, 420));
        UiKit.Text("LivesTitle", box, "Out of lives", new Vector2(0, -56), new Vector2(560, 64), 48, UiKit.Title, new Vector2(0.5f, 1f));
        UiKit.Text("LivesBody", box, "A new life comes back every 10 minutes.", new Vector2(0, -122), new Vector2(560, 48), 28, UiKit.Body, new Vector2(0.5f, 1f));
        var lives = UiKit.Text("LivesCount", box, "0", new Vector2(-90, -10), new Vector2(120, 70), 56, Color.Hex(0xFF4D6D), new Vector2(0.5f, 0.5f));
        var time = UiKit.Text("LivesTimer", box, "", new Vector2(70, -10), new Vector2(200, 70), 44, Color.White, new Vector2(0.5f, 0.5f));
        UiKit.Text("LivesCountCaption", box, "lives", new Vector2(-90, -58), new Vector2(160, 32), 22, UiKit.Body.WithAlpha(0.7f), new Vector2(0.5f, 0.5f));
        UiKit.Text("LivesTimerCaption", box, "next life in", new Vector2(70, -58), new Vector2(220, 32), 22, UiKit.Body.WithAlpha(0.7f), new Vector2(0.5f, 0.5f));
        var inf = new GameObject("LivesPanelInfinity", box.Transform);
        var ii = inf.AddComponent<UiImage>();
        ii.Icon = "infinity";
        ii.Position = new Vector2(-90, -10);
        ii.Size = new Vector2(80, 44);
        ii.RaycastTarget = false;
        inf.SetActive(false);
        livesCheck.livesText = lives;
        livesCheck.timeText = time;
        livesCheck.infinityIcon = inf;
        // the menus's menu button takes this over; until then: close the scene and open the menu.
        AdPanels.WatchForLivesButton("LivesVideoButton", box, new Vector2(150, -138), new Vector2(260, 80), finish.google!);
        UiKit.Button("LivesMenuButton", box, "Main menu", new Vector2(-150, -138), new Vector2(260, 80), UiKit.Go, () =>
        {
            SceneChange.Close();
            finish.StartCoroutine(SceneChange.LoadAfterDelay(SceneNames.MainMenu));
        }, labelSize: 32f);
        root.SetActive(false);
        return root;
    }

    static GameObject BuildStatisticsPanel(GameObject canvas, LevelScaffoldOptions o, Finish finish)
    {
        // Found by name at the finish's start, so it is active; the slide-in flag keeps it out of sight.
        var card = UiKit.Card("GameInfo", canvas, new Vector2(800, 420));
        // The finish's own card above already says the level is complete; this one looks back on the whole way.
        UiKit.Text("GameInfoTitle", card, $"{o.LevelNumber} levels done!", new Vector2(0, -58), new Vector2(720, 64), 50, UiKit.Title, new Vector2(0.5f, 1f));
        var timer = UiKit.Text("TimerText", card, "", new Vector2(0, 20), new Vector2(700, 130), 34, UiKit.Body, new Vector2(0.5f, 0.5f));
        timer.GameObject.Tag = "TimerText";
        UiKit.Button("KeepPlayingButton", card, "Keep playing", new Vector2(0, -140), new Vector2(320, 84), UiKit.Go, finish.KeepPlaying, labelSize: 32f);
        card.AddComponent<Animator>().AddFlag(Finish.StatisticsFlag, PanelEffect.SlideFromTop, duration: 0.5f, distance: 720f);
        return card;
    }

    static GameObject BuildRatePanel(GameObject canvas, Finish finish)
    {
        var card = UiKit.Card("RatePanel", canvas, new Vector2(680, 380));
        UiKit.Text("RateTitle", card, "Enjoying Brivolt?", new Vector2(0, -58), new Vector2(600, 64), 50, UiKit.Title, new Vector2(0.5f, 1f));
        UiKit.Text("RateBody", card, "A rating in the store helps a lot.\nThank you!", new Vector2(0, 20), new Vector2(600, 100), 30, UiKit.Body, new Vector2(0.5f, 0.5f));
        UiKit.Button("RateButton", card, "Rate", new Vector2(-150, -120), new Vector2(260, 80), UiKit.Go, finish.Rate, labelSize: 32f);
        UiKit.Button("DontRateButton", card, "Not now", new Vector2(150, -120), new Vector2(260, 80), UiKit.Quiet, finish.dontRate, labelSize: 32f);
        card.SetActive(false);
        return card;
    }

    /// <summary>How far below the top the house-ad banner starts: under the level's name and its title line.</summary>
    public const float BannerTop = 136f;

    static GameObject Banner(GameObject canvas, string name, string title, string line, bool top, Color color, string flag)
    {
        var g = new GameObject(name, canvas.Transform);
        var img = g.AddComponent<UiImage>();
        img.Anchor = new Vector2(0.5f, top ? 1f : 0f);
        img.Pivot = new Vector2(0.5f, top ? 1f : 0f);
        img.Position = new Vector2(0, top ? -24 : 24);
        img.Size = new Vector2(640, 112);
        img.Color = color;
        img.CornerRadius = 26;
        img.Outline = Color.White.WithAlpha(0.6f);
        img.RaycastTarget = false;
        // Navy on the bright orange banner, white on the deep ones: both read at 4.5:1.
        var ink = color == UiKit.Accent ? UiKit.Panel : Color.White;
        UiKit.Text(name + "Title", g, title, new Vector2(0, -34), new Vector2(600, 48), 38, ink, new Vector2(0.5f, 1f));
        UiKit.Text(name + "Line", g, line, new Vector2(0, 28), new Vector2(600, 36), 26, ink, new Vector2(0.5f, 0f));
        g.AddComponent<Animator>().AddFlag(flag, top ? PanelEffect.SlideFromTop : PanelEffect.SlideFromBottom, duration: 0.45f, distance: 220f);
        return g;
    }

    static GameObject Stretch(string name, GameObject parent)
    {
        var g = new GameObject(name, parent.Transform);
        var e = g.AddComponent<UiElement>();
        e.Stretch = true;
        e.RaycastTarget = false; // a container must not take the taps meant for the platforms
        return g;
    }
}
