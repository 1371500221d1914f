namespace Brivolt.Engine;

/// <summary>
/// A sound made in code: mono float samples. A clip may be made lazily: its length is known at once and its
/// samples are synthesised the first time they are asked for (or ahead of time on a worker thread).
/// </summary>
public sealed class AudioClip
{
    readonly Lazy<float[]> _samples;
    readonly int _length;
    int _preparing;

    public string Name { get; }
    public int SampleRate { get; }
    public int Id { get; } = Interlocked.Increment(ref _next);
    static int _next;

    /// <summary>The samples, synthesised now if they are not yet made.</summary>
    public float[] Samples => _samples.Value;
    public bool IsReady => _samples.IsValueCreated;
    /// <summary>Sample count; for a lazy clip the promised one, so the length is known without making it.</summary>
    public int SampleCount => _samples.IsValueCreated ? _samples.Value.Length : _length;
    public float Length => SampleRate > 0 ? SampleCount / (float)SampleRate : 0f;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name; SampleRate = sampleRate;
        _length = samples.Length;
        _samples = new Lazy<float[]>(samples);
    }

    public AudioClip(string name, int sampleCount, int sampleRate, Func<float[]> make)
    {
        Name = name; SampleRate = sampleRate;
        _length = Math.Max(0, sampleCount);
        _samples = new Lazy<float[]>(make, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>Starts making the samples on a worker thread, so the frame that first plays the clip does not wait.</summary>
    public void Prepare()
    {
        if (IsReady || Interlocked.Exchange(ref _preparing, 1) == 1) return;
        Task.Run(() =>
        {
            try { _ = _samples.Value; }
            catch (Exception e) { Log.Warn($"sound '{Name}' could not be made: {e.Message}"); }
        });
    }

    /// <summary>The samples if they are made, without waiting for them.</summary>
    public bool TryGetSamples(out float[] samples)
    {
        if (_samples.IsValueCreated) { samples = _samples.Value; return true; }
        samples = [];
        return false;
    }
}

/// <summary>Which volume control a voice answers to.</summary>
public enum AudioBus { Effects, Music }

/// <summary>How a voice is started.</summary>
public readonly record struct VoiceStart(float Volume, float Pitch, bool Loop, AudioBus Bus, float FadeIn);

/// <summary>The device side of sound. The desktop plays through its audio device; headless runs are silent.</summary>
public interface IAudioBackend
{
    bool Ready { get; }
    /// <summary>The machine has no sound device, as opposed to a host that chose to run silent.</summary>
    bool DeviceMissing => false;
    /// <summary>Starts a voice and returns its handle (0 when nothing was started).</summary>
    int Play(AudioClip clip, VoiceStart start);
    /// <summary>Stops a voice, fading it out over <paramref name="fadeSeconds"/> (0: at once).</summary>
    void Stop(int voice, float fadeSeconds);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);
    /// <summary>The volume of everything, reached over <paramref name="fadeSeconds"/> so muting never clicks.</summary>
    void SetMasterVolume(float volume, float fadeSeconds);
    void SetBusVolume(AudioBus bus, float volume);
    void Update(float realDelta);
}

/// <summary>No sound card: voices run for their clip's length (and their fade-out) and make no sound.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    readonly Dictionary<int, (double end, bool loop)> _voices = new();
    int _next;
    double _now;
    public bool Ready => false;
    public int Play(AudioClip clip, VoiceStart start)
    {
        _voices[++_next] = (_now + clip.Length / MathF.Max(start.Pitch, 0.01f), start.Loop);
        return _next;
    }
    public void Stop(int voice, float fadeSeconds) => _voices.Remove(voice);
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && (v.loop || v.end > _now);
    public void SetVolume(int voice, float volume) { }
    public void SetMasterVolume(float volume, float fadeSeconds) { }
    public void SetBusVolume(AudioBus bus, float volume) { }
    public void Update(float realDelta) => _now += realDelta;
}

/// <summary>Master, music and effects volumes and the voices of the running game.</summary>
public sealed class AudioSystem
{
    /// <summary>Muting and unmuting glide over this long instead of cutting.</summary>
    public const float MuteFade = 0.1f;

    float _master = 1f, _music = 1f, _effects = 1f;
    bool _hostMuted;
    public IAudioBackend Backend { get; }

    internal AudioSystem(IAudioBackend backend) { Backend = backend; }

    /// <summary>0 mutes everything, 1 is full volume.</summary>
    public float MasterVolume
    {
        get => _master;
        set { _master = Clean(value); ApplyMaster(); }
    }

    /// <summary>Set by the host while the window is unfocused; does not touch the game's own volume setting.</summary>
    public bool HostMuted
    {
        get => _hostMuted;
        set { _hostMuted = value; ApplyMaster(); }
    }

    public float MusicVolume
    {
        get => _music;
        set { _music = Clean(value); Try(b => b.SetBusVolume(AudioBus.Music, _music)); }
    }

    public float EffectsVolume
    {
        get => _effects;
        set { _effects = Clean(value); Try(b => b.SetBusVolume(AudioBus.Effects, _effects)); }
    }

    static float Clean(float v) => MathX.Clamp01(float.IsFinite(v) ? v : 0f);

    void ApplyMaster() => Try(b => b.SetMasterVolume(_hostMuted ? 0f : _master, MuteFade));

    void Try(Action<IAudioBackend> a)
    {
        try { a(Backend); } catch (Exception e) { Log.Warn($"audio setting failed: {e.Message}"); }
    }

    internal void Update(GameTime time)
    {
        try { Backend.Update(time.UnscaledDeltaTime); } catch (Exception e) { Log.Warn($"audio update failed: {e.Message}"); }
    }

    internal void StopAll() { }
}

/// <summary>
/// Plays a clip at its object. Calls never fail: without a device they are silent. Playing a one-shot again while it
/// sounds lets the first ring out beside the new one; playing a looping source that already runs changes nothing.
/// </summary>
public sealed class AudioSource : Component
{
    int _voice;
    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public float Pitch { get; set; } = 1f;
    public bool Mute { get; set; }
    public AudioBus Bus { get; set; } = AudioBus.Effects;
    /// <summary>Seconds a looping source fades in when started, and any source fades out when stopped, so neither clicks.</summary>
    public float Fade { get; set; } = 0.05f;
    float _volume = 1f;
    public float Volume
    {
        get => _volume;
        set { _volume = MathX.Clamp01(value); if (_voice != 0) Try(b => b.SetVolume(_voice, Mute ? 0 : _volume)); }
    }

    public bool IsPlaying
    {
        get
        {
            if (_voice == 0 || Backend is not { } b) return false;
            try { return b.IsPlaying(_voice); } catch { return false; }
        }
    }

    public void Play() => Play(Loop ? Fade : 0f);

    /// <summary>Starts the clip, rising from silence over <paramref name="fadeIn"/> seconds.</summary>
    public void Play(float fadeIn)
    {
        if (Clip == null) return;
        if (Loop && IsPlaying) return;
        // A one-shot still sounding is left to ring out: cutting it would click.
        _voice = 0;
        var clip = Clip;
        var start = new VoiceStart(Mute ? 0f : _volume, Pitch, Loop, Bus, MathF.Max(0f, fadeIn));
        Try(b => _voice = b.Play(clip, start));
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f, float pitchScale = 1f)
    {
        if (clip == null) return;
        var start = new VoiceStart(Mute ? 0f : _volume * volumeScale, Pitch * pitchScale, false, Bus, 0f);
        Try(b => b.Play(clip, start));
    }

    public void Stop() => Stop(Fade);

    /// <summary>Stops the clip, falling to silence over <paramref name="fadeOut"/> seconds.</summary>
    public void Stop(float fadeOut)
    {
        if (_voice == 0) return;
        var v = _voice;
        _voice = 0;
        Try(b => b.Stop(v, MathF.Max(0f, fadeOut)));
    }

    static IAudioBackend? Backend => Runtime.CurrentOrNull?.Audio.Backend;

    void Try(Action<IAudioBackend> a)
    {
        var b = Backend;
        if (b == null) return;
        try { a(b); } catch (Exception e) { Log.Warn($"sound on '{Name}' failed: {e.Message}"); }
    }

    public override void OnCloned() { _voice = 0; }
    internal override void OnAttached(Runtime rt)
    {
        if (PlayOnAwake && GameObject.ActiveInHierarchy) _playOnStart = true;
        if (_playOnStart) rt.PendingPlays++;
        rt.AudioSources.Add(this);
    }
    internal bool _playOnStart;
    internal override void OnBecameInactive() => Stop();
    internal override void OnRemoved()
    {
        Stop();
        if (Runtime.CurrentOrNull is not { } rt) return;
        rt.AudioSources.Remove(this);
        if (_playOnStart && rt.PendingPlays > 0) rt.PendingPlays--;
    }
}
