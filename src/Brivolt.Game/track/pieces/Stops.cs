using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Audio;
using Brivolt.Game.Levels;
using Brivolt.Game.Services;

namespace Brivolt.Game.Track.Pieces;

/// <summary>The sinking stop ground and the stop button.</summary>
public static partial class TrackPieces
{
    /// <summary>A stop button's width and height: it has one size.</summary>
    public const float StopButtonSize = 1.7f;

    /// <summary>Stop ground centred on pos (top at y + 0.5, x ± length / 2; start it high, e.g. y 3): sinks once the ball enters its zone, which reaches runUp before it.</summary>
    public static GameObject StopGround(Vector3 pos, float length, float runUp = 6f, string name = "StopGround")
    {
        var g = Platform(name, pos, length, StopGroundColor, moving: true);
        var rb = g.GetComponent<Rigidbody>()!;
        // Once the ball has started it, code moves it alone: no gravity, and the ball neither tips nor shoves it.
        rb.Mass = 50f;
        rb.LinearDamping = 5f;
        rb.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ;
        var zone = g.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(length + runUp, 3f, Depth);
        zone.Center = new Vector3(-runUp / 2, 1f - pos.Y, 0f);
        var b = g.AddComponent<StopGround>();
        b.arrow = Arrow(g, -Vector3.UnitY, above: true, Tint(StopGroundColor));
        return g;
    }

    /// <summary>A round red button standing at pos (its centre), facing the viewer: holding it stops the campaign ball.</summary>
    public static GameObject StopButton(Vector3 pos, string name = "StopButton")
    {
        var g = new GameObject(name);
        g.Transform.Position = pos;
        // A trigger: it takes taps but never stops a ball flying through it.
        var c = g.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Size = new Vector3(StopButtonSize, StopButtonSize, 0.8f);
        g.AddComponent<StopPlayer>();
        var click = g.AddComponent<AudioSource>();
        click.Clip = SoundBank.StopClick;
        g.AddComponent<TapSound>();

        var rim = new GameObject("Rim", g.Transform);
        rim.Transform.LocalPosition = new Vector3(0f, 0f, 0.1f);
        rim.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        var rr = rim.AddComponent<MeshRenderer>();
        rr.Mesh = MeshKind.Cylinder;
        rr.Color = Color.Hex(0xF2F2F2);
        rr.MeshScale = new Vector3(StopButtonSize, 0.3f, StopButtonSize);
        var cap = new GameObject("Cap", g.Transform);
        cap.Transform.LocalPosition = new Vector3(0f, 0f, -0.15f);
        cap.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        var cr = cap.AddComponent<MeshRenderer>();
        cr.Mesh = MeshKind.Cylinder;
        cr.Color = StopButtonColor;
        cr.Emissive = true;
        cr.MeshScale = new Vector3(1.35f, 0.35f, 1.35f);
        var label = new GameObject("StopLabel", g.Transform);
        label.Transform.LocalPosition = new Vector3(0f, 0f, -0.45f);
        var t = label.AddComponent<TextLabel3D>();
        t.Text = "STOP";
        t.Size = 0.32f;
        t.Color = Color.White;
        return g;
    }
}
