/*
 * Supplies save records and raw save bytes that do not depend on the game's codec. SaveLayout
 * lists the members in file order and reads or fills a SaveManager by reflection, with values
 * compared as 32-bit patterns. NrbfMessage.For turns such a record into an editable message: a
 * test changes its public fields or members, then calls Build to get the bytes. ValuesOffset is
 * meaningful only after Build.
 */
using System.Buffers.Binary;
using System.Reflection;
using System.Text;
using Brivolt.Game.Progress;

namespace Brivolt.Tests.Progress;

/// <summary>The save record's expected shape, written out by hand so the tests do not trust the game's own table.</summary>
static class SaveLayout
{
    /// <summary>
    /// These numbers are also the primitive type bytes that Build writes into the message, so they
    /// cannot be renumbered freely.
    /// </summary>
    public const byte Bool = 1, Int = 8, Float = 11;

    /// <summary>
    /// The order is part of the format: decoded names are compared with it in sequence, and For
    /// writes members in the same order. It also decides which value a seed gives to which member
    /// in Random.
    /// </summary>
    public static readonly (string Name, byte Type)[] Members =
    [
        ("_continueScore", Bool), ("coins", Int), ("isExtraLive", Int), ("isCoin2X", Int), ("isScore2X", Int),
        ("isMagnet", Int), ("_extraLive", Int), ("_coin2X", Int), ("_score2X", Int), ("_magnet", Int),
        ("_highScore", Float), ("_score", Float), ("level", Int), ("themes", Int), ("randomThemes", Bool),
        ("lives_infinity", Bool), ("neonInts", Int), ("ball8Ints", Int), ("atomInts", Int), ("bombInts", Int),
        ("buckyInts", Int), ("soccerballInts", Int), ("woodballInts", Int), ("baseballInts", Int), ("eyeballInts", Int),
        ("spikeInts", Int), ("wheelInts", Int), ("splitwheelInts", Int), ("bowlingInts", Int), ("ballSelectedInts", Int),
        ("ballSelectedCountryInts", Int), ("isBallsActive", Bool), ("isCountryBallsActive", Bool), ("levels10Achs", Int),
        ("levels30Achs", Int), ("levels50Achs", Int), ("levels50Deaths10Achs", Int), ("level25NoDeathAchs", Int),
        ("level80Achs", Int), ("level80Deaths50Achs", Int), ("deaths50Achs", Int), ("firstPlayAchs", Int),
        ("firstDeathAchs", Int), ("firstBallAchs", Int), ("createLevelAchs", Int), ("minutes10Achs", Int),
        ("minutes30Achs", Int), ("hour1Achs", Int), ("bombBallAchs", Int), ("atomBallEndlessAchs", Int),
        ("woodenBallAchs", Int), ("nightThemeAchs", Int), ("shareAchs", Int), ("endlessAchs", Int),
        ("score500Achs", Int), ("score3000Achs", Int), ("deaths50EndlessAchs", Int), ("extraLifeAchs", Int),
    ];

    /// <summary>
    /// Adding up the sizes of earlier members gives a value's position after ValuesOffset: coins
    /// follows the one-byte _continueScore, so it starts at 1.
    /// </summary>
    public static int ValueSize(byte type) => type == Bool ? 1 : 4;

    /// <summary>
    /// Throws for a field that was renamed, removed or made non-public, so a drift between
    /// SaveManager and the table is reported by name.
    /// </summary>
    static FieldInfo Field(string name) =>
        typeof(SaveManager).GetField(name, BindingFlags.Public | BindingFlags.Instance)
        ?? throw new InvalidOperationException($"SaveManager has no field {name}");

    /// <summary>The member's value as the 32-bit pattern stored in the file (bool as 0/1, float as its bits).</summary>
    public static int Raw(SaveManager r, string name) => Field(name).GetValue(r) switch
    {
        bool b => b ? 1 : 0,
        int i => i,
        float f => BitConverter.SingleToInt32Bits(f),
        var other => throw new InvalidOperationException($"unexpected field type {other?.GetType()}"),
    };

    /// <summary>
    /// Zero and -0 compare equal as floats but differ in the sign bit, which only a comparison
    /// through Raw reveals.
    /// </summary>
    static readonly float[] EdgeFloats =
        [0f, -0f, 1f, -1f, float.MaxValue, float.MinValue, float.Epsilon, float.PositiveInfinity, float.NegativeInfinity, 12345.678f];

    static readonly int[] EdgeInts = [0, 1, -1, int.MaxValue, int.MinValue, 255, 256, 65536];

    /// <summary>A record with every member set from a seeded generator, through reflection rather than the game's accessors.</summary>
    public static SaveManager Random(int seed)
    {
        var rng = new Random(seed);
        var r = new SaveManager();
        foreach (var (name, _) in Members)
        {
            var f = Field(name);
            // About one value in four comes from the edge lists. The range draw excludes its upper
            // bound, so int.MaxValue appears only through EdgeInts. The casts to object matter:
            // without them the int and float branches would merge into float, and SetValue would
            // reject it for an int field.
            object value = f.FieldType == typeof(bool) ? rng.Next(2) == 1
                : f.FieldType == typeof(int) ? (object)(rng.Next(4) == 0 ? EdgeInts[rng.Next(EdgeInts.Length)] : rng.Next(int.MinValue, int.MaxValue))
                : (object)(rng.Next(4) == 0 ? EdgeFloats[rng.Next(EdgeFloats.Length)] : (float)((rng.NextDouble() - 0.5) * Math.Pow(10, rng.Next(-10, 30))));
            f.SetValue(r, value);
        }
        return r;
    }

    public static void AssertSame(SaveManager expected, SaveManager actual)
    {
        foreach (var (name, _) in Members)
            Assert.True(Raw(expected, name) == Raw(actual, name),
                $"{name}: expected {Field(name).GetValue(expected)}, got {Field(name).GetValue(actual)}");
    }
}

/// <summary>
/// An independent, deliberately loose NRBF writer for tests: it writes the save record's shape from
/// <see cref="SaveLayout"/> and lets a test bend any part of it.
/// </summary>
sealed class NrbfMessage
{
    public sealed class Member(string name, byte binaryType, byte primitiveType, byte[] value)
    {
        public string Name = name;
        public byte BinaryType = binaryType;
        public byte PrimitiveType = primitiveType;
        public byte[] Value = value;
    }

    /// <summary>
    /// The defaults describe a valid message. RootId and ObjectId are separate fields so that a
    /// test can make them disagree.
    /// </summary>
    public int RootId = 1, HeaderId = -1, Major = 1, Minor = 0;
    public int LibraryId = 2;
    public string LibraryName = SaveRecordCodec.LibraryName;
    public byte ClassRecordType = 5;
    public int ObjectId = 1;
    public string ClassName = "SaveManager";
    /// <summary>
    /// Null means the real number of members; a set value is written as it is, even if it does not
    /// match the list.
    /// </summary>
    public int? MemberCount;
    /// <summary>
    /// Null follows LibraryId, so changing that id keeps the message consistent. Set this to point
    /// the class at another library.
    /// </summary>
    public int? ClassLibraryRef;
    public List<Member> Members = [];
    public byte EndRecord = 11;
    public bool NonMinimalLengths;

    /// <summary>Offset of the first member value in the last built message.</summary>
    public int ValuesOffset { get; private set; }

    public static NrbfMessage For(SaveManager r)
    {
        var m = new NrbfMessage();
        foreach (var (name, type) in SaveLayout.Members)
        {
            int raw = SaveLayout.Raw(r, name);
            byte[] value = type == SaveLayout.Bool ? [(byte)raw] : BitConverter.GetBytes(raw);
            m.Members.Add(new Member(name, 0, type, value));
        }
        return m;
    }

    /// <summary>
    /// Throws if no member or more than one has the name, so fetch a member before renaming it.
    /// </summary>
    public Member this[string name] => Members.Single(x => x.Name == name);

    public byte[] Build()
    {
        // One type byte and four integers make a 17-byte header, so the library record starts at
        // offset 17.
        var w = new List<byte> { 0 };
        I32(w, RootId); I32(w, HeaderId); I32(w, Major); I32(w, Minor);
        w.Add(12); I32(w, LibraryId); Str(w, LibraryName);
        w.Add(ClassRecordType); I32(w, ObjectId); Str(w, ClassName);
        I32(w, MemberCount ?? Members.Count);
        foreach (var m in Members) Str(w, m.Name);
        // Types 5 and 4 carry member types, 5 and 3 a library reference. Changing ClassRecordType
        // therefore changes the message's shape, not just one byte.
        if (ClassRecordType is 5 or 4)
        {
            // All binary types come before the first primitive type, and only members with binary
            // type 0 get a primitive type byte.
            foreach (var m in Members) w.Add(m.BinaryType);
            foreach (var m in Members) if (m.BinaryType == 0) w.Add(m.PrimitiveType);
        }
        if (ClassRecordType is 5 or 3) I32(w, ClassLibraryRef ?? LibraryId);
        ValuesOffset = w.Count;
        foreach (var m in Members) w.AddRange(m.Value);
        w.Add(EndRecord);
        return w.ToArray();
    }

    static void I32(List<byte> w, int v)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, v);
        w.AddRange(b);
    }

    void Str(List<byte> w, string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        // The 11 bytes of "SaveManager" normally get the prefix 0x0B; here they get 0x8B 0x00.
        // Longer strings always use the shortest form.
        if (NonMinimalLengths && bytes.Length < 0x80)
        {
            // Same length spread over two bytes: legal for a 7-bit length, just not the shortest form.
            w.Add((byte)(bytes.Length | 0x80));
            w.Add(0);
        }
        else
        {
            uint n = (uint)bytes.Length;
            // Writes seven bits at a time, lowest first, with the high bit meaning that more
            // follow: 200 becomes 0xC8 0x01.
            while (n >= 0x80) { w.Add((byte)(n | 0x80)); n >>= 7; }
            w.Add((byte)n);
        }
        w.AddRange(bytes);
    }
}
