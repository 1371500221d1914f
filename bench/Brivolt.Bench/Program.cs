/*
 * Maps bench names from the command line to the methods that run them. Main takes one of two
 * paths: when the first word is windows, fingerprint or scaling, that bench alone runs and gets
 * the remaining words; otherwise each word is a bench name, run in turn with an empty argument
 * array. With no words at all, a default set runs in table order. Benches run one after another in
 * this process and Main catches nothing, so an exception from one stops the rest.
 */
namespace Brivolt.Bench;

/// <summary>Runs the named benchmarks (all when none is named). Figures only: nothing here is a test.</summary>
public static class Program
{
    /// <summary>
    /// Names are matched exactly, case included, and the table's order is the run order of the
    /// default set. A new entry joins that set unless Main's exclusion list names it, and receives
    /// command-line words only if Main's first branch names it too.
    /// </summary>
    static readonly (string name, string what, Action<string[]> run)[] Benches =
    {
        ("physics", "ms per fixed step, ours against a bare Jitter2 world", _ => PhysicsBench.Run()),
        ("render", "frame draw time and main-thread CPU against the fair baseline: same shader, instancing and culling (needs a display)", _ => RenderBench.Run()),
        ("shadows", "frame cost in levels 2, 5, 11, 20, 30 with the Shadows setting on against off (needs a display)", _ => ShadowBench.Run()),
        ("savecodec", "our save reader and writer against System.Formats.Nrbf", _ => SaveCodecBench.Run()),
        ("savesystem", "loading and saving one progress file", _ => SaveSystemBench.Run()),
        ("sounds", "making the synthesised sounds", _ => SoundBankBench.Run()),
        ("levels", "levels 1-10 played headlessly with their solutions, against real time", _ => LevelBench.Run()),
        ("alloc", "bytes allocated per steady frame in the menu and levels 1, 10, 20, 30", _ => AllocBench.Run()),
        ("process", "levels 1-10 from process start, the game's own program with its preference file on disk", ProcessBench.Levels),
        ("scaling", "frame CPU of a level against the same level with 5x the objects, most out of view (args: levels; 10, 20, 30 unless named)", ScalingBench.Run),
        ("frames", "every window frame from process start through the intro, the menu and level 1's first seconds: the worst and where it went (needs a display)", _ => FramesBench.Run()),
        ("idle", "process and main-thread CPU of screens waiting for the player (main menu, Endless menu, profile) left alone in the real window, per thread, shadows on and off (needs a display)", _ => IdleBench.Run()),
        ("startup", "process start to the first step, headless, against the program's bare start", _ => ProcessBench.Startup()),
        ("windows", "each recorded input moved earlier and later: its window and its lead (args: levels, ranges or .lvl files)", WindowBench.Run),
        ("fingerprint", "a hash of every run of the campaign, endless and random bots, to compare two builds' simulations (args: quick)", FingerprintBench.Run),
        ("soak", "an hour of the endless run played by the bot: frame cost and memory at minutes 1, 10, 60", _ => EndlessSoakBench.Run()),
    };

    public static int Main(string[] args)
    {
        // The window search takes minutes: only when asked for, and the words after its name are its own.
        if (args.Length > 0 && args[0] is "windows" or "fingerprint" or "scaling")
        {
            var named = Benches.First(b => b.name == args[0]);
            Console.WriteLine($"== {named.name}: {named.what}");
            // For "scaling 10 20" the bench receives 10 and 20.
            named.run(args[1..]);
            return 0;
        }
        // Left out by default are the four benches that need a display, plus windows, soak and
        // fingerprint; they run only when named.
        var wanted = args.Length == 0 ? Benches.Where(b => b.name is not ("render" or "shadows" or "frames" or "idle" or "windows" or "soak" or "fingerprint")).Select(b => b.name).ToArray() : args;
        foreach (var name in wanted)
        {
            var bench = Benches.FirstOrDefault(b => b.name == name);
            // Entries are value tuples, so a miss yields a default tuple whose run is null, not a
            // null entry. Benches named before the unknown word have already run by then.
            if (bench.run == null)
            {
                Console.Error.WriteLine($"unknown bench '{name}'. Known: {string.Join(", ", Benches.Select(b => $"{b.name} ({b.what})"))}");
                return 2;
            }
            Console.WriteLine($"== {bench.name}: {bench.what}");
            bench.run(Array.Empty<string>());
        }
        return 0;
    }
}
