using System.Runtime.CompilerServices;

namespace Runner.Platform;

/// <summary>Something attached to a scene object. Behaviours with a lifecycle derive from <see cref="SceneBehaviour"/>.</summary>
public abstract class Component
{
    private SceneObject? _object;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Object
    {
        get
        {
            if (IsDestroyed) throw new ObjectDestroyedException(GetType().Name);
            return _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
        }
    }

    public Transform Transform => Object.Transform;

    public World World => Object.World;

    public bool IsDestroyed { get => Is(LifeState.Destroyed); internal set => Mark(LifeState.Destroyed, value); }

    // The lifecycle's record of this component: one value, read and written through the flags' properties.
    internal LifeState Life;

    internal bool Is(LifeState flag) => (Life & flag) != 0;

    internal void Mark(LifeState flag, bool on) => Life = on ? Life | flag : Life & ~flag;

    public string Name => Object.Name;

    public string Tag => Object.Tag;

    public bool CompareTag(string tag) => Object.CompareTag(tag);

    /// <summary>
    /// The reference, or the end of the current call with a <see cref="MissingReferenceException"/> that names this
    /// component, its object and what is missing (by default the expression passed).
    /// </summary>
    public T Require<T>(T? value, [CallerArgumentExpression(nameof(value))] string what = "") where T : class =>
        value ?? throw new MissingReferenceException($"{GetType().Name} on '{_object?.Path ?? "no object"}' has no {what}");

    internal SceneObject? RawObject => _object;

    internal void Attach(SceneObject obj) => _object = obj;

    public T? Get<T>() where T : class => Object.Get<T>();

    public bool TryGet<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? value) where T : class => Object.TryGet(out value);

    public T? GetInChildren<T>(bool includeInactive = false) where T : class => Object.GetInChildren<T>(includeInactive);

    public T? GetInParent<T>() where T : class => Object.GetInParent<T>();

    /// <summary>Called once when the component is added, before any lifecycle call; engine components register here.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>
    /// Called once before the component is first switched on: when the object tree holding it has been built (a
    /// scene load or a copy) with its fields filled, whether the object is active or not, or else just before its
    /// first activation. Components make here what they need when first switched on (buffers sized from their
    /// settings, state built from their assets), so that an object first switched on in play allocates nothing.
    /// </summary>
    protected internal virtual void OnPrepare() { }

    internal bool Prepared { get => Is(LifeState.Prepared); set => Mark(LifeState.Prepared, value); }

    /// <summary>Called when the object becomes active in the hierarchy (and once at creation if it is).</summary>
    protected internal virtual void OnObjectActivated() { }

    /// <summary>Called when the object stops being active in the hierarchy, and before destruction.</summary>
    protected internal virtual void OnObjectDeactivated() { }

    /// <summary>Called when the component is removed at the end of a frame.</summary>
    protected internal virtual void OnDetached() { }

    // What the log says a line is about, made again only when the object's path has changed since: a component
    // logging again and again (a timer's line each time it fires) describes itself once.
    private string? _describedPath;
    private string? _described;

    internal string Described()
    {
        var o = RawObject!;
        if (_described is null || !PathIs(o, _describedPath!))
        {
            _describedPath = o.Path;
            _described = $"{_describedPath} ({GetType().Name})";
        }
        return _described;
    }

    /// <summary>
    /// Makes now the text the debug log gives a line about this component, so that its first line in play
    /// allocates none (for a behaviour that logs when an event comes, say).
    /// </summary>
    public void PrepareLogContext()
    {
        if (RawObject != null) Described();
    }

    // Compares the path with the object's names up to its root, without building the path.
    private static bool PathIs(SceneObject o, string path)
    {
        var end = path.Length;
        for (var t = o.RawTransform; t != null; t = t.Parent)
        {
            var name = t.Object.Name;
            var start = end - name.Length;
            if (start < 1 || path[start - 1] != '/' || string.CompareOrdinal(path, start, name, 0, name.Length) != 0) return false;
            end = start - 1;
        }
        return end == 0;
    }

    public override string ToString() => _object is null ? GetType().Name : $"{_object.Path}#{GetType().Name}";
}
