using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Audio;
using Brivolt.Game.Levels;
using Brivolt.Game.Services;

namespace Brivolt.Game.Track.Pieces;

/// <summary>Treadmills that speed the ball up.</summary>
public static partial class TrackPieces
{
    /// <summary>Treadmill centred on pos (top at y + 0.5, x ± length / 2): switched on by a tap before the ball arrives, it speeds the ball to 10.</summary>
    public static GameObject Treadmill(Vector3 pos, float length, string name = "Treadmill")
    {
        var g = Solid(name, pos, new Vector3(length, Thickness, Depth), TreadmillColor);
        var zone = g.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(length, 2f, Depth);
        zone.Center = new Vector3(0f, 1.5f, 0f);
        var t = g.AddComponent<Treadmill>();

        var belt = Belt(g, "Belt", length, Thickness / 2 + 0.03f, Color.Hex(0x3A3F47), emissive: false);
        belt.GetComponent<MeshRenderer>()!.Texture = StripeTexture;

        var running = new GameObject("Running", g.Transform);
        var moving = Belt(running, "MovingBelt", length, Thickness / 2 + 0.07f, Color.Hex(0xFFA270), emissive: true);
        var scroll = moving.AddComponent<UVScroller_C>();
        scroll.scrollSpeed = 1f;
        scroll.MainoffsetX = -BeltSpeed / StripePeriod;
        var sparks = (ParticleEmitter)running.AddComponent(new ParticleEmitter { PlayOnAwake = false });
        sparks.Rate = 14f;
        sparks.Lifetime = 0.5f;
        sparks.Speed = 2.5f;
        sparks.Spread = 0.5f;
        sparks.Direction = new Vector3(1f, 0.8f, 0f);
        sparks.StartSize = 0.1f;
        sparks.StartColor = Color.Hex(0xFFB74D);
        sparks.EndColor = Color.Hex(0xFF7043).WithAlpha(0f);
        running.AddComponent<PlayOnShow>().sound = TreadmillSound().GetComponent<AudioSource>();
        running.SetActive(false);

        t.orangeParticle = running;
        t.tooLateText = TooLateLabel(g, new Vector3(0f, 2.6f, -1.6f), startsEmpty: false).GameObject;
        t.treadmillParticle = TreadmillBoost();
        return g;
    }

    /// <summary>The treadmill's boost effect template "TreadmillBoost", parked out of sight; made once per scene.</summary>
    public static GameObject TreadmillBoost() => Shared("TreadmillBoost", null, () =>
    {
        var g = BurstTemplate("TreadmillBoost", Color.Hex(0xFFB74D), count: 30, speed: 4f, size: 0.16f);
        var e = g.GetComponent<ParticleEmitter>()!;
        e.Direction = new Vector3(1f, 0.6f, 0f);
        e.Spread = 0.6f;
        return g;
    });

    /// <summary>
    /// The scene's shared treadmill whirr "TreadmillSound"; made once, later calls return it. Belts run for the rest
    /// of the level, so it loops; every running treadmill joins the one loop instead of stacking another.
    /// </summary>
    public static GameObject TreadmillSound() => Shared("TreadmillSound", null, () =>
    {
        var g = new GameObject("TreadmillSound");
        var a = g.AddComponent<AudioSource>();
        a.Clip = SoundBank.TreadmillWhirr;
        a.Loop = true;
        return g;
    });
}
