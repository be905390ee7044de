namespace Runner.Platform;

/// <summary>A running routine; stop it through this handle.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator<Wait>> Stack = new(2);
    internal Wait.WaitKind Waiting;
    internal double ResumeAt;
    internal Func<bool>? Predicate;
    internal int QueuedFrame;
    internal bool Counted;

    // Filed: held in one of the scheduler's lists; Advancing: its body is running right now.
    internal bool Filed, Advancing;

    internal Routine(SceneBehaviour owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    // An ended handle with nothing to run, ready to carry a body.
    internal Routine(SceneBehaviour owner)
    {
        Owner = owner;
        IsRunning = false;
    }

    public SceneBehaviour Owner { get; }

    /// <summary>A finished handle that the scheduler no longer holds can carry a new body.</summary>
    internal bool CanRearm => !IsRunning && !Filed && !Advancing;

    internal void Rearm(IEnumerator<Wait> body)
    {
        Stack.Clear();
        Stack.Push(body);
        Predicate = null;
        Counted = false;
        IsRunning = true;
    }

    public bool IsRunning { get; internal set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        while (Stack.Count > 0)
        {
            var e = Stack.Pop();
            try { e.Dispose(); } catch { /* a routine's finally blocks must not break the caller */ }
        }
    }
}
