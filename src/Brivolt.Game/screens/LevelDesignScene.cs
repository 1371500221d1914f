/*
 * Builds the level editor's whole scene in code and wires it together: the track objects first,
 * then the hidden test ball, the camera, the editor and the interface. Buttons are bound to
 * methods of the editor, the screen logic, the level list or the submission, and those components
 * receive the objects they show, hide or fill in. Wiring goes on to the end of Build, so a
 * component may still lack references until it returns. Many panels are built complete and then
 * switched off, leaving the components and button handlers to reveal them. Build returns the main
 * parts so that callers can drive them directly.
 */
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Audio;
using Brivolt.Game.Menus;
using Brivolt.Game.Modes.Design;
using Brivolt.Game.Services;
using Brivolt.Game.Track;
using Brivolt.Game.Track.Kinds;
using Brivolt.Game.Track.Pieces;
using Brivolt.Game.Ui;
using static Brivolt.Game.Ui.UiKit;

namespace Brivolt.Game.Screens;

/// <summary>The objects of a level-design scene, for tests and scripts to drive.</summary>
public sealed record LevelDesignRefs(
    LevelDesign Editor, LevelDesignUI Screens, PlayerLevelDesign Ball, SubmitLevel Submit,
    GameObject Palette, GameObject FinishPanel, GameObject SubmitPanel, IReadOnlyDictionary<string, UiButton> PaletteButtons);

/// <summary>
/// The level-design scene: the start platform and the editor's 31 slots, the test ball, the finish and the
/// fall zone, the camera rig, and the palette, controls, panels and submission screen around them.
/// </summary>
public static class LevelDesignScene
{
    public const string Name = SceneNames.LevelDesign;
    static readonly Color Sky = Color.Hex(0x263659);

    /// <summary>The palette's names for its pieces, in the players' own words.</summary>
    public static readonly IReadOnlyDictionary<string, string> Labels = new Dictionary<string, string>
    {
        ["ShortUp"] = "Short Up", ["ShortDown"] = "Short Down", ["ShortUpSpike"] = "Spiked Up", ["ShortDownSpike"] = "Spiked Down",
        ["LongUp"] = "Long Up", ["SelfGround"] = "Self Ground", ["SimpleGround"] = "Ground", ["BridgesUp"] = "Uncompleted Bridge",
        ["BridgesDown"] = "Completed Bridge", ["Gravity"] = "Gravity", ["MovingGround"] = "Moving Ground", ["Vent"] = "Fan",
        ["SwipeGround"] = "Moving Ground 2", ["RotateGround"] = "Rotate Ground", ["StopGround"] = "Stop Ground", ["Tube"] = "Tube",
        ["JumpGround"] = "Jump Ground",
    };

    /// <summary>
    /// The scene passed to the callback and the refs that Build returns are both ignored here;
    /// Build works through Runtime.Current. Code that needs the refs calls Build itself.
    /// </summary>
    public static void Register(Runtime rt) => rt.Scenes.Register(Name, -1, _ => Build());

    public static LevelDesignRefs Build()
    {
        var rt = Runtime.Current;
        // Turned off explicitly because fog is a runtime setting and could still be on from an
        // earlier scene.
        rt.Render.Fog = false;
        TrackPieces.BlockMoveSound();

        // ---- the track ----
        var start = DesignPieces.StartPlatform();
        var fall = new GameObject("FallZone") { Tag = "Respawn" };
        // Centred at x 500 and 1100 wide, the trigger reaches from x -50 to 1050, and from y -14
        // to -10. A level that grows beyond that length or dips that low needs a bigger or lower
        // zone.
        fall.Transform.Position = new Vector3(500f, -12f, 0f);
        var fallBox = fall.AddComponent<BoxCollider>();
        fallBox.IsTrigger = true;
        fallBox.Size = new Vector3(1100f, 4f, 40f);

        var finish = new GameObject("Finish");
        // The zone, posts and bar are children of this object, so moving it alone moves the whole
        // gate. The editor is given only this root.
        finish.Transform.Position = LevelDesign.StartPoint;
        var finishZone = new GameObject("FinishZone", finish.Transform) { Tag = "Finish" };
        finishZone.Transform.LocalPosition = new Vector3(0.5f, 2f, 0f);
        var fz = finishZone.AddComponent<BoxCollider>();
        fz.IsTrigger = true;
        // Relative to the gate, the trigger covers x 0 to 1, y -3 to 7 and z -2 to 2. Being taller
        // than the posts, it also catches a ball that arrives bouncing or low. The posts and bar
        // get no collider here and are only drawn.
        fz.Size = new Vector3(1f, 10f, 4f);
        foreach (float side in new[] { -1.7f, 1.7f })
        {
            var post = new GameObject("FinishPost", finish.Transform);
            post.Transform.LocalPosition = new Vector3(0.5f, 2f, side);
            var pr = post.AddComponent<MeshRenderer>();
            pr.Color = Color.Hex(0xF2F2F2);
            pr.MeshScale = new Vector3(0.25f, 4f, 0.25f);
        }
        var bar = new GameObject("FinishBar", finish.Transform);
        bar.Transform.LocalPosition = new Vector3(0.5f, 4f, 0f);
        var br = bar.AddComponent<MeshRenderer>();
        br.Color = Color.Hex(0x2E9E6B);
        br.Emissive = true;
        // The length 3.65 matches the outer faces of the posts: their centres are 3.4 apart and
        // each adds half of its 0.25 width. Change the post spacing and this has to follow.
        br.MeshScale = new Vector3(0.35f, 0.5f, 3.65f);

        // ---- the test ball, hidden until the first test play ----
        var ballObj = new GameObject("Ball") { Tag = "Player" };
        ballObj.Transform.Position = PlayerLevelDesign.StartPosition;
        ballObj.Transform.LocalScale = Balls.TriggerReactions.NormalScale;
        var look = ballObj.AddComponent<MeshRenderer>();
        look.Mesh = MeshKind.Sphere;
        look.Color = Color.Hex(0xF2F2F2);
        var sphere = ballObj.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        sphere.Friction = 0.2f;
        var body = ballObj.AddComponent<Rigidbody>();
        // The ball can move only in the x-y plane and turn only about z, so a glancing hit cannot
        // push it off the side of the track.
        body.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        var ball = ballObj.AddComponent<PlayerLevelDesign>();
        // Hidden before its camera and finish panel are assigned further down. Nothing should
        // activate the ball until Build is done, or it would run without them.
        ballObj.SetActive(false);

        // ---- camera ----
        var rig = new GameObject("CameraRig");
        rig.Transform.Position = new Vector3(-2f, 5f, -7f);
        rig.Transform.Rotation = MathX.Euler(24f, 0f, 0f);
        var cam = rig.AddComponent<Camera>();
        cam.BackgroundColor = Sky;
        var follow = rig.AddComponent<CameraFollow>();
        follow.player = ballObj;
        // Following starts switched off, so the rig keeps the position set above while the player
        // edits. The ball is given the follower and the editor is given the rig.
        follow.Enabled = false;
        ball.camFollow = follow;

        // ---- the editor ----
        var editorObj = new GameObject("LevelDesign");
        var editor = editorObj.AddComponent<LevelDesign>();
        foreach (var (tag, t) in DesignPieces.BuildTemplates()) editor.templates[tag] = t;
        editor.emptyObject = DesignPieces.Empty();
        // Slot 0 is the fixed start platform; slots from 1 to SlotCount - 1 start with an unused
        // placeholder made for that index. Filling them here means no slot is left null.
        editor.lists[0] = start;
        for (int i = 1; i < LevelDesign.SlotCount; i++) editor.lists[i] = DesignPieces.Unused(i);
        editor.finishObject = finish;
        editor.playerObject = ballObj;
        editor.cam = rig;
        editor.library = new DesignLibrary(rt.DataDir);

        // ---- interface ----
        var canvas = Canvas("Canvas");
        var buttons = canvas.AddComponent<Buttons>();
        buttons.buttonClick = ClickSound(canvas);
        var ui = canvas.AddComponent<LevelDesignUI>();

        var all = Layer("AllButtons", canvas);
        ui.allButtons = all;
        // The editing layer sits inside the outer one, so it can be hidden for test play while
        // home, pause and retry stay on screen. Hiding the outer layer hides both.
        var editing = Layer("GamePlayPanel", all);
        editor.gamePlayPanel = editing;
        // The editor waits for the player, offline too; the test play switches it off.
        editor.editingWaits = new GameObject("WaitsForPlayer").AddComponent<WaitsForPlayer>();

        IconButton("MenuHome", all, "home", new Vector2(60, -60), 80, Quiet, ui.MainMenuClick, TopLeft);
        IconButton("PauseButton", all, "pause", new Vector2(160, -60), 80, Quiet, ui.PauseClicked, TopLeft);
        IconButton("RetryButton", all, "retry", new Vector2(260, -60), 80, Quiet, ui.RetryClick, TopLeft);

        var greeting = Text("UserNameText", canvas, "", new Vector2(0, -70), new Vector2(900, 70), 52, Title, Top);
        editor.userNameText = greeting;
        var offline = Text("InternetText", canvas, "", new Vector2(0, -140), new Vector2(900, 50), 30, Danger, Top);
        editor.internetText = offline;
        ui.internetText = offline.GameObject;

        // The palette button, the selection and height controls, and the switch to test play.
        Button("PaletteButton", editing, "+ Piece", new Vector2(110, 70), new Vector2(190, 90), Accent, editor.levelDesign, anchor: BottomLeft, labelSize: 34);
        var controls = Layer("Controls", editing);
        editor.controls = controls;
        // The index is not the order on screen: 1 is up, 2 down, 3 right and 4 left, while the
        // buttons stand left, up, down, right. The loop below uses 1 to 4, and slot 0 is not
        // filled here.
        editor.upDownButtons[4] = IconButton("LeftButton", controls, "arrow-left", new Vector2(-250, 70), 90, Quiet, editor.leftClick, Bottom);
        editor.upDownButtons[1] = IconButton("UpButton", controls, "arrow-up", new Vector2(-140, 70), 90, Quiet, editor.upClick, Bottom);
        editor.upDownButtons[2] = IconButton("DownButton", controls, "arrow-down", new Vector2(-30, 70), 90, Quiet, editor.downClick, Bottom);
        editor.upDownButtons[3] = IconButton("RightButton", controls, "arrow-right", new Vector2(80, 70), 90, Quiet, editor.rightClick, Bottom);
        Button("RemoveButton", controls, "Remove", new Vector2(220, 70), new Vector2(160, 90), Danger, editor.Remove, anchor: Bottom, labelSize: 30);
        // White images show the arrows as they are; the editor turns them red on a refusal.
        for (int i = 1; i <= 4; i++) editor.upDownButtons[i]!.Color = Color.White;
        // The buttons are looked up by name, so these strings must match the names given above. A
        // renamed button is skipped without an error and would keep its old label colour on a
        // white image.
        foreach (var name in new[] { "LeftButton", "UpButton", "DownButton", "RightButton" })
            if (GameObject.Find(name)?.GetComponent<UiButton>() is { } b) b.LabelColor = Color.Black;
        controls.SetActive(false);
        Button("ConfirmButton", editing, "Play", new Vector2(-110, 70), new Vector2(190, 90), Go, editor.Confirm, icon: "play", anchor: BottomRight, labelSize: 34);

        // ---- my levels ----
        var mine = canvas.AddComponent<MyLevels>();
        Button("MyLevelsButton", editing, "My levels", new Vector2(-110, -60), new Vector2(210, 84), Quiet, mine.Toggle, anchor: TopRight, labelSize: 30);

        // Shares the top right corner with My levels. It starts hidden and belongs to the outer
        // layer, so it can appear when the editing layer is away; showing both together would make
        // them overlap.
        var change = Button("ChangeButton", all, "Edit", new Vector2(-110, -60), new Vector2(190, 84), Accent, editor.ChangeLevel, anchor: TopRight, labelSize: 32);
        editor.changeButton = change.GameObject;
        change.GameObject.SetActive(false);

        // ---- the palette ----
        var (palette, paletteCard) = Modal("PalettePanel", canvas, new Vector2(1180, 470), "Choose a piece");
        editor.levelDesignPanel = palette;
        // The close button calls the same method as the + Piece button, so that method has to both
        // open and close the palette. The pause and level list panels are wired in the same way.
        CloseButton("PaletteClose", paletteCard, editor.levelDesign);
        var paletteButtons = new Dictionary<string, UiButton>();
        var overlays = new Dictionary<string, GameObject>();
        for (int i = 0; i < PalettePieces.All.Count; i++)
        {
            var piece = PalettePieces.All[i];
            int col = i % 6, row = i / 6;
            // Six columns to a row, filled from the top left. Piece 8 lands in column 2, row 1, at
            // (-95, -20). Three rows fit; a fourth would be centred at -250, below the card's half
            // height of 235.
            var at = new Vector2(-475 + col * 190, 95 - row * 115);
            // Declared inside the loop so that each button's handler keeps its own tag. Capturing
            // i instead would leave the handlers sharing its final value.
            string tag = piece.Tag;
            // A piece whose tag has no entry in Labels makes this lookup throw and stops the scene
            // from building, so a new palette piece needs a label as well.
            var b = Button("Palette" + tag, paletteCard, Labels[tag], at, new Vector2(176, 100), PieceColor(tag), () => editor.Place(tag), labelSize: 24);
            paletteButtons[tag] = b;
            // Only pieces with an unlock level get a shade. The level is shown one higher than it
            // is stored: 49 reads "Level 50".
            if (piece.UnlockLevel is int need)
            {
                var lockObj = new GameObject("Lock" + tag, b.GameObject.Transform);
                var shade = lockObj.AddComponent<UiImage>();
                shade.Stretch = true;
                shade.Color = Color.Black.WithAlpha(0.55f);
                shade.CornerRadius = 22;
                // The shade only shows: the click goes through, so the editor can say what unlocks the piece.
                shade.RaycastTarget = false;
                Icon("LockIcon", lockObj, "lock", new Vector2(0, 14), new Vector2(40, 40), Color.White);
                Text("LockLevel", lockObj, "Level " + (need + 1), new Vector2(0, -28), new Vector2(170, 30), 22, Title);
                overlays[tag] = lockObj;
            }
        }
        palette.SetActive(false);
        // Gives the lock shade of a piece as an array of one, or an empty array when the piece has
        // no lock. The screen logic thus gets an array in either case and never a null.
        GameObject[] Over(string tag) => overlays.TryGetValue(tag, out var o) ? new[] { o } : Array.Empty<GameObject>();
        ui.level49 = Over("Gravity");
        ui.level50 = Over("SwipeGround");
        ui.level54 = Over("RotateGround");
        ui.level56 = Over("StopGround");
        ui.level67 = Over("Tube");
        ui.level70 = Over("JumpGround");

        // ---- the message panel for refused actions ----
        var message = Card("SpawnOncePanel", canvas, new Vector2(820, 96), new Vector2(0, -230), Top, Color.Hex(0x3A1E2A));
        editor.spawnOnceText = Text("SpawnOnceText", message, "", Vector2.Zero, new Vector2(780, 80), 32, Body);
        // The editor gets the text and its card separately: one to write the reason into, the
        // other to show and hide.
        editor.spawnOncePanel = message;
        message.SetActive(false);

        // ---- offline: a lone menu button and its panel ----
        var lone = IconButton("MenuButton", canvas, "home", new Vector2(60, -60), 80, Quiet, ui.MenuButtonClick, TopLeft);
        ui.menuButton = lone.GameObject;
        // Stands in the same corner as the home button of the outer layer, so it starts hidden and
        // is meant to appear only when that layer is gone.
        lone.GameObject.SetActive(false);
        var (lose, loseCard) = Modal("LosePanel", canvas, new Vector2(560, 330), "Menu");
        Button("LoseMenu", loseCard, "Main menu", new Vector2(0, 10), new Vector2(320, 80), Go, ui.MainMenuClick, icon: "home");
        Button("LoseRetry", loseCard, "Start again", new Vector2(0, -90), new Vector2(320, 80), Quiet, ui.RetryClick, icon: "retry");
        CloseButton("LoseClose", loseCard, ui.MenuButtonClick);
        ui.losePanel = lose;
        lose.SetActive(false);

        // ---- pause ----
        var (pause, pauseCard) = Modal("PausePanel", canvas, new Vector2(560, 330), "Paused");
        Button("PauseResume", pauseCard, "Resume", new Vector2(0, 10), new Vector2(320, 80), Go, ui.PauseClicked, icon: "play").AsBack();
        Button("PauseMenu", pauseCard, "Main menu", new Vector2(0, -90), new Vector2(320, 80), Quiet, ui.MainMenuClick, icon: "home");
        pause.AddComponent<WaitsForPlayer>();
        ui.pausePanel = pause;
        pause.SetActive(false);

        // ---- tutorial ----
        var (tutorial, tutorialCard) = Modal("TutorialPanel", canvas, new Vector2(900, 480), "Build your own level");
        Text("TutorialText", tutorialCard,
            "Press + Piece and pick a piece: it joins the end of your track.\n" +
            "The arrows choose a piece and raise or lower it; Remove leaves a gap to fill.\n" +
            "Press Play to roll through your level, Edit to change it again.\n" +
            "Reach the finish, then send your level to us!",
            new Vector2(0, 20), new Vector2(820, 260), 28, Body);
        Button("TutorialOk", tutorialCard, "Let's build", new Vector2(0, -170), new Vector2(300, 80), Go, ui.TutorialClick).AsBack();
        ui.tutorialPanel = tutorial;

        // ---- finish panel and submission ----
        var submit = canvas.AddComponent<SubmitLevel>();
        var (finishPanel, finishCard) = Modal("FinishPanel", canvas, new Vector2(640, 360), "You made it!");
        // Without an address for the level form the text drops its invitation to send. The send
        // button below is tied to the same settings, so the wording and the button should be
        // changed together.
        bool sendable = WebForm.DesignedLevel(Host.Settings).IsSet;
        Text("FinishText", finishCard, sendable ? "Your level can be finished. Send it to us?" : "Your level can be finished.", new Vector2(0, 30), new Vector2(560, 60), 28, Body);
        // Created before the button that opens it, because the button's handler captures this
        // variable. Opening it leaves the finish panel active, so closing the submission returns
        // the player there.
        var (submitPanel, submitCard) = Modal("SubmitPanel", canvas, new Vector2(1000, 600), "Send your level");
        Button("FinishSubmit", finishCard, "Send level", new Vector2(0, -60), new Vector2(320, 80), Go, () => submitPanel.SetActive(true))
            .NeedsAddress(Host.Settings.LevelFormUrl);
        Button("FinishKeepEditing", finishCard, "Keep editing", new Vector2(0, -150), new Vector2(320, 72), Quiet, () =>
        {
            // The panel goes away first, then the editor switches back from test play to editing.
            finishPanel.SetActive(false);
            editor.ChangeLevel();
        });
        finishPanel.AddComponent<WaitsForPlayer>();
        ball.finishPanel = finishPanel;
        finishPanel.SetActive(false);

        submit.nameText = Field("NameField", submitCard, "Your name", new Vector2(-230, 120), 40);
        submit.emailText = Field("EmailField", submitCard, "Your e-mail", new Vector2(-230, 20), 80);
        // Index 0 is the button that sends the level and index 1, set further down, the one that
        // sends feedback. The casts are there because the array's element type does not offer
        // LabelColor.
        submit.submitButton[0] = Button("SubmitButton", submitCard, "Send", new Vector2(-230, -90), new Vector2(260, 84), Color.White, submit.SubmitClicked, labelSize: 34);
        ((UiButton)submit.submitButton[0]!).LabelColor = Color.Hex(0x1B2640);
        CloseButton("SubmitClose", submitCard, () => submitPanel.SetActive(false));
        var listing = Card("LevelListing", submitCard, new Vector2(400, 440), new Vector2(270, -30), null, PanelLight);
        var platforms = Text("PlatformsText", listing, "", Vector2.Zero, new Vector2(370, 420), 11, Muted, align: TextAlign.Left);
        // With wrapping off, a long entry stays on one line, which keeps the small listing
        // readable line by line.
        platforms.Wrap = false;
        submit.platformsText = platforms;

        // As large as the submission card and placed at its centre, so it covers the form while
        // progress is shown. Progress, feedback and the closing buttons are separate children that
        // can be switched one by one.
        var loading = Card("LoadingPanel", submitCard, new Vector2(1000, 600), Vector2.Zero, null, Panel);
        var progress = Text("ProgressText", loading, "", new Vector2(0, 160), new Vector2(900, 70), 40, Title);
        var feedbackArea = Layer("FeedbackArea", loading);
        if (!WebForm.Feedback(Host.Settings).IsSet) feedbackArea.SetActive(false);
        Text("FeedbackPrompt", feedbackArea, "Anything to tell us about level design?", new Vector2(0, 70), new Vector2(800, 50), 28, Body);
        submit.feedbackText = Field("DesignFeedbackField", feedbackArea, "Your feedback", new Vector2(0, -10), 500, width: 760);
        submit.submitButton[1] = Button("DesignFeedbackButton", feedbackArea, "Send feedback", new Vector2(0, -110), new Vector2(320, 80), Color.White, submit.FeedbackClicked, labelSize: 30);
        ((UiButton)submit.submitButton[1]!).LabelColor = Color.Hex(0x1B2640);
        // Once sent: on to the menu, or back to the level to go on with it.
        var done = Layer("SubmitDone", loading);
        Button("SubmitMainMenu", done, "Main menu", new Vector2(-170, -220), new Vector2(300, 76), Go, ui.MainMenuClick, icon: "home");
        Button("SubmitKeepEditing", done, "Keep editing", new Vector2(170, -220), new Vector2(300, 76), Quiet, () =>
        {
            // The screen opens fresh for the next send.
            loading.SetActive(false);
            done.SetActive(false);
            feedbackArea.SetActive(false);
            submitPanel.SetActive(false);
            finishPanel.SetActive(false);
            // ChangeLevel is called only while a test play is still on; a player who is already
            // editing stays there.
            if (!editor.Editing) editor.ChangeLevel();
        }, icon: "arrow-left");
        // Receives the whole layer, so the menu and keep editing buttons appear together.
        submit.mainMenuButton = done;
        // The positions matter: 0 is the covering card, 1 the progress text and 2 the feedback
        // area.
        submit.loadingPanel[0] = loading;
        submit.loadingPanel[1] = progress.GameObject;
        submit.loadingPanel[2] = feedbackArea;
        done.SetActive(false);
        feedbackArea.SetActive(false);
        // Hidden separately from the panel around it, so that opening the submission shows the
        // form first and not this card.
        loading.SetActive(false);
        submitPanel.SetActive(false);

        var (myPanel, myCard) = Modal("MyLevelsPanel", canvas, new Vector2(880, 640), "My levels");
        CloseButton("MyLevelsClose", myCard, mine.Toggle);
        // The limit comes from the library, so the field cannot drift from the length that the
        // library declares for names.
        mine.nameField = Field("MyLevelName", myCard, "Name of this level", new Vector2(-150, 180), DesignLibrary.MaxNameLength, width: 420);
        Button("MyLevelRename", myCard, "Rename", new Vector2(160, 180), new Vector2(170, 72), Accent, mine.RenameOpen, labelSize: 28);
        Button("MyLevelNew", myCard, "New level", new Vector2(330, 180), new Vector2(160, 72), Go, mine.NewLevel, labelSize: 26);
        mine.list = Layer("MyLevelsList", myCard);
        mine.emptyText = Text("MyLevelsEmpty", myCard, "", new Vector2(0, 40), new Vector2(760, 50), 26, Muted);
        mine.problemText = Text("MyLevelsProblem", myCard, "", new Vector2(0, -275), new Vector2(800, 40), 22, Danger);
        mine.panel = myPanel;
        myPanel.SetActive(false);

        ui.sceneTransition = Transition();
        // Only parts made above are handed out; the palette buttons are keyed by piece tag, not by
        // their visible label.
        return new LevelDesignRefs(editor, ui, ball, submit, palette, finishPanel, submitPanel, paletteButtons);
    }

    /// <summary>
    /// Builds a text field in one common style, 72 high, with a limit on its characters. The
    /// default width of 440 fits the left half of the submission card: centred at -230 it ends at
    /// -10, clear of the listing that starts at 70.
    /// </summary>
    static UiInputField Field(string name, GameObject parent, string placeholder, Vector2 at, int limit, float width = 440)
    {
        var g = new GameObject(name, parent.Transform);
        var f = g.AddComponent<UiInputField>();
        f.Position = at;
        f.Size = new Vector2(width, 72);
        f.Color = Color.Hex(0xF4F7FB);
        f.CornerRadius = 18;
        f.Outline = PanelOutline;
        f.Placeholder = placeholder;
        f.CharacterLimit = limit;
        f.FontSize = 28;
        f.TextColor = Color.Hex(0x1B2640);
        return f;
    }

    /// <summary>
    /// Picks the palette button's colour from the piece's tag, mostly from the shared track colours
    /// so that related pieces look related. A tag without a case gets the neutral colour;
    /// SimpleGround is one of these.
    /// </summary>
    static Color PieceColor(string tag) => tag switch
    {
        "ShortUp" or "LongUp" or "ShortUpSpike" => TrackPieces.UpColor,
        "ShortDown" or "ShortDownSpike" => TrackPieces.DownColor,
        "SelfGround" => TrackPieces.MovingColor,
        "BridgesUp" or "BridgesDown" => TrackPieces.BridgeColor,
        "Gravity" => TrackPieces.AntiGravityUpColor,
        "MovingGround" => TrackPieces.SlideColor,
        "SwipeGround" => Color.Hex(0x4DB6AC),
        "Vent" or "JumpGround" => Color.Hex(0x66BB6A),
        "RotateGround" => TrackPieces.RotateColor,
        "StopGround" => Color.Hex(0xC9A227),
        "Tube" => Color.Hex(0x26A6B8),
        _ => Quiet,
    };
}
