/*
 * Tests how DisplayCheck decides whether a window can be opened and what it tells the player if
 * not. The cases go from parsing a DISPLAY value, through environments where nothing answers, to a
 * fake server that accepts connections but never completes the X handshake. The socket tests
 * return early on systems they do not apply to, so a pass there proves nothing. A second class
 * checks how the renderer's name is taken from the probe's output and sorted into software or
 * hardware.
 */
using System.Net.Sockets;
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
        // For a refused value only the return value counts; host and number are not checked.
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
        // The runtime folder is a real one, so what fails is the Wayland socket name and not the
        // folder lookup.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["XDG_RUNTIME_DIR"] = Path.GetTempPath() };

        Assert.Equal("no display: set DISPLAY, or use --headless", DisplayCheck.Problem(k => env.GetValueOrDefault(k)));
    }

    // A fake X server on a free display number's abstract socket, where Xlib looks first.
    static (Socket listener, string display) FakeServer()
    {
        for (int n = 900; n < 1000; n++)
        {
            var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                // The leading zero character puts the name in Linux's abstract namespace, which
                // leaves no file to delete. Binding fails if the number is taken, and the loop
                // then tries the next one.
                s.Bind(new UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{n}"));
                s.Listen(4);
                return (s, $":{n}");
            }
            catch (SocketException) { s.Dispose(); }
        }
        throw new InvalidOperationException("no free display number");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_socket_that_accepts_but_never_speaks_X_is_no_display(bool closesAtOnce)
    {
        if (!OperatingSystem.IsLinux() || !DisplayCheck.HasLibX11) return;
        var (listener, display) = FakeServer();
        // Closes the listener even if an assertion below throws, which also ends the accept loop.
        using var _ = listener;
        var accepted = new List<Socket>();
        var server = Task.Run(() =>
        {
            try
            {
                while (true)
                {
                    var c = listener.Accept();
                    // Either hang up at once or stay connected and silent. The list keeps silent
                    // sockets referenced, so they are not finalized and closed mid-test; the lock
                    // is needed because this loop runs on another thread.
                    if (closesAtOnce) c.Dispose(); else lock (accepted) accepted.Add(c);
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        });

        Assert.True(DisplayCheck.X11Listens(display));
        // A silent server can only be given up on by timeout, so that case gets one second. A
        // hang-up can be noticed directly, and ten seconds leave room for a slow machine.
        Assert.False(DisplayCheck.X11Handshake(display, TimeSpan.FromSeconds(closesAtOnce ? 10 : 1)));
        if (closesAtOnce)
        {
            var env = new Dictionary<string, string?> { ["DISPLAY"] = display };
            Assert.Equal(DisplayCheck.NoDisplay, DisplayCheck.Problem(k => env.GetValueOrDefault(k)));
        }
        // Makes the blocked Accept throw, which the loop catches as its normal end; only then are
        // the kept sockets closed.
        listener.Dispose();
        lock (accepted) foreach (var c in accepted) c.Dispose();
    }
}

public class RendererNameTests
{
    [Theory]
    [InlineData("renderer: llvmpipe (LLVM 15.0.6, 256 bits)\n", "llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("some driver chatter\nrenderer: softpipe\n", "softpipe", true)]
    [InlineData("renderer: Mesa Intel(R) UHD Graphics 620 (KBL GT2)\n", "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("renderer: NVIDIA GeForce RTX 3060/PCIe/SSE2", "NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", null, false)]
    public void The_probe_names_the_renderer_and_a_software_one_is_told_apart(string probeOutput, string? name, bool software)
    {
        var found = DisplayCheck.RendererFrom(probeOutput);
        Assert.Equal(name, found);
        // The last case passes null on from RendererFrom, so IsSoftware must take an unknown
        // renderer as not software.
        Assert.Equal(software, DisplayCheck.IsSoftware(found));
    }
}
