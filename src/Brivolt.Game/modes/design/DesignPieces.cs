using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Track;
using Brivolt.Game.Track.Kinds;
using Brivolt.Game.Track.Pieces;

namespace Brivolt.Game.Modes.Design;

/// <summary>
/// The editor's piece templates, one per palette tag, built from the campaign's track pieces. Each root carries
/// its palette tag and a "SelectedMaterial" highlight; its track runs over local x from −1 − dx to that plus its
/// length, so an anchor at x puts the piece's track at [x − 1, x − 1 + length] and the next anchor at x + length.
/// </summary>
public static class DesignPieces
{
    static readonly Color Highlight = Color.Hex(0xFFE14D);
    static readonly Color EmptyColor = Color.Hex(0x2A3550).WithAlpha(0.55f);
    static readonly Color StartColor = Color.Hex(0x3B4A6B);

    /// <summary>Every palette template, hidden, under a parked parent; keyed by tag.</summary>
    public static Dictionary<string, GameObject> BuildTemplates()
    {
        var shelf = new GameObject("DesignTemplates");
        var all = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        foreach (var piece in PalettePieces.All)
        {
            var g = Build(piece);
            g.Transform.SetParent(shelf.Transform);
            g.SetActive(false);
            all[piece.Tag] = g;
        }
        return all;
    }

    /// <summary>The track span of a piece in its own frame: where it begins and ends along x.</summary>
    public static (float from, float to) Span(PalettePiece p) => (-1f - p.Dx, -1f - p.Dx + p.Length);

    public static GameObject Build(PalettePiece p)
    {
        var (s, e) = Span(p);
        float len = e - s, mid = (s + e) / 2f;
        GameObject root;
        switch (p.Tag)
        {
            case "ShortUp" or "LongUp":
                root = Box(p.Tag, mid, len, TrackPieces.UpColor);
                Tap(root);
                break;
            case "ShortDown":
                root = Box(p.Tag, mid, len, TrackPieces.DownColor);
                Tap(root);
                break;
            case "ShortUpSpike" or "ShortDownSpike":
                root = Box(p.Tag, mid, len, p.Tag == "ShortUpSpike" ? TrackPieces.UpColor : TrackPieces.DownColor);
                var spikes = TrackPieces.Spikes(new Vector3(mid, DesignSpikes.OnTop, 0f), len * 0.8f);
                Child(root, spikes);
                Tap(root);
                spikes.AddComponent<DesignSpikes>().piece = root.GetComponent<DesignPlatforms>();
                break;
            case "SelfGround":
                root = Box(p.Tag, mid, len, TrackPieces.MovingColor);
                // Tall enough to meet the ball at track height from any of the random heights.
                var arrival = root.AddComponent<BoxCollider>();
                arrival.IsTrigger = true;
                arrival.Size = new Vector3(len + 2f, 10f, TrackPieces.Depth);
                arrival.Center = new Vector3(mid - 1f, 0f, 0f);
                Tap(root);
                break;
            case "SimpleGround":
                root = Box(p.Tag, mid, len, TrackPieces.GroundColor);
                break;
            case "BridgesUp" or "BridgesDown":
                root = Root(p.Tag);
                Child(root, TrackPieces.Ground(new Vector3(s + 0.5f, 0f, 0f), 1f));
                Child(root, TrackPieces.Bridge(new Vector3(mid, 0f, 0f), len - 2f, up: p.Tag == "BridgesUp", down: p.Tag == "BridgesDown"));
                Child(root, TrackPieces.Ground(new Vector3(e - 0.5f, 0f, 0f), 1f));
                foreach (var b in root.GetComponentsInChildren<BridgeFalling>(true)) b.Enabled = false;
                break;
            case "Gravity":
                root = Root(p.Tag);
                // Flip up before a spiked floor, roll along the ceiling, flip back over the landing.
                Child(root, TrackPieces.Ground(new Vector3(s + 2.5f, 0f, 0f), 5f));
                Child(root, TrackPieces.Spikes(new Vector3(s + 11f, -1.5f, 0f), 12f));
                Child(root, TrackPieces.Ground(new Vector3(s + 11f, -2f, 0f), 12f));
                Child(root, TrackPieces.Ground(new Vector3(s + 10f, 5f, 0f), 14f, name: "Ceiling"));
                Child(root, Zone("Gravity", new Vector3(s + 4f, 2f, 0f)));
                Child(root, Zone("Gravity", new Vector3(s + 16.5f, 2f, 0f)));
                Child(root, TrackPieces.Ground(new Vector3((s + 17f + e) / 2f, 0f, 0f), e - s - 17f));
                break;
            case "MovingGround":
                root = Root(p.Tag);
                // A slider that carries the ball 10 units over the gap when tapped in time.
                Child(root, TrackPieces.GroundMove(new Vector3(s + 2f, 0f, 0f), 4f));
                foreach (var m in root.GetComponentsInChildren<GroundMove>(true)) m.Enabled = false;
                break;
            case "Vent":
                root = Root(p.Tag);
                Child(root, TrackPieces.Ground(new Vector3(s + 1f, 0f, 0f), 2f));
                Child(root, TrackPieces.Fan(new Vector3(s + 3f, 0f, 0f), 2f));
                Child(root, TrackPieces.Ground(new Vector3(e - 0.5f, 0f, 0f), 1f));
                foreach (var v in root.GetComponentsInChildren<Ventilator>(true)) v.Enabled = false;
                break;
            case "SwipeGround":
                root = Root(p.Tag);
                var lift = TrackPieces.SwipeGround(new Vector3(s + 2f, 0f, 0f), 4f, 20f);
                lift.Tag = "Untagged";
                var target = lift.GetComponent<SwipeGround>()?.target;
                Child(root, lift);
                if (target != null) target.SetParent(root.Transform);
                Child(root, TrackPieces.Ground(new Vector3(e - 2f, 0f, 0f), 4f));
                break;
            case "RotateGround":
                root = TrackPieces.GroundRotate(new Vector3(mid, 0f, 0f), len, name: p.Tag);
                root.Tag = p.Tag;
                if (root.GetComponent<GroundRotate>() is { } r) { r.Enabled = false; r.move = true; }
                break;
            case "StopGround":
                // Built at the height it is placed at, so the zone that starts it sinking lies along the track, not up there.
                root = TrackPieces.StopGround(new Vector3(mid, p.Y, 0f), len, name: p.Tag);
                root.Transform.Position = new Vector3(mid, 0f, 0f);
                root.Tag = p.Tag;
                if (root.GetComponent<StopGround>() is { } st) st.Enabled = false;
                break;
            case "Tube":
                root = Root(p.Tag);
                Child(root, TrackPieces.Tube(new Vector3(mid, 0f, 0f), len, name: "TubeBody"));
                foreach (var t in root.SelfAndDescendants()) if (t != root && t.Tag == "Tube") t.Tag = "Untagged";
                break;
            case "JumpGround":
                root = Root(p.Tag);
                // A run-up, a ramp's lip and a far landing: the fast ball clears the pit.
                Child(root, TrackPieces.Ground(new Vector3(s + 3f, 0f, 0f), 6f));
                Child(root, TrackPieces.Fan(new Vector3(s + 7f, 0f, 0f), 2f));
                Child(root, TrackPieces.Ground(new Vector3(e - 3f, 0f, 0f), 6f));
                foreach (var v in root.GetComponentsInChildren<Ventilator>(true)) v.Enabled = false;
                break;
            default:
                root = Box(p.Tag, mid, len, TrackPieces.GroundColor);
                break;
        }
        root.Tag = p.Tag;
        Selected(root, mid, len);
        return root;
    }

    /// <summary>
    /// A palette piece for a kept level played like a campaign level: x is where its track begins, y its height.
    /// It is switched on as test play switches it on; a gap builds nothing.
    /// </summary>
    public static GameObject? ForPlay(string tag, float x, float y, string name)
    {
        if (PalettePieces.ByTag(tag) is not { } piece) return null;
        var g = Build(piece);
        g.Name = name;
        g.Transform.Position = new Vector3(x + 1f + piece.Dx, y, 0f);
        Switch(g, true);
        foreach (var d in g.GetComponentsInChildren<DesignPlatforms>(true)) d.Enabled = true;
        foreach (var r in g.GetComponentsInChildren<GroundRotate>(true)) { r.Enabled = true; r.move = false; }
        foreach (var t in g.GetComponentsInChildren<ShrinkBall>(true)) t.Enabled = true;
        if (tag == "SelfGround") g.Transform.Position = new Vector3(g.Transform.Position.X, DesignPlatforms.RandomSelfHeight(), 0f);
        return g;
    }

    /// <summary>Switches the behaviours of a placed piece on for play or off for editing, each back at its start.</summary>
    public static void Switch(GameObject g, bool on)
    {
        switch (g.Tag)
        {
            case "BridgesUp" or "BridgesDown":
                foreach (var b in g.GetComponentsInChildren<BridgeFalling>(true)) { b.Enabled = on; b.isGoingDown = b.isGoingUp = false; }
                break;
            case "StopGround":
                foreach (var s in g.GetComponentsInChildren<StopGround>(true)) { s.Enabled = on; s.move = s.minus = s.zero = s.plus = false; }
                break;
            case "MovingGround":
                foreach (var m in g.GetComponentsInChildren<GroundMove>(true)) { m.Enabled = on; m.canMove = false; }
                break;
            // The jump's launcher is a fan like the Vent's: off while editing, started by a tap in play.
            case "Vent" or "JumpGround":
                foreach (var v in g.GetComponentsInChildren<Ventilator>(true)) { v.Enabled = on; v.isRotating = v.playerStep = false; }
                break;
        }
    }

    /// <summary>The placeholder a removed piece leaves: 2 units long, not driven over, outlined.</summary>
    public static GameObject Empty()
    {
        var g = new GameObject("Empty") { Tag = "Empty" };
        var r = g.AddComponent<MeshRenderer>();
        r.Color = EmptyColor;
        r.MeshScale = new Vector3(PalettePieces.PlaceholderLength * 0.9f, 0.2f, TrackPieces.Depth);
        Selected(g, 0f, PalettePieces.PlaceholderLength);
        g.SetActive(false);
        return g;
    }

    /// <summary>The start platform of slot 0, ending where the first piece's track begins.</summary>
    public static GameObject StartPlatform()
    {
        const float from = -10f, to = 15f;
        var g = TrackPieces.Ground(new Vector3((from + to) / 2f, 0f, 0f), to - from, name: "StartPlatform");
        g.Tag = "StartPlatform";
        if (g.GetComponent<MeshRenderer>() is { } mr) mr.Color = StartColor;
        Selected(g, 0f, to - from);
        return g;
    }

    /// <summary>A slot after the last placed piece: an invisible marker far along the track.</summary>
    public static GameObject Unused(int slot)
    {
        var g = new GameObject("Slot" + slot) { Tag = "Untagged" };
        g.Transform.Position = new Vector3(2000f + slot, 0f, 0f);
        new GameObject(LevelDesign.SelectedMaterialName, g.Transform).SetActive(false);
        return g;
    }

    static GameObject Root(string tag) => new(tag) { Tag = tag };

    static GameObject Box(string tag, float mid, float len, Color color)
    {
        var g = TrackPieces.Ground(new Vector3(mid, 0f, 0f), len, name: tag);
        var rb = g.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        if (g.GetComponent<MeshRenderer>() is { } r) r.Color = color;
        return g;
    }

    static void Tap(GameObject g)
    {
        var d = g.AddComponent<DesignPlatforms>();
        d.SetKind(g.Tag);
        d.Enabled = false;
    }

    static void Child(GameObject root, GameObject part) => part.Transform.SetParent(root.Transform);

    static GameObject Zone(string tag, Vector3 at)
    {
        var z = new GameObject(tag) { Tag = tag };
        z.Transform.Position = at;
        var c = z.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Size = new Vector3(0.4f, 8f, TrackPieces.Depth);
        return z;
    }

    static void Selected(GameObject root, float mid, float len)
    {
        var h = new GameObject(LevelDesign.SelectedMaterialName, root.Transform);
        h.Transform.LocalPosition = new Vector3(mid - root.Transform.Position.X * 0f, -0.62f, 0f);
        var r = h.AddComponent<MeshRenderer>();
        r.Color = Highlight;
        r.Emissive = true;
        r.CastShadows = false;
        r.MeshScale = new Vector3(len + 0.2f, 0.12f, TrackPieces.Depth + 0.3f);
        h.SetActive(false);
    }
}
