namespace Brivolt.Game.Track.Kinds;

/// <summary>One line of a kind's rules: when the last piece's tag is in the set, place the kind itself or call another.</summary>
public sealed record PieceRule(IReadOnlySet<string> LastTags, int? Replacement)
{
    /// <summary>Places the drawn kind itself when it applies.</summary>
    public bool Places => Replacement == null;
}

/// <summary>The rules of one drawn kind, tried in order, and what happens when none applies.</summary>
public sealed record KindRules(int Kind, IReadOnlyList<PieceRule> Rules, int? Otherwise)
{
    /// <summary>The first rule naming the last tag, else the fallback: the kind to place or call, or null to place this kind.</summary>
    public int? Next(string? lastTag)
    {
        foreach (var r in Rules)
            if (lastTag != null && r.LastTags.Contains(lastTag)) return r.Replacement;
        return Otherwise;
    }
}

/// <summary>
/// The one adjacency table of the generated tracks, keyed on the tag of the piece placed last: a drawn kind
/// that may not follow it is replaced by one that may, and that one checks its own rules against the same
/// last piece. Endless and random levels both resolve their draws here.
/// </summary>
public static class PieceRules
{
    static IReadOnlySet<string> Tags(params string[] tags) => new HashSet<string>(tags, StringComparer.Ordinal);

    static PieceRule Replace(int kind, params string[] tags) => new(Tags(tags), kind);
    static PieceRule PlaceAfter(params string[] tags) => new(Tags(tags), null);

    static KindRules Row(int kind, int? otherwise, params PieceRule[] rules) => new(kind, rules, otherwise);

    static KindRules Row(int kind, params PieceRule[] rules) => new(kind, rules, null);

    // After one of these the track ends a unit high: the spiked shorts need it.
    static readonly string[] HighEnds = { "LongUp", "ShortUp", "MovingGroundPlus", "BridgesDownPlus", "BridgesUpPlus", "SimpleGroundPlus" };
    static readonly string[] LowExceptMoving = { "TubeMinus", "MovingGroundMinus", "BridgesDownMinus", "BridgesUpMinus", "SimpleGroundMinus" };

    static readonly KindRules BridgesUpLike = Row(-1,
        Replace(ModuleKinds.LongDown, "SimpleGroundMinus", "BridgesUpMinus", "MovingGroundMinus", "BridgesDownMinus"),
        Replace(ModuleKinds.SimpleGroundMinus, "TubeMinus", "ShortUpSpike"));

    static readonly KindRules BridgesUpPlusLike = Row(-1,
        Replace(ModuleKinds.LongDown, "TubeMinus", "SelfGround", "BridgesUpMinus", "BridgesDownMinus"),
        Replace(ModuleKinds.LongUp, "Tube", "LongDown", "StopGround", "ShortDown", "BridgesUp", "BridgesDown"),
        Replace(ModuleKinds.MoveGroundMinus, "SimpleGroundMinus", "SimpleGround"),
        Replace(ModuleKinds.BridgesDown, "ShortDownSpike", "MovingGround", "MovingGroundMinus", "ShortUpSpike"));

    /// <summary>The rules of every kind, indexed by kind number.</summary>
    public static readonly IReadOnlyList<KindRules> Table = new[]
    {
        Row(ModuleKinds.ShortUp,
            Replace(ModuleKinds.ShortDown, "TubeMinus", "SimpleGroundMinus", "MovingGroundMinus", "StopGround", "BridgesDownMinus", "BridgesUpMinus")),
        Row(ModuleKinds.ShortDown),
        Row(ModuleKinds.SpikeUp, ModuleKinds.LongUp, PlaceAfter(HighEnds)),
        Row(ModuleKinds.SpikeDown, ModuleKinds.LongUp, PlaceAfter(HighEnds),
            Replace(ModuleKinds.MoveGroundMinus, "MovingGroundMinus", "MovingGround", "BridgesDownMinus", "BridgesUpMinus", "BridgesUp", "BridgesDown")),
        Row(ModuleKinds.LongUp,
            Replace(ModuleKinds.LongDown, "TubeMinus", "SimpleGroundMinus", "BridgesUpMinus"),
            Replace(ModuleKinds.ShortDown, "MovingGroundMinus", "BridgesDownMinus"),
            Replace(ModuleKinds.LongDown, "StopGround")),
        Row(ModuleKinds.LongDown),
        Row(ModuleKinds.SimpleGround,
            Replace(ModuleKinds.LongDown, "TubeMinus", "SimpleGroundMinus", "BridgesUpMinus", "BridgesDownMinus"),
            Replace(ModuleKinds.LongUp, "ShortDownSpike", "ShortUpSpike"),
            Replace(ModuleKinds.SimpleGroundMinus, "MovingGroundMinus")),
        Row(ModuleKinds.SimpleGroundMinus),
        Row(ModuleKinds.SimpleGroundPlus,
            Replace(ModuleKinds.LongDown, "Tube", "TubeMinus", "SelfGround", "StopGround", "SimpleGroundMinus", "SimpleGround", "MovingGroundMinus", "MovingGround"),
            Replace(ModuleKinds.SimpleGround, "LongDown", "ShortDown"),
            Replace(ModuleKinds.SimpleGroundMinus, "ShortDownSpike", "BridgesUpMinus", "BridgesDownMinus"),
            Replace(ModuleKinds.SimpleGround, "ShortUpSpike", "BridgesUp", "BridgesDown")),
        Row(ModuleKinds.SelfGround,
            Replace(ModuleKinds.ShortDown, "TubeMinus", "SimpleGroundMinus", "LongDown"),
            Replace(ModuleKinds.LongDown, "MovingGroundMinus", "ShortUpSpike", "ShortDownSpike"),
            Replace(ModuleKinds.SimpleGroundMinus, "BridgesDownMinus", "BridgesUpMinus")),
        Row(ModuleKinds.MoveGround,
            Replace(ModuleKinds.ShortDown, "TubeMinus", "MovingGroundMinus", "SimpleGroundMinus"),
            Replace(ModuleKinds.MoveGroundMinus, "BridgesUpMinus", "BridgesDownMinus")),
        Row(ModuleKinds.MoveGroundMinus),
        Row(ModuleKinds.MoveGroundPlus,
            Replace(ModuleKinds.LongDown, "TubeMinus", "MovingGroundMinus", "MovingGround", "BridgesUp", "BridgesDown"),
            Replace(ModuleKinds.SimpleGround, "Tube", "StopGround", "ShortDownSpike", "ShortUpSpike", "ShortDown"),
            Replace(ModuleKinds.LongUp, "SelfGround", "LongDown", "SimpleGround", "SimpleGroundMinus"),
            Replace(ModuleKinds.ShortDown, "BridgesUpMinus", "BridgesDownMinus")),
        Row(ModuleKinds.StopGround, ModuleKinds.ShortDown,
            PlaceAfter("LongUp", "ShortUp", "BridgesUp", "BridgesDown", "SelfGround", "MovingGround", "Vent", "SimpleGround")),
        BridgesUpLike with { Kind = ModuleKinds.BridgesUp },
        Row(ModuleKinds.BridgesUpMinus),
        BridgesUpPlusLike with { Kind = ModuleKinds.BridgesUpPlus },
        BridgesUpLike with { Kind = ModuleKinds.BridgesDown },
        Row(ModuleKinds.BridgesDownMinus),
        BridgesUpPlusLike with { Kind = ModuleKinds.BridgesDownPlus },
        Row(ModuleKinds.Fan, Replace(ModuleKinds.LongDown, LowExceptMoving)),
        Row(ModuleKinds.JumpGround, Replace(ModuleKinds.ShortDown, LowExceptMoving)),
        Row(ModuleKinds.Gravity,
            Replace(ModuleKinds.LongDown, "Gravity", "TubeMinus", "MovingGroundMinus", "BridgesDownMinus", "BridgesUpMinus", "SimpleGroundMinus",
                "SimpleGroundPlus", "ShortDownSpike", "ShortUpSpike")),
        Row(ModuleKinds.SwipeGround,
            Replace(ModuleKinds.LongDown, "TubeMinus", "MovingGroundMinus", "BridgesDownMinus", "BridgesUpMinus", "SimpleGroundMinus",
                "SimpleGroundPlus", "ShortDownSpike", "ShortUpSpike")),
        Row(ModuleKinds.Tube,
            Replace(ModuleKinds.SimpleGroundMinus, "BridgesDownPlus", "BridgesUpPlus", "TubePlus", "Tube", "Vent", "ShortUpSpike", "ShortDownSpike",
                "JumpGround", "SwipeGround", "Gravity", "TubeMinus", "SimpleGroundPlus", "MovingGroundPlus", "MovingGroundMinus", "BridgesUpMinus",
                "BridgesDownMinus", "SimpleGroundMinus")),
        Row(ModuleKinds.TubeMinus, ModuleKinds.LongUp,
            PlaceAfter("ShortDown", "LongDown", "SimpleGroundMinus", "MovingGroundMinus", "BridgesUpMinus", "BridgesDownMinus")),
        Row(ModuleKinds.TubePlus,
            Replace(ModuleKinds.SimpleGroundMinus, "Vent", "Gravity", "TubeMinus", "Tube", "MovingGroundMinus", "BridgesUpMinus", "BridgesDownMinus",
                "SimpleGroundMinus"),
            Replace(ModuleKinds.ShortUp, "TubePlus", "SelfGround", "ShortDownSpike", "ShortUpSpike", "LongDown", "JumpGround", "SwipeGround",
                "MovingGround", "BridgesUp", "BridgesDown", "SimpleGround", "ShortDown"),
            Replace(ModuleKinds.LongUp, "StopGround")),
    };

    /// <summary>
    /// The kinds a draw passes through after a piece with this tag, the drawn kind first and the placed one
    /// last. A number outside the table gives an empty chain (nothing is placed).
    /// </summary>
    public static IReadOnlyList<int> Chain(int drawn, string? lastTag)
    {
        var chain = new List<int>(4);
        if (drawn < 0 || drawn >= Table.Count) return chain;
        int kind = drawn;
        while (true)
        {
            chain.Add(kind);
            int? next = Table[kind].Next(lastTag);
            // The table never leads back; should it ever, the kind reached is placed rather than looping.
            if (next is not int k || chain.Contains(k)) return chain;
            kind = k;
        }
    }

    /// <summary>The kind actually placed for a draw after a piece with this tag, or null when the number names no kind.</summary>
    public static int? Resolve(int drawn, string? lastTag)
    {
        var chain = Chain(drawn, lastTag);
        return chain.Count == 0 ? null : chain[^1];
    }
}
