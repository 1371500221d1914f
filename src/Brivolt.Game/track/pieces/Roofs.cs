using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Audio;
using Brivolt.Game.Levels;
using Brivolt.Game.Services;

namespace Brivolt.Game.Track.Pieces;

/// <summary>Spiked roofs a tap lowers or raises.</summary>
public static partial class TrackPieces
{
    /// <summary>How thick a roof's slab is.</summary>
    public const float RoofSlab = 0.6f;

    /// <summary>Roof of kind (its tag) over x ± length / 2, its slab centred at pos + (0, startY, 0), moving to pos.y - 4 or pos.y; swapAtY adds a spike-swap zone at that height in the piece.</summary>
    public static GameObject SpikedRoof(Vector3 pos, float length, string kind, float startY = 0f, float? swapAtY = null, string name = "Roof")
    {
        bool spiked = kind is "RoofSpikeDown" or "RoofSpikeUp" or "RoofSpikeBoth";
        bool goesDown = kind is "RoofSpikeDown" or "RoofDontUp" or "RoofSpikeBoth";
        float end = goesDown ? RoofWithSpikes.LoweredHeight : RoofWithSpikes.RaisedHeight;
        var g = new GameObject(name) { Tag = kind };
        g.Transform.Position = pos;

        var roof = new GameObject("Roof", g.Transform);
        roof.Transform.LocalPosition = new Vector3(0f, startY, 0f);
        roof.AddComponent<BoxCollider>().Size = new Vector3(length, RoofSlab, Depth);
        var rb = roof.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var rr = roof.AddComponent<MeshRenderer>();
        rr.Color = RoofColor;
        rr.MeshScale = new Vector3(length, RoofSlab, Depth);
        GameObject? upSpikes = null;
        if (spiked)
        {
            var down = Spikes(roof.Transform.Position - new Vector3(0f, RoofSlab / 2, 0f), length, flip: true, name: RoofDestroySpikes.DownSpikesName);
            down.Transform.SetParent(roof.Transform);
            // A little past the RoofSlab's ends: a ball meeting a lowered roof dies on its teeth instead of stalling at its side.
            var teeth = down.GetComponent<BoxCollider>()!;
            teeth.Size += new Vector3(0.6f, 0f, 0f);
            upSpikes = Spikes(roof.Transform.Position + new Vector3(0f, RoofSlab / 2, 0f), length, flip: false, name: "UpSpikes");
            upSpikes.Transform.SetParent(roof.Transform);
            upSpikes.SetActive(false);
        }

        // The tap target covers the RoofSlab's whole travel, in front of it, so the roof can be tapped wherever it is.
        float low = MathF.Min(startY, end) - 1.3f, high = MathF.Max(startY, end) + 2.4f;
        var tap = g.AddComponent<BoxCollider>();
        tap.IsTrigger = true;
        tap.Size = new Vector3(length, high - low, Depth + 1.2f);
        tap.Center = new Vector3(0f, (low + high) / 2, 0f);
        var b = g.AddComponent<RoofWithSpikes>();
        b.roof = roof;
        var tint = Tint(spiked ? SpikeRed : RoofColor);
        b.downArrow = Arrow(roof, goesDown ? -Vector3.UnitY : Vector3.UnitY, above: true, tint);
        if (kind == "RoofSpikeBoth")
        {
            b.downArrow.Transform.LocalPosition += new Vector3(-0.6f, 0f, 0f);
            b.upArrow = Arrow(roof, Vector3.UnitY, above: true, tint);
            b.upArrow.Transform.LocalPosition += new Vector3(0.6f, 0f, 0f);
        }

        if (swapAtY is float swap && upSpikes != null)
        {
            var zone = new GameObject("SpikeSwap", g.Transform);
            zone.Transform.LocalPosition = new Vector3(0f, swap, 0f);
            var z = zone.AddComponent<BoxCollider>();
            z.IsTrigger = true;
            z.Size = new Vector3(length, 0.2f, Depth);
            zone.AddComponent<RoofDestroySpikes>().upSpikes = upSpikes;
        }
        return g;
    }
}
