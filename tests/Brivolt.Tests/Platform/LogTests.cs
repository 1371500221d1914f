/*
 * Exercises the process-wide log against a temp folder whose files can be made hostile. The log
 * and Console.Error are static state, so each test's constructor redirects the error console to a
 * StringWriter and opens the log, and Dispose undoes both. Tests then log through the real API and
 * look at the log file, the captured console text, or both, because trouble with the file itself
 * is reported on the console.
 */
using System.Text;
using Brivolt.Engine;

namespace Brivolt.Tests.Platform;

[Collection(ProcessWide.Name)]
public sealed class LogTests : IDisposable
{
    readonly FaultyFolder _dir = new();
    readonly StringWriter _console = new();
    /// <summary>
    /// Captured by the field initializer, which runs before the constructor body swaps the error
    /// writer, so Dispose has the real one to put back.
    /// </summary>
    readonly TextWriter _realConsole = Console.Error;
    string LogPath => _dir.File(AppPaths.LogFileName);

    public LogTests()
    {
        Console.SetError(_console);
        Log.OpenFile(LogPath);
    }

    public void Dispose()
    {
        // Closing comes first because it can still print a summary of failed lines, which belongs
        // in the captured writer, and because the folder is about to go. Tests may already have
        // closed the log, so a second close has to be harmless.
        Log.CloseFile();
        Console.SetError(_realConsole);
        _dir.Dispose();
    }

    string[] FileLines()
    {
        // The log is closed before it is read, so call this only after a test's last log call.
        Log.CloseFile();
        return File.ReadAllText(LogPath, Encoding.UTF8).Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void A_lone_surrogate_is_replaced_and_every_later_line_still_reaches_the_file()
    {
        Log.Info("value \uD800 alone");
        Log.Info("next line");

        var lines = FileLines();
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(@"[info] value \uD800 alone", lines[0]);
        Assert.EndsWith("[info] next line", lines[1]);
    }

    [Fact]
    public void A_line_feed_in_a_message_cannot_pass_for_a_line_of_its_own()
    {
        Log.Warn("bad value x\n2026-01-01 00:00:00 [error] faked\r\nend");

        var lines = FileLines();
        // Exactly one line may start without a space; the text after each line break is indented
        // by four spaces, so the faked timestamp cannot sit at the start of a line.
        Assert.Single(lines, l => !l.StartsWith(' '));
        Assert.All(lines.Skip(1), l => Assert.StartsWith("    ", l));
    }

    public static TheoryData<string?, string> Values => new()
    {
        { null, "(none)" },
        { "plain", "\"plain\"" },
        { "two\nlines\t\"quoted\" \\", "\"two\\nlines\\t\\\"quoted\\\" \\\\\"" },
        { "bell\u0007 lone\uDC00 pair\uD83C\uDFB2", "\"bell\\u0007 lone\\uDC00 pair\uD83C\uDFB2\"" },
        { new string('x', 4 * 1024 * 1024), "\"" + new string('x', Log.MaxValueChars) + "\" (cut, " + (4 * 1024 * 1024 - Log.MaxValueChars) + " more characters)" },
    };

    [Theory]
    [MemberData(nameof(Values), DisableDiscoveryEnumeration = true)]
    public void Outside_values_are_quoted_escaped_and_cut(string? value, string expected) =>
        Assert.Equal(expected, Log.Value(value));

    [Fact]
    public void A_full_disk_is_told_once_on_the_console_and_the_count_at_the_end()
    {
        Log.Info("before");
        _dir.DiskFull = true;
        for (int i = 0; i < 50; i++) Log.Info($"line {i}");
        Assert.Equal(50, Log.FailedLines);
        Log.CloseFile();

        var console = _console.ToString().Split('\n').Where(l => l.StartsWith("[log]")).ToArray();
        // One line comes from the first failed write and one from CloseFile, however many of the
        // 50 writes fail.
        Assert.Equal(2, console.Length);
        Assert.Contains("No space left on device", console[0]);
        Assert.Contains($"50 log line(s) could not be written to {LogPath}", console[1]);
        Assert.Equal(["before"], File.ReadAllLines(LogPath).Select(l => l[(l.IndexOf("] ") + 2)..]));
    }

    [Theory]
    [InlineData(Hostile.Pipe)]
    [InlineData(Hostile.Folder)]
    [InlineData(Hostile.LinkLoop)]
    public async Task A_log_path_that_is_no_regular_file_is_not_opened_and_the_game_logs_on(Hostile what)
    {
        Log.CloseFile();
        // The constructor already opened a log at this path, so it must be out of the way before
        // Make can put the hostile entry there.
        File.Delete(LogPath);
        var path = _dir.Make(AppPaths.LogFileName, what, [], 0);
        var before = FaultyFolder.Snapshot(path);

        var open = Task.Run(() => Log.OpenFile(path));
        // Opening a pipe can wait forever, so the open races a ten-second delay and a block fails
        // the test instead of hanging the run.
        Assert.True(await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(10))) == open, "opening the log blocked");
        Log.Info("still logging");

        Assert.Contains(_console.ToString().Split('\n'), l => l.StartsWith("[log] cannot open log file"));
        Assert.Contains("[info] still logging", _console.ToString());
        Assert.Equal(before, FaultyFolder.Snapshot(path));
    }

    [Fact]
    public void A_log_over_its_cap_is_kept_as_old_and_a_new_one_begun()
    {
        Log.CloseFile();
        using (var fs = File.Create(LogPath)) fs.SetLength(Log.MaxFileBytes + 1);

        Log.OpenFile(LogPath);
        Log.Info("fresh");

        Assert.Equal(Log.MaxFileBytes + 1, new FileInfo(LogPath + ".old").Length);
        var lines = FileLines();
        // The first line is the log's own note about the file it set aside; the second is the
        // message.
        Assert.Equal(2, lines.Length);
        Assert.Contains($"kept as {LogPath}.old", lines[0]);
        Assert.EndsWith("[info] fresh", lines[1]);
    }
}
