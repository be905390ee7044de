namespace Runner.Platform;

/// <summary>
/// An ordered list of listeners called in order, synchronously; with none it does nothing.
/// Named event types derive from it to fix their arguments under a name level data can use.
/// </summary>
public class MulticastEvent<T1, T2, T3> : MulticastEventBase
{
    private static readonly Type[] Args = [typeof(T1), typeof(T2), typeof(T3)];
    private readonly ListenerList<Action<T1, T2, T3>> _listeners = new();

    public override Type[] ArgumentTypes => Args;

    internal override Type DelegateType => typeof(Action<T1, T2, T3>);

    public override int ListenerCount => _listeners.LiveCount;

    public override IReadOnlyList<PersistentCall> PersistentCalls => Persistent(_listeners.Calls, _listeners.Count);

    public void AddListener(Action<T1, T2, T3> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener, null);
    }

    public bool RemoveListener(Action<T1, T2, T3> listener) => _listeners.Remove(listener);

    /// <summary>Removes the listeners added in code; level-data bindings stay.</summary>
    public void RemoveAllListeners() => _listeners.RemoveWhere(persistent: false);

    public void RemovePersistentListeners() => _listeners.RemoveWhere(persistent: true);

    internal override void AddBound(Delegate d, PersistentCall call) => _listeners.Add((Action<T1, T2, T3>)d, call);

    public void Invoke(T1 arg1, T2 arg2, T3 arg3)
    {
        var list = _listeners;
        var n = list.Count;
        if (n == 0) return;
        list.Begin();
        try
        {
            for (var i = 0; i < n; i++) list.Items[i]?.Invoke(arg1, arg2, arg3);
        }
        finally
        {
            list.End();
        }
    }
}
