/*
 * Keeps behaviours in the order they were added and stores each one's index on the behaviour
 * itself, one slot per Kind, so Add and Remove need no search. A walk by index belongs between
 * BeginIteration and EndIteration and must skip null entries. Removal during a walk only blanks
 * the entry, and the outermost EndIteration closes the gaps.
 */
namespace Runner.Platform;

/// <summary>
/// Behaviours that receive one per-frame call. Removal during iteration leaves a hole that is
/// compacted afterwards, so the list never allocates in steady state and iteration order stays stable.
/// </summary>
internal sealed class BehaviourList
{
    public enum Kind { Update, Fixed, Late }

    private SceneBehaviour?[] _items = new SceneBehaviour?[64];
    private int _count;
    private bool _holes;
    private int _iterating;
    private readonly Kind _kind;

    public BehaviourList(Kind kind) => _kind = kind;

    /// <summary>
    /// Includes holes, so it bounds the index: after B is removed from A, B, C during a walk, Count
    /// is 3 and LiveCount 2.
    /// </summary>
    public int Count => _count;

    public int LiveCount { get; private set; }

    private ref int Slot(SceneBehaviour b)
    {
        switch (_kind)
        {
            case Kind.Update: return ref b.UpdateSlot;
            case Kind.Fixed: return ref b.FixedSlot;
            default: return ref b.LateSlot;
        }
    }

    public void Add(SceneBehaviour b)
    {
        ref var slot = ref Slot(b);
        if (slot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = b;
        slot = _count++;
        LiveCount++;
    }

    public void Remove(SceneBehaviour b)
    {
        ref var slot = ref Slot(b);
        if (slot < 0) return;
        _items[slot] = null;
        slot = -1;
        _holes = true;
        LiveCount--;
        if (_iterating == 0) Compact();
    }

    public SceneBehaviour? this[int i] => _items[i];

    public void BeginIteration() => _iterating++;

    public void EndIteration()
    {
        if (--_iterating == 0 && _holes) Compact();
    }

    /// <summary>
    /// Rewrites the slot of each entry it moves: [A, null, C] becomes [A, C] with C's slot 1.
    /// </summary>
    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b is null) continue;
            if (w != r)
            {
                _items[w] = b;
                Slot(b) = w;
            }
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = false;
    }
}
