/*
 * Checks treadmills and fans by tapping them through OnTap and sending a ball into them, mostly
 * with the Enter helper and once with a ball that really rolls. The order of tap and entry is what
 * matters: a piece switched on first acts on the ball, while one tapped after the ball has entered
 * stays off. Several tests pass a RecordingAudio to the fixture and count clip starts, which shows
 * whether looping sounds are shared or restarted. Expected results also depend on the scene name,
 * with LevelDesign behaving differently from the campaign levels.
 */
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Audio;
using Brivolt.Game.Campaign;
using Brivolt.Game.Track;
using Brivolt.Game.Track.Pieces;
using static Brivolt.Tests.Track.ElementKit;

namespace Brivolt.Tests.Track;

public class TreadmillAndFanTests
{
    /// <summary>
    /// Matches the full name, so "TreadmillBoost" counts objects called "TreadmillBoost(Clone)" and
    /// not one named plain "TreadmillBoost". It reads the current runtime, so a scene must be
    /// loaded first.
    /// </summary>
    static int Clones(string name) => Runtime.Current.Scenes.AllObjects().Count(g => g.Name == name + "(Clone)");

    // ---- treadmill ----

    [Theory]
    [InlineData("12", true)]
    [InlineData("LevelDesign", false)]
    [InlineData("Endless", true)]
    [InlineData("RandomLevels", true)]
    public void A_treadmill_switched_on_in_time_boosts_the_ball_that_enters_to_ten_once_on_entry(string scene, bool boosted)
    {
        var audio = new RecordingAudio();
        GameObject g = null!, ball = null!;
        Player campaign = null!;
        using var fx = new GameFixture(audio).Load(scene, _ =>
        {
            g = TrackPieces.Treadmill(new Vector3(10, 0, 0), 4);
            campaign = new GameObject("CampaignBall").AddComponent<Player>();
            ball = Ball(new Vector3(3, 0.85f, 0), modeBall: true, ModeOf(scene));
        });
        fx.Host.Frame();
        var t = g.GetComponent<Treadmill>()!;
        // A value different from the boosted speed of 10, so a boost that reached this bystander
        // would show up below.
        campaign.speed = 6f;
        var stub = ball.GetComponent<ModeBallStub>()!;

        t.OnTap();
        fx.Host.Frame();
        Assert.True(t.isActive);
        Assert.True(t.orangeParticle!.ActiveSelf);
        Assert.True(t.orangeParticle.GetComponent<ParticleEmitter>()!.IsPlaying);
        Assert.Equal(1, audio.Count(SoundBank.TreadmillWhirr.Name));
        var whirr = GameObject.Find("TreadmillSound")!.GetComponent<AudioSource>()!;
        // Three clip lengths with a single recorded start prove that the sound loops and is not
        // being started again.
        fx.Host.AdvanceSeconds(3 * SoundBank.TreadmillWhirr.Length);
        Assert.True(whirr.IsPlaying);
        Assert.Equal(1, audio.Count(SoundBank.TreadmillWhirr.Name));

        Enter(g, ball);
        Assert.True(t.late);
        // In LevelDesign the treadmill still runs and still spawns its boost clone, but the ball
        // keeps its speed of 3.
        Assert.Equal(boosted ? 10f : 3f, stub.speed);
        // Only the ball that touched the treadmill is sped up.
        Assert.Equal(6f, campaign.speed);
        Assert.Equal(1, Clones("TreadmillBoost"));
        // The ball has already entered, yet the treadmill was on in time, so this further tap must
        // not bring up the late text.
        t.OnTap();
        Assert.False(t.tooLateText!.ActiveSelf);
    }

    [Fact]
    public void A_treadmill_tapped_after_the_ball_passed_shows_its_late_text_and_boosts_nothing()
    {
        GameObject g = null!, ball = null!;
        using var fx = new GameFixture().Load("22", _ =>
        {
            g = TrackPieces.Treadmill(new Vector3(10, 0, 0), 4);
            ball = Ball(new Vector3(3, 0.85f, 0));
            ball.AddComponent<Player>();
        });
        fx.Host.Frame();
        var t = g.GetComponent<Treadmill>()!;
        var player = ball.GetComponent<Player>()!;
        // Entering before the tap is what makes the tap late.
        Enter(g, ball);
        t.OnTap();
        Assert.True(t.tooLateText!.ActiveSelf);
        Assert.Equal(BridgeFalling.TooLateMessage, t.tooLateText.GetComponent<TextLabel3D>()!.Text);
        Assert.False(t.isActive);
        Assert.False(t.orangeParticle!.ActiveSelf);
        // A second entry would boost the ball if the late tap had switched the treadmill on after
        // all; the speed stays at 6.5 and no boost clone appears.
        Enter(g, ball);
        Assert.Equal(6.5f, player.speed);
        Assert.Equal(0, Clones("TreadmillBoost"));
    }

    [Fact]
    public void A_running_treadmill_scrolls_its_belt()
    {
        GameObject g = null!;
        using var fx = new GameFixture().Load("22", _ => g = TrackPieces.Treadmill(new Vector3(10, 0, 0), 4));
        g.GetComponent<Treadmill>()!.OnTap();
        var belt = g.GetComponent<Treadmill>()!.orangeParticle!.GetComponentInChildren<MeshRenderer>()!;
        fx.Host.Frame();
        // Sampled after one running frame, so the later difference comes from scrolling during the
        // quarter second. Only X may change; Y has to stay the same.
        var before = belt.TextureOffset;
        fx.Host.AdvanceSeconds(0.25f);
        Assert.NotEqual(before.X, belt.TextureOffset.X);
        Assert.Equal(before.Y, belt.TextureOffset.Y);
    }

    // ---- fan ----

    [Fact]
    public void Two_running_treadmills_share_one_whirr_instead_of_stacking_two()
    {
        var audio = new RecordingAudio();
        GameObject a = null!, b = null!;
        using var fx = new GameFixture(audio).Load("12", _ =>
        {
            a = TrackPieces.Treadmill(new Vector3(10, 0, 0), 4);
            b = TrackPieces.Treadmill(new Vector3(20, 0, 0), 4);
        });
        fx.Host.Frame();
        a.GetComponent<Treadmill>()!.OnTap();
        // The gap lets the first whirr get going, so the second tap meets a sound that is already
        // playing.
        fx.Host.AdvanceSeconds(0.5f);
        b.GetComponent<Treadmill>()!.OnTap();
        fx.Host.AdvanceSeconds(0.5f);
        Assert.Single(GameObject.FindObjectsOfType<AudioSource>(), s => s.Clip == SoundBank.TreadmillWhirr);
        Assert.Equal(1, audio.Count(SoundBank.TreadmillWhirr.Name));
        Assert.True(audio.Starts.Single(s => s.clip == SoundBank.TreadmillWhirr.Name).start.Loop);
    }

    /// <summary>
    /// Loads the scene with two fans 20 units apart, so the position of the shared air stream tells
    /// which fan holds it. One frame runs before the components are handed back; the ball waits at
    /// x 3, short of both fans.
    /// </summary>
    static (Ventilator a, Ventilator b, GameObject ball) Fans(GameFixture fx, string scene, IAudioBackend? audio = null)
    {
        GameObject a = null!, b = null!, ball = null!;
        fx.Load(scene, _ =>
        {
            a = TrackPieces.Fan(new Vector3(10, 0, 0), 2, "FanA");
            b = TrackPieces.Fan(new Vector3(30, 0, 0), 2, "FanB");
            ball = Ball(new Vector3(3, 0.85f, 0));
        });
        fx.Host.Frame();
        return (a.GetComponent<Ventilator>()!, b.GetComponent<Ventilator>()!, ball);
    }

    [Fact]
    public void Two_fans_share_one_air_stream_and_the_second_one_switched_on_takes_it()
    {
        var audio = new RecordingAudio();
        using var fx = new GameFixture(audio);
        var (a, b, _) = Fans(fx, "25");
        Assert.Single(GameObject.FindGameObjectsWithTag("FanParticle"));
        Assert.Same(a.fanParticle, b.fanParticle);
        Assert.Same(a.fanS, b.fanS);
        var stream = a.fanParticle!.GetComponent<ParticleEmitter>()!;
        Assert.False(stream.IsPlaying);

        a.OnTap();
        Assert.True(a.isRotating);
        Assert.Equal(a.Transform.Position, a.fanParticle.Transform.Position);
        Assert.True(stream.IsPlaying);
        b.OnTap();
        Assert.Equal(b.Transform.Position, b.fanParticle!.Transform.Position);
        Assert.True(stream.IsPlaying);
        // The shared hum already loops: the second fan joins it instead of restarting it.
        Assert.Equal(1, audio.Count(SoundBank.FanHum.Name));
        Assert.Empty(audio.Stops);
        // The first fan is already running, so tapping it again neither pulls the stream back from
        // x 30 nor restarts the hum.
        a.OnTap();
        Assert.Equal(b.Transform.Position, a.fanParticle.Transform.Position);
        Assert.Equal(1, audio.Count(SoundBank.FanHum.Name));
        // Long past the clip's own length the fans still spin, and the hum goes on.
        fx.Host.AdvanceSeconds(3 * SoundBank.FanHum.Length);
        Assert.True(a.fanS!.IsPlaying);
    }

    [Theory]
    [InlineData("25", true)]
    [InlineData("LevelDesign", false)]
    public void A_fan_tapped_after_the_ball_reached_it_stays_off(string scene, bool showsText)
    {
        using var fx = new GameFixture();
        var (a, _, ball) = Fans(fx, scene);
        // Entry sets playerStep, and the tap that follows is refused in both scenes; the late text
        // appears in level 25 but not in LevelDesign.
        Enter(a.GameObject, ball);
        Assert.True(a.playerStep);
        a.OnTap();
        Assert.False(a.isRotating);
        Assert.Equal(showsText, a.tooLateText!.ActiveSelf);
    }

    [Fact]
    public void In_level_design_a_fan_runs_without_sound_or_air_stream()
    {
        var audio = new RecordingAudio();
        using var fx = new GameFixture(audio);
        var (a, _, _) = Fans(fx, "LevelDesign");
        // Both shared objects are absent here, so OnTap has to work with null references and still
        // turn the blades.
        Assert.Null(a.fanS);
        Assert.Null(a.fanParticle);
        a.OnTap();
        fx.Host.Frame();
        Assert.True(a.isRotating);
        Assert.True(a.ventAnim!.Enabled);
        Assert.Equal(0, audio.Count(SoundBank.FanHum.Name));
    }

    [Fact]
    public void The_blades_turn_only_while_the_fan_runs()
    {
        using var fx = new GameFixture();
        var (a, _, _) = Fans(fx, "25");
        var blades = a.ventAnim!.Transform;
        var still = blades.LocalRotation;
        fx.Host.AdvanceFrames(10);
        Assert.Equal(still, blades.LocalRotation);
        a.OnTap();
        fx.Host.AdvanceFrames(10);
        Assert.True(MathX.Angle(still, blades.LocalRotation) > 1f);
        // Clearing the flag directly stops the fan without another tap. One frame passes before
        // the pose is sampled, giving the blades time to react to the change.
        a.isRotating = false;
        fx.Host.Frame();
        var stopped = blades.LocalRotation;
        fx.Host.AdvanceFrames(10);
        Assert.Equal(stopped, blades.LocalRotation);
    }

    /// <summary>
    /// Runs the same course twice, with the fan on and off, so the difference in outcome can only
    /// come from the fan. The floor ends at x 9, the fan sits at x 10 and the landing ground is 10
    /// long around x 23, starting at x 18.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_running_fan_throws_the_rolling_ball_over_the_gap_and_a_still_one_does_not(bool running)
    {
        using var fx = new Campaign.CampaignFixture(floorEnd: 9f);
        Ventilator fan = null!;
        // The pieces are added through Configure before Load, because fan is assigned in that
        // handler and is used right after loading.
        fx.Configure += _ =>
        {
            fan = TrackPieces.Fan(new Vector3(10, -0.5f, 0), 2).GetComponent<Ventilator>()!;
            TrackPieces.Ground(new Vector3(23, -0.5f, 0), 10);
        };
        fx.Load("25");
        if (running) fan.OnTap();
        fx.PastCountdown();
        var ball = fx.Level.Ball.Transform;
        float peak = 0f;
        // The condition also records the highest point seen so far, then ends the run on a death
        // or once the ball is past x 24, well onto the landing ground. Reaching neither within 8
        // seconds fails the test.
        Assert.True(fx.Host.RunUntil(() =>
        {
            peak = MathF.Max(peak, ball.Position.Y);
            return fx.Player.deathCounter > 0 || ball.Position.X > 24f;
        }, 8f));
        // Holds in both cases: the ball did reach the fan, so a death with the fan off is not
        // caused by an earlier fall.
        Assert.True(fan.playerStep);
        if (running)
        {
            Assert.Equal(0, fx.Player.deathCounter);
            Assert.InRange(peak, 3.5f, 4.5f);
        }
        else
        {
            Assert.Equal(1, fx.Player.deathCounter);
            Assert.True(peak < 0.5f);
        }
    }
}
