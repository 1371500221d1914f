using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Modes.Endless;
using Brivolt.Game.Track;
using Brivolt.Game.Track.Kinds;
using Brivolt.Game.Track.Pieces;
using Brivolt.Tests.Track;

namespace Brivolt.Tests.Endless;

public class ModulePiecesTests
{
    /// <summary>
    /// Every template laid out as a player who taps in time leaves it: sliders at the end of their run, bridges
    /// built, stop grounds held at 0, the lift raised a level, and (unless asked to keep them where the ball
    /// meets them) the tap lifts at their heights.
    /// </summary>
    static Dictionary<int, GameObject> Settled(TrackGenerator generator, bool liftsRaised)
    {
        var shelf = new GameObject("Shelf");
        var pieces = ModulePieces.BuildAll(shelf.Transform, generator).Select((g, i) => (g, i)).ToDictionary(p => p.i, p => p.g);
        foreach (var piece in pieces.Values)
        {
            foreach (var p in piece.GetComponentsInChildren<EndlessPlatforms>(true))
            {
                p.SetTypeFromName(p.Name);
                var at = p.Transform.Position;
                // The ball meets a lift that carries it where the lift waits; a cover over a pit is in place first.
                bool carries = p.Name is "ShortUp" or "LongUp" or "ShortDown" or "LongDown";
                if (p.TapTarget is float h && (liftsRaised || !carries)) p.Transform.Position = at with { Y = h };
                if (p.moveGround && liftsRaised) p.Transform.Position = p.TargetMoveGround;
                if (p.selfMoveGround) p.Transform.Position = new Vector3(at.X, 0f, 0f);
                if (p.stopGround) p.Transform.Position = at with { Y = 0f };
            }
            foreach (var lift in piece.GetComponentsInChildren<SwipeGround>(true))
                lift.Transform.Position = new Vector3(lift.target!.Position.X, 1f, 0f);
            foreach (var part in piece.SelfAndDescendants().Where(g => g.Tag == "BridgesUp"))
                part.Transform.Position = part.Transform.Position with { Z = 0f };
        }
        return pieces;
    }

    static IEnumerable<(Vector3 lo, Vector3 hi)> Solids(GameObject piece) =>
        piece.GetComponentsInChildren<Collider>(true).Where(c => !c.IsTrigger).Select(c => c.Bounds)
            // only what lies on the track, not parts waiting behind it
            .Where(b => b.min.Z < 0.5f && b.max.Z > -0.5f);

    /// <summary>The lowest surface over x, as a level (a surface lies half a unit above its level); null over a gap.</summary>
    static float? LevelAt(GameObject piece, float x) =>
        Solids(piece).Where(b => b.lo.X <= x && b.hi.X >= x).Select(b => (float?)(b.hi.Y - 0.5f)).Min();

    [Theory]
    [InlineData(TrackGenerator.Endless)]
    [InlineData(TrackGenerator.RandomLevels)]
    public void Each_template_is_its_advance_long_and_starts_and_ends_at_its_levels(TrackGenerator generator)
    {
        using var fx = new GameFixture().Load("Endless", _ => { });
        var met = Settled(generator, liftsRaised: false);
        var pieces = Settled(generator, liftsRaised: true);
        foreach (var kind in ModuleKinds.All)
        {
            var piece = pieces[kind.Number];
            float a = kind.AdvanceIn(generator);
            var solids = Solids(piece).ToArray();
            float start = Solids(met[kind.Number]).Min(b => b.lo.X);
            Assert.True(Math.Abs(start) < 0.01f, $"{kind.Tag} starts at {start}");
            Assert.True(Math.Abs(solids.Max(b => b.hi.X) - a) < 0.01f, $"{kind.Tag} ends at {solids.Max(b => b.hi.X)}, not {a}");
            var ends = ModulePieces.Ends[kind.Number];
            Assert.True(LevelAt(met[kind.Number], 0.1f) is float entry && MathF.Abs(entry - ends.Entry) < 0.01f, $"{kind.Tag} enters at {LevelAt(met[kind.Number], 0.1f)}");
            if (!ends.Airborne)
                Assert.True(LevelAt(piece, a - 0.1f) is float exit && MathF.Abs(exit - ends.Exit) < 0.01f, $"{kind.Tag} leaves at {LevelAt(piece, a - 0.1f)}");
            Assert.Equal(kind.Tag, piece.Tag);
        }
        // the one template that differs: the random levels' fan is a unit shorter
        Assert.Equal(generator == TrackGenerator.Endless ? 10.5f : 9.5f, Solids(pieces[ModuleKinds.Fan]).Max(b => b.hi.X), 3);
    }

    [Fact]
    public void Every_succession_the_rules_allow_joins_level_or_by_a_drop_the_ball_survives()
    {
        var allowed = 0;
        foreach (var last in ModuleKinds.All)
            foreach (var drawn in ModuleKinds.All)
            {
                int placed = PieceRules.Resolve(drawn.Number, last.Tag)!.Value;
                Assert.True(ModulePieces.Joins(ModulePieces.Ends[last.Number], ModulePieces.Ends[placed]),
                    $"{ModuleKinds.All[placed].Tag} (drawn {drawn.Tag}) after {last.Tag}: {ModulePieces.Ends[last.Number]} then {ModulePieces.Ends[placed]}");
                allowed++;
            }
        Assert.Equal(27 * 27, allowed);
        // the start piece leaves the first draw, a ShortUp, a join like any other
        Assert.True(ModulePieces.Joins(ModulePieces.Ends[ModuleKinds.LongDown], ModulePieces.Ends[ModuleKinds.ShortUp]));
        // what the check guards against: a Plus piece straight after a Minus one would need a climb of two
        Assert.False(ModulePieces.Joins(ModulePieces.Ends[ModuleKinds.SimpleGroundMinus], ModulePieces.Ends[ModuleKinds.SimpleGroundPlus]));
    }
}
