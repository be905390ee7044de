namespace Runner.Host.Input;

/// <summary>
/// Frames of a fixed length from no screen: no pointer, no window size, no app events. The simulator runs a scene
/// this way when no player, script or autopilot gives it input; the session then leaves the pointer as it is.
/// </summary>
public sealed class IdleInput(float frameTime) : IFrameSource
{
    public bool Next(out FrameInput input)
    {
        input = new FrameInput(frameTime, false, default, 0, 0);
        return true;
    }
}
