using Runner.Platform;

namespace Zenk_Tools.Events;

/// <summary>Raises its launch event after a delay and then repeatedly, in scaled game time, until stopped.</summary>
public class CustomInvokeRepeatEvent : SceneBehaviour
{
    public float StartTime;
    public float RepeatTime;
    public MulticastEvent StartInvokeEvent = new();
    public MulticastEvent LaunchEvent = new();
    public MulticastEvent StopInvokeEvent = new();

    /// <summary>Schedules the launches; each call adds another schedule. A repeat time of 0 launches once.</summary>
    public void StartInvoke()
    {
        if (RepeatTime == 0f)
        {
            CallLater(nameof(InvokeLaunch), StartTime);
            return;
        }
        if (RepeatTime <= 0.00001f)
        {
            Log.Error($"CustomInvokeRepeatEvent: repeat time {RepeatTime} must be above 0.00001; nothing scheduled.", this);
            return;
        }
        CallRepeating(nameof(InvokeLaunch), StartTime, RepeatTime);
    }

    /// <summary>Raises the launch event once, now.</summary>
    public void InvokeLaunch() => LaunchEvent.Invoke();

    protected override void OnPrepare() => PrepareCall(nameof(InvokeLaunch));

    /// <summary>Cancels every pending timed call of this behaviour, then raises the stop event.</summary>
    public void StopInvoke()
    {
        CancelCalls();
        StopInvokeEvent.Invoke();
    }
}
