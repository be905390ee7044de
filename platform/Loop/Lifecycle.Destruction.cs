/*
 * Takes objects and components out of the world: at the end of a frame, after a delay, or at once.
 * The RequestDestroy overloads only record work; World.EndFrame then calls RunDestructions, which
 * moves due timed entries into two queues and drains them through DestroyComponentNow and
 * DestroyNow. Both paths end in FinishComponent, which makes the last calls into a component and
 * marks it destroyed. A scene load runs DestroyNow on the old roots before it calls
 * ClearForSceneLoad.
 */
namespace Runner.Platform;

// Destruction: timed and queued removals of objects and components, and clearing for a scene load.
internal sealed partial class Lifecycle
{
    public void RequestDestroy(SceneObject o, float delay)
    {
        if (o.IsDestroyed) return;
        // Due in scaled time: a delay of 2 asked for at Elapsed 10 falls due in the first
        // RunDestructions with Elapsed at 12 or more, and a time scale of 0 holds it back. The
        // object is not marked pending meanwhile, so an undelayed request can still overtake it.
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
            // Runs backwards so that RemoveAt shifts only entries already visited.
            for (var i = _timedDestroys.Count - 1; i >= 0; i--)
            {
                if (_timedDestroys[i].At > now) continue;
                var target = _timedDestroys[i].Target;
                _timedDestroys.RemoveAt(i);
                // Zero delay sends the target through the usual checks, which drop it if it was
                // destroyed or queued in the meantime.
                if (target is SceneObject so) RequestDestroy(so, 0f);
                else RequestDestroy((Component)target, 0f);
            }
        }
        // Destruction calls may request more destructions; keep going until the queues are empty.
        while (_componentDestroyQueue.Count > 0 || _destroyQueue.Count > 0)
        {
            // Copied out into borrowed lists, so destructions in steady play allocate nothing.
            _componentLists.Drain(_componentDestroyQueue, _destroyComponentNow);
            _objectLists.Drain(_destroyQueue, _destroyObjectNow);
        }
    }

    public void DestroyNow(SceneObject root)
    {
        if (root.IsDestroyed) return;
        // Destruction calls may destroy other trees at once, so each pass borrows its own lists.
        var all = _objectLists.Borrow();
        try
        {
            CollectAll(root, all);
            // Deactivation calls below can tell that the whole tree is going, not merely being switched off.
            foreach (var o in all) o.IsDestroyPending = true;
            if (root.IsActiveInHierarchy && !root.CreationPending)
            {
                var active = _objectLists.Borrow();
                try
                {
                    CollectActive(root, active);
                    if (active.Count == 0) active.Add(root);
                    foreach (var o in active) DeactivateObject(o);
                }
                finally
                {
                    _objectLists.Return(active);
                }
            }
            // Parents precede their children here, so a child's OnDestroy finds the parent already
            // marked destroyed, but its own object not yet.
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
            _objectLists.Return(all);
        }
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
        // DestroyNow has marked the object destroyed by the time its tree is done, so a component
        // still queued then returns early above.
        if (!o.IsDestroyed && o.IsActiveInHierarchy) Guard(c, CallDeactivated, "OnObjectDeactivated");
        FinishComponent(c);
        o.RemoveComponentRaw(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is SceneBehaviour b)
        {
            // Unlisted, not live and without routines before OnDestroy runs; OnDestroy is skipped
            // for a behaviour that was never created.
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
        // Also discards requests that the old roots' own destruction calls have just queued.
        _destroyQueue.Clear();
        _componentDestroyQueue.Clear();
        _timedDestroys.Clear();
    }
}
