using Brivolt.Game.Track.Kinds;
using static Brivolt.Game.Track.Kinds.ModuleKinds;

namespace Brivolt.Tests.Track;

public class PieceRulesTests
{
    static readonly string[] AllTags = ModuleKinds.All.Select(k => k.Tag).Append("Untagged").ToArray();

    // drawn kind, tag of the last piece, the kinds the draw passes through (the placed one last)
    public static TheoryData<int, string, int[]> Chains => new()
    {
        { SpikeUp, "TubeMinus", new[] { SpikeUp, LongUp, LongDown } },
        { TubePlus, "SelfGround", new[] { TubePlus, ShortUp } },
        { TubePlus, "StopGround", new[] { TubePlus, LongUp, LongDown } },
        { ShortUp, "LongDown", new[] { ShortUp } },
        { StopGround, "Tube", new[] { StopGround, ShortDown } },
        { Tube, "Vent", new[] { Tube, SimpleGroundMinus } },
        { TubeMinus, "SimpleGround", new[] { TubeMinus, LongUp } },
        { TubeMinus, "ShortDown", new[] { TubeMinus } },
        { Gravity, "Gravity", new[] { Gravity, LongDown } },
        { SwipeGround, "ShortUpSpike", new[] { SwipeGround, LongDown } },
        // a "place if" row that falls through to its replacement line before its fallback
        { SpikeDown, "ShortUp", new[] { SpikeDown } },
        { SpikeDown, "BridgesUp", new[] { SpikeDown, MoveGroundMinus } },
        { SpikeDown, "Vent", new[] { SpikeDown, LongUp } },
        // the first matching line wins even when a later one names the tag too
        { LongUp, "StopGround", new[] { LongUp, LongDown } },
        { SimpleGroundPlus, "ShortUpSpike", new[] { SimpleGroundPlus, SimpleGround, LongUp } },
        { BridgesDownPlus, "MovingGround", new[] { BridgesDownPlus, BridgesDown } },
        { BridgesUpPlus, "SimpleGround", new[] { BridgesUpPlus, MoveGroundMinus } },
        { MoveGroundPlus, "BridgesUpMinus", new[] { MoveGroundPlus, ShortDown } },
        // a tag the table never names (the empty marker) lets a plain kind through and sends a "place if" kind to its fallback
        { Fan, "Untagged", new[] { Fan } },
        { StopGround, "Untagged", new[] { StopGround, ShortDown } },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void Draws_resolve_through_the_table(int drawn, string lastTag, int[] chain)
    {
        Assert.Equal(chain, PieceRules.Chain(drawn, lastTag));
        Assert.Equal(chain[^1], PieceRules.Resolve(drawn, lastTag));
    }

    [Fact]
    public void Every_draw_after_every_tag_places_exactly_one_kind_without_coming_back()
    {
        var replacements = new SortedSet<int>();
        foreach (var k in ModuleKinds.All)
            foreach (var tag in AllTags)
            {
                var chain = PieceRules.Chain(k.Number, tag);
                Assert.Equal(chain.Count, chain.Distinct().Count());
                // the last kind of a chain places itself: asked again with the same tag it stays
                Assert.Equal(new[] { chain[^1] }, PieceRules.Chain(chain[^1], tag));
                foreach (var r in chain.Skip(1)) replacements.Add(r);
            }
        Assert.Equal(new[] { ShortUp, ShortDown, LongUp, LongDown, SimpleGround, SimpleGroundMinus, MoveGroundMinus, BridgesDown }, replacements);
    }

    [Fact]
    public void Kinds_without_rules_follow_anything_and_numbers_outside_place_nothing()
    {
        foreach (int free in new[] { ShortDown, LongDown, SimpleGroundMinus, MoveGroundMinus, BridgesUpMinus, BridgesDownMinus })
            Assert.All(AllTags, tag => Assert.Equal(free, PieceRules.Resolve(free, tag)));
        Assert.Empty(PieceRules.Chain(27, "ShortUp"));
        Assert.Null(PieceRules.Resolve(-1, "ShortUp"));
        // the start piece's tag is named by no rule of the first kind drawn
        Assert.Equal(ShortUp, PieceRules.Resolve(ShortUp, ModuleKinds.StartPieceTag));
    }

    [Fact]
    public void The_kinds_table_numbers_tags_advances_and_end_heights()
    {
        Assert.Equal(Count, ModuleKinds.All.Count);
        Assert.All(ModuleKinds.All.Select((k, i) => (k, i)), p => Assert.Equal(p.i, p.k.Number));
        Assert.Equal(27, ModuleKinds.All.Select(k => k.Tag).Distinct().Count());
        var minus = ModuleKinds.All.Where(k => k.EndStep < 0).Select(k => k.Tag);
        var plus = ModuleKinds.All.Where(k => k.EndStep > 0).Select(k => k.Tag);
        Assert.Equal(new[] { "SimpleGroundMinus", "MovingGroundMinus", "BridgesUpMinus", "BridgesDownMinus", "TubeMinus" }, minus);
        Assert.Equal(new[] { "SimpleGroundPlus", "MovingGroundPlus", "BridgesUpPlus", "BridgesDownPlus", "TubePlus" }, plus);
        // the fan is the one kind whose advance differs between the generators
        var differ = ModuleKinds.All.Where(k => k.AdvanceIn(TrackGenerator.Endless) != k.AdvanceIn(TrackGenerator.RandomLevels)).ToArray();
        Assert.Equal("Vent", Assert.Single(differ).Tag);
        Assert.Equal((10.5f, 9.5f), (differ[0].AdvanceIn(TrackGenerator.Endless), differ[0].AdvanceIn(TrackGenerator.RandomLevels)));
        Assert.Equal(new[] { 2f, 4f, 14f, 8f, 20.5f, 25f, 28f, 7f },
            new[] { "ShortUpSpike", "LongDown", "MovingGroundPlus", "BridgesDown", "JumpGround", "Gravity", "SwipeGround", "TubeMinus" }
                .Select(t => ModuleKinds.ByTag(t)!.Advance));
    }

    [Fact]
    public void The_palette_holds_the_editors_pieces_with_their_locks_and_limits()
    {
        Assert.Equal(17, PalettePieces.All.Count);
        Assert.Equal(new[] { "BridgesUp", "BridgesDown", "Gravity" },
            PalettePieces.All.Where(p => p.Limit == PaletteLimit.OncePerLevel).Select(p => p.Tag));
        Assert.Equal(new[] { "SwipeGround", "Tube" }, PalettePieces.All.Where(p => p.Limit == PaletteLimit.NotTwiceInARow).Select(p => p.Tag));
        // the swipe ground opens at 50 though its text names 52; every locked piece has its text
        var swipe = PalettePieces.ByTag("SwipeGround")!;
        Assert.True(swipe.UnlockedAt(50));
        Assert.False(swipe.UnlockedAt(49));
        Assert.Contains("52", swipe.LockMessage);
        Assert.All(PalettePieces.All.Where(p => p.UnlockLevel != null), p => Assert.NotNull(p.LockMessage));
        Assert.All(PalettePieces.All.Where(p => p.Limit != PaletteLimit.None), p => Assert.NotNull(p.LimitMessage));
        // the editor's own lengths: three differ from the generators', and only it knows the turning ground
        Assert.Equal((9f, 21f, 7.5f), (PalettePieces.ByTag("Vent")!.Length, PalettePieces.ByTag("JumpGround")!.Length, PalettePieces.ByTag("Tube")!.Length));
        Assert.Null(ModuleKinds.ByTag("RotateGround"));
        Assert.Equal((5.5f, 23f), (PalettePieces.ByTag("Tube")!.FillShift, PalettePieces.ByTag("Gravity")!.FillShift));
        Assert.All(PalettePieces.All.Where(p => p.Tag != "RotateGround"), p => Assert.NotNull(ModuleKinds.ByTag(p.Tag)));
    }
}
