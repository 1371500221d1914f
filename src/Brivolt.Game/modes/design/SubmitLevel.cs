using System.Collections;
using Brivolt.Engine;
using Brivolt.Game.Services;

namespace Brivolt.Game.Modes.Design;

/// <summary>How a report could reach the makers; the submit button always posts to the web form.</summary>
public enum CollectionOption
{
    openEmailClient = 0,
    openGFormLink = 1,
    sendGFormData = 2,
}

/// <summary>
/// The submission screen after the test ball's finish: the player's name and e-mail, the level text of the
/// editor's 31 slots, a fixed progress sequence, then level-design feedback on the same screen.
/// </summary>
public class SubmitLevel : Behaviour
{
    public static readonly Color Missing = new(1f, 0.4f, 0.4f), Ready = new(0.6f, 1f, 0.6f);
    public const string SendingLevel = "Sending your level to our team...";
    public const string SendingFeedback = "Sending your feedback to our team...";
    public const string AlmostThere = "Almost there...";
    public const string Done = "Done !";

    public CollectionOption option = CollectionOption.sendGFormData;
    public GameObject? mainMenuButton;
    /// <summary>[0] the progress overlay, [1] its text, [2] the feedback area.</summary>
    public GameObject?[] loadingPanel = new GameObject?[3];
    /// <summary>[0] submit, [1] feedback.</summary>
    public UiImage?[] submitButton = new UiImage?[2];
    public UiInputField? nameText, emailText, feedbackText;
    public string subject = "";
    public string feedbackSubject = "";
    public UiText? platformsText;
    public int[] pos = new int[LevelDesign.SlotCount];

    /// <summary>How many level reports this screen has sent.</summary>
    public int LevelsSent { get; private set; }

    static string UserName => Host.Account.UserName;

    public override void Update()
    {
        Tint(0, string.IsNullOrEmpty(emailText?.Text) || string.IsNullOrEmpty(nameText?.Text));
        Tint(1, string.IsNullOrEmpty(feedbackText?.Text));
        Compose();
        feedbackSubject = "Feedback from " + UserName + " !\n" + (feedbackText?.Text ?? "");
    }

    void Tint(int i, bool missing)
    {
        if (i < submitButton.Length && submitButton[i] != null) submitButton[i]!.Color = missing ? Missing : Ready;
    }

    /// <summary>Recomposes the level text from the editor's slots.</summary>
    public void Compose()
    {
        var slots = LevelDesign.Instance?.lists ?? Array.Empty<GameObject?>();
        for (int i = 0; i < pos.Length; i++)
            pos[i] = i < slots.Length && slots[i].IsAlive() ? LevelReport.Height(slots[i]!.Transform.Position.Y) : 0;
        subject = LevelReport.Compose(UserName, nameText?.Text ?? "", emailText?.Text ?? "", slots);
        if (platformsText != null) platformsText.Text = subject;
    }

    public void SubmitClicked()
    {
        if (string.IsNullOrEmpty(emailText?.Text)) return;
        Compose();
        PlayerLevelDesign.Instance?.finishPanel?.SetActive(false);
        loadingPanel[0]?.SetActive(true);
        StartCoroutine(Loading());
        LevelsSent++;
        Host.WebForms.Post(WebForm.DesignedLevel(Host.Settings), subject);
        PlayGamesController.PostCreateLevel();
    }

    IEnumerator Loading() => Progress(SendingLevel, showButtons: true);

    IEnumerator FeedbackLoading() => Progress(SendingFeedback, showButtons: false);

    IEnumerator Progress(string first, bool showButtons)
    {
        Say(first);
        yield return new WaitForSeconds(Rng.Range(2, 4));
        Say(AlmostThere);
        yield return new WaitForSeconds(Rng.Range(1, 4));
        Say(Done);
        if (!showButtons) yield break;
        mainMenuButton?.SetActive(true);
        // The feedback area only where feedback has somewhere to go.
        if (WebForm.Feedback(Host.Settings).IsSet) loadingPanel[2]?.SetActive(true);
    }

    void Say(string text)
    {
        if (loadingPanel[1]?.GetComponent<UiText>() is { } t) t.Text = text;
    }

    // ---- the fallbacks to the mail program and the browser (no screen calls them) ----

    /// <summary>Hands a report to the mail program, addressed to the makers; without their address nothing opens.</summary>
    public static void OpenEmailClient(string text)
    {
        if (!GameSettings.Has(Host.Settings.MakersEmailAddress)) { Log.Info("no makers' mail address is set; the report stays here"); return; }
        OpenLink("mailto:" + Host.Settings.MakersEmailAddress + "?subject=" + "Feedback" + "&body=" + "<" + text + ">");
    }

    /// <summary>Opens a link with its blanks made safe: "+" in a web search, "%20" anywhere else.</summary>
    public static void OpenLink(string link) => Host.Platform.OpenUrl(LinkFor(link, Host.Settings.SearchPageUrl));

    public static string LinkFor(string link, string searchPage) =>
        (link ?? "").Replace(" ", GameSettings.Has(searchPage) && link?.StartsWith(searchPage, StringComparison.OrdinalIgnoreCase) == true ? "+" : "%20");

    /// <summary>Opens the player-made-level form's page for filling in by hand, when the form has an address.</summary>
    public static void OpenGFormLink()
    {
        var form = WebForm.DesignedLevel(Host.Settings);
        if (!form.IsSet) { Log.Info("no level form address is set; no page to open"); return; }
        OpenLink(form.ViewUrl);
    }

    public void FeedbackClicked()
    {
        if (string.IsNullOrEmpty(feedbackText?.Text)) return;
        feedbackSubject = "Feedback from " + UserName + " !\n" + feedbackText!.Text;
        loadingPanel[2]?.SetActive(false);
        StartCoroutine(FeedbackLoading());
        Host.WebForms.Post(WebForm.Feedback(Host.Settings), feedbackSubject);
    }
}
