namespace Brivolt.Game.Track.Kinds;

/// <summary>Which generator lays the track: they share kinds and rules but not every advance.</summary>
public enum TrackGenerator
{
    Endless,
    RandomLevels,
}

/// <summary>
/// One numbered kind of generated track piece: its slot in the template array, the placement routine that
/// names it, the tag its placed piece carries, how far the spawn point moves after it, and where its
/// track ends relative to the spawn point's height (Minus −1, Plus +1, every other kind 0).
/// </summary>
public sealed record ModuleKind(int Number, string Routine, string Tag, float Advance, int EndStep)
{
    /// <summary>The advance in the given generator: random levels lay a shorter fan.</summary>
    public float AdvanceIn(TrackGenerator generator) =>
        generator == TrackGenerator.RandomLevels && Number == ModuleKinds.Fan ? ModuleKinds.RandomFanAdvance : Advance;
}

/// <summary>The 27 kinds both generators draw from, indexed by number, and the tag of the start piece.</summary>
public static class ModuleKinds
{
    public const int ShortUp = 0, ShortDown = 1, SpikeUp = 2, SpikeDown = 3, LongUp = 4, LongDown = 5;
    public const int SimpleGround = 6, SimpleGroundMinus = 7, SimpleGroundPlus = 8, SelfGround = 9;
    public const int MoveGround = 10, MoveGroundMinus = 11, MoveGroundPlus = 12, StopGround = 13;
    public const int BridgesUp = 14, BridgesUpMinus = 15, BridgesUpPlus = 16;
    public const int BridgesDown = 17, BridgesDownMinus = 18, BridgesDownPlus = 19;
    public const int Fan = 20, JumpGround = 21, Gravity = 22, SwipeGround = 23, Tube = 24, TubeMinus = 25, TubePlus = 26;

    /// <summary>How many kinds there are; a draw takes a number below this.</summary>
    public const int Count = 27;

    /// <summary>The fan's advance in random levels, whose fan template is a unit shorter.</summary>
    public const float RandomFanAdvance = 9.5f;

    /// <summary>The tag of the piece placed out of sight at start so the first rule check has a previous piece.</summary>
    public const string StartPieceTag = "LongDown";

    public static readonly IReadOnlyList<ModuleKind> All = new ModuleKind[]
    {
        new(0, "SpawnShortUp", "ShortUp", 2f, 0),
        new(1, "SpawnShortDown", "ShortDown", 2f, 0),
        new(2, "SpawnSpikeUp", "ShortUpSpike", 2f, 0),
        new(3, "SpawnSpikeDown", "ShortDownSpike", 2f, 0),
        new(4, "SpawnLongUp", "LongUp", 4f, 0),
        new(5, "SpawnLongDown", "LongDown", 4f, 0),
        new(6, "SpawnSimpleGround", "SimpleGround", 4f, 0),
        new(7, "SpawnSimpleGroundMinus", "SimpleGroundMinus", 4f, -1),
        new(8, "SpawnSimpleGroundPlus", "SimpleGroundPlus", 4f, 1),
        new(9, "SpawnSelfGround", "SelfGround", 2f, 0),
        new(10, "SpawnMoveGround", "MovingGround", 14f, 0),
        new(11, "SpawnMoveGroundMinus", "MovingGroundMinus", 14f, -1),
        new(12, "SpawnMoveGroundPlus", "MovingGroundPlus", 14f, 1),
        new(13, "SpawnStopGround", "StopGround", 4f, 0),
        new(14, "SpawnBridgesUp", "BridgesUp", 8f, 0),
        new(15, "SpawnBridgesUpMinus", "BridgesUpMinus", 8f, -1),
        new(16, "SpawnBridgesUpPlus", "BridgesUpPlus", 8f, 1),
        new(17, "SpawnBridgesDown", "BridgesDown", 8f, 0),
        new(18, "SpawnBridgesDownMinus", "BridgesDownMinus", 8f, -1),
        new(19, "SpawnBridgesDownPlus", "BridgesDownPlus", 8f, 1),
        new(20, "SpawnFan", "Vent", 10.5f, 0),
        new(21, "SpawnJumpGround", "JumpGround", 20.5f, 0),
        new(22, "SpawnGravity", "Gravity", 25f, 0),
        new(23, "SpawnSwipeGround", "SwipeGround", 28f, 0),
        new(24, "SpawnTube", "Tube", 7f, 0),
        new(25, "SpawnTubeMinus", "TubeMinus", 7f, -1),
        new(26, "SpawnTubePlus", "TubePlus", 7f, 1),
    };

    static readonly Dictionary<string, ModuleKind> _byTag = All.ToDictionary(k => k.Tag, StringComparer.Ordinal);

    /// <summary>The kind with this number, or null outside 0 to 26.</summary>
    public static ModuleKind? ByNumber(int number) => number >= 0 && number < All.Count ? All[number] : null;

    /// <summary>The kind whose placed pieces carry this tag, or null (the empty marker, the editor's own kinds).</summary>
    public static ModuleKind? ByTag(string? tag) => tag != null && _byTag.TryGetValue(tag, out var k) ? k : null;

    /// <summary>Where the track ends after a piece with this tag: −1 after a Minus, +1 after a Plus, else 0.</summary>
    public static int EndStepOf(string? tag) => ByTag(tag)?.EndStep ?? 0;
}
