namespace Brivolt.Game.Track.Kinds;

/// <summary>How often the editor lets a palette piece into one level.</summary>
public enum PaletteLimit
{
    None,
    /// <summary>At most one piece of the kind in the whole level.</summary>
    OncePerLevel,
    /// <summary>Never directly after (or, filling a gap, beside) a piece of the same kind.</summary>
    NotTwiceInARow,
}

/// <summary>Where the editor's camera goes after a piece is placed.</summary>
public enum PaletteCamera
{
    /// <summary>The selection after filling a gap, the track's end after appending.</summary>
    Follow,
    Bridge,
    Wide,
    Moving,
}

/// <summary>
/// One piece of the level editor's palette: its tag, where it sits relative to the append point
/// (<see cref="Dx"/> along the track, <see cref="Y"/> high), its length in the editor, the furthest level
/// needed to unlock it and the refusal texts that go with its limits.
/// </summary>
public sealed record PalettePiece(
    string Handler, string Tag, string TemplateField, float Dx, float Y, float Length, PaletteCamera Camera,
    int? UnlockLevel, PaletteLimit Limit, string? LockMessage = null, string? LimitMessage = null)
{
    /// <summary>How far the later slots move when this piece fills a gap left by a 2-unit placeholder.</summary>
    public float FillShift => Length - PalettePieces.PlaceholderLength;

    /// <summary>Whether the furthest completed level unlocks the piece.</summary>
    public bool UnlockedAt(int reachedLevel) => UnlockLevel is not int need || reachedLevel >= need;
}

/// <summary>The editor's 17 palette pieces, in the palette's order.</summary>
public static class PalettePieces
{
    /// <summary>The length of the placeholder a removed piece leaves.</summary>
    public const float PlaceholderLength = 2f;

    /// <summary>What a kept level calls the gap a removed piece leaves.</summary>
    public const string GapTag = "Empty";

    /// <summary>The most pieces a designed level holds.</summary>
    public const int MaxPieces = 30;

    public static readonly IReadOnlyList<PalettePiece> All = new PalettePiece[]
    {
        new("shortUpClick", "ShortUp", "shortUp", 0f, -1f, 2f, PaletteCamera.Follow, null, PaletteLimit.None),
        new("shortDownClick", "ShortDown", "shortDown", 0f, 1f, 2f, PaletteCamera.Follow, null, PaletteLimit.None),
        new("shortUpSpikeClick", "ShortUpSpike", "shortUpSpike", 0f, -1f, 2f, PaletteCamera.Follow, null, PaletteLimit.None),
        new("shortDownSpikeClick", "ShortDownSpike", "shortDownSpike", 0f, 1f, 2f, PaletteCamera.Follow, null, PaletteLimit.None),
        new("longUpClick", "LongUp", "longUp", 1f, 0f, 4f, PaletteCamera.Follow, null, PaletteLimit.None),
        new("selfGroundClick", "SelfGround", "selfGround", 0f, 0f, 2f, PaletteCamera.Follow, null, PaletteLimit.None),
        new("simpleGroundClick", "SimpleGround", "simpleGround", 1f, 0f, 4f, PaletteCamera.Follow, null, PaletteLimit.None),
        new("bridgesUpClick", "BridgesUp", "bridgesUp", 1.5f, 0f, 8f, PaletteCamera.Bridge, null, PaletteLimit.OncePerLevel,
            LimitMessage: "You can only spawn 'Uncompleted Bridge' once !"),
        new("bridgesDownClick", "BridgesDown", "bridgesDown", 1.5f, 0f, 8f, PaletteCamera.Bridge, null, PaletteLimit.OncePerLevel,
            LimitMessage: "You can only spawn 'Completed Bridge' once !"),
        new("GravityClick", "Gravity", "gravity", -0.5f, 0f, 25f, PaletteCamera.Wide, 50, PaletteLimit.OncePerLevel,
            "You need to reach Level 51 to unlock this !", "You can only spawn 'Gravity' once !"),
        new("MovingGroundClick", "MovingGround", "movingGround", 1f, 0f, 14f, PaletteCamera.Moving, null, PaletteLimit.None),
        new("ventilatorClick", "Vent", "ventilator", 0f, 0f, 9f, PaletteCamera.Moving, null, PaletteLimit.None),
        // The lock message names level 52 although the piece opens at 50: the players' texts stay as they are.
        new("SwipeGroundClick", "SwipeGround", "swipeGround", 1f, 0f, 28f, PaletteCamera.Wide, 50, PaletteLimit.NotTwiceInARow,
            "You need to reach Level 52 to unlock this !", "You can't spawn 2 'Moving Grounds 2' in a row"),
        new("rotateGroundClick", "RotateGround", "rotateGround", 1f, 0f, 4f, PaletteCamera.Follow, 54, PaletteLimit.None,
            "You need to reach Level 55 to unlock this !"),
        new("StopGroundClick", "StopGround", "stopGround", 1f, 3f, 4f, PaletteCamera.Follow, 56, PaletteLimit.None,
            "You need to reach Level 57 to unlock this !"),
        new("TubeClick", "Tube", "tubeGround", 0f, 0f, 7.5f, PaletteCamera.Follow, 67, PaletteLimit.NotTwiceInARow,
            "You need to reach Level 68 to unlock this !", "You can't spawn 2 'Tubes' in a row !"),
        new("JumpGroundClick", "JumpGround", "jumpGround", 1f, 0f, 21f, PaletteCamera.Wide, 70, PaletteLimit.None,
            "You need to reach Level 71 to unlock this !"),
    };

    static readonly Dictionary<string, PalettePiece> _byTag = All.ToDictionary(p => p.Tag, StringComparer.Ordinal);

    /// <summary>The palette piece with this tag, or null.</summary>
    public static PalettePiece? ByTag(string? tag) => tag != null && _byTag.TryGetValue(tag, out var p) ? p : null;
}
