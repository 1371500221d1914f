/*
 * Pins down how PreferenceStore keeps typed key-value pairs in a text file: format, escaping, type
 * rules, lazy and batched writes, damaged input and failing disks. Most tests set values through
 * one store and then construct a second on the same path, because the constructor loads the file
 * and so shows what really reached the disk. An ordinary set or delete writes at once, while lazy
 * keys and batches put the write off. Each test has its own temp folder, whose captured log lines
 * show whether trouble was reported.
 */
using System.Text;
using Brivolt.Engine;

namespace Brivolt.Tests.Platform;

public sealed class PreferenceStoreTests : IDisposable
{
    readonly TempFolder _dir = new();
    string PrefsPath => _dir.File(AppPaths.PreferencesFileName);

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Compares bit patterns because == would fail NaN against itself and would let -0f pass for
    /// 0f.
    /// </summary>
    static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>
    /// The rows aim at whatever the file format gives a meaning to: tabs and line breaks as
    /// separators, backslashes as escapes, # as a comment, and the header and "end" lines, here
    /// used as keys or values. The floats cover both infinities, NaN, negative zero and the
    /// smallest and largest magnitudes.
    /// </summary>
    public static TheoryData<string, int, float, string> AwkwardEntries => new()
    {
        { "TotalLives", 10, 1.5f, "plain" },
        { "", 0, 0f, "" },
        { "a=b", -1, -0f, "x=y=z" },
        { "line\nbreak", int.MinValue, float.NaN, "first\nsecond\r\nthird\r" },
        { "tab\there", int.MaxValue, float.PositiveInfinity, "\tindented\t" },
        { @"back\slash\n", 7, float.NegativeInfinity, @"C:\new\table\u0041\" },
        { "ünïcødé 日本 🎲", 42, float.Epsilon, "Grüße 🚀 ½" },
        { "#not a comment", 3, float.MaxValue, "end" },
        { "end", 4, 0.1f, "brivolt-prefs 1\nend\n" },
        { " spaced ", 5, 1e-30f, "  both sides  " },
        { "ctrl\u0001\u007f\u2028", 6, 123456.789f, "\0nul\u0085\uFEFF" },
        { "lone\uD800", 8, -2.5f, "lone low \uDC00 and pair \uD83C\uDFB2" },
    };

    // Not enumerated at discovery: serialising the cases would replace the lone surrogates with U+FFFD.
    [Theory]
    [MemberData(nameof(AwkwardEntries), DisableDiscoveryEnumeration = true)]
    public void Values_of_all_three_types_survive_a_reopen(string key, int i, float f, string s)
    {
        // A key holds one type at a time, so the suffixes keep the int, float and string apart.
        // With the empty key the four entries are "/i", "/f", "/s" and "".
        var store = new PreferenceStore(PrefsPath);
        store.SetInt(key + "/i", i);
        store.SetFloat(key + "/f", f);
        store.SetString(key + "/s", s);
        store.SetString(key, s);

        // The same checks run on the store that wrote the values and on one that parsed them back,
        // so an error in memory is told apart from one in the file.
        foreach (var st in new[] { store, new PreferenceStore(PrefsPath) })
        {
            Assert.Equal(i, st.GetInt(key + "/i"));
            Assert.True(SameBits(f, st.GetFloat(key + "/f")), $"float {f} came back as {st.GetFloat(key + "/f")}");
            Assert.Equal(s, st.GetString(key + "/s"));
            Assert.Equal(s, st.GetString(key));
            Assert.Equal(4, st.Count);
        }
        Assert.DoesNotContain(_dir.LogLines, l => l.Contains("preferences"));
    }

    [Fact]
    public void A_large_store_of_paired_characters_survives_rewrites_with_keys_coming_and_going()
    {
        // Thousands of emoji put character pairs across every boundary of the text being built.
        var store = new PreferenceStore(PrefsPath);
        // The batch turns 3000 writes of a growing file into one. The n % 3 leading x characters
        // shift the emoji by 0, 1 or 2 places, so surrogate pairs start at both odd and even
        // offsets.
        using (store.BeginBatch())
            for (int n = 0; n < 3000; n++) store.SetString($"k{n}", new string('x', n % 3) + "🎲🚀" + n);
        store.DeleteKey("k7");
        store.SetString("added", "😀");
        store.SetFloat("k8", 0.1f);

        var reopened = new PreferenceStore(PrefsPath);
        // 3000 keys, less k7, plus "added", is 3000 again; k8 only changes from string to float
        // and adds nothing.
        Assert.Equal(3000, reopened.Count);
        Assert.False(reopened.HasKey("k7"));
        Assert.Equal("😀", reopened.GetString("added"));
        Assert.True(SameBits(0.1f, reopened.GetFloat("k8")));
        Assert.Equal("xx🎲🚀2999", reopened.GetString("k2999"));
        Assert.DoesNotContain(_dir.LogLines, l => l.Contains("preferences"));
    }

    [Fact]
    public void File_is_readable_text_with_one_line_per_key()
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("TotalLives", 10);
        store.SetFloat("Seconds", 12.25f);
        store.SetString("Note", "two\nlines");

        var text = File.ReadAllText(PrefsPath);
        // The whole text is compared, so a change to the header, the tab-separated type, key and
        // value, the line order or the closing "end" line shows up here. The keys come out as
        // Note, Seconds, TotalLives although they were set the other way round.
        Assert.Equal("brivolt-prefs 1\nstring\tNote\ttwo\\nlines\nfloat\tSeconds\t12.25\nint\tTotalLives\t10\nend\n", text);
    }

    [Fact]
    public void Hand_edited_file_with_comments_blank_lines_and_crlf_is_read()
    {
        // Covers what an editor may leave behind: a byte order mark, a comment ahead of the
        // header, a blank line and CRLF endings. In the string line the escape in the key decodes
        // to é, the bare quotes stand for themselves and the doubled backslash becomes one.
        File.WriteAllText(PrefsPath,
            "\uFEFF# edited by hand\r\nbrivolt-prefs 1\r\n\r\nint\tVolume\t-3\r\nfloat\tHours\t2.5E1\r\n" +
            "string\tName\\u00e9\tsay \"hi\\\\\"\r\nend\r\n");

        var store = new PreferenceStore(PrefsPath);

        Assert.Equal(-3, store.GetInt("Volume"));
        Assert.Equal(25f, store.GetFloat("Hours"));
        Assert.Equal("say \"hi\\\"", store.GetString("Name\u00e9"));
        // An accepted file must load without so much as a warning.
        Assert.Empty(_dir.LogLines);
    }

    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    public void Reading_with_another_type_gives_the_default_and_keeps_the_value(string storedAs)
    {
        var store = new PreferenceStore(PrefsPath);
        switch (storedAs)
        {
            case "int": store.SetInt("k", 5); break;
            case "float": store.SetFloat("k", 5f); break;
            default: store.SetString("k", "5"); break;
        }

        foreach (var st in new[] { store, new PreferenceStore(PrefsPath) })
        {
            Assert.True(st.HasKey("k"));
            // The default -9 differs both from the stored 5 and from the type's own default 0, so
            // a converted value or an ignored default would be noticed. A float 5 read as an int
            // gives -9, not 5.
            Assert.Equal(storedAs == "int" ? 5 : -9, st.GetInt("k", -9));
            Assert.Equal(storedAs == "float" ? 5f : -9f, st.GetFloat("k", -9f));
            Assert.Equal(storedAs == "string" ? "5" : "dflt", st.GetString("k", "dflt"));
            Assert.Equal(storedAs == "int" ? 5 : 0, st.GetInt("k"));
        }
    }

    [Fact]
    public void Absent_keys_give_type_defaults_or_the_given_default()
    {
        var store = new PreferenceStore(PrefsPath);

        Assert.False(store.HasKey("TotalLives"));
        Assert.Equal(0, store.GetInt("TotalLives"));
        Assert.Equal(0f, store.GetFloat("Hours"));
        Assert.Equal("", store.GetString("NextLivesTime"));
        Assert.Equal(10, store.GetInt("TotalLives", 10));
        Assert.Equal(0.5f, store.GetFloat("Hours", 0.5f));
        Assert.Equal("x", store.GetString("NextLivesTime", "x"));
        // Reading, even with a default given, must neither store that default nor create the file.
        Assert.False(File.Exists(PrefsPath));
    }

    [Fact]
    public void Writing_another_type_replaces_the_key_and_keys_are_case_sensitive()
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("Key", 1);
        store.SetString("Key", "now text");
        store.SetInt("key", 2);

        var reopened = new PreferenceStore(PrefsPath);
        // The int 1 under "Key" is gone rather than hidden behind the string, so reading it as an
        // int falls back to 0. "key" is a separate entry, which makes the count 2.
        Assert.Equal(0, reopened.GetInt("Key"));
        Assert.Equal("now text", reopened.GetString("Key"));
        Assert.Equal(2, reopened.GetInt("key"));
        Assert.Equal(2, reopened.Count);
    }

    [Fact]
    public void Deletes_are_durable()
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.DeleteKey("a");
        // Nothing calls Save or Flush in between, so the delete itself must have written the file.
        Assert.False(new PreferenceStore(PrefsPath).HasKey("a"));
        Assert.True(new PreferenceStore(PrefsPath).HasKey("b"));

        store.DeleteAll();
        Assert.Equal(0, new PreferenceStore(PrefsPath).Count);
    }

    [Fact]
    public void Many_writes_leave_no_temp_files_behind()
    {
        var store = new PreferenceStore(PrefsPath);
        for (int n = 0; n < 50; n++) store.SetFloat("Seconds", n * 0.02f);
        store.SetString("s", "v");
        store.DeleteKey("s");
        store.Save();

        // The folder must hold the preferences file and nothing else, whatever helper files the
        // writes used on the way.
        Assert.Equal(new[] { AppPaths.PreferencesFileName }, _dir.FileNames());
    }

    [Fact]
    public void Lazily_written_keys_reach_the_file_only_with_a_flush_or_another_write()
    {
        var store = new PreferenceStore(PrefsPath);
        // The mark belongs to the key and is set before the key has a value. From then on, setting
        // "Seconds" changes memory and raises HasUnsavedChanges but does not write.
        store.WriteLazily("Seconds");
        store.SetInt("TotalLives", 10);
        store.SetFloat("Seconds", 1.5f);
        // What a crash would leave: the earlier write, not the lazy change.
        Assert.Equal(0f, new PreferenceStore(PrefsPath).GetFloat("Seconds"));
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(1.5f, store.GetFloat("Seconds"));

        // Flush returns true once the waiting change is on disk, and clears the unsaved state.
        Assert.True(store.Flush());
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(1.5f, new PreferenceStore(PrefsPath).GetFloat("Seconds"));

        store.SetFloat("Seconds", 2.5f);
        store.SetInt("TotalLives", 9); // an ordinary write carries the waiting value along
        Assert.False(store.HasUnsavedChanges);
        var reopened = new PreferenceStore(PrefsPath);
        Assert.Equal((2.5f, 9), (reopened.GetFloat("Seconds"), reopened.GetInt("TotalLives")));
    }

    [Fact]
    public void A_flush_with_nothing_changed_does_not_touch_the_disk()
    {
        var store = new PreferenceStore(PrefsPath);
        store.WriteLazily("Seconds");
        store.SetFloat("Seconds", 3f);
        store.Flush();
        // With the file removed, any write by the next flush would show itself by creating it
        // again.
        File.Delete(PrefsPath);

        store.SetFloat("Seconds", 3f); // the same value again is no change
        // True here means nothing is left unsaved, not that something was written.
        Assert.True(store.Flush());
        Assert.False(File.Exists(PrefsPath));
    }

    [Fact]
    public void A_failed_flush_keeps_the_change_waiting_for_the_next_one()
    {
        var blocker = _dir.File("blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        // The path runs through a regular file as if it were a folder, so writing below it fails
        // until the blocker is deleted.
        var path = Path.Combine(blocker, AppPaths.PreferencesFileName);
        var store = new PreferenceStore(path);
        store.WriteLazily("Seconds");
        store.SetFloat("Seconds", 4f);

        Assert.False(store.Flush());
        Assert.True(store.HasUnsavedChanges);
        File.Delete(blocker);
        // The value is not set again between the two flushes, so the second can only succeed with
        // the change kept from the first. It also has to create the folder, since deleting the
        // blocker leaves nothing there.
        Assert.True(store.Flush());
        Assert.Equal(4f, new PreferenceStore(path).GetFloat("Seconds"));
    }

    [Fact]
    public void A_batch_writes_once_at_its_end()
    {
        var store = new PreferenceStore(PrefsPath);
        using (store.BeginBatch())
        {
            store.SetInt("Hours", 1);
            // Batches nest, and only the end of the outermost one writes. Reads inside the batch
            // already see the new values.
            using (store.BeginBatch()) store.SetInt("Minutes", 2);
            Assert.False(File.Exists(PrefsPath)); // the inner end does not write yet
            Assert.Equal(2, store.GetInt("Minutes"));
        }

        var reopened = new PreferenceStore(PrefsPath);
        Assert.Equal(1, reopened.GetInt("Hours"));
        Assert.Equal(2, reopened.GetInt("Minutes"));
    }

    /// <summary>
    /// Each row breaks one rule of the format, and one broken line is enough to reject the whole
    /// file. Several rows are otherwise well formed, so they fail only if that particular rule is
    /// checked.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles
    {
        get
        {
            // The base for the two cut files. Cutting at "string" leaves a complete int line but
            // no "end"; cutting one character into "10" leaves "TotalLives" with the value 1,
            // which would parse as a wrong number. Only the missing "end" line gives them away.
            var valid = "brivolt-prefs 1\nint\tTotalLives\t10\nstring\tNote\tok\nend\n";
            // The "random bytes" come from a formula (0, 37, 74 and so on, modulo 256), so a
            // failure repeats. 2147483648 is one more than int.MaxValue, a key counts as duplicate
            // even when the types differ, and 0xC3 opens a two-byte UTF-8 sequence that 0x28
            // cannot continue.
            var data = new TheoryData<string, byte[]>
            {
                { "random bytes", Enumerable.Range(0, 300).Select(n => (byte)(n * 37 % 256)).ToArray() },
                { "empty", Array.Empty<byte>() },
                { "other text", "hello world\n"u8.ToArray() },
                { "cut at a line end", Encoding.UTF8.GetBytes(valid[..valid.IndexOf("string", StringComparison.Ordinal)]) },
                { "cut inside a value", Encoding.UTF8.GetBytes(valid[..(valid.IndexOf("10", StringComparison.Ordinal) + 1)]) },
                { "bad int", "brivolt-prefs 1\nint\tk\t12x\nend\n"u8.ToArray() },
                { "int overflow", "brivolt-prefs 1\nint\tk\t2147483648\nend\n"u8.ToArray() },
                { "bad float", "brivolt-prefs 1\nfloat\tk\t1,5\nend\n"u8.ToArray() },
                { "unknown type", "brivolt-prefs 1\nbool\tk\ttrue\nend\n"u8.ToArray() },
                { "missing value", "brivolt-prefs 1\nint\tk\nend\n"u8.ToArray() },
                { "bad escape", "brivolt-prefs 1\nstring\tk\ta\\qb\nend\n"u8.ToArray() },
                { "short unicode escape", "brivolt-prefs 1\nstring\tk\t\\u12\nend\n"u8.ToArray() },
                { "trailing backslash", "brivolt-prefs 1\nstring\tk\\\tv\nend\n"u8.ToArray() },
                { "duplicate key", "brivolt-prefs 1\nint\tk\t1\nstring\tk\tv\nend\n"u8.ToArray() },
                { "text after end", "brivolt-prefs 1\nend\nint\tk\t1\n"u8.ToArray() },
                { "invalid utf-8", [.. "brivolt-prefs 1\nstring\tk\t"u8, 0xC3, 0x28, .. "\nend\n"u8] },
            };
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_file_is_logged_kept_aside_and_the_store_starts_empty(string what, byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);

        var store = new PreferenceStore(PrefsPath);

        Assert.True(store.Count == 0, what);
        // Some of the cut files still hold a TotalLives line, so 0 shows that nothing is salvaged
        // from a damaged file.
        Assert.Equal(0, store.GetInt("TotalLives"));
        Assert.Contains(_dir.LogLines, l => l.StartsWith("[warn]") && l.Contains(PrefsPath));
        // The copy is compared byte for byte, so it must be the file as found, not decoded and
        // written out again.
        Assert.Equal(content, File.ReadAllBytes(PrefsPath + ".bad"));

        store.SetInt("FirstPlay", 1);
        var reopened = new PreferenceStore(PrefsPath);
        Assert.Equal(1, reopened.GetInt("FirstPlay"));
        Assert.Equal(1, reopened.Count);
        // Checked again because the store has since written a new file and a second store has
        // loaded it; neither may touch the copy.
        Assert.Equal(content, File.ReadAllBytes(PrefsPath + ".bad"));
    }

    [Fact]
    public void A_second_damaged_file_does_not_overwrite_the_first_one_kept()
    {
        File.WriteAllText(PrefsPath, "first garbage");
        // Constructing the store is enough to load the file and set it aside, so the instance is
        // not needed.
        _ = new PreferenceStore(PrefsPath);
        File.WriteAllText(PrefsPath, "second garbage");
        _ = new PreferenceStore(PrefsPath);

        Assert.Equal("first garbage", File.ReadAllText(PrefsPath + ".bad"));
        // The first copy keeps the name ".bad", and the next free name gets a number.
        Assert.Equal("second garbage", File.ReadAllText(PrefsPath + ".bad2"));
    }

    [Fact]
    public void Oversized_file_is_refused_without_reading_it_all()
    {
        // SetLength makes the file one byte longer than the limit without writing any content.
        using (var fs = File.Create(PrefsPath)) fs.SetLength(PreferenceStore.MaxFileBytes + 1);

        var store = new PreferenceStore(PrefsPath);

        Assert.Equal(0, store.Count);
        Assert.Contains(_dir.LogLines, l => l.Contains(PrefsPath) && l.Contains("too large"));
        // The refused file is kept at its full length, not cut down to the limit.
        Assert.Equal(PreferenceStore.MaxFileBytes + 1, new FileInfo(PrefsPath + ".bad").Length);
    }

    // Blocked by a file where the folder should be, or a folder where the file should be; both fail even for root.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Failed_writes_are_logged_once_and_the_values_still_hold_in_memory(bool fileAsFolder)
    {
        var blocker = _dir.File("blocker");
        string path;
        if (fileAsFolder)
        {
            File.WriteAllText(blocker, "");
            path = Path.Combine(blocker, AppPaths.PreferencesFileName);
        }
        else
        {
            Directory.CreateDirectory(blocker);
            path = blocker;
        }
        var store = new PreferenceStore(path);

        // These three sets and the Save below all fail to write, yet only a single error line is
        // expected, so repeated failures do not flood the log.
        store.SetInt("TotalLives", 9);
        store.SetFloat("Seconds", 1f);
        store.SetFloat("Seconds", 2f);

        Assert.Equal(9, store.GetInt("TotalLives"));
        Assert.Equal(2f, store.GetFloat("Seconds"));
        Assert.False(store.LastWriteSucceeded);
        Assert.False(store.Save());
        Assert.Single(_dir.LogLines, l => l.StartsWith("[error]") && l.Contains(blocker));
        // A failed write must leave no temp file behind. With a folder as the blocker the list is
        // empty, because FileNames does not report folders.
        Assert.Equal(fileAsFolder ? new[] { "blocker" } : Array.Empty<string>(), _dir.FileNames());
    }

    [Fact]
    public void Writing_recovers_when_the_folder_becomes_usable()
    {
        var folder = _dir.File("data");
        File.WriteAllText(folder, "");
        var store = new PreferenceStore(Path.Combine(folder, AppPaths.PreferencesFileName));
        store.SetInt("a", 1);
        File.Delete(folder);

        // Only "b" is set after the obstacle is gone, but "a" must reach the file too: a write
        // carries the whole store, so a value whose own write failed is saved by the next one that
        // works.
        store.SetInt("b", 2);

        Assert.True(store.LastWriteSucceeded);
        var reopened = new PreferenceStore(Path.Combine(folder, AppPaths.PreferencesFileName));
        Assert.Equal((1, 2), (reopened.GetInt("a"), reopened.GetInt("b")));
    }

    [Fact]
    public void In_memory_store_works_without_a_file()
    {
        // A null path means memory only. Save then has nothing to do and reports success, so
        // callers need no special case.
        var store = new PreferenceStore(null);
        store.SetString("k", "v");

        Assert.Equal("v", store.GetString("k"));
        Assert.True(store.Save());
        Assert.Null(store.FilePath);
    }
}
