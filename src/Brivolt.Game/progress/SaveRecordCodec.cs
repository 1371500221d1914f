using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Brivolt.Game.Progress;

/// <summary>
/// Writes and reads the single MS-NRBF message a save file holds: header, library, one
/// SaveManager class record with its 58 primitive members inline, message end.
/// The reader accepts only that shape and never throws.
/// </summary>
public static class SaveRecordCodec
{
    /// <summary>Library name written into every save file; readers match it together with the class name, so it never changes.</summary>
    public const string LibraryName = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string ClassName = "SaveManager";
    public const int RootObjectId = 1;
    public const int LibraryId = 2;

    /// <summary>Longest string the reader looks at; every name in this record is far shorter.</summary>
    public const int MaxStringLength = 256;

    const byte RecordSerializationHeader = 0;
    const byte RecordClassWithMembersAndTypes = 5;
    const byte RecordMessageEnd = 11;
    const byte RecordBinaryLibrary = 12;
    const byte BinaryTypePrimitive = 0;
    const int HeaderId = -1;
    const int MajorVersion = 1;
    const int MinorVersion = 0;

    static readonly SaveMember[] Members = SaveManager.MemberTable;
    static readonly byte[] LibraryNameUtf8 = Encoding.UTF8.GetBytes(LibraryName);
    static readonly byte[] ClassNameUtf8 = Encoding.UTF8.GetBytes(ClassName);

    // Everything before the values is the same in every file we write, so it is built once.
    static readonly byte[] Preamble = BuildPreamble();
    static readonly int ValuesLength = SumValueSizes();

    /// <summary>Exact size of every message this writer produces.</summary>
    public static int EncodedLength { get; } = Preamble.Length + ValuesLength + 1;

    /// <summary>Encodes the whole record (all 58 members) into a new array.</summary>
    public static byte[] Write(SaveManager record)
    {
        var bytes = new byte[EncodedLength];
        Write(record, bytes);
        return bytes;
    }

    /// <summary>Encodes the whole record into <paramref name="destination"/> and returns the number of bytes written.</summary>
    public static int Write(SaveManager record, Span<byte> destination)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (destination.Length < EncodedLength)
            throw new ArgumentException($"a save message needs {EncodedLength} bytes, got {destination.Length}", nameof(destination));

        Preamble.CopyTo(destination);
        int p = Preamble.Length;
        foreach (var m in Members)
        {
            switch (m.Type)
            {
                case SavePrimitive.Boolean:
                    destination[p] = m.GetBool!(record) ? (byte)1 : (byte)0;
                    p += 1;
                    break;
                case SavePrimitive.Int32:
                    BinaryPrimitives.WriteInt32LittleEndian(destination[p..], m.GetInt!(record));
                    p += 4;
                    break;
                default:
                    BinaryPrimitives.WriteSingleLittleEndian(destination[p..], m.GetFloat!(record));
                    p += 4;
                    break;
            }
        }
        destination[p++] = RecordMessageEnd;
        return p;
    }

    /// <summary>
    /// Decodes the first message of <paramref name="data"/>; bytes after its end are ignored.
    /// Returns false with a short reason for anything that is not exactly this record.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> data,
        [NotNullWhen(true)] out SaveManager? record,
        [NotNullWhen(false)] out string? error)
    {
        error = Parse(data, out record);
        return error is null;
    }

    static string? Parse(ReadOnlySpan<byte> d, out SaveManager? result)
    {
        // Files we wrote ourselves start with exactly our preamble: one compare instead of a walk.
        if (d.Length > Preamble.Length && d[..Preamble.Length].SequenceEqual(Preamble))
            return ParseValues(d, Preamble.Length, out result);

        result = null;
        int p = 0;

        // Serialization header.
        if (!TryByte(d, ref p, out byte type)) return Truncated("header");
        if (type != RecordSerializationHeader) return $"not a serialised message (first byte {type})";
        if (!TryInt32(d, ref p, out int rootId) || !TryInt32(d, ref p, out int headerId)
            || !TryInt32(d, ref p, out int major) || !TryInt32(d, ref p, out int minor))
            return Truncated("header");
        if (rootId <= 0) return $"header: root object id {rootId} is not positive";
        if (headerId != HeaderId) return $"header: header id {headerId}, expected {HeaderId}";
        if (major != MajorVersion || minor != MinorVersion) return $"header: format version {major}.{minor}, expected 1.0";

        // Library the class belongs to.
        if (!TryByte(d, ref p, out type)) return Truncated("library");
        if (type != RecordBinaryLibrary) return $"record {type} where the library record was expected";
        if (!TryInt32(d, ref p, out int libraryId)) return Truncated("library");
        if (libraryId <= 0) return $"library id {libraryId} is not positive";
        if (ExpectString(d, ref p, LibraryNameUtf8, "library name") is { } libError) return libError;

        // The class record with its member names and types.
        if (!TryByte(d, ref p, out type)) return Truncated("class record");
        if (type != RecordClassWithMembersAndTypes) return $"record {type} where the class record was expected";
        if (!TryInt32(d, ref p, out int objectId)) return Truncated("class record");
        if (objectId != rootId) return $"class object id {objectId} is not the root id {rootId}";
        if (ExpectString(d, ref p, ClassNameUtf8, "class name") is { } classError) return classError;
        if (!TryInt32(d, ref p, out int count)) return Truncated("member count");
        if (count != Members.Length) return $"member count {count}, expected {Members.Length}";

        for (int i = 0; i < Members.Length; i++)
            if (ExpectString(d, ref p, Members[i].NameUtf8, "member name") is { } nameError)
                return $"member {i + 1} ({Members[i].Name}): {nameError}";

        if (d.Length - p < 2 * Members.Length + 4) return Truncated("member types");
        for (int i = 0; i < Members.Length; i++)
            if (d[p + i] != BinaryTypePrimitive)
                return $"member {Members[i].Name}: binary type {d[p + i]}, expected primitive";
        p += Members.Length;
        for (int i = 0; i < Members.Length; i++)
            if (d[p + i] != (byte)Members[i].Type)
                return $"member {Members[i].Name}: primitive type {d[p + i]}, expected {(byte)Members[i].Type}";
        p += Members.Length;
        TryInt32(d, ref p, out int libraryRef);
        if (libraryRef != libraryId) return $"class refers to library {libraryRef}, not {libraryId}";

        return ParseValues(d, p, out result);
    }

    // Values inline, then the end of the message; anything after it is not ours to judge.
    static string? ParseValues(ReadOnlySpan<byte> d, int p, out SaveManager? result)
    {
        result = null;
        if (d.Length - p < ValuesLength + 1) return Truncated("member values");
        var record = new SaveManager();
        foreach (var m in Members)
        {
            switch (m.Type)
            {
                case SavePrimitive.Boolean:
                    byte b = d[p];
                    if (b > 1) return $"member {m.Name}: boolean byte {b}";
                    m.SetBool!(record, b == 1);
                    p += 1;
                    break;
                case SavePrimitive.Int32:
                    m.SetInt!(record, BinaryPrimitives.ReadInt32LittleEndian(d[p..]));
                    p += 4;
                    break;
                default:
                    m.SetFloat!(record, BinaryPrimitives.ReadSingleLittleEndian(d[p..]));
                    p += 4;
                    break;
            }
        }
        if (d[p] != RecordMessageEnd) return $"record {d[p]} where the message end was expected";

        result = record;
        return null;
    }

    static string Truncated(string where) => $"data ends inside the {where}";

    static bool TryByte(ReadOnlySpan<byte> d, ref int p, out byte value)
    {
        if (p >= d.Length) { value = 0; return false; }
        value = d[p++];
        return true;
    }

    static bool TryInt32(ReadOnlySpan<byte> d, ref int p, out int value)
    {
        if (d.Length - p < 4) { value = 0; return false; }
        value = BinaryPrimitives.ReadInt32LittleEndian(d[p..]);
        p += 4;
        return true;
    }

    // Reads a length-prefixed string and compares it with the one we expect, without decoding or allocating.
    static string? ExpectString(ReadOnlySpan<byte> d, ref int p, byte[] expected, string what)
    {
        int length = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (shift == 35) return $"{what}: length prefix longer than 5 bytes";
            if (!TryByte(d, ref p, out byte b)) return Truncated(what);
            if (shift == 28 && b > 0x07) return $"{what}: length prefix out of range";
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        if (length > MaxStringLength) return $"{what}: length {length} is over the limit of {MaxStringLength}";
        if (d.Length - p < length) return Truncated(what);

        var found = d.Slice(p, length);
        p += length;
        if (!found.SequenceEqual(expected))
            return $"{what} \"{Encoding.UTF8.GetString(found)}\", expected \"{Encoding.UTF8.GetString(expected)}\"";
        return null;
    }

    static byte[] BuildPreamble()
    {
        var w = new List<byte>(1024);
        w.Add(RecordSerializationHeader);
        AddInt32(w, RootObjectId);
        AddInt32(w, HeaderId);
        AddInt32(w, MajorVersion);
        AddInt32(w, MinorVersion);

        w.Add(RecordBinaryLibrary);
        AddInt32(w, LibraryId);
        AddString(w, LibraryNameUtf8);

        w.Add(RecordClassWithMembersAndTypes);
        AddInt32(w, RootObjectId);
        AddString(w, ClassNameUtf8);
        AddInt32(w, Members.Length);
        foreach (var m in Members) AddString(w, m.NameUtf8);
        foreach (var _ in Members) w.Add(BinaryTypePrimitive);
        foreach (var m in Members) w.Add((byte)m.Type);
        AddInt32(w, LibraryId);
        return w.ToArray();
    }

    static int SumValueSizes()
    {
        int total = 0;
        foreach (var m in Members) total += m.ValueSize;
        return total;
    }

    static void AddInt32(List<byte> w, int value)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(four, value);
        foreach (var b in four) w.Add(b);
    }

    static void AddString(List<byte> w, byte[] utf8)
    {
        // 7 bits per byte, low bits first, high bit set while more follow.
        uint n = (uint)utf8.Length;
        while (n >= 0x80) { w.Add((byte)(n | 0x80)); n >>= 7; }
        w.Add((byte)n);
        w.AddRange(utf8);
    }
}
