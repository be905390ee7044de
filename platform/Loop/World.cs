namespace Runner.Platform;

/// <summary>
/// Owns one loaded scene, the data assets, the services and the clock. Tests, the simulator and benchmarks
/// drive it headless with <see cref="Step(float)"/>; the app drives the same world with the real clock.
/// </summary>
public sealed partial class World
{
    private readonly List<WorldService> _services = new();
    private readonly List<WorldService> _lateServices = new();
    private readonly Dictionary<Type, WorldService> _serviceByType = new();

    public World(int seed = 0)
    {
        Rng = new Rng(seed);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Calls = new DelayedCalls(this);
        SceneLoader = new SceneLoader(this);
        Log.SetFrameSource(() => Time.FrameCount);
        Scene = new Scene(this, "Empty", -1);
    }

    public Time Time { get; } = new();

    public DebugLog Log { get; } = new();

    public Rng Rng { get; }

    public AppSettings Settings { get; } = new();

    public Pointer Pointer { get; } = new();

    /// <summary>Where objects moved in physics steps are drawn: blended between their last two step poses.</summary>
    public DrawnPoses DrawnPoses { get; } = new();

    /// <summary>
    /// Whether anything draws this world's frames (a window does; tests, `sim` and benchmarks do not). Without it,
    /// what only changes the look (the limbs of little people, a bounce) is not worked out at all; the run is the same.
    /// </summary>
    public bool Drawn { get; set; }

    public AssetRegistry Assets { get; } = new();

    public SceneLoader SceneLoader { get; }

    /// <summary>Tags and layer names of the project.</summary>
    public ProjectSettings Project { get; set; } = new();

    public Scene Scene { get; private set; }

    /// <summary>
    /// Counts changes to the shape of the world's object trees: an object added, moved, destroyed, switched on or
    /// off, or a component added or removed. What keeps a list of objects (a renderer's draw list) rebuilds it
    /// when this moves, instead of walking every tree each frame; a component's own state (enabled, shown) is
    /// not counted.
    /// </summary>
    public int StructureVersion { get; private set; }

    internal void NoteStructureChanged() => StructureVersion++;

    internal Lifecycle Lifecycle { get; }

    internal RoutineScheduler Routines { get; }

    internal DelayedCalls Calls { get; }

    public int RunningRoutines => Routines.Running;

    public int PendingCalls => Calls.Count;

    public int UpdatingBehaviours => Lifecycle.Update.LiveCount;

    /// <summary>The world's service of that type, created and attached on first use.</summary>
    public T GetService<T>() where T : WorldService, new()
    {
        if (_serviceByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T();
        AddService(created);
        return created;
    }

    public T? FindService<T>() where T : WorldService =>
        _serviceByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddService(WorldService service)
    {
        if (_serviceByType.ContainsKey(service.GetType()))
            throw new InvalidOperationException($"{service.GetType().Name} is already attached.");
        service.World = this;
        _serviceByType[service.GetType()] = service;
        // Physics-step hooks run in ascending FixedOrder, services of equal order in the order they were attached.
        var at = _services.Count;
        while (at > 0 && _services[at - 1].FixedOrder > service.FixedOrder) at--;
        _services.Insert(at, service);
        _lateServices.Add(service);
        _lateServices.Sort(static (a, b) => a.LateOrder.CompareTo(b.LateOrder));
        service.OnAttached();
    }

    public IReadOnlyList<WorldService> Services => _services;
}
