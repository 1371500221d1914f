/*
 * Checks how a spiked roof answers taps: the height its kind sends it to, its speed, when its
 * arrows hide, and what it does to its spikes and to a ball. The smaller tests mostly build one
 * roof through Scene, call OnTap directly, advance the fixture by steps and read Height. The last
 * two let a ball roll through a level and judge the roof by what happens to the ball. Roof heights
 * are offsets inside the piece, 0 when raised and -4 when lowered.
 */
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Campaign;
using Brivolt.Game.Levels;
using Brivolt.Game.Track;
using Brivolt.Game.Track.Pieces;
using static Brivolt.Tests.Track.ElementKit;

namespace Brivolt.Tests.Track;

public class RoofTests
{
    /// <summary>
    /// The load callback fills g, so it is set by the time Load returns. One frame then runs, and
    /// callers get a roof that has already been through its first frame.
    /// </summary>
    static RoofWithSpikes Scene(GameFixture fx, string kind, float startY = 0f, float? swapAtY = null, Vector3? at = null)
    {
        GameObject g = null!;
        fx.OneStepFrames().Load("30", _ => g = TrackPieces.SpikedRoof(at ?? new Vector3(10, 5, 0), 4, kind, startY, swapAtY));
        fx.Host.Frame();
        return g.GetComponent<RoofWithSpikes>()!;
    }

    /// <summary>
    /// Reads the local height: a piece built at y=5 with its roof raised still gives 0.
    /// </summary>
    static float Height(RoofWithSpikes r) => r.roof!.Transform.LocalPosition.Y;

    /// <summary>
    /// A row holds the kind, the starting height and the heights after the first and second tap.
    /// RoofSpikeDown goes 0, -4 and stays at -4, while RoofSpikeBoth goes 0, -4, 0.
    /// </summary>
    [Theory]
    [InlineData("RoofSpikeDown", 0f, -4f, -4f)]
    [InlineData("RoofDontUp", 0f, -4f, -4f)]
    [InlineData("RoofSpikeUp", -4f, 0f, 0f)]
    [InlineData("RoofDontDown", -4f, 0f, 0f)]
    [InlineData("RoofSpikeBoth", 0f, -4f, 0f)]
    public void The_tag_decides_where_each_tap_sends_the_roof_at_twelve_a_second(string kind, float start, float afterFirst, float afterSecond)
    {
        using var fx = new GameFixture();
        var roof = Scene(fx, kind, start);
        // Without a tap the roof must hold its start, so the movement measured below can only come
        // from OnTap.
        fx.Steps(10);
        Assert.Equal(start, Height(roof));

        roof.OnTap();
        Assert.False(roof.downArrow!.ActiveSelf);
        fx.Steps(5);
        // The absolute distance lets rising and falling rows share one formula. It is capped at
        // the 4 unit stroke, which takes a third of a second at 12 units a second.
        Assert.Equal(MathF.Min(5 * 12f * Step, 4f), MathF.Abs(Height(roof) - start), 4);
        fx.Steps(30);
        Assert.Equal(afterFirst, Height(roof));

        roof.OnTap();
        fx.Steps(40);
        Assert.Equal(afterSecond, Height(roof));
        // The pattern is false both for a missing up arrow and for one still showing, so one-way
        // kinds pass either way; the two-way roof must have hidden its own.
        Assert.Equal(kind == "RoofSpikeBoth", roof.upArrow is { ActiveSelf: false });
    }

    [Fact]
    public void A_two_way_roof_tapped_three_times_ends_at_zero_as_after_two()
    {
        using var fx = new GameFixture();
        var roof = Scene(fx, "RoofSpikeBoth");
        roof.OnTap();
        fx.Steps(40);
        roof.OnTap();
        fx.Steps(10);
        roof.OnTap();
        // Read before another step runs: the third tap leaves the downward move off and the return
        // on, so the roof keeps heading for 0.
        Assert.False(roof.canMove);
        Assert.True(roof.canMoveAgain);
        fx.Steps(40);
        Assert.Equal(0f, Height(roof));
    }

    [Fact]
    public void The_heights_are_in_the_pieces_frame_and_only_height_changes()
    {
        using var fx = new GameFixture();
        var roof = Scene(fx, "RoofSpikeDown", at: new Vector3(10, 7, 2));
        roof.OnTap();
        fx.Steps(40);
        // The piece stands at y=7 and its roof drops by 4, hence a world height of 3.
        Assert.Equal(new Vector3(10, 3, 2), roof.roof!.Transform.Position);
    }

    [Theory]
    [InlineData("RoofSpikeUp")]
    [InlineData("RoofDontDown")]
    public void A_roof_that_goes_to_zero_from_zero_does_not_move_but_the_tap_counts(string kind)
    {
        using var fx = new GameFixture();
        var roof = Scene(fx, kind, startY: 0f);
        roof.OnTap();
        fx.Steps(20);
        // Height alone could not tell an ignored tap from one whose target is already reached;
        // canMove and the hidden arrow can.
        Assert.True(roof.canMove);
        Assert.False(roof.downArrow!.ActiveSelf);
        Assert.Equal(0f, Height(roof));
    }

    [Fact]
    public void A_roof_of_no_known_kind_never_moves_but_its_first_tap_hides_the_arrow()
    {
        using var fx = new GameFixture();
        var roof = Scene(fx, "Untagged");
        roof.OnTap();
        roof.OnTap();
        fx.Steps(40);
        Assert.Equal(0f, Height(roof));
        Assert.False(roof.downArrow!.ActiveSelf);
        Assert.False(roof.spikesDown || roof.spikesUp || roof.spikesBoth || roof.dontSpikesUp || roof.dontSpikesDown);
    }

    [Fact]
    public void Lowered_onto_its_swap_zone_the_roof_loses_its_downward_spikes_and_shows_the_upward_ones()
    {
        using var fx = new GameFixture();
        // The roof stops at -4, which brings the spikes hanging from it into a zone at -4.5.
        var roof = Scene(fx, "RoofSpikeDown", swapAtY: -4.5f);
        var down = roof.roof!.Transform.Find(RoofDestroySpikes.DownSpikesName)!.GameObject;
        var up = roof.roof.Transform.Find("UpSpikes")!.GameObject;
        Assert.False(up.ActiveSelf);
        roof.OnTap();
        fx.Steps(40);
        Assert.True(down.Destroyed);
        Assert.True(up.ActiveSelf);
        Assert.Equal("Spikes", up.Tag);
    }

    [Fact]
    public void The_swap_zone_ignores_everything_not_named_DownSpikes()
    {
        GameObject zone = null!, up = null!, ball = null!;
        using var fx = new GameFixture().Load("30", _ =>
        {
            zone = new GameObject("Zone");
            up = new GameObject("UpSpikes");
            up.SetActive(false);
            zone.AddComponent<RoofDestroySpikes>().upSpikes = up;
            ball = Ball(Vector3.Zero);
        });
        fx.Host.Frame();
        var roof = new GameObject("Roof").AddComponent<BoxCollider>();
        Enter(zone, ball);
        // Delivers the trigger message by hand, so the result rests on the collider's name and not
        // on physics overlap.
        Runtime.Current.Send(zone, b => b.OnTriggerEnter(roof));
        fx.Host.Frame();
        Assert.False(up.ActiveSelf);
        Assert.False(ball.Destroyed || roof.GameObject.Destroyed);
    }

    [Fact]
    public void A_lowered_spiked_roof_kills_a_ball_rolling_under_it_and_a_raised_one_lets_it_pass()
    {
        using var fx = new Campaign.CampaignFixture();
        RoofWithSpikes low = null!, high = null!;
        fx.Configure += _ =>
        {
            // Both hang at 4.6 over the floor; only the first is brought down.
            low = TrackPieces.SpikedRoof(new Vector3(30, 4.6f, 0), 4, "RoofSpikeDown", name: "LowRoof").GetComponent<RoofWithSpikes>()!;
            high = TrackPieces.SpikedRoof(new Vector3(15, 4.6f, 0), 4, "RoofSpikeDown", name: "HighRoof").GetComponent<RoofWithSpikes>()!;
        };
        fx.Load("12");
        fx.PastCountdown();
        low.OnTap();
        Assert.True(fx.Host.RunUntil(() => fx.Player.deathCounter > 0 || fx.Level.Ball.Transform.Position.X > 40f, 8f));
        Assert.Equal(1, fx.Player.deathCounter);
        // The ball meets the raised roof at x=15 first, so a death near x=30 also shows that it
        // passed that one alive.
        Assert.InRange(fx.Level.Ball.Transform.Position.X, 27f, 32f);
    }

    [Fact]
    public void A_two_way_roof_lifts_the_ball_riding_it_onto_the_high_track_without_throwing_it()
    {
        using var fx = new Levels.LevelRunFixture();
        // The pieces join end to end: ground from -8 to 22, lift from 22 to 28, high ground from
        // 28. The first tap lowers the lift before the ball arrives, and the second raises it with
        // the ball aboard.
        var file = fx.Register("""
            level 31
            start x=2
            ground x=-8 y=0 len=30
            roof x=22 y=4.2 len=6 kind=both name=lift
            ground x=28 y=4 len=20
            finish x=44
            solution
            tap lift at x=14
            tap lift at x=23.5
            """);
        float highest = float.MinValue;
        var r = CampaignRun.Play(fx.Host, 31, new SolutionPlayer(file), 30f, () =>
        {
            // Outside level 31, or with no live player, zero stands in for the position and fails
            // the X > 24 test, so other scenes cannot affect the maximum.
            var p = fx.Runtime.Scenes.Active.Name == "31" && Player.Instance.IsAlive() ? Player.Instance!.Transform.Position : Vector3.Zero;
            if (p.X > 24f) highest = MathF.Max(highest, p.Y);
        });
        Assert.Equal(CampaignOutcome.Finished, r.Outcome);
        // Resting on the high track the ball's centre is its radius above 4.5; a throw sent it seven units higher.
        Assert.InRange(highest, 4.5f, 5.1f);
    }
}
