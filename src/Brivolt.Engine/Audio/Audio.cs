namespace Brivolt.Engine;

/// <summary>A sound made in code: mono float samples.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => SampleRate > 0 ? Samples.Length / (float)SampleRate : 0f;
    public int Id { get; } = Interlocked.Increment(ref _next);
    static int _next;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name; Samples = samples; SampleRate = sampleRate;
    }
}

/// <summary>The device side of sound. The desktop plays through its audio device; headless runs are silent.</summary>
public interface IAudioBackend
{
    bool Ready { get; }
    /// <summary>Starts a voice and returns its handle.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);
    float MasterVolume { set; }
    void Update();
}

/// <summary>No sound card: voices run for their clip's length and make no sound.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    readonly Dictionary<int, (double end, bool loop)> _voices = new();
    int _next;
    double _now;
    public bool Ready => false;
    public float MasterVolume { set { } }
    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        _voices[++_next] = (_now + clip.Length / MathF.Max(pitch, 0.01f), loop);
        return _next;
    }
    public void Stop(int voice) => _voices.Remove(voice);
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && (v.loop || v.end > _now);
    public void SetVolume(int voice, float volume) { }
    public void Update() { }
    internal void Advance(double seconds) => _now += seconds;
}

/// <summary>Master volume and the voices of the running game.</summary>
public sealed class AudioSystem
{
    float _master = 1f;
    public IAudioBackend Backend { get; }

    internal AudioSystem(IAudioBackend backend) { Backend = backend; }

    /// <summary>0 mutes everything, 1 is full volume.</summary>
    public float MasterVolume
    {
        get => _master;
        set { _master = MathX.Clamp01(float.IsFinite(value) ? value : 0f); Backend.MasterVolume = _master; }
    }

    /// <summary>Set by the host while the window is unfocused; does not touch the game's own volume setting.</summary>
    public bool HostMuted { set => Backend.MasterVolume = value ? 0f : _master; }

    internal void Update(GameTime time)
    {
        if (Backend is SilentAudioBackend s) s.Advance(time.UnscaledDeltaTime);
        try { Backend.Update(); } catch (Exception e) { Log.Warn($"audio update failed: {e.Message}"); }
    }

    internal void StopAll() { }
}

/// <summary>Plays a clip at its object. Calls never fail: without a device they are silent.</summary>
public sealed class AudioSource : Component
{
    int _voice;
    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public float Pitch { get; set; } = 1f;
    public bool Mute { get; set; }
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

    public void Play()
    {
        if (Clip == null) return;
        Stop();
        Try(b => _voice = b.Play(Clip, Mute ? 0f : _volume, Pitch, Loop));
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        Try(b => b.Play(clip, Mute ? 0f : _volume * volumeScale, Pitch, false));
    }

    public void Stop()
    {
        if (_voice == 0) return;
        var v = _voice;
        _voice = 0;
        Try(b => b.Stop(v));
    }

    static IAudioBackend? Backend => Runtime.CurrentOrNull?.Audio.Backend;

    void Try(Action<IAudioBackend> a)
    {
        var b = Backend;
        if (b == null) return;
        try { a(b); } catch (Exception e) { Log.Warn($"sound on '{Name}' failed: {e.Message}"); }
    }

    public override void OnCloned() { _voice = 0; }
    internal override void OnAttached(Runtime rt) { if (PlayOnAwake && GameObject.ActiveInHierarchy) _playOnStart = true; rt.AudioSources.Add(this); }
    internal bool _playOnStart;
    internal override void OnBecameInactive() => Stop();
    internal override void OnRemoved() { Stop(); Runtime.CurrentOrNull?.AudioSources.Remove(this); }
}
