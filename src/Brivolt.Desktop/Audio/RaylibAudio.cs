using Brivolt.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brivolt.Desktop.Audio;

/// <summary>
/// Plays the game's synthesised clips through raylib. Without a working sound device every call is a
/// silent no-op, never an error.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    // Voices of one clip beyond this steal the oldest, so a burst of one sound cannot pile up without end.
    const int MaxVoicesPerClip = 12;

    sealed class ClipSounds
    {
        public Sound Source;
        public readonly List<Sound> Aliases = new();
    }

    sealed class Voice
    {
        public int ClipId;
        public Sound Sound;
        public bool Loop;
        public long Started;
    }

    static bool _deviceOpened;
    readonly Dictionary<int, ClipSounds> _clips = new();
    readonly Dictionary<int, Voice> _voices = new();
    int _nextVoice;
    long _playCount;
    bool _disposed;

    public RaylibAudio()
    {
        if (_deviceOpened) return;
        _deviceOpened = true;
        InitAudioDevice();
        if (!IsAudioDeviceReady()) Log.Warn("no sound device; the game runs silent");
    }

    public bool Ready => !_disposed && IsAudioDeviceReady();

    public float MasterVolume
    {
        set { if (Ready) SetMasterVolume(Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f)); }
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!Ready || clip.Samples.Length == 0 || clip.SampleRate <= 0) return 0;
        var sounds = SoundsFor(clip);
        if (sounds == null) return 0;
        var sound = FreeSound(clip.Id, sounds);
        SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        SetSoundPitch(sound, float.IsFinite(pitch) && pitch > 0.01f ? pitch : 1f);
        PlaySound(sound);
        _voices[++_nextVoice] = new Voice { ClipId = clip.Id, Sound = sound, Loop = loop, Started = ++_playCount };
        return _nextVoice;
    }

    ClipSounds? SoundsFor(AudioClip clip)
    {
        if (_clips.TryGetValue(clip.Id, out var s)) return s;
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            float v = clip.Samples[i];
            pcm[i] = (short)(float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) * short.MaxValue : 0);
        }
        Sound sound;
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            // raylib copies the samples into the sound's own buffer, so the array may go after this.
            sound = LoadSoundFromWave(wave);
        }
        if (!IsSoundValid(sound)) { Log.Warn($"sound '{clip.Name}' could not be loaded"); return null; }
        s = new ClipSounds { Source = sound };
        _clips[clip.Id] = s;
        return s;
    }

    /// <summary>A sound of the clip that no voice is using: the clip itself, a spare alias, a new alias, or the oldest voice's.</summary>
    Sound FreeSound(int clipId, ClipSounds sounds)
    {
        var inUse = new HashSet<IntPtr>();
        Voice? oldest = null;
        int oldestId = 0;
        foreach (var (id, v) in _voices)
        {
            if (v.ClipId != clipId) continue;
            inUse.Add(BufferKey(v.Sound));
            if (oldest == null || v.Started < oldest.Started) { oldest = v; oldestId = id; }
        }
        if (!inUse.Contains(BufferKey(sounds.Source))) return sounds.Source;
        foreach (var a in sounds.Aliases) if (!inUse.Contains(BufferKey(a))) return a;
        if (sounds.Aliases.Count + 1 < MaxVoicesPerClip)
        {
            var alias = LoadSoundAlias(sounds.Source);
            sounds.Aliases.Add(alias);
            return alias;
        }
        StopSound(oldest!.Sound);
        _voices.Remove(oldestId);
        return oldest.Sound;
    }

    // A sound and its aliases share samples but each has its own playback buffer: that buffer names the voice.
    static IntPtr BufferKey(Sound s) => s.Stream.Buffer;

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v) || !Ready) return;
        StopSound(v.Sound);
    }

    public bool IsPlaying(int voice) =>
        Ready && _voices.TryGetValue(voice, out var v) && (v.Loop || IsSoundPlaying(v.Sound));

    public void SetVolume(int voice, float volume)
    {
        if (Ready && _voices.TryGetValue(voice, out var v)) SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>Restarts looping voices that reached their end and forgets finished ones.</summary>
    public void Update()
    {
        if (!Ready || _voices.Count == 0) return;
        List<int>? done = null;
        foreach (var (id, v) in _voices)
        {
            if (IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) PlaySound(v.Sound);
            else (done ??= new()).Add(id);
        }
        if (done != null) foreach (var id in done) _voices.Remove(id);
    }

    public void Dispose()
    {
        if (_disposed) return;
        if (IsAudioDeviceReady())
        {
            foreach (var s in _clips.Values)
            {
                foreach (var a in s.Aliases) { StopSound(a); UnloadSoundAlias(a); }
                StopSound(s.Source);
                UnloadSound(s.Source);
            }
        }
        _clips.Clear();
        _voices.Clear();
        _disposed = true;
        if (_deviceOpened) { CloseAudioDevice(); _deviceOpened = false; }
    }
}
