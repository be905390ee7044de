namespace Runner.Platform;

/// <summary>A component a service keeps in a <see cref="Roster{T}"/>: it remembers its own place there.</summary>
internal interface IRosterMember
{
    /// <summary>Its index in the roster, or -1 while it is not on one.</summary>
    int RosterSlot { get; set; }
}

/// <summary>
/// The components a service runs each frame. Each member knows its index, so adding and removing never searches;
/// adding a member twice or removing one that is not there does nothing.
/// </summary>
internal sealed class Roster<T>(bool keepOrder) where T : class, IRosterMember
{
    private readonly List<T> _items = new();

    /// <summary>The members; in the order they joined when the roster keeps order.</summary>
    public IReadOnlyList<T> Items => _items;

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    /// <summary>Adds the member at the end, unless it is already on.</summary>
    public void Add(T member)
    {
        if (member.RosterSlot >= 0) return;
        member.RosterSlot = _items.Count;
        _items.Add(member);
    }

    /// <summary>Makes room for n members, so joining up to that many allocates nothing.</summary>
    public void EnsureCapacity(int n) => _items.EnsureCapacity(n);

    public void Remove(T member)
    {
        var i = member.RosterSlot;
        if (i < 0) return;
        if (keepOrder)
        {
            _items.RemoveAt(i);
            for (var k = i; k < _items.Count; k++) _items[k].RosterSlot = k;
        }
        else
        {
            // Swap-remove: O(1) where the members' order does not matter.
            var last = _items[^1];
            _items[i] = last;
            last.RosterSlot = i;
            _items.RemoveAt(_items.Count - 1);
        }
        member.RosterSlot = -1;
    }

    public void Clear()
    {
        foreach (var m in _items) m.RosterSlot = -1;
        _items.Clear();
    }
}
