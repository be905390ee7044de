namespace Runner.Platform;

/// <summary>
/// The ordered listeners of one event. Removing during an invoke leaves a hole that is closed afterwards,
/// and listeners added during an invoke are first called by the next one.
/// </summary>
internal sealed class ListenerList<TDelegate> where TDelegate : Delegate
{
    public TDelegate?[] Items = new TDelegate?[4];
    public PersistentCall?[] Calls = new PersistentCall?[4];
    public int Count;
    private int _invoking;
    private bool _holes;

    public int LiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < Count; i++) if (Items[i] != null) n++;
            return n;
        }
    }

    public void Add(TDelegate d, PersistentCall? call)
    {
        if (Count == Items.Length)
        {
            Array.Resize(ref Items, Count * 2);
            Array.Resize(ref Calls, Count * 2);
        }
        Items[Count] = d;
        Calls[Count] = call;
        Count++;
    }

    /// <summary>Removes the last code listener equal to d.</summary>
    public bool Remove(TDelegate d)
    {
        for (var i = Count - 1; i >= 0; i--)
        {
            if (Calls[i] != null || !Equals(Items[i], d)) continue;
            RemoveAt(i);
            return true;
        }
        return false;
    }

    public void RemoveWhere(bool persistent)
    {
        for (var i = Count - 1; i >= 0; i--)
            if (Items[i] != null && (Calls[i] != null) == persistent) RemoveAt(i);
    }

    private void RemoveAt(int i)
    {
        Items[i] = null;
        Calls[i] = null;
        _holes = true;
        if (_invoking == 0) Compact();
    }

    public void Begin()
    {
        // Bindings that call back into their own event (A raises B, B raises A) would recurse until the stack
        // overflowed and took the whole program down; the raise stops here instead, as a catchable fault.
        if (_invoking >= MulticastEventBase.MaxNesting) throw new EventLoopException(MulticastEventBase.MaxNesting);
        _invoking++;
    }

    public void End()
    {
        if (--_invoking == 0 && _holes) Compact();
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < Count; r++)
        {
            if (Items[r] is null) continue;
            Items[w] = Items[r];
            Calls[w] = Calls[r];
            w++;
        }
        Array.Clear(Items, w, Count - w);
        Array.Clear(Calls, w, Count - w);
        Count = w;
        _holes = false;
    }
}
