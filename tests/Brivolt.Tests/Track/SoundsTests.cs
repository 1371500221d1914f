/*
 * Checks the background music player, Sounds, against an audio device that makes no sound but
 * records each call. RecordingAudio is handed to a GameFixture, the tests load scenes and advance
 * frames, and the recorded starts, stops and fades show what the player did. Its clock is the
 * fixture's real time, so a voice runs out as frames advance and a track's restart can be watched.
 * The player is reached through Sounds.Instance, which has to survive scene loads; that is why
 * several tests load a scene that adds no music of its own.
 */
using Brivolt.Engine;
using Brivolt.Game.Audio;
using Brivolt.Game.Screens;
using Brivolt.Game.Track;

namespace Brivolt.Tests.Track;

/// <summary>An audio device that remembers what was started; a voice runs for its clip's length, or until stopped when looping.</summary>
sealed class RecordingAudio : IAudioBackend
{
    /// <summary>
    /// Keyed by the handle that Play returned. The end is a moment in real time and is ignored for
    /// looping voices. A voice that runs out stays here until Stop removes it, so being present
    /// does not mean that it still sounds.
    /// </summary>
    readonly Dictionary<int, (AudioClip clip, double end, bool loop)> _voices = new();
    /// <summary>
    /// Raised before use, so the first handle is 1 and 0 is never given out.
    /// </summary>
    int _next;
    public readonly List<string> Started = new();
    public bool Ready => true;
    public readonly List<(string clip, VoiceStart start)> Starts = new();
    public readonly List<(int voice, float fade)> Stops = new();
    public (float volume, float fade) Master = (1f, 0f);
    public readonly Dictionary<AudioBus, float> Buses = new();
    /// <summary>
    /// Falls back to 0 when no runtime exists, so a clip started then ends at its own length.
    /// </summary>
    static double Now => Runtime.CurrentOrNull?.Time.RealTime ?? 0;
    public int Play(AudioClip clip, VoiceStart start)
    {
        Started.Add(clip.Name);
        Starts.Add((clip.Name, start));
        _voices[++_next] = (clip, Now + clip.Length, start.Loop);
        return _next;
    }
    /// <summary>
    /// The fade is recorded but not played out: the voice counts as silent at once, which lets
    /// IsPlaying turn false without waiting for the fade time.
    /// </summary>
    public void Stop(int voice, float fadeSeconds) { Stops.Add((voice, fadeSeconds)); _voices.Remove(voice); }
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && (v.loop || v.end > Now);
    public int Sounding => _voices.Count(v => v.Value.loop || v.Value.end > Now);
    public void SetVolume(int voice, float volume) { }
    public void SetMasterVolume(float volume, float fadeSeconds) => Master = (volume, fadeSeconds);
    public void SetBusVolume(AudioBus bus, float volume) => Buses[bus] = volume;
    public void Update(float realDelta) { }
    public int Count(string clip) => Started.Count(n => n == clip);
}

public class SoundsTests
{
    /// <summary>
    /// Adds nothing to the scene, so any music heard there must come from a player that outlived
    /// the scene before it.
    /// </summary>
    static void Empty(Scene _) { }

    [Fact]
    public void Music_swaps_to_the_endless_track_in_Endless_and_restarts_the_ordinary_one_on_return()
    {
        var audio = new RecordingAudio();
        using var fx = new GameFixture(audio).Scene("Endless", Empty).Scene("MainMenu", Empty);
        fx.Load("Hub", _ => IntroScene.EnsureMusic());
        var music = Sounds.Instance!;
        fx.Host.Frame();
        Assert.True(music.audio1!.IsPlaying);
        Assert.False(music.audio2!.IsPlaying);

        Scenes.Load("Endless");
        fx.Host.AdvanceFrames(2);
        Assert.Same(music, Sounds.Instance);
        Assert.True(music.audio2.IsPlaying);
        Assert.False(music.audio1.IsPlaying);

        // Counted just before the return, so the comparison below sees the starts caused by
        // loading MainMenu and nothing earlier.
        int ordinaryStarts = audio.Count("Music");
        Scenes.Load("MainMenu");
        fx.Host.AdvanceFrames(2);
        Assert.True(music.audio1.IsPlaying);
        Assert.False(music.audio2.IsPlaying);
        // One more start means the ordinary track was played afresh with a new voice, not left
        // running quietly behind the endless one.
        Assert.Equal(ordinaryStarts + 1, audio.Count("Music"));
    }

    [Fact]
    public void The_music_fades_in_from_silence_and_crosses_over_to_the_endless_track_and_back()
    {
        var audio = new RecordingAudio();
        using var fx = new GameFixture(audio).Scene("Endless", Empty).Scene("MainMenu", Empty);
        fx.Load("Hub", _ => IntroScene.EnsureMusic());
        fx.Host.Frame();
        // Single also proves that the endless track was not started silently alongside the
        // ordinary one.
        var (clip, start) = Assert.Single(audio.Starts);
        Assert.Equal(("Music", true, AudioBus.Music, Sounds.StartFade), (clip, start.Loop, start.Bus, start.FadeIn));
        Assert.Equal(0.3f, Sounds.StartFade);

        Scenes.Load("Endless");
        fx.Host.AdvanceFrames(2);
        // The newest start and the newest stop carry the same fade time, which is what makes the
        // change a crossover: one track rises while the other falls over 0.5 seconds.
        Assert.Equal(("EndlessMusic", AudioBus.Music, Sounds.CrossFade), (audio.Starts[^1].clip, audio.Starts[^1].start.Bus, audio.Starts[^1].start.FadeIn));
        Assert.Equal(Sounds.CrossFade, audio.Stops[^1].fade);
        Scenes.Load("MainMenu");
        fx.Host.AdvanceFrames(2);
        Assert.Equal(("Music", Sounds.CrossFade), (audio.Starts[^1].clip, audio.Starts[^1].start.FadeIn));
        Assert.Equal(Sounds.CrossFade, audio.Stops[^1].fade);
        Assert.Equal(0.5f, Sounds.CrossFade);
    }

    [Fact]
    public void A_track_that_ends_starts_again_at_once()
    {
        var audio = new RecordingAudio();
        var shortClip = new AudioClip("Short", new float[4410]);
        using var fx = new GameFixture(audio).Load("MainMenu", _ =>
        {
            var g = new GameObject("Music");
            // The object is kept inactive while it is put together, so both sources and their
            // clips are in place before Sounds begins to run.
            g.SetActive(false);
            var s = g.AddComponent<Sounds>();
            s.audio1 = g.AddComponent<AudioSource>();
            s.audio1.Clip = shortClip;
            s.audio2 = g.AddComponent<AudioSource>();
            s.audio2.Clip = SoundBank.EndlessMusic;
            g.SetActive(true);
        });
        fx.Host.AdvanceSeconds(1.05f);
        // A restart has to wait for a frame that notices the end, so the count is a range. At
        // about a tenth of a second per pass, 1.05 seconds gives some 10 or 11 starts, and a few
        // less if frames add delay.
        Assert.InRange(audio.Count("Short"), 9, 12);
        Assert.Equal(0, audio.Count("EndlessMusic"));
    }

    /// <summary>
    /// Three scenes in a row try to make a player: two through EnsureMusic and one by building the
    /// object by hand. The first must be the one that stays.
    /// </summary>
    [Fact]
    public void Only_one_music_player_lives_however_often_a_scene_makes_one()
    {
        var audio = new RecordingAudio();
        using var fx = new GameFixture(audio).Scene("Again", _ => IntroScene.EnsureMusic());
        fx.Load("First", _ => IntroScene.EnsureMusic());
        fx.Host.Frame();
        Scenes.Load("Again");
        fx.Host.AdvanceFrames(2);

        // A scene that builds its own player object, as content might, is turned away too.
        fx.Load("Third", _ =>
        {
            var g = new GameObject("OtherMusic");
            g.SetActive(false);
            var s = g.AddComponent<Sounds>();
            s.audio1 = g.AddComponent<AudioSource>();
            s.audio1.Clip = SoundBank.Music;
            g.SetActive(true);
        });
        fx.Host.AdvanceFrames(2);
        Assert.Single(GameObject.FindObjectsOfType<Sounds>());
        // A single start over all three scenes shows both that the newcomers stayed silent and
        // that the survivor was not restarted by the scene changes.
        Assert.Equal(1, audio.Count("Music"));
        Assert.True(Sounds.Instance!.audio1!.IsPlaying);
    }
}
