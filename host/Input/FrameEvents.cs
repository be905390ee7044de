namespace Runner.Host.Input;

/// <summary>What the player (or the window) asked of the app in a frame, applied before the world runs it.</summary>
[Flags]
public enum FrameEvents
{
    None = 0,

    /// <summary>The pause key: pauses a running game, resumes a paused one.</summary>
    TogglePause = 1,
    Restart = 2,
    Reload = 4,
    FocusLost = 8,
    FocusGained = 16,
}
