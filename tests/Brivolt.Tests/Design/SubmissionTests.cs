/*
 * Checks what leaves the game when a player sends a level or feedback, and when sending is
 * refused. The level tests place pieces through a DesignFixture, fill the fields of SubmitLevel,
 * run a frame so the screen takes them in, and then read the report from the form posts the
 * fixture records. The menu test does the same for SendFeedback through a MenuFixture, whose
 * platform can be switched offline. The last two classes cover the links handed to the platform
 * and the makers' address read from the settings file.
 */
using Brivolt.Engine;
using Brivolt.Game.Menus;
using Brivolt.Game.Modes.Design;
using Brivolt.Game.Services;
using Brivolt.Tests.Menus;
using Brivolt.Tests.Platform;
using Xunit;

namespace Brivolt.Tests.Design;

public class SubmissionTests
{
    /// <summary>
    /// Looked up again on each use, so a test must have built its fixture first; without a
    /// SubmitLevel in the scene the first member access fails.
    /// </summary>
    static SubmitLevel Submit => GameObject.FindObjectOfType<SubmitLevel>()!;

    [Fact]
    public void The_level_text_lists_every_slot_with_its_tag_and_whole_height()
    {
        using var f = new DesignFixture();
        f.Place("ShortUp");
        f.Place("SimpleGround");
        f.Do(f.Editor.upClick);
        f.Place("StopGround");
        Submit.nameText!.Text = "Ann";
        Submit.emailText!.Text = "ann@example.org";
        f.Host.Frame();

        // A line for the name and e-mail, then one per slot: 4 filled, with the start platform as
        // the first, and 27 empty ones written as "Untagged  0". ShortUp stands at -1 as placed,
        // while the ground was raised from 0 to 1.
        var expected = " Ann ann@example.org\nStartPlatform  0\nShortUp  -1\nSimpleGround  1\nStopGround  3\n"
            + string.Concat(Enumerable.Repeat("Untagged  0\n", 27));
        Assert.Equal(expected, Submit.subject);
        Assert.Equal(expected, Submit.platformsText!.Text);
        Assert.Equal(new[] { 0, -1, 1, 3 }, Submit.pos.Take(4));
    }

    /// <summary>
    /// Truncation, not rounding or flooring: -2.7 gives -2 where a floor would give -3. NaN counts
    /// as 0, and a height beyond the int range stops at int.MaxValue instead of wrapping.
    /// </summary>
    [Theory]
    [InlineData(0.99f, 0)]
    [InlineData(-0.99f, 0)]
    [InlineData(-1f, -1)]
    [InlineData(2.7f, 2)]
    [InlineData(-2.7f, -2)]
    [InlineData(float.NaN, 0)]
    [InlineData(1e12f, int.MaxValue)]
    public void Heights_drop_their_fraction_toward_zero(float y, int whole) => Assert.Equal(whole, LevelReport.Height(y));

    [Fact]
    public void Submit_needs_the_e_mail_field_and_sends_with_an_empty_name()
    {
        using var f = new DesignFixture();
        f.Place("SimpleGround");
        // The count is taken first so that the refused click is judged by what it adds, whatever
        // was posted before.
        int before = f.Forms.Posted.Count;
        Submit.nameText!.Text = "Ann";
        Submit.SubmitClicked();
        Assert.Equal(before, f.Forms.Posted.Count);
        Assert.Equal(SubmitLevel.Missing, Submit.submitButton[0]!.Color);

        Submit.nameText.Text = "";
        Submit.emailText!.Text = "a@b.c";
        f.Host.Frame();
        Submit.SubmitClicked();
        var (form, report) = f.Forms.Posted[^1];
        Assert.Equal("entry.1403049581", form.EntryKey);
        // With the name empty the report opens with two blanks, the leading one and the one
        // between name and e-mail.
        Assert.StartsWith("  a@b.c\nStartPlatform  0\nSimpleGround  0\n", report);
        // Splitting gives one part more than there are line ends, hence the minus one: 1 heading
        // line and 31 slots make 32.
        Assert.Equal(32, report.Split('\n').Length - 1);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Sending_a_level_and_feedback_after_it_show_only_with_their_form_addresses(bool levelForm, bool feedbackForm)
    {
        var settings = TestSettings.Addressed();
        if (!levelForm) settings.LevelFormUrl = "";
        if (!feedbackForm) settings.FeedbackFormUrl = "";
        using var f = new DesignFixture(settings: settings);
        // Searches all objects because GameObject.Find returns only shown ones, and the button
        // must also be found when it is switched off.
        var send = f.Runtime.Scenes.AllObjects().Single(g => g.Name == "FinishSubmit");
        Assert.Equal(levelForm, send.ActiveSelf);
        if (!levelForm) return;
        Submit.emailText!.Text = "a@b.c";
        Submit.nameText!.Text = "Ann";
        f.Host.Frame();
        Submit.SubmitClicked();
        // Long enough for the progress texts to run out, after which the menu button and, given
        // its form address, the feedback area appear.
        f.Host.AdvanceSeconds(8f);
        Assert.True(Submit.mainMenuButton!.ActiveSelf);
        Assert.Equal(feedbackForm, Submit.loadingPanel[2]!.ActiveSelf);
    }

    [Fact]
    public void The_progress_texts_follow_their_waits_and_end_with_the_feedback_area()
    {
        using var f = new DesignFixture();
        Submit.emailText!.Text = "a@b.c";
        f.Host.Frame();
        // The colour asks for both fields, so an e-mail without a name still shows Missing,
        // although a click in that state does send.
        Assert.Equal(SubmitLevel.Missing, Submit.submitButton[0]!.Color);
        Submit.nameText!.Text = "Ann";
        f.Host.Frame();
        Assert.Equal(SubmitLevel.Ready, Submit.submitButton[0]!.Color);
        Submit.SubmitClicked();
        var progress = Submit.loadingPanel[1]!.GetComponent<UiText>()!;
        var said = new List<string>();
        for (int i = 0; i < 8 * 60; i++)
        {
            // Notes a text only when it differs from the last one, and reads it before the frame
            // runs, so the list holds the order of the messages from the first one on, without
            // repeats.
            if (said.Count == 0 || said[^1] != progress.Text) said.Add(progress.Text);
            f.Host.Frame();
        }
        Assert.Equal(new[] { SubmitLevel.SendingLevel, SubmitLevel.AlmostThere, SubmitLevel.Done }, said);
        Assert.True(Submit.mainMenuButton!.ActiveSelf);
        Assert.True(Submit.loadingPanel[2]!.ActiveSelf);

        // An empty feedback text leaves the area open; only the click after typing closes it and
        // posts.
        Submit.FeedbackClicked();
        Assert.True(Submit.loadingPanel[2]!.ActiveSelf);
        Submit.feedbackText!.Text = "More tubes";
        Submit.FeedbackClicked();
        Assert.False(Submit.loadingPanel[2]!.ActiveSelf);
        Assert.Equal(SubmitLevel.SendingFeedback, progress.Text);
        var (form, report) = f.Forms.Posted[^1];
        Assert.Equal("entry.874346745", form.EntryKey);
        Assert.Equal("Feedback from  !\nMore tubes", report);

        // Back to the level: the screen opens fresh for the next send.
        f.Host.AdvanceSeconds(7f);
        // The screen that holds the panels sits two parents above the first one; it is switched on
        // by hand here so that its keep-editing button can be clicked.
        Submit.loadingPanel[0]!.Transform.Parent!.Parent!.GameObject.SetActive(true);
        f.Host.Frame();
        Assert.True(f.Host.ClickButton("SubmitKeepEditing"));
        f.Host.Frame();
        Assert.True(f.Editor.Editing);
        Assert.False(Submit.loadingPanel[0]!.ActiveSelf);
        Assert.False(Submit.mainMenuButton.ActiveSelf);
    }

    [Fact]
    public void The_menu_feedback_counts_letters_and_sends_only_online_even_when_empty()
    {
        using var fx = new MenuFixture();
        fx.Load("MainMenu");
        var send = GameObject.FindObjectOfType<SendFeedback>()!;
        fx.Click("FeedbackButton");
        fx.Host.Frame();
        Assert.Equal("0/1000", send.inputCharacterCountText!.Text);

        fx.Platform.Online = false;
        fx.Host.Frame();
        Assert.False(send.sendFeedbackButton!.ActiveSelf);
        // Called directly because the button is hidden while offline and a click could not reach
        // it: the handler has to refuse by itself.
        send.FeedbackClicked();
        Assert.DoesNotContain(fx.Forms.Posted, p => p.form.EntryKey == WebForm.FeedbackEntry);
        Assert.Equal(SendFeedback.NoInternet, send.internetText!.Text);

        fx.Platform.Online = true;
        fx.Host.Frame();
        // The input is still empty here, and back online that is enough to send.
        fx.Click("FeedbackSend");
        Assert.True(fx.OnScreen("ThankYouPanel"));
        fx.Click("ThankYouBack");
        Assert.False(fx.OnScreen("FeedbackPanel"));
        fx.Click("FeedbackButton");
        send.feedbackInput!.Text = "twelve chars";
        fx.Host.Frame();
        Assert.Equal("12/1000", send.inputCharacterCountText.Text);
        fx.Click("FeedbackSend");
        // Filtered by entry key, so other forms posted during the test do not count.
        var posts = fx.Forms.Posted.Where(p => p.form.EntryKey == WebForm.FeedbackEntry).Select(p => p.report).ToList();
        // Two reports for three attempts, as the offline one left nothing. The first ends at its
        // line break because no text followed.
        Assert.Equal(new[] { "Feedback from  about game !\n", "Feedback from  about game !\ntwelve chars" }, posts);
        Assert.True(fx.OnScreen("ThankYouPanel"));
    }
}

public class SubmissionLinkTests
{
    /// <summary>
    /// The second argument of LinkFor marks the search address: a link that begins with it gets
    /// plus signs, another gets %20. Only blanks change, so the angle brackets in the mail body
    /// stay as written.
    /// </summary>
    [Theory]
    [InlineData("https://www.google.com/search?q=brivolt level design", "https://www.google.com/search?q=brivolt+level+design")]
    [InlineData("mailto:makers@brivolt.example?subject=Feedback&body=<my level>", "mailto:makers@brivolt.example?subject=Feedback&body=<my%20level>")]
    [InlineData("https://forms.brivolt.example/level/viewform", "https://forms.brivolt.example/level/viewform")]
    public void Blanks_in_a_link_become_plus_in_a_search_and_percent_twenty_elsewhere(string link, string opened) =>
        Assert.Equal(opened, SubmitLevel.LinkFor(link, "https://www.google.com/search"));

    [Fact]
    public void The_mail_fallback_addresses_the_makers_and_the_form_page_opens_by_hand()
    {
        using var f = new DesignFixture();
        SubmitLevel.OpenEmailClient("two words");
        SubmitLevel.OpenGFormLink();
        Assert.Equal(new[] { "mailto:makers@brivolt.example?subject=Feedback&body=<two%20words>", "https://forms.brivolt.example/level/viewform" },
            f.Platform.Opened);
    }
}

public class MakersAddressTests
{
    [Theory]
    [InlineData("team@forms.example", "team@forms.example")]
    [InlineData("a@b.c\r\nBcc: all@x.example", "")]
    [InlineData("not an address", "")]
    [InlineData("x@y?body=spoof", "")]
    public void The_makers_address_from_the_settings_is_taken_only_when_it_is_a_plain_address(string written, string used)
    {
        using var folder = new Brivolt.Tests.Platform.TempFolder();
        // Serialize escapes the line break and quotes the value, so the file stays valid JSON and
        // the refusal comes from the address check, not from a parse error.
        File.WriteAllText(Path.Combine(folder.Path, "settings.json"),
            "{ \"MakersEmailAddress\": " + System.Text.Json.JsonSerializer.Serialize(written) + " }");
        Assert.Equal(used, Brivolt.Game.Services.GameSettings.Load(folder.Path).MakersEmailAddress);
    }
}
