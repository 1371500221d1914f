using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Track.Kinds;

namespace Brivolt.Game.Track.Pieces;

/// <summary>What a generated piece asks of the track before it and leaves for the one after.</summary>
/// <param name="Entry">The level of its first surface (platform centre height; the top is half a unit above).</param>
/// <param name="Exit">The level the ball leaves it at when its platforms were tapped in time.</param>
/// <param name="Airborne">The ball leaves it in the air, high, and comes down on whatever follows.</param>
public readonly record struct ModuleEnds(int Entry, int Exit, bool Airborne = false);

/// <summary>
/// The templates of the generated tracks, built from the campaign's own element builders: one per kind, each
/// exactly its advance long from its origin along +x, on levels −1, 0 and +1 (the spawn point's height is 0).
/// A track lower than the next surface kills the ball at that surface's face, so a missed tap never stalls a run.
/// </summary>
public static class ModulePieces
{
    /// <summary>The child holding a piece's parts, at the piece's origin, where the ball passes.</summary>
    public const string BodyName = "Body";

    const float Depth = TrackPieces.Depth;

    /// <summary>The ends of each kind's template, by kind number.</summary>
    public static readonly IReadOnlyList<ModuleEnds> Ends = new ModuleEnds[]
    {
        new(0, 1), new(-1, 0), new(0, 0), new(0, 0), new(0, 1), new(-1, 0),
        new(0, 0), new(-1, -1), new(1, 1), new(0, 0),
        new(0, 0), new(-1, -1), new(1, 1), new(0, 0),
        new(0, 0), new(-1, -1), new(1, 1), new(0, 0), new(-1, -1), new(1, 1),
        new(0, 1, Airborne: true), new(0, 1), new(0, 1), new(0, 1),
        new(0, 0), new(-1, -1), new(1, 1),
    };

    /// <summary>The most a join may drop the ball: two levels.</summary>
    public const int MaxDrop = 2;

    /// <summary>Whether a piece with these ends may follow one with those: level, or a drop the ball survives.</summary>
    public static bool Joins(ModuleEnds before, ModuleEnds after) =>
        after.Entry <= before.Exit && before.Exit - after.Entry <= MaxDrop;

    /// <summary>Builds the 27 templates in kind order under a hidden shelf; the removal behaviour is added by the mode.</summary>
    public static GameObject[] BuildAll(Transform shelf, TrackGenerator generator, Action<GameObject>? dress = null) =>
        ModuleKinds.All.Select(k => Build(k.Number, shelf, generator, dress)).ToArray();

    /// <summary>The template of one kind, its root tagged with the kind's tag, at the origin.</summary>
    public static GameObject Build(int kind, Transform shelf, TrackGenerator generator, Action<GameObject>? dress = null)
    {
        var k = ModuleKinds.All[kind];
        float a = k.AdvanceIn(generator);
        var root = new GameObject(k.Tag) { Tag = k.Tag };
        var body = new GameObject(BodyName, root.Transform);
        // A "ShortUp" root is never removed by the passed-piece removal, so its body goes on its own and
        // leaves only the bare tagged root behind.
        dress?.Invoke(k.Tag == ModuleKinds.All[ModuleKinds.ShortUp].Tag ? body : root);
        var b = body.Transform;
        switch (kind)
        {
            case ModuleKinds.ShortUp: Lift(b, "ShortUp", 0f, 2f, 0, TrackPieces.UpColor); break;
            case ModuleKinds.ShortDown: Lift(b, "ShortDown", 0f, 2f, -1, TrackPieces.MinusColor); break;
            case ModuleKinds.LongUp: Lift(b, "LongUp", 0f, 4f, 0, TrackPieces.UpColor); break;
            case ModuleKinds.LongDown: Lift(b, "LongDown", 0f, 4f, -1, TrackPieces.MinusColor); break;
            case ModuleKinds.SpikeUp: SpikePit(b, "SpikeUp", 0f, 2f, -2.5f, TrackPieces.MinusColor); break;
            case ModuleKinds.SpikeDown: SpikePit(b, "SpikeDown", 0f, 2f, 3f, TrackPieces.DownColor); break;
            case ModuleKinds.SimpleGround: Floor(b, 0f, a, 0); break;
            case ModuleKinds.SimpleGroundMinus: Floor(b, 0f, a, -1); break;
            case ModuleKinds.SimpleGroundPlus: Floor(b, 0f, a, 1); break;
            case ModuleKinds.SelfGround: SelfMoving(b, 0f, 2f); break;
            case ModuleKinds.MoveGround: Slider(b, 0); break;
            case ModuleKinds.MoveGroundMinus: Slider(b, -1); break;
            case ModuleKinds.MoveGroundPlus: Slider(b, 1); break;
            case ModuleKinds.StopGround: Stop(b, 0f, 4f); break;
            case ModuleKinds.BridgesUp: Bridge(b, 0, up: true); break;
            case ModuleKinds.BridgesUpMinus: Bridge(b, -1, up: true); break;
            case ModuleKinds.BridgesUpPlus: Bridge(b, 1, up: true); break;
            case ModuleKinds.BridgesDown: Bridge(b, 0, up: false); break;
            case ModuleKinds.BridgesDownMinus: Bridge(b, -1, up: false); break;
            case ModuleKinds.BridgesDownPlus: Bridge(b, 1, up: false); break;
            case ModuleKinds.Fan: Vent(b, a); break;
            case ModuleKinds.JumpGround: Jump(b); break;
            case ModuleKinds.Gravity: GravityFlip(b); break;
            case ModuleKinds.SwipeGround: Swipe(b); break;
            case ModuleKinds.Tube: TubePiece(b, 0); break;
            case ModuleKinds.TubeMinus: TubePiece(b, -1); break;
            case ModuleKinds.TubePlus: TubePiece(b, 1); break;
        }
        root.Transform.SetParent(shelf, worldPositionStays: false);
        return root;
    }

    /// <summary>The "LongDown" piece placed out of sight at start, so the first rule check has a last piece.</summary>
    public static GameObject StartPiece(Transform shelf, TrackGenerator generator, Action<GameObject>? dress = null)
    {
        var g = Build(ModuleKinds.LongDown, shelf, generator, dress);
        g.Name = "LongDownStart";
        return g;
    }

    // ---- parts ----

    static T Under<T>(T part, Transform body) where T : class
    {
        var g = part as GameObject ?? (part as Component)!.GameObject;
        g.Transform.SetParent(body, worldPositionStays: true);
        return part;
    }

    /// <summary>Plain ground from x to x + length whose top lies half a unit above the level, with a killing face.</summary>
    static GameObject Floor(Transform body, float x, float length, int level, string name = "Ground")
    {
        var g = Under(TrackPieces.Ground(new Vector3(x + length / 2, level, 0f), length, name: name), body);
        Face(body, x, level);
        return g;
    }

    /// <summary>
    /// A trigger tagged "Spikes" on the front face of a surface: a ball arriving lower than the surface dies
    /// there instead of standing against it; one arriving level rolls over it untouched.
    /// </summary>
    static GameObject Face(Transform parent, float x, float level, string name = "Face")
    {
        var g = new GameObject(name, parent) { Tag = "Spikes" };
        // Templates are built at the origin, so piece coordinates are world coordinates here.
        g.Transform.Position = new Vector3(x - 0.05f, level - 0.75f, 0f);
        var c = g.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Size = new Vector3(0.2f, 1.8f, Depth);
        // Seen as a red edge along the surface's front: the face that kills a ball arriving below it.
        var edge = new GameObject("FaceEdge", g.Transform);
        edge.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        var r = edge.AddComponent<MeshRenderer>();
        r.Color = TrackPieces.SpikeRed;
        r.CastShadows = false;
        r.MeshScale = new Vector3(0.06f, 0.6f, Depth);
        return g;
    }

    /// <summary>A named tap platform that moves on its own behaviour, with its arrow hint and a killing face that moves with it.</summary>
    static GameObject Named(Transform body, string name, Vector3 centre, float length, Color color, Vector3 arrow, bool withFace = true)
    {
        var g = Under(TrackPieces.Platform(name, centre, length, color, moving: true), body);
        TrackPieces.Arrow(g, arrow, above: true, TrackPieces.Tint(color));
        if (withFace) Face(g.Transform, centre.X - length / 2, centre.Y);
        g.AddComponent<Modes.Endless.EndlessPlatforms>();
        return g;
    }

    /// <summary>A tap lift: "ShortUp"/"LongUp" rise from level 0 to 1, "ShortDown"/"LongDown" from −1 to 0.</summary>
    static void Lift(Transform body, string name, float x, float length, int level, Color color) =>
        Named(body, name, new Vector3(x + length / 2, level, 0f), length, color, Vector3.UnitY);

    /// <summary>A pit with spikes at its bottom and a platform, below or above, that a tap brings to level 0 over them.</summary>
    static void SpikePit(Transform body, string name, float x, float length, float startLevel, Color color)
    {
        var pit = Under(TrackPieces.Spikes(new Vector3(x + length / 2, -1.5f, 0f), length), body);
        pit.Name = "PitSpikes";
        Named(body, name, new Vector3(x + length / 2, startLevel, 0f), length, color, startLevel > 0 ? -Vector3.UnitY : Vector3.UnitY, withFace: false);
    }

    /// <summary>A platform waiting behind the track that slides in to level 0 as the ball comes.</summary>
    static void SelfMoving(Transform body, float x, float length)
    {
        const float behind = 4f, runUp = 4.5f;
        var g = Named(body, "SelfMoveGround", new Vector3(x + length / 2, 0f, behind), length, TrackPieces.MovingColor, -Vector3.UnitZ, withFace: false);
        Zone(g, new Vector3(-runUp / 2, 1f, -behind), new Vector3(length + runUp, 4f, Depth));
        Face(body, x, 0f);
    }

    /// <summary>A ground that a tap sends 10 units on over a gap: the ball rides it across.</summary>
    static void Slider(Transform body, int level)
    {
        const float length = 4f;
        Named(body, "MoveGround", new Vector3(length / 2, level, 0f), length, TrackPieces.SlideColor, Vector3.UnitX);
    }

    /// <summary>A stop ground hanging above a gap: it sinks as the ball comes and a tap holds it at the nearest level.</summary>
    static void Stop(Transform body, float x, float length)
    {
        const float start = 3f, runUp = 4.3f;
        var g = Named(body, "StopGround", new Vector3(x + length / 2, start, 0f), length, TrackPieces.StopGroundColor, -Vector3.UnitY);
        // Tall, so a ball thrown over the track before it still sets it going.
        Zone(g, new Vector3(-runUp / 2, 3f - start, 0f), new Vector3(length + runUp, 7f, Depth));
    }

    /// <summary>The ball's arrival zone of a platform, on a child that passes it on and takes no taps.</summary>
    static void Zone(GameObject platform, Vector3 local, Vector3 size)
    {
        var z = new GameObject("Zone", platform.Transform);
        z.Transform.LocalPosition = local;
        var c = z.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Size = size;
        z.AddComponent<TriggerRelay>();
    }

    /// <summary>The campaign's bridge over the whole piece: built by a tap, or standing (a tap would take it away).</summary>
    static void Bridge(Transform body, int level, bool up)
    {
        var g = Under(TrackPieces.Bridge(new Vector3(4f, level, 0f), 8f, up, down: !up), body);
        g.Name = up ? "BridgeUp" : "BridgeDown";
        Face(body, 0f, level);
    }

    /// <summary>A fan that, switched on in time, throws the ball over a row of spikes; it comes down on what follows.</summary>
    static void Vent(Transform body, float length)
    {
        Floor(body, 0f, 2f, 0);
        Under(TrackPieces.Fan(new Vector3(3f, 0f, 0f), 2f), body);
        Under(TrackPieces.Ground(new Vector3(4f + (length - 4f) / 2, 0f, 0f), length - 4f, name: "SpikeBed"), body);
        Under(TrackPieces.Spikes(new Vector3(4f + (length - 4f) / 2, 0.5f, 0f), length - 4f), body);
    }

    /// <summary>Two lifts up and a stop ground over a spike pit between them.</summary>
    static void Jump(Transform body)
    {
        Floor(body, 0f, 2f, 0);
        Lift(body, "ShortUp", 2f, 2f, 0, TrackPieces.UpColor);
        Floor(body, 4f, 5f, 1);
        SpikePit(body, "SpikeDown", 9f, 4f, 3f, TrackPieces.DownColor);
        Floor(body, 13f, 3.5f, 0);
        Lift(body, "ShortUp", 16.5f, 2f, 0, TrackPieces.UpColor);
        Floor(body, 18.5f, 2f, 1);
    }

    /// <summary>Gravity flips up under a ceiling over a bed of spikes and back down onto a raised ground.</summary>
    static void GravityFlip(Transform body)
    {
        Floor(body, 0f, 7f, 0);
        Flip(body, 3.5f, "GravityUp");
        var ceiling = Under(TrackPieces.Ground(new Vector3(12f, 4f, 0f), 18f, name: "Ceiling"), body);
        ceiling.GetComponent<MeshRenderer>()!.Color = TrackPieces.AntiGravityUpColor;
        Under(TrackPieces.Ground(new Vector3(13f, 0f, 0f), 12f, name: "SpikeBed"), body);
        Under(TrackPieces.Spikes(new Vector3(13f, 0.5f, 0f), 12f), body);
        Flip(body, 19.5f, "GravityDown");
        Floor(body, 21f, 4f, 1);
    }

    static void Flip(Transform body, float x, string name)
    {
        var g = new GameObject(name, body) { Tag = "Gravity" };
        g.Transform.Position = new Vector3(x, 2f, 0f);
        var c = g.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Size = new Vector3(0.3f, 6f, Depth);
        var r = g.AddComponent<MeshRenderer>();
        r.Color = TrackPieces.AntiGravityUpColor.WithAlpha(0.35f);
        r.Emissive = true;
        r.CastShadows = false;
        r.MeshScale = new Vector3(0.08f, 4f, Depth);
    }

    /// <summary>The campaign's lift: the ball boards it and rides across, raised by a held finger over a row of spikes.</summary>
    static void Swipe(Transform body)
    {
        // A ball that comes down onto the piece (thrown by a fan, or a level higher) lands on this run-in first:
        // boarding takes a moment, and a ball that met the lift near its end would board past its edge.
        Floor(body, 0f, 4f, 0);
        const string name = "SwipeGround";
        var lift = Under(TrackPieces.SwipeGround(new Vector3(6f, 0f, 0f), 4f, 20f, name: name), body);
        var target = lift.GetComponent<SwipeGround>()!.target!.GameObject;
        target.Transform.SetParent(body, worldPositionStays: true);
        var spikes = Under(TrackPieces.Spikes(new Vector3(15f, 0.5f, 0f), 6f), body);
        spikes.Name = "RideSpikes";
    }

    /// <summary>Where a tube's mouth stands in its piece: a ball dropping onto the piece lands before it.</summary>
    public const float TubeRunIn = 3.5f;

    /// <summary>The campaign's tube at the given level, behind a stretch of floor that a dropping ball lands on first.</summary>
    static void TubePiece(Transform body, int level, float length = 7f)
    {
        Floor(body, 0f, TubeRunIn, level, "TubeRunIn");
        float tube = length - TubeRunIn;
        Under(TrackPieces.Tube(new Vector3(TubeRunIn + tube / 2, level, 0f), tube), body);
    }
}
