using Brivolt.Game.Services;

namespace Brivolt.Tests.Platform;

/// <summary>Settings for tests of the buttons and forms that show only with an address.</summary>
static class TestSettings
{
    /// <summary>Every page, form and the makers' address filled in, each distinct.</summary>
    public static GameSettings Addressed() => new()
    {
        StorePageUrl = "https://brivolt.example/store",
        DeveloperPageUrl = "https://brivolt.example/developer",
        PrivacyPolicyUrl = "",
        FeedbackFormUrl = "https://forms.brivolt.example/feedback",
        CountryRequestFormUrl = "https://forms.brivolt.example/country-ball",
        LevelFormUrl = "https://forms.brivolt.example/level",
        EditorStartFormUrl = "https://forms.brivolt.example/editor-start",
        MakersEmailAddress = "makers@brivolt.example",
        SearchPageUrl = "https://www.google.com/search",
    };
}
