namespace Runner.Platform;

/// <summary>
/// Drives creation, enabling, starting, disabling and destruction of behaviours, and keeps the per-frame lists.
/// Every call into a behaviour goes through a guard that logs and contains its exception.
/// </summary>
internal sealed class Lifecycle
{
    private readonly World _world;
    private readonly List<SceneBehaviour> _startQueue = new();
    private readonly List<SceneObject> _pendingCreation = new();
    private readonly List<SceneObject> _batchRoots = new();
    private readonly List<SceneObject> _scratch = new();
    private readonly Stack<List<SceneObject>> _activityLists = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly Stack<List<Component>> _componentLists = new();
    private readonly List<(double At, object Target)> _timedDestroys = new();
    private int _batchDepth;

    public readonly BehaviourList Update = new(BehaviourList.Kind.Update);
    public readonly BehaviourList Fixed = new(BehaviourList.Kind.Fixed);
    public readonly BehaviourList Late = new(BehaviourList.Kind.Late);

    // The calls made through the guard, made with the type: a lambda's cached delegate is made on its first use,
    // which could be a frame of play (the first object switched on again, say).
    private static readonly Action<Component> CallPrepare = static c => c.OnPrepare();
    private static readonly Action<Component> CallActivated = static c => c.OnObjectActivated();
    private static readonly Action<Component> CallCreate = static b => ((SceneBehaviour)b).OnCreate();
    private static readonly Action<Component> CallDeactivated = static c => c.OnObjectDeactivated();
    private static readonly Action<Component> CallEnable = static b => ((SceneBehaviour)b).OnEnable();
    private static readonly Action<Component> CallDisable = static b => ((SceneBehaviour)b).OnDisable();
    private static readonly Action<Component> CallStart = static b => ((SceneBehaviour)b).OnStart();
    private static readonly Action<Component> CallDestroy = static b => ((SceneBehaviour)b).OnDestroy();
    private static readonly Action<Component> CallDetached = static c => c.OnDetached();

    public Lifecycle(World world) => _world = world;

    public bool InBatch => _batchDepth > 0;

    /// <summary>True while a batch's components are being prepared; objects made then join the batch.</summary>
    public bool Preparing { get; private set; }

    // ---- batches: objects built together get their creation calls only once the whole tree is filled in ----

    public void BeginBatch() => _batchDepth++;

    public void NoteBatchRoot(SceneObject root)
    {
        MarkPending(root);
        _batchRoots.Add(root);
    }

    private static void MarkPending(SceneObject o)
    {
        o.CreationPending = true;
        foreach (var c in o.Transform.Children) MarkPending(c.Object);
    }

    /// <summary>Ends a batch; with deferToFrame the creation calls wait for the next frame's creation phase.</summary>
    public void EndBatch(bool deferToFrame)
    {
        if (_batchDepth > 1) { _batchDepth--; return; }
        // Still inside the batch, so objects made by a preparation join it rather than ending it early.
        Preparing = true;
        try
        {
            var largest = 0;
            for (var i = 0; i < _batchRoots.Count; i++) largest = Math.Max(largest, PrepareTree(_batchRoots[i]));
            ReserveActivityLists(largest);
        }
        finally
        {
            Preparing = false;
            _batchDepth--;
        }
        if (deferToFrame)
        {
            _pendingCreation.AddRange(_batchRoots);
            _batchRoots.Clear();
            return;
        }
        // Copy out first: creation calls may start a new batch (a behaviour instantiating in OnCreate).
        var roots = _batchRoots.ToArray();
        _batchRoots.Clear();
        foreach (var r in roots) RunCreation(r);
    }

    public void RunPendingCreations()
    {
        if (_pendingCreation.Count == 0) return;
        var roots = _pendingCreation.ToArray();
        _pendingCreation.Clear();
        foreach (var r in roots) RunCreation(r);
    }

    private void RunCreation(SceneObject root)
    {
        ClearPending(root);
        if (root.IsDestroyed || !root.IsActiveInHierarchy) return;
        var objects = new List<SceneObject>();
        CollectActive(root, objects);
        foreach (var o in objects) ActivateObject(o);
    }

    // Every component of the tree, switched on or not: what it needs when first switched on is made in the load or
    // the copy rather than in the frame of play where that happens.
    // Returns the objects in the tree.
    private int PrepareTree(SceneObject o)
    {
        if (o.IsDestroyed || o.IsTemplate) return 0;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++) Prepare(comps[i]);
        var n = 1;
        var children = o.RawTransform.Children;
        // An object with children is where pooled ones get parented in play (a sound attached to the player):
        // a little room then keeps its list from growing in a frame of play.
        if (children.Count > 0) o.RawTransform.ReserveChildren(children.Count + SpareChildren);
        for (var i = 0; i < children.Count; i++) n += PrepareTree(children[i].Object);
        return n;
    }

    private const int SpareChildren = 4;

    // Switching a whole tree on or off lists its objects: the borrowed lists get room for the largest tree built,
    // two deep for a switch made from inside another's calls.
    private void ReserveActivityLists(int objects)
    {
        while (_activityLists.Count < 2) _activityLists.Push(new List<SceneObject>());
        foreach (var list in _activityLists) list.EnsureCapacity(objects);
    }

    private void Prepare(Component c)
    {
        if (c.Prepared || c.IsDestroyed) return;
        c.Prepared = true;
        Guard(c, CallPrepare, nameof(Component.OnPrepare));
    }

    private static void ClearPending(SceneObject o)
    {
        o.CreationPending = false;
        var children = o.RawTransform.Children;
        for (var i = 0; i < children.Count; i++) ClearPending(children[i].Object);
    }

    private static void CollectActive(SceneObject o, List<SceneObject> into)
    {
        if (!o.IsActive || o.IsDestroyed) return;
        into.Add(o);
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++) CollectActive(children[i].Object, into);
    }

    // ---- activation ----

    public void OnComponentAdded(Component c)
    {
        var o = c.Object;
        if (InBatch || o.CreationPending || !o.IsActiveInHierarchy) return;
        ActivateComponent(c);
    }

    public void OnActivityChanged(SceneObject obj, bool nowActive)
    {
        if (obj.CreationPending)
        {
            TellWatchers(obj);
            return;
        }
        // Pooled objects are switched on and off every frame: borrow a list instead of allocating one.
        // Activation calls may switch other objects, so each nested change takes its own list.
        var objects = _activityLists.Count > 0 ? _activityLists.Pop() : new List<SceneObject>();
        try
        {
            // The object's own flag may be the one that just went off; its subtree still counts.
            objects.Add(obj);
            var children = obj.Transform.Children;
            for (var i = 0; i < children.Count; i++) CollectActive(children[i].Object, objects);
            if (nowActive)
            {
                for (var i = 0; i < objects.Count; i++)
                    if (objects[i].IsActiveInHierarchy) ActivateObject(objects[i]);
            }
            else
            {
                for (var i = 0; i < objects.Count; i++) DeactivateObject(objects[i]);
            }
            for (var i = 0; i < objects.Count; i++) objects[i].TellActivityChanged();
        }
        finally
        {
            objects.Clear();
            _activityLists.Push(objects);
        }
    }

    // Objects whose creation calls are still to come get no activation calls, but their watchers still hear.
    // The object's own flag may be the one that just went off; its subtree still counts.
    private static void TellWatchers(SceneObject o)
    {
        o.TellActivityChanged();
        var children = o.RawTransform.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].Object is { IsActive: true, IsDestroyed: false } c) TellWatchers(c);
    }

    private void ActivateObject(SceneObject o)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (!o.IsActiveInHierarchy) return;
            ActivateComponent(comps[i]);
        }
    }

    private void ActivateComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Prepared) Prepare(c);
        if (c is not SceneBehaviour b)
        {
            Guard(c, CallActivated, "OnObjectActivated");
            return;
        }
        if (!b.Created)
        {
            b.Created = true;
            Guard(b, CallActivated, "OnObjectActivated");
            if (b.TypeInfo.Create) Guard(b, CallCreate, nameof(SceneBehaviour.OnCreate));
        }
        else
        {
            Guard(b, CallActivated, "OnObjectActivated");
        }
        if (b.EnabledFlag && !b.Live && !b.IsDestroyed && b.Object.IsActiveInHierarchy) GoLive(b);
    }

    private void DeactivateObject(SceneObject o)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is SceneBehaviour b)
            {
                if (!b.Created) continue;
                if (b.Live) GoDead(b);
                _world.Routines.StopAll(b);
            }
            Guard(c, CallDeactivated, "OnObjectDeactivated");
        }
    }

    public void OnEnabledChanged(SceneBehaviour b)
    {
        if (!b.Created || b.IsDestroyed || !b.Object.IsActiveInHierarchy) return;
        if (b.EnabledFlag && !b.Live) GoLive(b);
        else if (!b.EnabledFlag && b.Live) GoDead(b);
    }

    private void GoLive(SceneBehaviour b)
    {
        b.Live = true;
        if (b.TypeInfo.Enable) Guard(b, CallEnable, nameof(SceneBehaviour.OnEnable));
        if (!b.Live) return;
        if (b.Started) AddToLists(b);
        else if (!b.StartQueued)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }
    }

    private void GoDead(SceneBehaviour b)
    {
        b.Live = false;
        RemoveFromLists(b);
        if (b.TypeInfo.Disable) Guard(b, CallDisable, nameof(SceneBehaviour.OnDisable));
    }

    private void AddToLists(SceneBehaviour b)
    {
        var info = b.TypeInfo;
        if (info.Update) Update.Add(b);
        if (info.FixedStep) Fixed.Add(b);
        if (info.LateUpdate) Late.Add(b);
    }

    private void RemoveFromLists(SceneBehaviour b)
    {
        Update.Remove(b);
        Fixed.Remove(b);
        Late.Remove(b);
    }

    /// <summary>First-frame calls for every live behaviour that has not started yet.</summary>
    public void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        // Starts may enable more behaviours; those join the queue and start in this same pass.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            b.StartQueued = false;
            if (!b.Live || b.Started || b.IsDestroyed) continue;
            b.Started = true;
            if (b.TypeInfo.Start) Guard(b, CallStart, nameof(SceneBehaviour.OnStart));
            if (b.Live) AddToLists(b);
        }
        _startQueue.Clear();
    }

    // ---- destruction ----

    public void RequestDestroy(SceneObject o, float delay)
    {
        if (o.IsDestroyed) return;
        if (delay > 0f) { _timedDestroys.Add((_world.Time.Elapsed + delay, o)); return; }
        if (o.IsDestroyPending) return;
        o.IsDestroyPending = true;
        _destroyQueue.Add(o);
    }

    public void RequestDestroy(Component c, float delay)
    {
        if (c.IsDestroyed) return;
        if (delay > 0f) { _timedDestroys.Add((_world.Time.Elapsed + delay, c)); return; }
        if (!_componentDestroyQueue.Contains(c)) _componentDestroyQueue.Add(c);
    }

    public void RunDestructions()
    {
        if (_timedDestroys.Count > 0)
        {
            var now = _world.Time.Elapsed;
            for (var i = _timedDestroys.Count - 1; i >= 0; i--)
            {
                if (_timedDestroys[i].At > now) continue;
                var target = _timedDestroys[i].Target;
                _timedDestroys.RemoveAt(i);
                if (target is SceneObject so) RequestDestroy(so, 0f);
                else RequestDestroy((Component)target, 0f);
            }
        }
        // Destruction calls may request more destructions; keep going until the queues are empty.
        while (_componentDestroyQueue.Count > 0 || _destroyQueue.Count > 0)
        {
            // Copied out into borrowed lists, so destructions in steady play allocate nothing.
            if (_componentDestroyQueue.Count > 0)
            {
                var comps = _componentLists.Count > 0 ? _componentLists.Pop() : new List<Component>();
                comps.AddRange(_componentDestroyQueue);
                _componentDestroyQueue.Clear();
                try
                {
                    for (var i = 0; i < comps.Count; i++) DestroyComponentNow(comps[i]);
                }
                finally
                {
                    comps.Clear();
                    _componentLists.Push(comps);
                }
            }
            if (_destroyQueue.Count > 0)
            {
                var objs = BorrowObjects();
                objs.AddRange(_destroyQueue);
                _destroyQueue.Clear();
                try
                {
                    for (var i = 0; i < objs.Count; i++) DestroyNow(objs[i]);
                }
                finally
                {
                    ReturnObjects(objs);
                }
            }
        }
    }

    public void DestroyNow(SceneObject root)
    {
        if (root.IsDestroyed) return;
        // Destruction calls may destroy other trees at once, so each pass borrows its own lists.
        var all = BorrowObjects();
        try
        {
            CollectAll(root, all);
            // Deactivation calls below can tell that the whole tree is going, not merely being switched off.
            foreach (var o in all) o.IsDestroyPending = true;
            if (root.IsActiveInHierarchy && !root.CreationPending)
            {
                var active = BorrowObjects();
                try
                {
                    CollectActive(root, active);
                    if (active.Count == 0) active.Add(root);
                    foreach (var o in active) DeactivateObject(o);
                }
                finally
                {
                    ReturnObjects(active);
                }
            }
            foreach (var o in all)
            {
                var comps = o.Components;
                for (var i = 0; i < comps.Count; i++) FinishComponent(comps[i]);
                o.IsDestroyed = true;
            }
            foreach (var o in all) o.TellActivityChanged();
            root.RawTransform.DetachForDestroy();
        }
        finally
        {
            ReturnObjects(all);
        }
    }

    private List<SceneObject> BorrowObjects() => _activityLists.Count > 0 ? _activityLists.Pop() : new List<SceneObject>();

    private void ReturnObjects(List<SceneObject> list)
    {
        list.Clear();
        _activityLists.Push(list);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed || c.RawObject is null) return;
        var o = c.RawObject;
        if (c is SceneBehaviour b)
        {
            if (b.Live) GoDead(b);
            _world.Routines.StopAll(b);
        }
        if (!o.IsDestroyed && o.IsActiveInHierarchy) Guard(c, CallDeactivated, "OnObjectDeactivated");
        FinishComponent(c);
        o.RemoveComponentRaw(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is SceneBehaviour b)
        {
            RemoveFromLists(b);
            b.Live = false;
            _world.Routines.StopAll(b);
            _world.Calls.Cancel(b, null);
            if (b.Created && b.TypeInfo.Destroy) Guard(b, CallDestroy, nameof(SceneBehaviour.OnDestroy));
        }
        Guard(c, CallDetached, "OnDetached");
        c.IsDestroyed = true;
    }

    private static void CollectAll(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        var children = o.RawTransform.Children;
        for (var i = 0; i < children.Count; i++) CollectAll(children[i].Object, into);
    }

    /// <summary>Removes every pending piece of work of the unloaded scene.</summary>
    public void ClearForSceneLoad()
    {
        _startQueue.Clear();
        _pendingCreation.Clear();
        _destroyQueue.Clear();
        _componentDestroyQueue.Clear();
        _timedDestroys.Clear();
    }

    // ---- the guard ----

    public void Guard(Component c, Action<Component> call, string phase)
    {
        try { call(c); }
        catch (Exception e) { _world.Log.Exception(e, c, phase); }
    }
}
