/*
 * Runs the feedback form by polling: each frame Update fits the send button and the offline notice
 * to the connection, then refreshes the counter and subject if the text or user changed.
 * FeedbackClicked builds the subject afresh and posts it, then shows the thank-you panel, whose
 * back action closes both panels.
 */
using Brivolt.Engine;
using Brivolt.Game.Services;

namespace Brivolt.Game.Menus;

/// <summary>The menu's feedback panel: a text with a character counter, sent as game feedback when online.</summary>
public class SendFeedback : Behaviour
{
    public const int Limit = 1000;
    public const string NoInternet = "Please check your internet connection !";

    public GameObject? sendFeedbackButton;
    public UiText? inputCharacterCountText;
    public string subject = "";
    public UiInputField? feedbackInput;
    public UiText? internetText;
    public GameObject? thankyouPanel;
    public GameObject? feedbackPanel;

    public override void Update()
    {
        bool online = Host.Platform.IsInternetReachable;
        if (internetText != null)
        {
            internetText.GameObject.SetActive(!online);
            internetText.Text = online ? "" : NoInternet;
        }
        sendFeedbackButton?.SetActive(online);
        string text = feedbackInput?.Text ?? "";
        string user = Host.Account.UserName;
        // Texts rebuilt only when what they show changes, so an idle panel makes no garbage.
        if (!ReferenceEquals(text, shownText) || !ReferenceEquals(user, shownUser))
        {
            // Typing "hello" shows 5/1000.
            if (inputCharacterCountText != null) inputCharacterCountText.Text = text.Length + "/" + Limit;
            subject = "Feedback from " + user + " about game !\n" + text;
            shownText = text;
            shownUser = user;
        }
    }

    /// <summary>
    /// Compared by reference: an equal text in a new string only costs one rebuild. Both start null
    /// while the text read is never null, so the first Update fills the counter.
    /// </summary>
    string? shownText, shownUser;

    public void FeedbackClicked()
    {
        // Asked again here, since the connection can drop after the last Update showed the button.
        if (Host.Platform.IsInternetReachable)
        {
            // Read at the click, so an edit made since the last Update is included.
            subject = "Feedback from " + Host.Account.UserName + " about game !\n" + (feedbackInput?.Text ?? "");
            Host.WebForms.Post(WebForm.Feedback(Host.Settings), subject);
            thankyouPanel?.SetActive(true);
        }
        else if (internetText != null)
        {
            internetText.GameObject.SetActive(true);
            internetText.Text = NoInternet;
        }
    }

    public void FeedbackPanel() => feedbackPanel?.SetActive(true);
    public void FeedbackBack() => feedbackPanel?.SetActive(false);

    public void ThankYouBack()
    {
        thankyouPanel?.SetActive(false);
        feedbackPanel?.SetActive(false);
    }
}
