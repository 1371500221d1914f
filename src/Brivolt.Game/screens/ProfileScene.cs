/*
 * Builds the profile screen from nothing each time its scene is loaded. Build first makes the
 * objects the interface leans on (camera, save system, campaign position, the controller and the
 * achievement flags), then the canvas with its ProfileScreen and UIController. The two builder
 * methods walk the lists of AchievementCatalogue, make one card per entry and store the texts that
 * change later in arrays on ProfileScreen. An entry's index in the catalogue is therefore also its
 * index in those arrays, and the two must stay in step.
 */
using System.Globalization;
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Campaign;
using Brivolt.Game.Menus;
using Brivolt.Game.Progress;
using Brivolt.Game.Services;
using static Brivolt.Game.Ui.UiKit;

namespace Brivolt.Game.Screens;

/// <summary>
/// The profile screen ("GooglePlayScene"): the player's name and the sign-in result, the four leaderboards
/// with their best scores and dates, and the 25 achievements, the reached ones lit with the day they came.
/// </summary>
public static class ProfileScene
{
    /// <summary>
    /// Taken from the controller's constant, so the name registered here and the name the
    /// controller knows can't drift apart.
    /// </summary>
    public const string Name = PlayGamesController.ProfileScene;

    /// <summary>
    /// The -1 registers the scene without a build index, so it can be opened by name only.
    /// </summary>
    public static void Register(Runtime rt) => rt.Scenes.Register(Name, -1, Build);

    public static void Build(Scene scene)
    {
        var camObj = new GameObject("Main Camera");
        camObj.AddComponent<Camera>().BackgroundColor = Color.Hex(0x16213D);
        camObj.Transform.Position = new Vector3(0f, 1f, -10f);
        Runtime.Current.Render.Fog = false;

        // The profile screen stands still until the player acts: the host may draw it less often.
        new GameObject("WaitsForPlayer").AddComponent<WaitsForPlayer>();
        new GameObject("SaveSystem").AddComponent<SaveSystem>();
        // Holds the campaign position, for the button that posts the furthest level.
        var finishObj = new GameObject("Finish") { Tag = "Finish" };
        finishObj.AddComponent<Finish>().levelToLoad = 1;
        var services = new GameObject("PlayGamesController");
        // Made before the canvas because the back button binds to this instance's MenuClick and
        // the sign-in text is handed to its mainText.
        var controller = services.AddComponent<PlayGamesController>();
        CheckAchievements.Ensure();

        var canvas = Canvas("Canvas");
        var buttons = canvas.AddComponent<Buttons>();
        buttons.buttonClick = ClickSound(canvas);
        canvas.AddComponent<BackKeyToMenu>();
        // Both components must exist before the tabs and panels below: the builders fill the
        // arrays of screen, and the buttons bind their handlers to ui.
        var screen = canvas.AddComponent<ProfileScreen>();
        var ui = canvas.AddComponent<UIController>();

        Text("ProfileTitle", canvas, "Your profile", new Vector2(0, -40), new Vector2(700, 64), 52, Title, Top);
        controller.mainText = Text("SignInText", canvas, "Signing in…", new Vector2(0, -90), new Vector2(900, 34), 24, Muted, Top);
        ui.errorText = Text("ProfileError", canvas, "", new Vector2(0, 100), new Vector2(900, 28), 22, Danger, Bottom);
        IconButton("ProfileBack", canvas, "home", new Vector2(24, -24), 72, Quiet, controller.MenuClick, TopLeft).AsBack();

        screen.boardsTab = Button("BoardsTab", canvas, "Leaderboards", new Vector2(-130, -124), new Vector2(240, 52), PanelLight, ui.OnbuttonShowLeaderboard, icon: "star", anchor: Top, labelSize: 24);
        screen.achievementsTab = Button("AchievementsTab", canvas, "Achievements", new Vector2(130, -124), new Vector2(240, 52), PanelLight, ui.OnbuttonShowAchievement, icon: "trophy", anchor: Top, labelSize: 24);

        // Neither panel is deactivated here; both are handed to the screen, together with their
        // tabs.
        screen.boardsPanel = BuildBoards(canvas, screen, ui);
        screen.achievementsPanel = BuildAchievements(canvas, screen);
        Toast(canvas);
        Transition();
    }

    static GameObject BuildBoards(GameObject canvas, ProfileScreen screen, UIController ui)
    {
        var root = Layer("BoardsPanel", canvas);
        var boards = AchievementCatalogue.Boards;
        screen.boardTexts = new UiText[boards.Count];
        screen.bestTexts = new UiText[boards.Count];
        for (int i = 0; i < boards.Count; i++)
        {
            // Cards are 286 wide and 302 apart, leaving gaps of 16. Four boards give centres at
            // -453, -151, 151 and 453, a row centred on the canvas; -453 is -1.5 × 302, so a
            // different number of boards needs a new start value.
            var card = Card("Board" + i, root, new Vector2(286, 360), new Vector2(-453 + i * 302, -50));
            Text("Board" + i + "Title", card, boards[i].Name, new Vector2(0, -36), new Vector2(260, 36), 26, Title, Top);
            screen.bestTexts[i] = Text("Board" + i + "Best", card, "–", new Vector2(0, -88), new Vector2(260, 64), 54, Color.White, Top);
            Shape("Board" + i + "Rule", card, new Vector2(0, -132), new Vector2(220, 3), PanelOutline, 1, Top);
            screen.boardTexts[i] = Text("Board" + i + "List", card, "", new Vector2(0, -230), new Vector2(250, 170), 20, Body, Top);
        }
        Button("PostLevelButton", root, "Post my furthest level", new Vector2(0, 40), new Vector2(400, 64), Go, ui.OnButtonPostToLeaderboard, icon: "star", anchor: Bottom, labelSize: 26);
        return root;
    }

    static GameObject BuildAchievements(GameObject canvas, ProfileScreen screen)
    {
        var root = Layer("AchievementsPanel", canvas);
        var all = AchievementCatalogue.All;
        screen.achievementCards = new GameObject[all.Count];
        screen.achievementDates = new UiText[all.Count];
        for (int i = 0; i < all.Count; i++)
        {
            var card = Card("Achievement" + i, root, AchievementGrid.Wide.Card);
            // Relies on Card putting a UiImage on the object it returns; without one this line
            // throws.
            card.GetComponent<UiImage>()!.CornerRadius = 16;
            // Zero position and a size of one unit are only starting values for these three texts:
            // the AchievementGrid added after the loop does the real layout.
            Text("Achievement" + i + "Name", card, all[i].Name, Vector2.Zero, Vector2.One, 21, Color.White, Top);
            Text("Achievement" + i + "Description", card, all[i].Description, Vector2.Zero, Vector2.One, 14, Body);
            screen.achievementDates[i] = Text("Achievement" + i + "Date", card, "", Vector2.Zero, Vector2.One, 14, Muted, Bottom);
            // The screen and the grid share this one array, so both see the cards in catalogue
            // order.
            screen.achievementCards[i] = card;
        }
        // Placed and sized for the window's shape, now and whenever the window changes.
        root.AddComponent<AchievementGrid>().cards = screen.achievementCards;
        return root;
    }
}
