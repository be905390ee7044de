namespace Runner.Platform;

/// <summary>
/// Where mixed sound goes. The audio service owns every source's clock and hands the backend, once a frame,
/// the voices to render from those clocks; so a run without a device keeps exactly the same time as one with.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>A short name for the log ("null", "raylib").</summary>
    string Name { get; }

    /// <summary>Renders this frame's audible voices, ordered by priority (most important first).</summary>
    void Render(ReadOnlySpan<AudioVoice> voices, float unscaledDelta);
}
