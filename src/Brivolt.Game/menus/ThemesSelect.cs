using Brivolt.Engine;
using Brivolt.Game.Progress;
using Brivolt.Game.Services;

namespace Brivolt.Game.Menus;

/// <summary>
/// Applies the visual theme (0 blue, 1 yellow, 2 pink, 3 black): the camera's sky (its gradient from the catalogue) and the
/// theme's scenery, in the menu and in the levels; in the menu it also handles the themes panel's buttons.
/// </summary>
public class ThemesSelect : Behaviour
{
    [ThreadStatic] public static ThemesSelect? themesSelectScript;

    // The scene may set other colours; by default each pair comes from the theme catalogue.
    public float r1 = ThemeCatalogue.All[ThemeCatalogue.Blue].Background.R;
    public float g1 = ThemeCatalogue.All[ThemeCatalogue.Blue].Background.G;
    public float b1 = ThemeCatalogue.All[ThemeCatalogue.Blue].Background.B;
    public float r2 = ThemeCatalogue.All[ThemeCatalogue.Night].Background.R;
    public float g2 = ThemeCatalogue.All[ThemeCatalogue.Night].Background.G;
    public float b2 = ThemeCatalogue.All[ThemeCatalogue.Night].Background.B;
    public float r3 = ThemeCatalogue.All[ThemeCatalogue.Pink].Background.R;
    public float g3 = ThemeCatalogue.All[ThemeCatalogue.Pink].Background.G;
    public float b3 = ThemeCatalogue.All[ThemeCatalogue.Pink].Background.B;
    public float r4 = ThemeCatalogue.All[ThemeCatalogue.Yellow].Background.R;
    public float g4 = ThemeCatalogue.All[ThemeCatalogue.Yellow].Background.G;
    public float b4 = ThemeCatalogue.All[ThemeCatalogue.Yellow].Background.B;
    public GameObject? camerra;
    public bool random;
    public GameObject? themesPanel;
    public GameObject? checkIcon1;
    public GameObject? checkIcon2;
    public GameObject? checkIcon3;
    public GameObject? checkIcon4;
    public GameObject? checkIconRandom;
    public GameObject? blueAmbient;
    public GameObject? yellowAmbient;
    public GameObject? pinkambient;
    public GameObject? blackAmbient;
    public GameObject[] characterList = [];
    public GameObject? blueButton;
    public GameObject? yellowButton;
    public GameObject? pinkButton;
    public GameObject? blackButton;
    public int index;

    public const string MenuScene = SceneNames.MainMenu;
    public static int ThemeCount => ThemeCatalogue.Count;

    // The theme this scene drew in random mode: later loads of the progress record in the same scene start
    // (the ball's, the fog's) bring back the stored index and must not undo the draw.
    int _drawn = -1;

    public override void Awake() => themesSelectScript = this;

    public override void Start()
    {
        SaveSystem.Instance?.Load();
        if (random) Draw();
        characterList = Transform.Children.Select(c => c.GameObject).ToArray();
        foreach (var c in characterList) c.SetActive(false);
        if (index >= 0 && index < characterList.Length) characterList[index].SetActive(true);
    }

    void Draw()
    {
        index = Rng.Range(0, ThemeCount);
        _drawn = index;
    }

    /// <summary>The background colour of a theme index, or null for an index without a theme.</summary>
    public Color? BackgroundOf(int theme) => theme switch
    {
        ThemeCatalogue.Blue => new Color(r1, g1, b1),
        ThemeCatalogue.Yellow => new Color(r4, g4, b4),
        ThemeCatalogue.Pink => new Color(r3, g3, b3),
        ThemeCatalogue.Night => new Color(r2, g2, b2),
        _ => null,
    };

    public override void Update()
    {
        if (random && _drawn >= 0) index = _drawn;

        if (Scenes.ActiveName == MenuScene)
        {
            if (random)
            {
                ShowOnly(-1, checkIcon1, checkIcon2, checkIcon3, checkIcon4);
                checkIconRandom?.SetActive(true);
            }
            if (ThemeCatalogue.Of(index) != null)
            {
                ShowOnly(index, blueAmbient, yellowAmbient, pinkambient, blackAmbient);
                ShowOnly(index, checkIcon1, checkIcon2, checkIcon3, checkIcon4);
                ShowOnly(index, blueButton, yellowButton, pinkButton, blackButton);
            }
        }
        if (BackgroundOf(index) is { } colour && camerra.IsAlive())
        {
            var cam = camerra!.GetComponent<Camera>() ?? camerra.GetComponentInChildren<Camera>();
            if (cam != null)
            {
                cam.BackgroundColor = colour;
                cam.SkyTop = ThemeCatalogue.Of(index)?.Sky.Top;
            }
        }
    }

    // Four named objects, not a params array: the menu calls this every frame and must not make garbage.
    static void ShowOnly(int shown, GameObject? a, GameObject? b, GameObject? c, GameObject? d)
    {
        Show(a, shown == 0); Show(b, shown == 1); Show(c, shown == 2); Show(d, shown == 3);
        static void Show(GameObject? g, bool on) { if (g.IsAlive()) g!.SetActive(on); }
    }

    public void ConfirmButtonBlue() => Confirm(ThemeCatalogue.Blue);
    public void ConfirmButtonYellow() => Confirm(ThemeCatalogue.Yellow);
    public void ConfirmButtonPink() => Confirm(ThemeCatalogue.Pink);

    public void ConfirmButtonBlack()
    {
        Confirm(ThemeCatalogue.Night);
        AchievementHooks.NightTheme();
    }

    void Confirm(int theme)
    {
        index = theme;
        _drawn = -1;
        ShowOnly(theme, checkIcon1, checkIcon2, checkIcon3, checkIcon4);
        checkIconRandom?.SetActive(false);
        random = false;
        SaveSystem.Instance?.Save();
    }

    public void ConfirmButtonRandom()
    {
        random = true;
        Draw();
        ShowOnly(-1, checkIcon1, checkIcon2, checkIcon3, checkIcon4);
        checkIconRandom?.SetActive(true);
        SaveSystem.Instance?.Save();
    }
}
