using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Audio;
using Brivolt.Game.Levels;
using Brivolt.Game.Services;

namespace Brivolt.Game.Track.Pieces;

/// <summary>Bridges that a tap builds or removes and whose parts crumble behind the ball.</summary>
public static partial class TrackPieces
{
    /// <summary>Bridge over x ± length / 2, deck top at pos.y + 0.5, in parts of about partLength: up = waits behind the track, a tap builds it (with a "CompleteBridge" zone 4 before it); down = in place, a tap removes it.</summary>
    public static GameObject Bridge(Vector3 pos, float length, bool up, bool down = false, float partLength = 1.6f, string name = "Bridge")
    {
        BridgeSound();
        var g = new GameObject(name);
        g.Transform.Position = pos;
        // The ball's "on the bridge" zone, also the tap target: it stands in front of the parts so taps reach it.
        var zone = g.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(length + 0.6f, 3.5f, Depth + 1.2f);
        zone.Center = new Vector3(-0.3f, 0.75f, 0f);
        var bridge = g.AddComponent<BridgeFalling>();
        bridge.up = up;
        bridge.down = down;
        bridge.tooLateText = TooLateLabel(g, new Vector3(0f, 2.8f, -1.6f), startsEmpty: true);

        int count = Math.Max(1, (int)MathF.Round(length / MathF.Max(partLength, 0.1f)));
        float pl = length / count;
        string partTag = up ? "BridgesUp" : "BridgesDown";
        for (int i = 0; i < count; i++)
        {
            var part = new GameObject($"{name}Part{i}", g.Transform) { Tag = partTag };
            // Waiting parts stand behind the track in a slant, so the near end arrives first.
            part.Transform.LocalPosition = new Vector3(-length / 2 + pl * (i + 0.5f), 0f, up ? 5f + 0.6f * i : 0f);
            part.AddComponent<BoxCollider>().Size = new Vector3(pl, Thickness, Depth);
            // At the far end: the ball has rolled on to the next part before this one drops.
            var touch = part.AddComponent<BoxCollider>();
            touch.IsTrigger = true;
            touch.Size = new Vector3(0.3f, 2f, Depth);
            touch.Center = new Vector3(pl / 2 - 0.15f, 1.5f, 0f);
            var rb = part.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.UseGravity = false;
            var r = part.AddComponent<MeshRenderer>();
            r.Color = i % 2 == 0 ? BridgeColor : Color.Lerp(BridgeColor, Color.Black, 0.18f);
            r.MeshScale = new Vector3(pl * 0.94f, Thickness, Depth);
            for (int side = -1; side <= 1; side += 2)
            {
                var rail = new GameObject("Rail", part.Transform);
                rail.Transform.LocalPosition = new Vector3(0f, Thickness / 2 + 0.05f, side * (Depth / 2 - 0.12f));
                var rr = rail.AddComponent<MeshRenderer>();
                rr.Color = Color.Lerp(BridgeColor, Color.Black, 0.4f);
                rr.MeshScale = new Vector3(pl, 0.1f, 0.18f);
            }
            var crumble = part.AddComponent<AudioSource>();
            crumble.Clip = SoundBank.BridgeCrumble;
            part.AddComponent<BridgeFall>();
        }
        if (up)
        {
            var complete = new GameObject("CompleteBridge", g.Transform) { Tag = "CompleteBridge" };
            complete.Transform.LocalPosition = new Vector3(-length / 2 - 4f, 1.25f, 0f);
            var c = complete.AddComponent<BoxCollider>();
            c.IsTrigger = true;
            c.Size = new Vector3(0.5f, 3.5f, Depth);
        }
        return g;
    }

    /// <summary>The scene's shared bridge sound (tag "BridgeSound"); made once, later calls return it.</summary>
    public static GameObject BridgeSound() => Shared("BridgeSound", "BridgeSound", () =>
    {
        var g = new GameObject("BridgeSound") { Tag = "BridgeSound" };
        var a = g.AddComponent<AudioSource>();
        a.Clip = SoundBank.BridgeBuild;
        // A bridge's parts knock in a quick run of four or five: together they land at an event's loudness.
        a.Volume = 0.7f;
        return g;
    });
}
