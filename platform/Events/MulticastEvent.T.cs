namespace Runner.Platform;

/// <summary>
/// An ordered list of listeners called in order, synchronously; with none it does nothing.
/// Named event types derive from it to fix their arguments under a name level data can use.
/// </summary>
public class MulticastEvent<T> : MulticastEventBase
{
    private static readonly Type[] Args = [typeof(T)];
    private readonly ListenerList<Action<T>> _listeners = new();

    public override Type[] ArgumentTypes => Args;

    internal override Type DelegateType => typeof(Action<T>);

    public override int ListenerCount => _listeners.LiveCount;

    public override IReadOnlyList<PersistentCall> PersistentCalls => Persistent(_listeners.Calls, _listeners.Count);

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener, null);
    }

    public bool RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    /// <summary>Removes the listeners added in code; level-data bindings stay.</summary>
    public void RemoveAllListeners() => _listeners.RemoveWhere(persistent: false);

    public void RemovePersistentListeners() => _listeners.RemoveWhere(persistent: true);

    internal override void AddBound(Delegate d, PersistentCall call) => _listeners.Add((Action<T>)d, call);

    public void Invoke(T arg)
    {
        var list = _listeners;
        var n = list.Count;
        if (n == 0) return;
        list.Begin();
        try
        {
            for (var i = 0; i < n; i++) list.Items[i]?.Invoke(arg);
        }
        finally
        {
            list.End();
        }
    }
}
