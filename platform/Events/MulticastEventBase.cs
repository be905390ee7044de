namespace Runner.Platform;

/// <summary>What every event arity shares, whatever its delegate: binding level-data calls and copying with remapped targets.</summary>
public abstract class MulticastEventBase
{
    /// <summary>How deep one event may be raised inside itself (its bindings calling back into it) before the raise is refused.</summary>
    public const int MaxNesting = 64;

    /// <summary>The argument types the event passes on, in order.</summary>
    public abstract Type[] ArgumentTypes { get; }

    internal abstract Type DelegateType { get; }

    /// <summary>Binds a level-data listener; returns false with an error when the target has no fitting method.</summary>
    public bool AddPersistent(PersistentCall call, out string? error)
    {
        var d = PersistentCallResolver.Bind(call, DelegateType, ArgumentTypes, out error);
        if (d is null) return false;
        AddBound(d, call);
        return true;
    }

    internal abstract void AddBound(Delegate d, PersistentCall call);

    public abstract IReadOnlyList<PersistentCall> PersistentCalls { get; }

    /// <summary>Number of listeners of both kinds.</summary>
    public abstract int ListenerCount { get; }

    /// <summary>A copy holding the persistent bindings, each target passed through remap (code listeners stay behind).</summary>
    public MulticastEventBase CopyWithTargets(Func<object, object> remap)
    {
        var copy = (MulticastEventBase)Activator.CreateInstance(GetType())!;
        foreach (var call in PersistentCalls)
        {
            var target = remap(call.Target);
            if (!copy.AddPersistent(target == call.Target ? call : call.WithTarget(target), out _))
                copy.AddPersistent(call, out _);
        }
        return copy;
    }

    private protected static IReadOnlyList<PersistentCall> Persistent(PersistentCall?[] calls, int count)
    {
        var list = new List<PersistentCall>();
        for (var i = 0; i < count; i++)
            if (calls[i] is { } c) list.Add(c);
        return list;
    }
}
