namespace Runner.Platform;

/// <summary>
/// Decoded sound: interleaved float samples in [-1, 1] with their channel count and rate. The length comes
/// from the decoded data, never from a header's claim.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > AudioDecoder.MaxChannels) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Channels must be 1 to 8.");
        if (sampleRate is < 1 or > AudioDecoder.MaxSampleRate) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Unsupported sample rate.");
        if (samples.Length % channels != 0) throw new ArgumentException("The sample count is not a whole number of frames.", nameof(samples));
        Name = name ?? "";
        AssetPath = Name;
        _samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    /// <summary>The clip's name: its file name without folder or extension ("click"), or the name given in code.</summary>
    public string Name { get; }

    /// <summary>Where the clip was read from: its path under the audio folder without extension ("sfx/click").</summary>
    public string AssetPath { get; internal set; }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Samples per channel.</summary>
    public int Frames => _samples.Length / Channels;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)LengthSeconds;

    public double LengthSeconds => (double)Frames / SampleRate;

    /// <summary>Interleaved samples, frame by frame.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>A silent clip of the given length, for tests and placeholders.</summary>
    public static AudioClip Silent(string name, float seconds, int sampleRate = 1000, int channels = 1)
    {
        if (!(seconds >= 0f)) throw new ArgumentOutOfRangeException(nameof(seconds));
        var frames = (int)Math.Round(seconds * (double)sampleRate);
        return new AudioClip(name, new float[frames * channels], channels, sampleRate);
    }

    public override string ToString() => $"clip:{AssetPath} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
