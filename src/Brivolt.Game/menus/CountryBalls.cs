using System.Collections;
using Brivolt.Engine;
using Brivolt.Game.Progress;
using Brivolt.Game.Services;

namespace Brivolt.Game.Menus;

/// <summary>
/// The country-ball catalogue and selector. In every scene that shows a ball its children are the country
/// models (each named with the country's name as shown); in "MainMenu" it is also the selector and the
/// request panel for a missing country.
/// </summary>
public class CountryBalls : Behaviour
{
    [ThreadStatic] public static CountryBalls? Instance;

    public UiInputField? inputF;
    public GameObject? internetPanel;
    public GameObject? requestPanel;
    public GameObject? requestSuccess;
    public string subject = "";
    public int ballSelectedIntCountry;
    public GameObject? checkIcon;
    public GameObject? chooseButton;
    public GameObject? smokeParticle;
    GameObject[] characterList = [];
    public int index;
    public UiText? ballText;
    public UiText? lengthText;
    public bool isCountryBallsActive;

    public const string MenuScene = SceneNames.MainMenu;
    /// <summary>Seconds the request notices stay.</summary>
    public const float NoticeSeconds = 2f;

    /// <summary>The country models, in catalogue order.</summary>
    public IReadOnlyList<GameObject> Models => characterList;

    public override void Awake() => Instance = this;

    public override void Start()
    {
        SaveSystem.Instance?.Load();
        index = ballSelectedIntCountry;

        characterList = Transform.Children.Select(c => c.GameObject).ToArray();
        foreach (var m in characterList) m.SetActive(false);

        // A new player starts with a skin, not a country ball.
        if (Prefs.GetInt(PrefKeys.FirstPlayBalls) == 0)
        {
            if (BallSelect.Instance is { } balls) balls.isBallsActive = true;
            isCountryBallsActive = false;
            Prefs.SetInt(PrefKeys.FirstPlayBalls, 1);
            SaveSystem.Instance?.Save();
        }

        // A worn skin shows in play instead of the country; a look never shown is never built.
        bool skinInPlay = Scenes.ActiveName != MenuScene && !isCountryBallsActive;
        if (!skinInPlay && index >= 0 && index < characterList.Length) characterList[index].SetActive(true);
    }

    (int index, int count) _shownCount = (-1, -1);

    public override void Update()
    {
        if (Scenes.ActiveName != MenuScene) return;

        SelectorStep.ShowPosition(lengthText, ref _shownCount, index, characterList.Length);

        if (ballText != null && index >= 0 && index < characterList.Length) ballText.Text = characterList[index].Name;

        // Every country ball can be chosen.
        bool skinWorn = BallSelect.Instance?.isBallsActive ?? !isCountryBallsActive;
        bool confirmed = !skinWorn && ballSelectedIntCountry == index;
        chooseButton?.SetActive(!confirmed);
        checkIcon?.SetActive(confirmed);
    }

    public void Toggleleft() => Step(-1);

    public void ToggleRight() => Step(+1);

    void Step(int by) => SelectorStep.Step(characterList, ref index, by, smokeParticle, checkIcon);

    public void ConfirmButton()
    {
        isCountryBallsActive = true;
        if (BallSelect.Instance is { } balls) balls.isBallsActive = false;
        ballSelectedIntCountry = index;
        checkIcon?.SetActive(true);
        SaveSystem.Instance?.Save();
    }

    /// <summary>Opens or closes the request panel.</summary>
    public void RequestPanel()
    {
        if (requestPanel != null) requestPanel.SetActive(!requestPanel.ActiveSelf);
    }

    /// <summary>Sends the player's request for a missing country, or says that the internet is needed.</summary>
    public void RequestSubmitCountry()
    {
        if (Host.Platform.IsInternetReachable)
        {
            subject = SignedInName() + " " + (inputF?.Text ?? "");
            Send();
            requestSuccess?.SetActive(true);
        }
        else internetPanel?.SetActive(true);
        StartCoroutine(HidePanel());
    }

    // The signed-in player's name from the game-services account; empty while signed out.
    static string SignedInName() => PlayGamesController.UserName;

    /// <summary>Posts <see cref="subject"/> as the country-request report.</summary>
    public void Send()
    {
        Host.WebForms.Post(WebForm.CountryRequest(Host.Settings), subject);
    }

    IEnumerator HidePanel()
    {
        yield return new WaitForSeconds(NoticeSeconds);
        requestSuccess?.SetActive(false);
        internetPanel?.SetActive(false);
    }
}
