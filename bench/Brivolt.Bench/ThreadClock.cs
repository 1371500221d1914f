using System.Runtime.InteropServices;

namespace Brivolt.Bench;

/// <summary>CPU time of the calling thread (Linux), so a figure is the game's main thread alone, not the GL driver's helpers.</summary>
static class ThreadClock
{
    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [DllImport("libc", SetLastError = true)]
    static extern int clock_gettime(int clock, out TimeSpec t);

    const int ThreadCpuTime = 3;

    /// <summary>Seconds of CPU this thread has used.</summary>
    public static double Now() =>
        clock_gettime(ThreadCpuTime, out var t) == 0 ? t.Seconds + t.Nanoseconds * 1e-9 : double.NaN;
}
