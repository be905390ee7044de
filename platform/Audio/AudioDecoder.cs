/*
 * Decode picks DecodeWav or DecodeOgg from the leading bytes, and both can also be called
 * directly. Either returns a clip and a null error, or null and the reason. The wav path walks the
 * chunks, checks the collected format fields and only then allocates the samples, while the ogg
 * path pulls blocks from NVorbis into a growing buffer and checks the length as it goes. Both
 * deliver interleaved floats cut to whole frames, a frame being one sample per channel. No state
 * survives a call.
 */
using System.Buffers.Binary;
using NVorbis;

namespace Runner.Platform;

/// <summary>
/// Turns the bytes of a wav or ogg file into a clip. Files are outside input: every size and count is checked
/// and a bad file ends in an error text, never an exception or an oversized allocation.
/// </summary>
public static class AudioDecoder
{
    public const int MaxChannels = 8;
    public const int MaxSampleRate = 384_000;

    /// <summary>Most decoded samples (all channels) of one clip: ten minutes of 48 kHz stereo.</summary>
    public const long MaxSamples = 10L * 60 * 48_000 * 2;

    private const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    /// <summary>Decodes by content (RIFF/WAVE or Ogg), whatever the file is called.</summary>
    public static AudioClip? Decode(string name, byte[] data, out string? error)
    {
        // Null is the caller's mistake and throws; bad content is reported through the error text
        // instead.
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length >= 12 && data.AsSpan(0, 4).SequenceEqual("RIFF"u8) && data.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            return DecodeWav(name, data, out error);
        if (data.Length >= 4 && data.AsSpan(0, 4).SequenceEqual("OggS"u8))
            return DecodeOgg(name, data, out error);
        error = data.Length == 0 ? "the file is empty" : "not a wav (RIFF/WAVE) or ogg file";
        return null;
    }

    public static AudioClip? DecodeWav(string name, ReadOnlySpan<byte> data, out string? error)
    {
        error = null;
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF/WAVE file";
            return null;
        }
        int channels = 0, rate = 0, bits = 0, blockAlign = 0;
        ushort format = 0;
        var haveFormat = false;
        ReadOnlySpan<byte> pcm = default;
        var haveData = false;
        var pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            var body = pos + 8;
            var available = data.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                // Checked before the cast and slice below, so the size fits an int and the fixed
                // fields up to offset 16 are present.
                if (size < 16 || size > available) { error = "the format chunk is truncated"; return null; }
                var f = data.Slice(body, (int)size);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                // Capped so that a huge unsigned value stays positive as an int; the rate check
                // after the loop then refuses it.
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(f[4..]), int.MaxValue);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible)
                {
                    // The real format is the first two bytes of the sub-format GUID.
                    if (size < 40) { error = "the extensible format chunk is truncated"; return null; }
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Writers that stream leave the size open; take what is there.
                var len = (int)Math.Min(size, (uint)available);
                pcm = data.Slice(body, len);
                haveData = true;
                // A data chunk met before the format chunk does not end the walk, since the
                // samples cannot be read without a format.
                if (haveFormat) break;
            }
            // A chunk that claims more than is left gives no position for the next one, so the
            // walk ends and the checks below judge what was found.
            if (size > (uint)available) break;
            // Chunks are padded to an even length.
            var next = (long)body + size + (size & 1);
            // Computed as a long so a large size cannot overflow. A body at 20 with size 5 puts
            // the next chunk at 26; if the file ends at 25, without the pad byte, the walk just
            // stops.
            if (next > data.Length) break;
            pos = (int)next;
        }
        if (!haveFormat) { error = "no format chunk"; return null; }
        if (!haveData) { error = "no data chunk"; return null; }
        if (channels is < 1 or > MaxChannels) { error = $"unsupported channel count {channels}"; return null; }
        if (rate is < 1 or > MaxSampleRate) { error = $"unsupported sample rate {rate}"; return null; }
        var isFloat = format == FormatFloat;
        if (format != FormatPcm && !isFloat) { error = $"unsupported sample format {format} (only PCM and float)"; return null; }
        if (isFloat ? bits is not (32 or 64) : bits is not (8 or 16 or 24 or 32)) { error = $"unsupported sample size of {bits} bits"; return null; }
        var bytesPerSample = bits / 8;
        // Stereo at 16 bits must give 4. Passing this also means the block size is not zero, which
        // the division below relies on.
        if (blockAlign != channels * bytesPerSample) { error = $"block size {blockAlign} does not match {channels} channels of {bits} bits"; return null; }
        // Whole division drops a trailing partial frame: 10 bytes in blocks of 4 make 2 frames.
        var frames = pcm.Length / blockAlign;
        if ((long)frames * channels > MaxSamples) { error = "the clip is too long"; return null; }

        var samples = new float[frames * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = pcm.Slice(i * bytesPerSample, bytesPerSample);
            // Integers are divided by half their range: 8-bit is unsigned around 128, so 0 becomes
            // -1 and 128 becomes 0. For 24-bit the top byte is cast to sbyte to carry the sign, so
            // FF FF FF reads as -1, not 16777215.
            samples[i] = (isFloat, bits) switch
            {
                (false, 8) => (s[0] - 128) / 128f,
                (false, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (false, 24) => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16))) / 8388608f,
                (false, _) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                (true, 32) => Sanitize(BinaryPrimitives.ReadSingleLittleEndian(s)),
                _ => Sanitize((float)BinaryPrimitives.ReadDoubleLittleEndian(s)),
            };
        }
        return new AudioClip(name, samples, channels, rate);
    }

    public static AudioClip? DecodeOgg(string name, byte[] data, out string? error)
    {
        error = null;
        try
        {
            using var reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
            var channels = reader.Channels;
            var rate = reader.SampleRate;
            if (channels is < 1 or > MaxChannels) { error = $"unsupported channel count {channels}"; return null; }
            if (rate is < 1 or > MaxSampleRate) { error = $"unsupported sample rate {rate}"; return null; }
            // The header's total is only a hint for the first buffer; the length is what decodes.
            var hint = reader.TotalSamples > 0 ? Math.Min(reader.TotalSamples * channels, MaxSamples) : rate * channels;
            // Room for at least 1024 frames, even when the header announces fewer.
            var buffer = new float[Math.Max((int)hint, channels * 1024)];
            var count = 0;
            var chunk = new float[channels * 4096];
            while (true)
            {
                var n = reader.ReadSamples(chunk, 0, chunk.Length);
                if (n <= 0) break;
                // Tested before the copy, so count never passes MaxSamples and the int sums below
                // cannot overflow.
                if ((long)count + n > MaxSamples) { error = "the clip is too long"; return null; }
                // Doubling keeps the number of copies low; the cap still leaves room for count + n
                // because of the check above.
                if (count + n > buffer.Length) Array.Resize(ref buffer, (int)Math.Min(MaxSamples, Math.Max((long)buffer.Length * 2, (long)count + n)));
                Array.Copy(chunk, 0, buffer, count, n);
                count += n;
            }
            // Drops an incomplete last frame: 7 samples in stereo become 6.
            count -= count % channels;
            if (count == 0) { error = "the ogg stream holds no audio"; return null; }
            // The clip gets no separate count, so the array must end where the audio does.
            if (count != buffer.Length) Array.Resize(ref buffer, count);
            for (var i = 0; i < buffer.Length; i++) buffer[i] = Sanitize(buffer[i]);
            return new AudioClip(name, buffer, channels, rate);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Exceptions that NVorbis raises on malformed streams become an error text here; only
            // running out of memory passes through.
            error = "bad ogg vorbis data: " + e.Message;
            return null;
        }
    }

    /// <summary>
    /// The finite test comes first because Clamp lets NaN through. NaN and infinities turn silent,
    /// and 1.5 becomes 1.
    /// </summary>
    private static float Sanitize(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
}
