using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Audio;
using Brivolt.Game.Balls;
using Brivolt.Game.Campaign;
using Brivolt.Game.Levels;
using Brivolt.Game.Looks;
using Brivolt.Game.Menus;
using Brivolt.Game.Modes.Random;
using Brivolt.Game.Progress;
using Brivolt.Game.Track;
using Brivolt.Game.Track.Kinds;
using Brivolt.Game.Track.Pieces;
using static Brivolt.Game.Ui.UiKit;

namespace Brivolt.Game.Screens;

/// <summary>The objects of a built random level, for tests and the bot to drive.</summary>
public sealed record RandomLevelRefs(
    GameObject Ball, PlayerRandomLevels Player, RandomMode Generator, RandomLevelsUI Screens, EndlessFollowPlayer Background, CameraFollow Camera);

/// <summary>
/// The scene "RandomLevels": the start ground, the generated track and its finish, the ball, the themed
/// background that travels with it, and the tutorial, pause and finish panels.
/// </summary>
public static class RandomLevelsScene
{
    public const string Name = SceneNames.RandomLevels;

    /// <summary>Where the ball starts: on the hand-laid ground that leads to the first generated piece at x = 16.</summary>
    public static readonly Vector3 BallStart = new(2f, 0.5f + LevelScaffold.BallRadius, 0f);

    /// <summary>How far the finish's floor runs on, so the ball rolls while the curtain closes.</summary>
    public const float RunOut = 30f;

    static readonly Color Gold = Color.Hex(0xFFC83D);

    /// <summary>Set before a load, the next level gets this many slots; for tests that need a known length.</summary>
    [ThreadStatic] public static int? NextSlots;

    public static void Register(Runtime rt) => rt.Scenes.Register(Name, -1, s => Build(s));

    public static RandomLevelRefs Build(Scene scene)
    {
        GameInfo.Ensure();
        IntroScene.EnsureMusic();
        new GameObject("SaveSystem").AddComponent<SaveSystem>();
        var (wardrobe, countries) = EndlessScenes.Wardrobe();
        var themes = new GameObject("ThemesSelect").AddComponent<ThemesSelect>();
        new GameObject("Fog").AddComponent<Fog>();

        EndlessScenes.Sound("DeathSound", SoundBank.Death);
        EndlessScenes.Sound("FinishSound", SoundBank.Finish);
        EndlessScenes.Sound("GravitySoundPlay", SoundBank.GravityFlip);
        EndlessScenes.Sound("BombSound", SkinEffects.Blast);
        EndlessScenes.Sound("ShrinkSound", SoundBank.Shrink).Tag = "ShrinkSound";
        TrackPieces.BlockMoveSound();
        EndlessScenes.Debris();
        var shrinkParticle = LevelScaffold.Burst("ShrinkParticle", Color.Hex(0x8FE3FF), count: 24, speed: 2.5f, size: 0.12f);
        shrinkParticle.AddComponent<Transient>();

        // ---- the ball and the camera ----
        var ball = BallBody.Create("Ball", BallStart);
        var player = ball.AddComponent<PlayerRandomLevels>();
        player.shrinkParticle = shrinkParticle;
        var follow = EndlessScenes.DressBallAndFollow(ball, wardrobe, countries, themes);
        player.camFollow = follow;

        // ---- the track ----
        TrackPieces.Ground(new Vector3((-14f + RandomMode.SpawnStart.X) / 2f, 0f, 0f), RandomMode.SpawnStart.X + 14f, name: "StartGround");
        new GameObject(RandomMode.EmptyObjectName);
        var shelf = new GameObject("PieceTemplates");
        shelf.SetActive(false);
        var generator = new GameObject("RandomMode").AddComponent<RandomMode>();
        generator.platforms = ModulePieces.BuildAll(shelf.Transform, TrackGenerator.RandomLevels);
        generator.longDownSpawnManually = ModulePieces.StartPiece(shelf.Transform, TrackGenerator.RandomLevels);
        generator.finishObject = FinishTemplate(shelf.Transform);
        generator.spawner = new GameObject("Spawner").Transform;
        generator.SlotsOverride = NextSlots;

        // ---- background and fall zone travel with the ball ----
        var background = EndlessScenes.Background(shelf.Transform, themes);
        var underBall = background.grounds[4]!;
        var fall = new GameObject("FallZone", underBall.Transform) { Tag = "Respawn" };
        fall.Transform.LocalPosition = new Vector3(0f, -10f - EndlessFollowPlayer.GroundY, 0f);
        var fallBox = fall.AddComponent<BoxCollider>();
        fallBox.IsTrigger = true;
        fallBox.Size = new Vector3(40f, 4f, 12f);

        // ---- interface ----
        var canvas = Canvas("Canvas");
        var ui = canvas.AddComponent<RandomLevelsUI>();
        ui.buttonClick = ClickSound(canvas);
        var gamePlay = Layer("GamePlay", canvas);
        ui.gameplayPanel = gamePlay;
        IconButton("PauseButton", gamePlay, "pause", new Vector2(-24, -28), 64, Quiet, ui.PauseClicked, TopRight);
        IconButton("RetryButton", gamePlay, "retry", new Vector2(-104, -28), 64, Quiet, ui.RetryClicked, TopRight);
        var title = Text("RandomTitle", gamePlay, "Random level", new Vector2(36, -36), new Vector2(400, 44), 32, Title, TopLeft, TextAlign.Left).OnSky();
        title.Pivot = new Vector2(0f, 1f);
        BuildPausePanel(canvas, ui);
        canvas.AddComponent<BackKeyPauses>().pause = ui.PauseClicked;
        // The finish panel comes up over the closed curtain, on a layer of its own above it.
        BuildFinishPanel(Canvas("FinishCanvas", 60), ui);
        BuildTutorial(canvas, ui);
        ui.sceneTransition = Transition();
        // The first level opens behind the tutorial with game time stopped: the curtain lifts in real time.
        if (GameObject.Find("SceneOpening")?.GetComponent<Animator>() is { } opening) opening.UseUnscaledTime = true;
        background.FinishedRandomLevel = () => RandomLevelsUI.Instance is { isFinished: true };
        return new RandomLevelRefs(ball, player, generator, ui, background, follow);
    }

    /// <summary>
    /// The finish: the arch and its trigger at the piece's origin, 2 units beyond the last piece, on a floor
    /// that reaches back over that gap (level with the track before it) and runs on beyond.
    /// </summary>
    static GameObject FinishTemplate(Transform shelf)
    {
        var g = new GameObject("Finish", shelf);
        var trigger = new GameObject("FinishLine", g.Transform) { Tag = "Finish" };
        trigger.Transform.LocalPosition = new Vector3(0f, 3.5f, 0f);
        var box = trigger.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1f, 8f, 4f);
        var floor = TrackPieces.Ground(new Vector3((RunOut - RandomMode.FinishGap) / 2f, 0f, 0f), RunOut + RandomMode.FinishGap, name: "FinishGround");
        floor.Transform.SetParent(g.Transform, worldPositionStays: true);
        // The finish ground's top stands half a unit above the piece's origin.
        LevelScaffold.FinishArch(g, 0.5f);
        return g;
    }

    static void BuildPausePanel(GameObject canvas, RandomLevelsUI ui) =>
        ui.pausePanel = EndlessScenes.PausePanel(canvas, ui.ResumeClicked, ui.MenuClicked,
            card => Button("PauseRetryButton", card, "New level", new Vector2(-110, -100), new Vector2(280, 80), Quiet, ui.RetryClicked, "retry"));

    static void BuildFinishPanel(GameObject canvas, RandomLevelsUI ui)
    {
        var (root, card) = Modal("FinishPanel", canvas, new Vector2(760, 480), "Level finished!");
        Icon("FinishStar", card, "star", new Vector2(0, 90), new Vector2(80, 80), Gold);
        ui.gamesStartedText = Text("GamesStartedText", card, RandomLevelsUI.PlayedText + "0", new Vector2(0, 10), new Vector2(680, 44), 32, Body);
        ui.gamesFinishedText = Text("GamesFinishedText", card, RandomLevelsUI.FinishedText + "0", new Vector2(0, -40), new Vector2(680, 44), 32, Body);
        Button("NextLevelButton", card, "Next level", new Vector2(-110, -150), new Vector2(320, 84), Go, ui.NextLevel, "play");
        Button("FinishMenuButton", card, "Menu", new Vector2(170, -150), new Vector2(200, 84), Quiet, ui.MenuClicked, "home").AsBack();
        root.AddComponent<WaitsForPlayer>();
        root.SetActive(false);
        ui.finishPanel = root;
    }

    static void BuildTutorial(GameObject canvas, RandomLevelsUI ui)
    {
        var (root, card) = Modal("RandomTutorial", canvas, new Vector2(780, 460), "Random levels");
        Text("TutorialLine", card,
            "Every level is new, built as you roll.\nClick the pieces in time as in the campaign\nand reach the finish.\nA fall starts a fresh level.",
            new Vector2(0, 10), new Vector2(700, 200), 30, Body);
        Button("TutorialButton", card, "Let's go", new Vector2(0, -160), new Vector2(300, 84), Go, ui.TutorialClicked, "play").AsBack();
        root.SetActive(false);
        ui.randomTutorial = root;
    }
}
