using Runner.Platform;

namespace Zenk_Tools.Bridge;

/// <summary>
/// Keeps inactive copies of templates for reuse. A copy is free while it is inactive in the hierarchy and in
/// use while it is active; it goes back simply by being deactivated. The pool never shrinks.
/// </summary>
public class Zenk_ObjectPooler : SceneBehaviour
{
    [LevelRequired] public Zenk_PoolerManagerCenter? PoolerManagerCenter;

    public Transform? CreateUnderThisObject;

    public List<ObjectPoolItem> itemsToPool = new();

    public List<SceneObject> pooledObjects = new();

    // The first free copy of a name must be found without walking thousands of copies in use. Each name has a
    // heap of positions in pooledObjects; a copy's watcher puts it back when it becomes free, and entries of
    // copies taken or renamed since are dropped when they reach the top. The index follows pooledObjects; a
    // change made to that list from outside is noticed by its identity, its length or a mismatch met at the
    // top, and the index is built again. A copy listed by two poolers carries a watcher of each.
    private readonly Dictionary<string, PriorityQueue<int, int>> _free = new(StringComparer.Ordinal);
    private List<Slot?> _slots = new();
    private List<Slot?> _oldSlots = new();
    private List<SceneObject>? _indexed;
    private int _generation;
    private bool _stale = true;
    private bool _dead;

    protected override void OnCreate() => PoolerManagerCenter!.Pooler = this;

    protected override void OnStart()
    {
        for (var i = 0; i < itemsToPool.Count; i++)
        {
            var item = itemsToPool[i];
            // An item without a usable template is passed over so that the items after it still get theirs.
            if (!HasTemplate(item)) continue;
            for (var n = 0; n < item.amountToPool; n++) MakeCopy(item);
        }
        // The index of free copies is built now, with the level, rather than at the first copy taken in play.
        EnsureIndex();
    }

    /// <summary>
    /// The first free copy (in order of creation) named like DesiredPoolObject, or a new one from the first
    /// matching item that may grow; null when there is neither. The copy is handed out inactive: the caller
    /// activates it to take it.
    /// </summary>
    public SceneObject? GetPooledObject(SceneObject? DesiredPoolObject)
    {
        if (DesiredPoolObject is null) return null;
        var name = DesiredPoolObject.Name;
        var free = FirstFree(name);
        if (free != null) return free;
        for (var i = 0; i < itemsToPool.Count; i++)
        {
            var item = itemsToPool[i];
            if (!HasTemplate(item) || !item.PoolExpand) continue;
            if (string.Equals(item.objectToPool!.Name, name, StringComparison.Ordinal)) return MakeCopy(item);
        }
        return null;
    }

    /// <summary>Returns a pooled copy that is in use to the pool by deactivating it; anything else is left alone.</summary>
    public void DestroyObject(SceneObject? gameobject)
    {
        if (gameobject is null) return;
        if (Indexes(gameobject))
        {
            if (gameobject.IsActiveInHierarchy) gameobject.SetActive(false);
            return;
        }
        for (var i = 0; i < pooledObjects.Count; i++)
        {
            var copy = pooledObjects[i];
            if (copy is null || copy.IsDestroyed || !copy.IsActiveInHierarchy || !ReferenceEquals(copy, gameobject)) continue;
            copy.SetActive(false);
            return;
        }
    }

    /// <summary>Adds an item description unless one for a template of the same name is there; makes no copies.</summary>
    public void AddItemToPooler(ObjectPoolItem? Items)
    {
        if (Items?.objectToPool is null) return;
        var name = Items.objectToPool.Name;
        foreach (var item in itemsToPool)
            if (item?.objectToPool is { } t && string.Equals(t.Name, name, StringComparison.Ordinal)) return;
        itemsToPool.Add(Items);
    }

    private static bool HasTemplate(ObjectPoolItem? item) => item?.objectToPool is { IsDestroyed: false };

    private static bool IsFree(SceneObject o) => !o.IsDestroyed && !o.IsDestroyPending && !o.IsActiveInHierarchy;

    private SceneObject MakeCopy(ObjectPoolItem item)
    {
        var template = item.objectToPool!;
        var copy = World.Instantiate(template, template.Transform.Position, template.Transform.Rotation);
        copy.SetActive(false);
        copy.Name = template.Name;
        if (item.ParentObject && CreateUnderThisObject is { Object.IsDestroyed: false })
            copy.Transform.SetParent(CreateUnderThisObject, keepWorldPose: true);
        var inStep = IsInStep();
        pooledObjects.Add(copy);
        if (inStep)
        {
            var slot = new Slot(this, copy) { Index = pooledObjects.Count - 1, Generation = _generation };
            copy.AddWatcher(slot);
            _slots.Add(slot);
            Offer(slot);
        }
        else _stale = true;
        return copy;
    }

    // ---- the index of free copies ----

    private bool IsInStep() =>
        !_stale && !_dead && ReferenceEquals(_indexed, pooledObjects) && _slots.Count == pooledObjects.Count;

    private bool Indexes(SceneObject o) =>
        IsInStep() && SlotOf(o) is { } s && s.Generation == _generation && ReferenceEquals(pooledObjects[s.Index], o);

    private Slot? SlotOf(SceneObject o)
    {
        foreach (var w in o.Watchers)
            if (w is Slot s && s.Pooler == this) return s;
        return null;
    }

    private SceneObject? FirstFree(string name)
    {
        EnsureIndex();
        if (!_free.TryGetValue(name, out var heap)) return null;
        while (heap.Count > 0)
        {
            var i = heap.Peek();
            if (i >= pooledObjects.Count || _slots[i] is not { } slot || !ReferenceEquals(slot.Object, pooledObjects[i]))
            {
                // The list was changed from outside in place.
                _stale = true;
                return FirstFree(name);
            }
            if (slot.Index != i || !string.Equals(slot.HeapName, name, StringComparison.Ordinal))
            {
                heap.Dequeue();
                continue;
            }
            var o = slot.Object;
            if (!string.Equals(o.Name, name, StringComparison.Ordinal))
            {
                heap.Dequeue();
                slot.HeapName = null;
                Offer(slot);
                continue;
            }
            if (!IsFree(o))
            {
                heap.Dequeue();
                slot.HeapName = null;
                if (o.IsDestroyed) _dead = true;
                continue;
            }
            return o;
        }
        return null;
    }

    private void EnsureIndex()
    {
        if (IsInStep()) return;
        // A copy destroyed by something else (a timed destruction, a scene object that owned it) is gone for
        // good: it is dropped rather than kept or handed out.
        pooledObjects.RemoveAll(static o => o is null || o.IsDestroyed);
        _dead = false;
        Rebuild();
    }

    private void Rebuild()
    {
        (_oldSlots, _slots) = (_slots, _oldSlots);
        _slots.Clear();
        foreach (var heap in _free.Values) heap.Clear();
        _generation++;
        _indexed = pooledObjects;
        for (var i = 0; i < pooledObjects.Count; i++)
        {
            var o = pooledObjects[i];
            Slot? slot = null;
            if (o is { IsDestroyed: false })
            {
                slot = SlotOf(o);
                if (slot is null) o.AddWatcher(slot = new Slot(this, o));
            }
            _slots.Add(slot);
            // The same object listed twice is indexed at its first place.
            if (slot is null || slot.Generation == _generation) continue;
            slot.Generation = _generation;
            slot.Index = i;
            slot.HeapName = null;
            Offer(slot);
        }
        // Objects that have left the list stop reporting to it.
        foreach (var old in _oldSlots)
            if (old != null && old.Generation != _generation) old.Object.RemoveWatcher(old);
        _oldSlots.Clear();
        _stale = false;
    }

    private void Offer(Slot slot)
    {
        var o = slot.Object;
        if (!IsFree(o)) return;
        var name = o.Name;
        if (string.Equals(slot.HeapName, name, StringComparison.Ordinal)) return;
        if (!_free.TryGetValue(name, out var heap)) _free[name] = heap = new PriorityQueue<int, int>(16);
        heap.Enqueue(slot.Index, slot.Index);
        slot.HeapName = name;
    }

    private void Heard(Slot slot)
    {
        if (slot.Generation != _generation || !IsInStep()) return;
        if (!ReferenceEquals(pooledObjects[slot.Index], slot.Object))
        {
            _stale = true;
            return;
        }
        if (slot.Object.IsDestroyed) _dead = true;
        else Offer(slot);
    }

    private sealed class Slot(Zenk_ObjectPooler pooler, SceneObject obj) : ISceneObjectWatcher
    {
        public readonly Zenk_ObjectPooler Pooler = pooler;
        public readonly SceneObject Object = obj;
        public int Index;
        public int Generation = -1;

        // The name of the heap that holds this copy's place, if any.
        public string? HeapName;

        public void OnActivityChanged(SceneObject _) => Pooler.Heard(this);

        public void OnRenamed(SceneObject _) => Pooler.Heard(this);
    }
}
