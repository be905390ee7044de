namespace Runner.Platform;

// Batches: objects built together get their creation calls only once the whole tree is filled in.
internal sealed partial class Lifecycle
{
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
        _objectLists.Reserve(2, objects);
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
}
