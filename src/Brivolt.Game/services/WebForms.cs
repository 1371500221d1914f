using Brivolt.Engine;

namespace Brivolt.Game.Services;

/// <summary>A web form: its base address (ending in "/") and the name of the one field that receives a report.</summary>
public sealed record WebForm(string BaseUrl, string EntryKey)
{
    /// <summary>Whether the form has an address; a form without one takes no reports.</summary>
    public bool IsSet => GameSettings.Has(BaseUrl);

    /// <summary>Where reports are posted.</summary>
    public string ResponseUrl => (BaseUrl.EndsWith('/') ? BaseUrl : BaseUrl + "/") + "formResponse";

    /// <summary>The page where the form can be filled in by hand.</summary>
    public string ViewUrl => (BaseUrl.EndsWith('/') ? BaseUrl : BaseUrl + "/") + "viewform";

    public const string EditorStartEntry = "entry.1831846805";
    public const string DesignedLevelEntry = "entry.1403049581";
    public const string FeedbackEntry = "entry.874346745";
    public const string CountryRequestEntry = "entry.1526795727";

    public static WebForm EditorStart(GameSettings s) => new(s.EditorStartFormUrl, EditorStartEntry);
    public static WebForm DesignedLevel(GameSettings s) => new(s.LevelFormUrl, DesignedLevelEntry);
    public static WebForm Feedback(GameSettings s) => new(s.FeedbackFormUrl, FeedbackEntry);
    public static WebForm CountryRequest(GameSettings s) => new(s.CountryRequestFormUrl, CountryRequestEntry);
}

/// <summary>Sends short text reports to the makers' web forms. Fire and forget: nothing comes back.</summary>
public interface IWebForms
{
    void Post(WebForm form, string report);
}

/// <summary>Web forms that go nowhere: each report is logged and kept, for headless runs and tests.</summary>
public sealed class LoggingWebForms : IWebForms
{
    readonly List<(WebForm form, string report)> _posted = new();

    public IReadOnlyList<(WebForm form, string report)> Posted => _posted;

    public void Post(WebForm form, string report)
    {
        report ??= "";
        if (!form.IsSet) { Log.Info($"web form {form.EntryKey}: no address is set; report not sent"); return; }
        _posted.Add((form, report));
        Log.Info($"web form {form.ResponseUrl} ({form.EntryKey}): {report.Length} characters kept, not sent");
    }
}
