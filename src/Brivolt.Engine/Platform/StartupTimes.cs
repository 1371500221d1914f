using System.Diagnostics;

namespace Brivolt.Engine;

/// <summary>
/// With BRIVOLT_STARTUP_TIMES set, each start-up mark writes the milliseconds since the process began to stderr,
/// so a slow start shows which phase took the time. Without it a mark costs one field read.
/// </summary>
public static class StartupTimes
{
    public const string Variable = "BRIVOLT_STARTUP_TIMES";

    static readonly bool On = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable));
    static readonly DateTime ProcessStart = On ? Process.GetCurrentProcess().StartTime.ToUniversalTime() : default;
    static double _last, _lastJit;
    static long _lastMethods;

    public static void Mark(string phase)
    {
        if (!On) return;
        double now = (DateTime.UtcNow - ProcessStart).TotalMilliseconds;
        double jit = System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds;
        long methods = System.Runtime.JitInfo.GetCompiledMethodCount();
        Console.Error.WriteLine($"startup {now,7:0.0} ms (+{now - _last,6:0.0}, of it compiling {jit - _lastJit,6:0.0} ms for {methods - _lastMethods,5} methods) {phase}");
        _last = now; _lastJit = jit; _lastMethods = methods;
    }
}
