using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Campaign;
using Brivolt.Game.Levels;
using Brivolt.Game.Modes.Endless;
using Brivolt.Game.Progress;
using Brivolt.Tests.Levels;

namespace Brivolt.Tests.Track;

/// <summary>
/// Pieces with nothing to do sleep; a run must come out the same, bit for bit, as one where nothing may sleep:
/// every piece is woken by what must wake it (the ball's trigger, a tap, a hold, a routine, a move) in time.
/// </summary>
public class SleepingPiecesTests
{
    /// <summary>Where every drawn object stands after each frame, the sounds started by then, and the most behaviours asleep at once.</summary>
    sealed class Recording
    {
        public readonly RecordingAudio audio = new();
        public readonly List<Vector3> positions = new();
        public readonly List<int> sounds = new();
        public int mostAsleep;
        public string? outcome;

        public void Take(Runtime rt)
        {
            var renderers = rt.Renderers;
            for (int i = 0; i < renderers.Count; i++)
                if (renderers[i].GameObject.ActiveInHierarchy) positions.Add(renderers[i].Transform.Position);
            sounds.Add(audio.Started.Count);
            if (rt.Time.FrameCount % 60 == 0) mostAsleep = Math.Max(mostAsleep, rt.Behaviours.Count(b => b.Asleep));
        }
    }

    static Recording PlayLevel(int level, bool allowSleep)
    {
        var rec = new Recording();
        using var fx = new LevelRunFixture(audio: rec.audio);
        fx.Runtime.AllowSleep = allowSleep;
        var run = CampaignRun.Play(fx.Host, level, new SolutionPlayer(), 90f, () => rec.Take(fx.Runtime));
        rec.outcome = $"{run.Word} after {run.Frames} frames";
        return rec;
    }

    // Between them these levels hold every kind of piece that sleeps: bridges, roofs, fans, treadmills, lifts,
    // tubes, stop grounds, turning, moving, sliding, minus and anti-gravity grounds.
    [Theory]
    [InlineData(49)]
    [InlineData(60)]
    [InlineData(71)]
    [InlineData(80)]
    public void A_level_plays_the_same_with_pieces_asleep_as_with_every_piece_awake(int level)
    {
        var awake = PlayLevel(level, allowSleep: false);
        var sleeping = PlayLevel(level, allowSleep: true);
        Assert.Equal("finished", awake.outcome!.Split(' ')[0]);
        Assert.Equal(awake.outcome, sleeping.outcome);
        Assert.Equal(0, awake.mostAsleep);
        Assert.True(sleeping.mostAsleep >= 10, $"only {sleeping.mostAsleep} behaviours ever slept");
        Assert.Equal(awake.audio.Started, sleeping.audio.Started);
        Assert.Equal(awake.sounds, sleeping.sounds);
        Assert.Equal(awake.positions.Count, sleeping.positions.Count);
        for (int i = 0; i < awake.positions.Count; i++)
            if (awake.positions[i] != sleeping.positions[i])
                Assert.Fail($"object position {i} differs: {awake.positions[i]} awake, {sleeping.positions[i]} with sleep");
    }

    [Fact]
    public void The_endless_bot_plays_the_same_with_pieces_asleep_as_with_every_piece_awake()
    {
        Recording Play(bool allowSleep)
        {
            var rec = new Recording();
            using var fx = new GameFixture(rec.audio);
            fx.Runtime.Prefs.SetInt(PrefKeys.FirstPlay, 1);
            fx.Runtime.AllowSleep = allowSleep;
            var run = EndlessRun.Play(fx.Host, new EndlessBot(), 90f, _ => rec.Take(fx.Runtime));
            rec.outcome = $"{run.Word} {run.Frames} {run.Taps} {run.Pieces} {run.BallX}";
            return rec;
        }
        var awake = Play(false);
        var sleeping = Play(true);
        Assert.Equal(awake.outcome, sleeping.outcome);
        Assert.True(sleeping.mostAsleep >= 10, $"only {sleeping.mostAsleep} behaviours ever slept");
        Assert.Equal(awake.sounds, sleeping.sounds);
        Assert.True(awake.positions.SequenceEqual(sleeping.positions), "the runs parted");
    }
}
