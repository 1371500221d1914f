using Brivolt.Desktop;

namespace Brivolt.Tests.Desktop;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(":0", true, "", 0)]
    [InlineData(":1.0", true, "", 1)]
    [InlineData("unix:12", true, "unix", 12)]
    [InlineData("remote.example:3.1", true, "remote.example", 3)]
    [InlineData("/private/tmp/com.apple.launchd.x/org.xquartz:0", true, "", 0)]
    [InlineData("", false, "", 0)]
    [InlineData("garbage", false, "", 0)]
    [InlineData(":", false, "", 0)]
    [InlineData(":-1", false, "", 0)]
    [InlineData(":99999", false, "", 0)]
    public void A_display_value_splits_into_host_and_number(string value, bool ok, string host, int number)
    {
        Assert.Equal(ok, DisplayCheck.TryParseDisplay(value, out var h, out var n));
        if (!ok) return;
        Assert.Equal(host, h);
        Assert.Equal(number, n);
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("", "")]
    [InlineData(":987", null)]
    [InlineData("not a display", "no-such-wayland-socket")]
    public void Without_an_answering_display_the_player_is_told_what_to_do(string? display, string? wayland)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["XDG_RUNTIME_DIR"] = Path.GetTempPath() };

        Assert.Equal("no display: set DISPLAY, or use --headless", DisplayCheck.Problem(k => env.GetValueOrDefault(k)));
    }
}
