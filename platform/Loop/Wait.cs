namespace Runner.Platform;

/// <summary>What a routine waits for before it resumes.</summary>
public readonly struct Wait
{
    public enum WaitKind : byte { NextFrame, Seconds, Realtime, EndOfFrame, FixedStep, Until, While, Nested }

    public readonly WaitKind Kind;
    public readonly float Duration;
    public readonly Func<bool>? Predicate;
    public readonly IEnumerator<Wait>? Routine;

    private Wait(WaitKind kind, float duration = 0f, Func<bool>? predicate = null, IEnumerator<Wait>? routine = null)
    {
        Kind = kind;
        Duration = duration;
        Predicate = predicate;
        Routine = routine;
    }

    /// <summary>Resume next frame, after the per-frame calls.</summary>
    public static Wait NextFrame => new(WaitKind.NextFrame);

    /// <summary>Resume after this many scaled game seconds.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);

    /// <summary>Resume after this many real seconds, unaffected by the time scale.</summary>
    public static Wait Realtime(float seconds) => new(WaitKind.Realtime, seconds);

    /// <summary>Resume at the end of this frame, after the late calls.</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame);

    /// <summary>Resume after the next physics step.</summary>
    public static Wait FixedStep => new(WaitKind.FixedStep);

    public static Wait Until(Func<bool> predicate) => new(WaitKind.Until, predicate: predicate);

    public static Wait While(Func<bool> predicate) => new(WaitKind.While, predicate: predicate);

    /// <summary>Run another routine to its end, then resume.</summary>
    public static Wait For(IEnumerator<Wait> routine) => new(WaitKind.Nested, routine: routine);

    public static implicit operator Wait(float seconds) => Seconds(seconds);
}
