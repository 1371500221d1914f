/*
 * Checks the moving pieces of the endless track: platforms that react to taps, objects removed
 * once the ball has passed, and coins drawn by the magnet. Most platform tests get a single named
 * platform from the Platform helper, call OnTap as a player's tap would, advance the host and
 * compare positions. The platform's name selects its behaviour, so the names in the tests matter.
 * The lift, removal and magnet tests build their own scenes because they also need a ball.
 */
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game;
using Brivolt.Game.Menus;
using Brivolt.Game.Progress;
using Brivolt.Game.Track;
using Brivolt.Game.Modes.Endless;
using Brivolt.Tests.Track;

namespace Brivolt.Tests.Endless;

public class EndlessPlatformsTests
{
    static AudioClip Clip => new("block", new float[100], 44100);

    /// <summary>One named platform at a height, with an arrow child and the scene's block sound.</summary>
    static (GameFixture fx, EndlessPlatforms p) Platform(string name, float y, RecordingAudio? audio = null)
    {
        // Assigned inside the scene callback, so it is set only once Load has run it. The frame
        // run afterwards gives the components their first update before any tap. The caller must
        // dispose the fixture.
        EndlessPlatforms p = null!;
        var fx = new GameFixture(audio).Load("Endless", _ =>
        {
            new GameObject(EndlessPlatforms.BlockMoveSoundName).AddComponent<AudioSource>().Clip = Clip;
            var g = new GameObject(name);
            g.Transform.Position = new Vector3(5f, y, 0f);
            new GameObject("Arrow", g.Transform);
            p = g.AddComponent<EndlessPlatforms>();
        });
        fx.Host.Frame();
        return (fx, p);
    }

    /// <summary>
    /// The limits belong to the outer levels' neighbours as follows: −0.5 itself still goes to −1,
    /// 1.1 still goes to 0, and 1.2 already goes to 1. So a tap at −0.45 moves the ground up to 0,
    /// and one at 1.1 moves it down to 0.
    /// </summary>
    [Theory]
    [InlineData(-0.55f, -1f)]
    [InlineData(-0.5f, -1f)]
    [InlineData(-0.45f, 0f)]
    [InlineData(1.1f, 0f)]
    [InlineData(1.2f, 1f)]
    [InlineData(3f, 1f)]
    public void A_stop_ground_tap_locks_at_the_level_its_height_calls_for(float tappedAt, float locked)
    {
        var (fx, p) = Platform("StopGround", tappedAt);
        using var _ = fx;
        p.OnTap();
        fx.Host.AdvanceSeconds(1f);
        Assert.Equal(locked, p.Transform.Position.Y, 4);
        Assert.False(p.Transform.Find("Arrow")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Between_1_1_and_1_2_a_tap_locks_nothing_and_a_later_tap_may_try_again()
    {
        var (fx, p) = Platform("StopGround", 1.15f);
        using var _ = fx;
        // Sets the ground sinking, which is what carries it out of the gap: from 1.15 it must fall
        // to 1.1 or lower within 0.2 seconds for the second tap to lock it at 0.
        p.moveStop = true;
        p.OnTap();
        Assert.False(p.IsLocked);
        fx.Host.AdvanceSeconds(0.2f);
        p.OnTap();
        Assert.True(p.zeroStop);
    }

    [Fact]
    public void A_stop_ground_locked_before_the_ball_arrives_holds_its_level_against_the_sinking()
    {
        var (fx, p) = Platform("StopGround", 0f);
        using var _ = fx;
        // Tapped at height 0, it locks at 0, the level it already has, so any later drift would
        // come from the sinking.
        p.OnTap();
        // the ball's later arrival still sets the sinking, but the locked slide is faster
        p.moveStop = true;
        fx.Host.AdvanceSeconds(2f);
        Assert.Equal(0f, p.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_tapped_short_up_plays_once_and_rises_to_1_a_short_down_settles_at_0()
    {
        var audio = new RecordingAudio();
        var (fx, up) = Platform("ShortUp", 0f, audio);
        using var _ = fx;
        up.OnTap();
        // The second tap must neither repeat the sound nor disturb the rise.
        up.OnTap();
        fx.Host.AdvanceSeconds(0.5f);
        // Counted before the ShortDown is tapped, so only the first platform's taps are in the
        // number.
        Assert.Equal(1, audio.Count("block"));
        Assert.Equal(1f, up.Transform.Position.Y, 4);
        var down = new GameObject("ShortDown").AddComponent<EndlessPlatforms>();
        down.Transform.Position = new Vector3(9f, -1f, 0f);
        // This platform was added after the scene loaded, so it needs a frame of its own before it
        // is tapped.
        fx.Host.Frame();
        down.OnTap();
        fx.Host.AdvanceSeconds(0.5f);
        Assert.Equal(0f, down.Transform.Position.Y, 4);
    }

    [Theory]
    [InlineData(0.7f)]
    [InlineData(0.4f)]
    public void A_lift_that_stops_keeps_the_rolling_ball_on_it(float scale)
    {
        EndlessPlatforms lift = null!;
        GameObject ball = null!;
        using var fx = new GameFixture().Load("Endless", _ =>
        {
            // Built by TrackPieces rather than as a bare object, because the ball has to rest on
            // it physically. Its length of 40 leaves room for the roughly 7 units the ball rolls
            // during the test.
            lift = Brivolt.Game.Track.Pieces.TrackPieces.Platform("ShortDown", new Vector3(0f, -1f, 0f), 40f, Color.White, moving: true).AddComponent<EndlessPlatforms>();
            ball = new GameObject("Ball") { Tag = "Player" };
            // The lift's top is half a unit above its centre, at −0.5 here, and the ball's radius
            // is half its scale. At scale 0.7 the ball's centre therefore starts at −0.15.
            ball.Transform.Position = new Vector3(-2f, -0.5f + scale / 2f, 0f);
            ball.Transform.LocalScale = new Vector3(scale);
            ball.AddComponent<SphereCollider>().Radius = 0.5f;
            ball.AddComponent<Rigidbody>().Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
            ball.AddComponent<PlayerEndless>();
        });
        fx.Host.AdvanceSeconds(0.5f);
        lift.OnTap();
        // 10 units a second for one unit: the ball rolling at 6.5 must not fly off when the lift stops
        fx.Host.AdvanceSeconds(0.6f);
        Assert.Equal(0f, lift.Transform.Position.Y, 4);
        // With the lift at 0 its top is at 0.5, so the ball's centre belongs at 0.5 plus its
        // radius, 0.85 at scale 0.7, give or take 0.03.
        Assert.InRange(ball.Transform.Position.Y, 0.47f + scale / 2f, 0.53f + scale / 2f);
        // Height alone could match while the ball is passing through it; a small vertical speed
        // shows it is really resting.
        Assert.InRange(ball.GetComponent<Rigidbody>()!.Velocity.Y, -0.5f, 0.5f);
    }

    [Fact]
    public void A_move_ground_tapped_three_times_slides_pauses_and_ends_10_ahead()
    {
        var (fx, p) = Platform("MoveGround", 0f);
        using var _ = fx;
        p.OnTap();
        fx.Host.AdvanceSeconds(1f);
        p.OnTap();
        float paused = p.Transform.Position.X;
        // From x = 5 the slide covers about 6 units in the first second, so the second tap stops
        // it near 11, short of its end.
        Assert.InRange(paused, 10.5f, 11.5f);
        fx.Host.AdvanceSeconds(1f);
        Assert.Equal(paused, p.Transform.Position.X);
        p.OnTap();
        fx.Host.AdvanceSeconds(3f);
        // The end is measured from the starting x, 5 + 10 = 15, and not from where it was paused.
        // Three seconds are more than the remaining 4 units need, so it must also stop there.
        Assert.Equal(15f, p.Transform.Position.X, 4);
    }

    [Fact]
    public void Nothing_moves_while_the_game_is_paused()
    {
        var (fx, p) = Platform("ShortUp", 0f);
        using var _ = fx;
        p.OnTap();
        // Time stops after the tap but before any frame has run, so the rise is pending and must
        // not begin.
        Time.Scale = 0f;
        fx.Host.AdvanceSeconds(2f);
        Assert.Equal(0f, p.Transform.Position.Y);
    }

    /// <summary>
    /// The ball stays at x = 0. "Passed" at 1 is removed although it is still slightly ahead, "Far"
    /// at 2.5 is out of range, and "Kept" is spared by its ShortUp tag. The checks at 9.9 and 10.1
    /// seconds bracket the delay.
    /// </summary>
    [Fact]
    public void A_passed_object_goes_10_seconds_later_unless_it_is_a_ShortUp()
    {
        using var fx = new GameFixture().Load("Endless", _ =>
        {
            var ball = new GameObject("Ball") { Tag = "Player" };
            ball.Transform.Position = new Vector3(0f, 0.85f, 0f);
            foreach (var (name, tag, x) in new[] { ("Passed", "SimpleGround", 1f), ("Kept", "ShortUp", 1.5f), ("Far", "SimpleGround", 2.5f) })
            {
                var g = new GameObject(name) { Tag = tag };
                g.Transform.Position = new Vector3(x, 0f, 0f);
                g.AddComponent<EndlessDestroyPlatforms>();
            }
        });
        fx.Host.Frame();
        fx.Host.AdvanceSeconds(9.9f);
        Assert.NotNull(GameObject.Find("Passed"));
        fx.Host.AdvanceSeconds(0.2f);
        Assert.Null(GameObject.Find("Passed"));
        Assert.NotNull(GameObject.Find("Kept"));
        Assert.NotNull(GameObject.Find("Far"));
    }

    /// <summary>
    /// The limit is strict: a coin at exactly 7 units stays where it is.
    /// </summary>
    [Theory]
    [InlineData(6.9f, true)]
    [InlineData(7f, false)]
    public void The_magnet_pulls_coins_closer_than_7_units(float distance, bool pulled)
    {
        EndlessMagnetScript coin = null!;
        using var fx = new GameFixture().Load("Endless", _ =>
        {
            new GameObject("Ball") { Tag = "Player" };
            new GameObject("EndlessUI").AddComponent<EndlessUI>().isMagnetInt = 1;
            coin = new GameObject("Coin").AddComponent<EndlessMagnetScript>();
            coin.Transform.Position = new Vector3(distance, 0f, 0f);
        });
        fx.Host.AdvanceFrames(2);
        // The ball is at the origin and the coin on the positive x side, so any pull shows as a
        // smaller x.
        Assert.Equal(pulled, coin.Transform.Position.X < distance);
    }
}
