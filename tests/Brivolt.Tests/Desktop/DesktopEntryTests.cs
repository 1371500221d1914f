/*
 * Covers the Linux desktop entry: quoting its Exec line, choosing the launch command and data
 * home, and installing the entry with its icons. Install runs against a temporary folder that
 * stands for the data home, so the user's own menu is not touched. Icons are read back by
 * DecodePng, a small reader that asserts the file's structure as it goes and relies on Crc for the
 * checksums. Its pixels are then compared with what AppIcon draws.
 */
using System.IO.Compression;
using Brivolt.Desktop;
using Brivolt.Desktop.Platform;

namespace Brivolt.Tests.Desktop;

public sealed class DesktopEntryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts with an empty data home
    /// and Dispose removes it.
    /// </summary>
    readonly string _home = Directory.CreateTempSubdirectory("brivolt-xdg-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    [Theory]
    // A plain path stays as it is; anything a launcher would read as syntax is quoted and escaped, with the
    // string-value rule doubling the backslashes of the quoting rule once more.
    [InlineData("/opt/brivolt/Brivolt", "/opt/brivolt/Brivolt")]
    [InlineData("/home/ann/My Games/Brivolt", "\"/home/ann/My Games/Brivolt\"")]
    [InlineData("/g/$HOME/x", "\"/g/\\\\$HOME/x\"")]
    [InlineData("/g/a\"b", "\"/g/a\\\\\"b\"")]
    [InlineData("/g/back\\slash", "\"/g/back\\\\\\\\slash\"")]
    [InlineData("/g/100%/b", "/g/100%%/b")]
    [InlineData("/g/`id`", "\"/g/\\\\`id\\\\`\"")]
    public void Exec_arguments_are_quoted_so_the_launcher_runs_exactly_that_path(string arg, string expected)
    {
        Assert.Equal(expected, DesktopEntry.QuoteExecArgument(arg));
    }

    [Fact]
    public void Under_dotnet_the_entry_starts_dotnet_with_the_game_assembly()
    {
        // The executable's name decides: dotnet needs the assembly as its argument, while the
        // game's own executable is started alone and the assembly path is dropped.
        Assert.Equal(["/usr/bin/dotnet", "/g/Brivolt.dll"], DesktopEntry.LaunchCommand("/usr/bin/dotnet", "/g/Brivolt.dll"));
        Assert.Equal(["/g/Brivolt"], DesktopEntry.LaunchCommand("/g/Brivolt", "/g/Brivolt.dll"));
    }

    [Fact]
    public void A_path_with_a_line_break_is_refused_rather_than_written_as_two_lines()
    {
        // Written as it stands, this path would end the Exec line early and add a second Exec key,
        // so Text gives null instead of a text.
        Assert.Null(DesktopEntry.Text(["/g/a\nExec=rm"]));
        var (path, error) = DesktopEntry.Install(_home, ["/g/a\nExec=rm"]);
        Assert.Null(path);
        Assert.Contains("line break", error);
        // The refusal must come before the first write, so not even the folder exists.
        Assert.False(Directory.Exists(Path.Combine(_home, "applications")));
    }

    [Fact]
    public void Install_writes_the_entry_and_icons_under_the_data_home()
    {
        var (path, error) = DesktopEntry.Install(_home, ["/opt/my games/Brivolt"]);

        Assert.Null(error);
        Assert.Equal(Path.Combine(_home, "applications", "brivolt.desktop"), path);
        var lines = File.ReadAllLines(path!);
        Assert.Equal("[Desktop Entry]", lines[0]);
        Assert.Contains("Type=Application", lines);
        Assert.Contains("Name=Brivolt", lines);
        Assert.Contains("Exec=\"/opt/my games/Brivolt\"", lines);
        Assert.Contains("Icon=brivolt", lines);
        foreach (int size in new[] { 48, 128, 256 })
        {
            var icon = Path.Combine(_home, "icons", "hicolor", $"{size}x{size}", "apps", "brivolt.png");
            var (w, h, _) = DecodePng(File.ReadAllBytes(icon));
            Assert.Equal((size, size), (w, h));
        }
        // A leftover temp file anywhere under the data home would mean that a write was not
        // finished or not tidied up.
        Assert.Empty(Directory.GetFiles(_home, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void The_data_home_follows_XDG_and_ignores_a_relative_value()
    {
        Assert.Equal("/x/share", DesktopEntry.DataHome(k => k == "XDG_DATA_HOME" ? "/x/share" : null, "/home/a"));
        // A relative value falls back to the folder under the home directory, just as an unset one
        // does.
        Assert.Equal("/home/a/.local/share", DesktopEntry.DataHome(k => k == "XDG_DATA_HOME" ? "rel/share" : null, "/home/a"));
        Assert.Equal("/home/a/.local/share", DesktopEntry.DataHome(_ => null, "/home/a"));
    }

    [Fact]
    public void The_icon_is_a_round_cornered_picture_with_the_orange_ball()
    {
        const int size = 64;
        var (w, h, rgba) = DecodePng(AppIcon.Png(size));
        Assert.Equal((size, size), (w, h));
        Assert.Equal(AppIcon.Pixels(size), rgba);

        // Pixels lie row by row, four bytes each in the order red, green, blue, alpha, so alpha is
        // at offset 3.
        byte Alpha(int x, int y) => rgba[(y * size + x) * 4 + 3];
        Assert.Equal(0, Alpha(0, 0));                  // rounded corners are see-through
        Assert.Equal(255, Alpha(size / 2, size / 2));  // the card is solid
        // A pixel index, not yet a byte offset: row 30 and column 19 at size 64 give 30 * 64 + 19
        // = 1939, and the red byte is at 1939 * 4 = 7756.
        int ball = (int)(0.47f * size) * size + (int)(0.30f * size);
        Assert.True(rgba[ball * 4] > 180 && rgba[ball * 4 + 2] < 120, "the ball reads as orange");
        Assert.True(rgba.Chunk(4).Select(p => (p[0], p[1], p[2])).Distinct().Count() > 20, "edges are smoothed, not two-colour");
    }

    [Fact]
    public void The_command_line_takes_the_install_option()
    {
        var r = CommandLine.Parse(["--install-desktop-entry"]);
        Assert.True(r.Ok, r.Error);
        Assert.True(r.Options!.InstallDesktopEntry);
        Assert.Contains("--install-desktop-entry", CommandLine.Usage);
    }

    // Bit by bit, unlike the writer's table, so a wrong table cannot agree with itself.
    static uint Crc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data)
        {
            c ^= b;
            // Negating the low bit gives a mask of all ones or all zeros, so the polynomial is
            // mixed in only when the bit shifted out is 1.
            for (int k = 0; k < 8; k++) c = (c >> 1) ^ (0xEDB88320u & (uint)-(int)(c & 1));
        }
        return ~c;
    }

    /// <summary>Reads back the writer's own form of PNG (one IDAT, filter 0) and checks every chunk's CRC.</summary>
    static (int W, int H, byte[] Rgba) DecodePng(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        int pos = 8, w = 0, h = 0;
        var idat = new MemoryStream();
        while (pos < png.Length)
        {
            int len = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            var body = png.AsSpan(pos + 8, len);
            uint crc = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + len));
            // The checksum covers the four type bytes and the body but not the length, hence the
            // start at pos + 4.
            Assert.Equal(Crc(png.AsSpan(pos + 4, 4 + len)), crc);
            // Bytes 8 and 9 of the header are bit depth and colour type; 8 and 6 mean RGBA with
            // one byte per channel, which the row arithmetic below depends on.
            if (type == "IHDR") { w = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(body); h = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(body[4..]); Assert.Equal(8, body[8]); Assert.Equal(6, body[9]); }
            if (type == "IDAT") idat.Write(body);
            // Besides its body a chunk has 12 bytes: length, type and checksum, four each.
            pos += 12 + len;
        }
        // Writing left the position at the end, where the decompressor would find nothing to read.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // Each row starts with a filter byte, so rows are w * 4 + 1 bytes apart: 257 for a
            // width of 64. Filter 0 means the bytes are stored as they are and can be copied
            // without undoing a prediction.
            Assert.Equal(0, rows[y * (w * 4 + 1)]);
            Array.Copy(rows, y * (w * 4 + 1) + 1, rgba, y * w * 4, w * 4);
        }
        return (w, h, rgba);
    }
}
