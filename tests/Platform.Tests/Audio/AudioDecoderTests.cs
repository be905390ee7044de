/*
 * Checks that AudioDecoder turns WAV and Ogg bytes into clips, and answers bad input with a null
 * clip and an error text instead of an exception. Valid WAVs come from WavWriter, while WavBytes
 * builds headers with chosen, possibly contradictory, fields. The Ogg cases read the theme track
 * from the levels folder, so they depend on its length, rate and channel count.
 */
namespace Runner.Platform.Tests.Audio;

public class AudioDecoderTests
{
    /// <summary>
    /// Seconds are frames over rate, whatever the channel count: 22050 / 44100 = 0.5 for the stereo
    /// row. The last row shows that zero frames still make a valid clip of length 0.
    /// </summary>
    [Theory]
    [InlineData(1, 8000, 800, 0.1)]
    [InlineData(2, 44100, 22050, 0.5)]
    [InlineData(1, 16000, 0, 0.0)]
    public void A_wav_written_here_reads_back_with_its_length_from_the_data(int channels, int rate, int frames, double seconds)
    {
        var samples = new float[frames * channels];
        // The peak of 0.5 stays well inside the sample range, so nothing is clipped on the way
        // out.
        for (var i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.01f) * 0.5f;
        var bytes = WavWriter.Encode(new AudioClip("t", samples, channels, rate));

        var clip = AudioDecoder.Decode("sfx/t", bytes, out var error);

        Assert.Null(error);
        Assert.NotNull(clip);
        Assert.Equal("sfx/t", clip.Name);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(frames, clip.Frames);
        Assert.Equal(seconds, clip.LengthSeconds, 9);
        // The tolerance lets small rounding by the writer pass.
        for (var i = 0; i < samples.Length; i++) Assert.Equal(samples[i], clip.Samples[i], 1e-4f);
    }

    /// <summary>
    /// 8-bit samples are unsigned around 128, so 255 gives 127 / 128 = 0.9921875. Wider integers
    /// are signed and little-endian: bytes 00 40 are 16384, and 16384 / 32768 = 0.5. Format 3 holds
    /// floats directly. The last row wraps its format in the extensible header.
    /// </summary>
    [Theory]
    [InlineData(1, 8, new byte[] { 0, 128, 255 }, new[] { -1f, 0f, 0.9921875f }, false)]
    [InlineData(1, 24, new byte[] { 0, 0, 0x80, 0xFF, 0xFF, 0x7F }, new[] { -1f, 0.99999988f }, false)]
    [InlineData(1, 32, new byte[] { 0, 0, 0, 0x80, 0, 0, 0, 0x40 }, new[] { -1f, 0.5f }, false)]
    [InlineData(3, 32, new byte[] { 0, 0, 0, 0x3F, 0, 0, 0x80, 0xBF }, new[] { 0.5f, -1f }, false)]
    [InlineData(1, 16, new byte[] { 0x00, 0x40, 0x00, 0xC0 }, new[] { 0.5f, -0.5f }, true)]
    public void Sample_formats_decode_to_floats(int format, int bits, byte[] data, float[] expected, bool extensible)
    {
        var bytes = WavBytes.Make((ushort)format, 1, 8000, bits, data, extensible: extensible);

        var clip = AudioDecoder.Decode("x", bytes, out var error);

        Assert.Null(error);
        Assert.Equal(expected, clip!.Samples.ToArray());
    }

    [Fact]
    public void Unknown_chunks_before_the_format_are_skipped_with_their_padding()
    {
        // The extra chunk has an odd length of 3, and RIFF pads chunks to an even size. A reader
        // that ignored the pad byte would start one byte off and miss the format chunk.
        var bytes = WavBytes.Make(1, 1, 8000, 16, WavBytes.Pcm16(100, 200, 300), extraChunk: [1, 2, 3]);

        var clip = AudioDecoder.Decode("x", bytes, out var error);

        Assert.Null(error);
        Assert.Equal(3, clip!.Frames);
    }

    [Fact]
    public void A_data_size_larger_than_the_file_keeps_the_frames_that_are_there()
    {
        // The header claims 4294967295 bytes where 8 follow. The size must be cut to what is
        // there, giving 8 / 2 = 4 frames, and must not turn negative in a signed integer.
        var bytes = WavBytes.Make(1, 1, 8000, 16, WavBytes.Pcm16(1, 2, 3, 4), dataSizeClaim: 0xFFFFFFFF);

        var clip = AudioDecoder.Decode("x", bytes, out var error);

        Assert.Null(error);
        Assert.Equal(4, clip!.Frames);
    }

    /// <summary>
    /// A row holds a label, the bytes and a fragment of the expected error. Sizes are chosen so
    /// that one fault stands out: nine channels get 18 bytes, one full 16-bit frame, and the lying
    /// block size says 2 where two 16-bit channels need 4.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        { "empty", [], "empty" },
        { "text", "hello, not a sound"u8.ToArray(), "not a wav" },
        { "no format chunk", [.. "RIFF"u8, 4, 0, 0, 0, .. "WAVE"u8], "no format chunk" },
        { "no channels", WavBytes.Make(1, 0, 8000, 16, [0, 0]), "channel count 0" },
        { "nine channels", WavBytes.Make(1, 9, 8000, 16, new byte[18]), "channel count 9" },
        { "zero rate", WavBytes.Make(1, 1, 0, 16, [0, 0]), "sample rate 0" },
        { "12-bit", WavBytes.Make(1, 1, 8000, 12, [0, 0], blockAlign: 2), "12 bits" },
        { "compressed", WavBytes.Make(2, 1, 8000, 4, [0, 0], blockAlign: 1), "sample format 2" },
        { "lying block size", WavBytes.Make(1, 2, 8000, 16, new byte[8], blockAlign: 2), "block size 2" },
        { "ogg page of junk", [.. "OggS"u8, 0, 2, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20], "ogg" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_gives_an_error_text_and_no_clip(string what, byte[] bytes, string expected)
    {
        var clip = AudioDecoder.Decode(what, bytes, out var error);

        Assert.Null(clip);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void A_wav_without_data_chunk_is_refused()
    {
        var bytes = WavBytes.Make(1, 1, 8000, 16, []);
        // Cut the file right after the format chunk.
        var cut = bytes.AsSpan(0, 12 + 8 + 16).ToArray();

        Assert.Null(AudioDecoder.Decode("x", cut, out var error));
        Assert.Contains("no data chunk", error);
    }

    [Fact]
    public void The_music_track_of_the_levels_decodes_from_ogg_with_its_length_from_the_samples()
    {
        var bytes = File.ReadAllBytes(Path.Combine(LevelsFolder.Audio, "music", "theme.ogg"));

        var clip = AudioDecoder.Decode("music/theme", bytes, out var error);

        Assert.Null(error);
        Assert.Equal(1, clip!.Channels);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(4.0, clip.LengthSeconds, 2);
        // A decoder that returned zeros would still pass the length checks, so the peak is tested
        // too.
        Assert.True(clip.Samples.ToArray().Max() > 0.1f, "the track should not be silent");
    }

    [Fact]
    public void A_truncated_ogg_file_gives_an_error_or_the_audio_before_the_cut_but_never_throws()
    {
        var bytes = File.ReadAllBytes(Path.Combine(LevelsFolder.Audio, "music", "theme.ogg"));
        // Cuts begin inside the first page header and move on by a seventh of the file, covering
        // both early and late damage.
        for (var cut = 10; cut < bytes.Length; cut += bytes.Length / 7)
        {
            var clip = AudioDecoder.Decode("cut", bytes[..cut], out var error);
            // A null clip must come with an error, and a clip must be shorter than the full 4 s.
            // An exception would fail the test by itself.
            Assert.True(clip is null ? error != null : clip.LengthSeconds < 4.0, $"cut at {cut}");
        }
    }
}
