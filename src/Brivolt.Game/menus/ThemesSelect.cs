using Brivolt.Engine;
using Brivolt.Game.Progress;

namespace Brivolt.Game.Menus;

/// <summary>
/// Applies the visual theme (0 blue, 1 yellow, 2 pink, 3 black): the camera's background colour and the
/// theme's scenery, in the menu and in the levels; in the menu it also handles the themes panel's buttons.
/// </summary>
public class ThemesSelect : Behaviour
{
    [ThreadStatic] public static ThemesSelect? themesSelectScript;

    public float r1 = 0.8f;
    public float g1 = 0.8f;
    public float b1 = 0.8f;
    public float r2 = 0.098f;
    public float g2 = 0.098f;
    public float b2 = 0.098f;
    public float r3 = 0.2f;
    public float g3 = 0.098f;
    public float b3 = 0.098f;
    public float r4 = 0.7921f;
    public float g4 = 0.7882f;
    public float b4 = 0.5921f;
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
    public const int ThemeCount = 4;

    // The theme this scene drew in random mode: later loads of the progress record in the same scene start
    // (the ball's, the fog's) bring back the stored index and must not undo the draw.
    int _drawn = -1;

    public override void Awake() => themesSelectScript = this;

    public override void Start()
    {
        // 1.
        SaveSystem.Instance?.Load();
        // 2.
        if (random) Draw();
        // 3.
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
        0 => new Color(r1, g1, b1),
        1 => new Color(r4, g4, b4),
        2 => new Color(r3, g3, b3),
        3 => new Color(r2, g2, b2),
        _ => null,
    };

    public override void Update()
    {
        if (random && _drawn >= 0) index = _drawn;

        if (Scenes.ActiveName == MenuScene)
        {
            // 1.
            if (random)
            {
                ShowOnly(-1, checkIcon1, checkIcon2, checkIcon3, checkIcon4);
                checkIconRandom?.SetActive(true);
            }
            // 2.
            if (index is >= 0 and < ThemeCount)
            {
                ShowOnly(index, blueAmbient, yellowAmbient, pinkambient, blackAmbient);
                ShowOnly(index, checkIcon1, checkIcon2, checkIcon3, checkIcon4);
                ShowOnly(index, blueButton, yellowButton, pinkButton, blackButton);
            }
        }
        if (BackgroundOf(index) is { } colour && camerra.IsAlive())
        {
            var cam = camerra!.GetComponent<Camera>() ?? camerra.GetComponentInChildren<Camera>();
            if (cam != null) cam.BackgroundColor = colour;
        }
    }

    static void ShowOnly(int shown, params GameObject?[] objects)
    {
        for (int i = 0; i < objects.Length; i++)
            if (objects[i].IsAlive()) objects[i]!.SetActive(i == shown);
    }

    public void ConfirmButtonBlue() => Confirm(0);
    public void ConfirmButtonYellow() => Confirm(1);
    public void ConfirmButtonPink() => Confirm(2);

    public void ConfirmButtonBlack()
    {
        Confirm(3);
        // game services reports the night-theme achievement here when it has not been reported yet.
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
