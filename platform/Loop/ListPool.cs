namespace Runner.Platform;

/// <summary>
/// Lists lent out and given back, so work that runs every frame (switching pooled objects, destructions) allocates
/// nothing. Calls made while a list is out may borrow another: each nested use takes its own.
/// </summary>
internal sealed class ListPool<T>
{
    private readonly Stack<List<T>> _free = new();

    public List<T> Borrow() => _free.Count > 0 ? _free.Pop() : new List<T>();

    public void Return(List<T> list)
    {
        list.Clear();
        _free.Push(list);
    }

    /// <summary>
    /// Empties <paramref name="queue"/> into a borrowed list and calls <paramref name="each"/> on every item taken, so
    /// the calls may add to the queue again (the caller drains it once more).
    /// </summary>
    public void Drain(List<T> queue, Action<T> each)
    {
        if (queue.Count == 0) return;
        var batch = Borrow();
        batch.AddRange(queue);
        queue.Clear();
        try
        {
            for (var i = 0; i < batch.Count; i++) each(batch[i]);
        }
        finally
        {
            Return(batch);
        }
    }

    /// <summary>Keeps at least count lists ready, each with room for capacity items.</summary>
    public void Reserve(int count, int capacity)
    {
        while (_free.Count < count) _free.Push(new List<T>());
        foreach (var list in _free) list.EnsureCapacity(capacity);
    }
}
