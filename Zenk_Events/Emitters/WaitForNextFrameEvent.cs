using Runner.Platform;

namespace Zenk_Tools.Events;

/// <summary>Raises its event at the end of the frame in which it is asked to.</summary>
public class WaitForNextFrameEvent : SceneBehaviour
{
    public MulticastEvent OnRaiseEvents = new();

    /// <summary>Raises OnRaiseEvents at the end of this frame, if the object is active in the hierarchy.</summary>
    public void WaitAndRaise()
    {
        if (Object.IsActiveInHierarchy) StartRoutine(AtEndOfFrame());
    }

    /// <summary>Raises OnRaiseEvents now.</summary>
    public void TestNow() => OnRaiseEvents.Invoke();

    private IEnumerator<Wait> AtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        OnRaiseEvents.Invoke();
    }
}
