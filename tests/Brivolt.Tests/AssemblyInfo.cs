// Tests run side by side: each thread drives its own runtime, whose singletons are per thread.
// What truly belongs to the whole process (the console, the log file) runs alone in ProcessWide.
[assembly: CollectionBehavior(DisableTestParallelization = false)]

namespace Brivolt.Tests;

/// <summary>Tests of the console, the log file and whole-program runs, which the process has only one of.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide console and log";
}
