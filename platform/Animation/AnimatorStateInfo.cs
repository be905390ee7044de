namespace Runner.Platform;

/// <summary>What a layer is playing: the state's name, path, tag, normalised time and settings.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly string? _fullPath;

    internal AnimatorStateInfo(AnimatorState? state, string fullPath, float time, float speed)
    {
        State = state;
        _fullPath = fullPath;
        Time = time;
        Speed = speed;
    }

    internal AnimatorState? State { get; }

    /// <summary>False when the layer plays nothing (no states, or no next state outside a blend).</summary>
    public bool IsValid => State != null;

    public string Name => State?.Name ?? "";

    /// <summary>Layer, machines and state joined by dots: "Base.Combat.Hit".</summary>
    public string FullPath => _fullPath ?? "";

    public string Tag => State?.Tag ?? "";

    public float Length => State?.Length ?? 0f;

    public bool Loop => State?.Loop ?? false;

    /// <summary>The speed the state plays at this frame (state speed, parameter and animator speed).</summary>
    public float Speed { get; }

    /// <summary>Seconds spent in the state, scaled by its speed.</summary>
    public float Time { get; }

    /// <summary>Passes played: 1 is the end of the first pass; it keeps counting for looping and for finished states.</summary>
    public float NormalizedTime => State is { Length: > 0f } s ? Time / s.Length : (State != null ? 1f : 0f);

    /// <summary>Whether the state's name or full path is this text.</summary>
    public bool IsName(string name) =>
        State != null && (string.Equals(State.Name, name, StringComparison.Ordinal) || string.Equals(FullPath, name, StringComparison.Ordinal));

    public bool IsTag(string tag) => State != null && string.Equals(State.Tag, tag, StringComparison.Ordinal);

    public override string ToString() => State is null ? "(none)" : $"{FullPath} at {NormalizedTime:0.###}";
}
