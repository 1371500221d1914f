using System.Diagnostics;
using Brivolt.Engine;
using Brivolt.Game.Audio;

namespace Brivolt.Bench;

/// <summary>
/// Cost of synthesising every sound the first time it is asked for (the clips are kept afterwards), in a fresh
/// process; and what the audio thread spends per second of sound mixing the loops and limiting the output.
/// </summary>
public static class SoundBankBench
{
    public static void Run()
    {
        var total = Stopwatch.StartNew();
        foreach (var (clip, role) in SoundBank.All)
        {
            var sw = Stopwatch.StartNew();
            int n = clip.Samples.Length;
            Console.WriteLine($"  {clip.Name,-15} {role,-9} {n,8} samples {sw.Elapsed.TotalMilliseconds,7:F1} ms");
        }
        Console.WriteLine($"sound bank: all clips in {total.Elapsed.TotalMilliseconds:F1} ms");

        const int seconds = 60;
        var mixer = new StreamMixer(SoundBank.Rate);
        mixer.Start(1, SoundBank.Music, 1f, loop: true, AudioBus.Music, 0.3f);
        mixer.Start(2, SoundBank.FanHum, 1f, loop: true, AudioBus.Effects, 0.15f);
        mixer.Start(3, SoundBank.TreadmillWhirr, 1f, loop: true, AudioBus.Effects, 0.05f);
        var block = new float[1024];
        var sw2 = Stopwatch.StartNew();
        for (int done = 0; done < seconds * SoundBank.Rate; done += block.Length) mixer.Render(block);
        Console.WriteLine($"stream mixer, three loops: {sw2.Elapsed.TotalMilliseconds / seconds:F3} ms per second of sound");

        var master = new MasterBus(48000);
        var stereo = new float[2048];
        var random = new Random(1);
        for (int i = 0; i < stereo.Length; i++) stereo[i] = (float)(random.NextDouble() * 3 - 1.5);
        sw2.Restart();
        for (int done = 0; done < seconds * 48000; done += stereo.Length / 2) master.Process(stereo);
        Console.WriteLine($"master bus, limiting all the way: {sw2.Elapsed.TotalMilliseconds / seconds:F3} ms per second of sound");
    }
}
