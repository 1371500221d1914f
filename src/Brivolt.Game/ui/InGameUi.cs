/*
 * Assembles the buttons and panels laid over a campaign level and connects their clicks to the
 * scripts that act on them. Build runs once the level scaffold exists: it puts a Buttons component
 * on the scaffold's canvas, adds the pause button and, where wanted, the tutorial stops, then has
 * a private helper make each panel. Creation order matters, because the retry question needs the
 * script on the pause panel and later panels lie above earlier ones. The panels start out of view,
 * and the returned record hands their root objects to the caller.
 */
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Campaign;
using Brivolt.Game.Levels;
using Brivolt.Game.Menus;
using static Brivolt.Game.Ui.UiKit;

namespace Brivolt.Game.Ui;

/// <summary>The in-level interface objects <see cref="InGameUi.Build"/> made, for tests and the level loader.</summary>
public sealed record InGameUiRefs
{
    public required Buttons Buttons { get; init; }
    public required GameObject PauseButton { get; init; }
    /// <summary>
    /// The full-screen backdrop, not the card on it; it also carries the PauseGameScript.
    /// </summary>
    public required GameObject PausePanel { get; init; }
    public required GameObject SurePanel { get; init; }
    public required GameObject NotEnoughLives { get; init; }
    /// <summary>
    /// A bare card without a backdrop, moved by its Animator flag rather than by PanelScale; the
    /// same goes for SkipFail.
    /// </summary>
    public required GameObject SkipOffer { get; init; }
    public required GameObject SkipFail { get; init; }
    /// <summary>
    /// Null unless the level number is in TutorialLevels.
    /// </summary>
    public PlayerTutorial? Tutorial { get; init; }
}

/// <summary>
/// The buttons and panels of a campaign level: the pause button and panel with retry and back to the
/// menu, the retry confirmation, the not-enough-lives notice, the skip offer with its not-available
/// panel, and in the tutorial levels the two explained stops.
/// </summary>
public static class InGameUi
{
    /// <summary>The levels whose ball stops twice to explain the game.</summary>
    public static readonly IReadOnlySet<int> TutorialLevels = new HashSet<int> { 1, 2 };

    /// <summary>
    /// Build reads exactly entries 0 and 1, one for each stop panel: a third entry would not be
    /// shown, and a single one would throw.
    /// </summary>
    static readonly (string title, string body)[] Level1Stops =
    {
        ("The ball rolls by itself", "You never steer it: you move the track. Click the teal block ahead to raise it over the spikes."),
        ("Click early", "A block moves once, when you click it, and it is safe to click it long before the ball arrives."),
    };

    static readonly (string title, string body)[] Level2Stops =
    {
        ("Orange blocks sink", "Click the orange block and the ball goes down with it, under the spiked roof."),
        ("Fill the gap", "Sink the next orange block into the gap of the low track before the ball gets there."),
    };

    /// <summary>
    /// Expects a finished scaffold: its canvases, GamePlay object, ball and lives panel are used
    /// without null checks.
    /// </summary>
    public static InGameUiRefs Build(Scene scene, LevelScaffoldOptions o, LevelScaffoldRefs refs)
    {
        SkipLevel.Ensure();
        var canvas = refs.Canvas;
        // The level's panels fit odd window shapes the way the menu's do.
        if (canvas.GetComponent<CanvasFit>() == null) canvas.AddComponent<CanvasFit>();
        // Checked separately from the first canvas; should both be the same object, the component
        // just added is found and not doubled.
        if (refs.PanelCanvas.GetComponent<CanvasFit>() == null) refs.PanelCanvas.AddComponent<CanvasFit>();
        // Added before any widget, since the pause button, the not-enough-lives notice and the
        // lives panel's menu button take their click handlers from this instance.
        var buttons = canvas.AddComponent<Buttons>();
        buttons.buttonClick = ClickSound(canvas);

        var pauseButton = IconButton("PauseButton", refs.GamePlay, "pause", new Vector2(-24, -24), 76, Panel, buttons.PauseClick, TopRight);
        pauseButton.Pivot = TopRight;
        // Replaces the faint white outline that IconButton sets.
        pauseButton.Outline = PanelOutline;
        buttons.pausedButton = pauseButton.GameObject;

        PlayerTutorial? tutorial = null;
        if (TutorialLevels.Contains(o.LevelNumber))
        {
            // Sits on the ball, while its two panels are children of the canvas.
            tutorial = refs.Ball.AddComponent<PlayerTutorial>();
            // Any number other than 1 gets the second set, so adding a level to TutorialLevels
            // also needs a choice of texts here.
            var stops = o.LevelNumber == 1 ? Level1Stops : Level2Stops;
            StopPanel(canvas, "Stop1Panel", stops[0], tutorial);
            StopPanel(canvas, "Stop2Panel", stops[1], tutorial);
        }

        // The canvas draws later children above earlier ones, so the retry question covers the
        // pause card it is opened from, and the help card covers both.
        var (offer, fail) = BuildSkipPanels(canvas);
        var pause = BuildPausePanel(canvas, o);
        // The null-forgiving mark holds because BuildPausePanel adds the script to the very root
        // it returns.
        var sure = BuildSurePanel(canvas, pause.GetComponent<PauseGameScript>()!);
        var notEnough = BuildNotEnoughLives(canvas, buttons);
        HelpPanel.Build(canvas);

        // The out-of-lives panel leaves through the menu button like every other way out of a level.
        var livesMenu = refs.LivesPanel.SelfAndDescendants().FirstOrDefault(g => g.Name == "LivesMenuButton")?.GetComponent<UiButton>();
        // Replaces whatever click handler the button had; a scaffold without a button of that name
        // is left as it is.
        if (livesMenu != null) livesMenu.OnClick = buttons.MenuClickkkk;

        return new InGameUiRefs
        {
            Buttons = buttons, PauseButton = pauseButton.GameObject, PausePanel = pause, SurePanel = sure,
            NotEnoughLives = notEnough, SkipOffer = offer, SkipFail = fail, Tutorial = tutorial,
        };
    }

    /// <summary>
    /// Makes one hidden stop card. Both cards' Continue buttons call the same method on the shared
    /// tutorial component, so that component has to know which stop it is at.
    /// </summary>
    static void StopPanel(GameObject canvas, string name, (string title, string body) text, PlayerTutorial tutorial)
    {
        // A band along the top, so the track, its target and the sign stay in view below it.
        var card = Card(name, canvas, new Vector2(860, 236), new Vector2(0, -18), Top);
        // Card always adds a UiImage, so the lookup succeeds; the accent rim replaces the usual
        // panel outline.
        card.GetComponent<UiImage>()!.Outline = Accent;
        Text(name + "Title", card, text.title, new Vector2(0, -36), new Vector2(800, 50), 40, Title, Top);
        Text(name + "Body", card, text.body, new Vector2(0, 4), new Vector2(800, 76), 26, Body);
        Button(name + "Continue", card, "Continue", new Vector2(0, -76), new Vector2(260, 64), Go, tutorial.Tutorial, icon: "play", labelSize: 28);
        PanelScale.Set(card, false);
    }

    /// <summary>
    /// Neither card is hidden with PanelScale here: showing and hiding is left to the Animator
    /// flags named in SkipLevel.
    /// </summary>
    static (GameObject offer, GameObject fail) BuildSkipPanels(GameObject canvas)
    {
        var offer = Card(SkipLevel.OfferPanelName, canvas, new Vector2(720, 380), new Vector2(0, 20));
        // The distance must clear the screen: on a canvas 720 high the card's bottom edge rests at
        // 20 - 190 = -170, and 760 higher is 590, beyond the top edge at 360.
        offer.AddComponent<Animator>().AddFlag(SkipLevel.OfferFlag, PanelEffect.SlideFromTop, duration: 0.45f, distance: 760f);
        Text("SkipTitle", offer, "Stuck on this level?", new Vector2(0, -54), new Vector2(660, 60), 46, Title, Top);
        Text("SkipBody", offer, "Watch a short video to skip to the next level,\nor try again for one life.", new Vector2(0, 20), new Vector2(640, 100), 30, Body);
        // The instance is looked up at the click, not while building, and the click does nothing
        // if there is none then.
        Button("SkipLevelButton", offer, "Skip level", new Vector2(-160, -118), new Vector2(290, 84), Accent, () => SkipLevel.Instance?.SkipLevelClick(), icon: "play");
        Button("SkipRetryButton", offer, "Try again", new Vector2(160, -118), new Vector2(290, 84), Go, () => SkipLevel.Instance?.GoBack(), icon: "retry");

        var fail = Card(SkipLevel.FailPanelName, canvas, new Vector2(640, 320), new Vector2(0, 20));
        fail.AddComponent<Animator>().AddFlag(SkipLevel.FailFlag, PanelEffect.SlideFromTop, duration: 0.45f, distance: 760f);
        Text("SkipFailTitle", fail, "Video not available", new Vector2(0, -54), new Vector2(580, 60), 44, Title, Top);
        Text("SkipFailBody", fail, "No video is ready right now.\nPlease try again later.", new Vector2(0, 14), new Vector2(560, 90), 30, Body);
        Button("SkipFailBack", fail, "Back", new Vector2(0, -100), new Vector2(260, 80), Quiet, () => SkipLevel.Instance?.GoBackFail(), icon: "arrow-left");
        return (offer, fail);
    }

    /// <summary>
    /// Puts the script on the root, where Build fetches it for the retry question.
    /// </summary>
    static GameObject BuildPausePanel(GameObject canvas, LevelScaffoldOptions o)
    {
        var root = Backdrop("PausePanel", canvas);
        var script = root.AddComponent<PauseGameScript>();
        // Hidden at scale 0, and then not waiting: the level plays on.
        root.AddComponent<WaitsForPlayer>();
        var card = Card("PauseCard", root, new Vector2(560, 420));
        Icon("PauseIcon", card, "pause", new Vector2(0, -52), new Vector2(50, 50), Title, Top);
        Text("PauseTitle", card, "Paused", new Vector2(0, -108), new Vector2(480, 60), 50, Title, Top);
        Text("PauseLevel", card, o.Label, new Vector2(0, -156), new Vector2(480, 40), 28, Muted, Top);
        Button("ResumeButton", card, "Resume", new Vector2(0, -22), new Vector2(380, 84), Go, script.ResumeClicked, icon: "play");
        // Retry and Menu together match Resume's width of 380: they span -190 to -6 and 6 to 190,
        // leaving a gap of 12.
        Button("RetryButton", card, "Retry", new Vector2(-98, -120), new Vector2(184, 76), Quiet, script.RetryClicked, icon: "retry", labelSize: 28);
        Button("MenuButton", card, "Menu", new Vector2(98, -120), new Vector2(184, 76), Quiet, script.MenuClicked, icon: "home", labelSize: 28);
        // In the corner, clear of the title.
        Button("PauseHelpButton", card, "Help", new Vector2(-24, -24), new Vector2(112, 52), Quiet, () => HelpPanel.Open(GameObject.Find(HelpPanel.Name)), anchor: TopRight, labelSize: 26);
        PanelScale.Set(root, false);
        return root;
    }

    /// <summary>
    /// Both answers go back to the pause panel's script, so the question and the panel under it are
    /// handled in one place.
    /// </summary>
    static GameObject BuildSurePanel(GameObject canvas, PauseGameScript pause)
    {
        var root = Backdrop("SurePanel", canvas);
        // As tall as the pause card it covers, so no edge of it shows around the question.
        var card = Card("SureCard", root, new Vector2(620, 440));
        Text("SureTitle", card, "Retry this level?", new Vector2(0, -64), new Vector2(540, 60), 46, Title, Top);
        Icon("SureHeart", card, "heart", new Vector2(0, 44), new Vector2(60, 60), Heart);
        Text("SureBody", card, "Starting again costs one life.", new Vector2(0, -24), new Vector2(540, 50), 30, Body);
        // The life is not taken here; the button only passes the answer on.
        Button("SureYes", card, "Retry", new Vector2(-130, -126), new Vector2(230, 80), Go, pause.SureClicked, icon: "retry");
        Button("SureNo", card, "Cancel", new Vector2(130, -126), new Vector2(230, 80), Quiet, pause.SureUnclicked);
        PanelScale.Set(root, false);
        return root;
    }

    /// <summary>
    /// Only builds the notice, hidden; its OK button reports to Buttons, not to the pause script.
    /// </summary>
    static GameObject BuildNotEnoughLives(GameObject canvas, Buttons buttons)
    {
        var root = Backdrop("NotEnoughLives", canvas);
        var card = Card("NotEnoughLivesCard", root, new Vector2(660, 440));
        Text("NotEnoughTitle", card, "Not enough lives", new Vector2(0, -64), new Vector2(580, 60), 46, Title, Top);
        Icon("NotEnoughHeart", card, "heart", new Vector2(0, 50), new Vector2(60, 60), Heart);
        Text("NotEnoughBody", card, "A retry costs a life, and this is your last one.\nPlay on, or wait for a life to come back.", new Vector2(0, -30), new Vector2(600, 90), 28, Body);
        Button("NotEnoughOk", card, "OK", new Vector2(0, -132), new Vector2(220, 76), Go, buttons.EnoughLives, icon: "check");
        PanelScale.Set(root, false);
        return root;
    }
}
