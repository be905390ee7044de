namespace Runner.Platform;

/// <summary>
/// An ordered list of listeners called in order, synchronously; with none it does nothing.
/// Named event types derive from it to fix their arguments under a name level data can use.
/// </summary>
public class MulticastEvent<T1, T2> : MulticastEventBase<Action<T1, T2>>
{
    public void Invoke(T1 arg1, T2 arg2)
    {
        var list = Listeners;
        var n = list.Count;
        if (n == 0) return;
        list.Begin();
        try
        {
            for (var i = 0; i < n; i++) list.Items[i]?.Invoke(arg1, arg2);
        }
        finally
        {
            list.End();
        }
    }
}
