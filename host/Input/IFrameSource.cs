namespace Runner.Host.Input;

/// <summary>Where a run's frames come from: the live mouse, keys and clock, or a script.</summary>
public interface IFrameSource
{
    /// <summary>The next frame's input; false when the script has run out.</summary>
    bool Next(out FrameInput input);
}
