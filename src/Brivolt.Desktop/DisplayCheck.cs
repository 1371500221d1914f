using System.Diagnostics;
using System.Net.Sockets;
using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brivolt.Desktop;

/// <summary>
/// Whether a window can be opened at all. GLFW without a display leaves raylib half set up, and raylib then
/// crashes in its own code, so the game asks first and says what to do instead.
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplay = "no display: set DISPLAY, or use --headless";
    public const string NoOpenGl = "no OpenGL 3.3: update the graphics driver, or use --headless";

    /// <summary>The hidden option that makes the program only try a window and say by its exit code.</summary>
    public const string ProbeOption = "--probe-window";

    /// <summary>Null when a display answers; otherwise the line to tell the player.</summary>
    public static string? Problem(Func<string, string?> getEnv)
    {
        // Windows and macOS always have their desktop; only X11 and Wayland need an address.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        return WaylandAnswers(getEnv) || X11Answers(getEnv("DISPLAY")) ? null : NoDisplay;
    }

    /// <summary>
    /// Null when an OpenGL 3.3 window opens; otherwise the line to tell the player. raylib crashes in its own
    /// start-up when the driver refuses the context, so a short-lived copy of the program tries it first.
    /// </summary>
    public static string? OpenGlProblem() => OpenGlProblem(out _);

    /// <summary>As <see cref="OpenGlProblem()"/>, also naming the GL renderer the probe found (null when unknown).</summary>
    public static string? OpenGlProblem(out string? renderer)
    {
        renderer = null;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        var psi = ProbeStartInfo();
        if (psi is null) return null;
        try
        {
            using var p = Process.Start(psi);
            if (p is null) return null;
            var said = p.StandardOutput.ReadToEndAsync();
            p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromSeconds(30)))
            {
                // A probe that hangs proves nothing either way; the real window gets its chance.
                p.Kill(entireProcessTree: true);
                return null;
            }
            if (p.ExitCode != 0) return NoOpenGl;
            renderer = RendererFrom(said.Result);
            return null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    static ProcessStartInfo? ProbeStartInfo()
    {
        var exe = Environment.ProcessPath;
        if (string.IsNullOrEmpty(exe)) return null;
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Started as "dotnet Brivolt.dll", the copy needs the program's own file as its first argument.
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet")
        {
            var dll = Assembly.GetEntryAssembly()?.Location;
            if (string.IsNullOrEmpty(dll)) return null;
            psi.ArgumentList.Add(dll);
        }
        psi.ArgumentList.Add(ProbeOption);
        return psi;
    }

    /// <summary>The probe itself: exit code 0 when a hidden window opened with its GL context; it prints the renderer's name.</summary>
    public static int RunProbe()
    {
        SetTraceLogLevel(TraceLogLevel.None);
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(64, 64, "Brivolt probe");
        bool ok = IsWindowReady();
        if (ok)
        {
            if (GlRenderer() is { } name) Console.Out.WriteLine(RendererLine + name);
            CloseWindow();
        }
        return ok ? 0 : 3;
    }

    const string RendererLine = "renderer: ";

    /// <summary>The renderer named in the probe's output, or null.</summary>
    public static string? RendererFrom(string probeOutput)
    {
        foreach (var line in probeOutput.Split('\n'))
            if (line.StartsWith(RendererLine, StringComparison.Ordinal)) return line[RendererLine.Length..].Trim();
        return null;
    }

    /// <summary>
    /// Whether the renderer draws on the CPU (Mesa's llvmpipe, softpipe, swrast): every sample of a multisampled
    /// picture then costs a processor's time, four times over, for edges a little smoother.
    /// </summary>
    public static bool IsSoftware(string? renderer) =>
        renderer != null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase));

    [DllImport("libGL.so.1", EntryPoint = "glGetString")] static extern IntPtr GlGetString(uint name);
    [DllImport("libc", EntryPoint = "setenv")] static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    /// <summary>Rasteriser threads of a software renderer, unless the player set LP_NUM_THREADS.</summary>
    public const int SoftwareThreads = 8;

    /// <summary>
    /// Mesa's software renderer starts a rasteriser thread per core; past a few, a 720p frame gains little speed
    /// and each added thread costs processor time in handing the work around. Must run before the window opens.
    /// </summary>
    public static void LimitSoftwareThreads()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("LP_NUM_THREADS"))) return;
        int threads = Math.Min(Environment.ProcessorCount, SoftwareThreads);
        try { SetEnv("LP_NUM_THREADS", threads.ToString(System.Globalization.CultureInfo.InvariantCulture), 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    static string? GlRenderer()
    {
        const uint GlRendererName = 0x1F01;
        try { return Marshal.PtrToStringUTF8(GlGetString(GlRendererName)); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    static bool WaylandAnswers(Func<string, string?> getEnv)
    {
        var name = getEnv("WAYLAND_DISPLAY");
        if (string.IsNullOrWhiteSpace(name)) return false;
        var path = Path.IsPathRooted(name) ? name : Path.Combine(getEnv("XDG_RUNTIME_DIR") ?? "", name);
        return TryConnect(new UnixDomainSocketEndPoint(path));
    }

    /// <summary>
    /// Whether an X server at a DISPLAY value such as ":0", ":1.0", "host:2" or "unix:0" lets us in. A socket
    /// that accepts is not enough: a server that refuses the client leaves GLFW, and then raylib, to crash.
    /// </summary>
    public static bool X11Answers(string? display)
    {
        if (!TryParseDisplay(display, out _, out _)) return false;
        return X11Handshake(display!, HandshakeTimeout) ?? X11Listens(display);
    }

    const string LibX11 = "libX11.so.6";

    /// <summary>Whether this machine has libX11 for the handshake; without it only the socket is tried.</summary>
    public static bool HasLibX11 => NativeLibrary.TryLoad(LibX11, out _);

    /// <summary>Long enough for a slow remote server; a server silent past it would leave the window hanging too.</summary>
    public static readonly TimeSpan HandshakeTimeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Opens and closes a connection to the display through libX11: true when the server took us, false when
    /// it refused, closed or kept silent, null when libX11 is not on this machine.
    /// </summary>
    public static bool? X11Handshake(string display, TimeSpan timeout)
    {
        if (!NativeLibrary.TryLoad(LibX11, out var lib)) return null;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            return null;
        bool? answer = null;
        // Xlib waits for the server's reply without a limit of its own, so the handshake runs aside.
        var handshake = new Thread(() => answer = OpenAndClose(open, close, display)) { IsBackground = true, Name = "X11 handshake" };
        handshake.Start();
        return handshake.Join(timeout) && answer == true;
    }

    static unsafe bool OpenAndClose(nint open, nint close, string display)
    {
        nint name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            var xOpen = (delegate* unmanaged<nint, nint>)open;
            var xClose = (delegate* unmanaged<nint, int>)close;
            nint connection = xOpen(name);
            if (connection == 0) return false;
            xClose(connection);
            return true;
        }
        finally { Marshal.FreeCoTaskMem(name); }
    }

    /// <summary>Whether something listens where the X server of a DISPLAY value would.</summary>
    public static bool X11Listens(string? display)
    {
        if (!TryParseDisplay(display, out var host, out int number)) return false;
        if (host is "" or "unix")
        {
            var path = $"/tmp/.X11-unix/X{number}";
            // Servers listen on the abstract socket, the file socket, or both.
            return TryConnect(new UnixDomainSocketEndPoint("\0" + path)) || TryConnect(new UnixDomainSocketEndPoint(path));
        }
        try
        {
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException) { return false; }
    }

    /// <summary>Splits a DISPLAY value into its host ("" for the local machine) and display number.</summary>
    public static bool TryParseDisplay(string? display, out string host, out int number)
    {
        host = "";
        number = 0;
        if (string.IsNullOrWhiteSpace(display)) return false;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        host = display[..colon];
        // A launchd-style host path ends in the socket's own name; the number after the colon still counts.
        if (host.StartsWith('/')) host = "";
        var rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        return int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out number)
            && number is >= 0 and < 1000;
    }

    static bool TryConnect(UnixDomainSocketEndPoint endpoint)
    {
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(endpoint);
            return true;
        }
        catch (Exception e) when (e is SocketException or ArgumentException or IOException) { return false; }
    }
}
