/*
 * Checks what an audio source and the runtime's audio system ask of the sound output, using a
 * recording output that is passed in through the runtime options. Sources are made while the
 * fixture builds its scene; a test then plays, stops or mutes them, or just lets frames run, and
 * reads back the recorded starts, stops, bus levels and master volume. The last test covers
 * sources that start by themselves, so it never calls Play.
 */
using Brivolt.Engine;
using Brivolt.Tests.Track;

namespace Brivolt.Tests.Engine;

public class AudioSourceTests
{
    static (EngineFixture fx, RecordingAudio audio, AudioSource source) Source(bool loop)
    {
        var audio = new RecordingAudio();
        // Set inside the build callback, which the fixture's constructor runs by loading the
        // scene, so it is no longer null when the tuple is returned.
        AudioSource source = null!;
        var fx = new EngineFixture(_ =>
        {
            source = new GameObject("Speaker").AddComponent<AudioSource>();
            source.Clip = new AudioClip("Knock", new float[44100 / 2]);
            source.Loop = loop;
        }, options: new RuntimeOptions { Random = new SeededRandom(7), Audio = audio });
        return (fx, audio, source);
    }

    [Fact]
    public void A_one_shot_played_again_while_it_sounds_rings_out_beside_the_new_one()
    {
        var (fx, audio, source) = Source(loop: false);
        using var _ = fx;
        source.Play();
        fx.Host.AdvanceSeconds(0.1f);
        source.Play();
        Assert.Equal(2, audio.Count("Knock"));
        Assert.Empty(audio.Stops);
        Assert.Equal(2, audio.Sounding);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_loop_asked_to_play_while_it_runs_keeps_running_and_fades_in_and_out()
    {
        var (fx, audio, source) = Source(loop: true);
        using var _ = fx;
        source.Play();
        fx.Host.AdvanceSeconds(2f);
        source.Play();
        Assert.Equal(1, audio.Count("Knock"));
        Assert.True(source.IsPlaying);
        Assert.Equal(source.Fade, audio.Starts[0].start.FadeIn);
        // Stop has to hand the source's fade to the output: exactly one stop is recorded, and it
        // carries the same length as the fade-in.
        source.Stop();
        Assert.Equal(source.Fade, Assert.Single(audio.Stops).fade);
        Assert.True(source.Fade is >= 0.01f and <= 0.1f);
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData(0f, false, 0f)]
    [InlineData(1f, false, 1f)]
    [InlineData(1f, true, 0f)]
    [InlineData(float.NaN, false, 0f)]
    public void Muting_by_the_setting_or_by_focus_glides_over_a_tenth_of_a_second(float master, bool unfocused, float heard)
    {
        var (fx, audio, _) = Source(loop: false);
        using var __ = fx;
        var system = fx.Runtime.Audio;
        system.MasterVolume = master;
        system.HostMuted = unfocused;
        Assert.Equal((heard, AudioSystem.MuteFade), audio.Master);
        // Lifting the focus mute must bring back the stored setting, not full volume: the third
        // case goes from 0 back to 1, while NaN still reads as 0.
        system.HostMuted = false;
        Assert.Equal(float.IsNaN(master) ? 0f : master, audio.Master.volume);
    }

    [Fact]
    public void Music_and_effects_volumes_reach_their_own_bus()
    {
        var (fx, audio, _) = Source(loop: false);
        using var __ = fx;
        fx.Runtime.Audio.MusicVolume = 0.25f;
        // Out of range on purpose: 7 has to reach the bus as 1, while 0.25 passes through
        // unchanged.
        fx.Runtime.Audio.EffectsVolume = 7f;
        Assert.Equal(0.25f, audio.Buses[AudioBus.Music]);
        Assert.Equal(1f, audio.Buses[AudioBus.Effects]);
    }

    public enum Waiting { Shown, Hidden, HiddenThenShown, BesideADestroyedOne, Copied }

    // Sources waiting to play on start are counted, and frames look for them only while the count is up:
    // every way of waiting must still end in exactly one start.
    [Theory]
    [InlineData(Waiting.Shown, 1)]
    [InlineData(Waiting.Hidden, 0)]
    [InlineData(Waiting.HiddenThenShown, 1)]
    [InlineData(Waiting.BesideADestroyedOne, 1)]
    [InlineData(Waiting.Copied, 2)]
    public void A_source_set_to_play_on_start_starts_once_when_its_object_shows(Waiting how, int starts)
    {
        var audio = new RecordingAudio();
        GameObject speaker = null!;
        using var fx = new EngineFixture(_ =>
        {
            speaker = Speaker("Speaker");
            // Destroyed before any frame has run, so the waiting count must drop by one and still
            // leave the surviving speaker its single start.
            if (how == Waiting.BesideADestroyedOne) GameObject.DestroyImmediate(Speaker("Gone"));
            if (how == Waiting.Copied) GameObject.Instantiate(speaker);
            if (how is Waiting.Hidden or Waiting.HiddenThenShown) speaker.SetActive(false);
        }, options: new RuntimeOptions { Random = new SeededRandom(7), Audio = audio });
        fx.Host.AdvanceFrames(10);
        // The first ten frames pass while the object is hidden; the start may only come after it
        // is shown, and the ten further frames would reveal a second one.
        if (how == Waiting.HiddenThenShown) { speaker.SetActive(true); fx.Host.AdvanceFrames(10); }
        Assert.Equal(starts, audio.Count("Hum"));

        static GameObject Speaker(string name)
        {
            var g = new GameObject(name);
            // Play on start is decided as the source is attached.
            g.AddComponent(new AudioSource { Clip = new AudioClip("Hum", new float[4410]), PlayOnAwake = true });
            return g;
        }
    }
}
