using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Campaign;
using Brivolt.Game.Looks;
using Brivolt.Game.Screens;
using Brivolt.Game.Track;
using Brivolt.Game.Track.Pieces;
using Brivolt.Game.Ui;

namespace Brivolt.Game.Levels;

/// <summary>The level a scene was built from and its pieces by name: what a replay of its solution taps.</summary>
public sealed class LevelSource : Component
{
    public LevelDocument File { get; internal set; } = null!;
    public IReadOnlyDictionary<string, GameObject> Pieces { get; internal set; } = new Dictionary<string, GameObject>();

    /// <summary>The level source of the loaded scene, or null (a scene not built from a level).</summary>
    public static LevelSource? InScene() => GameObject.FindObjectOfType<LevelSource>();
}

/// <summary>
/// Turns a level document into its scene, whatever made the document: the scaffold (ball, camera, interface,
/// finish, fall zone) and one track piece per element.
/// </summary>
public static class LevelBuilder
{
    /// <summary>Everything of the level: scaffold, pieces, zones, signs, scenery.</summary>
    public static LevelScaffoldRefs Build(Scene scene, LevelDocument file)
    {
        var solids = file.Pieces.Where(p => LevelValidator.Kinds[p.Kind].solid).ToList();
        float minX = file.Pieces.Min(p => p.X), maxX = file.Pieces.Max(p => p.X + p.Length);
        float lowest = solids.Count > 0 ? solids.Min(p => p.Y - LevelValidator.SolidHeight(p) / 2f) : -1f;

        float startX = file.Start?.X ?? 1f;
        float startTop = file.GroundTopAt(startX) ?? 0.5f;
        var finishPiece = file.FinishPiece;
        float finishX = Centre(finishPiece);
        float finishTop = file.GroundTopAt(finishX) ?? LastGroundTopBefore(file, finishX) ?? 0.5f;
        // The dead ball parks at y = -20: the zone stays above that, and well below the lowest piece.
        float fallY = Math.Clamp(lowest - 7f, -17f, -10f);

        var refs = LevelScaffold.Build(scene, new LevelScaffoldOptions
        {
            LevelNumber = file.Number,
            BallStart = new Vector3(startX, startTop + LevelScaffold.BallRadius, 0f),
            FinishX = finishX,
            FinishSurfaceY = finishTop,
            TrackLength = maxX - startX,
            FallZoneY = fallY,
        });
        refs.SpanFallZone(MathF.Min(minX, startX) - 20f, MathF.Max(maxX, finishX) + 60f, fallY);
        // Flipped gravity throws a ball that misses the ceiling upward, out of the world: it dies up there too.
        if (file.Pieces.Any(p => p.Kind == "gravity"))
        {
            float highest = solids.Count > 0 ? solids.Max(p => p.Y + LevelValidator.SolidHeight(p) / 2f) : 1f;
            SkyZone(MathF.Min(minX, startX) - 20f, MathF.Max(maxX, finishX) + 60f, highest + 7f);
        }

        var pieces = new Dictionary<string, GameObject>();
        foreach (var p in file.Pieces)
            if (BuildPiece(p, refs.Ball, file) is { } g) pieces[p.Name] = g;
        // The self-shrinking skins hide the tubes' tap targets.
        refs.Player.shrinkObject = file.Pieces.Where(p => p.Kind == "tube")
            .Select(p => pieces[p.Name].Transform.Find("ShrinkButton")?.GameObject).OfType<GameObject>().ToArray();

        Scenery(minX - 15f, MathF.Max(maxX, finishX) + 45f, file.Number);
        new GameObject("Fog").AddComponent<Fog>();
        Caption(refs, file);

        var source = new GameObject("Level").AddComponent<LevelSource>();
        source.File = file;
        source.Pieces = pieces;
        return refs;
    }

    static float Centre(LevelPiece p) => p.X + p.Length / 2f;

    static void SkyZone(float fromX, float toX, float y)
    {
        var sky = new GameObject("SkyZone") { Tag = "Respawn" };
        sky.Transform.Position = new Vector3((fromX + toX) / 2f, y, 0f);
        var box = sky.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(toX - fromX, 4f, 12f);
    }

    static float? LastGroundTopBefore(LevelDocument file, float x) =>
        file.Pieces.Where(p => p.Kind == "ground" && p.X <= x).OrderBy(p => p.X + p.Length)
            .Select(p => (float?)(p.Y + LevelValidator.SolidHeight(p) / 2f)).LastOrDefault();

    static GameObject? BuildPiece(LevelPiece p, GameObject ball, LevelDocument file)
    {
        var c = new Vector3(Centre(p), p.Y, 0f);
        float len = p.Length;
        switch (p.Kind)
        {
            case "ground":
            {
                var g = TrackPieces.Ground(c, len, p.Option("h", 1f), p.Name);
                if (p.Text("look", "ground") == "wall") g.GetComponent<MeshRenderer>()!.Color = TrackPieces.WallColor;
                return Deep(g, p);
            }
            case "wall": return Deep(TrackPieces.Wall(c, len, p.Option("h", 1f), p.Name), p);
            case "ceiling":
            {
                var g = TrackPieces.Wall(c, len, p.Option("h", 1f), p.Name);
                g.GetComponent<MeshRenderer>()!.Color = CeilingColor;
                return Deep(g, p);
            }
            case "up": return TrackPieces.GroundUp(c, len, p.Name);
            case "down": return TrackPieces.GroundDown(c, len, p.Name);
            case "minus": return TrackPieces.MinusGrounds(c, len, p.Name);
            case "agup": return TrackPieces.AntiGravityUpGround(c, len, p.Name);
            case "agdown": return TrackPieces.AntiGravityDown(c, len, p.Name);
            case "moving": return TrackPieces.MovingGround(c, len, p.Option("run", 2f), p.Name);
            case "slide": return TrackPieces.GroundMove(c, len, p.Name);
            case "rotate": return TrackPieces.GroundRotate(c, len, p.Option("yaw", 90f), p.Name);
            case "spikes": return TrackPieces.Spikes(c, len, p.Option("flip", 0f) == 1f, p.Name);
            case "gravity": return Zone(p, "Gravity", GravityGlow);
            case "speed": return SpeedLine(Zone(p, "StopSpeed", null), file.GroundTopAt(Centre(p)) ?? p.Y + 0.5f);
            // Marked for the tutorial's stops: found by tag, invisible.
            case "tutorial": return Zone(p, p.Text("stop", "Stop1"), null, p.Text("stop", "Stop1"));
            case "sign": return Sign(p);
            case "bridge":
                return TrackPieces.Bridge(c, len, up: p.Text("up", "0") == "1", down: p.Text("down", "0") == "1",
                    partLength: p.Option("partlen", 1.6f), name: p.Name);
            case "stopground": return TrackPieces.StopGround(c, len, p.Option("run", 6f), p.Name);
            // In front of the track, so it never stands in the ball's way.
            case "stopbutton": return TrackPieces.StopButton(new Vector3(Centre(p), p.Y, StopButtonDepth), p.Name);
            case "lift": return TrackPieces.SwipeGround(c, len, p.Option("ride", 0f), ball, p.Name);
            case "roof":
                return TrackPieces.SpikedRoof(c, len, LevelValidator.RoofKinds[p.Text("kind", "down")], p.Option("starty", 0f),
                    p.Options.ContainsKey("swapy") ? p.Option("swapy", 0f) : null, p.Name);
            case "tube": return TrackPieces.Tube(c, len, name: p.Name);
            case "treadmill": return TrackPieces.Treadmill(c, len, p.Name);
            case "fan": return TrackPieces.Fan(c, len, p.Name);
            default: return null; // start and finish belong to the scaffold
        }
    }

    /// <summary>How far in front of the track a stop button stands.</summary>
    public const float StopButtonDepth = -0.5f;

    static readonly Color CeilingColor = Color.Hex(0x3A3550);
    static readonly Color GravityGlow = Color.Hex(0x7CF2C8).WithAlpha(0.3f);
    static readonly Color SpeedGlow = Color.Hex(0xFFD54F).WithAlpha(0.9f);
    static readonly Color SignColor = Color.Hex(0xFFF4D6);

    static GameObject Deep(GameObject g, LevelPiece p)
    {
        if (!p.Options.ContainsKey("depth")) return g;
        float depth = p.Option("depth", TrackPieces.Depth);
        var box = g.GetComponent<BoxCollider>()!;
        box.Size = new Vector3(box.Size.X, box.Size.Y, depth);
        var r = g.GetComponent<MeshRenderer>()!;
        r.MeshScale = new Vector3(r.MeshScale.X, r.MeshScale.Y, depth);
        return g;
    }

    /// <summary>A tall, thin trigger across the track: the ball meets it whatever its height.</summary>
    static GameObject Zone(LevelPiece p, string tag, Color? glow, string? name = null)
    {
        float h = p.Option("h", 8f);
        var g = new GameObject(name ?? p.Name) { Tag = tag };
        g.Transform.Position = new Vector3(Centre(p), p.Y, 0f);
        var box = g.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(p.Length, h, TrackPieces.Depth);
        if (glow is { } color)
        {
            var r = g.AddComponent<MeshRenderer>();
            r.Color = color;
            r.Emissive = true;
            r.CastShadows = false;
            r.MeshScale = new Vector3(MathF.Min(p.Length, 0.4f), h, TrackPieces.Depth);
        }
        return g;
    }

    /// <summary>A speed zone shows as a glowing line across the track where the ball meets it, with a post at each edge.</summary>
    static GameObject SpeedLine(GameObject zone, float surfaceY)
    {
        float y = surfaceY - zone.Transform.Position.Y;
        void Part(string name, Vector3 local, Vector3 size)
        {
            var g = new GameObject(name, zone.Transform);
            g.Transform.LocalPosition = local;
            var r = g.AddComponent<MeshRenderer>();
            r.Color = SpeedGlow;
            r.Emissive = true;
            r.CastShadows = false;
            r.MeshScale = size;
        }
        Part("SpeedLine", new Vector3(0f, y + 0.03f, 0f), new Vector3(0.35f, 0.05f, TrackPieces.Depth));
        foreach (float side in new[] { -1f, 1f })
            Part("SpeedPost", new Vector3(0f, y + 0.7f, side * (TrackPieces.Depth / 2f - 0.08f)), new Vector3(0.12f, 1.4f, 0.12f));
        return zone;
    }

    static GameObject Sign(LevelPiece p)
    {
        var g = new GameObject(p.Name);
        g.Transform.Position = new Vector3(Centre(p), p.Y, -0.5f);
        var t = g.AddComponent<TextLabel3D>();
        t.Text = p.Text("text", "");
        t.Size = 0.42f;
        t.Color = SignColor;
        return g;
    }

    /// <summary>Shapes far behind the track that fade into the fog, one set per theme; the same for the same level every time.</summary>
    static void Scenery(float fromX, float toX, int seed) => ThemeScenery.Build(fromX, toX, seed);

    /// <summary>The level's title under the countdown, and its hint along the bottom while the ball gets going.</summary>
    static void Caption(LevelScaffoldRefs refs, LevelDocument file)
    {
        var title = LevelScaffold.Text("LevelTitle", refs.Canvas, file.Title, new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(900, 50), 34, LevelScaffold.BodyColor);
        title.RaycastTarget = false;
        // On a dark pill, so it reads over the sky and the track alike.
        var hint = new GameObject("LevelHint", refs.Canvas.Transform);
        var pill = hint.AddComponent<UiImage>();
        pill.Anchor = new Vector2(0.5f, 0f);
        pill.Position = new Vector2(0, 64);
        pill.Size = new Vector2(MathF.Min(1200f, 120f + 15f * file.Hint.Length), 60);
        pill.Color = LevelScaffold.PanelColor.WithAlpha(0.8f);
        pill.CornerRadius = 30;
        pill.RaycastTarget = false;
        LevelScaffold.Text("LevelHintText", hint, file.Hint, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1160, 50), 30, LevelScaffold.TitleColor).RaycastTarget = false;
        var caption = refs.Canvas.AddComponent<LevelCaption>();
        caption.title = title;
        if (file.Hint.Length > 0) caption.hint = hint;
        else hint.SetActive(false);
    }
}
