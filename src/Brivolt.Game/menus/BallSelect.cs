/*
 * Keeps which ball skins are owned, which one is worn and which one is on view, and shows the
 * matching child model. Start loads the save, marks the starter skins owned, turns on the worn
 * model and then repeats the grants earned by level progress. In the main menu the arrows move
 * index, Update redraws the texts and buttons from it, and ConfirmButton turns the viewed skin
 * into the worn one and saves. One skin number serves the child models, SkinCatalogue and the
 * switch in Owned, so their orders must agree.
 */
using Brivolt.Engine;
using Brivolt.Game.Progress;
using Brivolt.Game.Balls;
using Brivolt.Game.Services;

namespace Brivolt.Game.Menus;

/// <summary>
/// The ball-skin catalogue and selector. In every scene that shows a ball its children are the 16 skin models
/// and it shows the selected one; in "MainMenu" it is also the interactive selector with its texts and arrows.
/// </summary>
public class BallSelect : Behaviour
{
    [ThreadStatic] public static BallSelect? Instance;

    public int classicInt;
    public int classic2Int;
    public int classic3Int;
    public int neonInt;
    public int ball8Int;
    public int atomInt;
    public int bombInt;
    public int buckyInt;
    public int soccerballInt;
    public int woodballInt;
    public int baseballInt;
    public int eyeballInt;
    public int spikeInt;
    public int wheelInt;
    public int splitwheelInt;
    public int bowlingInt;
    /// <summary>
    /// The worn skin. It differs from index while the player browses, until ConfirmButton copies
    /// index into it.
    /// </summary>
    public int ballSelectedInt;
    public GameObject? checkIcon;
    public GameObject? chooseButton;
    public UiText? ballText;
    public UiText? lengthText;
    public UiText? powerText;
    public GameObject? smokeParticle;
    GameObject[] characterList = [];
    public int index;
    public bool isBallsActive;
    public int isFirstPlay;

    public const string MenuScene = SceneNames.MainMenu;
    public const int SkinCount = SkinCatalogue.SelectorCount;

    /// <summary>The skin models, in catalogue order.</summary>
    public IReadOnlyList<GameObject> Models => characterList;

    public override void Awake() => Instance = this;

    public override void Start()
    {
        SaveSystem.Instance?.Load();

        // Runs after the load, so starter skins end up owned whatever the save held.
        foreach (var skin in SkinCatalogue.InSelector) if (skin.AlwaysOwned) Owned(skin.Index) = 1;
        index = ballSelectedInt;

        characterList = Transform.Children.Select(c => c.GameObject).ToArray();
        foreach (var m in characterList) m.SetActive(false);
        // A worn country ball shows in play instead of the skin; a look never shown is never built.
        bool countryInPlay = Scenes.ActiveName != MenuScene && CountryBalls.Instance is { isCountryBallsActive: true };
        // An index outside the child list leaves every model hidden instead of throwing.
        if (!countryInPlay && index >= 0 && index < characterList.Length) characterList[index].SetActive(true);

        GrantFromProgress(Prefs.GetInt(PrefKeys.ReachedLevel));
    }

    /// <summary>Repeats the finish's skin grants from the stored furthest level, saving after each.</summary>
    void GrantFromProgress(int reached)
    {
        foreach (var skin in SkinCatalogue.InSelector)
        {
            // Reaching exactly UnlockLevel is enough: with an unlock level of 10, reached 9 skips
            // the skin and 10 grants it.
            if (skin.AlwaysOwned || reached < skin.UnlockLevel) continue;
            Owned(skin.Index) = 1;
            SaveSystem.Instance?.Save();
        }
    }

    /// <summary>The owned flag of a skin index.</summary>
    public ref int Owned(int skin)
    {
        // Returns a reference, so callers can assign through it, as Start does. The numbering is
        // not the order of the field declarations: 10 is splitwheelInt and 11 is wheelInt, though
        // wheelInt is declared first.
        switch (skin)
        {
            case 0: return ref classicInt;
            case 1: return ref classic2Int;
            case 2: return ref classic3Int;
            case 3: return ref neonInt;
            case 4: return ref ball8Int;
            case 5: return ref atomInt;
            case 6: return ref bombInt;
            case 7: return ref buckyInt;
            case 8: return ref eyeballInt;
            case 9: return ref spikeInt;
            case 10: return ref splitwheelInt;
            case 11: return ref wheelInt;
            case 12: return ref woodballInt;
            case 13: return ref baseballInt;
            case 14: return ref bowlingInt;
            case 15: return ref soccerballInt;
            default: throw new ArgumentOutOfRangeException(nameof(skin), skin, "no such skin");
        }
    }

    /// <summary>
    /// The range test comes first because Owned throws on an unknown number; here such a skin just
    /// counts as not owned.
    /// </summary>
    public bool IsOwned(int skin) => skin >= 0 && skin < SkinCount && Owned(skin) == 1;

    (int index, int count) _shownCount = (-1, -1);

    public override void Update()
    {
        if (Scenes.ActiveName != MenuScene) return;

        SelectorStep.ShowPosition(lengthText, ref _shownCount, index, characterList.Length);

        AchievementHooks.SkinsOwned(this);

        if (index >= 0 && index < SkinCount)
        {
            if (ballText != null) ballText.Text = SkinCatalogue.All[index].Name;
            if (powerText != null) powerText.Text = SkinCatalogue.All[index].PowerText;
        }

        bool countryWorn = CountryBalls.Instance?.isCountryBallsActive ?? false;
        if (IsOwned(index))
        {
            // A worn country ball overrides the skin: with skin 3 selected and on view, the choose
            // button still appears, so confirming can switch back to it.
            bool confirmed = !countryWorn && ballSelectedInt == index;
            checkIcon?.SetActive(confirmed);
            chooseButton?.SetActive(!confirmed);
        }
        else chooseButton?.SetActive(false);
    }

    public void Toggleleft() => Step(-1);

    public void Toggleright() => Step(+1);

    /// <summary>
    /// Passes index by reference so the step can move it; Update then reads the new value.
    /// </summary>
    void Step(int by) => SelectorStep.Step(characterList, ref index, by, smokeParticle, checkIcon);

    public void ConfirmButton()
    {
        isBallsActive = true;
        // Clears the country ball, or Update would keep treating the chosen skin as unconfirmed.
        if (CountryBalls.Instance is { } countries) countries.isCountryBallsActive = false;
        ballSelectedInt = index;
        AchievementHooks.SkinConfirmed(index);
        checkIcon?.SetActive(true);
        // Saves last, once the selection and the country flag have both changed.
        SaveSystem.Instance?.Save();
    }
}
