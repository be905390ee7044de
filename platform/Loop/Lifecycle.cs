namespace Runner.Platform;

/// <summary>
/// Drives creation, enabling, starting, disabling and destruction of behaviours, and keeps the per-frame lists.
/// Every call into a behaviour goes through a guard that logs and contains its exception.
/// </summary>
internal sealed partial class Lifecycle
{
    private readonly World _world;
    private readonly List<SceneBehaviour> _startQueue = new();
    private readonly List<SceneObject> _pendingCreation = new();
    private readonly List<SceneObject> _batchRoots = new();
    private readonly List<SceneObject> _scratch = new();
    private readonly ListPool<SceneObject> _objectLists = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly ListPool<Component> _componentLists = new();
    // Made once: a method group would be a new delegate at every drain.
    private readonly Action<SceneObject> _destroyObjectNow;
    private readonly Action<Component> _destroyComponentNow;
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

    public Lifecycle(World world)
    {
        _world = world;
        _destroyObjectNow = DestroyNow;
        _destroyComponentNow = DestroyComponentNow;
    }

    public bool InBatch => _batchDepth > 0;

    /// <summary>True while a batch's components are being prepared; objects made then join the batch.</summary>
    public bool Preparing { get; private set; }

    // ---- the guard ----

    public void Guard(Component c, Action<Component> call, string phase)
    {
        try { call(c); }
        catch (Exception e) { _world.Log.Exception(e, c, phase); }
    }
}
