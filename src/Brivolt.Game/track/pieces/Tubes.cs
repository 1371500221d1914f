using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Audio;
using Brivolt.Game.Levels;
using Brivolt.Game.Services;

namespace Brivolt.Game.Track.Pieces;

/// <summary>Glass tubes that only a shrunk ball passes.</summary>
public static partial class TrackPieces
{
    /// <summary>The height of a tube's bore above its floor, and the thickness of its glass.</summary>
    public const float TubeBore = 0.6f, TubeShell = 0.18f;
    /// <summary>How far the shell's top stands above the floor's top.</summary>
    public const float TubeShellTop = TubeBore + TubeShell;

    /// <summary>Tube on a floor box centred on pos (top at y + 0.5, x ± length / 2), its bore <see cref="TubeBore"/> high with a spiked mouth; "Shrink" zone 2.5 before, "UnShrink" 0.8 after; shrinkParticle = the scene's (else made).</summary>
    public static GameObject Tube(Vector3 pos, float length, GameObject? shrinkParticle = null, string name = "Tube")
    {
        ShrinkSound();
        float top = Thickness / 2;
        var g = Solid(name, pos, new Vector3(length, Thickness, Depth), GroundColor);
        g.Tag = "Tube";

        var arch = new GameObject("Arch", g.Transform);
        arch.Transform.LocalPosition = new Vector3(0f, top, 0f);
        var ar = arch.AddComponent<MeshRenderer>();
        ar.Mesh = MeshKind.Custom;
        ar.CustomMesh = ArchMesh(length, TubeBore, TubeBore + TubeShell, 24);
        ar.Color = TubeColor;
        ar.CastShadows = false;
        var ceiling = new GameObject("TubeCeiling", g.Transform);
        ceiling.Transform.LocalPosition = new Vector3(0f, top + TubeBore + TubeShell / 2, 0f);
        // Only as wide as the arch, so the tap zone in front of it takes the taps.
        ceiling.AddComponent<BoxCollider>().Size = new Vector3(length, TubeShell, 2 * (TubeBore + TubeShell));

        var mouth = new GameObject("TubeMouth", g.Transform) { Tag = "Spikes" };
        mouth.Transform.LocalPosition = new Vector3(-length / 2 - 0.12f, top + 0.5f + 0.2f, 0f);
        var m = mouth.AddComponent<BoxCollider>();
        m.IsTrigger = true;
        m.Size = new Vector3(0.25f, 0.4f, Depth);
        // Teeth round the mouth's rim, pointing at the ball.
        for (int i = 0; i <= 8; i++)
        {
            float a = MathF.PI * i / 8f;
            float rad = TubeBore + TubeShell / 2;
            var tooth = new GameObject("Tooth", mouth.Transform);
            tooth.Transform.Position = g.Transform.Position + new Vector3(-length / 2 - 0.12f, top + MathF.Sin(a) * rad, MathF.Cos(a) * rad);
            tooth.Transform.Rotation = FromUp(-Vector3.UnitX);
            var tr = tooth.AddComponent<MeshRenderer>();
            tr.Mesh = MeshKind.Cone;
            tr.Color = i % 2 == 0 ? SpikeRed : SpikeSteel;
            tr.MeshScale = new Vector3(0.16f, 0.3f, 0.16f);
        }

        Zone(g, "Shrink", new Vector3(-length / 2 - 2.5f, 1.5f, 0f), new Vector3(0.4f, 3f, Depth));
        Zone(g, "UnShrink", new Vector3(length / 2 + 0.8f, 1.5f, 0f), new Vector3(0.4f, 3f, Depth));

        // The tap target: a zone over the whole tube, floor and arch, in front of both, so a tap anywhere on it
        // counts; hidden with its mark for self-shrinking balls.
        var button = new GameObject("ShrinkButton", g.Transform);
        var bc = button.AddComponent<BoxCollider>();
        bc.IsTrigger = true;
        float outer = TubeBore + TubeShell;
        float bottom = -Thickness / 2, high = top + outer + 0.2f;
        bc.Size = new Vector3(length, high - bottom, Depth + 0.4f);
        bc.Center = new Vector3(0f, (bottom + high) / 2, 0f);
        var shrink = button.AddComponent<ShrinkBall>();
        shrink.shrinkParticle = shrinkParticle ?? ShrinkParticle();
        var glow = Tint(Color.Hex(0xF06292));
        for (int side = -1; side <= 1; side += 2)
        {
            // Two marks pointing at each other above the tube: "squeeze".
            var mark = GlowPart(button, "SqueezeMark", new Vector3(side * 0.55f, top + outer + 0.7f, 0f), MeshKind.Cone, glow, new Vector3(0.55f, 0.5f, 0.55f));
            mark.Transform.LocalRotation = FromUp(new Vector3(-side, 0f, 0f));
        }
        return g;
    }

    /// <summary>The scene's shrink sound (tag "ShrinkSound"); made once, later calls return the one there is.</summary>
    public static GameObject ShrinkSound() => Shared("ShrinkSound", "ShrinkSound", () =>
    {
        var g = new GameObject("ShrinkSound") { Tag = "ShrinkSound" };
        g.AddComponent<AudioSource>().Clip = SoundBank.Shrink;
        return g;
    });

    /// <summary>The shrink effect template "ShrinkParticle", parked out of sight; made once per scene.</summary>
    public static GameObject ShrinkParticle() => Shared("ShrinkParticle", null,
        () => BurstTemplate("ShrinkParticle", Color.Hex(0x8FE3FF), count: 24, speed: 2.5f, size: 0.12f));

    /// <summary>Half a thick pipe lying along x: the arch of a tube, open at both ends, its axis at the local origin.</summary>
    static MeshData ArchMesh(float length, float inner, float outer, int segments)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        float x0 = -length / 2, x1 = length / 2;
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 na, Vector3 nb, Vector3 nc, Vector3 nd)
        {
            int s = v.Count;
            v.AddRange([a, b, c, d]);
            n.AddRange([na, nb, nc, nd]);
            idx.AddRange([s, s + 1, s + 2, s, s + 2, s + 3]);
        }
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.PI * i / segments, a1 = MathF.PI * (i + 1) / segments;
            var d0 = new Vector3(0f, MathF.Sin(a0), MathF.Cos(a0));
            var d1 = new Vector3(0f, MathF.Sin(a1), MathF.Cos(a1));
            // Outer skin facing out, inner skin facing the TubeBore.
            Quad(new Vector3(x0, 0, 0) + d0 * outer, new Vector3(x1, 0, 0) + d0 * outer, new Vector3(x1, 0, 0) + d1 * outer, new Vector3(x0, 0, 0) + d1 * outer, d0, d0, d1, d1);
            Quad(new Vector3(x0, 0, 0) + d0 * inner, new Vector3(x0, 0, 0) + d1 * inner, new Vector3(x1, 0, 0) + d1 * inner, new Vector3(x1, 0, 0) + d0 * inner, -d0, -d1, -d1, -d0);
            // The rings at both open ends.
            foreach (var (x, face) in new[] { (x0, -Vector3.UnitX), (x1, Vector3.UnitX) })
                Quad(new Vector3(x, 0, 0) + d0 * inner, new Vector3(x, 0, 0) + d0 * outer, new Vector3(x, 0, 0) + d1 * outer, new Vector3(x, 0, 0) + d1 * inner, face, face, face, face);
        }
        return new MeshData { Vertices = v.ToArray(), Normals = n.ToArray(), Indices = idx.ToArray() };
    }
}
