using Brivolt.Desktop;

namespace Brivolt.Tests.Desktop;

public sealed class CommandLineTests
{
    static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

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
    public void Bad_command_lines_say_what_is_wrong(string line, string expected)
    {
        var r = CommandLine.Parse(Split(line));

        Assert.False(r.Ok);
        Assert.Null(r.Options);
        Assert.Contains(expected, r.Error);
    }

    [Theory]
    [InlineData("--fullscreen")]
    [InlineData("--seed x")]
    [InlineData("--headless --seconds")]
    public void Bad_command_line_exits_2_with_the_usage_on_stderr(string line)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = Program.Run(Split(line), stdout, stderr);

        Assert.Equal(2, code);
        Assert.Contains("Usage: Brivolt", stderr.ToString());
        Assert.Equal("", stdout.ToString());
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
        foreach (var option in new[] { "--scene", "--data-dir", "--seed", "--headless", "--seconds", "--screenshot", "--frames", "--autoplay", "--help" })
            Assert.Contains(option, stdout.ToString());
        Assert.Equal("", stderr.ToString());
    }
}
