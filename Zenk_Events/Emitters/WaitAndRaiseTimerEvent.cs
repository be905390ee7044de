using Runner.Platform;

namespace Zenk_Tools.Events;

/// <summary>A countdown in scaled game time that can be paused and resumed; raises its event when it runs out.</summary>
public class WaitAndRaiseTimerEvent : SceneBehaviour
{
    public float Timer;
    public MulticastEvent OnRaiseEvents = new();
    private bool Starter;
    private float _timer;

    /// <summary>Whether the countdown is running.</summary>
    public bool IsCounting => Starter;

    /// <summary>Scaled seconds counted so far.</summary>
    public float Counted => _timer;

    protected override void OnUpdate()
    {
        if (!Starter || !Object.IsActiveInHierarchy) return;
        _timer += Time.Delta;
        if (_timer < Timer) return;
        // Clear first, so a listener that restarts the countdown starts from zero.
        Starter = false;
        _timer = 0f;
        OnRaiseEvents.Invoke();
    }

    /// <summary>Runs the countdown on from the time already counted.</summary>
    public void WaitAndRaiseTimer() => Starter = true;

    /// <summary>Stops the countdown where it is; WaitAndRaiseTimer runs it on.</summary>
    public void PauseTimer() => Starter = false;

    /// <summary>Raises OnRaiseEvents now, leaving the countdown as it is.</summary>
    public void TestNow() => OnRaiseEvents.Invoke();
}
