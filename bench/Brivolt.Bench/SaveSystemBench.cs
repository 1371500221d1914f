using System.Diagnostics;
using System.Formats.Nrbf;
using Brivolt.Engine;
using Brivolt.Game;
using Brivolt.Game.Campaign;
using Brivolt.Game.Levels;
using Brivolt.Game.Menus;
using Brivolt.Game.Progress;

namespace Brivolt.Bench;

/// <summary>
/// What the menu pays every frame: SaveSystem.LoadLevels on a fresh file (stat, read, decode, copy) and on a
/// settled one (stat, copy), next to reading the same file and decoding it with Microsoft's NRBF reader; and Save.
/// </summary>
public static class SaveSystemBench
{
    const int Iterations = 20_000;

    public static void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "brivolt-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var rt = GameApp.CreateRuntime(new RuntimeOptions { DataDir = dir, Clock = new FixedClock(), Prefs = new PreferenceStore(null) });
        rt.Scenes.Register("Bench", 200, _ =>
        {
            // Field carriers only: their own behaviour is not what is timed here.
            new GameObject("Finish").AddComponent<Finish>().Enabled = false;
            new GameObject("Themes").AddComponent<ThemesSelect>().Enabled = false;
            new GameObject("Balls").AddComponent<BallSelect>().Enabled = false;
            new GameObject("SaveSystem").AddComponent<SaveSystem>();
        });
        try
        {
            using var host = new HeadlessHost(rt);
            host.Load("Bench");
            host.Frame();
            var saves = SaveSystem.Instance!;
            Finish.Instance!.levelToLoad = 42;
            saves.SaveLevels();
            string path = dir + SaveSystem.LevelFile;
            long sink = 0;

            double fresh = Time(() =>
            {
                // A new time stamp each round keeps the file unsettled, so every load reads and decodes it.
                File.SetLastWriteTimeUtc(path, DateTime.UtcNow);
                saves.LoadLevels();
                sink += Finish.Instance.levelToLoad;
            });
            double stampOnly = Time(() => { File.SetLastWriteTimeUtc(path, DateTime.UtcNow); sink++; });

            File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddHours(-1));
            double settled = Time(() => { saves.LoadLevels(); sink += Finish.Instance.levelToLoad; });

            double microsoft = Time(() =>
            {
                var r = NrbfDecoder.DecodeClassRecord(new MemoryStream(File.ReadAllBytes(path), writable: false));
                sink += r.GetInt32("level");
            }, Iterations / 4);

            double save = Time(() => saves.Save(), Iterations / 10);

            Console.WriteLine($"SaveSystem, one {SaveRecordCodec.EncodedLength}-byte file:");
            Console.WriteLine($"  LoadLevels, file changed         {fresh - stampOnly,9:F2} us/op  (read + decode + copy)");
            Console.WriteLine($"  LoadLevels, file settled         {settled,9:F2} us/op  (stat + copy)");
            Console.WriteLine($"  File.ReadAllBytes + NrbfDecoder  {microsoft,9:F2} us/op  ({microsoft / (fresh - stampOnly):F1}x our changed-file load)");
            Console.WriteLine($"  Save (temp file, flush, rename)  {save,9:F2} us/op");
            if (sink == 42) Console.WriteLine();
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    static double Time(Action op, int iterations = Iterations)
    {
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 300) op();
        GC.Collect();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < iterations; i++) op();
        sw.Stop();
        return sw.Elapsed.TotalMilliseconds * 1000.0 / iterations;
    }
}
