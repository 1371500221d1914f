using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brivolt.Engine;

/// <summary>
/// Links, form endpoints and identifiers the player or packager may change, read from settings.json in the
/// data folder. Code defaults apply to whatever the file leaves out or gets wrong.
/// </summary>
public sealed class GameSettings
{
    public const int MaxFileBytes = 1024 * 1024;

    public string StorePageUrl { get; set; } = "https://brivolt.example/store";
    public string DeveloperPageUrl { get; set; } = "https://brivolt.example/developer";
    public string PrivacyPolicyUrl { get; set; } = "https://brivolt.example/privacy";
    public string FeedbackFormUrl { get; set; } = "https://forms.brivolt.example/feedback";
    public string CountryRequestFormUrl { get; set; } = "https://forms.brivolt.example/country-ball";
    public string LevelFormUrl { get; set; } = "https://forms.brivolt.example/level";

    /// <summary>Further named values (identifiers and the like) without a property of their own.</summary>
    public Dictionary<string, string> Extra { get; set; } = new();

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
        Extra ??= new();
        foreach (var key in Extra.Where(kv => kv.Value is null).Select(kv => kv.Key).ToList()) Extra[key] = "";
    }

    static string Url(string? value, string fallback, string name, string path)
    {
        if (value is not null && Uri.TryCreate(value, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp))
            return value;
        Log.Warn($"settings file {path}: {name} {Log.Value(value)} is not an http(s) link; using {fallback}");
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
    ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(GameSettings))]
internal sealed partial class SettingsJson : JsonSerializerContext;
