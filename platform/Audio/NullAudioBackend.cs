namespace Runner.Platform;

/// <summary>The backend of tests and headless runs: it renders nothing and lets the clocks tell what would be heard.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public string Name => "null";

    /// <summary>Frames rendered so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Voices of the last frame rendered.</summary>
    public int LastVoiceCount { get; private set; }

    public void Render(ReadOnlySpan<AudioVoice> voices, float unscaledDelta)
    {
        Frames++;
        LastVoiceCount = voices.Length;
    }

    public void Dispose() { }
}
