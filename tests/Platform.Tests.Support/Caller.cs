using Runner.Platform;

namespace Runner.Testing;

/// <summary>
/// Makes one call from inside the next frame's updates, as an event bound in level data would: the engine
/// contains and logs what it throws, and the call sees the frame as a behaviour does.
/// </summary>
public sealed class Caller : SceneBehaviour
{
    public Action? Call;

    protected override void OnUpdate()
    {
        var c = Call;
        Call = null;
        c?.Invoke();
    }
}
