using System.Runtime.CompilerServices;
using Brivolt.Engine;
using Brivolt.Game.Campaign;
using Brivolt.Game.Looks;

namespace Brivolt.Game.Audio;

/// <summary>
/// The game's sounds, synthesised in code at 44100 Hz the first time each is asked for and kept.
/// Everything is deterministic: noise comes from a fixed-seed generator of its own.
/// </summary>
public static class SoundBank
{
    public const int Rate = 44100;

    static readonly Lazy<AudioClip> _blockMove = new(() => Make("BlockMove", MakeBlockMove()));
    static readonly Lazy<AudioClip> _death = new(() => Make("Death", MakeDeath()));
    static readonly Lazy<AudioClip> _gravityFlip = new(() => Make("GravityFlip", MakeGravityFlip()));
    static readonly Lazy<AudioClip> _finish = new(() => Make("Finish", MakeFinish()));
    static readonly Lazy<AudioClip> _click = new(() => Make("Click", MakeClick()));
    static readonly Lazy<AudioClip> _bridgeBuild = new(() => Make("BridgeBuild", MakeBridgeBuild()));
    static readonly Lazy<AudioClip> _bridgeCrumble = new(() => Make("BridgeCrumble", MakeBridgeCrumble()));
    static readonly Lazy<AudioClip> _fanHum = new(() => Make("FanHum", MakeFanHum()));
    static readonly Lazy<AudioClip> _treadmillWhirr = new(() => Make("TreadmillWhirr", MakeTreadmillWhirr()));
    static readonly Lazy<AudioClip> _shrink = new(() => Make("Shrink", MakeShrink()));
    static readonly Lazy<AudioClip> _stopClick = new(() => Make("StopClick", MakeStopClick()));
    static readonly Lazy<AudioClip> _music = new(() => Make("Music", MakeMusic()));
    static readonly Lazy<AudioClip> _endlessMusic = new(() => Make("EndlessMusic", MakeEndlessMusic()));

    /// <summary>A platform starting to move: a soft mechanical thunk with a short slide.</summary>
    public static AudioClip BlockMove => _blockMove.Value;
    /// <summary>The ball breaking: a crunchy noise burst with a falling pitch.</summary>
    public static AudioClip Death => _death.Value;
    /// <summary>Gravity turning over: a rising whoosh.</summary>
    public static AudioClip GravityFlip => _gravityFlip.Value;
    /// <summary>Reaching the finish: a bright two-note chime.</summary>
    public static AudioClip Finish => _finish.Value;
    /// <summary>An interface button.</summary>
    public static AudioClip Click => _click.Value;
    /// <summary>A bridge part sliding into place: a short wooden knock at the end of a swish.</summary>
    public static AudioClip BridgeBuild => _bridgeBuild.Value;
    /// <summary>A bridge part giving way: a crackle of splinters that fades.</summary>
    public static AudioClip BridgeCrumble => _bridgeCrumble.Value;
    /// <summary>A fan spinning up and humming; it starts and ends in silence, so it also loops without a click.</summary>
    public static AudioClip FanHum => _fanHum.Value;
    /// <summary>A treadmill starting: a rattling whirr that rises in pitch.</summary>
    public static AudioClip TreadmillWhirr => _treadmillWhirr.Value;
    /// <summary>The ball shrinking: a wobbling tone that falls away.</summary>
    public static AudioClip Shrink => _shrink.Value;
    /// <summary>The stop button pressed: a firm click.</summary>
    public static AudioClip StopClick => _stopClick.Value;
    /// <summary>The ordinary music: a calm loop of 19.2 s (8 bars at 100 beats a minute).</summary>
    public static AudioClip Music => _music.Value;
    /// <summary>The endless-mode music: a livelier loop of 16 s (8 bars at 120 beats a minute).</summary>
    public static AudioClip EndlessMusic => _endlessMusic.Value;

    static AudioClip Make(string name, float[] samples) => new(name, samples, Rate);

    // ---- wavetables: one cycle each, so voices cost a lookup instead of a sine per harmonic ----

    const int TableSize = 2048;
    static readonly float[] SineTable = Table(p => MathF.Sin(p));
    static readonly float[] SoftSawTable = Table(p => (MathF.Sin(p) + MathF.Sin(2 * p) / 2.5f + MathF.Sin(3 * p) / 4.5f + MathF.Sin(4 * p) / 8f) / 1.4f);
    static readonly float[] TriangleTable = Table(p => 2f / MathF.PI * MathF.Asin(MathF.Sin(p)));
    static readonly float[] OrganTable = Table(p => (MathF.Sin(p) + 0.5f * MathF.Sin(2 * p) + 0.25f * MathF.Sin(3 * p)) / 1.4f);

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

    static int Samples(float seconds) => (int)(seconds * Rate);

    /// <summary>Soft limiter: keeps peaks under full scale without hard clipping.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Limit(float[] buf, float gain)
    {
        for (int i = 0; i < buf.Length; i++)
        {
            // A rational fit of tanh, exact enough below |x| = 3 and far cheaper.
            float x = Math.Clamp(buf[i] * gain, -3f, 3f);
            buf[i] = x * (27f + x * x) / (27f + 9f * x * x) * 0.9f;
        }
        return buf;
    }

    // ---- effects ----

    static float[] MakeBlockMove()
    {
        int n = Samples(0.26f);
        var buf = new float[n];
        var noise = new Noise(0xB10C);
        double phase = 0;
        float low = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // A body that drops in pitch as it settles.
            float freq = 70f + 70f * MathF.Exp(-t * 30f);
            phase += freq / Rate;
            float thunk = Look(SineTable, phase) * MathF.Exp(-t * 18f);
            // Low-passed noise for the slide, swelling in just after the hit.
            low += 0.08f * (noise.Next() - low);
            float slide = low * 2.5f * MathF.Min(t / 0.02f, 1f) * MathF.Exp(-t * 14f);
            float click = i < 90 ? noise.Next() * (1f - i / 90f) * 0.3f : 0f;
            buf[i] = (thunk * 0.8f + slide * 0.5f + click) * MathF.Min(i / 40f, 1f);
        }
        return Limit(buf, 1.3f);
    }

    static float[] MakeDeath()
    {
        int n = Samples(0.65f);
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
            float freq = 320f * MathF.Exp(-t * 3.2f) + 40f;
            phase += freq / Rate;
            float tone = Look(SoftSawTable, phase);
            float env = MathF.Min(t / 0.004f, 1f) * MathF.Exp(-t * 5.5f);
            buf[i] = (held * 0.65f + tone * 0.45f) * env;
        }
        return Limit(buf, 1.6f);
    }

    static float[] MakeGravityFlip()
    {
        int n = Samples(0.75f);
        var buf = new float[n];
        var noise = new Noise(0x6F11);
        float lp = 0, bp = 0;
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float k = t / 0.75f;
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
        return Limit(buf, 1.4f);
    }

    static float[] MakeFinish()
    {
        int n = Samples(1.1f);
        var buf = new float[n];
        // Two bell-like notes, a fifth apart (E6 then B6), each with inharmonic partials that fade faster.
        Bell(buf, 0, 1318.5f, 0.55f);
        Bell(buf, Samples(0.14f), 1975.5f, 0.5f);
        return Limit(buf, 1.2f);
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

    static float[] MakeClick()
    {
        int n = Samples(0.06f);
        var buf = new float[n];
        var noise = new Noise(0xC11C);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            phase += (1500f - 500f * t / 0.06f) / Rate;
            float env = MathF.Min(i / 30f, 1f) * MathF.Exp(-t * 70f);
            buf[i] = (Look(SineTable, phase) * 0.7f + noise.Next() * 0.12f * MathF.Exp(-t * 300f)) * env;
        }
        return Limit(buf, 1f);
    }

    static float[] MakeBridgeBuild()
    {
        int n = Samples(0.32f);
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
                knock = (Look(SineTable, p1) * 0.8f + Look(SineTable, p2) * 0.45f) * MathF.Min(k / 0.001f, 1f) * MathF.Exp(-k * 28f);
            }
            buf[i] = (swish * 0.55f + knock) * MathF.Min(i / 40f, 1f);
        }
        return Limit(buf, 1.3f);
    }

    static float[] MakeBridgeCrumble()
    {
        int n = Samples(0.6f);
        var buf = new float[n];
        var noise = new Noise(0xC2B1);
        var grains = new Noise(0x6A11);
        float lp = 0, grainEnv = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // Splinters: short grains at random moments, thinning out as the part falls away.
            if (grains.Next() > 1f - 0.0025f * MathF.Exp(-t * 3f)) grainEnv = 0.6f + 0.4f * MathF.Abs(grains.Next());
            grainEnv *= 0.9975f;
            lp += 0.3f * (noise.Next() - lp);
            float rumble = MathF.Sin(2 * MathF.PI * 70f * t) * 0.35f * MathF.Exp(-t * 6f);
            float env = MathF.Min(t / 0.005f, 1f) * MathF.Exp(-t * 4.5f);
            buf[i] = (lp * grainEnv * 1.6f + rumble) * env;
        }
        return Limit(buf, 1.5f);
    }

    static float[] MakeFanHum()
    {
        const float seconds = 2f;
        int n = Samples(seconds);
        var buf = new float[n];
        var noise = new Noise(0xFA17);
        float lp = 0, bp = 0;
        double motor = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // The motor spins up over the first quarter second, then hums steadily.
            float spin = MathF.Min(t / 0.25f, 1f);
            motor += (60f + 55f * spin) / Rate;
            float hum = Look(SoftSawTable, motor) * 0.35f;
            // Air pushed by the blades: a band of noise pulsing at the blade rate.
            float f = 2f * MathF.Sin(MathF.PI * 900f / Rate);
            float x = noise.Next();
            lp += f * bp;
            float hp = x - lp - 0.8f * bp;
            bp += f * hp;
            float blades = 0.6f + 0.4f * MathF.Sin(2 * MathF.PI * 18f * spin * t);
            float env = MathF.Min(t / 0.15f, 1f) * MathF.Min((seconds - t) / 0.5f, 1f);
            buf[i] = (hum + bp * 0.5f * blades) * env;
        }
        return Limit(buf, 1.4f);
    }

    static float[] MakeTreadmillWhirr()
    {
        const float seconds = 1.2f;
        int n = Samples(seconds);
        var buf = new float[n];
        var noise = new Noise(0x7EAD);
        double phase = 0;
        float lp = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float k = t / seconds;
            phase += (180f + 240f * MathF.Sqrt(k)) / Rate;
            float whirr = Look(SoftSawTable, phase) * 0.4f;
            // The belt's rattle: noise chopped by the rollers, quickening with the belt.
            lp += 0.2f * (noise.Next() - lp);
            float rattle = lp * (0.5f + 0.5f * MathF.Sin(2 * MathF.PI * (20f + 30f * k) * t)) * 0.9f;
            float env = MathF.Min(t / 0.05f, 1f) * MathF.Min((seconds - t) / 0.35f, 1f);
            buf[i] = (whirr + rattle) * env;
        }
        return Limit(buf, 1.4f);
    }

    static float[] MakeShrink()
    {
        const float seconds = 0.5f;
        int n = Samples(seconds);
        var buf = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float k = t / seconds;
            // Falling pitch with a quickening wobble: squeezed smaller.
            float freq = 1100f * MathF.Pow(0.28f, k) * (1f + 0.06f * MathF.Sin(2 * MathF.PI * (9f + 14f * k) * t));
            phase += freq / Rate;
            float env = MathF.Min(t / 0.01f, 1f) * (1f - k) * (1f - k);
            buf[i] = (Look(SineTable, phase) * 0.75f + Look(TriangleTable, phase * 2) * 0.2f) * env;
        }
        return Limit(buf, 1.2f);
    }

    static float[] MakeStopClick()
    {
        int n = Samples(0.09f);
        var buf = new float[n];
        var noise = new Noise(0x5709);
        double body = 0, tick = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            body += 180f / Rate;
            tick += 2400f / Rate;
            float env = MathF.Min(i / 20f, 1f);
            buf[i] = (Look(SineTable, body) * 0.7f * MathF.Exp(-t * 45f)
                + Look(SineTable, tick) * 0.35f * MathF.Exp(-t * 160f)
                + noise.Next() * 0.25f * MathF.Exp(-t * 400f)) * env;
        }
        return Limit(buf, 1.3f);
    }

    // ---- music: every voice is written modulo the loop length, so tails wrap and the loop is seamless ----

    static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>One voice from a wavetable with an attack, a hold and an exponential or linear release.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Voice(float[] buf, float[] table, int start, float seconds, float freq, float amp,
        float attack, float decayPerSecond, float release, float detune = 0f, int rate = Rate)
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
        int at = start % n;
        for (int i = 0; i < len; i++)
        {
            if (i > hold) fade -= fadeStep;
            phase += step;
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
        int len = Samples(0.32f);
        double phase = 0;
        float sweep = 90f, sweepStep = MathF.Exp(-28f / Rate), env = amp, envStep = MathF.Exp(-11f / Rate);
        for (int i = 0; i < len; i++)
        {
            phase += (45f + sweep) / Rate;
            buf[(start + i) % buf.Length] += Look(SineTable, phase) * env;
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

    // Chords as MIDI notes: C, Am, F, G (ordinary) and Am, F, C, G (endless).
    static readonly int[][] CalmChords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
    static readonly int[][] DriveChords = [[57, 60, 64], [53, 57, 60], [60, 64, 67], [55, 59, 62]];

    static float[] MakeMusic()
    {
        const float beat = 0.6f; // 100 beats a minute
        var buf = new float[Samples(beat * 32)];
        var pads = new float[buf.Length / PadDivide];
        var noise = new Noise(0x5EED);
        for (int c = 0; c < 4; c++)
        {
            var chord = CalmChords[c];
            int bar = c * 8; // each chord lasts two bars
            int at = (int)(bar * beat * PadRate);
            foreach (var note in chord)
            {
                // Pads: two slightly detuned voices per note, slow to swell.
                Voice(pads, SoftSawTable, at, beat * 8 - 0.4f, Midi(note), 0.045f, 0.5f, 0.05f, 0.6f, 0.0025f, PadRate);
                Voice(pads, SoftSawTable, at, beat * 8 - 0.4f, Midi(note), 0.045f, 0.5f, 0.05f, 0.6f, -0.0025f, PadRate);
            }
            for (int b = 0; b < 8; b += 2)
                Voice(buf, OrganTable, Samples((bar + b) * beat), beat * 1.6f, Midi(chord[0] - 24), 0.22f, 0.01f, 1.2f, 0.15f);
            // A gentle plucked figure on the eighths: root, fifth, third, fifth ...
            ReadOnlySpan<int> figure = [0, 2, 1, 2, 0, 2, 1, 2];
            for (int e = 0; e < 16; e++)
            {
                int note = chord[figure[e % 8]] + 12;
                Voice(buf, TriangleTable, Samples((bar + e * 0.5f) * beat), 0.12f, Midi(note), 0.07f, 0.004f, 7f, 0.2f);
            }
        }
        for (int b = 0; b < 32; b++)
            HiHat(buf, Samples((b + 0.5f) * beat), 0.05f, 70f, ref noise);
        MixUp(buf, pads);
        return Limit(buf, 1.5f);
    }

    static float[] MakeEndlessMusic()
    {
        const float beat = 0.5f; // 120 beats a minute
        var buf = new float[Samples(beat * 32)];
        var pads = new float[buf.Length / PadDivide];
        var noise = new Noise(0xE7D1);
        for (int c = 0; c < 4; c++)
        {
            var chord = DriveChords[c];
            int bar = c * 8;
            foreach (var note in chord)
                Voice(pads, SoftSawTable, (int)(bar * beat * PadRate), beat * 8 - 0.3f, Midi(note), 0.035f, 0.25f, 0.1f, 0.4f, 0.003f, PadRate);
            // Driving eighth-note bass with an octave jump on the offbeats.
            for (int e = 0; e < 16; e++)
            {
                int note = chord[0] - 24 + (e % 2 == 1 ? 12 : 0);
                Voice(buf, OrganTable, Samples((bar + e * 0.5f) * beat), beat * 0.4f, Midi(note), 0.16f, 0.004f, 4f, 0.05f);
            }
            // Sixteenth arpeggio climbing the chord over two octaves.
            ReadOnlySpan<int> climb = [0, 1, 2, 3, 4, 5, 4, 3];
            for (int s = 0; s < 32; s++)
            {
                int step = climb[s % 8];
                int note = chord[step % 3] + 12 * (1 + step / 3);
                Voice(buf, TriangleTable, Samples((bar + s * 0.25f) * beat), 0.06f, Midi(note), 0.05f, 0.003f, 12f, 0.1f);
            }
        }
        for (int b = 0; b < 32; b++)
        {
            Kick(buf, Samples(b * beat), 0.5f);
            HiHat(buf, Samples(b * beat + beat * 0.5f), 0.07f, 60f, ref noise);
            HiHat(buf, Samples(b * beat), 0.03f, 110f, ref noise);
        }
        MixUp(buf, pads);
        return Limit(buf, 1.4f);
    }
}
