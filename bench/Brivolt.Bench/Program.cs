namespace Brivolt.Bench;

/// <summary>Runs the named benchmarks (all when none is named). Figures only: nothing here is a test.</summary>
public static class Program
{
    static readonly (string name, string what, Action run)[] Benches =
    {
        ("physics", "ms per fixed step, ours against a bare Jitter2 world", PhysicsBench.Run),
        ("render", "frame draw time against a bare Raylib loop (needs a display)", RenderBench.Run),
        ("savecodec", "our save reader and writer against System.Formats.Nrbf", SaveCodecBench.Run),
        ("savesystem", "loading and saving one progress file", SaveSystemBench.Run),
        ("sounds", "making the synthesised sounds", SoundBankBench.Run),
        ("levels", "levels 1-10 played headlessly with their solutions, against real time", LevelBench.Run),
    };

    public static int Main(string[] args)
    {
        var wanted = args.Length == 0 ? Benches.Where(b => b.name != "render").Select(b => b.name).ToArray() : args;
        foreach (var name in wanted)
        {
            var bench = Benches.FirstOrDefault(b => b.name == name);
            if (bench.run == null)
            {
                Console.Error.WriteLine($"unknown bench '{name}'. Known: {string.Join(", ", Benches.Select(b => $"{b.name} ({b.what})"))}");
                return 2;
            }
            Console.WriteLine($"== {bench.name}: {bench.what}");
            bench.run();
        }
        return 0;
    }
}
