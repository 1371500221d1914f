using System.Diagnostics;
using System.Globalization;

namespace Brivolt.Desktop;

/// <summary>
/// One line per window frame, for finding the long ones (BRIVOLT_FRAME_TIMES=FILE): when it was shown, counted
/// from process start, how long since the one before, the scene, and where the time went, in milliseconds:
/// <c>update</c> (the game's frame without its drawing; a scene built in it is counted as <c>build</c> instead),
/// <c>upload</c> (meshes and textures sent to the GPU), <c>paint</c> (textures painted or waited for), <c>draw</c>
/// (the rest of the drawing) and <c>present</c> (the swap, with the frame cap's wait), then the uploads made.
/// </summary>
public sealed class FrameTimes : IDisposable
{
    public const string Variable = "BRIVOLT_FRAME_TIMES";
    public const string Header = "at_ms frame_ms scene build update upload paint draw present uploads";

    readonly StreamWriter _out;
    readonly long _processStart;
    long _last;

    FrameTimes(StreamWriter output)
    {
        _out = output;
        // The first frame's time counts from the moment the process began, as a player waits for it.
        double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        _last = _processStart = Stopwatch.GetTimestamp() - (long)(sinceStart * Stopwatch.Frequency);
        _out.WriteLine(Header);
    }

    /// <summary>The log asked for by the environment, or null; a file that cannot be made is said once on stderr.</summary>
    public static FrameTimes? FromEnvironment(TextWriter stderr)
    {
        var path = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(path)) return null;
        try { return new FrameTimes(new StreamWriter(path, append: false) { AutoFlush = false }); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"brivolt: cannot write the frame times to '{path}': {e.Message}");
            return null;
        }
    }

    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Writes the frame that was just shown; the phases are in stopwatch ticks.</summary>
    public void Shown(string scene, bool built, long update, long upload, long paint, long draw, long present, int uploads)
    {
        long now = Stopwatch.GetTimestamp();
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Ms(now - _processStart):0.0} {Ms(now - _last):0.0} {scene} {(built ? Ms(update) : 0):0.0} {(built ? 0 : Ms(update)):0.0} {Ms(upload):0.0} {Ms(paint):0.0} {Ms(draw):0.0} {Ms(present):0.0} {uploads}"));
        _last = now;
    }

    public void Dispose() => _out.Dispose();
}
