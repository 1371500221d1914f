/*
 * Builds three menu screens in code and hands the finished pieces to the behaviours that run them,
 * by filling public fields on Buttons, BallSelect, CountryBalls and ThemesSelect. Both ball
 * screens take one path: Showcase sets up the 3D ball and its stage, Screen makes the sliding
 * layer, LookCard and ChooseRow fill the card, and each builder then adds its own extras. The
 * themes panel is separate and ties tiles, actions, ticks and scenery together by index. Button
 * presses go to methods of those behaviours, and the only state kept here is read-only, so later
 * changes to the screens happen through the references handed over.
 */
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Levels;
using Brivolt.Game.Looks;
using Brivolt.Game.Menus;
using Brivolt.Game.Services;
using Brivolt.Game.Ui;
using static Brivolt.Game.Ui.UiKit;

namespace Brivolt.Game.Screens;

/// <summary>
/// The menu's ball screens and the themes panel: the skin selector and the country-ball selector, each a big
/// ball on a stage where the menu camera flies, with its name, arrows and choose button over it; the country
/// request dialog; and the five theme tiles with the scenery they switch.
/// </summary>
public static class BallScreens
{
    /// <summary>Where the showcased ball stands in front of each screen's camera view, and how big it is.</summary>
    public static readonly Vector3 StageOffset = new(0f, 0.55f, 7f);
    /// <summary>
    /// Used twice: Showcase scales the ball by it and Stage multiplies the mesh radius by it to
    /// find the ball's underside. A separate number in either place would leave the ball floating
    /// or sunk.
    /// </summary>
    public const float StageScale = 2.3f;

    static readonly Color StageTop = Color.Hex(0x2B3C66);
    static readonly Color StageGlow = Color.Hex(0x4FE3D0);

    /// <summary>
    /// Worked out from the camera view on each call, so moving a view in Buttons moves its ball and
    /// stage along with it.
    /// </summary>
    public static Vector3 SkinStage => Buttons.BallsView + StageOffset;
    public static Vector3 CountryStage => Buttons.CountryBallsView + StageOffset;

    // ---------------------------------------------------------------- skins

    public static void BuildSkins(GameObject canvas, Buttons b, BallSelect select)
    {
        // BallSelect's own object is turned into the showcased ball here, so its transform belongs
        // to this screen afterwards. The returned smoke is a separate object.
        select.smokeParticle = Showcase(select.GameObject, SkinStage, "Skin", BallSelect.SkinCount, BallLooks.SkinSlot);
        var (screen, anim) = Screen(canvas, "BallsPanel", Buttons.BallsPanelFlag, "Ball skins", b.startPanelClick);
        // Buttons receives the animator that carries BallsPanelFlag. The flag was registered in
        // Screen under that constant, so whoever raises it must use the same one.
        b.ballsPanel = anim;
        (var card, select.lengthText, select.ballText) = LookCard(screen, "Skin", "1/16", select.Toggleleft, select.Toggleright);
        var power = Text("SkinPower", card, "", new Vector2(0, 8), new Vector2(600, 64), 24, Body);
        power.Wrap = true;
        select.powerText = power;
        (select.chooseButton, select.checkIcon) = ChooseRow(card, "Skin", select.ConfirmButton);

        // Sits at (0, -62), exactly where ChooseRow puts the choose button and the chosen mark.
        // The three share one spot, so only one of them should be visible at a time.
        var lockPill = Shape("SkinLocked", card, new Vector2(0, -62), new Vector2(400, 66), Color.Hex(0x111827), 33);
        lockPill.Outline = Muted;
        Icon("SkinLockedIcon", lockPill.GameObject, "lock", new Vector2(-170, 0), new Vector2(40, 40), Color.White);
        var hintText = Text("SkinLockedText", lockPill.GameObject, "", new Vector2(20, 0), new Vector2(340, 56), 26, Color.White);
        // The component goes on the screen and not on the pill it controls, so hiding the pill
        // does not deactivate the object that carries the component.
        var hint = screen.AddComponent<SkinLockHint>();
        hint.ballSelect = select;
        hint.hint = lockPill.GameObject;
        hint.hintText = hintText;
        lockPill.GameObject.SetActive(false);

        Button("CountryBallsButton", screen, "Country balls", new Vector2(-24, 24), new Vector2(280, 72), Accent, b.CountryBallsClick, anchor: BottomRight, labelSize: 30);
    }

    // ---------------------------------------------------------------- country balls

    public static void BuildCountries(GameObject canvas, Buttons b, CountryBalls countries)
    {
        // Same steps as the skins screen, with the flag count and country slots in place of the
        // skin ones. Its back button calls CountryBallsUnclick, where the skins screen uses
        // startPanelClick.
        countries.smokeParticle = Showcase(countries.GameObject, CountryStage, "Country", CountryFlags.Count, BallLooks.CountrySlot);
        var (screen, anim) = Screen(canvas, "BallsCountryPanel", Buttons.BallsCountryFlag, "Country balls", b.CountryBallsUnclick);
        b.ballsCountryPanel = anim;
        (var card, countries.lengthText, countries.ballText) = LookCard(screen, "Country", "", countries.Toggleleft, countries.ToggleRight);
        Text("CountryLine", card, "Free to wear. No powers, all pride.", new Vector2(0, 8), new Vector2(600, 40), 24, Body);
        (countries.chooseButton, countries.checkIcon) = ChooseRow(card, "Country", countries.ConfirmButton);

        Button("RequestCountryButton", screen, "Missing your country?", new Vector2(-24, 24), new Vector2(360, 72), Accent, countries.RequestPanel, anchor: BottomRight, labelSize: 28)
            .NeedsAddress(Host.Settings.CountryRequestFormUrl);
        // The dialog and its notices are parented to the canvas, not to this screen, so they do
        // not slide with the panel.
        BuildRequest(canvas, countries);
    }

    // ---------------------------------------------------------------- the carousel both ball screens are made of

    /// <summary>The selector's object becomes the big swaying ball on its stage, with a slot per look; returns its smoke puff.</summary>
    static GameObject Showcase(GameObject owner, Vector3 stage, string prefix, int looks, Func<int, Transform, GameObject> slot)
    {
        // Scale is set on the owner, and each look is parented to it, so every slot inherits both
        // the stage position and the 2.3 scale.
        owner.Transform.Position = stage;
        owner.Transform.LocalScale = new Vector3(StageScale);
        owner.AddComponent<ShowcaseSway>();
        // Slots are numbered 0 to looks - 1 and find their place through the parent transform; the
        // objects they return are not kept here.
        for (int i = 0; i < looks; i++) slot(i, owner.Transform);
        // The stage is a separate root object rather than a child of the ball, so it takes on
        // neither the ball's scale nor its sway.
        Stage(prefix + "Stage", stage);
        return SkinEffects.SmokePuff(prefix + "Smoke", LevelScaffold.ParkingSpot);
    }

    /// <summary>The screen's layer, sliding in from the right on its panel flag, under a header with a back button.</summary>
    static (GameObject screen, Animator anim) Screen(GameObject canvas, string name, string flag, string title, Action back)
    {
        var screen = Layer(name, canvas);
        var anim = screen.AddComponent<Animator>();
        // The flag name passed in is the only link between this layer and the code that opens it.
        // The 1500 distance has to exceed what is needed to carry the layer out of view.
        anim.AddFlag(flag, PanelEffect.SlideFromRight, duration: 0.4f, distance: 1500f);
        Header(screen, title, back);
        return (screen, anim);
    }

    /// <summary>The arrows either side of the ball and the card under it with the position and the look's name.</summary>
    static (GameObject card, UiText position, UiText name) LookCard(GameObject screen, string prefix, string position, Action left, Action right)
    {
        // The arrows mirror each other at 270 either side of the centre and belong to the screen,
        // while the texts below belong to the card and are placed relative to it.
        IconButton(prefix + "Left", screen, "arrow-left", new Vector2(-270, 95), 96, PanelLight, left).Outline = PanelOutline;
        IconButton(prefix + "Right", screen, "arrow-right", new Vector2(270, 95), 96, PanelLight, right).Outline = PanelOutline;
        var card = InfoCard(prefix + "Info", screen);
        var at = Text(prefix + "Position", card, position, new Vector2(-24, -14), new Vector2(120, 36), 26, Muted, TopRight, TextAlign.Right);
        // Anchor and pivot are both the top right corner, so (-24, -14) is the gap between the two
        // corners and a longer text such as "12/16" grows to the left.
        at.Pivot = TopRight;
        var name = Text(prefix + "Name", card, "", new Vector2(0, 62), new Vector2(460, 60), 48, Title);
        return (card, at, name);
    }

    /// <summary>The choose button and, in its place once chosen, the chosen mark.</summary>
    static (GameObject choose, GameObject chosen) ChooseRow(GameObject card, string prefix, Action choose)
    {
        var button = Button("Choose" + prefix + "Button", card, "Choose", new Vector2(0, -62), new Vector2(260, 70), Go, choose, icon: "check", labelSize: 32);
        // Same position and 260 by 70 size as the button, so swapping one for the other does not
        // shift the card. The mark starts hidden and the button starts visible.
        return (button.GameObject, Chosen(prefix + "Chosen", card, new Vector2(0, -62)));
    }

    /// <summary>
    /// Builds the request dialog with its name field, and the two notices for the outcome, then
    /// stores all four on CountryBalls. Everything starts hidden.
    /// </summary>
    static void BuildRequest(GameObject canvas, CountryBalls countries)
    {
        var (root, card) = Modal("CountryRequestPanel", canvas, new Vector2(680, 420), "Ask for a country");
        // The same action is bound to the "Missing your country?" button, so RequestPanel has to
        // serve both for opening and for closing.
        CloseButton("CountryRequestClose", card, countries.RequestPanel);
        Text("CountryRequestText", card, "Tell us which flag you would like to roll with.", new Vector2(0, 56), new Vector2(600, 40), 26, Body);
        var fieldObj = new GameObject("CountryRequestField", card.Transform);
        var field = fieldObj.AddComponent<UiInputField>();
        field.Position = new Vector2(0, -16);
        field.Size = new Vector2(520, 72);
        field.Color = Color.Hex(0xF4F7FB);
        field.CornerRadius = 18;
        field.Outline = PanelOutline;
        field.Placeholder = "Country name";
        field.CharacterLimit = 40;
        field.FontSize = 30;
        field.TextColor = Color.Hex(0x1B2640);
        countries.inputF = field;
        Button("CountryRequestSend", card, "Send", new Vector2(0, -130), new Vector2(240, 76), Go, countries.RequestSubmitCountry, labelSize: 32);
        root.SetActive(false);
        countries.requestPanel = root;

        // Both notices are created at the same spot above the bottom edge, so they would cover
        // each other if shown together.
        countries.requestSuccess = Notice(canvas, "CountryRequestSent", "Thank you! Your request was sent.", Go);
        countries.internetPanel = Notice(canvas, "CountryRequestOffline", "Please check your internet connection !", Danger);
    }

    /// <summary>
    /// Makes a hidden message pill and returns it. Nothing here shows it or times it out; that is
    /// up to the holder of the reference. The corner radius of 32 is half the height of 64, which
    /// gives fully round ends.
    /// </summary>
    static GameObject Notice(GameObject canvas, string name, string line, Color color)
    {
        var pill = Shape(name, canvas, new Vector2(0, 120), new Vector2(640, 64), color, 32, Bottom);
        pill.Pivot = Bottom;
        var t = Text(name + "Text", pill.GameObject, line, Vector2.Zero, new Vector2(620, 56), 28, Color.White);
        t.Stretch = true;
        pill.GameObject.SetActive(false);
        return pill.GameObject;
    }

    // ---------------------------------------------------------------- shared pieces

    static void Header(GameObject screen, string title, Action back)
    {
        // Names are derived from the screen's own name, for example "BallsPanelBack", which keeps
        // the two screens' headers distinct.
        IconButton(screen.Name + "Back", screen, "arrow-left", new Vector2(24, -24), 76, Quiet, back, TopLeft).AsBack().Pivot = TopLeft;
        Text(screen.Name + "Title", screen, title, new Vector2(0, -62), new Vector2(800, 90), 72, Title, Top).OnSky();
    }

    /// <summary>The card under the showcased ball: its name, its line and the choose button.</summary>
    static GameObject InfoCard(string name, GameObject screen)
    {
        // The contents are laid out from the card's centre, and half its height is 105. The choose
        // row at -62 with height 70 reaches down to -97, leaving 8 to the edge, so a shorter card
        // would cut into it.
        var card = Card(name, screen, new Vector2(640, 210), new Vector2(0, -190));
        return card;
    }

    /// <summary>The mark on the confirmed ball: a pill with a tick.</summary>
    static GameObject Chosen(string name, GameObject screen, Vector2 at)
    {
        var pill = Shape(name, screen, at, new Vector2(260, 70), Color.Hex(0x0F2A22), 35);
        pill.Outline = Go;
        Icon(name + "Tick", pill.GameObject, "check", new Vector2(-84, 0), new Vector2(40, 40), Color.Hex(0x5BE3A4));
        Text(name + "Text", pill.GameObject, "Chosen", new Vector2(24, 0), new Vector2(180, 56), 34, Color.White);
        pill.GameObject.SetActive(false);
        return pill.GameObject;
    }

    /// <summary>A round stage under a showcased ball, with a glowing rim.</summary>
    static void Stage(string name, Vector3 ballCentre)
    {
        // Height of the slab's upper face: the scaled ball's lowest point less a gap of 0.02,
        // which keeps the two surfaces from touching.
        float top = ballCentre.Y - StageScale * BallMeshes.Radius - 0.02f;
        var g = new GameObject(name);
        // The slab is 0.3 thick, so its centre lies 0.15 under the upper face.
        g.Transform.Position = new Vector3(ballCentre.X, top - 0.15f, ballCentre.Z + 0.4f);
        var r = g.AddComponent<MeshRenderer>();
        r.Mesh = MeshKind.Cylinder;
        r.Color = StageTop;
        // The size is given to the renderer and not to the transform, so the child rim below is
        // not squashed and its offsets stay in plain units.
        r.MeshScale = new Vector3(3.6f, 0.3f, 3.6f);
        var rim = new MeshBuilder();
        // The ring's radius of 1.8 is half the slab's width of 3.6, and its local height of 0.15
        // is half the thickness, so it runs along the upper edge. Change these numbers together.
        rim.Torus(Vector3.Zero, Vector3.UnitY, 1.8f, 0.045f, 64, 6, StageGlow);
        var ring = new GameObject(name + "Rim", g.Transform);
        ring.Transform.LocalPosition = new Vector3(0f, 0.15f, 0f);
        var rr = ring.AddComponent<MeshRenderer>();
        rr.Mesh = MeshKind.Custom;
        rr.CustomMesh = rim.Build();
        rr.Emissive = true;
        rr.CastShadows = false;
    }

    // ---------------------------------------------------------------- themes

    static readonly (string name, string button, Color sky, Color shape)[] ThemeTiles =
        ThemeCatalogue.All.Select(t => (t.Name, t.ButtonName, t.Background, t.Accent)).ToArray();

    /// <summary>The theme selector of the menu, with its scenery sets behind the menu's screens, and the themes panel.</summary>
    public static ThemesSelect BuildThemes(GameObject canvas, Buttons b, ThemesSelect themes, GameObject camera)
    {
        themes.camerra = camera;
        // The sets are taken by position: 0 blue, 1 yellow, 2 pink, 3 black. The seed is a
        // constant, so it does not vary between runs.
        var sets = ThemeScenery.Sets(themes.Transform, -100f, 40f, seed: 7, groundY: -5f, nearZ: 16f);
        themes.blueAmbient = sets[0];
        themes.yellowAmbient = sets[1];
        themes.pinkambient = sets[2];
        themes.blackAmbient = sets[3];

        var (root, card) = Modal("ThemesPanel", canvas, new Vector2(1080, 440), "Themes");
        b.themesPanel = root;
        CloseButton("ThemesClose", card, b.Themes);
        // Must follow the order of ThemeTiles, which comes from ThemeCatalogue.All. One index
        // picks the tile's name, colours, glyph, action, tick and frame, so reordering either list
        // alone would make a tile apply another theme.
        Action[] confirm = { themes.ConfirmButtonBlue, themes.ConfirmButtonYellow, themes.ConfirmButtonPink, themes.ConfirmButtonBlack };
        var checks = new GameObject[5];
        var highlights = new GameObject[4];
        for (int i = 0; i < 5; i++)
        {
            // Centres run -400, -200, 0, 200, 400. With tiles 170 wide the row spans -485 to 485,
            // inside the card's half width of 540.
            var at = new Vector2(-400 + i * 200, -30);
            if (i < 4)
            {
                // The clear frame is 14 larger than the tile both ways, so its outline shows 7
                // outside each edge. Random gets none, which is why there are four highlights but
                // five ticks.
                var frame = Shape(ThemeTiles[i].button, card, at, new Vector2(184, 244), Color.Clear, 26);
                frame.Outline = Accent;
                highlights[i] = frame.GameObject;
            }
            // Index 4 has no catalogue entry, so its name and colours are supplied here, and the
            // same test guards the four-element confirm array below.
            var (name, _, sky, shape) = i < 4 ? ThemeTiles[i] : ("Random", "", Color.Hex(0x3A4A6B), Color.White);
            var tile = Button("Theme" + name, card, "", at, new Vector2(170, 230), PanelLight, i < 4 ? confirm[i] : themes.ConfirmButtonRandom);
            tile.Outline = PanelOutline;
            var swatch = Shape("Theme" + name + "Sky", tile.GameObject, new Vector2(0, 26), new Vector2(146, 146), sky, 18);
            // The swatch covers much of the button, so it must let presses through to the tile
            // beneath it.
            swatch.RaycastTarget = false;
            if (i < 4) Glyph(swatch.GameObject, i, shape);
            else
            {
                // Fills a two by two grid with the four theme skies: q 0 and 1 on top, 2 and 3
                // below, even ones on the left. Centres 72 apart and sides of 66 leave a gap of 6.
                for (int q = 0; q < 4; q++)
                    Shape("ThemeRandomQuarter" + q, swatch.GameObject, new Vector2(q % 2 == 0 ? -36 : 36, q < 2 ? 36 : -36), new Vector2(66, 66), ThemeTiles[q].sky, 10).Outline = Color.White.WithAlpha(0.3f);
                Text("ThemeRandomMark", swatch.GameObject, "?", Vector2.Zero, new Vector2(80, 90), 72, Color.White);
            }
            Text("Theme" + name + "Name", tile.GameObject, name, new Vector2(0, -84), new Vector2(160, 40), 30, Color.White);
            // Tucked into the tile's top right corner: its right edge is at 62 + 22 = 84 of 85 and
            // its top at 92 + 22 = 114 of 115.
            var check = Shape("Theme" + name + "Check", tile.GameObject, new Vector2(62, 92), new Vector2(44, 44), Go, 22);
            Icon("Theme" + name + "CheckIcon", check.GameObject, "check", Vector2.Zero, new Vector2(28, 28), Color.White);
            check.GameObject.SetActive(false);
            checks[i] = check.GameObject;
        }
        themes.checkIcon1 = checks[0];
        themes.checkIcon2 = checks[1];
        themes.checkIcon3 = checks[2];
        themes.checkIcon4 = checks[3];
        themes.checkIconRandom = checks[4];
        // Despite their names, these fields receive the outline frames and not the clickable
        // tiles.
        themes.blueButton = highlights[0];
        themes.yellowButton = highlights[1];
        themes.pinkButton = highlights[2];
        themes.blackButton = highlights[3];
        Text("ThemesLine", card, "Random picks one of the four anew for every level.", new Vector2(0, 28), new Vector2(900, 36), 24, Muted, Bottom).Pivot = Bottom;
        root.SetActive(false);
        return themes;
    }

    /// <summary>A small sign of each theme's scenery on its tile: a mountain, a pyramid, a blossom tree, the moon.</summary>
    static void Glyph(GameObject swatch, int theme, Color color)
    {
        // Signs are composed of rounded rectangles only; a radius of half the side makes a disc,
        // as with 52 and 26 for the moon. Positions are relative to the 146 wide swatch.
        switch (theme)
        {
            case 0:
                Shape("GlyphHill", swatch, new Vector2(-30, -38), new Vector2(76, 66), Color.Lerp(color, Color.White, 0.3f), 33);
                Shape("GlyphPeak", swatch, new Vector2(18, -26), new Vector2(90, 90), color, 45);
                Shape("GlyphSnow", swatch, new Vector2(18, 12), new Vector2(40, 22), Color.Hex(0xF4F8FC), 11);
                break;
            case 1:
                Shape("GlyphSun", swatch, new Vector2(34, 40), new Vector2(34, 34), Color.Hex(0xFFF2C2), 17);
                Shape("GlyphDune", swatch, new Vector2(0, -44), new Vector2(146, 50), color, 18);
                break;
            case 2:
                Shape("GlyphTrunk", swatch, new Vector2(0, -40), new Vector2(14, 50), Color.Hex(0x5D3A3A), 4);
                Shape("GlyphCrown", swatch, new Vector2(0, 8), new Vector2(86, 70), Color.Hex(0xF48FB1), 35);
                break;
            default:
                Shape("GlyphMoon", swatch, new Vector2(22, 26), new Vector2(52, 52), color, 26);
                // Painted in the black theme's own sky colour and offset up and right, so it hides
                // part of the disc and leaves a crescent. It must come after the moon and match
                // the swatch colour.
                Shape("GlyphMoonBite", swatch, new Vector2(38, 36), new Vector2(44, 44), ThemeTiles[3].sky, 22);
                Shape("GlyphCity", swatch, new Vector2(-30, -46), new Vector2(40, 54), Color.Hex(0x2A3348), 4);
                Shape("GlyphCity2", swatch, new Vector2(14, -52), new Vector2(34, 42), Color.Hex(0x2A3348), 4);
                break;
        }
    }
}
