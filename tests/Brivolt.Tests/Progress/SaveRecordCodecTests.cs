/*
 * Tests the codec that turns a SaveManager into a binary message and back. The writer is checked
 * against two independent sources, .NET's NrbfDecoder and the message that NrbfMessage builds, and
 * both against the member table in SaveLayout. The reader is given round trips, trailing bytes,
 * every truncation, every single-bit flip and hand-bent messages. Whenever TryRead refuses, it
 * must return false with a reason and must not throw. Records come from SaveLayout.Random with
 * fixed seeds, so a failure can be repeated.
 */
using System.Formats.Nrbf;
using System.Reflection;
using System.Text;
using Brivolt.Game.Progress;

namespace Brivolt.Tests.Progress;

public class SaveRecordCodecTests
{
    public static TheoryData<int> Seeds => new() { 1, 7, 42, 2024, 90210, 123456789 };

    [Fact]
    public void RecordDeclaresTheMembersInFileOrderWithTheirTypes()
    {
        // Reflection promises no order for GetFields, so the fields are sorted by metadata token,
        // which follows their declaration. A field that is neither bool, int nor float gets 0 as
        // its type.
        var fields = typeof(SaveManager).GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance)
            .OrderBy(f => f.MetadataToken)
            .Select(f => (f.Name, Type: f.FieldType == typeof(bool) ? SaveLayout.Bool
                : f.FieldType == typeof(int) ? SaveLayout.Int
                : f.FieldType == typeof(float) ? SaveLayout.Float : (byte)0))
            .ToArray();
        Assert.Equal(SaveLayout.Members, fields);
        // The table the codec works from must agree with the same layout, so the class, the table
        // and the test cannot drift apart unnoticed.
        Assert.Equal(SaveLayout.Members, SaveManager.Members.Select(m => (m.Name, (byte)m.Type)).ToArray());
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void MicrosoftsDecoderReadsOneSaveManagerWithEveryMemberAndValue(int seed)
    {
        var record = SaveLayout.Random(seed);
        var bytes = SaveRecordCodec.Write(record);

        Assert.True(NrbfDecoder.StartsWithPayloadHeader(bytes));
        // Decoding with the library shows that the bytes are valid in the format itself, and not
        // merely readable by the codec that wrote them.
        var decoded = NrbfDecoder.DecodeClassRecord(new MemoryStream(bytes));
        Assert.Equal("SaveManager", decoded.TypeName.FullName);
        Assert.Equal(SaveRecordCodec.LibraryName, decoded.TypeName.AssemblyName?.FullName);
        Assert.Equal(SaveLayout.Members.Select(m => m.Name), decoded.MemberNames);

        foreach (var (name, type) in SaveLayout.Members)
        {
            // Raw gives each value as 32 bits, with a bool as 0 or 1, so one variable serves all
            // three types.
            int expected = SaveLayout.Raw(record, name);
            switch (type)
            {
                case SaveLayout.Bool:
                    // The raw value's type is checked too: a member written under another type
                    // would be a different record even if its number agreed.
                    Assert.IsType<bool>(decoded.GetRawValue(name));
                    Assert.Equal(expected == 1, decoded.GetBoolean(name));
                    break;
                case SaveLayout.Int:
                    Assert.IsType<int>(decoded.GetRawValue(name));
                    Assert.Equal(expected, decoded.GetInt32(name));
                    break;
                default:
                    Assert.IsType<float>(decoded.GetRawValue(name));
                    // Floats are compared by their bits, so no rounding or equality rule can hide
                    // a difference.
                    Assert.Equal(expected, BitConverter.SingleToInt32Bits(decoded.GetSingle(name)));
                    break;
            }
        }
    }

    [Fact]
    public void MicrosoftsDecoderSeesOnlyTheClassAndItsLibrary()
    {
        var bytes = SaveRecordCodec.Write(new SaveManager());
        var root = NrbfDecoder.Decode(new MemoryStream(bytes), out var records);
        Assert.Equal(SerializationRecordType.ClassWithMembersAndTypes, root.RecordType);
        // Besides the class record the decoder keeps only the library it names.
        Assert.Equal(
            [SerializationRecordType.ClassWithMembersAndTypes, SerializationRecordType.BinaryLibrary],
            records.Values.Select(r => r.RecordType).Order());
        // Looking up the root's id must lead to the very same object, so the id in the message
        // really belongs to the class record.
        Assert.Same(root, records[root.Id]);
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void WriterMatchesAnIndependentlyBuiltMessageByteForByte(int seed)
    {
        var record = SaveLayout.Random(seed);
        var bytes = SaveRecordCodec.Write(record);
        Assert.Equal(NrbfMessage.For(record).Build(), bytes);
        // Every value has a fixed size and the names do not change, so one constant length holds
        // for all seeds.
        Assert.Equal(SaveRecordCodec.EncodedLength, bytes.Length);
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void RoundTripKeepsEveryMember(int seed)
    {
        var record = SaveLayout.Random(seed);
        Assert.True(SaveRecordCodec.TryRead(SaveRecordCodec.Write(record), out var read, out var error), error);
        SaveLayout.AssertSame(record, read);
    }

    [Fact]
    public void DefaultRecordRoundTripsAsDefaults()
    {
        Assert.True(SaveRecordCodec.TryRead(SaveRecordCodec.Write(new SaveManager()), out var read, out var error), error);
        // False, 0 and 0f all have the bit pattern 0, so a single check covers every member.
        foreach (var (name, _) in SaveLayout.Members)
            Assert.Equal(0, SaveLayout.Raw(read, name));
    }

    /// <summary>
    /// The garbage row is a fixed pattern in which the cast keeps the low eight bits: i = 7 gives
    /// 259, stored as 3. In the last row the first of two messages must win.
    /// </summary>
    public static TheoryData<string, byte[]> Trailers => new()
    {
        { "one zero", [0] },
        { "message end again", [11] },
        { "garbage", Enumerable.Range(0, 5000).Select(i => (byte)(i * 37)).ToArray() },
        { "a second message", SaveRecordCodec.Write(SaveLayout.Random(99)) },
    };

    [Theory]
    [MemberData(nameof(Trailers))]
    public void BytesAfterTheMessageEndAreIgnored(string what, byte[] trailer)
    {
        var record = SaveLayout.Random(5);
        var bytes = SaveRecordCodec.Write(record).Concat(trailer).ToArray();
        Assert.True(SaveRecordCodec.TryRead(bytes, out var read, out var error), $"{what}: {error}");
        SaveLayout.AssertSame(record, read);
    }

    [Fact]
    public void EveryTruncationFails()
    {
        var bytes = SaveRecordCodec.Write(SaveLayout.Random(3));
        // Runs from no bytes to all but the last, so even a message lacking just its final byte
        // must be refused.
        for (int length = 0; length < bytes.Length; length++)
        {
            Assert.False(SaveRecordCodec.TryRead(bytes.AsSpan(0, length), out var read, out var error), $"prefix of {length} bytes was accepted");
            Assert.Null(read);
            Assert.False(string.IsNullOrEmpty(error));
        }
    }

    [Theory]
    [InlineData(11)]
    [InlineData(31337)]
    public void EveryBitFlipIsRejectedOrChangesExactlyTheFlippedValue(int seed)
    {
        var record = SaveLayout.Random(seed);
        var layout = NrbfMessage.For(record);
        var original = layout.Build();
        // The offsets used below come from the test's own builder, so its bytes must first be the
        // same as the codec's.
        Assert.Equal(original, SaveRecordCodec.Write(record));

        // Which member each value byte belongs to, and where inside it.
        var owner = new (int Member, int ByteInMember)[original.Length];
        // p counts value bytes from the start of the values and k counts within one member, so a
        // four-byte member m fills the entries (m, 0) to (m, 3). Entries outside the values stay
        // at their default and are not read.
        for (int p = 0, m = 0; m < SaveLayout.Members.Length; m++)
            for (int k = 0; k < SaveLayout.ValueSize(SaveLayout.Members[m].Type); k++, p++)
                owner[layout.ValuesOffset + p] = (m, k);

        for (int pos = 0; pos < original.Length; pos++)
        {
            for (int bit = 0; bit < 8; bit++)
            {
                // Each trial starts from a fresh copy, so exactly one bit differs from the valid
                // message.
                var flipped = (byte[])original.Clone();
                flipped[pos] ^= (byte)(1 << bit);
                bool ok = SaveRecordCodec.TryRead(flipped, out var read, out var error);
                // The last byte closes the message and counts as structure, like everything before
                // the values. Any flip in there must be refused.
                bool inValues = pos >= layout.ValuesOffset && pos < original.Length - 1;
                if (!inValues)
                {
                    Assert.False(ok, $"flip of bit {bit} at byte {pos} (structure) was accepted");
                    Assert.False(string.IsNullOrEmpty(error));
                    continue;
                }

                var (member, byteInMember) = owner[pos];
                var (name, type) = SaveLayout.Members[member];
                // A stored bool may only be 0 or 1, so flipping bit 0 gives the other valid value,
                // while flipping bit 1 of a 1 gives 3, which is refused.
                if (type == SaveLayout.Bool && bit != 0)
                {
                    Assert.False(ok, $"boolean {name} holding {flipped[pos]} was accepted");
                    continue;
                }
                Assert.True(ok, $"flip of bit {bit} in {name}: {error}");
                foreach (var (other, _) in SaveLayout.Members)
                {
                    int expected = SaveLayout.Raw(record, other);
                    // Values are stored lowest byte first, so bit 3 of byte 2 is bit 8 * 2 + 3 =
                    // 19 of the value. The other members must keep their bits.
                    if (other == name) expected ^= 1 << (8 * byteInMember + bit);
                    int actual = SaveLayout.Raw(read!, other);
                    // A flip can turn a float into a NaN, whose exact bits may change when it is
                    // passed around. For the flipped float alone, any NaN therefore counts as
                    // equal.
                    bool bothNaN = type == SaveLayout.Float && other == name
                        && float.IsNaN(BitConverter.Int32BitsToSingle(expected)) && float.IsNaN(BitConverter.Int32BitsToSingle(actual));
                    Assert.True(expected == actual || bothNaN, $"flip in {name} changed {other}");
                }
            }
        }
    }

    /// <summary>
    /// Starts from the valid message for seed 8 and lets the caller alter it, so the alteration is
    /// the only reason for a different result.
    /// </summary>
    static byte[] Bent(Action<NrbfMessage> bend)
    {
        var m = NrbfMessage.For(SaveLayout.Random(8));
        bend(m);
        return m.Build();
    }

    /// <summary>
    /// Puts the same 17 opening bytes before the given ones, so a row spells out just what follows
    /// them.
    /// </summary>
    static byte[] Header(params byte[] rest) => new byte[] { 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0 }.Concat(rest).ToArray();

    /// <summary>
    /// Holds data from other sources and messages bent in one respect. Where a row changes two
    /// things together, such as the root and object ids, they still agree with each other, so the
    /// value itself has to be the reason for refusal. The record has 58 members: index 57 is the
    /// last, and the count can be bent apart from the list.
    /// </summary>
    public static TheoryData<string, byte[]> Foreign => new()
    {
        { "empty", [] },
        { "text file", Encoding.UTF8.GetBytes("coins=120\nlevel=7\nthemes=2\n") },
        { "zeros", new byte[2048] },
        { "random bytes", new Random(77).GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 2048) },
        { "string message", Header([6, 1, 0, 0, 0, 5, (byte)'h', (byte)'e', (byte)'l', (byte)'l', (byte)'o', 11]) },
        { "other class", Bent(m => { m.ClassName = "PlayerData"; m.Members.RemoveRange(2, m.Members.Count - 2); }) },
        { "other library", Bent(m => m.LibraryName = "Brivolt.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null") },
        { "class name in other case", Bent(m => m.ClassName = "saveManager") },
        { "namespaced class", Bent(m => m.ClassName = "Brivolt.SaveManager") },
        { "57 members", Bent(m => m.Members.RemoveAt(57)) },
        { "59 members", Bent(m => m.Members.Add(new("extraAchs", 0, SaveLayout.Int, [1, 0, 0, 0]))) },
        { "count says 57", Bent(m => m.MemberCount = 57) },
        { "huge member count", Bent(m => m.MemberCount = int.MaxValue) },
        { "negative member count", Bent(m => m.MemberCount = -58) },
        { "two members swapped", Bent(m => (m.Members[1], m.Members[2]) = (m.Members[2], m.Members[1])) },
        { "member renamed", Bent(m => m["coins"].Name = "coin") },
        { "int member stored as long", Bent(m => { m["coins"].PrimitiveType = 9; m["coins"].Value = new byte[8]; }) },
        { "bool member stored as byte", Bent(m => m["_continueScore"].PrimitiveType = 2) },
        { "float member stored as double", Bent(m => { m["_score"].PrimitiveType = 6; m["_score"].Value = new byte[8]; }) },
        { "member as string", Bent(m => m["level"].BinaryType = 1) },
        { "class record without types", Bent(m => m.ClassRecordType = 3) },
        { "system class record", Bent(m => m.ClassRecordType = 4) },
        { "format version 2.0", Bent(m => m.Major = 2) },
        { "format version 1.1", Bent(m => m.Minor = 1) },
        { "header id 0", Bent(m => m.HeaderId = 0) },
        { "root id 0", Bent(m => { m.RootId = 0; m.ObjectId = 0; }) },
        { "object is not the root", Bent(m => m.ObjectId = 2) },
        { "class in an unknown library", Bent(m => m.ClassLibraryRef = 3) },
        { "negative library id", Bent(m => { m.LibraryId = -2; m.ClassLibraryRef = -2; }) },
        { "boolean value 2", Bent(m => m["isBallsActive"].Value = [2]) },
        { "no message end", Bent(m => m.EndRecord = 0) },
        { "over-long length prefix", Header([12, 2, 0, 0, 0, 0x80, 0x80, 0x80, 0x80, 0x80, 0x00, 65]) },
    };

    [Theory]
    [MemberData(nameof(Foreign))]
    public void DataThatIsNotThisRecordIsRejectedWithAReason(string what, byte[] bytes)
    {
        // Reaching the assertions already shows that the data caused no exception; the reader must
        // answer with false and a reason instead.
        bool ok = SaveRecordCodec.TryRead(bytes, out var read, out var error);
        Assert.False(ok, $"{what} was accepted");
        Assert.Null(read);
        Assert.False(string.IsNullOrWhiteSpace(error), what);
    }

    /// <summary>
    /// The 2 GB row has three bytes after its length, while the 1 KB row has all its bytes present,
    /// so there only the limit can be the reason for refusal.
    /// </summary>
    public static TheoryData<string, byte[]> AbsurdLengths => new()
    {
        { "library name of 2 GB", Header([12, 2, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x07, 65, 65, 65]) },
        { "library name of 1 KB, all present", Header([12, 2, 0, 0, 0, 0x81, 0x08, .. new byte[2000]]) },
        { "member name of 300 bytes", LongMemberName() },
    };

    /// <summary>
    /// Lengthens the first member's name to 300 characters, so the limit is shown to hold for
    /// member names as well as for the library name.
    /// </summary>
    static byte[] LongMemberName()
    {
        var m = NrbfMessage.For(new SaveManager());
        m.Members[0].Name = new string('x', 300);
        return m.Build();
    }

    [Theory]
    [MemberData(nameof(AbsurdLengths))]
    public void AbsurdStringLengthsAreRefusedOnTheLengthAlone(string what, byte[] bytes)
    {
        Assert.False(SaveRecordCodec.TryRead(bytes, out _, out var error), what);
        // The wording matters here: an error about data running out would mean that the length had
        // been accepted first.
        Assert.Contains("over the limit", error);
    }

    /// <summary>
    /// Both rows keep the values and change only the framing: different but consistent ids, and
    /// string lengths written with more bytes than needed.
    /// </summary>
    public static TheoryData<string, byte[]> OtherValidEncodings => new()
    {
        { "other object and library ids", Bent(m => { m.RootId = 9; m.ObjectId = 9; m.LibraryId = 4; }) },
        { "non-shortest length prefixes", Bent(m => m.NonMinimalLengths = true) },
    };

    [Theory]
    [MemberData(nameof(OtherValidEncodings))]
    public void OtherValidEncodingsOfTheSameRecordAreRead(string what, byte[] bytes)
    {
        // The library decodes the bytes first; if it threw, the row would not be a valid encoding
        // and would prove nothing about the codec.
        var decoded = NrbfDecoder.DecodeClassRecord(new MemoryStream(bytes));
        Assert.True(SaveRecordCodec.TryRead(bytes, out var read, out var error), $"{what}: {error}");
        // Bent always starts from seed 8, so building that record again gives the expected values.
        SaveLayout.AssertSame(SaveLayout.Random(8), read);
        Assert.Equal(decoded.GetInt32("coins"), read.coins);
    }
}
