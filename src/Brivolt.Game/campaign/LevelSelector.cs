using System.Collections;
using System.Globalization;
using Brivolt.Engine;
using Brivolt.Game.Levels;
using Brivolt.Game.Menus;
using Brivolt.Game.Progress;

namespace Brivolt.Game.Campaign;

/// <summary>
/// The main menu's level number with its up and down arrows: preselects the next level to play and keeps
/// the choice to levels already reached.
/// </summary>
public class LevelSelector : Behaviour
{
    [ThreadStatic] public static LevelSelector? Instance;

    public int levelCounter;
    public UiText? levelCounterText;
    /// <summary>The chosen level's title and its best time and fewest deaths, under the number.</summary>
    public UiText? levelTitleText;
    public UiText? levelRecordText;
    int _shown = -1;
    public GameObject? getLives;
    public bool getLevels;

    /// <summary>Game seconds in which the frontier read from the levels file settles the preselection.</summary>
    public const float PreselectSeconds = 1.5f;

    public override void Awake() => Instance = this;

    public override void Start()
    {
        levelCounter = 1;
        StartCoroutine(EndPreselection());
    }

    public override void Update()
    {
        if (!getLevels) Preselect();
        // The number is made again only when it or the label's text changed: the selector asks every frame.
        if (levelCounterText.IsAlive() && (levelCounter != _counterShown || !ReferenceEquals(levelCounterText!.Text, _counterText)))
        {
            _counterShown = levelCounter;
            _counterText = levelCounter.ToString(CultureInfo.InvariantCulture);
            levelCounterText!.Text = _counterText;
        }
        if (levelCounter != _shown) ShowLevel(levelCounter);
    }

    int _counterShown = int.MinValue;
    string? _counterText;

    void ShowLevel(int level)
    {
        _shown = level;
        if (levelTitleText.IsAlive()) levelTitleText!.Text = LevelLoader.TitleOf(level);
        if (levelRecordText.IsAlive()) levelRecordText!.Text = LevelRecords.Summary(level);
    }

    IEnumerator EndPreselection()
    {
        yield return new WaitForSeconds(PreselectSeconds);
        getLevels = true;
    }

    static int Frontier => Finish.Instance?.levelToLoad ?? 1;

    void Preselect()
    {
        int f = Frontier;
        if (Prefs.GetInt(PrefKeys.TotalLives) > 0) levelCounter = f == 0 ? 1 : f;
        // With no lives and the frontier at level 1 the choice would be 0, which plays level 1 for free.
        else levelCounter = Math.Max(1, f - 1);
    }

    static bool HasLives => Prefs.GetInt(PrefKeys.TotalLives) > 0 || (LivesCheck.livesCheckScript?.infinity_lives ?? false);

    /// <summary>Up arrow: the next level, up to the frontier; without lives the frontier asks for lives instead.</summary>
    public void UpLevels()
    {
        Click();
        int f = Frontier;
        // Never past the frontier: the play button refuses those levels anyway.
        if (HasLives)
        {
            if (levelCounter < f) levelCounter += 1;
        }
        else if (levelCounter + 1 >= f) getLives?.SetActive(true);
        else levelCounter += 1;
    }

    /// <summary>Down arrow: the level before, down to 1.</summary>
    public void DownLevels()
    {
        Click();
        if (levelCounter > 1) levelCounter -= 1;
    }

    /// <summary>The get-lives panel's button: hides it.</summary>
    public void LivesPanel()
    {
        Click();
        getLives?.SetActive(false);
    }

    static void Click() => Buttons.buttonScript?.buttonClick?.Play();
}
