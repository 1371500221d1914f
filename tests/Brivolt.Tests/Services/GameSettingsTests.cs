/*
 * Checks how GameSettings.Load turns a JSON file that players may edit into usable settings. The
 * tests put a file into a temporary folder, load it, and compare the values and the warnings
 * logged. Two levels of failure are kept apart: an unusable value falls back alone, while a file
 * that cannot be read as a whole gives all defaults and is left as it was.
 */
using System.Text.Json;
using Brivolt.Engine;
using Brivolt.Game.Services;
using Brivolt.Tests.Platform;

namespace Brivolt.Tests.Services;

public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// Also collects the log lines, which is how the tests see warnings that Load does not return.
    /// </summary>
    readonly TempFolder _dir = new();
    string SettingsPath => _dir.File(AppPaths.SettingsFileName);

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Puts the addresses in a fixed order so that two settings objects can be compared as arrays.
    /// An address added to GameSettings must be added here too, or the default checks will pass
    /// over it.
    /// </summary>
    static string[] Links(GameSettings s) =>
        [s.StorePageUrl, s.DeveloperPageUrl, s.PrivacyPolicyUrl, s.FeedbackFormUrl, s.CountryRequestFormUrl, s.LevelFormUrl,
         s.EditorStartFormUrl, s.MakersEmailAddress, s.SearchPageUrl, s.RemoteConfigUrl];

    [Fact]
    public void Every_address_is_empty_by_default()
    {
        Assert.All(Links(new GameSettings()), l => Assert.Equal("", l));
    }

    [Fact]
    public void Missing_file_gives_defaults_and_writes_an_editable_file_once()
    {
        var loaded = GameSettings.Load(_dir.Path);

        Assert.Equal(Links(new GameSettings()), Links(loaded));
        // The exact list also shows that no temporary file stays behind after the write.
        Assert.Equal(new[] { AppPaths.SettingsFileName }, _dir.FileNames());
        using (var doc = JsonDocument.Parse(File.ReadAllText(SettingsPath)))
            Assert.Equal("", doc.RootElement.GetProperty("StorePageUrl").GetString());

        File.WriteAllText(SettingsPath, """{ "StorePageUrl": "https://edited.example/s" }""");
        Assert.Equal("https://edited.example/s", GameSettings.Load(_dir.Path).StorePageUrl);
        // The second load proves that the first one did not write the defaults back over the edit.
        Assert.Equal("https://edited.example/s", GameSettings.Load(_dir.Path).StorePageUrl);
    }

    /// <summary>
    /// The file is read leniently: a comment, trailing commas, a name in different letter case and
    /// an unknown setting all pass without a log line. A null inside Extra becomes an empty string.
    /// </summary>
    [Fact]
    public void Edited_values_override_and_absent_ones_keep_their_defaults()
    {
        File.WriteAllText(SettingsPath, """
            {
              // players may leave notes
              "privacyPolicyUrl": "http://mine.example/privacy",
              "LevelFormUrl": "https://forms.mine.example/level?x=1",
              "Extra": { "AdAppId": "ca-app-1", "Empty": null },
              "UnknownSetting": 5,
            }
            """);

        var s = GameSettings.Load(_dir.Path);

        Assert.Equal("http://mine.example/privacy", s.PrivacyPolicyUrl);
        Assert.Equal("https://forms.mine.example/level?x=1", s.LevelFormUrl);
        Assert.Equal(new GameSettings().StorePageUrl, s.StorePageUrl);
        Assert.Equal("ca-app-1", s.Extra["AdAppId"]);
        Assert.Equal("", s.Extra["Empty"]);
        Assert.Empty(_dir.LogLines);
    }

    /// <summary>
    /// Null, empty and blank mean left out and stay silent. Plain text, a scheme other than the web
    /// ones and a relative path count as mistakes and are warned about. The arguments are raw JSON,
    /// so they bring their own quotes.
    /// </summary>
    [Theory]
    [InlineData("null", false)]
    [InlineData("\"\"", false)]
    [InlineData("\"   \"", false)]
    [InlineData("\"not a link\"", true)]
    [InlineData("\"ftp://files.example/x\"", true)]
    [InlineData("\"/relative/path\"", true)]
    public void A_bad_or_left_out_link_is_empty_alone_and_only_a_bad_one_is_warned_about(string json, bool warned)
    {
        File.WriteAllText(SettingsPath, $$"""{ "StorePageUrl": {{json}}, "FeedbackFormUrl": "https://f.example/", "Extra": null }""");

        var s = GameSettings.Load(_dir.Path);

        Assert.Equal("", s.StorePageUrl);
        Assert.Equal("https://f.example/", s.FeedbackFormUrl);
        Assert.Empty(s.Extra);
        Assert.Equal(warned, _dir.LogLines.Any(l => l.StartsWith("[warn]") && l.Contains("StorePageUrl")));
    }

    [Fact]
    public void A_bad_link_with_a_line_feed_cannot_fake_a_log_line()
    {
        // In a raw string the \n stays as two characters, and the JSON parser turns it into a real
        // line feed. The log must therefore escape it again to keep the value on one line.
        File.WriteAllText(SettingsPath, """{ "StorePageUrl": "no link\n2026-01-01 00:00:00 [error] forged" }""");

        GameSettings.Load(_dir.Path);

        var line = Assert.Single(_dir.LogLines, l => l.Contains("StorePageUrl"));
        Assert.DoesNotContain('\n', line);
        Assert.Contains(@"no link\n2026-01-01 00:00:00 [error] forged", line);
    }

    /// <summary>
    /// Covers broken syntax, an empty file, a wrong top-level value and a wrong type for a setting.
    /// The number 42 as a link spoils the whole file, whereas a badly formed link string only
    /// spoils itself.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("not json at all")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("""{ "StorePageUrl": 42 }""")]
    [InlineData("""{ "Extra": ["a"] }""")]
    public void Damaged_file_gives_defaults_and_is_left_untouched(string content)
    {
        File.WriteAllText(SettingsPath, content);
        var before = File.ReadAllBytes(SettingsPath);

        var s = GameSettings.Load(_dir.Path);

        Assert.Equal(Links(new GameSettings()), Links(s));
        // Compared byte for byte, so a player can still repair the file by hand.
        Assert.Equal(before, File.ReadAllBytes(SettingsPath));
        Assert.Equal(new[] { AppPaths.SettingsFileName }, _dir.FileNames());
        Assert.Contains(_dir.LogLines, l => l.StartsWith("[warn]") && l.Contains(SettingsPath));
    }

    [Fact]
    public void Oversized_or_non_utf8_file_counts_as_damaged()
    {
        // The bytes 0xFF and 0xFE do not occur in valid UTF-8.
        File.WriteAllBytes(SettingsPath, [(byte)'{', 0xFF, 0xFE, (byte)'}']);
        Assert.Equal(Links(new GameSettings()), Links(GameSettings.Load(_dir.Path)));

        // The value alone fills the size limit, so the JSON around it pushes the file over. The
        // content is otherwise valid, which leaves size as the only reason to reject it.
        File.WriteAllText(SettingsPath, "{\"Extra\":{\"k\":\"" + new string('x', GameSettings.MaxFileBytes) + "\"}}");
        Assert.Empty(GameSettings.Load(_dir.Path).Extra);
        Assert.Equal(2, _dir.LogLines.Count(l => l.Contains(SettingsPath)));
    }

    [Fact]
    public void Unwritable_folder_still_gives_defaults()
    {
        // An ordinary file stands where the parent folder should be, so the data folder cannot be
        // created, whatever the access rights.
        var blocker = _dir.File("file");
        File.WriteAllText(blocker, "");

        var s = GameSettings.Load(Path.Combine(blocker, "data"));

        Assert.Equal(Links(new GameSettings()), Links(s));
        Assert.Contains(_dir.LogLines, l => l.Contains("cannot write default settings"));
    }

    /// <summary>
    /// The defaults are ads on, fill 1 and 0.5 seconds. On and off ignore letter case, an unknown
    /// word or an out-of-range number keeps the default with a warning, and a number given as text,
    /// such as "0", is accepted silently.
    /// </summary>
    [Theory]
    [InlineData("""{ "ads": "off" }""", false, 1.0, 0.5, false)]
    [InlineData("""{ "Ads": "OFF", "AdFill": 0.25, "AdLoadSeconds": 3 }""", false, 0.25, 3.0, false)]
    [InlineData("""{ "ads": "sometimes" }""", true, 1.0, 0.5, true)]
    [InlineData("""{ "AdFill": 2, "AdLoadSeconds": -1 }""", true, 1.0, 0.5, true)]
    [InlineData("""{ "AdFill": "0" }""", true, 0.0, 0.5, false)]
    public void Ad_switches_take_sound_values_and_fall_back_alone(string json, bool adsOn, double fill, double latency, bool warned)
    {
        File.WriteAllText(SettingsPath, json);

        var s = GameSettings.Load(_dir.Path);

        Assert.Equal(adsOn, s.AdsEnabled);
        Assert.Equal(fill, s.AdFill);
        Assert.Equal(latency, s.AdLoadSeconds);
        Assert.Equal(new GameSettings().StorePageUrl, s.StorePageUrl);
        Assert.Equal(warned, _dir.LogLines.Any(l => l.StartsWith("[warn]")));
    }

    /// <summary>
    /// An empty address is a valid choice, a plain http one on the local machine is kept, and a
    /// file address ends up empty.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("http://127.0.0.1:8080/switches.json", "http://127.0.0.1:8080/switches.json")]
    [InlineData("file:///etc/passwd", "")]
    public void The_remote_switch_address_may_be_emptied_but_not_made_a_file(string url, string expected)
    {
        File.WriteAllText(SettingsPath, $$"""{ "RemoteConfigUrl": "{{url}}" }""");
        Assert.Equal(expected, GameSettings.Load(_dir.Path).RemoteConfigUrl);
    }

    /// <summary>
    /// Three outcomes: a filled entry in Extra is returned, while an empty entry and a missing one
    /// both give the identifier back, so callers get a usable key in each case.
    /// </summary>
    [Fact]
    public void An_identifier_without_a_setting_stands_for_itself()
    {
        File.WriteAllText(SettingsPath, """{ "Extra": { "leaderboard_levels": "CgkI-levels", "achievement_share": "" } }""");
        var s = GameSettings.Load(_dir.Path);
        Assert.Equal("CgkI-levels", s.Identifier("leaderboard_levels"));
        Assert.Equal("achievement_share", s.Identifier("achievement_share"));
        Assert.Equal("leaderboard_deaths", s.Identifier("leaderboard_deaths"));
    }
}
