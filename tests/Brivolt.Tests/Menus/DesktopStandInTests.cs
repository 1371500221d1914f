/*
 * Checks the desktop platform code for opening links, sharing through the clipboard and reading
 * the script option of the command line. LinkOpener.StartInfo decides whether and how an address
 * is launched on a given system and returns null to refuse it. LinkOpener.Open passes an accepted
 * address to a starter function, which the test supplies to record or fail the launch.
 */
using System.Diagnostics;
using Brivolt.Desktop;
using Brivolt.Desktop.Platform;
using Brivolt.Tests.Platform;

namespace Brivolt.Tests.Menus;

public class DesktopStandInTests
{
    [Theory]
    [InlineData("https://brivolt.example/privacy", true)]
    [InlineData("http://example.org/a?b=c&d=e", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org/x", false)]
    [InlineData("example.org; rm -rf ~", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_web_links_are_opened(string? url, bool opens)
    {
        // The system is a parameter, so the rules for all of them are checked on whichever machine
        // runs the tests.
        foreach (var os in Enum.GetValues<LinkOpener.Os>())
            Assert.Equal(opens, LinkOpener.StartInfo(url, os) != null);
    }

    [Fact]
    public void A_page_on_disk_opens_only_when_it_is_an_html_file_that_is_there()
    {
        using var folder = new TempFolder();
        var page = folder.File("privacy.html");
        File.WriteAllText(page, "<p>hi</p>");
        File.WriteAllText(folder.File("run.sh"), "echo");
        foreach (var os in Enum.GetValues<LinkOpener.Os>())
        {
            Assert.NotNull(LinkOpener.StartInfo(new Uri(page).AbsoluteUri, os));
            // The two refusals separate the conditions: gone.html has the right extension but does
            // not exist, while run.sh exists but is not an HTML page.
            Assert.Null(LinkOpener.StartInfo(new Uri(folder.File("gone.html")).AbsoluteUri, os));
            Assert.Null(LinkOpener.StartInfo(new Uri(folder.File("run.sh")).AbsoluteUri, os));
        }
    }

    [Theory]
    [InlineData(LinkOpener.Os.Linux, "xdg-open")]
    [InlineData(LinkOpener.Os.MacOs, "open")]
    public void The_link_is_one_argument_of_the_opener_and_no_shell_runs(LinkOpener.Os os, string opener)
    {
        // The space, the ampersand and $(id) would each mean something to a shell.
        const string url = "https://example.org/a b?x=1&y=$(id)";
        var psi = LinkOpener.StartInfo(url, os)!;
        Assert.Equal(opener, psi.FileName);
        Assert.False(psi.UseShellExecute);
        Assert.Equal("", psi.Arguments);
        // The address must arrive as a single list entry in its escaped form, where the space has
        // become %20.
        Assert.Equal(new[] { new Uri(url).AbsoluteUri }, psi.ArgumentList);
    }

    [Fact]
    public void On_windows_the_shell_gets_the_link_itself()
    {
        var psi = LinkOpener.StartInfo("https://example.org/", LinkOpener.Os.Windows)!;
        // With shell execution Windows takes the address as the file name and picks the program
        // registered for it, so there are no arguments to pass.
        Assert.True(psi.UseShellExecute);
        Assert.Equal("https://example.org/", psi.FileName);
        Assert.Empty(psi.ArgumentList);
    }

    [Fact]
    public void A_missing_opener_is_logged_and_the_game_goes_on()
    {
        using var folder = new TempFolder();
        var started = new List<ProcessStartInfo>();
        // A starter that returns no process still counts as success; only an exception makes the
        // result false.
        Assert.True(LinkOpener.Open("https://example.org/", LinkOpener.Os.Linux, psi => { started.Add(psi); return null; }));
        Assert.Single(started);
        Assert.False(LinkOpener.Open("https://example.org/", LinkOpener.Os.Linux,
            _ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory")));
        Assert.False(LinkOpener.Open("file:///x", LinkOpener.Os.Linux, psi => { started.Add(psi); return null; }));
        // Still one entry, because the file address was refused before the starter was called.
        Assert.Single(started);
        Assert.Contains(folder.LogLines, l => l.Contains("cannot open https://example.org/"));
    }

    [Theory]
    [InlineData("Brivolt", "It took me 1m", "Brivolt\nIt took me 1m")]
    [InlineData("", "text only", "text only")]
    public void The_clipboard_gets_the_subject_line_and_the_text(string subject, string text, string expected)
    {
        // An empty subject adds no line break, so the text does not begin with a blank line.
        Assert.Equal(expected, ClipboardShare.ClipboardText(subject, text));
    }

    [Theory]
    [InlineData("--script s.txt", true, "s.txt")]
    [InlineData("--script=s.txt --scene MainMenu", true, "s.txt")]
    [InlineData("--script", false, null)]
    [InlineData("--script s.txt --headless", false, null)]
    public void The_command_line_takes_a_script_for_a_window(string line, bool ok, string? script)
    {
        var r = CommandLine.Parse(line.Split(' '));
        Assert.Equal(ok, r.Ok);
        // Options is read only after a successful parse. The failing rows are a script option
        // without a value and a script combined with headless mode.
        if (ok) Assert.Equal(script, r.Options!.Script);
    }
}
