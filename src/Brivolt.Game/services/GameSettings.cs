using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Brivolt.Engine;

namespace Brivolt.Game.Services;

/// <summary>
/// Links, form endpoints, identifiers and the online services' knobs that the player or packager may change,
/// read from settings.json in the data folder. Code defaults apply to whatever the file leaves out or gets wrong.
/// </summary>
public sealed class GameSettings
{
    public const int MaxFileBytes = 1024 * 1024;
    public const string AdsOn = "on", AdsOff = "off";

    // Every address is empty until the packager fills it in: a button or link without one is not shown,
    // and a form or fetch without one sends nothing.
    public string StorePageUrl { get; set; } = "";
    public string DeveloperPageUrl { get; set; } = "";
    /// <summary>A web privacy page; empty opens the page shipped in the game folder.</summary>
    public string PrivacyPolicyUrl { get; set; } = "";
    public string FeedbackFormUrl { get; set; } = "";
    public string CountryRequestFormUrl { get; set; } = "";
    public string LevelFormUrl { get; set; } = "";
    public string EditorStartFormUrl { get; set; } = "";
    /// <summary>The makers' mail address, for a report handed to the mail program instead of a form.</summary>
    public string MakersEmailAddress { get; set; } = "";
    /// <summary>Links that start here are web searches: their blanks become "+" rather than "%20".</summary>
    public string SearchPageUrl { get; set; } = "";

    /// <summary>The remote switches' JSON document; empty turns the fetch off.</summary>
    public string RemoteConfigUrl { get; set; } = "";
    /// <summary>How long the remote document may take before the fetch counts as failed.</summary>
    public double RemoteConfigTimeoutSeconds { get; set; } = 5;

    /// <summary>The name on the local game-services profile; empty takes the system's user name.</summary>
    public string PlayerName { get; set; } = "";

    /// <summary>"off" hides the banner and the interstitials; rewarded videos stay, the player asks for those.</summary>
    public string Ads { get; set; } = AdsOn;
    /// <summary>Share of house-ad loads that get an ad (0 none, 1 every one).</summary>
    public double AdFill { get; set; } = 1;
    /// <summary>Seconds a house ad takes to load.</summary>
    public double AdLoadSeconds { get; set; } = 0.5;
    /// <summary>Seconds a rewarded house ad runs before it pays out.</summary>
    public double RewardedSeconds { get; set; } = 5;

    /// <summary>Further named values (leaderboard, achievement and ad-unit identifiers and the like).</summary>
    public Dictionary<string, string> Extra { get; set; } = new();

    /// <summary>Whether an address is set; the one test behind every hidden button and every quiet form.</summary>
    public static bool Has(string? address) => !string.IsNullOrWhiteSpace(address);

    [JsonIgnore] public bool AdsEnabled => !string.Equals(Ads, AdsOff, StringComparison.OrdinalIgnoreCase);

    /// <summary>The value of a named identifier; without an entry the name stands for itself.</summary>
    public string Identifier(string name) => Extra.TryGetValue(name, out var v) && !string.IsNullOrEmpty(v) ? v : name;

    /// <summary>What the game reads of a settings file at most.</summary>
    public static readonly FileKind FileKind = new("settings file", MaxFileBytes);

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Reads settings.json from <paramref name="dataDir"/>. A missing file gets the defaults written so the
    /// player can edit them; a damaged or unreadable one is logged and left untouched, and the defaults apply.
    /// </summary>
    public static GameSettings Load(string dataDir)
    {
        var path = AppPaths.SettingsPath(dataDir);
        var read = DataFiles.Read(path, FileKind);
        switch (read.State)
        {
            case FileState.Missing:
                var defaults = new GameSettings();
                defaults.TryWriteNew(path);
                return defaults;
            case FileState.Unreadable:
                Log.Warn($"settings file {path} {read.Problem}; using built-in settings, file left as it is");
                return new GameSettings();
            case FileState.Damaged:
                Log.Warn($"settings file {path} is damaged ({read.Problem}); using built-in settings, file left as it is");
                return new GameSettings();
        }

        GameSettings? loaded;
        try
        {
            loaded = JsonSerializer.Deserialize(StrictUtf8.GetString(read.Bytes), SettingsJson.Default.GameSettings);
            if (loaded is null) throw new JsonException("the file holds null");
        }
        catch (Exception e)
        {
            Log.Warn($"settings file {path} is damaged ({e.Message}); using built-in settings, file left as it is");
            return new GameSettings();
        }
        loaded.RepairFrom(new GameSettings(), path);
        return loaded;
    }

    // A null or non-web link from a hand edit would break a button later; fall back per entry instead.
    void RepairFrom(GameSettings d, string path)
    {
        StorePageUrl = Url(StorePageUrl, d.StorePageUrl, nameof(StorePageUrl), path);
        DeveloperPageUrl = Url(DeveloperPageUrl, d.DeveloperPageUrl, nameof(DeveloperPageUrl), path);
        PrivacyPolicyUrl = Url(PrivacyPolicyUrl, d.PrivacyPolicyUrl, nameof(PrivacyPolicyUrl), path);
        FeedbackFormUrl = Url(FeedbackFormUrl, d.FeedbackFormUrl, nameof(FeedbackFormUrl), path);
        CountryRequestFormUrl = Url(CountryRequestFormUrl, d.CountryRequestFormUrl, nameof(CountryRequestFormUrl), path);
        LevelFormUrl = Url(LevelFormUrl, d.LevelFormUrl, nameof(LevelFormUrl), path);
        EditorStartFormUrl = Url(EditorStartFormUrl, d.EditorStartFormUrl, nameof(EditorStartFormUrl), path);
        SearchPageUrl = Url(SearchPageUrl, d.SearchPageUrl, nameof(SearchPageUrl), path);
        RemoteConfigUrl = Url(RemoteConfigUrl, d.RemoteConfigUrl, nameof(RemoteConfigUrl), path);
        // An address is pasted into a mailto link: one plain word with a single @, nothing that could start a header.
        MakersEmailAddress = (MakersEmailAddress ?? "").Trim();
        if (MakersEmailAddress != "" && !System.Text.RegularExpressions.Regex.IsMatch(MakersEmailAddress, @"^[A-Za-z0-9._%+-]+@[A-Za-z0-9.-]+$"))
        {
            Log.Warn($"settings file {path}: MakersEmailAddress {Log.Value(MakersEmailAddress)} is not a mail address; using {Log.Value(d.MakersEmailAddress)}");
            MakersEmailAddress = d.MakersEmailAddress;
        }
        RemoteConfigTimeoutSeconds = Range(RemoteConfigTimeoutSeconds, 0.1, 60, d.RemoteConfigTimeoutSeconds, nameof(RemoteConfigTimeoutSeconds), path);
        PlayerName = (PlayerName ?? "").Trim();
        if (PlayerName.Length > 40) PlayerName = PlayerName[..40];
        if (Ads is null || !(Ads.Equals(AdsOn, StringComparison.OrdinalIgnoreCase) || Ads.Equals(AdsOff, StringComparison.OrdinalIgnoreCase)))
        {
            Log.Warn($"settings file {path}: Ads {Log.Value(Ads)} is neither \"on\" nor \"off\"; using \"on\"");
            Ads = AdsOn;
        }
        AdFill = Range(AdFill, 0, 1, d.AdFill, nameof(AdFill), path);
        AdLoadSeconds = Range(AdLoadSeconds, 0, 30, d.AdLoadSeconds, nameof(AdLoadSeconds), path);
        RewardedSeconds = Range(RewardedSeconds, 1, 60, d.RewardedSeconds, nameof(RewardedSeconds), path);
        Extra ??= new();
        foreach (var key in Extra.Where(kv => kv.Value is null).Select(kv => kv.Key).ToList()) Extra[key] = "";
    }

    // Empty (or blank) is the packager's way of leaving an address out; anything else must be a web link.
    static string Url(string? value, string fallback, string name, string path)
    {
        if (value is null || string.IsNullOrWhiteSpace(value)) return "";
        if (Uri.TryCreate(value, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp))
            return value;
        Log.Warn($"settings file {path}: {name} {Log.Value(value)} is not an http(s) link; using {Log.Value(fallback)}");
        return fallback;
    }

    static double Range(double value, double min, double max, double fallback, string name, string path)
    {
        if (double.IsFinite(value) && value >= min && value <= max) return value;
        Log.Warn(string.Create(CultureInfo.InvariantCulture,
            $"settings file {path}: {name} {value} is outside {min} to {max}; using {fallback}"));
        return fallback;
    }

    void TryWriteNew(string path)
    {
        // No overwrite: a file the player made meanwhile wins over our defaults.
        var problem = DataFiles.WriteWhole(path, JsonSerializer.SerializeToUtf8Bytes(this, SettingsJson.Default.GameSettings),
            durable: false, overwrite: false);
        if (problem != null) Log.Warn($"cannot write default settings file {path}: {problem}");
    }
}

[JsonSourceGenerationOptions(WriteIndented = true, PropertyNameCaseInsensitive = true,
    ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    NumberHandling = JsonNumberHandling.AllowReadingFromString)]
[JsonSerializable(typeof(GameSettings))]
internal sealed partial class SettingsJson : JsonSerializerContext;
