/*
 * Checks the pieces TrackPieces builds: where their solid boxes lie, how far their colours differ,
 * which helper objects a scene shares, and how the lift and the roofs are put together. Make turns
 * a kind name into a piece and Deck measures the boxes that carry the ball, so one theory covers
 * six kinds. Most tests build inside the scene callback of a GameFixture and examine the piece
 * while that fixture is still alive; the template test builds with no runtime at all. The
 * comparers at the end let bounds and scales match within a tolerance.
 */
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Track;
using Brivolt.Game.Track.Pieces;

namespace Brivolt.Tests.Track;

public class ElementPiecesTests
{
    /// <summary>
    /// An unknown kind throws, so a mistyped InlineData fails loudly instead of measuring the wrong
    /// piece.
    /// </summary>
    static GameObject Make(string kind, Vector3 pos, float len) => kind switch
    {
        "bridge" => TrackPieces.Bridge(pos, len, up: false, down: true),
        "stop" => TrackPieces.StopGround(pos, len),
        "lift" => TrackPieces.SwipeGround(pos, len, 10f),
        "tube" => TrackPieces.Tube(pos, len),
        "treadmill" => TrackPieces.Treadmill(pos, len),
        "fan" => TrackPieces.Fan(pos, len),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>The union of the solid boxes that carry the ball (a bridge's parts, else the piece's own box).</summary>
    static (Vector3 min, Vector3 max) Deck(GameObject g)
    {
        // A bridge carries the ball on direct children that have a BridgeFall. Single throws
        // unless such a part has exactly one solid box, so a part with none or two fails here.
        var boxes = g.Transform.Children.Select(c => c.GameObject).Where(c => c.GetComponent<BridgeFall>() != null)
            .Select(c => c.GetComponents<BoxCollider>().Single(b => !b.IsTrigger)).ToList();
        // With no BridgeFall child, the piece's own solid box is the deck. Triggers are left out
        // because they only detect the ball and do not hold it up.
        if (boxes.Count == 0) boxes.Add(g.GetComponents<BoxCollider>().Single(b => !b.IsTrigger));
        // Vector3.Min and Max work per axis, so the result is one box around the parts; a gap
        // between two parts would not show in it.
        var min = boxes.Select(b => b.Bounds.min).Aggregate(Vector3.Min);
        var max = boxes.Select(b => b.Bounds.max).Aggregate(Vector3.Max);
        return (min, max);
    }

    [Theory]
    [InlineData("bridge")]
    [InlineData("stop")]
    [InlineData("lift")]
    [InlineData("tube")]
    [InlineData("treadmill")]
    [InlineData("fan")]
    public void Each_piece_sits_as_the_other_platforms_do_top_at_y_plus_half_across_x_plus_minus_half_its_length(string kind)
    {
        GameObject g = null!;
        // The callback runs during Load, so g is set before Deck reads it.
        using var fx = new GameFixture().Load("30", _ => g = Make(kind, new Vector3(10, 2, 0), 6));
        var (min, max) = Deck(g);
        // At centre (10, 2, 0) and length 6 the top is 2 + 0.5 = 2.5, the bottom 2 - 0.5 = 1.5,
        // and x runs from 10 - 3 = 7 to 10 + 3 = 13.
        Assert.Equal(2.5f, max.Y, 3);
        Assert.Equal(1.5f, min.Y, 3);
        Assert.Equal(7f, min.X, 3);
        Assert.Equal(13f, max.X, 3);
        Assert.Equal((-TrackPieces.Depth / 2, TrackPieces.Depth / 2), (min.Z, max.Z), new ToleranceComparer(1e-3f));
    }

    [Fact]
    public void Each_element_reads_apart_by_colour_from_the_others_and_from_the_platforms()
    {
        var colours = new[]
        {
            TrackPieces.BridgeColor, TrackPieces.StopGroundColor, TrackPieces.StopButtonColor, TrackPieces.LiftColor,
            TrackPieces.RoofColor, TrackPieces.TubeColor, TrackPieces.TreadmillColor, TrackPieces.FanColor,
            TrackPieces.GroundColor, TrackPieces.WallColor, TrackPieces.UpColor, TrackPieces.DownColor, TrackPieces.MinusColor,
            TrackPieces.AntiGravityUpColor, TrackPieces.AntiGravityDownColor, TrackPieces.MovingColor, TrackPieces.SlideColor,
            TrackPieces.RotateColor,
        };
        // Starting j at i + 1 compares each pair once and never a colour with itself, whose
        // distance of 0 would fail. A new piece colour is covered only once it is added to the
        // array.
        for (int i = 0; i < colours.Length; i++)
            for (int j = i + 1; j < colours.Length; j++)
            {
                var (a, b) = (colours[i], colours[j]);
                // The distance sums the three channel differences and ignores alpha: 0.03 on each
                // channel gives 0.09 and fails, 0.05 on each gives 0.15 and passes.
                float d = MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
                Assert.True(d > 0.12f, $"colours {i} and {j} are too alike");
            }
    }

    [Fact]
    public void The_scene_wide_sounds_streams_and_effects_are_made_once_however_many_pieces_need_them()
    {
        using var fx = new GameFixture().Load("30", _ =>
        {
            // Two rounds are needed, because a helper made once per piece would look right with a
            // single piece of each kind.
            for (int i = 0; i < 2; i++)
            {
                TrackPieces.Bridge(new Vector3(i * 20, 0, 0), 8, up: true);
                TrackPieces.Fan(new Vector3(i * 20 + 10, 0, 0));
                TrackPieces.Tube(new Vector3(i * 20 + 14, 0, 0), 6);
                TrackPieces.Treadmill(new Vector3(i * 20 + 18, 0, 0), 4);
            }
        });
        Assert.Single(GameObject.FindGameObjectsWithTag("BridgeSound"));
        Assert.Single(GameObject.FindGameObjectsWithTag("FanParticle"));
        Assert.Single(GameObject.FindGameObjectsWithTag("ShrinkSound"));
        foreach (var name in new[] { "FanSound", "ShrinkParticle", "TreadmillBoost" })
            Assert.Single(Runtime.Current.Scenes.AllObjects(), g => g.Name == name);
    }

    [Fact]
    public void Pieces_can_be_built_as_templates_outside_a_running_game()
    {
        // Proves the precondition first: no runtime is current, so the builders below cannot lean
        // on a loaded scene.
        Assert.Null(Runtime.CurrentOrNull);
        var bridge = TrackPieces.Bridge(Vector3.Zero, 8, up: true);
        var fan = TrackPieces.Fan(Vector3.Zero);
        Assert.NotNull(bridge.GetComponent<BridgeFalling>());
        Assert.NotNull(fan.GetComponent<Ventilator>());
    }

    [Fact]
    public void The_lift_is_scaled_so_a_seated_ball_looks_its_normal_size_and_its_end_point_stands_apart()
    {
        GameObject g = null!;
        using var fx = new GameFixture().Load("51", _ => g = TrackPieces.SwipeGround(new Vector3(10, 0, 0), 4, 14));
        var lift = g.GetComponent<SwipeGround>()!;
        // The ball's size on the lift is the lift's scale times SeatedScale, which must come to
        // 0.7, the scale ElementKit.Ball gives a ball. Changing one factor means changing the
        // other.
        Assert.Equal(new Vector3(0.7f), g.Transform.LocalScale * SwipeGround.SeatedScale, new ToleranceComparer3(1e-4f));
        // The end point has no parent, so it does not travel with the lift that heads for it.
        // Start 10 plus travel 14 puts it at x 24.
        Assert.Null(lift.target!.Parent);
        Assert.Equal(new Vector3(24, 0, 0), lift.target.Position);
        Assert.False(lift.backSeat!.ActiveSelf);
        // A lossy scale of one means the seat cancels the lift's own scale.
        Assert.Equal(Vector3.One, lift.backSeat.Transform.LossyScale, new ToleranceComparer3(1e-4f));
    }

    [Theory]
    [InlineData("RoofSpikeDown", true)]
    [InlineData("RoofSpikeUp", true)]
    [InlineData("RoofSpikeBoth", true)]
    [InlineData("RoofDontUp", false)]
    [InlineData("RoofDontDown", false)]
    public void Spiked_roofs_hang_a_deadly_DownSpikes_row_and_plain_ones_have_none(string kind, bool spiked)
    {
        GameObject g = null!;
        using var fx = new GameFixture().Load("30", _ => g = TrackPieces.SpikedRoof(new Vector3(10, 5, 0), 4, kind));
        Assert.Equal(kind, g.Tag);
        var roof = g.GetComponent<RoofWithSpikes>()!.roof!;
        var down = roof.Transform.Find(RoofDestroySpikes.DownSpikesName);
        Assert.Equal(spiked, down != null);
        if (down == null) return;
        Assert.Equal("Spikes", down.GameObject.Tag);
        var (min, max) = down.GameObject.GetComponent<BoxCollider>()!.Bounds;
        // The row's top may not rise above the roof's underside, with 0.001 allowed for rounding.
        Assert.True(max.Y <= roof.GetComponent<BoxCollider>()!.Bounds.min.Y + 1e-3f);
        // A roof of length 4 at x 10 spans 8 to 12; the spikes must reach past both ends.
        Assert.True(min.X < 8f && max.X > 12f);
    }

    /// <summary>
    /// Values within a tolerance count as equal, so the hash is constant: two equal values must
    /// never hash apart.
    /// </summary>
    sealed class ToleranceComparer(float eps) : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) <= eps && MathF.Abs(a.Item2 - b.Item2) <= eps;
        public int GetHashCode((float, float) obj) => 0;
    }

    sealed class ToleranceComparer3(float eps) : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Measures straight-line distance, not each axis by itself.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        public int GetHashCode(Vector3 obj) => 0;
    }
}
