/*
 * Turns float samples into 16-bit ones and stores them as mono WAV data behind a fixed 44-byte
 * header. ReadWav looks for each field at the offset where WriteWav puts it, so a change to the
 * layout must be made in both.
 */
using System.Buffers.Binary;

namespace Brivolt.Engine;

/// <summary>The one conversion of float samples to the 16-bit samples the sound device plays, and WAV files of them.</summary>
public static class Pcm16
{
    /// <summary>
    /// NaN and infinities become 0 and louder values are clamped, so the cast cannot overflow. The
    /// scale is 32767 on both sides: −1 gives −32767, and 0.5 gives 16383.5, which rounds to the
    /// even 16384.
    /// </summary>
    public static short From(float v) => (short)(float.IsFinite(v) ? MathF.Round(Math.Clamp(v, -1f, 1f) * short.MaxValue) : 0);

    public static short[] From(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = From(samples[i]);
        return pcm;
    }

    /// <summary>A mono 16-bit WAV file of the samples.</summary>
    public static void WriteWav(Stream to, ReadOnlySpan<short> pcm, int sampleRate)
    {
        int data = pcm.Length * 2;
        Span<byte> head = stackalloc byte[44];
        "RIFF"u8.CopyTo(head);
        // The RIFF size leaves out the file's first 8 bytes, hence 44 − 8 = 36 plus the data: 100
        // samples give 236 in a 244-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(head[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(head[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(head[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(head[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(head[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(head[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(head[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(head[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(head[34..], 16);
        "data"u8.CopyTo(head[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(head[40..], data);
        to.Write(head);
        var body = new byte[data];
        for (int i = 0; i < pcm.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(body.AsSpan(i * 2), pcm[i]);
        to.Write(body);
    }

    /// <summary>Reads back a mono 16-bit WAV file written by <see cref="WriteWav"/>; null when it is not one.</summary>
    public static (short[] pcm, int sampleRate)? ReadWav(ReadOnlySpan<byte> file)
    {
        // The length test comes first, so the fixed header offsets read below stay inside the
        // span.
        if (file.Length < 44 || !file[..4].SequenceEqual("RIFF"u8) || !file[8..16].SequenceEqual("WAVEfmt "u8)) return null;
        if (BinaryPrimitives.ReadInt16LittleEndian(file[20..]) != 1 || BinaryPrimitives.ReadInt16LittleEndian(file[22..]) != 1
            || BinaryPrimitives.ReadInt16LittleEndian(file[34..]) != 16 || !file[36..40].SequenceEqual("data"u8)) return null;
        int rate = BinaryPrimitives.ReadInt32LittleEndian(file[24..]);
        int data = BinaryPrimitives.ReadInt32LittleEndian(file[40..]);
        // A size that is negative, odd or larger than what follows the header gives null; bytes
        // after the data are ignored.
        if (data < 0 || data > file.Length - 44 || data % 2 != 0) return null;
        var pcm = new short[data / 2];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(file[(44 + i * 2)..]);
        return (pcm, rate);
    }
}
