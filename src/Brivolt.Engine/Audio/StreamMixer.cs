using System.Collections.Concurrent;

namespace Brivolt.Engine;

/// <summary>
/// Mixes long and looping voices (music, machine hums) sample by sample into one mono stream: loops wrap without a
/// gap, and every start, stop, crossfade and volume change is a ramp, never a step. The game thread sends commands;
/// the device's audio thread renders. A voice whose clip is still being made waits in silence and starts when ready.
/// </summary>
public sealed class StreamMixer
{
    /// <summary>Volume changes glide over this long, so a slider never zips.</summary>
    public const float VolumeGlide = 0.02f;
    public const int MaxVoices = 8;

    enum Kind { Start, Stop, Volume, Bus }
    readonly record struct Command(Kind Kind, int Id, AudioClip? Clip, float Value, float Seconds, bool Loop, AudioBus Bus);

    struct Voice
    {
        public int Id;
        public AudioClip Clip;
        public float[]? Samples;
        public int Position;
        public bool Loop, Stopping;
        public AudioBus Bus;
        public float Fade, FadeTarget, FadeStep;
        public float Level, LevelTarget;
    }

    readonly ConcurrentQueue<Command> _commands = new();
    readonly ConcurrentQueue<int> _finished = new();
    readonly Voice[] _voices = new Voice[MaxVoices];
    readonly float[] _bus = [1f, 1f];
    readonly float[] _busTarget = [1f, 1f];
    readonly float[] _busFrom = [1f, 1f];
    int _count;
    readonly float _glideStep;

    public int SampleRate { get; }

    public StreamMixer(int sampleRate = 44100)
    {
        SampleRate = Math.Max(1, sampleRate);
        _glideStep = 1f / (VolumeGlide * SampleRate);
    }

    // ---- game thread ----

    public void Start(int id, AudioClip clip, float volume, bool loop, AudioBus bus, float fadeIn) =>
        _commands.Enqueue(new Command(Kind.Start, id, clip, Clean(volume), fadeIn, loop, bus));

    public void Stop(int id, float fadeOut) => _commands.Enqueue(new Command(Kind.Stop, id, null, 0f, fadeOut, false, default));

    public void SetVolume(int id, float volume) => _commands.Enqueue(new Command(Kind.Volume, id, null, Clean(volume), 0f, false, default));

    public void SetBusVolume(AudioBus bus, float volume) => _commands.Enqueue(new Command(Kind.Bus, 0, null, Clean(volume), 0f, false, bus));

    /// <summary>A voice that ended by itself (a clip without a loop) or finished fading out.</summary>
    public bool TryTakeFinished(out int id) => _finished.TryDequeue(out id);

    static float Clean(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    // ---- audio thread ----

    /// <summary>Fills <paramref name="output"/> with the next samples of the mix (overwriting it).</summary>
    public void Render(Span<float> output)
    {
        Apply();
        output.Clear();
        // Each bus glides across the block sample by sample toward its target.
        for (int b = 0; b < 2; b++)
        {
            _busFrom[b] = _bus[b];
            _bus[b] = Toward(_bus[b], _busTarget[b], _glideStep * output.Length);
        }
        for (int v = 0; v < _count; v++) Mix(ref _voices[v], output);
        // Drop the voices that ended, keeping the order of the rest.
        int kept = 0;
        for (int v = 0; v < _count; v++)
        {
            if (Ended(_voices[v])) { _finished.Enqueue(_voices[v].Id); continue; }
            _voices[kept++] = _voices[v];
        }
        for (int v = kept; v < _count; v++) _voices[v] = default;
        _count = kept;
    }

    static bool Ended(in Voice v) =>
        (v.Stopping && v.Fade <= 0f) || (v.Samples != null && !v.Loop && v.Position >= v.Samples.Length);

    void Mix(ref Voice v, Span<float> output)
    {
        if (v.Samples == null)
        {
            // Still being made: wait silently, so the fade-in starts with the first real sample.
            if (!v.Clip.TryGetSamples(out var ready)) { if (v.Stopping) v.Fade = 0f; return; }
            v.Samples = ready;
        }
        var s = v.Samples;
        if (s.Length == 0) { v.Fade = 0f; v.Stopping = true; return; }
        float bus = _busFrom[(int)v.Bus], busStep = (_bus[(int)v.Bus] - bus) / output.Length;
        for (int i = 0; i < output.Length; i++, bus += busStep)
        {
            if (v.Position >= s.Length)
            {
                if (!v.Loop) break;
                v.Position = 0;
            }
            if (v.Fade != v.FadeTarget) v.Fade = Toward(v.Fade, v.FadeTarget, v.FadeStep);
            if (v.Level != v.LevelTarget) v.Level = Toward(v.Level, v.LevelTarget, _glideStep);
            float x = s[v.Position++];
            if (float.IsFinite(x)) output[i] += x * v.Fade * v.Level * bus;
            if (v.Stopping && v.Fade <= 0f) break;
        }
    }

    static float Toward(float value, float target, float step) =>
        value < target ? MathF.Min(value + step, target) : MathF.Max(value - step, target);

    float StepFor(float seconds) => seconds > 0f && float.IsFinite(seconds) ? 1f / (seconds * SampleRate) : 2f;

    void Apply()
    {
        while (_commands.TryDequeue(out var c))
        {
            switch (c.Kind)
            {
                case Kind.Start:
                    if (_count == MaxVoices)
                    {
                        // Full: the quietest-to-be (a voice already fading out) makes room.
                        int out_ = Array.FindIndex(_voices, 0, _count, x => x.Stopping);
                        if (out_ < 0) { _finished.Enqueue(c.Id); break; }
                        _finished.Enqueue(_voices[out_].Id);
                        _voices[out_] = _voices[--_count];
                    }
                    _voices[_count++] = new Voice
                    {
                        Id = c.Id, Clip = c.Clip!, Loop = c.Loop, Bus = c.Bus,
                        Fade = c.Seconds > 0f ? 0f : 1f, FadeTarget = 1f, FadeStep = StepFor(c.Seconds),
                        Level = c.Value, LevelTarget = c.Value,
                    };
                    break;
                case Kind.Stop:
                    for (int v = 0; v < _count; v++)
                        if (_voices[v].Id == c.Id)
                        {
                            ref var voice = ref _voices[v];
                            voice.Stopping = true;
                            voice.FadeTarget = 0f;
                            // The fade-out takes the given time from wherever the voice stands, never longer.
                            voice.FadeStep = c.Seconds > 0f ? MathF.Max(voice.Fade, 1e-6f) / (c.Seconds * SampleRate) : 2f;
                        }
                    break;
                case Kind.Volume:
                    for (int v = 0; v < _count; v++)
                        if (_voices[v].Id == c.Id) _voices[v].LevelTarget = c.Value;
                    break;
                case Kind.Bus:
                    _busTarget[(int)c.Bus] = c.Value;
                    break;
            }
        }
    }
}
