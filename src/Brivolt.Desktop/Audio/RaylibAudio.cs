using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brivolt.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brivolt.Desktop.Audio;

/// <summary>
/// Plays the game's synthesised sounds through raylib: one-shots as raylib sounds, music and machine loops through one
/// stream that the audio thread fills from a <see cref="StreamMixer"/> (gapless loops, ramped fades), and the whole
/// mix through a <see cref="MasterBus"/> (master fade, soft limiter). Without a working sound device every call is a
/// silent no-op, never an error.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    // Voices of one clip beyond this are not started: stealing one would cut it off with a click.
    const int MaxVoicesPerClip = 12;
    const int StreamRate = 44100;
    // raylib mixes at the device's own rate; most devices run at 48 kHz, and only fade lengths depend on it.
    const int DeviceRate = 48000;

    sealed class ClipSounds
    {
        public Sound Source;
        public readonly List<Sound> Aliases = new();
    }

    sealed class Voice
    {
        public int ClipId;
        public Sound Sound;
        public float Volume;
        public float Fade = 1f, FadeStep;
    }

    static bool _deviceOpened;
    // The audio thread's callbacks are static functions: they reach the mixer and the master bus through these.
    static StreamMixer? s_mixer;
    static MasterBus? s_master;
    static float[] s_scratch = new float[4096];
    static DeviceIntake? s_intake;

    readonly Dictionary<int, ClipSounds> _clips = new();
    readonly Dictionary<int, Voice> _voices = new();
    readonly HashSet<int> _streamVoices = new();
    readonly HashSet<IntPtr> _inUse = new();
    readonly List<int> _done = new();
    readonly StreamMixer _mixer = new(StreamRate);
    readonly MasterBus _master = new(DeviceRate);
    AudioStream _stream;
    bool _streamOk, _processorOn, _disposed, _swallowed;
    float _effects = 1f;
    int _nextVoice;

    public RaylibAudio()
    {
        if (_deviceOpened) return;
        _deviceOpened = true;
        // The sound libraries print their own complaints about a missing device; the game says it in one line.
        using (NativeOutput.Quiet()) InitAudioDevice();
        if (!IsAudioDeviceReady()) { DeviceMissingNote = "no sound device; the game runs silent"; return; }
        s_mixer = _mixer;
        s_master = _master;
        s_intake = new DeviceIntake(DeviceRate);
        AttachAudioMixedProcessor(&ProcessMix);
        _processorOn = true;
        _stream = LoadAudioStream(StreamRate, 16, 1);
        if (IsAudioStreamValid(_stream))
        {
            SetAudioStreamCallback(_stream, &FillStream);
            PlayAudioStream(_stream);
            _streamOk = true;
        }
        else Log.Warn("the music stream could not be opened; music and machine loops stay silent");
    }

    public bool Ready => !_disposed && IsAudioDeviceReady();

    public bool DeviceMissing => _swallowed || (!_disposed && !IsAudioDeviceReady());

    /// <summary>Said once the log is open: the device is asked for before the game's log exists.</summary>
    public string? DeviceMissingNote { get; private set; }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void FillStream(void* buffer, uint frames)
    {
        var pcm = new Span<short>(buffer, (int)frames);
        try
        {
            if (s_scratch.Length < pcm.Length) s_scratch = new float[pcm.Length];
            var mix = s_scratch.AsSpan(0, pcm.Length);
            if (s_mixer is { } m) m.Render(mix); else mix.Clear();
            for (int i = 0; i < pcm.Length; i++) pcm[i] = Pcm16.From(mix[i]);
        }
        catch
        {
            // An exception may not cross into the audio thread's native code: a moment of silence instead.
            pcm.Clear();
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void ProcessMix(void* buffer, uint frames)
    {
        try
        {
            s_master?.Process(new Span<float>(buffer, (int)frames * 2));
            s_intake?.Delivered(System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency, (int)frames);
        }
        catch { new Span<float>(buffer, (int)frames * 2).Clear(); }
    }

    public void SetMasterVolume(float volume, float fadeSeconds)
    {
        if (Ready) _master.SetMaster(volume, fadeSeconds);
    }

    public void SetBusVolume(AudioBus bus, float volume)
    {
        if (!Ready) return;
        volume = Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f);
        _mixer.SetBusVolume(bus, volume);
        if (bus != AudioBus.Effects) return;
        _effects = volume;
        foreach (var v in _voices.Values) SetSoundVolume(v.Sound, v.Volume * v.Fade * _effects);
    }

    public int Play(AudioClip clip, VoiceStart start)
    {
        if (!Ready || clip.SampleCount == 0 || clip.SampleRate <= 0) return 0;
        float volume = Math.Clamp(float.IsFinite(start.Volume) ? start.Volume : 0f, 0f, 1f);
        if (start.Loop || start.Bus == AudioBus.Music)
        {
            if (!_streamOk) return 0;
            // Long clips are made on a worker thread; the mixer waits for them in silence.
            clip.Prepare();
            _mixer.Start(++_nextVoice, clip, volume, start.Loop, start.Bus, start.FadeIn);
            _streamVoices.Add(_nextVoice);
            return _nextVoice;
        }
        var sounds = SoundsFor(clip);
        if (sounds == null) return 0;
        if (FreeSound(clip.Id, sounds) is not { } sound) return 0;
        SetSoundVolume(sound, volume * _effects);
        SetSoundPitch(sound, float.IsFinite(start.Pitch) && start.Pitch > 0.01f ? start.Pitch : 1f);
        PlaySound(sound);
        _voices[++_nextVoice] = new Voice { ClipId = clip.Id, Sound = sound, Volume = volume };
        return _nextVoice;
    }

    ClipSounds? SoundsFor(AudioClip clip)
    {
        if (_clips.TryGetValue(clip.Id, out var s)) return s;
        var pcm = Pcm16.From(clip.Samples);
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

    /// <summary>A sound of the clip that no voice is using: the clip itself, a spare alias or a new alias; none when all are busy.</summary>
    Sound? FreeSound(int clipId, ClipSounds sounds)
    {
        _inUse.Clear();
        foreach (var v in _voices.Values)
            if (v.ClipId == clipId) _inUse.Add(BufferKey(v.Sound));
        if (!_inUse.Contains(BufferKey(sounds.Source))) return sounds.Source;
        foreach (var a in sounds.Aliases) if (!_inUse.Contains(BufferKey(a))) return a;
        if (sounds.Aliases.Count + 1 >= MaxVoicesPerClip) return null;
        var alias = LoadSoundAlias(sounds.Source);
        sounds.Aliases.Add(alias);
        return alias;
    }

    // A sound and its aliases share samples but each has its own playback buffer: that buffer names the voice.
    static IntPtr BufferKey(Sound s) => s.Stream.Buffer;

    public void Stop(int voice, float fadeSeconds)
    {
        if (!Ready) return;
        if (_streamVoices.Remove(voice)) { _mixer.Stop(voice, fadeSeconds); return; }
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (fadeSeconds > 0f && float.IsFinite(fadeSeconds)) { v.FadeStep = 1f / fadeSeconds; return; }
        StopSound(v.Sound);
        _voices.Remove(voice);
    }

    public bool IsPlaying(int voice)
    {
        if (!Ready) return false;
        if (_streamVoices.Contains(voice)) { TakeFinished(); return _streamVoices.Contains(voice); }
        return _voices.TryGetValue(voice, out var v) && v.FadeStep == 0f && IsSoundPlaying(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!Ready) return;
        volume = Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f);
        if (_streamVoices.Contains(voice)) _mixer.SetVolume(voice, volume);
        else if (_voices.TryGetValue(voice, out var v)) { v.Volume = volume; SetSoundVolume(v.Sound, volume * v.Fade * _effects); }
    }

    void TakeFinished()
    {
        while (_mixer.TryTakeFinished(out int id)) _streamVoices.Remove(id);
    }

    /// <summary>Steps the fades of stopping one-shots and forgets the voices that have finished.</summary>
    public void Update(float realDelta)
    {
        if (!Ready) return;
        if (s_intake is { Swallows: true })
        {
            // Its thread would mix flat out for a device nobody hears: closed, the game runs silent.
            Log.Warn("sound: the default device takes sound faster than it plays (a null sink); the game runs silent");
            Dispose();
            _swallowed = true;
            return;
        }
        TakeFinished();
        if (_voices.Count == 0) return;
        _done.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.FadeStep > 0f)
            {
                v.Fade -= v.FadeStep * MathF.Max(realDelta, 0f);
                if (v.Fade <= 0f) StopSound(v.Sound);
                else SetSoundVolume(v.Sound, v.Volume * v.Fade * _effects);
            }
            if (!IsSoundPlaying(v.Sound)) _done.Add(id);
        }
        foreach (var id in _done) _voices.Remove(id);
    }

    public void Dispose()
    {
        if (_disposed) return;
        if (IsAudioDeviceReady())
        {
            if (_processorOn) DetachAudioMixedProcessor(&ProcessMix);
            if (_streamOk) { StopAudioStream(_stream); UnloadAudioStream(_stream); }
            foreach (var s in _clips.Values)
            {
                foreach (var a in s.Aliases) { StopSound(a); UnloadSoundAlias(a); }
                StopSound(s.Source);
                UnloadSound(s.Source);
            }
        }
        s_mixer = null;
        s_master = null;
        s_intake = null;
        _clips.Clear();
        _voices.Clear();
        _streamVoices.Clear();
        _disposed = true;
        // A device that never opened has nothing to close, and raylib would complain about it.
        if (_deviceOpened) { if (IsAudioDeviceReady()) CloseAudioDevice(); _deviceOpened = false; }
    }
}
