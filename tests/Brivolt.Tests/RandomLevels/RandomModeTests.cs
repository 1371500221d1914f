/*
 * Checks the random level generator by itself, without ball or UI: how many pieces it lays, where
 * each one stands, and where the finish goes. The nested Generator builds a small scene of tagged
 * templates with a seeded random source and records what the Placed and FinishSpawned events
 * report. A test then either lets game time run, or steers single draws through PlaceDrawn and
 * spawnInt, and compares the record with positions worked out from ModuleKinds and PieceRules. A
 * level of n slots gets n - 2 pieces, one per half second, and then its finish.
 */
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Modes.Random;
using Brivolt.Game.Track.Kinds;
using Brivolt.Tests.Engine;

namespace Brivolt.Tests.RandomLevels;

public class RandomModeTests
{
    /// <summary>A generator over bare tagged templates, with a record of every placement and the finish.</summary>
    sealed class Generator : IDisposable
    {
        public readonly EngineFixture Fixture;
        public RandomMode Mode = null!;
        public readonly List<(string tag, int kind, float x)> Placed = new();
        public Vector3? Finish;

        public Generator(int seed = 3, int? slots = null)
        {
            Fixture = new EngineFixture(s => Build(slots), "RandomLevels", new RuntimeOptions { Random = new SeededRandom(seed) });
            // This frame lays the opening ShortUp, so a test starts with one piece recorded and
            // the first pause running.
            Fixture.Host.Frame();
        }

        void Build(int? slots)
        {
            new GameObject(RandomMode.EmptyObjectName);
            var shelf = new GameObject("Templates");
            // The templates hang under an inactive parent and so are not active in the scene; the
            // search for active objects named Finish relies on that to count only the placed one.
            shelf.SetActive(false);
            GameObject Template(string tag) => new(tag, shelf.Transform) { Tag = tag };
            Mode = new GameObject("RandomMode").AddComponent<RandomMode>();
            // The array keeps the order of ModuleKinds.All, because a kind's number is its index
            // in both.
            Mode.platforms = ModuleKinds.All.Select(k => Template(k.Tag)).ToArray();
            Mode.longDownSpawnManually = Template(ModuleKinds.StartPieceTag);
            Mode.finishObject = Template("Finish");
            Mode.SlotsOverride = slots;
            // Subscribed while the scene is built, before the first frame, or the opening piece
            // would be missing from the record.
            Mode.Placed += (tag, kind, x) => Placed.Add((tag, kind, x));
            Mode.FinishSpawned += at => Finish = at;
        }

        /// <summary>Frames until the pause after the last piece is over and the next draw is due.</summary>
        public void UntilDue()
        {
            // isSpawning is true while a pause runs. The limit of 200 frames keeps a generator
            // that never gets ready from hanging the test.
            for (int i = 0; i < 200 && Mode.isSpawning; i++) Fixture.Host.Frame();
        }

        public void Dispose() => Fixture.Dispose();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(11)]
    public void A_drawn_length_gives_that_many_slots_less_two_pieces_each_where_the_last_ended_then_one_finish(int seed)
    {
        using var g = new Generator(seed);
        int n = g.Mode.spawnParent.Length;
        Assert.InRange(n, 10, 49);
        Assert.Equal(("ShortUp", 16f), (g.Placed[0].tag, g.Placed[0].x));
        // Half a second per piece and two seconds to spare: 10 slots mean 8 pieces and a wait of 6
        // s.
        g.Fixture.Host.AdvanceSeconds((n - 2) * 0.5f + 2f);

        Assert.Equal(n - 2, g.Placed.Count);
        // listInt is the next slot to fill. Pieces go into slots 2 to n - 1, so it ends at n.
        Assert.Equal(n, g.Mode.listInt);
        Assert.All(g.Mode.spawnParent.Skip(2), p => Assert.NotNull(p));
        float x = 16f;
        for (int i = 0; i < g.Placed.Count; i++)
        {
            Assert.Equal(x, g.Placed[i].x, 3);
            // The raw draw is not recorded, so the kind is checked against what the draws 0 to 26
            // can resolve to after the previous piece's tag.
            if (i > 0) Assert.Contains(g.Placed[i].kind, Enumerable.Range(0, 27).Select(d => PieceRules.Resolve(d, g.Placed[i - 1].tag)));
            // Each piece starts where the last one ended: a ShortUp at 16 is 2 long, so the second
            // piece stands at 18. A fan is reckoned as 9.5.
            x += g.Placed[i].kind == ModuleKinds.Fan ? 9.5f : ModuleKinds.All[g.Placed[i].kind].Advance;
        }
        Assert.NotNull(g.Finish);
        Assert.Equal(x + 2f, g.Finish!.Value.X, 3);
        Assert.Equal(ModuleKinds.EndStepOf(g.Placed[^1].tag), g.Finish.Value.Y);
        // nothing more is ever placed
        g.Fixture.Host.AdvanceSeconds(3f);
        Assert.Equal(n - 2, g.Placed.Count);
        Assert.Single(g.Fixture.Runtime.Scenes.AllObjects(), o => o.Name.StartsWith("Finish", StringComparison.Ordinal) && o.ActiveInHierarchy);
    }

    [Fact]
    public void Over_many_levels_the_length_takes_both_ends_and_nothing_outside()
    {
        var lengths = Enumerable.Range(0, 400).Select(seed =>
        {
            using var g = new Generator(seed);
            return g.Mode.spawnParent.Length;
        }).ToHashSet();
        // Range(10, 40) is 40 values, 10 to 49. The seeds are fixed, so the 400 lengths are the
        // same on each run.
        Assert.Equal(Enumerable.Range(10, 40).ToHashSet(), lengths);
    }

    [Theory]
    [InlineData(10, 8)]
    [InlineData(49, 47)]
    public void The_shortest_and_longest_levels_hold_8_and_47_pieces(int slots, int pieces)
    {
        using var g = new Generator(5, slots);
        g.Fixture.Host.AdvanceSeconds(pieces * 0.5f + 1.5f);
        Assert.Equal(pieces, g.Placed.Count);
        Assert.NotNull(g.Finish);
    }

    // The last drawn kinds after the first ShortUp, and where the finish stands then.
    [Theory]
    [InlineData(new[] { ModuleKinds.SimpleGroundPlus }, 24f, 1f)]
    [InlineData(new[] { ModuleKinds.BridgesDownMinus }, 28f, -1f)]
    [InlineData(new[] { ModuleKinds.Fan }, 29.5f, 0f)]
    // a drawn fan after a lower piece is replaced by a LongDown: 4, not 9.5, and the track is level again
    [InlineData(new[] { ModuleKinds.SimpleGroundMinus, ModuleKinds.Fan }, 28f, 0f)]
    [InlineData(new[] { ModuleKinds.TubePlus }, 27f, 1f)]
    public void The_finish_stands_two_units_on_and_a_unit_lower_or_higher_after_a_Minus_or_Plus_piece(int[] drawn, float x, float y)
    {
        // Two slots without a piece, one for the opening ShortUp and one per drawn kind, so the
        // level is full after the loop and only the finish is left. With a single SimpleGroundPlus
        // it is 16 + 2 + 4, then 2 more for the finish: 24.
        using var g = new Generator(3, slots: 3 + drawn.Length);
        foreach (int k in drawn) g.Mode.PlaceDrawn(k);
        // PlaceDrawn lays pieces without waiting, but the finish comes only when the pause is
        // over, on the frame after this.
        g.UntilDue();
        g.Fixture.Host.Frame();
        Assert.Equal(drawn.Length + 1, g.Placed.Count);
        Assert.Equal(new Vector3(x, y, 0f), g.Finish);
        Assert.Equal(g.Finish, g.Mode.FinishPlaced!.Transform.Position);
        // the finish takes no slot
        Assert.DoesNotContain(g.Mode.FinishPlaced, g.Mode.spawnParent);
    }

    [Theory]
    [InlineData(99)]
    [InlineData(-1)]
    [InlineData(ModuleKinds.SimpleGround)]
    public void A_kind_without_a_template_costs_a_pause_but_no_slot(int drawn)
    {
        using var g = new Generator(3, slots: 5);
        g.Mode.platforms[ModuleKinds.SimpleGround] = null!;
        g.UntilDue();
        // Overwrites the number waiting for the next draw, which the following frame uses up.
        g.Mode.spawnInt = drawn;
        g.Fixture.Host.Frame();
        // nothing placed, yet the pause runs
        Assert.Single(g.Placed);
        // Still 3, the slot after the opening piece in slot 2: the failed draw did not move it on.
        Assert.Equal(3, g.Mode.listInt);
        Assert.True(g.Mode.isSpawning);
        // The template is filled again because later draws are random and may land on this kind.
        g.Mode.platforms[ModuleKinds.SimpleGround] = g.Mode.platforms[ModuleKinds.SimpleGroundPlus];
        // Two more pieces and the finish need three pauses, about 1.5 s.
        g.Fixture.Host.AdvanceSeconds(2.2f);
        // the level still gets all its pieces, then the finish
        Assert.Equal(3, g.Placed.Count);
        Assert.NotNull(g.Finish);
    }

    [Fact]
    public void A_paused_game_delays_the_rest_of_the_level_and_loses_nothing()
    {
        using var g = new Generator(3, slots: 12);
        g.Fixture.Host.AdvanceSeconds(1.2f);
        int before = g.Placed.Count;
        g.Fixture.Runtime.Time.TimeScale = 0f;
        for (int i = 0; i < 300; i++) g.Fixture.Host.Frame();
        Assert.Equal(before, g.Placed.Count);
        Assert.Null(g.Finish);
        g.Fixture.Runtime.Time.TimeScale = 1f;
        // Ten pieces take 5 s in all and 1.2 s had passed before the pause, so 5.5 s is ample if
        // the rest was only delayed.
        g.Fixture.Host.AdvanceSeconds(5.5f);
        Assert.Equal(10, g.Placed.Count);
        Assert.NotNull(g.Finish);
    }
}
