using System.Globalization;
using System.Text;

namespace Brivolt.Engine;

/// <summary>
/// Typed key-value store (int, float, string) kept in one text file. A change is written at once
/// (temp file + one fsync + rename), so a crash never leaves a half-written store; keys marked with
/// <see cref="WriteLazily"/> (values that change every frame) wait in memory for the next <see cref="Flush"/>.
/// Failures are logged, never thrown.
/// </summary>
/// <remarks>
/// File format, UTF-8, one line each:
/// <code>
/// brivolt-prefs 1
/// int&lt;TAB&gt;key&lt;TAB&gt;123
/// float&lt;TAB&gt;key&lt;TAB&gt;0.5
/// string&lt;TAB&gt;key&lt;TAB&gt;text
/// end
/// </code>
/// Keys and string values escape <c>\\ \t \n \r</c> and other control or unpaired surrogate characters
/// as <c>\uXXXX</c>. Floats are invariant-culture round-trip text. Blank lines and lines starting with
/// <c>#</c> are ignored. The <c>end</c> line proves the file was not cut short.
/// </remarks>
public sealed class PreferenceStore
{
    public const int MaxFileBytes = 4 * 1024 * 1024;

    const string Header = "brivolt-prefs 1";
    const string EndMarker = "end";
    const string IntTag = "int", FloatTag = "float", StringTag = "string";

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    enum Kind { Int, Float, String }

    readonly record struct Entry(Kind Kind, int Int, float Float, string String)
    {
        public bool SameAs(Entry other) => Kind == other.Kind && Kind switch
        {
            Kind.Int => Int == other.Int,
            // Bitwise, so 0 vs -0 and NaN count as changes/non-changes exactly as stored.
            Kind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
            _ => string.Equals(String, other.String, StringComparison.Ordinal),
        };
    }

    readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    readonly HashSet<string> _lazyKeys = new(StringComparer.Ordinal);
    readonly string? _path;
    int _batchDepth;
    bool _dirty;
    bool _unflushed;
    bool _writeFailing;

    /// <param name="filePath">The store's file; null keeps the store in memory only.</param>
    public PreferenceStore(string? filePath)
    {
        _path = filePath is null ? null : Path.GetFullPath(filePath);
        if (_path is not null) Load(_path);
    }

    public string? FilePath => _path;

    /// <summary>Force the file to disk on every write (fsync); off trades crash-durability for speed.</summary>
    public bool SyncToDisk { get; set; } = true;

    /// <summary>False while the latest write of the file failed (the values still hold in memory).</summary>
    public bool LastWriteSucceeded => !_writeFailing;

    public int Count => _entries.Count;

    /// <summary>How many times the file has been written: what the frame path and a scene's start cost the disk.</summary>
    public int FileWrites { get; private set; }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, Kind.Int, out var e) ? Within(key, e.Int, "holds") : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, Kind.Float, out var e) ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, Kind.String, out var e) ? e.String : defaultValue;

    /// <summary>
    /// The stored int when it lies in [<paramref name="min"/>, <paramref name="max"/>]; a value outside counts as
    /// absent (logged once per key) and gives <paramref name="defaultValue"/>.
    /// </summary>
    public int GetInt(string key, int defaultValue, int min, int max)
    {
        if (!TryGet(key, Kind.Int, out var e)) return defaultValue;
        if (e.Int >= min && e.Int <= max) return e.Int;
        OutOfRange(key, e.Int.ToString(CultureInfo.InvariantCulture), min.ToString(CultureInfo.InvariantCulture), max.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    /// <summary>
    /// The stored float when it is a number in [<paramref name="min"/>, <paramref name="max"/>]; NaN, an infinity
    /// or a value outside counts as absent (logged once per key) and gives <paramref name="defaultValue"/>.
    /// </summary>
    public float GetFloat(string key, float defaultValue, float min, float max)
    {
        if (!TryGet(key, Kind.Float, out var e)) return defaultValue;
        if (e.Float >= min && e.Float <= max) return e.Float;
        OutOfRange(key, e.Float.ToString("R", CultureInfo.InvariantCulture), min.ToString(CultureInfo.InvariantCulture), max.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    readonly HashSet<string> _outOfRangeReported = new(StringComparer.Ordinal);

    void OutOfRange(string key, string value, string min, string max)
    {
        if (!_outOfRangeReported.Add(key)) return;
        Log.Warn($"preferences: {Log.Value(key)} holds {value}, outside {min} to {max}; treated as not stored");
    }

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, Within(key, value, "was given"), 0f, ""));

    readonly Dictionary<string, (int Min, int Max)> _intBounds = new(StringComparer.Ordinal);
    readonly HashSet<string> _clampReported = new(StringComparer.Ordinal);

    /// <summary>
    /// Keeps the int under <paramref name="key"/> within [<paramref name="min"/>, <paramref name="max"/>]: a stored
    /// value outside is read as the nearest bound and a value outside is written as it, logged once per key, so a
    /// damaged file or a counter run past its end never reaches the game as a negative or wrapped number.
    /// </summary>
    public void KeepIntWithin(string key, int min, int max)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (min > max) throw new ArgumentOutOfRangeException(nameof(max), $"{max} is below {min}");
        _intBounds[key] = (min, max);
    }

    int Within(string key, int value, string how)
    {
        if (_intBounds.Count == 0 || !_intBounds.TryGetValue(key, out var b) || (value >= b.Min && value <= b.Max)) return value;
        int kept = Math.Clamp(value, b.Min, b.Max);
        if (_clampReported.Add(key))
            Log.Warn($"preferences: {Log.Value(key)} {how} {value.ToString(CultureInfo.InvariantCulture)}, outside {b.Min.ToString(CultureInfo.InvariantCulture)} to {b.Max.ToString(CultureInfo.InvariantCulture)}; {kept.ToString(CultureInfo.InvariantCulture)} is used");
        return kept;
    }

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, ""));

    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0f, value ?? ""));

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.Remove(key)) Changed();
    }

    public void DeleteAll()
    {
        if (_entries.Count == 0) return;
        _entries.Clear();
        Changed();
    }

    /// <summary>Writes the file now, even inside a batch. Returns false (after logging) if it failed.</summary>
    public bool Save()
    {
        _dirty = false;
        return WriteFile();
    }

    /// <summary>
    /// Changes to these keys stay in memory until <see cref="Flush"/> (or any other write), so a value
    /// set every frame costs no disk work; a crash loses only what changed since the last flush.
    /// </summary>
    public void WriteLazily(params string[] keys)
    {
        foreach (var k in keys) _lazyKeys.Add(k ?? throw new ArgumentNullException(nameof(keys)));
    }

    /// <summary>True while a change is in memory only.</summary>
    public bool HasUnsavedChanges => _unflushed || _dirty;

    /// <summary>Writes the file if anything changed since the last write; true when nothing is left unsaved.</summary>
    public bool Flush()
    {
        if (!HasUnsavedChanges) return true;
        return Save();
    }

    /// <summary>Holds back writes until the matching <see cref="EndBatch"/>; disposing the result ends it.</summary>
    public IDisposable BeginBatch()
    {
        _batchDepth++;
        return new BatchScope(this);
    }

    public void EndBatch()
    {
        if (_batchDepth == 0)
        {
            Log.Warn("preferences: EndBatch without BeginBatch ignored");
            return;
        }
        if (--_batchDepth == 0 && _dirty) Save();
    }

    sealed class BatchScope(PreferenceStore store) : IDisposable
    {
        bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            store.EndBatch();
        }
    }

    bool TryGet(string key, Kind kind, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out entry) && entry.Kind == kind;
    }

    void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Per-frame writers often store the same value again; skip the disk then.
        if (_entries.TryGetValue(key, out var old) && old.SameAs(entry)) return;
        _entries[key] = entry;
        if (_lazyKeys.Contains(key)) _unflushed = true;
        else Changed();
    }

    void Changed()
    {
        if (_batchDepth > 0) _dirty = true;
        else WriteFile();
    }

    // ---- writing ----

    bool WriteFile()
    {
        if (_path is null) { _unflushed = false; return true; }
        string? problem;
        FileWrites++;
        try { problem = DataFiles.WriteWhole(_path, Serialize(), durable: SyncToDisk); }
        catch (Exception e) { problem = e.Message; }
        if (problem is null)
        {
            _unflushed = false;
            if (_writeFailing) Log.Info($"preferences: writing {_path} works again");
            _writeFailing = false;
            return true;
        }
        // One line per failure streak: a per-frame writer must not flood the log.
        if (!_writeFailing) Log.Error($"preferences: cannot write {_path}: {problem}; values kept in memory only");
        _writeFailing = true;
        return false;
    }

    // Kept between writes: a flush every few seconds of play then makes next to no garbage.
    readonly StringBuilder _text = new();
    readonly List<string> _sortedKeys = new();
    byte[] _bytes = Array.Empty<byte>();
    readonly Encoder _encoder = StrictUtf8.GetEncoder();
    int _keysAt = -1;

    /// <summary>The file's bytes, in a buffer reused by the next write.</summary>
    ReadOnlySpan<byte> Serialize()
    {
        // Keys are sorted again only when one came or went; a changed value keeps the order.
        if (_keysAt != _entries.Count || _sortedKeys.Count != _entries.Count || !KeysMatch())
        {
            _sortedKeys.Clear();
            _sortedKeys.AddRange(_entries.Keys);
            _sortedKeys.Sort(StringComparer.Ordinal);
            _keysAt = _entries.Count;
        }
        var sb = _text.Clear();
        sb.Append(Header).Append('\n');
        foreach (var key in _sortedKeys)
        {
            var e = _entries[key];
            sb.Append(e.Kind switch { Kind.Int => IntTag, Kind.Float => FloatTag, _ => StringTag }).Append('\t');
            Escape(sb, key);
            sb.Append('\t');
            switch (e.Kind)
            {
                case Kind.Int: sb.Append(CultureInfo.InvariantCulture, $"{e.Int}"); break;
                case Kind.Float: sb.Append(CultureInfo.InvariantCulture, $"{e.Float:R}"); break;
                default: Escape(sb, e.String); break;
            }
            sb.Append('\n');
        }
        sb.Append(EndMarker).Append('\n');
        // One encoder over all the builder's pieces: a character pair split between two pieces stays whole.
        // Three bytes per UTF-16 unit at most (a pair of them makes four).
        int length = sb.Length * 3;
        if (_bytes.Length < length) _bytes = new byte[Math.Max(length, _bytes.Length * 2)];
        _encoder.Reset();
        int at = 0;
        foreach (var chunk in sb.GetChunks()) at += _encoder.GetBytes(chunk.Span, _bytes.AsSpan(at), flush: false);
        at += _encoder.GetBytes(ReadOnlySpan<char>.Empty, _bytes.AsSpan(at), flush: true);
        return _bytes.AsSpan(0, at);
    }

    bool KeysMatch()
    {
        foreach (var k in _sortedKeys) if (!_entries.ContainsKey(k)) return false;
        return true;
    }

    static void Escape(StringBuilder sb, string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            switch (c)
            {
                case '\\': sb.Append(@"\\"); continue;
                case '\t': sb.Append(@"\t"); continue;
                case '\n': sb.Append(@"\n"); continue;
                case '\r': sb.Append(@"\r"); continue;
            }
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                sb.Append(c).Append(s[++i]);
            }
            else if (char.IsSurrogate(c) || char.IsControl(c) || c is '\u2028' or '\u2029' or '\uFEFF')
            {
                // UTF-8 cannot carry lone surrogates, and raw controls make the file hard to read or edit.
                sb.Append(@"\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            }
            else sb.Append(c);
        }
    }

    // ---- reading ----

    /// <summary>What the game reads of a preferences file at most.</summary>
    public static readonly FileKind FileKind = new("preferences file", MaxFileBytes);

    void Load(string path)
    {
        var read = DataFiles.Read(path, FileKind);
        if (read.State == FileState.Missing) return;
        if (read.State == FileState.Unreadable)
        {
            // Not damaged: it may hold the player's progress, so it is neither moved nor written over.
            Log.Warn($"preferences file {path} {read.Problem}; running on defaults and leaving it as it is");
            return;
        }
        string? problem = read.Ok ? Decode(read.Bytes, out var text) ?? Parse(text!, _entries) : read.Problem;
        if (problem is null) return;

        _entries.Clear();
        var kept = DataFiles.MoveAside(path, keepOlder: true, out var moveProblem);
        if (kept is null)
        {
            // Left where it is, so nothing may replace it in this run.
            DataFiles.KeepHandsOff(path);
            Log.Error($"preferences: cannot move bad file {path} aside: {moveProblem}; it is left as it is and not written over");
        }
        Log.Warn($"preferences file {path} {problem}; starting with empty preferences" +
                 (kept is null ? "" : $", old file kept as {kept}"));
    }

    // Null with the text, or what is wrong with the bytes.
    static string? Decode(byte[] bytes, out string? text)
    {
        text = null;
        var span = bytes.AsSpan();
        if (span.StartsWith(new byte[] { 0xEF, 0xBB, 0xBF })) span = span[3..]; // editors may add a BOM
        try { text = StrictUtf8.GetString(span); }
        catch (DecoderFallbackException) { return "is not valid UTF-8 text"; }
        return null;
    }

    /// <summary>Fills <paramref name="into"/>; returns null on success or what is wrong.</summary>
    static string? Parse(string text, Dictionary<string, Entry> into)
    {
        var lines = text.Split('\n');
        int lineNo = 0;
        bool headerSeen = false, endSeen = false;
        foreach (var raw in lines)
        {
            lineNo++;
            var line = raw.EndsWith('\r') ? raw[..^1] : raw;
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (endSeen) return $"has content after the end line (line {lineNo})";
            if (!headerSeen)
            {
                if (line != Header) return $"does not start with \"{Header}\" (line {lineNo})";
                headerSeen = true;
                continue;
            }
            if (line == EndMarker) { endSeen = true; continue; }

            var parts = line.Split('\t');
            if (parts.Length != 3) return $"has a malformed line {lineNo} (expected type, key and value separated by tabs)";
            var key = Unescape(parts[1]);
            if (key is null) return $"has a bad escape in the key on line {lineNo}";
            if (into.ContainsKey(key)) return $"has the key on line {lineNo} twice";
            Entry entry;
            switch (parts[0])
            {
                case IntTag:
                    if (!int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i))
                        return $"has a bad int on line {lineNo}";
                    entry = new Entry(Kind.Int, i, 0f, "");
                    break;
                case FloatTag:
                    if (!float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
                        return $"has a bad float on line {lineNo}";
                    entry = new Entry(Kind.Float, 0, f, "");
                    break;
                case StringTag:
                    var s = Unescape(parts[2]);
                    if (s is null) return $"has a bad escape in the value on line {lineNo}";
                    entry = new Entry(Kind.String, 0, 0f, s);
                    break;
                default:
                    return $"has an unknown type {Log.Value(parts[0])} on line {lineNo}";
            }
            into[key] = entry;
        }
        if (!headerSeen) return "is empty";
        if (!endSeen) return "is cut short (no end line)";
        return null;
    }

    static string? Unescape(string s)
    {
        if (!s.Contains('\\')) return s;
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c != '\\') { sb.Append(c); continue; }
            if (++i >= s.Length) return null;
            switch (s[i])
            {
                case '\\': sb.Append('\\'); break;
                case 't': sb.Append('\t'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 'u':
                    if (i + 4 >= s.Length) return null;
                    if (!ushort.TryParse(s.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
                        return null;
                    sb.Append((char)code);
                    i += 4;
                    break;
                default: return null;
            }
        }
        return sb.ToString();
    }
}
