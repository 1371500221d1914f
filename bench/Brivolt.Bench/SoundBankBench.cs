using System.Diagnostics;
using Brivolt.Game.Audio;
using Brivolt.Game.Campaign;

namespace Brivolt.Bench;

/// <summary>Cost of synthesising every sound the first time it is asked for (the clips are kept afterwards), in a fresh process.</summary>
public static class SoundBankBench
{
    public static void Run()
    {
        var total = Stopwatch.StartNew();
        Report("BlockMove", () => SoundBank.BlockMove.Samples.Length);
        Report("Death", () => SoundBank.Death.Samples.Length);
        Report("GravityFlip", () => SoundBank.GravityFlip.Samples.Length);
        Report("Finish", () => SoundBank.Finish.Samples.Length);
        Report("Click", () => SoundBank.Click.Samples.Length);
        Report("Music", () => SoundBank.Music.Samples.Length);
        Report("EndlessMusic", () => SoundBank.EndlessMusic.Samples.Length);
        Console.WriteLine($"sound bank: all clips in {total.Elapsed.TotalMilliseconds:F1} ms");
    }

    static void Report(string name, Func<int> first)
    {
        var sw = Stopwatch.StartNew();
        int n = first();
        Console.WriteLine($"  {name,-13} {n,8} samples {sw.Elapsed.TotalMilliseconds,7:F1} ms");
    }
}
