/*
 * Builds wav files in memory so that tests can feed a reader exact bytes, including headers that
 * disagree with their data. Make writes the header fields from its arguments without validating
 * them, and Pcm16 turns samples into the data it takes for 16-bit audio.
 */
using System.Buffers.Binary;

namespace Runner.Platform.Tests.Audio;

/// <summary>Hand-made wav files of any format, including broken ones.</summary>
internal static class WavBytes
{
    public static byte[] Make(ushort format, int channels, int rate, int bits, byte[] data, int? blockAlign = null,
        uint? dataSizeClaim = null, bool extensible = false, byte[]? extraChunk = null)
    {
        var fmt = new byte[extensible ? 40 : 16];
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, extensible ? (ushort)0xFFFE : format);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(4), (uint)rate);
        // Bytes per frame, for example 2 channels * 16 bits / 8 = 4; an override flows into the
        // byte rate as well.
        var align = blockAlign ?? channels * bits / 8;
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(8), (uint)(rate * align));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)align);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), (ushort)bits);
        if (extensible)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(16), 22);
            // The extensible form holds the real format tag in the first two bytes of its
            // sub-format GUID; the other GUID bytes stay zero.
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(24), format);
        }
        using var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(0u);
        w.Write("WAVE"u8);
        if (extraChunk != null)
        {
            // An odd-sized chunk the reader must skip, padding byte included.
            w.Write("LIST"u8);
            w.Write((uint)extraChunk.Length);
            w.Write(extraChunk);
            if ((extraChunk.Length & 1) == 1) w.Write((byte)0);
        }
        w.Write("fmt "u8);
        w.Write((uint)fmt.Length);
        w.Write(fmt);
        w.Write("data"u8);
        // A claim replaces only this size field, so the header can promise more or fewer bytes
        // than follow.
        w.Write(dataSizeClaim ?? (uint)data.Length);
        w.Write(data);
        w.Flush();
        var bytes = ms.ToArray();
        // The total is known only now; it excludes the 8 bytes of the RIFF tag and this size.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(bytes.Length - 8));
        return bytes;
    }

    public static byte[] Pcm16(params short[] samples)
    {
        var b = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(i * 2), samples[i]);
        return b;
    }
}
