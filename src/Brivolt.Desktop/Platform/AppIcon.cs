using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

namespace Brivolt.Desktop.Platform;

/// <summary>
/// The game's icon, drawn in code so the window, the desktop entry and the taskbar all show the same
/// picture without a bundled image: an orange ball rolling over a teal platform on the night-blue card.
/// </summary>
public static class AppIcon
{
    static readonly Vector4 Card = Rgb(0x1B2640), CardEdge = Rgb(0x4A6A9E);
    static readonly Vector4 Platform = Rgb(0x2EC4B6), PlatformShade = Rgb(0x1C8C82);
    static readonly Vector4 Ball = Rgb(0xFF8A3D), BallShade = Rgb(0xC2541B), Shine = Rgb(0xFFE7B3);
    static readonly Vector4 Spike = Rgb(0xD64550);

    /// <summary>Straight (not premultiplied) RGBA bytes, row by row from the top.</summary>
    public static byte[] Pixels(int size)
    {
        if (size < 8) throw new ArgumentOutOfRangeException(nameof(size), "an icon needs at least 8 pixels");
        var rgba = new byte[size * size * 4];
        // Four samples a pixel keep the round edges smooth at 16 px as well as at 256.
        ReadOnlySpan<Vector2> taps = [new(0.25f, 0.25f), new(0.75f, 0.25f), new(0.25f, 0.75f), new(0.75f, 0.75f)];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            Vector4 sum = Vector4.Zero;
            foreach (var t in taps)
            {
                var c = Shade(new Vector2((x + t.X) / size, (y + t.Y) / size));
                sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
            }
            sum /= taps.Length;
            int i = (y * size + x) * 4;
            float a = sum.W;
            rgba[i] = ToByte(a > 0 ? sum.X / a : 0);
            rgba[i + 1] = ToByte(a > 0 ? sum.Y / a : 0);
            rgba[i + 2] = ToByte(a > 0 ? sum.Z / a : 0);
            rgba[i + 3] = ToByte(a);
        }
        return rgba;
    }

    /// <summary>The icon as a PNG file's bytes (8-bit RGBA, no interlace).</summary>
    public static byte[] Png(int size) => EncodePng(Pixels(size), size, size);

    /// <summary>The colour at a point of the unit square (y down), alpha in W.</summary>
    static Vector4 Shade(Vector2 p)
    {
        // A rounded card with a thin lighter rim; outside it the icon is transparent.
        float card = RoundedBox(p - new Vector2(0.5f), new Vector2(0.46f), 0.16f);
        if (card > 0) return Vector4.Zero;
        Vector4 c = card > -0.025f ? CardEdge : Card;

        // The platform: a slab across the lower third with a darker front face.
        if (p.Y > 0.66f && p.Y < 0.78f && p.X > 0.12f && p.X < 0.88f) c = p.Y < 0.70f ? Platform : PlatformShade;

        // Two spikes ahead of the ball say what the game is about.
        for (int k = 0; k < 2; k++)
        {
            float cx = 0.70f + k * 0.11f, half = 0.045f, top = 0.54f, bottom = 0.66f;
            if (p.Y > top && p.Y < bottom && MathF.Abs(p.X - cx) < half * (p.Y - top) / (bottom - top)) c = Spike;
        }

        // The ball sits on the platform, lit from the top left.
        var centre = new Vector2(0.38f, 0.47f);
        float r = 0.19f, d = Vector2.Distance(p, centre);
        if (d < r)
        {
            float light = Math.Clamp(Vector2.Dot(Vector2.Normalize(p - centre + new Vector2(1e-4f)), Vector2.Normalize(new Vector2(1, 1))) * (d / r), 0, 1);
            c = Vector4.Lerp(Ball, BallShade, light * 0.8f);
            if (Vector2.Distance(p, centre + new Vector2(-0.07f, -0.07f)) < 0.045f) c = Shine;
        }
        return c;
    }

    static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    static Vector4 Rgb(uint hex) => new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f, 1f);

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>A minimal PNG writer: one IDAT with every row unfiltered, which any reader accepts.</summary>
    public static byte[] EncodePng(byte[] rgba, int width, int height)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel count does not match the size", nameof(rgba));
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0);
                z.Write(rgba, y * width * 4, width * 4);
            }
        }

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Crc32(typeBytes, 0xFFFFFFFFu);
        crc = Crc32(data, crc) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    static readonly uint[] CrcTable = BuildCrcTable();

    static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    static uint Crc32(byte[] data, uint crc)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
