using System.Runtime.CompilerServices;
using Brivolt.Engine;

namespace Brivolt.Game.Audio;

/// <summary>What a sound is for; each kind has its own loudness in the mix.</summary>
public enum SoundRole
{
    /// <summary>Taps and buttons: heard often, so a little under the events.</summary>
    Interface,
    /// <summary>What happens to the ball: death, finish, gravity, shrinking, a bridge giving way.</summary>
    Event,
    /// <summary>Machines that run for a while (fan, treadmill): a steady loop in the background.</summary>
    Machine,
    /// <summary>The music loops.</summary>
    Music,
}

/// <summary>
/// The game's sounds, synthesised in code at 44100 Hz. Each clip knows its length at once and is made the first time
/// its samples are asked for, so start-up costs nothing. Everything is deterministic: noise comes from fixed-seed
/// generators. Clips peak under −6 dBFS and end on a fade to silence; loops wrap seamlessly.
/// </summary>
public static class SoundBank
{
    public const int Rate = 44100;

    /// <summary>Every clip of the bank with its role, in a fixed order.</summary>
    public static IReadOnlyList<(AudioClip Clip, SoundRole Role)> All => _all.Value;

    // Built on first use, by a method: read from a field initializer, the clips declared below would not be made yet.
    static readonly Lazy<IReadOnlyList<(AudioClip, SoundRole)>> _all = new(AllClips);

    static IReadOnlyList<(AudioClip, SoundRole)> AllClips() =>
    [
        (BlockMove, SoundRole.Interface), (Click, SoundRole.Interface), (StopClick, SoundRole.Interface), (BridgeBuild, SoundRole.Interface),
        (Death, SoundRole.Event), (GravityFlip, SoundRole.Event), (Finish, SoundRole.Event), (Shrink, SoundRole.Event),
        (BridgeCrumble, SoundRole.Event), (Blast, SoundRole.Event),
        (FanHum, SoundRole.Machine), (TreadmillWhirr, SoundRole.Machine),
        (Music, SoundRole.Music), (EndlessMusic, SoundRole.Music),
    ];

    /// <summary>A platform starting to move: a hollow wooden thunk with a short slide.</summary>
    public static AudioClip BlockMove { get; } = Clip("BlockMove", 0.26f, MakeBlockMove);
    /// <summary>The ball breaking: a crunchy noise burst with a falling pitch.</summary>
    public static AudioClip Death { get; } = Clip("Death", 0.7f, MakeDeath);
    /// <summary>Gravity turning over: a rising whoosh.</summary>
    public static AudioClip GravityFlip { get; } = Clip("GravityFlip", 0.75f, MakeGravityFlip);
    /// <summary>Reaching the finish: a bright two-note chime.</summary>
    public static AudioClip Finish { get; } = Clip("Finish", 1.1f, MakeFinish);
    /// <summary>An interface button: a short wooden tock.</summary>
    public static AudioClip Click { get; } = Clip("Click", 0.09f, MakeClick);
    /// <summary>A bridge part sliding into place: a short wooden knock at the end of a swish.</summary>
    public static AudioClip BridgeBuild { get; } = Clip("BridgeBuild", 0.32f, MakeBridgeBuild);
    /// <summary>A bridge part giving way: a crackle of splinters that fades.</summary>
    public static AudioClip BridgeCrumble { get; } = Clip("BridgeCrumble", 0.6f, MakeBridgeCrumble);
    /// <summary>A fan running: a motor hum and the air of its blades, a seamless loop of 2 s.</summary>
    public static AudioClip FanHum { get; } = Clip("FanHum", FanLoopSeconds, MakeFanHum);
    /// <summary>A treadmill running: a rattling whirr, a seamless loop of 1.2 s.</summary>
    public static AudioClip TreadmillWhirr { get; } = Clip("TreadmillWhirr", TreadmillLoopSeconds, MakeTreadmillWhirr);
    /// <summary>The ball shrinking: a wobbling tone that falls away.</summary>
    public static AudioClip Shrink { get; } = Clip("Shrink", 0.5f, MakeShrink);
    /// <summary>The stop button pressed: a firm click.</summary>
    public static AudioClip StopClick { get; } = Clip("StopClick", 0.12f, MakeStopClick);
    /// <summary>The bomb going off: a thump under a roar of noise that rumbles away.</summary>
    public static AudioClip Blast { get; } = Clip("Blast", 1.3f, MakeBlast);
    /// <summary>The ordinary music: a calm loop of 76.8 s in two sections (32 bars at 100 beats a minute).</summary>
    public static AudioClip Music { get; } = Clip("Music", CalmBeat * 128, MakeMusic);
    /// <summary>The endless-mode music: a livelier loop of 64 s in two sections (32 bars at 120 beats a minute).</summary>
    public static AudioClip EndlessMusic { get; } = Clip("EndlessMusic", DriveBeat * 128, MakeEndlessMusic);

    const float FanLoopSeconds = 2f;
    const float TreadmillLoopSeconds = 1.2f;
    const float CalmBeat = 0.6f;
    const float DriveBeat = 0.5f;

    static AudioClip Clip(string name, float seconds, Func<int, float[]> make)
    {
        int n = Samples(seconds);
        return new AudioClip(name, n, Rate, () => make(n));
    }

    // ---- wavetables: one cycle each, so voices cost a lookup instead of a sine per harmonic ----

    const int TableSize = 2048;
    static readonly float[] SineTable = Table(p => MathF.Sin(p));
    static readonly float[] SoftSawTable = Table(p => (MathF.Sin(p) + MathF.Sin(2 * p) / 2.5f + MathF.Sin(3 * p) / 4.5f + MathF.Sin(4 * p) / 8f) / 1.4f);
    static readonly float[] TriangleTable = Table(p => 2f / MathF.PI * MathF.Asin(MathF.Sin(p)));
    static readonly float[] OrganTable = Table(p => (MathF.Sin(p) + 0.5f * MathF.Sin(2 * p) + 0.25f * MathF.Sin(3 * p)) / 1.4f);
    // A bass that small speakers still carry: most of its weight in the second to fourth harmonics.
    static readonly float[] ReedTable = Table(p => (0.55f * MathF.Sin(p) + 0.8f * MathF.Sin(2 * p) + 0.5f * MathF.Sin(3 * p) + 0.3f * MathF.Sin(4 * p)) / 1.6f);
    // A soft lead: a flute-like sine with a little octave and twelfth.
    static readonly float[] FluteTable = Table(p => (MathF.Sin(p) + 0.18f * MathF.Sin(2 * p) + 0.08f * MathF.Sin(3 * p)) / 1.15f);

    static float[] Table(Func<float, float> wave)
    {
        var t = new float[TableSize];
        for (int i = 0; i < TableSize; i++) t[i] = wave(i * 2f * MathF.PI / TableSize);
        return t;
    }

    // Phases are in cycles; the mask wraps them, so they may grow without bound.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Look(float[] table, double phase) => table[(int)(long)(phase * TableSize) & (TableSize - 1)];

    /// <summary>xorshift32 with a fixed seed: the same noise every run.</summary>
    struct Noise(uint seed)
    {
        uint _s = seed == 0 ? 1u : seed;
        public float Next()
        {
            _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
            return _s / (float)uint.MaxValue * 2f - 1f;
        }
    }

    static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);

    /// <summary>Peaks of every clip stay under this (about −6.2 dBFS), so the mix has room before the limiter works.</summary>
    const float ClipCeiling = 0.49f;
    const float TailSeconds = 0.02f;

    /// <summary>Soft saturation: loud parts bend smoothly under the clip ceiling instead of clipping.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Limit(float[] buf, float gain)
    {
        for (int i = 0; i < buf.Length; i++)
        {
            // A rational fit of tanh, exact enough below |x| = 3 and far cheaper.
            float x = Math.Clamp(buf[i] * gain, -3f, 3f);
            buf[i] = x * (27f + x * x) / (27f + 9f * x * x) * ClipCeiling;
        }
        return buf;
    }

    /// <summary>A one-shot's last stage: saturated under the ceiling, then a 20 ms fade to exact silence.</summary>
    static float[] Shot(float[] buf, float gain)
    {
        Limit(buf, gain);
        // The fade ends a millisecond early: the clip's last samples are true silence.
        int quiet = Math.Min(buf.Length, Samples(0.001f)), fade = Math.Min(buf.Length - quiet, Samples(TailSeconds));
        Array.Clear(buf, buf.Length - quiet, quiet);
        for (int i = 0; i < fade; i++)
        {
            float k = i / (float)fade;
            buf[buf.Length - quiet - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * k);
        }
        return buf;
    }

    // ---- effects ----

    static float[] MakeBlockMove(int n)
    {
        var buf = new float[n];
        var noise = new Noise(0xB10C);
        double p1 = 0, p2 = 0, p3 = 0;
        float lp = 0, bp = 0;
        float f = 2f * MathF.Sin(MathF.PI * 850f / Rate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // A hollow block: three partials between 300 and 900 Hz that sink a little as it settles.
            float sink = 1f + 0.25f * MathF.Exp(-t * 35f);
            p1 += 320f * sink / Rate; p2 += 545f * sink / Rate; p3 += 870f * sink / Rate;
            float body = (Look(SineTable, p1) + 0.6f * Look(SineTable, p2) * MathF.Exp(-t * 8f) + 0.35f * Look(SineTable, p3) * MathF.Exp(-t * 14f))
                * MathF.Exp(-t * 13f);
            // The slide: a band of noise swelling in just after the hit.
            float x = noise.Next();
            lp += f * bp;
            bp += f * (x - lp - 0.5f * bp);
            float slide = bp * MathF.Min(t / 0.03f, 1f) * MathF.Exp(-t * 11f);
            float click = i < 60 ? noise.Next() * (1f - i / 60f) * 0.25f : 0f;
            buf[i] = (body * 0.7f + slide * 0.35f + click) * MathF.Min(i / 30f, 1f);
        }
        return Shot(buf, 2.4f);
    }

    static float[] MakeDeath(int n)
    {
        var buf = new float[n];
        var noise = new Noise(0xDEAD);
        double phase = 0, holdPhase = 0;
        float held = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // Sample-and-hold noise whose rate falls: a crunch that sinks.
            float holdRate = 4000f * MathF.Exp(-t * 4.5f) + 150f;
            holdPhase += holdRate / Rate;
            if (holdPhase >= 1) { holdPhase -= 1; held = noise.Next(); }
            float freq = 320f * MathF.Exp(-t * 3.2f) + 90f;
            phase += freq / Rate;
            float tone = Look(SoftSawTable, phase);
            float env = MathF.Min(t / 0.004f, 1f) * MathF.Exp(-t * 5f);
            buf[i] = (held * 0.65f + tone * 0.45f) * env;
        }
        return Shot(buf, 2.5f);
    }

    static float[] MakeGravityFlip(int n)
    {
        var buf = new float[n];
        var noise = new Noise(0x6F11);
        float lp = 0, bp = 0;
        double phase = 0;
        float seconds = n / (float)Rate;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float k = t / seconds;
            // A resonant band sweeping up through the noise (state-variable filter).
            float centre = 250f * MathF.Pow(14f, k);
            float f = 2f * MathF.Sin(MathF.PI * MathF.Min(centre, 8000f) / Rate);
            float x = noise.Next();
            lp += f * bp;
            float hp = x - lp - 0.35f * bp;
            bp += f * hp;
            phase += (180f * MathF.Pow(5f, k)) / Rate;
            float env = MathF.Sin(MathF.PI * MathF.Min(k * 1.15f, 1f));
            buf[i] = (bp * 0.55f + Look(SineTable, phase) * 0.18f) * env;
        }
        return Shot(buf, 2.6f);
    }

    static float[] MakeFinish(int n)
    {
        var buf = new float[n];
        // Two bell-like notes, a fifth apart (E6 then B6), each with inharmonic partials that fade faster.
        Bell(buf, 0, 1318.5f, 0.55f);
        Bell(buf, Samples(0.14f), 1975.5f, 0.5f);
        return Shot(buf, 1.3f);
    }

    static void Bell(float[] buf, int start, float freq, float amp)
    {
        ReadOnlySpan<float> ratio = [1f, 2.01f, 3.0f, 4.2f];
        ReadOnlySpan<float> gain = [1f, 0.45f, 0.25f, 0.12f];
        ReadOnlySpan<float> decay = [4f, 6f, 9f, 13f];
        for (int p = 0; p < ratio.Length; p++)
        {
            double phase = 0;
            float env = gain[p] * amp, envStep = MathF.Exp(-decay[p] / Rate);
            for (int i = start; i < buf.Length; i++)
            {
                float t = (i - start) / (float)Rate;
                phase += freq * ratio[p] / Rate;
                buf[i] += Look(SineTable, phase) * MathF.Min(t / 0.003f, 1f) * env;
                env *= envStep;
            }
        }
    }

    static float[] MakeClick(int n)
    {
        var buf = new float[n];
        var noise = new Noise(0xC11C);
        double p1 = 0, p2 = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // A tock with a body: two partials that ring for the length of a tap, over a tick of noise.
            p1 += (1250f - 250f * MathF.Min(t / 0.05f, 1f)) / Rate;
            p2 += 2330f / Rate;
            float env = MathF.Min(i / 25f, 1f) * MathF.Exp(-t * 22f);
            buf[i] = (Look(SineTable, p1) * 0.75f + Look(SineTable, p2) * 0.25f * MathF.Exp(-t * 60f)
                + noise.Next() * 0.2f * MathF.Exp(-t * 400f)) * env;
        }
        return Shot(buf, 3.2f);
    }

    static float[] MakeBridgeBuild(int n)
    {
        var buf = new float[n];
        var noise = new Noise(0xB41D);
        float lp = 0;
        double p1 = 0, p2 = 0;
        const float knockAt = 0.09f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // The swish: low-passed noise swelling until the part lands.
            lp += 0.12f * (noise.Next() - lp);
            float swish = lp * 2.2f * MathF.Min(t / knockAt, 1f) * (t < knockAt ? 1f : MathF.Exp(-(t - knockAt) * 40f));
            // The knock: two hollow partials of a wooden plank, struck at knockAt.
            float k = t - knockAt;
            float knock = 0f;
            if (k >= 0)
            {
                p1 += 420f / Rate; p2 += 655f / Rate;
                knock = (Look(SineTable, p1) * 0.8f + Look(SineTable, p2) * 0.45f) * MathF.Min(k / 0.001f, 1f) * MathF.Exp(-k * 20f);
            }
            buf[i] = (swish * 0.55f + knock) * MathF.Min(i / 40f, 1f);
        }
        return Shot(buf, 2.3f);
    }

    static float[] MakeBridgeCrumble(int n)
    {
        var buf = new float[n];
        var noise = new Noise(0xC2B1);
        var grains = new Noise(0x6A11);
        float lp = 0, grainEnv = 0;
        double p1 = 0, p2 = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // Splinters: short grains at random moments, thinning out as the part falls away.
            if (grains.Next() > 1f - 0.0025f * MathF.Exp(-t * 3f)) grainEnv = 0.6f + 0.4f * MathF.Abs(grains.Next());
            grainEnv *= 0.9975f;
            lp += 0.3f * (noise.Next() - lp);
            // The groan of the plank, high enough for a small speaker.
            p1 += (190f - 40f * t) / Rate; p2 += (310f - 60f * t) / Rate;
            float groan = (Look(SineTable, p1) * 0.3f + Look(SineTable, p2) * 0.18f) * MathF.Exp(-t * 5f);
            float env = MathF.Min(t / 0.005f, 1f) * MathF.Exp(-t * 3.5f);
            buf[i] = (lp * grainEnv * 1.6f + groan) * env;
        }
        return Shot(buf, 4.5f);
    }

    static float[] MakeShrink(int n)
    {
        var buf = new float[n];
        double phase = 0;
        float seconds = n / (float)Rate;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float k = t / seconds;
            // Falling pitch with a quickening wobble: squeezed smaller.
            float freq = 1100f * MathF.Pow(0.32f, k) * (1f + 0.06f * MathF.Sin(2 * MathF.PI * (9f + 14f * k) * t));
            phase += freq / Rate;
            float env = MathF.Min(t / 0.01f, 1f) * (1f - k) * (1f - k);
            buf[i] = (Look(SineTable, phase) * 0.75f + Look(TriangleTable, phase * 2) * 0.2f) * env;
        }
        return Shot(buf, 1.7f);
    }

    static float[] MakeStopClick(int n)
    {
        var buf = new float[n];
        var noise = new Noise(0x5709);
        double b1 = 0, b2 = 0, tick = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // A button with weight: a body of 380 and 760 Hz under a bright tick.
            b1 += 380f / Rate;
            b2 += 760f / Rate;
            tick += 2400f / Rate;
            float env = MathF.Min(i / 20f, 1f);
            buf[i] = ((Look(SineTable, b1) * 0.6f + Look(SineTable, b2) * 0.3f) * MathF.Exp(-t * 28f)
                + Look(SineTable, tick) * 0.35f * MathF.Exp(-t * 120f)
                + noise.Next() * 0.25f * MathF.Exp(-t * 400f)) * env;
        }
        return Shot(buf, 4.6f);
    }

    static float[] MakeBlast(int n)
    {
        var buf = new float[n];
        var noise = new Noise(0x2545F491);
        float low = 0f, lower = 0f;
        double p1 = 0, p2 = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // Two one-pole filters darken the noise as the roar dies down.
            float cut = 0.35f * MathF.Exp(-t * 3f) + 0.03f;
            low += (noise.Next() - low) * cut;
            lower += (low - lower) * cut;
            float roar = lower * MathF.Exp(-t * 2.4f) * 2.2f;
            // The thump sits high enough (and has an overtone) for small speakers to carry it.
            float freq = 80f + 120f * MathF.Exp(-t * 9f);
            p1 += freq / Rate;
            p2 += freq * 2.7f / Rate;
            float thump = (Look(SineTable, p1) * 0.8f + Look(SineTable, p2) * 0.45f) * MathF.Exp(-t * 7f);
            float attack = MathF.Min(1f, t / 0.004f);
            buf[i] = (roar + thump * 0.9f) * attack * 0.8f;
        }
        return Shot(buf, 2.0f);
    }

    // ---- machine loops: every part has a whole number of cycles in the loop, and noise is filtered round the circle ----

    /// <summary>Runs a filter over the loop twice and keeps the second pass, so its state at the end meets its start.</summary>
    static void Circular(int n, uint seed, Func<float, float> filter, Action<int, float> write)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            var noise = new Noise(seed);
            for (int i = 0; i < n; i++)
            {
                float y = filter(noise.Next());
                if (pass == 1) write(i, y);
            }
        }
    }

    static float[] MakeFanHum(int n)
    {
        var buf = new float[n];
        float seconds = n / (float)Rate;
        // 120 Hz mains-like motor: strongest in its second to fourth harmonics, which small speakers carry.
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            buf[i] = Look(ReedTable, 120.0 * t) * 0.3f + Look(SineTable, 360.0 * t) * 0.08f;
        }
        float lp = 0, bp = 0, f = 2f * MathF.Sin(MathF.PI * 900f / Rate);
        Circular(n, 0xFA17, x => { lp += f * bp; bp += f * (x - lp - 0.8f * bp); return bp; }, (i, y) =>
        {
            float t = i / (float)Rate;
            // Air pushed by the blades: the band of noise pulses 18 times a second, a whole number per loop.
            float blades = 0.6f + 0.4f * MathF.Sin(2 * MathF.PI * MathF.Round(18f * seconds) / seconds * t);
            buf[i] += y * 0.5f * blades;
        });
        return Limit(buf, 1.2f);
    }

    static float[] MakeTreadmillWhirr(int n)
    {
        var buf = new float[n];
        float seconds = n / (float)Rate;
        double cycles = Math.Round(300.0 * seconds) / seconds;
        for (int i = 0; i < n; i++) buf[i] = Look(SoftSawTable, cycles * i / Rate) * 0.25f;
        float lp = 0;
        float chop = MathF.Round(25f * seconds) / seconds;
        Circular(n, 0x7EAD, x => lp += 0.2f * (x - lp), (i, y) =>
        {
            // The belt's rattle: noise chopped by the rollers.
            float t = i / (float)Rate;
            buf[i] += y * (0.5f + 0.5f * MathF.Sin(2 * MathF.PI * chop * t)) * 0.9f;
        });
        return Limit(buf, 1.1f);
    }

    // ---- music: every voice is written modulo the loop length, so tails wrap and the loop is seamless ----

    static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>One voice from a wavetable with an attack, a hold and an exponential or linear release.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Voice(float[] buf, float[] table, int start, float seconds, float freq, float amp,
        float attack, float decayPerSecond, float release, float detune = 0f, int rate = Rate, float vibrato = 0f)
    {
        int len = (int)((seconds + release) * rate);
        int hold = (int)(seconds * rate);
        int n = buf.Length;
        float phase = detune * 0.37f % 1f;
        float step = freq * (1 + detune) / rate;
        // The envelope advances by products, not an exponential per sample.
        float decay = amp, decayStep = MathF.Exp(-decayPerSecond / rate);
        float rise = 0f, riseStep = 1f / MathF.Max(attack * rate, 1f);
        float fadeStep = len > hold ? 1f / (len - hold) : 0f, fade = 1f;
        // Vibrato of 5 Hz that grows in after a quarter second, as a player would lean into a long note.
        float wobble = 0f, wobbleStep = 5f / rate, depth = 0f, depthStep = vibrato / MathF.Max(0.25f * rate, 1f);
        int at = start % n;
        for (int i = 0; i < len; i++)
        {
            if (i > hold) fade -= fadeStep;
            float s = step;
            if (vibrato > 0f)
            {
                wobble += wobbleStep;
                if (wobble >= 1f) wobble -= 1f;
                if (i > rate / 4) depth = MathF.Min(depth + depthStep, vibrato);
                s *= 1f + depth * table[(int)(wobble * TableSize) & (TableSize - 1)];
            }
            phase += s;
            if (phase >= 1f) phase -= 1f;
            buf[at] += table[(int)(phase * TableSize) & (TableSize - 1)] * rise * decay * fade;
            rise = MathF.Min(rise + riseStep, 1f);
            decay *= decayStep;
            if (++at == n) at = 0;
        }
    }

    // Pads hold nothing above a few kHz, so they are drawn at a quarter of the rate and blended up.
    const int PadDivide = 4;
    const int PadRate = Rate / PadDivide;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void MixUp(float[] buf, float[] low)
    {
        int m = low.Length;
        for (int j = 0, i = 0; j < m; j++)
        {
            float a = low[j], d = (low[j + 1 == m ? 0 : j + 1] - a) / PadDivide;
            for (int k = 0; k < PadDivide && i < buf.Length; k++, i++) buf[i] += a + d * k;
        }
    }

    static void Kick(float[] buf, int start, float amp)
    {
        int len = Samples(0.25f);
        double p1 = 0, p2 = 0;
        float sweep = 110f, sweepStep = MathF.Exp(-30f / Rate), env = amp, envStep = MathF.Exp(-14f / Rate);
        for (int i = 0; i < len; i++)
        {
            // A punchy kick pitched at 75 Hz and up, with an overtone that gives it its knock on small speakers.
            float f = 75f + sweep;
            p1 += f / Rate;
            p2 += f * 2.4f / Rate;
            buf[(start + i) % buf.Length] += (Look(SineTable, p1) + 0.6f * Look(SineTable, p2) * MathF.Exp(-i * 18f / Rate)) * env;
            sweep *= sweepStep;
            env *= envStep;
        }
    }

    static void HiHat(float[] buf, int start, float amp, float decay, ref Noise noise)
    {
        int len = Samples(0.09f);
        float prev = 0, env = amp, envStep = MathF.Exp(-decay / Rate);
        for (int i = 0; i < len; i++)
        {
            float x = noise.Next();
            // First difference: a cheap high pass that leaves only the sizzle.
            buf[(start + i) % buf.Length] += (x - prev) * env;
            prev = x;
            env *= envStep;
        }
    }

    /// <summary>A tune: a note every entry, as (bar, beat within the bar, MIDI note, length in beats).</summary>
    readonly record struct Note(int Bar, float Beat, int Pitch, float Beats);

    static void Lead(float[] buf, float beat, IEnumerable<Note> tune, float amp)
    {
        foreach (var n in tune)
            Voice(buf, FluteTable, Samples((n.Bar * 4 + n.Beat) * beat), n.Beats * beat * 0.9f, Midi(n.Pitch), amp,
                0.025f, 0.6f, 0.12f, vibrato: n.Beats >= 1.5f ? 0.004f : 0f);
    }

    /// <summary>A phrase written once for a bar range: the same notes shifted to start at another bar.</summary>
    static IEnumerable<Note> At(int bar, params Note[] notes) => notes.Select(n => n with { Bar = n.Bar + bar });

    // Chord roots and triads as MIDI notes, one chord every two bars: the first section, then the second.
    static readonly int[][] CalmChords =
    [
        [60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62], [60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62],
        [53, 57, 60], [55, 59, 62], [52, 55, 59], [57, 60, 64], [50, 53, 57], [55, 59, 62], [53, 57, 60], [55, 59, 62],
    ];
    static readonly int[][] DriveChords =
    [
        [57, 60, 64], [53, 57, 60], [60, 64, 67], [55, 59, 62], [57, 60, 64], [53, 57, 60], [60, 64, 67], [55, 59, 62],
        [50, 53, 57], [57, 60, 64], [53, 57, 60], [52, 56, 59], [50, 53, 57], [57, 60, 64], [53, 57, 60], [52, 56, 59],
    ];

    // The calm tune: a question and answer over the first section, a higher, longer-breathed line over the second.
    static IEnumerable<Note> CalmTune()
    {
        Note[] phrase =
        [
            new(0, 0, 76, 1.5f), new(0, 1.5f, 74, 0.5f), new(0, 2, 72, 1), new(0, 3, 74, 1), new(1, 0, 76, 3),
            new(2, 0, 72, 1.5f), new(2, 1.5f, 71, 0.5f), new(2, 2, 69, 2), new(3, 0, 72, 1), new(3, 1, 69, 1), new(3, 2, 67, 2),
            new(4, 0, 65, 1), new(4, 1, 69, 1), new(4, 2, 72, 2), new(5, 0, 71, 1.5f), new(5, 1.5f, 69, 0.5f), new(5, 2, 67, 2),
            new(6, 0, 65, 1), new(6, 1, 67, 1), new(6, 2, 69, 1), new(6, 3, 71, 1), new(7, 0, 74, 2), new(7, 2, 71, 2),
        ];
        Note[] answer =
        [
            new(0, 0, 76, 1.5f), new(0, 1.5f, 74, 0.5f), new(0, 2, 72, 1), new(0, 3, 74, 1), new(1, 0, 76, 2), new(1, 2, 79, 2),
            new(2, 0, 81, 1.5f), new(2, 1.5f, 79, 0.5f), new(2, 2, 76, 2), new(3, 0, 72, 1), new(3, 1, 76, 1), new(3, 2, 74, 2),
            new(4, 0, 72, 1), new(4, 1, 69, 1), new(4, 2, 65, 2), new(5, 0, 67, 1), new(5, 1, 71, 1), new(5, 2, 74, 2),
            new(6, 0, 72, 3), new(7, 0, 67, 2), new(7, 2, 71, 2),
        ];
        Note[] high =
        [
            new(0, 0, 81, 3), new(0, 3, 79, 1), new(1, 0, 77, 2), new(1, 2, 76, 2), new(2, 0, 74, 3), new(2, 3, 76, 1),
            new(3, 0, 79, 4), new(4, 0, 76, 3), new(4, 3, 74, 1), new(5, 0, 72, 2), new(5, 2, 71, 2), new(6, 0, 72, 4),
            new(7, 0, 69, 2), new(7, 2, 72, 2),
        ];
        Note[] home =
        [
            new(0, 0, 74, 2), new(0, 2, 72, 1), new(0, 3, 74, 1), new(1, 0, 77, 4), new(2, 0, 79, 1.5f), new(2, 1.5f, 77, 0.5f),
            new(2, 2, 76, 2), new(3, 0, 74, 4), new(4, 0, 72, 1), new(4, 1, 74, 1), new(4, 2, 77, 2), new(5, 0, 76, 2),
            new(5, 2, 74, 2), new(6, 0, 72, 1.5f), new(6, 1.5f, 71, 0.5f), new(6, 2, 72, 2), new(7, 0, 74, 4),
        ];
        return At(0, phrase).Concat(At(8, answer)).Concat(At(16, high)).Concat(At(24, home));
    }

    // The endless tune: a short riff repeated with a turn in the first section, a soaring call in the second.
    static IEnumerable<Note> DriveTune()
    {
        Note[] riff =
        [
            new(0, 0, 76, 0.5f), new(0, 0.5f, 76, 0.5f), new(0, 1, 79, 0.5f), new(0, 1.5f, 76, 0.5f), new(0, 2, 74, 1), new(0, 3, 72, 1),
            new(1, 0, 72, 0.5f), new(1, 0.5f, 74, 0.5f), new(1, 1, 72, 1), new(1, 2, 69, 2),
        ];
        Note[] turn =
        [
            new(0, 0, 79, 0.5f), new(0, 0.5f, 79, 0.5f), new(0, 1, 81, 0.5f), new(0, 1.5f, 79, 0.5f), new(0, 2, 76, 1), new(0, 3, 74, 1),
            new(1, 0, 74, 0.5f), new(1, 0.5f, 76, 0.5f), new(1, 1, 74, 1), new(1, 2, 71, 2),
        ];
        Note[] call =
        [
            new(0, 0, 74, 1), new(0, 1, 77, 1), new(0, 2, 81, 2), new(1, 0, 79, 1.5f), new(1, 1.5f, 77, 0.5f), new(1, 2, 76, 2),
            new(2, 0, 72, 1), new(2, 1, 76, 1), new(2, 2, 81, 2), new(3, 0, 80, 4),
        ];
        Note[] close =
        [
            new(0, 0, 74, 1), new(0, 1, 77, 1), new(0, 2, 81, 2), new(1, 0, 84, 2), new(1, 2, 83, 2),
            new(2, 0, 81, 1), new(2, 1, 77, 1), new(2, 2, 76, 1), new(2, 3, 74, 1), new(3, 0, 76, 2), new(3, 2, 80, 2),
        ];
        var first = new[] { 0, 4, 8 }.SelectMany(b => At(b, riff).Concat(At(b + 2, turn))).Concat(At(12, riff)).Concat(At(14, turn));
        return first.Concat(At(16, call)).Concat(At(20, close)).Concat(At(24, call)).Concat(At(28, close));
    }

    static float[] MakeMusic(int n)
    {
        const float beat = CalmBeat;
        var buf = new float[n];
        var pads = new float[n / PadDivide];
        var noise = new Noise(0x5EED);
        for (int c = 0; c < CalmChords.Length; c++)
        {
            var chord = CalmChords[c];
            bool second = c >= 8;
            int bar = c * 2;
            int at = (int)(bar * 4 * beat * PadRate);
            foreach (var note in chord)
            {
                // Pads: two slightly detuned voices per note, slow to swell.
                Voice(pads, SoftSawTable, at, beat * 8 - 0.4f, Midi(note), 0.04f, 0.5f, 0.05f, 0.6f, 0.0025f, PadRate);
                Voice(pads, SoftSawTable, at, beat * 8 - 0.4f, Midi(note), 0.04f, 0.5f, 0.05f, 0.6f, -0.0025f, PadRate);
            }
            // The bass an octave above the usual, on a reed-like tone that a laptop can play.
            for (int b = 0; b < 8; b += 2)
                Voice(buf, ReedTable, Samples((bar * 4 + b) * beat), beat * 1.6f, Midi(chord[0] - 12), 0.2f, 0.01f, 1.2f, 0.15f);
            // A plucked figure on the eighths: root, fifth, third, fifth in the first section, a rising line in the second.
            ReadOnlySpan<int> figure = second ? [0, 1, 2, 1, 0, 1, 2, 1] : [0, 2, 1, 2, 0, 2, 1, 2];
            for (int e = 0; e < 16; e++)
            {
                int note = chord[figure[e % 8]] + (second && e % 8 >= 4 ? 24 : 12);
                Voice(buf, TriangleTable, Samples((bar * 4 + e * 0.5f) * beat), 0.12f, Midi(note), 0.055f, 0.004f, 7f, 0.2f);
            }
        }
        for (int b = 0; b < 128; b++)
            HiHat(buf, Samples((b + 0.5f) * beat), b >= 64 ? 0.055f : 0.04f, 70f, ref noise);
        Lead(buf, beat, CalmTune(), 0.15f);
        MixUp(buf, pads);
        return Limit(buf, 2.3f);
    }

    static float[] MakeEndlessMusic(int n)
    {
        const float beat = DriveBeat;
        var buf = new float[n];
        var pads = new float[n / PadDivide];
        var noise = new Noise(0xE7D1);
        for (int c = 0; c < DriveChords.Length; c++)
        {
            var chord = DriveChords[c];
            bool second = c >= 8;
            int bar = c * 2;
            foreach (var note in chord)
                Voice(pads, SoftSawTable, (int)(bar * 4 * beat * PadRate), beat * 8 - 0.3f, Midi(note), 0.03f, 0.25f, 0.1f, 0.4f, 0.003f, PadRate);
            // Driving eighth-note bass with an octave jump on the offbeats.
            for (int e = 0; e < 16; e++)
            {
                int note = chord[0] - 12 + (e % 2 == 1 ? 12 : 0);
                Voice(buf, ReedTable, Samples((bar * 4 + e * 0.5f) * beat), beat * 0.4f, Midi(note), 0.14f, 0.004f, 4f, 0.05f);
            }
            // Sixteenth arpeggio climbing the chord over two octaves; the second section climbs and falls.
            ReadOnlySpan<int> climb = second ? [0, 2, 4, 5, 4, 2, 1, 3] : [0, 1, 2, 3, 4, 5, 4, 3];
            for (int s = 0; s < 32; s++)
            {
                int step = climb[s % 8];
                int note = chord[step % 3] + 12 * (1 + step / 3);
                Voice(buf, TriangleTable, Samples((bar * 4 + s * 0.25f) * beat), 0.06f, Midi(note), 0.04f, 0.003f, 12f, 0.1f);
            }
        }
        for (int b = 0; b < 128; b++)
        {
            Kick(buf, Samples(b * beat), 0.32f);
            HiHat(buf, Samples(b * beat + beat * 0.5f), 0.06f, 60f, ref noise);
            HiHat(buf, Samples(b * beat), 0.025f, 110f, ref noise);
        }
        Lead(buf, beat, DriveTune(), 0.13f);
        MixUp(buf, pads);
        return Limit(buf, 2.25f);
    }
}
