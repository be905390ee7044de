namespace Runner.Platform;

/// <summary>
/// The listeners of one event arity: adding and removing them in code, and the persistent calls bound from level
/// data. Each arity adds only its <c>Invoke</c>.
/// </summary>
public abstract class MulticastEventBase<TDelegate> : MulticastEventBase where TDelegate : Delegate
{
    private static readonly Type[] Args = [.. Array.ConvertAll(typeof(TDelegate).GetMethod("Invoke")!.GetParameters(), p => p.ParameterType)];

    private protected readonly ListenerList<TDelegate> Listeners = new();

    private protected MulticastEventBase()
    {
    }

    public override Type[] ArgumentTypes => Args;

    internal override Type DelegateType => typeof(TDelegate);

    public override int ListenerCount => Listeners.LiveCount;

    public override IReadOnlyList<PersistentCall> PersistentCalls => Persistent(Listeners.Calls, Listeners.Count);

    public void AddListener(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Listeners.Add(listener, null);
    }

    public bool RemoveListener(TDelegate listener) => Listeners.Remove(listener);

    /// <summary>Removes the listeners added in code; level-data bindings stay.</summary>
    public void RemoveAllListeners() => Listeners.RemoveWhere(persistent: false);

    public void RemovePersistentListeners() => Listeners.RemoveWhere(persistent: true);

    internal override void AddBound(Delegate d, PersistentCall call) => Listeners.Add((TDelegate)d, call);
}
