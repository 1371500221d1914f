/*
 * Covers the shrink tube from a single tap to a full roll through it. The first tests call OnTap
 * on the ShrinkBall inside the tube and look at its references, sound and effect. The later ones
 * go through the host, by button name or screen point, so the camera and tap target take part as
 * well. Success is read mainly from the ball's scale, which becomes ShrunkScale on a tap and is
 * 0.7 again after the tube.
 */
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Audio;
using Brivolt.Game.Campaign;
using Brivolt.Game.Levels;
using Brivolt.Game.Menus;
using Brivolt.Game.Track;
using Brivolt.Game.Track.Pieces;
using static Brivolt.Tests.Track.ElementKit;

namespace Brivolt.Tests.Track;

public class ShrinkTubeTests
{
    /// <summary>
    /// Counts spawned copies by the "(Clone)" suffix, so an effect object that merely stands in the
    /// scene is not included.
    /// </summary>
    static int Clones(string name) => Runtime.Current.Scenes.AllObjects().Count(g => g.Name == name + "(Clone)");

    [Fact]
    public void A_tube_tapped_twice_shrinks_the_ball_once_with_one_sound_and_one_effect()
    {
        var audio = new RecordingAudio();
        GameObject tube = null!, ball = null!;
        using var fx = new GameFixture(audio).Load("24", _ =>
        {
            tube = TrackPieces.Tube(new Vector3(10, 0, 0), 6);
            ball = Ball(new Vector3(3, 0.85f, 0));
        });
        fx.Host.Frame();
        var shrink = tube.GetComponentInChildren<ShrinkBall>()!;
        Assert.Same(ball, shrink.player);
        Assert.Equal("ShrinkSound", shrink.playSound!.Tag);

        shrink.OnTap();
        Assert.True(shrink.isShrinked);
        Assert.Equal(ShrinkBall.ShrunkScale, ball.Transform.LocalScale);
        // Puts the ball back to full size by hand. If the second tap shrank it again the scale
        // would change, which a ball left small could not show.
        ball.Transform.LocalScale = new Vector3(0.7f);
        shrink.OnTap();
        fx.Host.Frame();
        Assert.Equal(new Vector3(0.7f), ball.Transform.LocalScale);
        Assert.Equal(1, audio.Count(SoundBank.Shrink.Name));
        Assert.Equal(1, Clones("ShrinkParticle"));
    }

    [Fact]
    public void The_tube_uses_the_scenes_shrink_effect_and_sound_when_they_are_there()
    {
        GameObject particle = null!, sound = null!, tube = null!;
        using var fx = new GameFixture().Load("66", _ =>
        {
            particle = new GameObject("ShrinkParticle");
            sound = new GameObject("LevelShrinkSound") { Tag = "ShrinkSound" };
            tube = TrackPieces.Tube(new Vector3(10, 0, 0), 6);
            // A second tube is built so that the single tagged sound found below shows that
            // neither tube added its own.
            TrackPieces.Tube(new Vector3(30, 0, 0), 6);
        });
        fx.Host.Frame();
        Assert.Same(particle, tube.GetComponentInChildren<ShrinkBall>()!.shrinkParticle);
        // The level's object has another name and shares only the ShrinkSound tag, so the tag is
        // what links it to the tube.
        Assert.Same(sound, tube.GetComponentInChildren<ShrinkBall>()!.playSound);
        Assert.Single(GameObject.FindGameObjectsWithTag("ShrinkSound"));
    }

    [Fact]
    public void In_level_design_the_tube_finds_the_test_ball_once_test_play_starts()
    {
        GameObject tube = null!;
        using var fx = new GameFixture().Load("LevelDesign", _ => tube = TrackPieces.Tube(new Vector3(10, 0, 0), 6));
        fx.Host.Frame();
        var shrink = tube.GetComponentInChildren<ShrinkBall>()!;
        shrink.OnTap();
        // With no ball in the scene the tap must not count, or the tube would be used up before
        // test play begins.
        Assert.False(shrink.isShrinked);

        var ball = Ball(new Vector3(3, 0.85f, 0));
        fx.Host.Frame();
        // A ball being present is not enough: the tube leaves player null until GameStarts is set
        // and another frame has run.
        Assert.Null(shrink.player);
        LevelDesignTestPlay.GameStarts = true;
        try
        {
            fx.Host.Frame();
            Assert.Same(ball, shrink.player);
            shrink.OnTap();
            Assert.Equal(ShrinkBall.ShrunkScale, ball.Transform.LocalScale);
        }
        finally { LevelDesignTestPlay.GameStarts = false; }
    }

    /// <summary>
    /// The button is hidden when three things meet: the endless scene, skin 5 or 7, and that skin
    /// being worn. Skin 7 chosen but not worn keeps it, and so does skin 5 in level 40.
    /// </summary>
    [Theory]
    [InlineData("Endless", 5, true, false)]
    [InlineData("Endless", 7, true, false)]
    [InlineData("Endless", 7, false, true)]
    [InlineData("Endless", 3, true, true)]
    [InlineData("40", 5, true, true)]
    public void In_the_endless_mode_the_self_shrinking_balls_get_no_tube_button(string scene, int skin, bool wearsSkin, bool shown)
    {
        GameObject tube = null!;
        using var fx = new GameFixture().Load(scene, _ =>
        {
            var wardrobe = new GameObject("BallSelect").AddComponent<BallSelect>();
            wardrobe.ballSelectedInt = skin; // the wardrobe starts from the confirmed skin
            wardrobe.isBallsActive = wearsSkin;
            Ball(new Vector3(3, 0.85f, 0), modeBall: true, ModeOf(scene));
            tube = TrackPieces.Tube(new Vector3(10, 0, 0), 6);
        });
        fx.Host.Frame();
        Assert.Equal(shown, tube.Transform.Find("ShrinkButton")!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shrunk_ball_rolls_through_and_grows_back_and_a_full_size_one_dies_at_the_mouth(bool tapped)
    {
        using var fx = new Campaign.CampaignFixture(floorEnd: 6f);
        GameObject tube = null!;
        fx.Configure += _ =>
        {
            // Pieces are placed by their centres: ground from 6 to 10, tube from 10 to 16, ground
            // from 16 to 28. The floor ends at 6, so the track has no gap and the tube's mouth is
            // at x=10.
            TrackPieces.Ground(new Vector3(8, -0.5f, 0), 4);
            tube = TrackPieces.Tube(new Vector3(13, -0.5f, 0), 6);
            TrackPieces.Ground(new Vector3(22, -0.5f, 0), 12);
        };
        fx.Load("24");
        fx.PastCountdown();
        var ball = fx.Level.Ball.Transform;
        if (tapped)
        {
            Assert.True(fx.Host.Tap("ShrinkButton"));
            Assert.Equal(ShrinkBall.ShrunkScale, ball.LocalScale);
        }
        // Ends on a death or once the ball is 4 units past the tube; running out the 6 seconds
        // fails the test.
        Assert.True(fx.Host.RunUntil(() => fx.Player.deathCounter > 0 || ball.Position.X > 20f, 6f));
        if (tapped)
        {
            Assert.Equal(0, fx.Player.deathCounter);
            Assert.Equal(new Vector3(0.7f), ball.LocalScale);
            // The track's top is at y=0 and a ball of scale 0.7 has a radius of 0.35, so this
            // range means it rests on the ground at full size.
            Assert.InRange(ball.Position.Y, 0.3f, 0.4f);
        }
        else
        {
            Assert.Equal(1, fx.Player.deathCounter);
            // Dying around x=10 places the death at the mouth and not somewhere inside the tube.
            Assert.InRange(ball.Position.X, 9f, 10.5f);
        }
    }

    [Theory]
    [InlineData(0f, 0f)]      // the floor's front, under the arch
    [InlineData(0f, 0.85f)]   // the arch itself
    [InlineData(-2f, -0.3f)]  // low on the floor near the mouth
    public void A_tap_anywhere_on_the_tube_shrinks_the_ball(float dx, float dy)
    {
        using var fx = new Campaign.CampaignFixture(floorEnd: 6f);
        GameObject tube = null!;
        fx.Configure += _ => tube = TrackPieces.Tube(new Vector3(13, -0.5f, 0), 6);
        fx.Load("24");
        fx.PastCountdown();
        // A point on the face turned to the camera.
        var world = tube.Transform.Position + new Vector3(dx, dy, -TrackPieces.Depth / 2f);
        var s = Brivolt.Engine.Camera.Main!.WorldToScreenPoint(world, fx.Host.ScreenWidth, fx.Host.ScreenHeight);
        fx.Host.Click(new Vector2(s.X, s.Y));
        Assert.Equal(ShrinkBall.ShrunkScale, fx.Level.Ball.Transform.LocalScale);
    }

    [Fact]
    public void The_replay_aim_at_a_tube_lands_on_its_tap_target()
    {
        using var fx = new Campaign.CampaignFixture(floorEnd: 6f);
        GameObject tube = null!;
        fx.Configure += _ => tube = TrackPieces.Tube(new Vector3(13, -0.5f, 0), 6);
        fx.Load("24");
        fx.PastCountdown();
        // The point comes from the same helper a replay uses, so a tube whose tap target moved
        // away from that aim would fail here.
        var p = SolutionPlayer.TapPoint(tube, fx.Host.ScreenWidth, fx.Host.ScreenHeight);
        Assert.NotNull(p);
        fx.Host.Click(p!.Value);
        Assert.Equal(ShrinkBall.ShrunkScale, fx.Level.Ball.Transform.LocalScale);
    }
}
