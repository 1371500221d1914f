/*
 * Swaps file descriptors 1 and 2 rather than Console's writers, since native code writes to the
 * descriptors directly. Quiet duplicates both, then points them at /dev/null; the Restore it
 * returns copies the duplicates back when disposed. The switch is process-wide, so managed console
 * output in between is lost too.
 */
using System.Runtime.InteropServices;

namespace Brivolt.Desktop.Audio;

/// <summary>Sends what native libraries print to the terminal into the void for a while, on Linux.</summary>
static partial class NativeOutput
{
    [LibraryImport("libc", SetLastError = true)] private static partial int dup(int fd);
    [LibraryImport("libc", SetLastError = true)] private static partial int dup2(int from, int to);
    [LibraryImport("libc", SetLastError = true)] private static partial int close(int fd);
    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);
    [LibraryImport("libc")] private static partial int fflush(IntPtr stream);

    const int StdOut = 1, StdErr = 2, WriteOnly = 1;

    sealed class Restore(int savedOut, int savedErr) : IDisposable
    {
        public void Dispose()
        {
            // Text still in C buffers must drain while the descriptors lead to /dev/null, or it
            // would reach the terminal later.
            fflush(IntPtr.Zero);
            if (savedOut >= 0) { dup2(savedOut, StdOut); close(savedOut); }
            if (savedErr >= 0) { dup2(savedErr, StdErr); close(savedErr); }
        }
    }

    sealed class Nothing : IDisposable { public void Dispose() { } }

    /// <summary>Until disposed, the process's standard output and error go nowhere; anything that fails leaves them as they are.</summary>
    public static IDisposable Quiet()
    {
        if (!OperatingSystem.IsLinux()) return new Nothing();
        try
        {
            Console.Out.Flush();
            Console.Error.Flush();
            fflush(IntPtr.Zero);
            int sink = open("/dev/null", WriteOnly);
            if (sink < 0) return new Nothing();
            // A failed dup gives -1: with no way back, that stream is not redirected, and Restore
            // skips it.
            int savedOut = dup(StdOut), savedErr = dup(StdErr);
            if (savedOut >= 0) dup2(sink, StdOut);
            if (savedErr >= 0) dup2(sink, StdErr);
            // Descriptors 1 and 2 now hold /dev/null open themselves, so this one can go.
            close(sink);
            return new Restore(savedOut, savedErr);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new Nothing();
        }
    }
}
