/*
 * Keeps the score, coins and power-up stocks in public fields, draws them every frame and saves
 * after each purchase or activation. Start loads the endless save and decides whether a run begins
 * at zero or at the kept score; FixedUpdate then counts until the death panel opens. Each power-up
 * has a bool for being activated and a 0 or 1 int for its effect, which the score rate here and
 * EndlessMagnetScript read. In the menu Update copies the bools to the ints; in play it leaves the
 * ints alone.
 */
using System.Collections;
using System.Globalization;
using Brivolt.Engine;
using Brivolt.Game.Progress;
using Brivolt.Game.Services;

namespace Brivolt.Game.Modes.Endless;

/// <summary>
/// The HUD and panels of both endless scenes: the score of a run and the best, the coins, the stock of the four
/// power-ups and their activation for the next run, the death panel's ways on, pause and scene changes.
/// </summary>
public class EndlessUI : Behaviour
{
    [ThreadStatic] public static EndlessUI? Instance;

    public const string MenuScene = "EndlessScene";
    public const string PlayScene = "Endless";
    public const float ScorePerSecond = 4f;
    public const float ShowPowerUpsAfter = 3.5f;
    public const float NoticeSeconds = 2f;

    /// <summary>Coins a purchase needs and coins it takes: the magnet asks 25 and takes 22.</summary>
    public static readonly (int needs, int takes) ExtraLifePrice = (20, 20), Coin2XPrice = (25, 25), Score2XPrice = (22, 22), MagnetPrice = (25, 22);

    static readonly Color On = Color.Hex(0x3DDC84), Off = Color.Hex(0xE5484D);

    /// <summary>
    /// The index carries the meaning: in play slots 0 to 3 are painted by state and 4 and 5 fade in
    /// when active, while in the menu only 0 and 1 are painted. The other image arrays have two
    /// painted slots in both scenes, with the fading ones after them.
    /// </summary>
    public UiImage?[] extraLifeImage = new UiImage?[6];
    public UiText?[] extraLifeAmountText = new UiText?[2];
    public int extraLifeAmount;
    public bool extraLifeBool;
    public bool isExtraLifeActive;
    public int isExtraliveInt;
    /// <summary>
    /// Read by Start in the play scene: true makes the run begin at scoreCounter, false resets that
    /// score to 0.
    /// </summary>
    public bool continueWithScore;
    public UiImage?[] coin2XImage = new UiImage?[4];
    public UiText?[] coin2XAmountText = new UiText?[1];
    public int coin2XAmount;
    public bool coin2XBool;
    public bool isCoin2XActive;
    public int isCoin2XInt;
    public UiImage?[] score2XImage = new UiImage?[3];
    public UiText?[] score2XAmountText = new UiText?[1];
    public UiText? scoreTextEndless;
    public int score2XAmount;
    public bool score2XBool;
    public bool isScore2XActive;
    public int isScore2XInt;
    public float scoreCounter;
    public float actualScore;
    public UiText?[] scoreCounterText = new UiText?[2];
    public UiText? highScoreText;
    public float highScoreCounter;
    public GameObject? bestScoreYellowText;
    public UiImage?[] magnetImage = new UiImage?[4];
    public UiText?[] magnetAmountText = new UiText?[1];
    public int magnetAmount;
    public bool magnetBool;
    public bool isMagnetActive;
    public int isMagnetInt;
    public int coinCounter;
    public UiText?[] coinAmountText = new UiText?[2];
    public GameObject? dontHaveLives;
    public GameObject? deathPanel;
    public GameObject? sceneTransition;
    public GameObject? pausePanel;
    public GameObject? choosePowerUpsEndless;
    public AudioSource? buttonClick;
    public AudioSource? bestScoreSound;
    public bool bestScoreBool;
    bool canShowPowerUps;
    public GameObject? player;

    /// <summary>Told once per run, when the score first passes the best.</summary>
    public event Action? NewBest;

    bool InPlay => Scenes.ActiveName == PlayScene;
    bool InMenu => !InPlay;

    public override void Awake() => Instance = this;

    public override void Start()
    {
        buttonClick ??= GameObject.Find("ButtonClick")?.GetComponent<AudioSource>();
        // Must run before the lines below read highScoreCounter, continueWithScore and
        // scoreCounter, so that the loaded values are the ones that count.
        SaveSystem.Instance?.LoadEndless();
        if (PlayGamesController.IsSignedIn) PlayGamesController.PostEndlessScore((int)highScoreCounter);
        if (InPlay)
        {
            bestScoreSound ??= GameObject.Find("BestScoreSound")?.GetComponent<AudioSource>();
            player = GameObject.FindWithTag("Player");
            if (continueWithScore) actualScore = scoreCounter;
            else
            {
                scoreCounter = 0f;
                SaveSystem.Instance?.SaveEndless();
            }
        }
        else if (highScoreText != null) highScoreText.Text = Whole(highScoreCounter) + "m";
        StartCoroutine(WaitForPowerUps());
    }

    IEnumerator WaitForPowerUps()
    {
        yield return new WaitForSeconds(ShowPowerUpsAfter);
        canShowPowerUps = true;
    }

    public override void FixedUpdate()
    {
        if (!InPlay || (deathPanel != null && deathPanel.ActiveSelf)) return;
        // Ten seconds add 40, or 80 with the doubler. The return above stops this while the death
        // panel is open, so the final score stays as it was.
        actualScore += Time.DeltaTime * ScorePerSecond * (isScore2XInt == 1 ? 2f : 1f);
        // bestScoreBool is the latch: highScoreCounter is not raised here, so without it the sound
        // and NewBest would come again on every later step. Equalling the best is not enough.
        if (!bestScoreBool && actualScore > highScoreCounter)
        {
            bestScoreBool = true;
            bestScoreSound?.Play();
            bestScoreYellowText?.SetActive(true);
            NewBest?.Invoke();
        }
        scoreCounter = actualScore;
        AchievementHooks.EndlessScore(scoreCounter);
    }

    /// <summary>A number as the displays show it: whole, the fraction cut off.</summary>
    public static string Whole(float v) => Number((long)MathF.Floor(MathF.Max(v, 0f)));

    /// <summary>A stock amount: two digits below 10 (07), plain from 10 on.</summary>
    public static string Stock(int n) => n is >= 0 and < 10 ? StockDigits[n] : Number(n);

    static readonly string[] StockDigits = Enumerable.Range(0, 10).Select(i => "0" + i.ToString(CultureInfo.InvariantCulture)).ToArray();

    // The displays ask every frame for numbers that change a few times a second: the last few are kept.
    static readonly string?[] _numbers = new string?[256];
    static readonly long[] _numberKeys = new long[256];

    /// <summary>
    /// The low eight bits choose the slot, so 44 and 300 share slot 44; the stored key tells them
    /// apart and the newer replaces the older. The null test matters because keys start at 0: an
    /// unused slot 0 would otherwise pass for a cached 0.
    /// </summary>
    static string Number(long v)
    {
        int slot = (int)(v & 255);
        if (_numbers[slot] is { } s && _numberKeys[slot] == v) return s;
        s = v.ToString(CultureInfo.InvariantCulture);
        _numbers[slot] = s;
        _numberKeys[slot] = v;
        return s;
    }

    string _scoreShown = "", _bestShown = "";
    long _scoreValue = -1, _bestValue = -1;

    /// <summary>
    /// Makes a new string only when the whole number changes: from 12.2 to 12.9 it returns the same
    /// "12m". The kept value starts at -1, which a clamped score cannot be, so the first call
    /// builds the text even for 0.
    /// </summary>
    string ScoreText()
    {
        long v = (long)MathF.Floor(MathF.Max(actualScore, 0f));
        if (v != _scoreValue) { _scoreValue = v; _scoreShown = Number(v) + "m"; }
        return _scoreShown;
    }

    string BestText()
    {
        long v = (long)MathF.Floor(MathF.Max(highScoreCounter, 0f));
        if (v != _bestValue) { _bestValue = v; _bestShown = "Best: " + Number(v) + "m"; }
        return _bestShown;
    }

    public override void Update()
    {
        SetAll(coinAmountText, Number(coinCounter));
        if (InPlay)
        {
            SetAll(scoreCounterText, ScoreText());
            if (highScoreText != null && highScoreText.Text != BestText()) highScoreText.Text = BestText();
            SetAll(extraLifeAmountText, Stock(extraLifeAmount));
            Set(coin2XAmountText, Stock(coin2XAmount));
            Set(score2XAmountText, Stock(score2XAmount));
            Set(magnetAmountText, Stock(magnetAmount));
            // Paint runs every frame, so the fades below must use only slots past the painted
            // count; a shared slot would be set back before each fade step.
            Paint(extraLifeImage, 4, isExtraliveInt == 1);
            Paint(coin2XImage, 2, isCoin2XInt == 1);
            Paint(score2XImage, 2, isScore2XInt == 1);
            Paint(magnetImage, 2, isMagnetInt == 1);
            if (canShowPowerUps)
            {
                // A frame of 0.02 s covers 6 % of the remaining way to the goal colour. The cap at
                // 1 keeps a frame longer than a third of a second from asking for more than the
                // whole way.
                float share = MathF.Min(1f, 3f * Time.DeltaTime);
                FadeActive(extraLifeImage, 4, 5, isExtraliveInt == 1, share);
                FadeActive(coin2XImage, 2, 3, isCoin2XInt == 1, share);
                FadeActive(magnetImage, 2, 3, isMagnetInt == 1, share);
                if (isScore2XInt == 1)
                {
                    // -1 means there is no bright image for this power-up; the score text turning
                    // black shows it instead.
                    FadeActive(score2XImage, 2, -1, true, share);
                    if (scoreTextEndless != null) scoreTextEndless.Color = Color.Lerp(scoreTextEndless.Color, Color.Black, share);
                }
            }
        }
        else
        {
            Paint(extraLifeImage, 2, isExtraLifeActive);
            Paint(coin2XImage, 2, isCoin2XActive);
            Paint(score2XImage, 2, isScore2XActive);
            Paint(magnetImage, 2, isMagnetActive);
            // The bools lead here: an int set to 1 while its bool is false is back at 0 on the
            // next frame, so code that grants a power-up must set both.
            isExtraliveInt = isExtraLifeActive ? 1 : 0;
            isCoin2XInt = isCoin2XActive ? 1 : 0;
            isScore2XInt = isScore2XActive ? 1 : 0;
            isMagnetInt = isMagnetActive ? 1 : 0;
            Set(extraLifeAmountText, Stock(extraLifeAmount));
            Set(coin2XAmountText, Stock(coin2XAmount));
            Set(score2XAmountText, Stock(score2XAmount));
            Set(magnetAmountText, Stock(magnetAmount));
        }
    }

    static void Set(UiText?[] texts, string s) { if (texts.Length > 0 && texts[0] is { } t && t.Text != s) t.Text = s; }
    static void SetAll(UiText?[] texts, string s) { foreach (var t in texts) if (t != null && t.Text != s) t.Text = s; }

    static void Paint(UiImage?[] images, int count, bool on)
    {
        for (int i = 0; i < count && i < images.Length; i++) if (images[i] != null) images[i]!.Color = on ? On : Off;
    }

    static void FadeActive(UiImage?[] images, int faint, int bright, bool active, float share)
    {
        if (!active) return;
        if (faint < images.Length && images[faint] is { } f) f.Color = Color.Lerp(f.Color, Color.White.WithAlpha(0.3f), share);
        if (bright >= 0 && bright < images.Length && images[bright] is { } b) b.Color = Color.Lerp(b.Color, Color.White, share);
    }

    void Click() => buttonClick?.Play();

    // ---- buying ----

    public void BuyExtraLife() { Click(); if (Buy(ExtraLifePrice)) { extraLifeAmount++; extraLifeBool = true; Saved(); } }
    public void BuyCoin2X() { Click(); if (Buy(Coin2XPrice)) { coin2XAmount++; coin2XBool = true; Saved(); } }
    public void BuyScore2X() { Click(); if (Buy(Score2XPrice)) { score2XAmount++; score2XBool = true; Saved(); } }
    public void BuyMagnet() { Click(); if (Buy(MagnetPrice)) { magnetAmount++; magnetBool = true; Saved(); } }

    /// <summary>
    /// Only takes the coins; the callers raise the stock and then save, so the save follows both
    /// changes. With 24 coins a magnet is refused, with 25 it leaves 3.
    /// </summary>
    bool Buy((int needs, int takes) price)
    {
        if (coinCounter < price.needs) return false;
        coinCounter -= price.takes;
        return true;
    }

    void Saved() => SaveSystem.Instance?.SaveEndless();

    // ---- activating ----

    public void ActivateCoin2X() { Click(); if (Activate(ref isCoin2XActive, ref coin2XAmount)) { isCoin2XInt = 1; Saved(); } }
    public void ActivateScore2X() { Click(); if (Activate(ref isScore2XActive, ref score2XAmount)) { isScore2XInt = 1; Saved(); } }
    public void ActivateMagnet() { Click(); if (Activate(ref isMagnetActive, ref magnetAmount)) { isMagnetInt = 1; Saved(); } }

    /// <summary>
    /// An already active power-up takes nothing from the stock, so a second press costs nothing.
    /// Callers set the int themselves, because in play Update does not derive it from the bool.
    /// </summary>
    static bool Activate(ref bool active, ref int stock)
    {
        if (active || stock <= 0) return false;
        stock--;
        active = true;
        return true;
    }

    bool PowerUpPanelShown => choosePowerUpsEndless != null && choosePowerUpsEndless.ActiveSelf;

    /// <summary>
    /// In play with a life in stock this takes two presses: the first opens the power-up panel, the
    /// second spends the life and grants the continue. If a life is already active or the stock is
    /// empty, a press in play only opens the panel. In the menu no life is spent.
    /// </summary>
    public void ActivateExtraLife()
    {
        Click();
        if (isExtraLifeActive)
        {
            if (InMenu || PowerUpPanelShown) return;
            choosePowerUpsEndless?.SetActive(true);
            return;
        }
        if (extraLifeAmount <= 0)
        {
            if (InMenu || PowerUpPanelShown) return;
            // Pause may have left the scale at 0; time runs again while the ball is held by its
            // speed instead.
            Time.Scale = 1f;
            StopBall();
            choosePowerUpsEndless?.SetActive(true);
            return;
        }
        if (InMenu)
        {
            // In the menu the pause panel serves as a notice, which HideNotice takes down after
            // NoticeSeconds.
            pausePanel?.SetActive(true);
            StartCoroutine(HideNotice());
            return;
        }
        if (PowerUpPanelShown)
        {
            // The stock was checked above, so it cannot go below 0. Saving waits until after
            // GrantContinue, so the lowered stock and the continue are both set by then.
            extraLifeAmount--;
            GrantContinue();
            AchievementHooks.ExtraLifeTaken();
            Saved();
            Time.Scale = 1f;
            StopBall();
            return;
        }
        choosePowerUpsEndless?.SetActive(true);
    }

    /// <summary>The continue an extra life (or a rewarded video) grants: the next run starts from this score.</summary>
    public void GrantContinue()
    {
        // Changes fields only: a caller that wants the continue kept must save afterwards, as
        // ActivateExtraLife does.
        isExtraLifeActive = true;
        isExtraliveInt = 1;
        continueWithScore = true;
    }

    IEnumerator HideNotice()
    {
        yield return new WaitForSeconds(NoticeSeconds);
        pausePanel?.SetActive(false);
    }

    static void StopBall() { if (PlayerEndless.Instance is { } p) p.speed = 0f; }

    public void BackChoosePowerUps() { Click(); choosePowerUpsEndless?.SetActive(false); }
    public void BackDontHaveLives() { Click(); dontHaveLives?.SetActive(false); }

    public void Pause()
    {
        Click();
        // The panel's visibility is the pause state, so without a panel time is not stopped, as no
        // second press could start it again.
        if (pausePanel == null) return;
        if (pausePanel.ActiveSelf) { pausePanel.SetActive(false); Time.Scale = 1f; }
        else { pausePanel.SetActive(true); Time.Scale = 0f; }
    }

    /// <summary>Called by the ball at its death.</summary>
    public void ShowDeathPanel() => deathPanel?.SetActive(true);

    // ---- scene changes ----

    public void EndlessMode() { Click(); Leave(PlayScene, stopBall: InPlay); }
    public void MenuEndless() { Click(); Leave(MenuScene, stopBall: true); }
    public void MainMenu() { Click(); Leave("MainMenu", stopBall: InPlay); }

    bool _leaving;

    void Leave(string scene, bool stopBall)
    {
        // A second press while the curtain closes must not start a second load.
        if (_leaving) return;
        _leaving = true;
        SceneChange.Close(sceneTransition);
        // Undoes a pause, so the delayed load does not begin on a stopped clock.
        Time.Scale = 1f;
        if (stopBall) StopBall();
        StartCoroutine(SceneChange.LoadAfterDelay(scene));
    }
}
