using Brivolt.Engine;

namespace Brivolt.Game.Audio;

/// <summary>The endless mode's own short sounds: a coin's bright double blip and the rising chime of a new best score.</summary>
public static class EndlessSounds
{
    static readonly Lazy<AudioClip> _coin = new(() => new AudioClip("Coin", Coin(), SoundBank.Rate));
    static readonly Lazy<AudioClip> _bestScore = new(() => new AudioClip("BestScore", BestScore(), SoundBank.Rate));

    public static AudioClip CoinPickup => _coin.Value;
    public static AudioClip NewBest => _bestScore.Value;

    static float[] Coin()
    {
        var buf = new float[Samples(0.28f)];
        // B5 then E6, the second a touch louder: the classic "ding-ding" of a picked-up coin.
        Blip(buf, 0f, 987.8f, 0.35f, 0.07f);
        Blip(buf, 0.06f, 1318.5f, 0.42f, 0.2f);
        return Soften(buf);
    }

    static float[] BestScore()
    {
        var buf = new float[Samples(0.9f)];
        // C6 E6 G6 C7, each held a little longer than the one before.
        float[] notes = { 1046.5f, 1318.5f, 1568f, 2093f };
        for (int i = 0; i < notes.Length; i++) Blip(buf, i * 0.09f, notes[i], 0.3f, 0.15f + i * 0.12f);
        return Soften(buf);
    }

    static int Samples(float seconds) => (int)(seconds * SoundBank.Rate);

    /// <summary>A sine with its octave, a 3 ms attack and an exponential tail lasting about <paramref name="length"/> seconds.</summary>
    static void Blip(float[] buf, float at, float freq, float amp, float length)
    {
        int start = Samples(at);
        float decay = MathF.Exp(-5f / (length * SoundBank.Rate));
        float env = amp;
        for (int i = start; i < buf.Length; i++)
        {
            float t = (i - start) / (float)SoundBank.Rate;
            float w = MathF.Sin(2 * MathF.PI * freq * t) + 0.3f * MathF.Sin(4 * MathF.PI * freq * t);
            buf[i] += w * env * MathF.Min(t / 0.003f, 1f);
            env *= decay;
        }
    }

    static float[] Soften(float[] buf)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] = MathF.Tanh(buf[i]) * 0.85f;
        return buf;
    }
}
