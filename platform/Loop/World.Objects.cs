namespace Runner.Platform;

public sealed partial class World
{
    /// <summary>Creates an empty object in the scene (under parent when given). Its components get their creation calls as they are added.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        CountMade(1, name);
        var o = new SceneObject(this, name, isTemplate: false);
        if (Lifecycle.InBatch) o.CreationPending = true;
        if (parent is null)
        {
            Scene.AddRoot(o);
            if (Lifecycle.Preparing) Lifecycle.NoteBatchRoot(o);
        }
        else
        {
            if (parent.Object.IsTemplate) o.IsTemplate = true;
            parent.AttachChildRaw(o.Transform);
        }
        return o;
    }

    /// <summary>Creates a template object outside the scene (a prefab): it receives no calls and is only copied.</summary>
    public SceneObject CreateTemplate(string name, Transform? parent = null)
    {
        var o = new SceneObject(this, name, isTemplate: true);
        parent?.AttachChildRaw(o.Transform);
        return o;
    }

    /// <summary>
    /// Builds objects as one batch: components added inside get their creation calls together once the batch
    /// ends (at once, or in the next frame's creation phase when deferred, as a scene load does).
    /// </summary>
    public void Build(Action<World> build, bool deferToFrame = false)
    {
        var before = new HashSet<SceneObject>(Scene.Roots);
        Lifecycle.BeginBatch();
        try { build(this); }
        finally
        {
            foreach (var r in Scene.Roots)
                if (!before.Contains(r)) Lifecycle.NoteBatchRoot(r);
            Lifecycle.EndBatch(deferToFrame);
        }
    }

    public SceneObject Instantiate(SceneObject template) =>
        Instantiate(template, template.Transform.LocalPosition, template.Transform.LocalRotation, null, keepLocal: true);

    public SceneObject Instantiate(SceneObject template, Transform? parent) =>
        Instantiate(template, template.Transform.LocalPosition, template.Transform.LocalRotation, parent, keepLocal: true);

    /// <summary>Copies an object tree with its field values; references inside the tree point into the copy.</summary>
    public SceneObject Instantiate(SceneObject template, Vec3 position, Quat rotation, Transform? parent = null) =>
        Instantiate(template, position, rotation, parent, keepLocal: false);

    /// <summary>Most objects made (created or copied) in one frame, a scene start included: a loop that makes objects ends here.</summary>
    public const int MaxObjectsPerFrame = 50_000;

    private int _madeFrame = -1, _made;

    // One frame's objects: past the budget the object is refused, which ends the call that asked for it.
    private void CountMade(int count, string name)
    {
        if (_madeFrame != Time.FrameCount)
        {
            _madeFrame = Time.FrameCount;
            _made = 0;
        }
        if (_made + count > MaxObjectsPerFrame)
            throw new InvalidOperationException($"More than {MaxObjectsPerFrame} objects were made in one frame; '{name}' is not made.");
        _made += count;
    }

    private static int TreeSize(Transform t)
    {
        var n = 1;
        for (var i = 0; i < t.ChildCount; i++) n += TreeSize(t.GetChild(i));
        return n;
    }

    /// <summary>How deep copies may be made from inside the creation calls of copies being made.</summary>
    public const int MaxInstantiateNesting = 32;

    private int _instantiateDepth;

    private SceneObject Instantiate(SceneObject template, Vec3 position, Quat rotation, Transform? parent, bool keepLocal)
    {
        template.ThrowIfDestroyed();
        CountMade(TreeSize(template.Transform), template.Name);
        // A copy whose creation calls copy their own object again (a spawn bound to its own creation) would make
        // copies until the stack overflowed and took the program down; past this depth the copy is refused.
        if (_instantiateDepth >= MaxInstantiateNesting)
            throw new InvalidOperationException(
                $"Copies of '{template.Name}' are being made from inside the making of copies, {MaxInstantiateNesting} deep: a creation call copies its own object; this copy is not made.");
        _instantiateDepth++;
        Lifecycle.BeginBatch();
        SceneObject copy;
        try
        {
            copy = ObjectCopier.Copy(this, template);
            ObjectCopier.SetTemplate(copy, false);
            if (parent is null) Scene.AddRoot(copy);
            else parent.AttachChildRaw(copy.Transform);
            if (keepLocal) copy.Transform.SetLocalPose(position, rotation, template.Transform.LocalScale);
            else copy.Transform.SetPositionAndRotation(position, rotation);
            Lifecycle.NoteBatchRoot(copy);
        }
        finally
        {
            try { Lifecycle.EndBatch(deferToFrame: false); }
            finally { _instantiateDepth--; }
        }
        return copy;
    }

    /// <summary>Destroys the object and its children at the end of the frame, or after delay scaled seconds.</summary>
    public void Destroy(SceneObject obj, float delay = 0f)
    {
        if (obj.IsTemplate && obj.Transform.Parent is null && !obj.IsDestroyed) { obj.IsDestroyed = true; return; }
        Lifecycle.RequestDestroy(obj, delay);
    }

    public void Destroy(Component component, float delay = 0f) => Lifecycle.RequestDestroy(component, delay);

    /// <summary>Destroys at once, outside the frame order; for tools and tests.</summary>
    public void DestroyImmediate(SceneObject obj) => Lifecycle.DestroyNow(obj);

    internal void ReplaceScene(string name, int buildIndex, Action<World> builder)
    {
        foreach (var s in _services) s.OnSceneUnloading();
        foreach (var r in Scene.Roots.ToArray()) Lifecycle.DestroyNow(r);
        Routines.StopEverything();
        Calls.Clear();
        Lifecycle.ClearForSceneLoad();
        Scene = new Scene(this, name, buildIndex);
        try
        {
            Build(builder, deferToFrame: true);
        }
        catch (Exception e)
        {
            Log.Exception(e, null, $"building scene '{name}'");
        }
        foreach (var s in _services) s.OnSceneLoaded();
        // Entries for the lines the level writes in play, made with it.
        Log.Reserve(LogLinesReserved);
    }

    /// <summary>Information lines of a level that the log holds entries for from its load.</summary>
    public const int LogLinesReserved = 64;

    /// <summary>Replaces the scene by one built in code at once (tests, demos); creation calls run in the next frame.</summary>
    public void LoadScene(string name, Action<World> builder) => ReplaceScene(name, -1, builder);

    // ---- messages from the engine services to behaviours ----

    private enum TriggerMessage { Enter, Stay, Exit }

    internal void SendTriggerEnter(SceneObject target, Collider other) => Send(target, other, TriggerMessage.Enter);

    internal void SendTriggerStay(SceneObject target, Collider other) => Send(target, other, TriggerMessage.Stay);

    internal void SendTriggerExit(SceneObject target, Collider other) => Send(target, other, TriggerMessage.Exit);

    private void Send(SceneObject target, Collider other, TriggerMessage kind)
    {
        if (target.IsDestroyed || !target.IsActiveInHierarchy) return;
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not SceneBehaviour { Live: true } b) continue;
            var info = b.TypeInfo;
            try
            {
                switch (kind)
                {
                    case TriggerMessage.Enter: if (info.TriggerEnter) b.OnTriggerEnter(other); break;
                    case TriggerMessage.Stay: if (info.TriggerStay) b.OnTriggerStay(other); break;
                    default: if (info.TriggerExit) b.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, b, kind switch
                {
                    TriggerMessage.Enter => nameof(SceneBehaviour.OnTriggerEnter),
                    TriggerMessage.Stay => nameof(SceneBehaviour.OnTriggerStay),
                    _ => nameof(SceneBehaviour.OnTriggerExit),
                });
            }
        }
    }

    internal void SendCollision(SceneObject target, Contact contact, bool enter)
    {
        if (target.IsDestroyed || !target.IsActiveInHierarchy) return;
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not SceneBehaviour { Live: true } b) continue;
            try
            {
                if (enter && b.TypeInfo.CollisionEnter) b.OnCollisionEnter(contact);
                else if (!enter && b.TypeInfo.CollisionExit) b.OnCollisionExit(contact);
            }
            catch (Exception e) { Log.Exception(e, b, enter ? "OnCollisionEnter" : "OnCollisionExit"); }
        }
    }

    internal void SendJointBreak(SceneObject target, float force)
    {
        if (target.IsDestroyed || !target.IsActiveInHierarchy) return;
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not SceneBehaviour { Live: true } b || !b.TypeInfo.JointBreak) continue;
            try { b.OnJointBreak(force); }
            catch (Exception e) { Log.Exception(e, b, "OnJointBreak"); }
        }
    }
}
