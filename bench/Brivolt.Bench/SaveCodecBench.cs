/*
 * Encodes one sample record, then times three operations: decoding those bytes with
 * SaveRecordCodec, decoding the same bytes with NrbfDecoder, and encoding the record into a reused
 * buffer. Each goes through Time as a delegate and adds its result to sink, which is tested at the
 * end.
 */
using System.Diagnostics;
using System.Formats.Nrbf;
using Brivolt.Game.Progress;

namespace Brivolt.Bench;

/// <summary>Save record decode and encode cost: our reader against Microsoft's NRBF decoder on the same bytes, and our writer.</summary>
public static class SaveCodecBench
{
    const int Iterations = 200_000;

    public static void Run()
    {
        var record = new SaveManager { coins = 1234, level = 42, themes = 2, _highScore = 3021.5f, isBallsActive = true, levels10Achs = 1 };
        byte[] bytes = SaveRecordCodec.Write(record);
        byte[] buffer = new byte[SaveRecordCodec.EncodedLength];
        long sink = 0;

        double ours = Time(() =>
        {
            if (!SaveRecordCodec.TryRead(bytes, out var r, out _)) throw new InvalidOperationException("bench file did not decode");
            sink += r.coins;
        });
        // Runs 20,000 iterations, a tenth of the default; the result is per operation, so it stays
        // comparable. The MemoryStream made in each call is part of the figure.
        double microsoft = Time(() =>
        {
            var r = NrbfDecoder.DecodeClassRecord(new MemoryStream(bytes, writable: false));
            sink += r.GetInt32("coins");
        }, Iterations / 10);
        double write = Time(() => sink += SaveRecordCodec.Write(record, buffer));

        Console.WriteLine($"save record: {bytes.Length} bytes");
        Console.WriteLine($"  SaveRecordCodec.TryRead       {ours,9:F3} us/op");
        Console.WriteLine($"  NrbfDecoder.DecodeClassRecord {microsoft,9:F3} us/op  ({microsoft / ours:F1}x ours)");
        Console.WriteLine($"  SaveRecordCodec.Write         {write,9:F3} us/op");
        if (sink == 42) Console.WriteLine(); // keeps the work observable
    }

    static double Time(Action op, int iterations = Iterations)
    {
        // Long enough for tiered compilation to settle on optimised code before the clock starts.
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 500) op();
        // Clears the warm-up's garbage first, so that collecting it is not charged to the timed
        // loop.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < iterations; i++) op();
        sw.Stop();
        // Milliseconds become microseconds per call: 100 ms over 200,000 calls gives 0.5.
        return sw.Elapsed.TotalMilliseconds * 1000.0 / iterations;
    }
}
