/*
 * Builds a row of spikes as one root object whose single trigger box spans the whole row; the
 * plate and cones beneath it are only drawn and add no colliders. One sign, taken from the flip
 * flag, mirrors the vertical offsets about the surface point.
 */
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Audio;
using Brivolt.Game.Levels;
using Brivolt.Game.Services;

namespace Brivolt.Game.Track.Pieces;

/// <summary>Rows of spikes, standing or hanging.</summary>
public static partial class TrackPieces
{
    /// <summary>A row of spikes standing on the surface point pos (hanging from it when flipped); a trigger tagged "Spikes".</summary>
    public static GameObject Spikes(Vector3 pos, float length, bool flip = false, string name = "Spikes")
    {
        const float height = 0.6f;
        var g = new GameObject(name) { Tag = "Spikes" };
        g.Transform.Position = pos;
        float up = flip ? -1f : 1f;
        var trigger = g.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(length, height, Depth);
        // Shifted half a height off the surface, so the box runs from pos.Y to 0.6 above it, or
        // below when flipped.
        trigger.Center = new Vector3(0, up * height / 2, 0);

        var plate = new GameObject("Plate", g.Transform);
        plate.Transform.LocalPosition = new Vector3(0, up * 0.04f, 0);
        var pr = plate.AddComponent<MeshRenderer>();
        pr.Color = SpikeRed;
        pr.MeshScale = new Vector3(length, 0.08f, Depth * 0.9f);

        // Columns sit about 0.5 apart, then stretch to fill the length exactly: 1.8 gives 4
        // columns, 0.45 apart. At least one keeps the division below valid for very short rows.
        int across = Math.Max(1, (int)MathF.Round(length / 0.5f));
        float step = length / across;
        for (int i = 0; i < across; i++)
            for (int row = -1; row <= 1; row++)
            {
                var cone = new GameObject("Spike", g.Transform);
                cone.Transform.LocalPosition = new Vector3(-length / 2 + step * (i + 0.5f), up * height / 2, row * Depth / 3.2f);
                if (flip) cone.Transform.LocalRotation = MathX.Euler(180, 0, 0);
                var cr = cone.AddComponent<MeshRenderer>();
                cr.Mesh = MeshKind.Cone;
                // For column 0, row -1 the remainder is -1, so comparing with 0 still alternates
                // correctly.
                cr.Color = (i + row) % 2 == 0 ? SpikeSteel : Color.Lerp(SpikeSteel, SpikeRed, 0.35f);
                cr.MeshScale = new Vector3(step * 0.8f, height, step * 0.8f);
            }
        var retract = g.AddComponent<SpikesRetract>();
        retract.height = height;
        retract.flip = flip;
        return g;
    }
}
