namespace Runner.Platform;

/// <summary>
/// A way from a state to another when all its conditions hold (and, with <see cref="HasExitTime"/>, once
/// the state's normalised time has reached <see cref="ExitTime"/>). A transition without conditions and
/// without exit time never fires.
/// </summary>
[Serializable]
public sealed class AnimatorTransition
{
    /// <summary>A state or sub-state machine of the same machine, a state elsewhere in the layer by name or path ("Combat.Hit"), or "Exit".</summary>
    public string To = "";

    public List<AnimatorCondition> Conditions = new();

    public bool HasExitTime;

    /// <summary>Normalised time at which the transition may fire; below 1 on a looping state it can fire in every pass.</summary>
    public float ExitTime = 1f;

    /// <summary>Seconds over which the target's clip is blended in; 0 switches at once.</summary>
    public float Duration;

    /// <summary>For any-state transitions: whether it may fire while its target is already the current state.</summary>
    public bool CanTransitionToSelf;

    public AnimatorTransition When(string parameter, ConditionMode mode = ConditionMode.If, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition { Parameter = parameter, Mode = mode, Threshold = threshold });
        return this;
    }

    public AnimatorTransition AfterExitTime(float exitTime = 1f)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }

    public AnimatorTransition Blend(float seconds)
    {
        Duration = seconds;
        return this;
    }
}
