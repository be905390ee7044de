using Runner.Platform;
using Zenk_Tools.Bridge;

namespace Zenk_Tools.Tools;

/// <summary>Counts scaled game time once started, reports the count every frame and fires when it reaches a threshold.</summary>
public class Zenk_Timer : SceneBehaviour
{
    public float Timer;
    public MulticastEvent OnRaiseEvents = new();
    public ZenkEventFloat CurrentTimer = new();
    public ZenkEventFloat RaiseWithTimer = new();
    public ZenkEventFloat StopTimer = new();
    private bool Starter;
    private float _timer;

    public bool IsCounting => Starter;

    public float Count => _timer;

    protected override void OnUpdate()
    {
        if (!Starter || !Object.IsActiveInHierarchy) return;
        _timer += Time.Delta;
        CurrentTimer.Invoke(_timer);
        if (_timer < Timer) return;
        // Back to idle before the events, so a listener that starts the timer again is not undone.
        var reached = _timer;
        Starter = false;
        _timer = 0f;
        OnRaiseEvents.Invoke();
        RaiseWithTimer.Invoke(reached);
        Log.Log("Çalıştır.", this);
    }

    // The line it writes when it fires names it: made with the level.
    protected override void OnPrepare() => PrepareLogContext();

    /// <summary>Starts the count, or runs it on from where PauseTimer left it.</summary>
    public void WaitAndRaiseTimer() => Starter = true;

    /// <summary>Stops counting and keeps the count.</summary>
    public void PauseTimer() => Starter = false;

    /// <summary>Raises StopTimer with the count so far, then stops and sets the count back to zero.</summary>
    public void StopTimerFunc()
    {
        StopTimer.Invoke(_timer);
        Starter = false;
        _timer = 0f;
    }
}
