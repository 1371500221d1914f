using System.Globalization;
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game;
using Brivolt.Game.Campaign;
using Brivolt.Game.Levels;
using Brivolt.Game.Modes.Endless;
using Brivolt.Game.Progress;
using Brivolt.Game.Modes.Random;

namespace Brivolt.Bench;

/// <summary>
/// One line per run: the 80 campaign levels with their solutions, the endless bot and the random-level bot on a few
/// seeds, each with a hash of where every drawn object stood every few frames. Two builds whose lines differ do not
/// simulate alike: run it before and after an engine change and compare the outputs.
/// </summary>
public static class FingerprintBench
{
    const int Every = 5;

    public static void Run(string[] args)
    {
        bool quick = args.Contains("quick");
        for (int level = 1; level <= 80; level++)
        {
            using var game = Fresh(1);
            var hash = new Hasher();
            int frame = 0;
            var run = CampaignRun.Play(game.Host, level, new SolutionPlayer(), 120f, () => { if (++frame % Every == 0) hash.Add(game.Host.Runtime); });
            hash.Add(game.Host.Runtime);
            Console.WriteLine(Inv($"level {level}: {run.Word} frames {run.Frames} inputs {run.Inputs} ball {run.BallPosition.X:R},{run.BallPosition.Y:R} hash {hash.Value:x16}"));
        }
        foreach (int seed in quick ? new[] { 1, 2 } : new[] { 1, 2, 3, 4, 5 })
        {
            using var game = Fresh(seed);
            var hash = new Hasher();
            var run = EndlessRun.Play(game.Host, new EndlessBot(), quick ? 60f : 180f, f => { if (f % Every == 0) hash.Add(game.Host.Runtime); });
            Console.WriteLine(Inv($"endless seed {seed}: {run.Word} frames {run.Frames} taps {run.Taps} pieces {run.Pieces} ball {run.BallX:R} hash {hash.Value:x16}"));
        }
        foreach (int seed in quick ? new[] { 1, 2 } : new[] { 1, 2, 3, 4, 5, 6, 7, 8 })
        {
            using var game = Fresh(seed);
            var run = RandomLevelsRun.Play(game.Host, RandomLevelsRun.Bot(), RandomLevelsRun.LongestLevelSeconds);
            var hash = new Hasher();
            hash.Add(game.Host.Runtime);
            Console.WriteLine(Inv($"random seed {seed}: {run.Word} frames {run.Frames} taps {run.Taps} pieces {run.Pieces} ball {run.BallX:R} hash {hash.Value:x16}"));
        }
    }

    static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    static BenchGame Fresh(int seed)
    {
        var game = BenchGame.Start(GameApp.StartScene, seed);
        return game;
    }

    /// <summary>FNV-1a over the bits of every mesh renderer's world position, in registry order.</summary>
    sealed class Hasher
    {
        public ulong Value { get; private set; } = 14695981039346656037UL;

        public void Add(Runtime rt)
        {
            var renderers = rt.Renderers;
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (!r.GameObject.ActiveInHierarchy) continue;
                Mix(r.Transform.Position);
            }
        }

        void Mix(Vector3 v)
        {
            Mix(BitConverter.SingleToUInt32Bits(v.X));
            Mix(BitConverter.SingleToUInt32Bits(v.Y));
            Mix(BitConverter.SingleToUInt32Bits(v.Z));
        }

        void Mix(uint bits)
        {
            ulong h = Value;
            for (int k = 0; k < 4; k++) { h ^= (bits >> (8 * k)) & 0xFF; h *= 1099511628211UL; }
            Value = h;
        }
    }
}
