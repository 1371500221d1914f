using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Audio;
using Brivolt.Game.Levels;
using Brivolt.Game.Services;

namespace Brivolt.Game.Track.Pieces;

/// <summary>Fans that throw the ball up.</summary>
public static partial class TrackPieces
{
    /// <summary>Fan block tagged "Vent" centred on pos (top at y + 0.5, x ± length / 2): switched on by a tap in time, it throws the ball up as it rolls over.</summary>
    public static GameObject Fan(Vector3 pos, float length = 2f, string name = "Fan")
    {
        FanSound();
        FanParticle();
        var g = Solid(name, pos, new Vector3(length, Thickness, Depth), FanColor);
        g.Tag = "Vent";
        var zone = g.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(length, 1.5f, Depth + 0.6f);
        zone.Center = new Vector3(0f, Thickness / 2 + 0.75f, 0f);
        var fan = g.AddComponent<Ventilator>();

        float d = MathF.Min(length, Depth) * 0.85f;
        var housing = new GameObject("Housing", g.Transform);
        housing.Transform.LocalPosition = new Vector3(0f, Thickness / 2 + 0.01f, 0f);
        var hr = housing.AddComponent<MeshRenderer>();
        hr.Mesh = MeshKind.Cylinder;
        hr.Color = Color.Hex(0x37474F);
        hr.MeshScale = new Vector3(d, 0.04f, d);
        var blades = new GameObject("Blades", g.Transform);
        blades.Transform.LocalPosition = new Vector3(0f, Thickness / 2 + 0.06f, 0f);
        var spin = blades.AddComponent<Spinner>();
        spin.degreesPerSecond = 900f;
        spin.Enabled = false;
        for (int i = 0; i < 4; i++)
        {
            var blade = new GameObject("Blade", blades.Transform);
            blade.Transform.LocalRotation = MathX.Euler(8f, i * 45f, 0f);
            var br = blade.AddComponent<MeshRenderer>();
            br.Color = Color.Hex(0xECEFF1);
            br.MeshScale = new Vector3(d * 0.92f, 0.03f, 0.2f);
        }
        var hub = new GameObject("Hub", blades.Transform);
        var ur = hub.AddComponent<MeshRenderer>();
        ur.Mesh = MeshKind.Cylinder;
        ur.Color = Color.Hex(0xFFCA28);
        ur.MeshScale = new Vector3(0.3f, 0.08f, 0.3f);
        fan.ventAnim = spin;
        fan.tooLateText = TooLateLabel(g, new Vector3(0f, 2.4f, -1.6f), startsEmpty: false).GameObject;
        return g;
    }

    /// <summary>The scene's shared fan sound "FanSound"; made once, later calls return it.</summary>
    public static GameObject FanSound() => Shared("FanSound", null, () =>
    {
        var g = new GameObject("FanSound");
        var a = g.AddComponent<AudioSource>();
        a.Clip = SoundBank.FanHum;
        // A fan, once started, spins until the level ends; its hum goes on with it.
        a.Loop = true;
        a.Fade = 0.15f;
        return g;
    });

    /// <summary>The scene's one air stream (tag "FanParticle"), parked until a fan starts and takes it; made once.</summary>
    public static GameObject FanParticle() => Shared("FanParticle", "FanParticle", () =>
    {
        var g = new GameObject("FanParticle") { Tag = "FanParticle" };
        g.Transform.Position = ParkingSpot;
        // Not playing on its own: it is told when a fan starts (set before it is attached).
        var e = (ParticleEmitter)g.AddComponent(new ParticleEmitter { PlayOnAwake = false });
        e.Looping = true;
        e.Rate = 110f;
        e.Lifetime = 0.5f;
        e.Speed = 8f;
        e.Spread = 0.2f;
        e.Direction = Vector3.UnitY;
        e.StartSize = 0.2f;
        e.EndSize = 0.06f;
        e.StartColor = Color.White.WithAlpha(0.85f);
        e.EndColor = Color.Hex(0xB3E5FC).WithAlpha(0f);
        return g;
    });
}
