using Brivolt.Engine;
using Brivolt.Game.Services;

namespace Brivolt.Game.Menus;

/// <summary>The privacy policy: a web page when the settings name one, otherwise the page shipped in the game folder.</summary>
public static class PrivacyPage
{
    public const string FileName = "privacy.html";

    /// <summary>The link to open; null (and a log line) when no page is named and the shipped one is missing.</summary>
    public static string? Link(GameSettings settings, string gameFolder)
    {
        if (GameSettings.Has(settings.PrivacyPolicyUrl)) return settings.PrivacyPolicyUrl;
        var path = Path.GetFullPath(Path.Combine(gameFolder, FileName));
        if (File.Exists(path)) return new Uri(path).AbsoluteUri;
        Log.Warn($"the privacy page {path} is missing from the game folder");
        return null;
    }
}
