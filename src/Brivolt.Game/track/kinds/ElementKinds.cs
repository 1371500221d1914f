using System.Globalization;
using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Levels;
using Brivolt.Game.Modes.Design;
using Brivolt.Game.Track.Pieces;

namespace Brivolt.Game.Track.Kinds;

/// <summary>What an option's value is.</summary>
public enum OptionType
{
    Number,
    /// <summary>0 or 1.</summary>
    Flag,
    /// <summary>One of a few words.</summary>
    Word,
    /// <summary>Any words (a sign's text).</summary>
    Text,
}

/// <summary>One option of an element kind: its key, its type, its default and the values it may take.</summary>
public sealed record ElementOption(string Key, OptionType Type)
{
    public float Default { get; init; }
    /// <summary>The smallest allowed value; <see cref="AboveMin"/> leaves the bound itself out.</summary>
    public float Min { get; init; } = float.NegativeInfinity;
    public bool AboveMin { get; init; }
    public float Max { get; init; } = float.PositiveInfinity;
    public IReadOnlyList<string> Words { get; init; } = Array.Empty<string>();
    public string DefaultWord { get; init; } = "";
    /// <summary>When set, a piece without this option is at fault, with this message.</summary>
    public string? Required { get; init; }
    /// <summary>The message for a word that is not one of <see cref="Words"/>; null: the one of <see cref="Required"/>.</summary>
    public string? UnknownWord { get; init; }
    /// <summary>Added to the out-of-range message, saying what is allowed.</summary>
    public string RangeNote { get; init; } = "";

    /// <summary>The fault of a given value, or null when it will do.</summary>
    public string? Fault(string value)
    {
        switch (Type)
        {
            case OptionType.Flag:
                return value is "0" or "1" ? null : $"{Key} is 0 or 1, not '{value}'";
            case OptionType.Word:
                return Words.Contains(value) ? null : string.Format(CultureInfo.InvariantCulture, UnknownWord ?? Required ?? "unknown {0} '{1}'", Key, value);
            case OptionType.Text:
                return value.Trim().Length > 0 ? null : Required;
            default:
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return null;
                bool low = AboveMin ? v > Min : v >= Min;
                return low && v <= Max ? null : $"{Key}={value} is out of range{RangeNote}";
        }
    }
}

/// <summary>A box along the track: x from X0 to X1, y from Y0 to Y1.</summary>
public readonly record struct TrackBox(float X0, float X1, float Y0, float Y1)
{
    public bool Overlaps(TrackBox o) =>
        X0 < o.X1 - 1e-3f && o.X0 < X1 - 1e-3f && Y0 < o.Y1 - 1e-3f && o.Y0 < Y1 - 1e-3f;
    public TrackBox Cover(float x0, float x1, float y0, float y1) =>
        new(MathF.Min(X0, x0), MathF.Max(X1, x1), MathF.Min(Y0, y0), MathF.Max(Y1, y1));
}

/// <summary>What a builder may need beyond the piece: the ball and the level it stands in.</summary>
public sealed record BuildContext(GameObject Ball, LevelDocument Level);

/// <summary>
/// One kind of campaign element: its id in a level, its options, whether the ball stands on it or passes
/// through it, the box it starts in and the way it moves, and how it is built.
/// </summary>
public sealed record ElementKind(string Id, bool Solid)
{
    /// <summary>What the kind is called in a sentence.</summary>
    public string Noun { get; init; } = Id;
    public IReadOnlyList<ElementOption> Options { get; init; } = Array.Empty<ElementOption>();
    /// <summary>Its length when a piece gives none.</summary>
    public float DefaultLength { get; init; } = 2f;
    /// <summary>A piece of this kind always has <see cref="DefaultLength"/> and may not give its own.</summary>
    public bool FixedLength { get; init; }
    /// <summary>Faults that concern several options at once.</summary>
    public Func<LevelPiece, IEnumerable<string>> Rules { get; init; } = _ => Array.Empty<string>();
    /// <summary>The solid box the piece starts in.</summary>
    public Func<LevelPiece, TrackBox> Footprint { get; init; } = ElementKinds.Block;
    /// <summary>Everything a moving piece may pass through on its way, and where it goes; null for a piece that stays.</summary>
    public Func<LevelPiece, (TrackBox box, string way)?> Travel { get; init; } = _ => null;
    /// <summary>Builds the piece; null for what the level's scaffold makes (start, finish).</summary>
    public Func<LevelPiece, BuildContext, GameObject?> Build { get; init; } = (_, _) => null;
    /// <summary>Whether the piece can turn gravity upside down (the level then needs a ceiling of death above it).</summary>
    public Func<LevelPiece, bool> FlipsGravity { get; init; } = _ => false;

    public ElementOption? Option(string key) => Options.FirstOrDefault(o => o.Key == key);

    /// <summary>A number option's value, or its default.</summary>
    public float Number(LevelPiece p, string key) => p.Option(key, Option(key)!.Default);
    /// <summary>A flag option's value.</summary>
    public bool Flag(LevelPiece p, string key) => p.Text(key, Option(key)!.Default == 1f ? "1" : "0") == "1";
    /// <summary>A word or text option's value, or its default.</summary>
    public string Word(LevelPiece p, string key) => p.Text(key, Option(key)!.DefaultWord);
}

/// <summary>The catalogue of campaign element kinds, one entry each; levels, their checks and their builder read it.</summary>
public static class ElementKinds
{
    /// <summary>The roof kinds of a level and the tags they stand for.</summary>
    public static readonly IReadOnlyDictionary<string, string> RoofTags = new Dictionary<string, string>
    {
        ["down"] = "RoofSpikeDown", ["up"] = "RoofSpikeUp", ["both"] = "RoofSpikeBoth", ["noup"] = "RoofDontUp", ["nodown"] = "RoofDontDown",
    };

    /// <summary>The looks a plain ground may take.</summary>
    public static readonly string[] Looks = { "ground", "wall" };

    /// <summary>How far a lift may be held up or down: its limit plus the one step that may pass it.</summary>
    public static readonly float LiftReach = SwipeGround.HeightLimit + SwipeGround.LiftSpeed * GameTime.FixedStep;

    public static ElementKind? Get(string id) => ById.GetValueOrDefault(id);

    public static IReadOnlyList<ElementKind> All => Kinds;

    static float Centre(LevelPiece p) => p.X + p.Length / 2f;
    static Vector3 At(LevelPiece p) => new(Centre(p), p.Y, 0f);

    /// <summary>Height of the solid box of a piece (its y is the box's centre).</summary>
    public static float SolidHeight(LevelPiece p) => p.Kind is "ground" or "wall" or "ceiling" ? p.Option("h", 1f) : TrackPieces.Thickness;

    /// <summary>The box of a plain block: its length along x, its height about its y.</summary>
    public static TrackBox Block(LevelPiece p)
    {
        float h = SolidHeight(p) / 2;
        return new TrackBox(p.X, p.X + p.Length, p.Y - h, p.Y + h);
    }

    /// <summary>Where a roof's slab starts and where a tap sends it (both: the far one of its two goals).</summary>
    public static (float start, float end) RoofTravel(LevelPiece p)
    {
        float start = p.Y + p.Option("starty", 0f);
        float end = p.Text("kind", "down") is "up" or "nodown" ? p.Y + RoofWithSpikes.RaisedHeight : p.Y + RoofWithSpikes.LoweredHeight;
        return (start, end);
    }

    static string Show(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    static (TrackBox, string)? ToHeight(LevelPiece p, float y) =>
        (Block(p).Cover(p.X, p.X + p.Length, y - 0.5f, y + 0.5f), $"to y={Show(y)}");

    static GameObject Deep(GameObject g, LevelPiece p) =>
        p.Options.ContainsKey("depth") ? TrackPieces.Deepen(g, p.Option("depth", TrackPieces.Depth)) : g;

    static ElementOption Height(float fallback) => new("h", OptionType.Number) { Default = fallback, Min = 0f, AboveMin = true, Max = 100f };
    static readonly ElementOption DepthOption = new("depth", OptionType.Number) { Default = TrackPieces.Depth, Min = 0f, AboveMin = true, Max = 100f };
    static ElementOption RunUp(float fallback) => new("run", OptionType.Number) { Default = fallback };

    static IEnumerable<string> RunInsideGround(LevelPiece p)
    {
        if (p.Options.TryGetValue("run", out var run) && p.Option("run", 0) <= -p.Length)
            yield return $"run={run} starts the ground past its own end (len={Show(p.Length)})";
    }

    static ElementKind TapGround(string id, float height, Func<Vector3, float, string, GameObject> build) =>
        new(id, true) { Travel = p => ToHeight(p, height), Build = (p, _) => build(At(p), p.Length, p.Name) };

    static ElementKind Trigger(string id, float length = 1f) => new(id, false) { DefaultLength = length };

    /// <summary>The words a designed piece's kind= may take: the palette's tags and the gap a removed piece leaves.</summary>
    public static readonly string[] DesignKinds = PalettePieces.All.Select(p => p.Tag).Append(PalettePieces.GapTag).ToArray();

    static readonly ElementKind[] Kinds =
    {
        new("ground", true)
        {
            Options = new[] { Height(TrackPieces.Thickness), DepthOption, new ElementOption("look", OptionType.Word) { Words = Looks, DefaultWord = "ground", UnknownWord = "unknown look '{1}' (ground, wall)" } },
            Build = (p, _) =>
            {
                var g = TrackPieces.Ground(At(p), p.Length, p.Option("h", TrackPieces.Thickness), p.Name);
                if (p.Text("look", "ground") == "wall") g.GetComponent<MeshRenderer>()!.Color = TrackPieces.WallColor;
                return Deep(g, p);
            },
        },
        new("wall", true)
        {
            Options = new[] { Height(TrackPieces.Thickness), DepthOption },
            Build = (p, _) => Deep(TrackPieces.Wall(At(p), p.Length, p.Option("h", TrackPieces.Thickness), p.Name), p),
        },
        new("ceiling", true)
        {
            Options = new[] { Height(TrackPieces.Thickness), DepthOption },
            Build = (p, _) =>
            {
                var g = TrackPieces.Wall(At(p), p.Length, p.Option("h", TrackPieces.Thickness), p.Name);
                g.GetComponent<MeshRenderer>()!.Color = TrackPieces.CeilingColor;
                return Deep(g, p);
            },
        },
        TapGround("up", GroundUp.Height, TrackPieces.GroundUp),
        TapGround("down", GroundDown.Height, TrackPieces.GroundDown),
        TapGround("minus", MinusGrounds.Height, TrackPieces.MinusGrounds),
        TapGround("agup", AntiGravityUpGround.Height, TrackPieces.AntiGravityUpGround),
        TapGround("agdown", AntiGravityDown.Height, TrackPieces.AntiGravityDown),
        new("moving", true)
        {
            Options = new[] { RunUp(2f) },
            Rules = RunInsideGround,
            Travel = p => ToHeight(p, MovingGround.RestHeight),
            Build = (p, _) => TrackPieces.MovingGround(At(p), p.Length, p.Option("run", 2f), p.Name),
        },
        // A slide's run is the player's (each tap pauses or resumes it), and a turning ground turns in place.
        new("slide", true) { Travel = p => (Block(p), ""), Build = (p, _) => TrackPieces.GroundMove(At(p), p.Length, p.Name) },
        new("rotate", true)
        {
            Options = new[] { new ElementOption("yaw", OptionType.Number) { Default = 90f } },
            Travel = p => (Block(p), ""),
            Build = (p, _) => TrackPieces.GroundRotate(At(p), p.Length, p.Option("yaw", 90f), p.Name),
        },
        Trigger("spikes") with
        {
            Options = new[] { new ElementOption("flip", OptionType.Flag) },
            Build = (p, _) => TrackPieces.Spikes(At(p), p.Length, p.Text("flip", "0") == "1", p.Name),
        },
        Trigger("gravity") with
        {
            Options = new[] { Height(8f) },
            Build = (p, _) => TrackPieces.Zone(p.Name, "Gravity", At(p), p.Length, p.Option("h", 8f), TrackPieces.GravityGlow),
            FlipsGravity = _ => true,
        },
        Trigger("speed") with
        {
            Options = new[] { Height(8f) },
            Build = (p, c) => TrackPieces.SpeedLine(TrackPieces.Zone(p.Name, "StopSpeed", At(p), p.Length, p.Option("h", 8f), null),
                c.Level.GroundTopAt(Centre(p)) ?? p.Y + 0.5f),
        },
        Trigger("finish"),
        // Marked for the tutorial's stops: found by tag, invisible.
        Trigger("tutorial") with
        {
            Options = new[] { new ElementOption("stop", OptionType.Word) { Words = LevelDocument.Stops, DefaultWord = "Stop1", Required = "a tutorial marker needs stop=Stop1 or stop=Stop2" } },
            Build = (p, _) =>
            {
                var stop = p.Text("stop", "Stop1");
                return TrackPieces.Zone(stop, stop, At(p), p.Length, p.Option("h", 8f), null);
            },
        },
        Trigger("sign") with
        {
            Options = new[] { new ElementOption("text", OptionType.Text) { Required = "a sign needs text=\"...\"" } },
            Build = (p, _) => TrackPieces.Sign(p.Name, Centre(p), p.Y, p.Text("text", "")),
        },
        Trigger("start"),
        new("bridge", true)
        {
            Options = new[]
            {
                new ElementOption("up", OptionType.Flag), new ElementOption("down", OptionType.Flag),
                new ElementOption("partlen", OptionType.Number) { Default = 1.6f, Min = 0.3f, RangeNote = " (0.3 or more)" },
            },
            Rules = p => BridgeRules(p),
            Build = (p, _) => TrackPieces.Bridge(At(p), p.Length, up: p.Text("up", "0") == "1", down: p.Text("down", "0") == "1",
                partLength: p.Option("partlen", 1.6f), name: p.Name),
        },
        new("stopground", true)
        {
            Options = new[] { RunUp(6f) },
            Rules = RunInsideGround,
            // A stop ground settles between its lowest and highest rest; left alone it sinks away with the ball.
            Travel = p => (Block(p).Cover(p.X, p.X + p.Length, StopGround.LowestRest - 0.5f, StopGround.HighestRest + 0.5f), $"down to y={Show(StopGround.LowestRest)}"),
            Build = (p, _) => TrackPieces.StopGround(At(p), p.Length, p.Option("run", 6f), p.Name),
        },
        // In front of the track, so it never stands in the ball's way.
        new("stopbutton", false)
        {
            Noun = "stop button",
            DefaultLength = TrackPieces.StopButtonSize,
            FixedLength = true,
            Build = (p, _) => TrackPieces.StopButton(new Vector3(Centre(p), p.Y, TrackPieces.StopButtonDepth), p.Name),
        },
        new("lift", true)
        {
            Options = new[] { new ElementOption("ride", OptionType.Number) { Min = 0f, AboveMin = true, Max = 200f, Required = "a lift needs ride= (how far it carries the ball)" } },
            Travel = p =>
            {
                float ride = p.Option("ride", 0f);
                return (Block(p).Cover(p.X + ride, p.X + p.Length + ride, -LiftReach - 0.5f, LiftReach + 0.5f), $"{Show(ride)} forward, held up or down");
            },
            Build = (p, c) => TrackPieces.SwipeGround(At(p), p.Length, p.Option("ride", 0f), c.Ball, p.Name),
        },
        new("roof", true)
        {
            Options = new[]
            {
                new ElementOption("kind", OptionType.Word) { Words = RoofTags.Keys.ToArray(), DefaultWord = "down", Required = $"a roof needs kind= one of {string.Join(", ", RoofTags.Keys)}" },
                new ElementOption("starty", OptionType.Number) { Min = -20f, Max = 20f },
                new ElementOption("swapy", OptionType.Number) { Min = -20f, Max = 20f },
            },
            Rules = p => RoofRules(p),
            Footprint = p =>
            {
                float s = RoofTravel(p).start;
                return new TrackBox(p.X, p.X + p.Length, s - TrackPieces.RoofSlab / 2, s + TrackPieces.RoofSlab / 2);
            },
            Travel = p =>
            {
                var (start, end) = RoofTravel(p);
                bool both = p.Text("kind", "") == "both";
                float lo = MathF.Min(MathF.Min(start, end), both ? p.Y : end);
                float hi = MathF.Max(MathF.Max(start, end), both ? p.Y : end);
                var box = Get("roof")!.Footprint(p).Cover(p.X, p.X + p.Length, lo - TrackPieces.RoofSlab / 2, hi + TrackPieces.RoofSlab / 2);
                return (box, end < start ? $"down to y={Show(end)}" : $"up to y={Show(end)}");
            },
            Build = (p, _) => TrackPieces.SpikedRoof(At(p), p.Length, RoofTags[p.Text("kind", "down")], p.Option("starty", 0f),
                p.Options.ContainsKey("swapy") ? p.Option("swapy", 0f) : null, p.Name),
        },
        new("tube", true)
        {
            Footprint = p => new TrackBox(p.X, p.X + p.Length, p.Y - TrackPieces.Thickness / 2, p.Y + TrackPieces.Thickness / 2 + TrackPieces.TubeShellTop),
            Build = (p, _) => TrackPieces.Tube(At(p), p.Length, name: p.Name),
        },
        new("treadmill", true) { Build = (p, _) => TrackPieces.Treadmill(At(p), p.Length, p.Name) },
        new("fan", true) { Build = (p, _) => TrackPieces.Fan(At(p), p.Length, p.Name) },
        // A piece of the level editor's palette, built as the editor builds it and ready to play.
        new("design", true)
        {
            Noun = "designed piece",
            Options = new[]
            {
                new ElementOption("kind", OptionType.Word)
                {
                    Words = DesignKinds, Required = "a designed piece needs kind= (a palette piece, or Empty for a gap)",
                    UnknownWord = "unknown palette piece '{1}'",
                },
            },
            Rules = DesignRules,
            // The track it lays at its height; a gap lays none.
            Footprint = p =>
            {
                float len = PalettePieces.ByTag(p.Text("kind", ""))?.Length ?? 0f;
                return new TrackBox(p.X, p.X + len, p.Y - TrackPieces.Thickness / 2, p.Y + TrackPieces.Thickness / 2);
            },
            Build = (p, _) => DesignPieces.ForPlay(p.Text("kind", ""), p.X, p.Y, p.Name),
            FlipsGravity = p => p.Text("kind", "") == "Gravity",
        },
    };


    static IEnumerable<string> DesignRules(LevelPiece p)
    {
        var tag = p.Text("kind", "");
        float? len = tag == PalettePieces.GapTag ? PalettePieces.PlaceholderLength : PalettePieces.ByTag(tag)?.Length;
        if (len is float l && MathF.Abs(p.Length - l) > 1e-3f) yield return $"a {tag} piece is {Show(l)} long, not {Show(p.Length)}";
    }

    static IEnumerable<string> BridgeRules(LevelPiece p)
    {
        if (p.Text("up", "0") == "1" && p.Text("down", "0") == "1")
            yield return "a bridge is built (up=1) or removed (down=1), not both";
        if (p.Options.TryGetValue("partlen", out var part) && p.Option("partlen", 1f) > p.Length)
            yield return $"partlen={part} is longer than the bridge (len={Show(p.Length)})";
    }

    static IEnumerable<string> RoofRules(LevelPiece p)
    {
        if (p.Options.ContainsKey("swapy") && p.Options.GetValueOrDefault("kind") is "noup" or "nodown")
            yield return $"a {p.Options["kind"]} roof has no spikes to swap (swapy=)";
    }

    static readonly Dictionary<string, ElementKind> ById = Kinds.ToDictionary(k => k.Id);
}
