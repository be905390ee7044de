namespace Runner.Host.Input;

/// <summary>
/// Everything from outside that one frame depends on: its length, the primary pointer and the window size
/// (drags are read in pixels, so the size matters), and the app events of the frame. A run is reproduced
/// exactly by feeding the same sequence again with the same seed.
/// </summary>
public readonly record struct FrameInput(float Dt, bool Pressed, Vec2 Position, int Width, int Height, FrameEvents Events = FrameEvents.None);
