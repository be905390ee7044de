using Runner.Platform;

namespace Zenk_Tools.Events;

/// <summary>Raises its event a number of real seconds after each call, also while the game's time scale is zero.</summary>
public class WaitAndRaiseEvent : SceneBehaviour
{
    public float WaitTime;
    public MulticastEvent OnRaiseEvents = new();

    /// <summary>Raises OnRaiseEvents WaitTime real seconds from now; each call waits on its own.</summary>
    public void WaitAndRaise() => StartRoutine(WaitThenRaise());

    /// <summary>Raises OnRaiseEvents now, without waiting.</summary>
    public void TestNow() => OnRaiseEvents.Invoke();

    private IEnumerator<Wait> WaitThenRaise()
    {
        yield return Wait.Realtime(WaitTime);
        OnRaiseEvents.Invoke();
    }
}
