using System.Runtime.InteropServices;
using Brivolt.Engine;

namespace Brivolt.Desktop.Input;

/// <summary>
/// Counts left-button presses and releases straight from the X server's raw input events. raylib keeps only
/// the button's state once a frame, so a press and release that both arrive between two frames (a touchpad
/// tap, a quick click) leave no trace there; the raw events still show both.
/// </summary>
sealed unsafe class X11Clicks : IDisposable
{
    const string LibX11 = "libX11.so.6", LibXi = "libXi.so.6";
    const int GenericEvent = 35, XIAllMasterDevices = 1, XIRawButtonPress = 15, XIRawButtonRelease = 16;
    const int LeftButton = 1;

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask { public int DeviceId; public int MaskLen; public byte* Mask; }

    // The generic-event cookie at the head of an XEvent (64-bit layout).
    [StructLayout(LayoutKind.Sequential)]
    struct Cookie
    {
        public int Type; public nuint Serial; public int SendEvent; public nint Display;
        public int Extension; public int EvType; public uint CookieId; public void* Data;
    }

    // The head of an XIRawEvent, up to the button number.
    [StructLayout(LayoutKind.Sequential)]
    struct RawEvent
    {
        public int Type; public nuint Serial; public int SendEvent; public nint Display;
        public int Extension; public int EvType; public nuint Time; public int DeviceId; public int SourceId; public int Detail;
    }

    [DllImport(LibX11)] static extern nint XOpenDisplay(nint name);
    [DllImport(LibX11)] static extern int XCloseDisplay(nint display);
    [DllImport(LibX11)] static extern nuint XDefaultRootWindow(nint display);
    [DllImport(LibX11)] static extern int XPending(nint display);
    [DllImport(LibX11)] static extern int XNextEvent(nint display, void* ev);
    [DllImport(LibX11)] static extern int XFlush(nint display);
    [DllImport(LibX11)] static extern int XGetEventData(nint display, Cookie* cookie);
    [DllImport(LibX11)] static extern void XFreeEventData(nint display, Cookie* cookie);
    [DllImport(LibX11)] static extern int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(LibXi)] static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport(LibXi)] static extern int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);

    readonly nint _display;
    readonly int _opcode;

    X11Clicks(nint display, int opcode) { _display = display; _opcode = opcode; }

    /// <summary>Presses and releases of the left button since the last <see cref="Drain"/>.</summary>
    public int Presses { get; private set; }
    public int Releases { get; private set; }

    /// <summary>A watcher on the X display, or null where there is none (Wayland without X, no XInput 2).</summary>
    public static X11Clicks? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return null;
            // From 2.1 raw events reach the root window even while a button grab is active, so the release arrives too.
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            byte* bits = stackalloc byte[3];
            bits[0] = bits[1] = bits[2] = 0;
            bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = 3, Mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new X11Clicks(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info($"window: no raw X input ({e.GetType().Name}); a click shorter than a frame may be missed");
            return null;
        }
    }

    /// <summary>Reads every waiting event; call once a frame, then read the counts.</summary>
    public void Drain()
    {
        Presses = Releases = 0;
        // An XEvent is 24 longs.
        byte* ev = stackalloc byte[24 * 8];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            var cookie = (Cookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode || XGetEventData(_display, cookie) == 0) continue;
            var raw = (RawEvent*)cookie->Data;
            if (raw != null && raw->Detail == LeftButton)
            {
                if (cookie->EvType == XIRawButtonPress) Presses++;
                else if (cookie->EvType == XIRawButtonRelease) Releases++;
            }
            XFreeEventData(_display, cookie);
        }
    }

    public void Dispose() => XCloseDisplay(_display);
}
