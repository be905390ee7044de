namespace Runner.Platform;

// Activation: switching objects and behaviours on and off, the frame lists, and first-frame calls.
internal sealed partial class Lifecycle
{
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
        var objects = _objectLists.Borrow();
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
            _objectLists.Return(objects);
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
}
