namespace Runner.Platform;

/// <summary>
/// An ordered list of listeners called in order, synchronously; with none it does nothing.
/// Named event types derive from it to fix their arguments under a name level data can use.
/// </summary>
public class MulticastEvent<T> : MulticastEventBase<Action<T>>
{
    public void Invoke(T arg)
    {
        var list = Listeners;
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
