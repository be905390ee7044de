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

    /// <summary>Keeps at least count lists ready, each with room for capacity items.</summary>
    public void Reserve(int count, int capacity)
    {
        while (_free.Count < count) _free.Push(new List<T>());
        foreach (var list in _free) list.EnsureCapacity(capacity);
    }
}
