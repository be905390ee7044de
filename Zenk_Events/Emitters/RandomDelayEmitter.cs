using Runner.Platform;

namespace Zenk_Tools.Events;

/// <summary>Raises its start event after a random delay of real seconds drawn from RandomStartTime (x to y, both included).</summary>
public abstract class RandomDelayEmitter : SceneBehaviour
{
    public Vec2 RandomStartTime;
    public MulticastEvent? StartEvent;

    protected void StartDelay() => StartRoutine(WaitThenRaise());

    private IEnumerator<Wait> WaitThenRaise()
    {
        var delay = Rng.Range(RandomStartTime.X, RandomStartTime.Y);
        yield return Wait.Realtime(delay);
        StartEvent?.Invoke();
    }
}
