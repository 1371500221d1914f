using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Modes.Endless;
using Brivolt.Game.Track.Kinds;
using Brivolt.Tests.Engine;

namespace Brivolt.Tests.Endless;

public class EndlessModeTests
{
    /// <summary>A generator over bare tagged templates, with a record of every placement.</summary>
    sealed class Generator : IDisposable
    {
        public readonly EngineFixture Fixture;
        public EndlessMode Mode = null!;
        public readonly List<(string tag, int kind, double x, int slot)> Placed = new();

        public Generator(int seed = 3)
        {
            Fixture = new EngineFixture(Build, "Endless", new RuntimeOptions { Random = new SeededRandom(seed) });
            Fixture.Host.Frame();
        }

        void Build(Scene s)
        {
            new GameObject(EndlessMode.EmptyObjectName);
            var shelf = new GameObject("Templates");
            shelf.SetActive(false);
            GameObject Template(string tag) => new(tag, shelf.Transform) { Tag = tag };
            Mode = new GameObject("EndlessMode").AddComponent<EndlessMode>();
            Mode.platforms = ModuleKinds.All.Select(k => Template(k.Tag)).ToArray();
            Mode.longDownSpawnManually = Template(ModuleKinds.StartPieceTag);
            Mode.Placed += (tag, kind, x) => Placed.Add((tag, kind, x, Mode.listInt == EndlessMode.FirstReusedSlot ? EndlessMode.RingSize - 1 : Mode.listInt - 1));
        }

        public void Dispose() => Fixture.Dispose();
    }

    [Fact]
    public void The_first_piece_is_a_ShortUp_at_16_and_each_later_one_starts_where_the_last_ended()
    {
        using var g = new Generator();
        Assert.Equal(("ShortUp", 16.0), (g.Placed[0].tag, g.Placed[0].x));
        Assert.Equal("LongDown", g.Mode.spawnParent[1]!.Tag);
        Assert.Equal(new Vector3(-100f, 100f, 0f), g.Mode.spawnParent[1]!.Transform.Position);
        g.Fixture.Host.AdvanceSeconds(60f);

        Assert.InRange(g.Placed.Count, 115, 122);
        double x = 16;
        for (int i = 0; i < g.Placed.Count; i++)
        {
            Assert.Equal(x, g.Placed[i].x, 4);
            // the placed piece stands at the spawn point and is what the rules allow after the one before
            Assert.Equal((float)x, g.Mode.spawnParent[g.Placed[i].slot]!.Transform.Position.X, 3);
            if (i > 0) Assert.Contains(g.Placed[i].kind, Enumerable.Range(0, 27).Select(d => PieceRules.Resolve(d, g.Placed[i - 1].tag)));
            x += ModuleKinds.All[g.Placed[i].kind].Advance;
        }
        Assert.Equal(x, g.Mode.SpawnX, 3);
        // no two gravity flips in a row, ever
        Assert.DoesNotContain(g.Placed.Zip(g.Placed.Skip(1)), p => p.First.tag == "Gravity" && p.Second.tag == "Gravity");
    }

    [Fact]
    public void The_999th_placement_goes_to_slot_2_and_is_checked_against_the_piece_placed_last()
    {
        using var g = new Generator();
        // the first frame placed the first piece; 997 more fill slots up to 999, the last a Minus piece
        while (g.Placed.Count < 997) g.Mode.PlaceDrawn(ModuleKinds.ShortUp);
        g.Mode.PlaceDrawn(ModuleKinds.SimpleGroundMinus);
        Assert.Equal(EndlessMode.RingSize - 1, g.Placed[^1].slot);
        Assert.Equal(EndlessMode.FirstReusedSlot, g.Mode.listInt);
        // the slot before the next one is the start piece again, but the track goes on from the Minus piece
        Assert.Equal("LongDown", g.Mode.spawnParent[1]!.Tag);
        Assert.Equal("SimpleGroundMinus", g.Mode.LastTag);
        var before = g.Mode.spawnParent[2];
        g.Mode.PlaceDrawn(ModuleKinds.BridgesUp);
        // a bridge level with the track cannot follow a lower piece: the rules give a LongDown, in slot 2
        Assert.Equal("LongDown", g.Mode.spawnParent[2]!.Tag);
        Assert.NotSame(before, g.Mode.spawnParent[2]);
        Assert.True(before!.ActiveInHierarchy);
        Assert.Equal(3, g.Mode.listInt);
    }

    [Fact]
    public void A_paused_minute_places_nothing_and_kinds_without_a_template_place_nothing()
    {
        using var g = new Generator();
        g.Fixture.Host.AdvanceSeconds(2f);
        int placed = g.Placed.Count;
        Time.Scale = 0f;
        g.Fixture.Host.AdvanceSeconds(60f);
        Assert.Equal(placed, g.Placed.Count);
        Time.Scale = 1f;
        g.Fixture.Host.AdvanceSeconds(1.01f);
        Assert.InRange(g.Placed.Count, placed + 1, placed + 3);

        double x = g.Mode.SpawnX;
        g.Mode.PlaceDrawn(27);
        g.Mode.PlaceDrawn(-1);
        Assert.Equal(x, g.Mode.SpawnX);
    }

    [Fact]
    public void A_replaced_draw_advances_by_the_placed_kind()
    {
        using var g = new Generator();
        g.Mode.PlaceDrawn(ModuleKinds.Gravity);
        double x = g.Mode.SpawnX;
        g.Mode.PlaceDrawn(ModuleKinds.Gravity);
        Assert.Equal("LongDown", g.Mode.LastTag);
        Assert.Equal(x + 4, g.Mode.SpawnX);
        g.Mode.PlaceDrawn(ModuleKinds.SwipeGround);
        Assert.Equal("SwipeGround", g.Mode.LastTag);
        Assert.Equal(x + 4 + 28, g.Mode.SpawnX);
    }
}
