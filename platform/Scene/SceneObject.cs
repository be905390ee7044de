namespace Runner.Platform;

/// <summary>An object of the running scene: name, tag, layer, active flag, transform and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private string _name;
    private bool _active = true;
    private int _layer;

    internal SceneObject(World world, string name, bool isTemplate)
    {
        World = world;
        _name = name;
        IsTemplate = isTemplate;
        RawTransform = new Transform(this);
    }

    public World World { get; }

    /// <summary>The object's pose and place in the hierarchy; using it after destruction throws.</summary>
    public Transform Transform
    {
        get
        {
            if (IsDestroyed) throw new ObjectDestroyedException($"scene object '{_name}'");
            return RawTransform;
        }
    }

    // The engine reaches the transform of an object it is destroying through this.
    internal Transform RawTransform { get; }

    /// <summary>A template (prefab) lives outside the scene: it receives no calls and is only copied.</summary>
    public bool IsTemplate { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    // Built in a batch whose creation calls have not run yet.
    internal bool CreationPending;

    private ISceneObjectWatcher[]? _watchers;
    private int _watcherCount;

    /// <summary>Set when a destruction has been requested; the object goes at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public string Name
    {
        get => _name;
        set
        {
            ThrowIfDestroyed();
            var old = _name;
            _name = value ?? "";
            if (_watcherCount > 0 && !string.Equals(old, _name, StringComparison.Ordinal)) TellRenamed();
        }
    }

    /// <summary>Those told when this object's activity in the hierarchy or its name changes; copies start with none.</summary>
    public ReadOnlySpan<ISceneObjectWatcher> Watchers => _watchers.AsSpan(0, _watcherCount);

    public void AddWatcher(ISceneObjectWatcher watcher)
    {
        ArgumentNullException.ThrowIfNull(watcher);
        if (_watchers is null) _watchers = new ISceneObjectWatcher[2];
        else if (_watcherCount == _watchers.Length) Array.Resize(ref _watchers, _watcherCount * 2);
        _watchers[_watcherCount++] = watcher;
    }

    public bool RemoveWatcher(ISceneObjectWatcher watcher)
    {
        var i = Array.IndexOf(_watchers ?? [], watcher, 0, _watcherCount);
        if (i < 0) return false;
        _watcherCount--;
        Array.Copy(_watchers!, i + 1, _watchers!, i, _watcherCount - i);
        _watchers![_watcherCount] = null!;
        return true;
    }

    // Backwards, so a watcher that stops watching while it is told does not make the next one miss the news.
    internal void TellActivityChanged()
    {
        for (var i = _watcherCount - 1; i >= 0; i--)
            if (i < _watcherCount) _watchers![i].OnActivityChanged(this);
    }

    private void TellRenamed()
    {
        for (var i = _watcherCount - 1; i >= 0; i--)
            if (i < _watcherCount) _watchers![i].OnRenamed(this);
    }

    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0 to 31.");
            _layer = value;
        }
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>The object's own active flag.</summary>
    public bool IsActive => _active;

    /// <summary>True when this object and all its parents are active, it is in the scene and not destroyed.</summary>
    public bool IsActiveInHierarchy
    {
        get
        {
            if (IsDestroyed || IsTemplate) return false;
            for (var t = RawTransform; t != null; t = t.Parent)
                if (!t.Object._active) return false;
            return true;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Slash path from the scene root, e.g. "/Player/Slot1".</summary>
    public string Path
    {
        get
        {
            if (RawTransform.Parent is null) return "/" + _name;
            return RawTransform.Parent.Object.Path + "/" + _name;
        }
    }

    public void SetActive(bool active)
    {
        ThrowIfDestroyed();
        if (_active == active) return;
        var was = IsActiveInHierarchy;
        _active = active;
        World.NoteStructureChanged();
        OnHierarchyActivityMaybeChanged(was);
    }

    internal void OnHierarchyActivityMaybeChanged(bool wasActiveInHierarchy)
    {
        if (IsTemplate) return;
        var now = IsActiveInHierarchy;
        if (now == wasActiveInHierarchy) return;
        World.Lifecycle.OnActivityChanged(this, now);
    }

    internal void SetActiveFlagRaw(bool active)
    {
        _active = active;
        World.NoteStructureChanged();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a component instance; when the object is live its creation calls happen at once.</summary>
    public Component AddComponent(Component component)
    {
        ThrowIfDestroyed();
        if (component.RawObject != null) throw new InvalidOperationException("The component is already attached.");
        component.Attach(this);
        _components.Add(component);
        World.NoteStructureChanged();
        component.OnAttached();
        if (!IsTemplate) World.Lifecycle.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponentRaw(Component c)
    {
        _components.Remove(c);
        World.NoteStructureChanged();
    }

    public T? Get<T>() where T : class
    {
        ThrowIfDestroyed();
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGet<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? value) where T : class
    {
        value = Get<T>();
        return value != null;
    }

    public Component? Get(Type type)
    {
        ThrowIfDestroyed();
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public List<T> GetAll<T>() where T : class
    {
        var list = new List<T>();
        GetAll(list);
        return list;
    }

    public void GetAll<T>(List<T> results) where T : class
    {
        ThrowIfDestroyed();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>The first match on this object, then on its descendants depth first.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        ThrowIfDestroyed();
        return FindInChildren<T>(this, includeInactive);
    }

    private static T? FindInChildren<T>(SceneObject o, bool includeInactive) where T : class
    {
        if (!includeInactive && !o.IsActiveInHierarchy && !o.IsTemplate) return null;
        if (!includeInactive && o.IsTemplate && !o._active) return null;
        var own = o.Get<T>();
        if (own != null) return own;
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var r = FindInChildren<T>(children[i].Object, includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public List<T> GetAllInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetAllInChildren(list, includeInactive);
        return list;
    }

    public void GetAllInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ThrowIfDestroyed();
        Collect(this, results, includeInactive);
    }

    private static void Collect<T>(SceneObject o, List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !o._active) return;
        o.GetAll(results);
        // By index: a foreach over the read-only list would box its enumerator on every object walked.
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i].Object, results, includeInactive);
    }

    /// <summary>The first match on this object, then on its parents upward.</summary>
    public T? GetInParent<T>() where T : class
    {
        ThrowIfDestroyed();
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Object.Get<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void ThrowIfDestroyed()
    {
        if (IsDestroyed) throw new ObjectDestroyedException($"scene object '{_name}'");
    }

    public override string ToString() => IsDestroyed ? $"{_name} (destroyed)" : Path;
}
