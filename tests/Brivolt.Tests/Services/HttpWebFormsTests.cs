/*
 * Checks that HttpWebForms delivers form posts without holding up the game, and that a designed
 * level which could not be delivered waits as a file in the outbox folder. A LoopbackServer on the
 * local machine records requests and can be made to fail or stay silent. Posts finish on other
 * threads, so the tests wait for requests to arrive and for pending work to end before they look
 * at results. Where the outbox is tested, a second HttpWebForms over the same folder plays the
 * restarted game.
 */
using System.Diagnostics;
using System.Web;
using Brivolt.Engine;
using Brivolt.Game.Modes.Design;
using Brivolt.Game.Services;
using Brivolt.Tests.Design;
using Brivolt.Tests.Platform;
using Xunit;

namespace Brivolt.Tests.Services;

public class HttpWebFormsTests
{
    /// <summary>
    /// Points all four forms at one server, so only the entry number in the body tells which form
    /// was posted.
    /// </summary>
    static GameSettings At(string baseUrl) => new()
    {
        FeedbackFormUrl = baseUrl, LevelFormUrl = baseUrl, EditorStartFormUrl = baseUrl, CountryRequestFormUrl = baseUrl,
    };

    /// <summary>
    /// Waits until nothing is pending. A request seen by the server is not yet finished on the
    /// sending side, where the outbox file is still to be removed. Running out of time raises no
    /// error here; the assertions that follow have to notice it.
    /// </summary>
    static void Settle(HttpWebForms forms, double seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (forms.Pending > 0 && DateTime.UtcNow < until) Thread.Sleep(10);
    }

    /// <summary>
    /// The server takes no part in the settings; it is there to show that no request was made.
    /// Three posts give three info lines, and SendKept adds none.
    /// </summary>
    [Fact]
    public void A_form_without_an_address_sends_and_keeps_nothing_and_says_so_in_the_log()
    {
        using var server = new LoopbackServer();
        using var folder = new TempFolder();
        var settings = new GameSettings();
        using var forms = new HttpWebForms(() => settings, () => true, folder.Path);
        forms.Post(WebForm.Feedback(settings), "abc");
        forms.Post(WebForm.DesignedLevel(settings), "level");
        forms.Post(WebForm.EditorStart(settings), "started");
        forms.SendKept();
        Settle(forms);
        Assert.Empty(server.Requests);
        // An outbox that was never created and one that is empty are both accepted.
        Assert.False(Directory.Exists(Path.Combine(folder.Path, HttpWebForms.OutboxFolderName))
            && Directory.EnumerateFiles(Path.Combine(folder.Path, HttpWebForms.OutboxFolderName)).Any());
        Assert.Equal(3, folder.LogLines.Count(l => l.StartsWith("[info]") && l.Contains("no address is set")));
        Assert.DoesNotContain(folder.LogLines, l => l.StartsWith("[warn]") || l.StartsWith("[error]"));
    }

    [Fact]
    public void A_report_is_one_form_field_posted_to_form_response()
    {
        using var server = new LoopbackServer();
        var settings = At(server.BaseUrl);
        using var forms = new HttpWebForms(() => settings, () => true, null);
        forms.Post(WebForm.Feedback(settings), "abc");
        Assert.True(server.WaitFor(1));
        Assert.True(server.Requests.TryPeek(out var r));
        Assert.Equal("POST", r!.Method);
        Assert.Equal("/form/formResponse", r.Path);
        Assert.StartsWith("application/x-www-form-urlencoded", r.ContentType);
        // The whole body is compared, so a second field or a changed entry number would fail.
        Assert.Equal("entry.874346745=abc", r.Body);
    }

    /// <summary>
    /// The texts cover double spaces, both kinds of line ending, characters that have a meaning in
    /// form encoding, letters outside ASCII and an emoji. The empty text must still be posted as a
    /// field.
    /// </summary>
    [Theory]
    [InlineData("two words and  more")]
    [InlineData("Feedback from Ann about game !\nline two\r\nline three")]
    [InlineData("Grüße, ça va? Жёлтый 黄色 🙂 & = + % ?")]
    [InlineData("")]
    public void The_text_arrives_unchanged_after_form_decoding(string text)
    {
        using var server = new LoopbackServer();
        var settings = At(server.BaseUrl);
        using var forms = new HttpWebForms(() => settings, () => true, null);
        forms.Post(WebForm.CountryRequest(settings), text);
        Assert.True(server.WaitFor(1));
        server.Requests.TryPeek(out var r);
        var fields = HttpUtility.ParseQueryString(r!.Body, System.Text.Encoding.UTF8);
        // Exactly one key shows that the & and = in the text did not split it into further fields.
        Assert.Equal(new[] { WebForm.CountryRequestEntry }, fields.AllKeys);
        Assert.Equal(text, fields[WebForm.CountryRequestEntry]);
    }

    [Fact]
    public void Two_feedbacks_in_a_row_are_two_posts()
    {
        using var server = new LoopbackServer();
        var settings = At(server.BaseUrl);
        using var forms = new HttpWebForms(() => settings, () => true, null);
        forms.Post(WebForm.Feedback(settings), "one");
        forms.Post(WebForm.Feedback(settings), "two");
        Assert.True(server.WaitFor(2));
        Settle(forms);
        // Sorted because the two posts may arrive in either order.
        Assert.Equal(new[] { "entry.874346745=one", "entry.874346745=two" }, server.Requests.Select(r => r.Body).Order());
    }

    /// <summary>
    /// Runs the same 120 frames against an address where nothing listens, a server that answers 500
    /// and one that does not answer. The 30 second timeout is far above the 1 second limit for a
    /// frame, so waiting on the silent server could not go unnoticed.
    /// </summary>
    [Theory]
    [InlineData("dead")]
    [InlineData("500")]
    [InlineData("hung")]
    public void A_dead_failing_or_hung_endpoint_changes_nothing_and_stalls_no_frame(string kind)
    {
        using var server = new LoopbackServer { Status = kind == "500" ? 500 : 200, Silent = kind == "hung" };
        string url = kind == "dead" ? LoopbackServer.DeadUrl() : server.BaseUrl;
        var settings = At(url);
        using var forms = new HttpWebForms(() => settings, () => true, null, TimeSpan.FromSeconds(30));
        using var f = new DesignFixture(forms: forms);
        f.Place("SimpleGround");
        var submit = GameObject.FindObjectOfType<SubmitLevel>()!;
        submit.nameText!.Text = "Ann";
        submit.emailText!.Text = "a@b.c";

        var slowest = TimeSpan.Zero;
        var clock = new Stopwatch();
        for (int i = 0; i < 120; i++)
        {
            // The measured time takes in the click, the post and the frame, since a stall could
            // sit in any of them.
            clock.Restart();
            // Fires at 0, 20, 40, 60, 80 and 100, which makes the 6 levels expected below; the
            // feedback goes out at 0, 30, 60 and 90.
            if (i % 20 == 0) submit.SubmitClicked();
            if (i % 30 == 0) forms.Post(WebForm.Feedback(settings), "ping " + i);
            f.Host.Frame();
            clock.Stop();
            if (clock.Elapsed > slowest) slowest = clock.Elapsed;
        }
        // A post that waited on the endpoint would take at least the hung server's 30 s or a connect attempt.
        Assert.True(slowest < TimeSpan.FromSeconds(1), $"slowest frame {slowest.TotalMilliseconds} ms");
        // The counter follows the clicks and not the answers, so it reaches 6 even when no post
        // succeeds.
        Assert.Equal(6, submit.LevelsSent);
        Assert.Equal(SubmitLevel.SendingLevel, submit.loadingPanel[1]!.GetComponent<Brivolt.Engine.UiText>()!.Text);
        Assert.Equal("SimpleGround", f.Editor.lists[1]!.Tag);
    }

    [Fact]
    public void A_level_submitted_offline_waits_in_the_outbox_and_goes_out_once_online_even_after_a_restart()
    {
        using var server = new LoopbackServer();
        var settings = At(server.BaseUrl);
        using var folder = new TempFolder();
        // The lambdas below read this variable itself, so changing it later changes what both
        // posters see.
        bool online = false;
        string sent;
        using (var forms = new HttpWebForms(() => settings, () => online, folder.Path))
        using (var f = new DesignFixture(folder: folder, forms: forms))
        {
            // The platform and the poster each have their own idea of being online, so both are
            // set.
            f.Platform.Online = false;
            f.Place("ShortUp");
            var submit = GameObject.FindObjectOfType<SubmitLevel>()!;
            submit.emailText!.Text = "a@b.c";
            f.Host.Frame();
            submit.SubmitClicked();
            // Remembers the text that was submitted, to compare it with what arrives after the
            // restart.
            sent = submit.subject;
            Settle(forms);
            Assert.Empty(server.Requests);
            Assert.Single(Directory.GetFiles(Path.Combine(folder.Path, HttpWebForms.OutboxFolderName)));
        }

        // The next start finds the internet: the kept level is posted once and leaves the outbox.
        online = true;
        using (var again = new HttpWebForms(() => settings, () => online, folder.Path))
        {
            again.SendKept();
            Assert.True(server.WaitFor(1));
            Settle(again);
            // A second round with the outbox already emptied; the single request below shows that
            // the level is not sent twice.
            again.SendKept();
            Settle(again);
        }
        var r = Assert.Single(server.Requests);
        Assert.Equal(sent, HttpUtility.ParseQueryString(r.Body, System.Text.Encoding.UTF8)[WebForm.DesignedLevelEntry]);
        Assert.Empty(Directory.GetFiles(Path.Combine(folder.Path, HttpWebForms.OutboxFolderName)));
    }

    /// <summary>
    /// The requests add up to three: the level refused with 500, the feedback, and the level once
    /// more. The file may only go after the post that succeeds.
    /// </summary>
    [Fact]
    public void A_level_the_form_refused_stays_kept_until_a_post_of_it_succeeds()
    {
        using var server = new LoopbackServer { Status = 500 };
        var settings = At(server.BaseUrl);
        using var folder = new TempFolder();
        using var forms = new HttpWebForms(() => settings, () => true, folder.Path);
        forms.Post(WebForm.DesignedLevel(settings), "level one");
        Assert.True(server.WaitFor(1));
        Settle(forms);
        var outbox = Path.Combine(folder.Path, HttpWebForms.OutboxFolderName);
        Assert.Single(Directory.GetFiles(outbox));

        server.Status = 200;
        forms.Post(WebForm.Feedback(settings), "hello");
        Assert.True(server.WaitFor(3));
        // The third request has arrived, but the file is removed only after its answer, so pending
        // work must end first.
        Settle(forms);
        Assert.Empty(Directory.GetFiles(outbox));
        // Form encoding writes the space as a plus sign.
        Assert.Equal(2, server.Requests.Count(q => q.Body == "entry.1403049581=level+one"));
    }

    /// <summary>
    /// All three names look like outbox files, but one holds an unknown entry number, one is not
    /// valid UTF-8 and one is a folder. None may be sent or deleted.
    /// </summary>
    [Fact]
    public void Outbox_files_that_are_not_ours_are_left_alone()
    {
        using var server = new LoopbackServer();
        var settings = At(server.BaseUrl);
        using var folder = new TempFolder();
        var outbox = Directory.CreateDirectory(Path.Combine(folder.Path, HttpWebForms.OutboxFolderName)).FullName;
        File.WriteAllText(Path.Combine(outbox, "level-1.txt"), "entry.999\nsomething else");
        File.WriteAllBytes(Path.Combine(outbox, "level-2.txt"), new byte[] { 0x65, 0xFF, 0xFE });
        Directory.CreateDirectory(Path.Combine(outbox, "level-3.txt"));
        using var forms = new HttpWebForms(() => settings, () => true, folder.Path);
        forms.SendKept();
        Settle(forms);
        // Settle returns at once when nothing is pending, so this pause leaves time for a late
        // request to show up.
        Thread.Sleep(200);
        Assert.Empty(server.Requests);
        // Only files are counted here, so the folder level-3.txt is not among the two.
        Assert.Equal(2, Directory.GetFiles(outbox).Length);
    }

    [Fact]
    public void The_outbox_tries_again_by_itself_on_a_worker_until_a_listener_that_comes_up_later_takes_the_level()
    {
        // The port is chosen before anything listens on it, so the same address can be dead first
        // and alive later.
        int port = LoopbackServer.FreePort();
        var settings = At($"http://127.0.0.1:{port}/form/");
        using var folder = new TempFolder();
        var outbox = Path.Combine(folder.Path, HttpWebForms.OutboxFolderName);
        bool online = false;
        int frameThread = Environment.CurrentManagedThreadId;
        // Completed is raised on worker threads, hence a collection that takes additions from
        // several threads.
        var postThreads = new System.Collections.Concurrent.ConcurrentBag<int>();
        // The short waits of 100 to 400 ms keep the test quick. The online flag is read and
        // written through Volatile because the poster reads it from other threads.
        using var forms = new HttpWebForms(() => settings, () => Volatile.Read(ref online), folder.Path, timeout: TimeSpan.FromSeconds(2),
            firstRetry: TimeSpan.FromMilliseconds(100), longestRetry: TimeSpan.FromMilliseconds(400));
        forms.Completed += (_, _) => postThreads.Add(Environment.CurrentManagedThreadId);

        // Offline: kept, and a retry waits on the timer.
        forms.Post(WebForm.DesignedLevel(settings), "Ann a@b.c\nShortUp  -1\n");
        Assert.Single(Directory.GetFiles(outbox));
        Assert.True(forms.RetryScheduled);
        // Longer than the longest wait of 400 ms, so a retry has had time to come round. Nothing
        // completes, because being offline stops the round before a post is made.
        Thread.Sleep(500);
        Assert.Empty(postThreads);

        // Online, but nothing listens yet: each round fails and the waits grow to their longest.
        Volatile.Write(ref online, true);
        Assert.True(SpinWait.SpinUntil(() => postThreads.Count >= 2, TimeSpan.FromSeconds(20)));
        Assert.Single(Directory.GetFiles(outbox));
        // At least two rounds have failed by now, which is enough for the delay to climb from 100
        // ms to its limit of 400 ms.
        Assert.Equal(TimeSpan.FromMilliseconds(400), forms.RetryDelay);

        // The listener comes up: the next round sends the level once, by itself, and the outbox empties.
        using var server = new LoopbackServer(port);
        Assert.True(server.WaitFor(1));
        Assert.True(SpinWait.SpinUntil(() => Directory.GetFiles(outbox).Length == 0, TimeSpan.FromSeconds(20)));
        Settle(forms);
        // More than twice the longest wait, so a level sent a second time would be recorded before
        // the single request is checked.
        Thread.Sleep(1000);
        var r = Assert.Single(server.Requests);
        Assert.Equal("Ann a@b.c\nShortUp  -1\n", HttpUtility.ParseQueryString(r.Body, System.Text.Encoding.UTF8)[WebForm.DesignedLevelEntry]);
        // The test's own thread stands for the one that runs the frames, and no post may finish on
        // it.
        Assert.DoesNotContain(frameThread, postThreads);
        Assert.False(forms.RetryScheduled);
        // Success puts the delay back to its first value, so a later failure starts with a short
        // wait again.
        Assert.Equal(TimeSpan.FromMilliseconds(100), forms.RetryDelay);
    }
}
