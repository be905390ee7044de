namespace Runner.Host.Input;

/// <summary>
/// Frames from a list (a replay), optionally followed by idle frames of a fixed length with the pointer up,
/// so that a screenshot can run past the end of its input script.
/// </summary>
public sealed class ScriptedInput(IReadOnlyList<FrameInput> frames, int idleWidth = 0, int idleHeight = 0, bool idleAfterEnd = false) : IFrameSource
{
    public const float IdleFrame = 1f / 60f;

    private int _next;

    public int Played => _next;

    public bool Next(out FrameInput input)
    {
        if (_next < frames.Count)
        {
            input = frames[_next++];
            return true;
        }
        if (!idleAfterEnd)
        {
            input = default;
            return false;
        }
        _next++;
        var last = frames.Count > 0 ? frames[^1] : default;
        input = new FrameInput(IdleFrame, false, last.Position, idleWidth, idleHeight);
        return true;
    }
}
