/*
 * Holds one save record in plain fields and describes, in a table, how each field is stored.
 * SaveRecordCodec builds its fixed preamble from the names and type codes in that table, then
 * walks the same table to write or read the values, calling each entry's delegates on a record.
 * Table order, names and types are therefore the file format, while the order of the field
 * declarations has no effect on it. A change to any of the three makes the codec refuse files
 * written before, and SaveFileStore.TryLoad then tries to move such a file aside. A new field is
 * stored only once it has a table entry, which also changes the member count the reader checks.
 */
namespace Brivolt.Game.Progress;

/// <summary>
/// Durable progress as stored in each save file. Every file carries all members; each file
/// fills only its own group and leaves the rest at their defaults.
/// </summary>
public class SaveManager
{
    // Endless mode economy ("/playerE.vosk").
    public bool _continueScore;
    /// <summary>
    /// SaveRanges lists this for the endless file with a range of 0 to 1,000,000,000, so its Clamp
    /// turns -5 into 0. The codec itself accepts any 32-bit value.
    /// </summary>
    public int coins;
    /// <summary>
    /// This and the three ints after it have no entry in SaveRanges, so whatever number the file
    /// holds is what a reader gets; they are separate from the underscore counters of similar name.
    /// </summary>
    public int isExtraLive;
    public int isCoin2X;
    public int isScore2X;
    public int isMagnet;
    /// <summary>
    /// From here to _magnet the values are counters that SaveRanges limits to 0 through
    /// 1,000,000,000, under these exact member names as strings; a rename has to be made there too.
    /// </summary>
    public int _extraLive;
    public int _coin2X;
    public int _score2X;
    public int _magnet;
    /// <summary>
    /// Stored as its raw four bytes, with no range check in the codec or in SaveRanges.
    /// </summary>
    public float _highScore;
    public float _score;

    // Campaign position ("/playerLevel.vosk").
    public int level;

    // Themes, lives and balls ("/player.vosk").
    public int themes;
    /// <summary>
    /// A boolean takes one byte in the file and must read back as 0 or 1; a byte of 2 makes the
    /// codec reject the whole record, not just this member.
    /// </summary>
    public bool randomThemes;
    public bool lives_infinity;
    /// <summary>
    /// These ints take four bytes each under type code 8. Turning one into a bool would change its
    /// code to 1 and shorten the values by three bytes, so files already saved would no longer
    /// match.
    /// </summary>
    public int neonInts;
    public int ball8Ints;
    public int atomInts;
    public int bombInts;
    public int buckyInts;
    public int soccerballInts;
    public int woodballInts;
    public int baseballInts;
    public int eyeballInts;
    public int spikeInts;
    public int wheelInts;
    public int splitwheelInts;
    public int bowlingInts;
    /// <summary>
    /// Neither selection number is range-checked on load, so code that uses one as an index has to
    /// check it first.
    /// </summary>
    public int ballSelectedInts;
    public int ballSelectedCountryInts;
    public bool isBallsActive;
    public bool isCountryBallsActive;

    // Achievement flags ("/Ach.vosk").
    public int levels10Achs;
    /// <summary>
    /// The achievement members are full 32-bit ints, so the codec lets through values other than 0
    /// and 1; a new record starts them at 0.
    /// </summary>
    public int levels30Achs;
    public int levels50Achs;
    public int levels50Deaths10Achs;
    public int level25NoDeathAchs;
    public int level80Achs;
    public int level80Deaths50Achs;
    public int deaths50Achs;
    public int firstPlayAchs;
    public int firstDeathAchs;
    public int firstBallAchs;
    public int createLevelAchs;
    public int minutes10Achs;
    public int minutes30Achs;
    public int hour1Achs;
    public int bombBallAchs;
    public int atomBallEndlessAchs;
    public int woodenBallAchs;
    public int nightThemeAchs;
    public int shareAchs;
    public int endlessAchs;
    public int score500Achs;
    public int score3000Achs;
    public int deaths50EndlessAchs;
    public int extraLifeAchs;

    /// <summary>The members in file order with their stored types; the codec writes and checks exactly this.</summary>
    public static IReadOnlyList<SaveMember> Members => MemberTable;

    // Kept as an array so the codec walks it without interface calls on every frame's load.
    internal static readonly SaveMember[] MemberTable =
    [
        SaveMember.Bool("_continueScore", r => r._continueScore, (r, v) => r._continueScore = v),
        SaveMember.Int("coins", r => r.coins, (r, v) => r.coins = v),
        SaveMember.Int("isExtraLive", r => r.isExtraLive, (r, v) => r.isExtraLive = v),
        SaveMember.Int("isCoin2X", r => r.isCoin2X, (r, v) => r.isCoin2X = v),
        SaveMember.Int("isScore2X", r => r.isScore2X, (r, v) => r.isScore2X = v),
        SaveMember.Int("isMagnet", r => r.isMagnet, (r, v) => r.isMagnet = v),
        SaveMember.Int("_extraLive", r => r._extraLive, (r, v) => r._extraLive = v),
        SaveMember.Int("_coin2X", r => r._coin2X, (r, v) => r._coin2X = v),
        SaveMember.Int("_score2X", r => r._score2X, (r, v) => r._score2X = v),
        SaveMember.Int("_magnet", r => r._magnet, (r, v) => r._magnet = v),
        SaveMember.Float("_highScore", r => r._highScore, (r, v) => r._highScore = v),
        SaveMember.Float("_score", r => r._score, (r, v) => r._score = v),
        SaveMember.Int("level", r => r.level, (r, v) => r.level = v),
        SaveMember.Int("themes", r => r.themes, (r, v) => r.themes = v),
        SaveMember.Bool("randomThemes", r => r.randomThemes, (r, v) => r.randomThemes = v),
        SaveMember.Bool("lives_infinity", r => r.lives_infinity, (r, v) => r.lives_infinity = v),
        SaveMember.Int("neonInts", r => r.neonInts, (r, v) => r.neonInts = v),
        SaveMember.Int("ball8Ints", r => r.ball8Ints, (r, v) => r.ball8Ints = v),
        SaveMember.Int("atomInts", r => r.atomInts, (r, v) => r.atomInts = v),
        SaveMember.Int("bombInts", r => r.bombInts, (r, v) => r.bombInts = v),
        SaveMember.Int("buckyInts", r => r.buckyInts, (r, v) => r.buckyInts = v),
        SaveMember.Int("soccerballInts", r => r.soccerballInts, (r, v) => r.soccerballInts = v),
        SaveMember.Int("woodballInts", r => r.woodballInts, (r, v) => r.woodballInts = v),
        SaveMember.Int("baseballInts", r => r.baseballInts, (r, v) => r.baseballInts = v),
        SaveMember.Int("eyeballInts", r => r.eyeballInts, (r, v) => r.eyeballInts = v),
        SaveMember.Int("spikeInts", r => r.spikeInts, (r, v) => r.spikeInts = v),
        SaveMember.Int("wheelInts", r => r.wheelInts, (r, v) => r.wheelInts = v),
        SaveMember.Int("splitwheelInts", r => r.splitwheelInts, (r, v) => r.splitwheelInts = v),
        SaveMember.Int("bowlingInts", r => r.bowlingInts, (r, v) => r.bowlingInts = v),
        SaveMember.Int("ballSelectedInts", r => r.ballSelectedInts, (r, v) => r.ballSelectedInts = v),
        SaveMember.Int("ballSelectedCountryInts", r => r.ballSelectedCountryInts, (r, v) => r.ballSelectedCountryInts = v),
        SaveMember.Bool("isBallsActive", r => r.isBallsActive, (r, v) => r.isBallsActive = v),
        SaveMember.Bool("isCountryBallsActive", r => r.isCountryBallsActive, (r, v) => r.isCountryBallsActive = v),
        SaveMember.Int("levels10Achs", r => r.levels10Achs, (r, v) => r.levels10Achs = v),
        SaveMember.Int("levels30Achs", r => r.levels30Achs, (r, v) => r.levels30Achs = v),
        SaveMember.Int("levels50Achs", r => r.levels50Achs, (r, v) => r.levels50Achs = v),
        SaveMember.Int("levels50Deaths10Achs", r => r.levels50Deaths10Achs, (r, v) => r.levels50Deaths10Achs = v),
        SaveMember.Int("level25NoDeathAchs", r => r.level25NoDeathAchs, (r, v) => r.level25NoDeathAchs = v),
        SaveMember.Int("level80Achs", r => r.level80Achs, (r, v) => r.level80Achs = v),
        SaveMember.Int("level80Deaths50Achs", r => r.level80Deaths50Achs, (r, v) => r.level80Deaths50Achs = v),
        SaveMember.Int("deaths50Achs", r => r.deaths50Achs, (r, v) => r.deaths50Achs = v),
        SaveMember.Int("firstPlayAchs", r => r.firstPlayAchs, (r, v) => r.firstPlayAchs = v),
        SaveMember.Int("firstDeathAchs", r => r.firstDeathAchs, (r, v) => r.firstDeathAchs = v),
        SaveMember.Int("firstBallAchs", r => r.firstBallAchs, (r, v) => r.firstBallAchs = v),
        SaveMember.Int("createLevelAchs", r => r.createLevelAchs, (r, v) => r.createLevelAchs = v),
        SaveMember.Int("minutes10Achs", r => r.minutes10Achs, (r, v) => r.minutes10Achs = v),
        SaveMember.Int("minutes30Achs", r => r.minutes30Achs, (r, v) => r.minutes30Achs = v),
        SaveMember.Int("hour1Achs", r => r.hour1Achs, (r, v) => r.hour1Achs = v),
        SaveMember.Int("bombBallAchs", r => r.bombBallAchs, (r, v) => r.bombBallAchs = v),
        SaveMember.Int("atomBallEndlessAchs", r => r.atomBallEndlessAchs, (r, v) => r.atomBallEndlessAchs = v),
        SaveMember.Int("woodenBallAchs", r => r.woodenBallAchs, (r, v) => r.woodenBallAchs = v),
        SaveMember.Int("nightThemeAchs", r => r.nightThemeAchs, (r, v) => r.nightThemeAchs = v),
        SaveMember.Int("shareAchs", r => r.shareAchs, (r, v) => r.shareAchs = v),
        SaveMember.Int("endlessAchs", r => r.endlessAchs, (r, v) => r.endlessAchs = v),
        SaveMember.Int("score500Achs", r => r.score500Achs, (r, v) => r.score500Achs = v),
        SaveMember.Int("score3000Achs", r => r.score3000Achs, (r, v) => r.score3000Achs = v),
        SaveMember.Int("deaths50EndlessAchs", r => r.deaths50EndlessAchs, (r, v) => r.deaths50EndlessAchs = v),
        SaveMember.Int("extraLifeAchs", r => r.extraLifeAchs, (r, v) => r.extraLifeAchs = v),
    ];
}

/// <summary>Stored type of a save member; the values are the binary format's primitive type codes.</summary>
public enum SavePrimitive : byte
{
    /// <summary>
    /// One byte in the file. These numbers are written into the preamble and compared on read, so
    /// renumbering one breaks every existing save.
    /// </summary>
    Boolean = 1,
    Int32 = 8,
    /// <summary>
    /// The codec's switches handle this type in their default branch, and ValueSize counts anything
    /// but Boolean as 4 bytes. A further type needs its own case in both places, or it would be
    /// treated as a float and call a null delegate.
    /// </summary>
    Single = 11,
}

/// <summary>One member of <see cref="SaveManager"/>: its stored name, its stored type and access to its field for the codec.</summary>
public sealed class SaveMember
{
    /// <summary>
    /// Used in error texts and ToString; the bytes compared with the file come from NameUtf8.
    /// </summary>
    public string Name { get; }
    /// <summary>
    /// Decides which delegate pair the codec calls and how far it advances: with 5 booleans and 53
    /// four-byte members the values take 5 + 212 = 217 bytes.
    /// </summary>
    public SavePrimitive Type { get; }

    /// <summary>Size of the member's value in the file.</summary>
    public int ValueSize => Type == SavePrimitive.Boolean ? 1 : 4;

    // The name as it appears in the file, so the reader compares bytes without decoding text.
    internal readonly byte[] NameUtf8;

    // Exactly one pair is set, matching Type; the codec calls them directly.
    internal readonly Func<SaveManager, bool>? GetBool;
    internal readonly Action<SaveManager, bool>? SetBool;
    internal readonly Func<SaveManager, int>? GetInt;
    internal readonly Action<SaveManager, int>? SetInt;
    internal readonly Func<SaveManager, float>? GetFloat;
    internal readonly Action<SaveManager, float>? SetFloat;

    /// <summary>
    /// Private, so an entry can come only from the three factories below, which keep the type and
    /// its delegate pair in step.
    /// </summary>
    SaveMember(string name, SavePrimitive type,
        Func<SaveManager, bool>? getBool, Action<SaveManager, bool>? setBool,
        Func<SaveManager, int>? getInt, Action<SaveManager, int>? setInt,
        Func<SaveManager, float>? getFloat, Action<SaveManager, float>? setFloat)
    {
        Name = name;
        Type = type;
        // The writer puts a length prefix before these bytes, and the reader refuses lengths over
        // 256, so a longer name would produce files that cannot be read back.
        NameUtf8 = System.Text.Encoding.UTF8.GetBytes(name);
        GetBool = getBool; SetBool = setBool;
        GetInt = getInt; SetInt = setInt;
        GetFloat = getFloat; SetFloat = setFloat;
    }

    /// <summary>
    /// The getter and setter must reach the same field; a mismatched pair compiles, but a save and
    /// load would then move the value to another member.
    /// </summary>
    internal static SaveMember Bool(string name, Func<SaveManager, bool> get, Action<SaveManager, bool> set)
        => new(name, SavePrimitive.Boolean, get, set, null, null, null, null);

    internal static SaveMember Int(string name, Func<SaveManager, int> get, Action<SaveManager, int> set)
        => new(name, SavePrimitive.Int32, null, null, get, set, null, null);

    internal static SaveMember Float(string name, Func<SaveManager, float> get, Action<SaveManager, float> set)
        => new(name, SavePrimitive.Single, null, null, null, null, get, set);

    /// <summary>
    /// Gives, for example, "coins: Int32".
    /// </summary>
    public override string ToString() => $"{Name}: {Type}";
}
