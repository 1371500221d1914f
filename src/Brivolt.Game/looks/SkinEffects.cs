using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Audio;
using Brivolt.Game.Levels;
using Brivolt.Game.Menus;

namespace Brivolt.Game.Looks;

/// <summary>The effects that go with the ball looks: the bomb's blast and its sound, the selectors' puff, the trails.</summary>
public static class SkinEffects
{
    /// <summary>The bomb going off.</summary>
    public static AudioClip Blast => SoundBank.Blast;

    /// <summary>The bomb skin's explosion template "BombParticle": fire, smoke and sparks; copies play where the ball was.</summary>
    public static GameObject BombParticle(Vector3 parkedAt)
    {
        var g = LevelScaffold.Burst("BombParticle", Color.Hex(0xFFB02E), count: 80, speed: 6.5f, size: 0.36f);
        g.Transform.Position = parkedAt;
        var fire = g.GetComponent<ParticleEmitter>()!;
        fire.EndColor = Color.Hex(0xD84315).WithAlpha(0f);
        fire.Spread = 1f;
        fire.Gravity = 3f;
        fire.Lifetime = 0.7f;

        var smoke = Child(g, "BombSmoke", Color.Hex(0x5A5A5A).WithAlpha(0.85f), count: 40, speed: 2.2f, size: 0.6f);
        smoke.EndColor = Color.Hex(0x2A2A2A).WithAlpha(0f);
        smoke.EndSize = 1.1f;
        smoke.Lifetime = 1.6f;
        smoke.Gravity = -1.2f; // smoke rises
        smoke.Spread = 1f;

        var sparks = Child(g, "BombSparks", Color.Hex(0xFFF3B0), count: 50, speed: 10f, size: 0.09f);
        sparks.EndColor = Color.Hex(0xFF6D00).WithAlpha(0f);
        sparks.Gravity = 9f;
        sparks.Spread = 1f;
        sparks.Lifetime = 0.9f;
        return g;
    }

    static ParticleEmitter Child(GameObject parent, string name, Color color, int count, float speed, float size) =>
        LevelScaffold.OneShot(new GameObject(name, parent.Transform), color, count, speed, size);

    /// <summary>The puff a selector shows when its arrows change the ball.</summary>
    public static GameObject SmokePuff(string name, Vector3 parkedAt)
    {
        var g = LevelScaffold.Burst(name, Color.White.WithAlpha(0.95f), count: 48, speed: 5.5f, size: 0.5f);
        g.Transform.Position = parkedAt;
        var e = g.GetComponent<ParticleEmitter>()!;
        e.EndColor = Color.Hex(0xCFD8E6).WithAlpha(0f);
        e.EndSize = 1.1f;
        e.Spread = 1f;
        e.Lifetime = 0.75f;
        return g;
    }

    /// <summary>
    /// The trail effects on the ball: "NORMALBALLS" holds one per skin and "COUNTRYBALLS" one per country ball,
    /// in catalogue order (an empty object where a ball leaves no trail); only the worn ball's is shown.
    /// </summary>
    public static void Trails(GameObject ball, int countries)
    {
        var normal = new GameObject("NORMALBALLS", ball.Transform);
        for (int i = 0; i < BallSelect.SkinCount; i++)
        {
            var t = new GameObject("Trail" + i, normal.Transform);
            if (SkinTrail(i) is not { } look) continue;
            var e = t.AddComponent<ParticleEmitter>();
            e.Rate = look.rate;
            e.Lifetime = 0.5f;
            e.Speed = 0.25f;
            e.Spread = 1f;
            e.StartSize = look.size;
            e.EndSize = 0f;
            e.StartColor = look.color;
            e.EndColor = look.color.WithAlpha(0f);
        }
        var country = new GameObject("COUNTRYBALLS", ball.Transform);
        for (int i = 0; i < countries; i++) new GameObject("CountryTrail" + i, country.Transform);
    }

    static (Color color, float rate, float size)? SkinTrail(int skin) => skin switch
    {
        3 => (Color.Hex(0x39FF14).WithAlpha(0.8f), 40f, 0.12f),
        5 => (Color.Hex(0x6FF3FF).WithAlpha(0.8f), 25f, 0.08f),
        10 or 11 => (Color.Hex(0xE3ECF2).WithAlpha(0.6f), 30f, 0.1f),
        12 => (Color.Hex(0xC19A6B).WithAlpha(0.7f), 12f, 0.07f),
        _ => null,
    };
}
