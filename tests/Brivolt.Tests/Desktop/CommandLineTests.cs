/*
 * Checks the command line in two layers: CommandLine.Parse turns arguments into options or an
 * error text, and Program.Run acts on them with its output and errors caught in string writers.
 * The parse tests cover defaults, limits and options that exclude each other. The run tests check
 * what the player sees and the exit code: 0 for success or help, 1 when the work itself fails and
 * 2 for a bad command line.
 */
using Brivolt.Desktop;

namespace Brivolt.Tests.Desktop;

/// <summary>
/// xUnit does not run tests of one collection side by side, which keeps these whole-program runs
/// apart from others that join the same collection.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class CommandLineTests
{
    /// <summary>
    /// Splits at blanks and knows no quotes, so an argument in these tests cannot contain a blank;
    /// an empty line gives no arguments at all.
    /// </summary>
    static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// An option left out stays null or false, except for seconds at 10 and frames at 60. A seed of
    /// -7 is taken as a value despite its dash, and the .png ending may be in capitals.
    /// </summary>
    [Theory]
    // args | scene | data dir | seed | headless | seconds | screenshot | frames | autoplay
    [InlineData("", null, null, null, false, 10f, null, 60, false)]
    [InlineData("--scene Demo", "Demo", null, null, false, 10f, null, 60, false)]
    [InlineData("--scene=Demo --data-dir=/tmp/x", "Demo", "/tmp/x", null, false, 10f, null, 60, false)]
    [InlineData("--headless --seconds 2 --scene Demo --data-dir /d", "Demo", "/d", null, true, 2f, null, 60, false)]
    [InlineData("--headless --seconds 0.5 --seed -7", null, null, -7, true, 0.5f, null, 60, false)]
    [InlineData("--seed 2147483647 --autoplay", null, null, int.MaxValue, false, 10f, null, 60, true)]
    [InlineData("--screenshot /tmp/a.png --frames 120", null, null, null, false, 10f, "/tmp/a.png", 120, false)]
    [InlineData("--screenshot shot.PNG", null, null, null, false, 10f, "shot.PNG", 60, false)]
    [InlineData("--autoplay --headless", null, null, null, true, 10f, null, 60, true)]
    public void Valid_command_lines(string line, string? scene, string? dataDir, int? seed, bool headless, float seconds,
        string? screenshot, int frames, bool autoplay)
    {
        var r = CommandLine.Parse(Split(line));

        Assert.True(r.Ok, r.Error);
        var o = r.Options!;
        Assert.Equal(scene, o.Scene);
        Assert.Equal(dataDir, o.DataDir);
        Assert.Equal(seed, o.Seed);
        Assert.Equal(headless, o.Headless);
        Assert.Equal(seconds, o.Seconds);
        Assert.Equal(screenshot, o.Screenshot);
        Assert.Equal(frames, o.Frames);
        Assert.Equal(autoplay, o.Autoplay);
        Assert.False(o.Help);
    }

    /// <summary>
    /// Three kinds of refusal: a missing or malformed value, a value out of range, and options that
    /// do not go together. A number can be well formed and still fail, as 0 and 1e9 seconds do, and
    /// "2,5" is refused because the decimal sign is a point. An argument that starts with two
    /// dashes is not taken as a value, so "--scene --headless" reports the missing scene.
    /// </summary>
    [Theory]
    [InlineData("--fullscreen", "unknown option '--fullscreen'")]
    [InlineData("-x", "unexpected argument '-x'")]
    [InlineData("Demo", "unexpected argument 'Demo'")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--scene --headless", "--scene needs a value")]
    [InlineData("--data-dir=", "--data-dir needs a value")]
    [InlineData("--seed abc", "--seed needs a whole number")]
    [InlineData("--seed 1.5", "--seed needs a whole number")]
    [InlineData("--seed 99999999999", "--seed needs a whole number")]
    [InlineData("--headless --seconds -1", "--seconds needs a number")]
    [InlineData("--headless --seconds 0", "--seconds needs a number")]
    [InlineData("--headless --seconds NaN", "--seconds needs a number")]
    [InlineData("--headless --seconds 1e9", "--seconds needs a number")]
    [InlineData("--headless --seconds 2,5", "--seconds needs a number")]
    [InlineData("--screenshot a.png --frames 0", "--frames needs a whole number")]
    [InlineData("--screenshot a.png --frames ten", "--frames needs a whole number")]
    [InlineData("--screenshot a.jpg", "--screenshot needs a file name ending in .png")]
    [InlineData("--seconds 2", "--seconds only goes with --headless")]
    [InlineData("--frames 5", "--frames only goes with --screenshot")]
    [InlineData("--headless --screenshot a.png", "cannot go with --headless")]
    [InlineData("--scene A --scene B", "--scene is given more than once")]
    [InlineData("--autoplay=yes", "--autoplay takes no value")]
    [InlineData("--export-sounds", "--export-sounds needs a value")]
    [InlineData("--export-sounds out --headless", "--export-sounds writes the sounds and exits, so it cannot go with --headless")]
    [InlineData("--scene Demo --export-sounds out", "cannot go with --scene")]
    [InlineData("--window 800", "--window needs a size like 800x600")]
    [InlineData("--window 100x100", "--window needs a size like 800x600")]
    [InlineData("--window 800x-600", "--window needs a size like 800x600")]
    [InlineData("--window 99999x600", "--window needs a size like 800x600")]
    public void Bad_command_lines_say_what_is_wrong(string line, string expected)
    {
        var r = CommandLine.Parse(Split(line));

        Assert.False(r.Ok);
        // A refused line gives no options at all, so a caller cannot go on with a half-read set.
        Assert.Null(r.Options);
        // Only a part of the message is compared, so the rows need not repeat its full wording.
        Assert.Contains(expected, r.Error);
    }

    /// <summary>
    /// Without the option the window is 1280 by 720; the x between the numbers may be small or
    /// capital.
    /// </summary>
    [Theory]
    [InlineData("", 1280, 720)]
    [InlineData("--window 800x600", 800, 600)]
    [InlineData("--window=2560X1440", 2560, 1440)]
    public void The_window_opens_at_the_size_asked(string line, int w, int h)
    {
        var r = CommandLine.Parse(Split(line));
        Assert.True(r.Ok, r.Error);
        Assert.Equal((w, h), r.Options!.Window);
    }

    // {dir} is a folder holding a bad script, a pipe and a subfolder; nothing here may get as far as the data folder.
    [Theory]
    [InlineData("--fullscreen", "unknown option '--fullscreen'")]
    [InlineData("--seed x", "--seed needs a whole number")]
    [InlineData("--headless --seconds", "--seconds needs a value")]
    [InlineData("--scene Nope", "unknown scene 'Nope'")]
    [InlineData("--headless --scene 81x", "unknown scene '81x'")]
    [InlineData("--script {dir}/missing.txt", "does not exist")]
    [InlineData("--script {dir}/bad.txt", "bad.txt:2: unknown command 'jump'")]
    [InlineData("--script {dir}/pipe", "is a pipe")]
    [InlineData("--script /dev/zero", "is a device")]
    [InlineData("--script {dir}/sub", "is a folder")]
    public async Task A_bad_command_line_says_in_one_line_what_is_wrong_points_to_help_and_exits_2(string line, string expected)
    {
        // The folder's path is put into the line before it is split, so it must not contain a
        // blank.
        using var dir = new Platform.FaultyFolder();
        File.WriteAllText(dir.File("bad.txt"), "wait 1\njump 3\n");
        // Opening a pipe that nobody writes to can wait forever, so the program has to notice what
        // kind of file it is before reading.
        dir.Make("pipe", Platform.Hostile.Pipe, [], 0);
        Directory.CreateDirectory(dir.File("sub"));
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        // Run on another thread so that a blocked read fails the test after 30 seconds instead of
        // hanging the whole run.
        var run = Task.Run(() => Program.Run(Split(line.Replace("{dir}", dir.Path)), stdout, stderr));
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(30))) == run, "the command line check blocked");

        Assert.Equal(2, await run);
        // Single fails on none as well as on several, so the complaint must be exactly one line,
        // without a stack trace or a usage text after it.
        var err = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("brivolt: ", err);
        Assert.Contains(expected, err);
        // The carriage return is trimmed because the writer ends lines with the platform's own
        // line break and the split above removes only the line feed.
        Assert.EndsWith(CommandLine.SeeHelp, err.TrimEnd('\r'));
        // Errors belong on stderr alone, so output piped elsewhere stays empty.
        Assert.Equal("", stdout.ToString());
        Assert.False(File.Exists(dir.File("brivolt.log")));
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--scene Demo --help")]
    // Asking for help wins over a combination that would otherwise be refused.
    [InlineData("--seconds 3 --help")]
    public void Help_prints_the_usage_and_exits_0(string line)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = Program.Run(Split(line), stdout, stderr);

        Assert.Equal(0, code);
        Assert.Contains("Usage: Brivolt", stdout.ToString());
        // Keeps the usage text in step with the options: one of these names missing from the help
        // fails here.
        foreach (var option in new[] { "--scene", "--data-dir", "--seed", "--headless", "--seconds", "--screenshot", "--frames", "--autoplay", "--export-sounds", "--help" })
            Assert.Contains(option, stdout.ToString());
        Assert.Equal("", stderr.ToString());
    }

    [Fact]
    public void Export_sounds_writes_the_wav_files_and_exits_0_and_a_file_in_the_way_is_a_clear_failure()
    {
        using var dir = new Platform.TempFolder();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        string folder = System.IO.Path.Combine(dir.Path, "sounds");

        // The folder does not exist yet, so the export has to create it.
        Assert.Equal(0, Program.Run(["--export-sounds", folder], stdout, stderr));
        // The number reported is held against the files on disk, so adding or removing a sound
        // does not break the test.
        Assert.Contains($"wrote {Directory.GetFiles(folder, "*.wav").Length} sound files", stdout.ToString());
        Assert.True(File.Exists(System.IO.Path.Combine(folder, "Music-twice.wav")));
        Assert.Equal("", stderr.ToString());

        string blocked = System.IO.Path.Combine(dir.Path, "blocked");
        File.WriteAllText(blocked, "mine");
        // A file stands where the folder should go. The line itself is valid, so the code is 1 and
        // not 2, and the file must keep its content.
        Assert.Equal(1, Program.Run(["--export-sounds", blocked], stdout, new StringWriter()));
        Assert.Equal("mine", File.ReadAllText(blocked));
    }
}
