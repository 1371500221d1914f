/*
 * Assembles the endless mode's menu and run entirely in code and wires their objects together.
 * Register ties each scene name to its builder. BuildRun creates sounds and looks first, then the
 * ball and camera, the track generator with its hidden templates, the background that carries the
 * fall zone and coin markers, and finally the interface. Both scenes put an EndlessUI on their
 * canvas, and the panel builders fill its fields and array slots, so the slot numbers used here
 * are a contract with that class. Several objects are also found by name, which makes their names
 * and their order of creation matter.
 */
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Audio;
using Brivolt.Game.Balls;
using Brivolt.Game.Campaign;
using Brivolt.Game.Levels;
using Brivolt.Game.Looks;
using Brivolt.Game.Menus;
using Brivolt.Game.Modes.Endless;
using Brivolt.Game.Progress;
using Brivolt.Game.Track;
using Brivolt.Game.Track.Kinds;
using Brivolt.Game.Track.Pieces;
using Brivolt.Game.Services;
using static Brivolt.Game.Ui.UiKit;

namespace Brivolt.Game.Screens;

/// <summary>The objects of a built endless run, for tests and the bot to drive.</summary>
public sealed record EndlessRunRefs(
    GameObject Ball, PlayerEndless Player, EndlessMode Generator, EndlessUI Hud, CoinManager Coins,
    EndlessFollowPlayer Background, CameraFollow Camera, GameObject Canvas);

/// <summary>
/// The two scenes of the endless mode: the menu "EndlessScene" (best score, coins, the shop) and the run
/// "Endless" (the generated track, the ball, coins, the HUD and its panels, the themed background).
/// </summary>
public static class EndlessScenes
{
    /// <summary>
    /// Both names come from EndlessUI, so the scenes registered here and the ones the interface
    /// refers to cannot drift apart.
    /// </summary>
    public const string Menu = EndlessUI.MenuScene;
    public const string Run = EndlessUI.PlayScene;

    /// <summary>Where the ball starts: on the hand-laid ground that leads to the first generated piece at x = 16.</summary>
    public static readonly Vector3 BallStart = new(2f, 0.5f + LevelScaffold.BallRadius, 0f);

    /// <summary>
    /// Static fields are initialised in the order they are written, and PowerUps reads Gold. Moved
    /// below that table, Gold would still hold its default value when the coin entry is made.
    /// </summary>
    static readonly Color Gold = Color.Hex(0xFFC83D);
    static readonly Color GoldDark = Color.Hex(0xC98A12);
    static readonly Color Sky = Color.Hex(0x9EC9E8);

    public static void Register(Runtime rt)
    {
        rt.Scenes.Register(Menu, -1, BuildMenu);
        // The lambda drops the references BuildRun returns, because the registry takes a builder
        // without a result. Tests call BuildRun directly to get them.
        rt.Scenes.Register(Run, -1, s => BuildRun(s));
    }

    /// <summary>The power-ups as the panels show them: name, icon, colour, price.</summary>
    static readonly (string name, string icon, Color color, int price)[] PowerUps =
    {
        ("Extra life", "heart", Heart, EndlessUI.ExtraLifePrice.needs),
        ("Double coins", "coin", Gold, EndlessUI.Coin2XPrice.needs),
        ("Double score", "star", Color.Hex(0x7FD4FF), EndlessUI.Score2XPrice.needs),
        ("Magnet", "magnet", Color.Hex(0xFF6F91), EndlessUI.MagnetPrice.needs),
    };

    // ------------------------------------------------------------------ the run

    public static EndlessRunRefs BuildRun(Scene scene)
    {
        // The steps below depend on each other: looks and themes come before the ball is dressed,
        // the shelf before the templates, the background before whatever hangs from it, and the
        // HUD component before its panels.
        GameInfo.Ensure();
        IntroScene.EnsureMusic();
        new GameObject("SaveSystem").AddComponent<SaveSystem>();
        var (wardrobe, countries) = Wardrobe();
        var themes = new GameObject("ThemesSelect").AddComponent<ThemesSelect>();
        new GameObject("Fog").AddComponent<Fog>();

        Sound("DeathSound", SoundBank.Death);
        Sound("GravitySoundPlay", SoundBank.GravityFlip);
        Sound("BombSound", SkinEffects.Blast);
        // This sound and the coin sound get a tag besides their name. A new sound that is to be
        // looked up by tag needs the same addition.
        Sound("ShrinkSound", SoundBank.Shrink).Tag = "ShrinkSound";
        Sound("CoinSound", EndlessSounds.CoinPickup).Tag = "CoinSound";
        Sound("BestScoreSound", EndlessSounds.NewBest);
        TrackPieces.BlockMoveSound();
        var debrisRoot = Debris();
        var shrinkParticle = LevelScaffold.Burst("ShrinkParticle", Color.Hex(0x8FE3FF), count: 24, speed: 2.5f, size: 0.12f);
        shrinkParticle.AddComponent<Transient>();
        LevelScaffold.Burst("CoinParticle", Gold, count: 18, speed: 3f, size: 0.12f).AddComponent<Transient>();
        // Both labels must exist before the ball is set up, because the player's plus4Text is
        // filled by a lookup of the name "+4Text".
        CoinLabel("+2Text", "+2");
        CoinLabel("+4Text", "+4");

        // ---- the ball and the camera ----
        var ball = BallBody.Create("Ball", BallStart);
        var player = ball.AddComponent<PlayerEndless>();
        player.shrinkParticle = shrinkParticle;
        player.plus4Text = GameObject.Find("+4Text");
        // The ball takes over the wardrobe and country roots here, so from this call on they move
        // with it.
        var follow = DressBallAndFollow(ball, wardrobe, countries, themes);
        player.camFollow = follow;

        // ---- the track ----
        TrackPieces.Ground(new Vector3((-14f + EndlessMode.SpawnStart.X) / 2f, 0f, 0f), EndlessMode.SpawnStart.X + 14f, name: "StartGround");
        // An empty object under the name that EndlessMode keeps in a constant. It is made before
        // the generator so that it is there when the generator starts.
        new GameObject(EndlessMode.EmptyObjectName);
        var shelf = new GameObject("PieceTemplates");
        // An inactive parent keeps its children inactive too, so the pieces, coin and scenery
        // stored below it are neither drawn nor simulated. They serve only as templates.
        shelf.SetActive(false);
        // The piece builders call this for the bodies they make, so the clean-up component is
        // already part of the templates.
        static void Removable(GameObject pieceBody) => pieceBody.AddComponent<EndlessDestroyPlatforms>();
        var generator = new GameObject("EndlessMode").AddComponent<EndlessMode>();
        generator.platforms = ModulePieces.BuildAll(shelf.Transform, TrackGenerator.Endless, Removable);
        // The start piece is built separately from the list in platforms, with the same generator
        // and the same callback, so it follows the same rules as the rest.
        generator.longDownSpawnManually = ModulePieces.StartPiece(shelf.Transform, TrackGenerator.Endless, Removable);
        generator.spawner = new GameObject("Spawner").Transform;

        // ---- background, fall zone and coin markers travel with the ball ----
        var background = Background(shelf.Transform, themes);
        // Entry 4 is the plane under the track and the only one that is not a child of the theme
        // selector. Hung from one of the other four, the fall zone and the markers would vanish
        // whenever that theme is hidden.
        var underBall = background.grounds[4]!;
        var fall = new GameObject("FallZone", underBall.Transform) { Tag = "Respawn" };
        // Subtracting GroundY cancels the plane's own height, so the zone's centre lies at world y
        // = -10 while the plane sits at GroundY. With a height of 4 it covers -12 to -8.
        fall.Transform.LocalPosition = new Vector3(0f, -10f - EndlessFollowPlayer.GroundY, 0f);
        var fallBox = fall.AddComponent<BoxCollider>();
        fallBox.IsTrigger = true;
        // Only as wide as a fall needs: it moves with the ball, and a wide moving volume is costly to track.
        fallBox.Size = new Vector3(40f, 4f, 12f);
        var coins = new GameObject("CoinManager").AddComponent<CoinManager>();
        coins.coins = CoinTemplate(shelf.Transform);
        // The length of the array in CoinManager decides how many markers are made. Subtracting
        // GroundY puts them at world y = 0, the middle of the track, and marker 2 stands 30 ahead
        // of the plane's origin.
        for (int t = 0; t < coins._spawner.Length; t++)
        {
            var marker = new GameObject($"CoinSpawn{t}", underBall.Transform);
            // Ahead of the ball on the track, a little further for the darker themes that fog sooner.
            marker.Transform.LocalPosition = new Vector3(28f + t, -EndlessFollowPlayer.GroundY, 0f);
            coins._spawner[t] = marker.Transform;
        }

        // ---- interface ----
        var canvas = Canvas("Canvas");
        // The builders below store their texts, images and panels in this component and bind
        // buttons to its methods, so it has to exist before the first of them runs.
        var hud = canvas.AddComponent<EndlessUI>();
        hud.buttonClick = ClickSound(canvas);
        var gamePlay = Layer("GamePlay", canvas);
        BuildHud(gamePlay, hud);
        BuildDeathPanel(canvas, hud);
        BuildPausePanel(canvas, hud);
        // The back key calls the same Pause method as the HUD's button and the Resume button.
        canvas.AddComponent<BackKeyPauses>().pause = hud.Pause;
        BuildPowerUpPanel(canvas, hud);
        BuildNoVideo(canvas, hud);
        // This must come after BuildDeathPanel, since it searches for that panel's card to place
        // its button on.
        BuildContinueVideo(canvas);
        hud.sceneTransition = Transition();
        return new EndlessRunRefs(ball, player, generator, hud, coins, background, follow, canvas);
    }

    /// <summary>
    /// Puts the skins and country balls on a generated run's ball, and a camera rig that follows it from the
    /// first frame: these runs start at once, with no opening shot.
    /// </summary>
    internal static CameraFollow DressBallAndFollow(GameObject ball, GameObject wardrobe, GameObject countries, ThemesSelect themes)
    {
        // Not keeping the world position lets the root hold its local placement, so it lands on
        // the ball rather than staying where it was made.
        wardrobe.Transform.SetParent(ball.Transform, worldPositionStays: false);
        countries.Transform.SetParent(ball.Transform, worldPositionStays: false);
        SkinEffects.Trails(ball, CountryFlags.Count);
        new GameObject("Particles").AddComponent<Particles>();

        var start = ball.Transform.Position;
        var rig = new GameObject("CameraRig");
        // The rig starts ahead of the ball by the same Lead the follow component uses, so the
        // first frames need no sideways catch-up.
        rig.Transform.Position = new Vector3(start.X + CameraFollow.Lead, start.Y + 3f, -11f);
        rig.Transform.Rotation = MathX.Euler(10f, 0f, 0f);
        rig.AddComponent<Camera>().BackgroundColor = Sky;
        var follow = rig.AddComponent<CameraFollow>();
        follow.player = ball;
        follow.moveCam = true;
        // The theme selector gets the rig itself, so the camera must be made before this
        // hand-over. The themes object in turn has to exist before this method is called.
        themes.camerra = rig;
        return follow;
    }

    /// <summary>
    /// Builds a slot for each skin and each country ball up front, under two separate roots. Skins
    /// start switched on and country balls off, so exactly one set is in use. The slot index is the
    /// catalogue index. The roots have no parent yet; DressBallAndFollow attaches them to the ball.
    /// </summary>
    internal static (GameObject wardrobe, GameObject countries) Wardrobe()
    {
        var wardrobe = new GameObject("BallSelect");
        wardrobe.AddComponent<BallSelect>().isBallsActive = true;
        for (int i = 0; i < BallSelect.SkinCount; i++) BallLooks.SkinSlot(i, wardrobe.Transform);
        var countries = new GameObject("CountryBalls");
        countries.AddComponent<CountryBalls>().isCountryBallsActive = false;
        for (int i = 0; i < CountryFlags.Count; i++) BallLooks.CountrySlot(i, countries.Transform);
        return (wardrobe, countries);
    }

    /// <summary>The pre-broken copies of the looks, as a level has them: made when the worn one is first needed.</summary>
    internal static GameObject Debris()
    {
        // Each slot below receives a test that tells whether its look is the worn one, and this
        // component's Keep method as a callback. Skins without a debris name are skipped and get
        // no slot.
        var rest = new GameObject("DebrisRest").AddComponent<DebrisRest>();
        foreach (var skin in SkinCatalogue.All)
            if (skin.DebrisName is { } name)
            {
                int i = skin.Index;
                // A skin counts as worn when its index matches and no country ball is active. The
                // "is not" pattern also holds when there is no CountryBalls instance at all, so
                // skins work without that feature.
                BallLooks.SkinDebrisSlot(i, name, null, LevelScaffold.BallScale,
                    () => BallSelect.Instance is { } b && b.index == i && CountryBalls.Instance is not { isCountryBallsActive: true }, rest.Keep)
                    .Transform.Position = LevelScaffold.ParkingSpot;
            }
        // Only the country pieces are grouped under this root, and it is the object the method
        // returns.
        var countryRoot = new GameObject("COUNTRYBALLSOBJECT");
        for (int i = 0; i < CountryFlags.Count; i++)
        {
            // A for loop has one variable shared by its closures. Without this copy each test
            // would compare with the final value, CountryFlags.Count, and no country would ever
            // match.
            int country = i;
            BallLooks.CountryDebrisSlot(i, CountryFlags.All[i].Name + "D", countryRoot.Transform, LevelScaffold.BallScale,
                () => CountryBalls.Instance is { isCountryBallsActive: true } c && c.index == country, rest.Keep).Transform.Position = LevelScaffold.ParkingSpot;
        }
        SkinEffects.BombParticle(LevelScaffold.ParkingSpot);
        return countryRoot;
    }

    /// <summary>
    /// The source only holds its clip; nothing is played here. The object is returned so the caller
    /// can add a tag, while other users rely on the name.
    /// </summary>
    internal static GameObject Sound(string name, AudioClip clip)
    {
        var g = new GameObject(name);
        g.AddComponent<AudioSource>().Clip = clip;
        return g;
    }

    /// <summary>The floating "+2" of a picked-up coin, parked out of sight where the ball finds it by name.</summary>
    static void CoinLabel(string name, string text)
    {
        var g = new GameObject(name);
        g.Transform.Position = LevelScaffold.ParkingSpot;
        var t = g.AddComponent<TextLabel3D>();
        t.Text = text;
        t.Size = 0.45f;
        t.Color = Gold;
        var f = g.AddComponent<FloatingLabel>();
        f.seconds = 0.8f;
        f.riseSpeed = 1.6f;
        // Disabled so the label does not rise while parked; it has to be enabled when shown. At
        // 1.6 units a second for 0.8 s it climbs about 1.28.
        f.Enabled = false;
    }

    /// <summary>A spinning gold coin with a pick-up zone tall enough for a ball on any of the three levels.</summary>
    static GameObject CoinTemplate(Transform shelf)
    {
        var g = new GameObject("Coin", shelf) { Tag = "Coin" };
        var zone = g.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(0.9f, 2.6f, 3f);
        // The spin sits on this child and not on the root, so the pick-up zone keeps its shape and
        // direction while the faces turn. The 90-degree tilt that stands the disc on edge sits one
        // level deeper, which leaves the spin free to act on its own axis.
        var spin = new GameObject("Face", g.Transform);
        spin.AddComponent<Spinner>().degreesPerSecond = 180f;
        var disc = new GameObject("Disc", spin.Transform);
        disc.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        var r = disc.AddComponent<MeshRenderer>();
        r.Mesh = MeshKind.Cylinder;
        r.Color = Gold;
        r.Emissive = true;
        r.MeshScale = new Vector3(0.7f, 0.12f, 0.7f);
        // The inner cylinder is narrower than the disc but thicker, 0.14 against 0.12, so it shows
        // on both faces instead of being buried inside.
        var rim = new GameObject("Rim", spin.Transform);
        rim.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        var rr = rim.AddComponent<MeshRenderer>();
        rr.Mesh = MeshKind.Cylinder;
        rr.Color = GoldDark;
        rr.MeshScale = new Vector3(0.5f, 0.14f, 0.5f);
        // The magnet behaviour goes on the root, because moving the root carries the zone and both
        // cylinders along.
        g.AddComponent<EndlessMagnetScript>();
        return g;
    }

    /// <summary>The ground planes and the 19 scenery templates of the four themes.</summary>
    internal static EndlessFollowPlayer Background(Transform shelf, ThemesSelect themes)
    {
        var bg = new GameObject("EndlessFollowPlayer").AddComponent<EndlessFollowPlayer>();
        // The colours follow the order green, yellow, pink, black, as do the scenery sets below.
        // The index is also the child order under the theme selector, so a new order has to be
        // applied in all these places.
        Color[] planes = { Color.Hex(0x6FBF73), Color.Hex(0xE3C27A), Color.Hex(0xE7A1C0), Color.Hex(0x2A2D3A) };
        for (int i = 0; i < 5; i++)
        {
            // The far planes are the theme selector's children: it shows the one of the theme in use.
            var g = new GameObject($"Ground{i}", i < 4 ? themes.Transform : null);
            var r = g.AddComponent<MeshRenderer>();
            // The far planes wear the theme colours; the one under the track is a shade for depth.
            r.Color = i < 4 ? planes[i] : Color.Black.WithAlpha(0.25f);
            // These slabs are 700 long, so they are kept out of the shadow pass.
            r.CastShadows = false;
            r.MeshScale = i < 4 ? new Vector3(700f, 0.2f, 50f) : new Vector3(700f, 0.2f, 6f);
            // BuildRun reads entry 4 straight after this method returns, so all five entries have
            // to be filled here.
            bg.grounds[i] = g;
        }
        // Each of the four sets opens with its mountain, followed by smaller scenery. The
        // templates go under the inactive shelf and are only referenced from these arrays.
        bg.spawnGreenObjects = new[] { Mountain(shelf, "GreenMountain", Color.Hex(0x5C8F6B), 24f), Tree(shelf, "GreenTree1", Color.Hex(0x3E8E4E), 1f), Tree(shelf, "GreenTree2", Color.Hex(0x2F7A45), 1.4f) };
        bg.spawnYellowObjects = new[]
        {
            Mountain(shelf, "YellowMountain", Color.Hex(0xC9A46B), 20f), Palm(shelf, "YellowTree1", 1f), Palm(shelf, "YellowTree2", 1.3f),
            Pyramid(shelf, "YellowPyramid1", Color.Hex(0xE0B868), 14f), Pyramid(shelf, "YellowPyramid2", Color.Hex(0xD4A855), 9f), Camel(shelf, "YellowCamel"),
        };
        bg.spawnPinkObjects = new[]
        {
            Mountain(shelf, "PinkMountain", Color.Hex(0xB07AA1), 22f), Tree(shelf, "PinkTree1", Color.Hex(0xF48FB1), 1f), Tree(shelf, "PinkTree2", Color.Hex(0xF06292), 1.3f),
            Volcano(shelf, "PinkVolcano1", 12f), Volcano(shelf, "PinkVolcano2", 16f), Volcano(shelf, "PinkVolcano3", 20f),
        };
        bg.spawnBlackObjects = new[]
        {
            Mountain(shelf, "BlackMountain", Color.Hex(0x3B3F52), 24f), Mountain(shelf, "BlackMountain2", Color.Hex(0x2E3243), 16f),
            Tree(shelf, "BlackTree1", Color.Hex(0x4B5D67), 1f), Tree(shelf, "BlackTree2", Color.Hex(0x37474F), 1.3f),
        };
        return bg;
    }

    /// <summary>
    /// Makes one piece of scenery as a child of the given object, without a collider or a shadow.
    /// The size goes to MeshScale and not to the transform, so position and rotation stay unscaled.
    /// The piece is returned so that callers can turn it or change its renderer.
    /// </summary>
    static GameObject Part(GameObject parent, string name, MeshKind mesh, Vector3 local, Vector3 scale, Color color)
    {
        var g = new GameObject(name, parent.Transform);
        g.Transform.LocalPosition = local;
        var r = g.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = color;
        r.CastShadows = false;
        r.MeshScale = scale;
        return g;
    }

    // Tilted templates lie along their own z (a tilt of −90 stands them up), the others stand as built.
    static GameObject Mountain(Transform shelf, string name, Color color, float height)
    {
        // Both cones are laid out along -z from the origin. For a height of 24 the rock is 33.6
        // wide and covers z from 0 to -24. The snow is centred at -21.6 and 5.28 long, so it
        // reaches about 0.24 past the rock and is not hidden by it.
        var g = new GameObject(name, shelf);
        g.Transform.Position = new Vector3(0f, EndlessFollowPlayer.GroundY, 0f);
        Part(g, "Rock", MeshKind.Cone, new Vector3(0f, 0f, -height / 2), new Vector3(height * 1.4f, height, height * 1.4f), color).Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        Part(g, "Snow", MeshKind.Cone, new Vector3(0f, 0f, -height * 0.9f), new Vector3(height * 0.45f, height * 0.22f, height * 0.45f), Color.Hex(0xF4F7FB)).Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        return g;
    }

    static GameObject Pyramid(Transform shelf, string name, Color color, float height)
    {
        var g = new GameObject(name, shelf);
        g.Transform.Position = new Vector3(0f, EndlessFollowPlayer.GroundY, 0f);
        // Raising the centre by half the height puts the base on the ground: a height of 14 gives
        // a centre at 7 and a width of 21.
        Part(g, "Stone", MeshKind.Cone, new Vector3(0f, height / 2, 0f), new Vector3(height * 1.5f, height, height * 1.5f), color);
        return g;
    }

    static GameObject Volcano(Transform shelf, string name, float height)
    {
        var g = new GameObject(name, shelf);
        g.Transform.Position = new Vector3(0f, EndlessFollowPlayer.GroundY, 0f);
        Part(g, "Cone", MeshKind.Cone, new Vector3(0f, height / 2, 0f), new Vector3(height * 1.3f, height, height * 1.3f), Color.Hex(0x8E5A7A));
        // At a height of 20 the glowing ball is centred at 18.4 with a radius of 2.2, so it pokes
        // out 0.6 above the cone's tip. Part has just added the renderer, so the lookup cannot
        // come back empty.
        Part(g, "Glow", MeshKind.Sphere, new Vector3(0f, height * 0.92f, 0f), new Vector3(height * 0.22f), Color.Hex(0xFF7A59)).GetComponent<MeshRenderer>()!.Emissive = true;
        return g;
    }

    static GameObject Tree(Transform shelf, string name, Color leaves, float size)
    {
        var g = new GameObject(name, shelf);
        g.Transform.Position = new Vector3(0f, EndlessFollowPlayer.GroundY, 0f);
        // All measures scale with size. At size 1 the trunk covers 0 to 2.4 and the crown 1.75 to
        // 6.25, and the overlap hides the joint. At 1.4 the tree is 8.75 tall.
        Part(g, "Trunk", MeshKind.Cylinder, new Vector3(0f, 1.2f * size, 0f), new Vector3(0.5f * size, 2.4f * size, 0.5f * size), Color.Hex(0x6D4C41));
        Part(g, "Crown", MeshKind.Cone, new Vector3(0f, 4f * size, 0f), new Vector3(3f * size, 4.5f * size, 3f * size), leaves);
        return g;
    }

    static GameObject Palm(Transform shelf, string name, float size)
    {
        var g = new GameObject(name, shelf);
        g.Transform.Position = new Vector3(0f, EndlessFollowPlayer.GroundY, 0f);
        Part(g, "Trunk", MeshKind.Cylinder, new Vector3(0f, 2f * size, 0f), new Vector3(0.4f * size, 4f * size, 0.4f * size), Color.Hex(0x8D6E63));
        // A sphere squashed to a third of its width makes the leaf canopy. It covers 3.8 to 4.8 at
        // size 1, so it swallows the top of the trunk, which ends at 4.
        Part(g, "Leaves", MeshKind.Sphere, new Vector3(0f, 4.3f * size, 0f), new Vector3(3f * size, 1f * size, 3f * size), Color.Hex(0x7CB342));
        return g;
    }

    static GameObject Camel(Transform shelf, string name)
    {
        var g = new GameObject(name, shelf);
        g.Transform.Position = new Vector3(0f, EndlessFollowPlayer.GroundY, 0f);
        var fur = Color.Hex(0xC8A165);
        // Built lying along −z so a tilt of 90 stands it up.
        Part(g, "Body", MeshKind.Sphere, new Vector3(0f, 0f, -2.4f), new Vector3(3f, 1.4f, 1.6f), fur);
        Part(g, "Hump", MeshKind.Sphere, new Vector3(0f, 0f, -3.3f), new Vector3(1.2f, 1f, 1f), fur);
        Part(g, "Neck", MeshKind.Cylinder, new Vector3(1.5f, 0f, -3f), new Vector3(0.45f, 0.45f, 1.6f), fur).Transform.LocalRotation = MathX.Euler(0f, 0f, 0f);
        foreach (float x in new[] { -1f, 1f })
            Part(g, "Leg", MeshKind.Box, new Vector3(x, 0f, -0.9f), new Vector3(0.3f, 0.3f, 1.8f), fur);
        return g;
    }

    // ------------------------------------------------------------------ interface of the run

    static UiText Pill(GameObject parent, string name, Vector2 pos, Vector2 size, Vector2 anchor, string? icon, Color iconColor, float font)
    {
        // Builds a rounded counter and returns only its text, since that is the part the HUD
        // rewrites. A corner radius of half the height gives round ends.
        var pill = Card(name, parent, size, pos, anchor, Panel.WithAlpha(0.88f));
        pill.GetComponent<UiImage>()!.CornerRadius = size.Y / 2;
        // The pill lies over the playfield, so it and its text let taps through to the track
        // pieces behind them.
        pill.GetComponent<UiImage>()!.RaycastTarget = false;
        float textX = 0f;
        if (icon != null)
        {
            // The icon sits in the left round end and the text moves right to make room. For the
            // 190 by 70 coin pill the icon is at x = -56 and 43.4 wide, and the text is shifted by
            // 24.5. Without an icon the text stays centred.
            Icon(name + "Icon", pill, icon, new Vector2(-size.X / 2 + size.Y / 2 + 4, 0), new Vector2(size.Y * 0.62f, size.Y * 0.62f), iconColor);
            textX = size.Y * 0.35f;
        }
        var t = Text(name + "Text", pill, "0", new Vector2(textX, 0), new Vector2(size.X - size.Y, size.Y - 6), font, Body);
        t.RaycastTarget = false;
        return t;
    }

    static void BuildHud(GameObject gamePlay, EndlessUI hud)
    {
        var score = Pill(gamePlay, "ScorePill", new Vector2(24, -24), new Vector2(250, 78), TopLeft, null, Body, 52);
        // The same text is stored twice, as slot 0 of the score counters and as the run's own
        // score text. Slot 1 belongs to the death panel.
        hud.scoreCounterText[0] = score;
        hud.scoreTextEndless = score;
        var best = Text("HighScoreText", gamePlay, "Best: 0m", new Vector2(36, -112), new Vector2(320, 40), 28, Title, TopLeft, TextAlign.Left).OnSky();
        best.Pivot = new Vector2(0f, 1f);
        hud.highScoreText = best;
        // The offset of 112 leaves room for the pause button, which takes up 24 to 88 from the
        // right edge.
        hud.coinAmountText[0] = Pill(gamePlay, "CoinPill", new Vector2(-112, -24), new Vector2(190, 70), TopRight, "coin", Gold, 40);
        IconButton("PauseButton", gamePlay, "pause", new Vector2(-24, -28), 64, Quiet, hud.Pause, TopRight);

        var newBest = Text("BestScoreYellowText", gamePlay, "New best!", new Vector2(0, -150), new Vector2(600, 80), 60, Gold, Top).OnSky();
        var f = newBest.GameObject.AddComponent<FloatingLabel>();
        f.seconds = 2.2f;
        // The label must survive its own animation, because the HUD keeps a reference to it. It
        // stays inactive until the HUD shows it.
        f.removeWhenDone = false;
        newBest.GameObject.SetActive(false);
        hud.bestScoreYellowText = newBest.GameObject;

        // The four power-ups of this run, green while active.
        var row = Layer("PowerUpRow", gamePlay);
        for (int i = 0; i < PowerUps.Length; i++)
        {
            var (name, icon, color, _) = PowerUps[i];
            // Badges are 58 wide at steps of 68, so they stand at x = 54, 122, 190 and 258 with
            // gaps of 10. Red is only the starting colour; the HUD recolours the image through the
            // slot set below.
            var badge = Shape($"{name}Badge", row, new Vector2(24 + 30 + i * 68, 24 + 30), new Vector2(58, 58), Color.Hex(0xE5484D), 29, BottomLeft);
            Icon($"{name}BadgeIcon", badge.GameObject, icon, Vector2.Zero, new Vector2(34, 34), Color.White);
            StateImages(hud, i)[0] = badge;
        }
    }

    /// <summary>
    /// Turns a position in PowerUps into the HUD's image array for that power-up. The array itself
    /// is returned, so a write to one of its slots lands in the HUD. The last case takes any index
    /// other than 0 to 2, so a fifth power-up would silently share the magnet's images.
    /// </summary>
    static UiImage?[] StateImages(EndlessUI hud, int powerUp) => powerUp switch
    {
        0 => hud.extraLifeImage,
        1 => hud.coin2XImage,
        2 => hud.score2XImage,
        _ => hud.magnetImage,
    };

    /// <summary>
    /// The same mapping for the stock texts. Its order must match PowerUps and StateImages.
    /// </summary>
    static UiText?[] StockTexts(EndlessUI hud, int powerUp) => powerUp switch
    {
        0 => hud.extraLifeAmountText,
        1 => hud.coin2XAmountText,
        2 => hud.score2XAmountText,
        _ => hud.magnetAmountText,
    };

    static void BuildDeathPanel(GameObject canvas, EndlessUI hud)
    {
        // The root covers the whole panel and is what gets shown or hidden, while the content goes
        // on the card.
        var (root, card) = Modal("DeathPanel", canvas, new Vector2(760, 520), "Game over");
        Text("DeathScoreCaption", card, "This run", new Vector2(-170, 120), new Vector2(260, 34), 26, Muted);
        hud.scoreCounterText[1] = Text("DeathScoreText", card, "0m", new Vector2(-170, 64), new Vector2(300, 80), 64, Title);
        Text("DeathCoinsCaption", card, "Coins", new Vector2(170, 120), new Vector2(260, 34), 26, Muted);
        Icon("DeathCoinIcon", card, "coin", new Vector2(110, 64), new Vector2(52, 52), Gold);
        hud.coinAmountText[1] = Text("DeathCoinsText", card, "0", new Vector2(196, 64), new Vector2(160, 80), 56, Body);

        var life = Button("ExtraLifeButton", card, "Continue", new Vector2(0, -40), new Vector2(420, 84), Color.Hex(0xC2185B), hud.ActivateExtraLife, "heart");
        hud.extraLifeAmountText[0] = Text("ExtraLifeStock", life.GameObject, "00", new Vector2(-36, 0), new Vector2(80, 50), 30, Color.White, new Vector2(1f, 0.5f));
        // Slot 1, because BuildHud has already put the badge in slot 0 of this array. The stock
        // text above uses slot 0, since the HUD's badges show no amount.
        hud.extraLifeImage[1] = Shape("ExtraLifeState", life.GameObject, new Vector2(-84, 0), new Vector2(16, 16), Color.Hex(0xE5484D), 8, new Vector2(1f, 0.5f));
        Button("NewRunButton", card, "New run", new Vector2(-190, -150), new Vector2(300, 80), Go, hud.EndlessMode, "retry");
        Button("MenuEndlessButton", card, "Shop", new Vector2(90, -150), new Vector2(200, 80), Quiet, hud.MenuEndless, "coin");
        IconButton("MainMenuButton", card, "home", new Vector2(270, -150), 80, Quiet, hud.MainMenu).AsBack();
        root.SetActive(false);
        // The HUD needs this reference to bring the panel back, as the panel is inactive from the
        // start.
        hud.deathPanel = root;
    }

    /// <summary>
    /// Pause is passed in as the resume action, so the one method has to work in both directions.
    /// </summary>
    static void BuildPausePanel(GameObject canvas, EndlessUI hud) =>
        hud.pausePanel = PausePanel(canvas, hud.Pause, hud.MainMenu,
            card => Button("PauseShopButton", card, "Shop", new Vector2(-95, -100), new Vector2(250, 80), Quiet, hud.MenuEndless, "coin"));

    /// <summary>The runs' pause card, hidden: resume on top, the mode's own button beside the way to the menu.</summary>
    internal static GameObject PausePanel(GameObject canvas, Action resume, Action menu, Action<GameObject> modeButton)
    {
        var (root, card) = Modal("PausePanel", canvas, new Vector2(600, 420), "Paused");
        Button("ResumeButton", card, "Resume", new Vector2(0, 30), new Vector2(360, 84), Go, resume, "play").AsBack();
        // The mode adds its own button through this callback while the card is being filled. The
        // endless run puts its shop button at x = -95, left of the menu button at 150.
        modeButton(card);
        Button("PauseMenuButton", card, "Menu", new Vector2(150, -100), new Vector2(200, 80), Quiet, menu, "home");
        // Placed on the root, the marker is active only while the panel is open, so the running
        // game is not treated as waiting.
        root.AddComponent<WaitsForPlayer>();
        root.SetActive(false);
        return root;
    }

    static void BuildPowerUpPanel(GameObject canvas, EndlessUI hud)
    {
        var (root, card) = Modal("ChoosePowerUpsEndless", canvas, new Vector2(720, 500), "Extra life");
        Text("PowerUpLine", card, "Carry on from the score you reached.", new Vector2(0, 120), new Vector2(640, 40), 28, Body);
        Icon("PowerUpHeart", card, "heart", new Vector2(-60, 40), new Vector2(80, 80), Heart);
        // Slots 1 and 2 continue after the ones the badge row and the death panel took. Reusing a
        // lower slot would leave the earlier text or image without updates.
        hud.extraLifeAmountText[1] = Text("PowerUpStock", card, "00", new Vector2(50, 40), new Vector2(140, 80), 60, Title);
        hud.extraLifeImage[2] = Shape("PowerUpState", card, new Vector2(130, 40), new Vector2(18, 18), Color.Hex(0xE5484D), 9);
        Button("UseExtraLifeButton", card, "Use one", new Vector2(-170, -80), new Vector2(280, 80), Go, () =>
        {
            // Activation can fail, for example with no life in stock, so the flag is checked
            // afterwards and the panel stays open if nothing was taken. The panel field is read at
            // the moment of the click, which is why it may be assigned further down.
            hud.ActivateExtraLife();
            // Taken: the panel steps aside so the death panel's "New run" carries the score on.
            if (hud.isExtraLifeActive) hud.choosePowerUpsEndless?.SetActive(false);
        }, "heart");
        // The label takes its price from the EndlessUI price value, so a new price needs no edit
        // here.
        Button("BuyExtraLifeButton", card, $"Buy · {EndlessUI.ExtraLifePrice.needs}", new Vector2(150, -80), new Vector2(280, 80), Color.Hex(0x8F5A12), hud.BuyExtraLife, "coin");
        Button("BackChoosePowerUps", card, "Back", new Vector2(0, -180), new Vector2(240, 70), Quiet, hud.BackChoosePowerUps).AsBack();
        root.SetActive(false);
        hud.choosePowerUpsEndless = root;
    }

    /// <summary>The run's ads: a video on the death panel that buys a continue, and the banner of the first seconds.</summary>
    static void BuildContinueVideo(GameObject canvas)
    {
        var ads = new GameObject("Ads").AddComponent<AdsController>();
        new GameObject("ShowAds").AddComponent<ShowAds>().google = ads;
        // The death panel is hidden until a death, so it is looked up among every object.
        var card = Runtime.Current.Scenes.AllObjects().FirstOrDefault(g => g.Name == "DeathPanelCard");
        if (card != null)
            Button("ContinueVideoButton", card, "Video", new Vector2(-24, -24), new Vector2(170, 56), Color.Hex(0xFF8A3D), ads.ShowRewardBasedVideo, "play", TopRight, labelSize: 24);
    }

    static void BuildNoVideo(GameObject canvas, EndlessUI hud)
    {
        var (root, card) = Modal("DontHaveLives", canvas, new Vector2(600, 320), "No video ready");
        Text("DontHaveLivesLine", card, "Try again in a little while.", new Vector2(0, 10), new Vector2(520, 40), 28, Body);
        Button("BackDontHaveLives", card, "OK", new Vector2(0, -100), new Vector2(220, 70), Go, hud.BackDontHaveLives).AsBack();
        root.SetActive(false);
        // The notice is hidden like the other panels and reachable only through this field; its OK
        // button hands control back to the HUD.
        hud.dontHaveLives = root;
    }

    // ------------------------------------------------------------------ the menu

    public static void BuildMenu(Scene scene)
    {
        // The menu uses the same EndlessUI as the run but fills only part of it: there is no death
        // panel, no ball and no score counter. Code in EndlessUI that both scenes reach must
        // therefore cope with empty fields.
        GameInfo.Ensure();
        IntroScene.EnsureMusic();
        // The menu stands still until the player acts: the host may draw it less often.
        new GameObject("WaitsForPlayer").AddComponent<WaitsForPlayer>();
        new GameObject("SaveSystem").AddComponent<SaveSystem>();
        var camObj = new GameObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.BackgroundColor = Color.Hex(0x1C2850);
        camObj.Transform.Position = new Vector3(0f, 1f, -10f);
        // Fog is a setting of the runtime, not of the scene, so it is switched off here in case
        // the scene before left it on.
        Runtime.Current.Render.Fog = false;

        var canvas = Canvas("Canvas");
        var hud = canvas.AddComponent<EndlessUI>();
        hud.buttonClick = ClickSound(canvas);
        canvas.AddComponent<BackKeyToMenu>();

        // One block of the reference size in the middle: a squarer window keeps it together instead of
        // pulling the title to the top edge and the run button to the bottom.
        var menu = new GameObject("EndlessMenu", canvas.Transform);
        var frame = menu.AddComponent<UiElement>();
        frame.Size = new Vector2(1280, 720);
        // The frame covers the middle of the window and exists only for layout, so it must not
        // catch taps itself.
        frame.RaycastTarget = false;

        Text("EndlessTitle", menu, "Endless", new Vector2(0, -60), new Vector2(800, 90), 76, Title, Top);
        Shape("EndlessUnderline", menu, new Vector2(0, -124), new Vector2(220, 6), Accent, 3, Top);
        var best = Text("HighScoreText", menu, "0m", new Vector2(-150, -176), new Vector2(300, 70), 56, Body, Top);
        Text("BestCaption", menu, "Best run", new Vector2(-150, -228), new Vector2(300, 30), 24, Muted, Top);
        // The menu's best score goes into the same HUD field as the run's "Best" line, so one
        // update path in EndlessUI serves both.
        hud.highScoreText = best;
        var coinPill = Card("MenuCoins", menu, new Vector2(220, 72), new Vector2(150, -140), Top, Panel);
        coinPill.GetComponent<UiImage>()!.CornerRadius = 36;
        Icon("MenuCoinIcon", coinPill, "coin", new Vector2(-70, 0), new Vector2(44, 44), Gold);
        hud.coinAmountText[0] = Text("MenuCoinText", coinPill, "0", new Vector2(20, 0), new Vector2(140, 60), 40, Body);
        Text("CoinsCaption", menu, "Coins", new Vector2(150, -228), new Vector2(300, 30), 24, Muted, Top);

        // The shop: one card per power-up with its stock, its state and what it costs.
        Action[] buy = { hud.BuyExtraLife, hud.BuyCoin2X, hud.BuyScore2X, hud.BuyMagnet };
        Action[] use = { hud.ActivateExtraLife, hud.ActivateCoin2X, hud.ActivateScore2X, hud.ActivateMagnet };
        for (int i = 0; i < PowerUps.Length; i++)
        {
            var (name, icon, color, price) = PowerUps[i];
            // Cards 270 wide at steps of 290 leave gaps of 20. Their centres at -435, -145, 145
            // and 435 keep the row centred and within the 1280-wide frame.
            var card = Card($"{name}Card", menu, new Vector2(270, 250), new Vector2(-435 + i * 290, -30));
            var disc = Shape($"{name}Disc", card, new Vector2(0, 62), new Vector2(86, 86), color.WithAlpha(0.25f), 43);
            Icon($"{name}Icon", disc.GameObject, icon, Vector2.Zero, new Vector2(56, 56), color);
            Text($"{name}Name", card, name, new Vector2(0, 0), new Vector2(250, 40), 28, Title);
            // The menu is a scene of its own with its own EndlessUI, so it can use slot 0 here
            // without clashing with the run's badges.
            StockTexts(hud, i)[0] = Text($"{name}Stock", card, "00", new Vector2(-30, -40), new Vector2(90, 40), 32, Body);
            StateImages(hud, i)[0] = Shape($"{name}State", card, new Vector2(34, -40), new Vector2(22, 22), Color.Hex(0xE5484D), 11);
            // The delegate is read from the array during this pass, so the button does not capture
            // the loop variable and needs no local copy.
            Button($"{name}Buy", card, $"{price}", new Vector2(-62, -92), new Vector2(120, 56), Color.Hex(0xB7791F), buy[i], "coin", labelSize: 26);
            Button($"{name}Use", card, "Use", new Vector2(62, -92), new Vector2(120, 56), Go, use[i], labelSize: 26);
        }
        Text("ShopLine", menu, "Power-ups you use last for your next run. An extra life is taken after a fall.",
            new Vector2(0, 180), new Vector2(1100, 36), 24, Muted, Bottom);
        Button("PlayEndlessButton", menu, "Run", new Vector2(0, 60), new Vector2(320, 90), Go, hud.EndlessMode, "play", Bottom, 40);
        // This button hangs on the canvas and not on the centred block, so it stays in the
        // window's corner whatever the window's shape.
        IconButton("BackButton", canvas, "home", new Vector2(40, 40), 80, Quiet, hud.MainMenu, BottomLeft);

        var (notice, noticeCard) = Modal("PausePanel", canvas, new Vector2(640, 260), "After a fall");
        Text("NoticeLine", noticeCard, "An extra life is used from the run's panel\nwhen the ball falls.", new Vector2(0, -20), new Vector2(580, 90), 28, Body);
        notice.SetActive(false);
        // The notice takes the place of the pause panel, so whatever in EndlessUI opens that panel
        // shows this explanation in the menu.
        hud.pausePanel = notice;
        hud.sceneTransition = Transition();
    }
}
