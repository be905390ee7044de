namespace Runner.Platform;

/// <summary>An animation state: its name and tag, the clip it plays, how long and how fast, and its ways out.</summary>
[Serializable]
public sealed class AnimatorState
{
    public string Name = "";
    public string Tag = "";

    /// <summary>Seconds of one pass at speed 1; normalised time is time in the state divided by this.</summary>
    [LevelRange(0.01, 3600)] public float Length = 1f;

    public bool Loop;
    public float Speed = 1f;

    /// <summary>Name of a float parameter that multiplies the speed; empty for none.</summary>
    public string SpeedParameter = "";

    public AnimationClip Clip = new();

    public List<AnimatorTransition> Transitions = new();

    public List<StateHook> Hooks = new();

    public AnimatorTransition AddTransition(string to)
    {
        var t = new AnimatorTransition { To = to };
        Transitions.Add(t);
        return t;
    }
}
