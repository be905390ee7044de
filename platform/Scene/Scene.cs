namespace Runner.Platform;

/// <summary>The loaded level: its root objects in order, and lookups over them.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(World world, string name, int buildIndex)
    {
        World = world;
        Name = name;
        BuildIndex = buildIndex;
    }

    public World World { get; }

    public string Name { get; }

    /// <summary>Index in the build list, or -1 for a scene that is not in it.</summary>
    public int BuildIndex { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject o)
    {
        _roots.Add(o);
        World.NoteStructureChanged();
    }

    internal void RemoveRoot(SceneObject o)
    {
        _roots.Remove(o);
        World.NoteStructureChanged();
    }

    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        _roots.Remove(o);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
        World.NoteStructureChanged();
    }

    /// <summary>Finds an object by "/Root/Child" path, or by plain name anywhere (active objects first).</summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.StartsWith('/'))
        {
            var parts = nameOrPath.AsSpan(1);
            var slash = parts.IndexOf('/');
            var rootName = slash < 0 ? parts.ToString() : parts[..slash].ToString();
            foreach (var r in _roots)
            {
                if (r.Name != rootName || r.IsDestroyed) continue;
                if (slash < 0) return r;
                var t = r.Transform.Find(parts[(slash + 1)..].ToString());
                if (t != null) return t.Object;
            }
            return null;
        }
        SceneObject? inactive = null;
        foreach (var o in Walk())
        {
            if (o.Name != nameOrPath) continue;
            if (o.IsActiveInHierarchy) return o;
            inactive ??= o;
        }
        return inactive;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in Walk())
            if (o.IsActiveInHierarchy && o.CompareTag(tag)) return o;
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in Walk())
            if (o.IsActiveInHierarchy && o.CompareTag(tag)) list.Add(o);
        return list;
    }

    /// <summary>The first component of that type (or interface) on an active object, roots in order, depth first.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in Walk())
        {
            if (!includeInactive && !o.IsActiveInHierarchy) continue;
            var c = o.Get<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in Walk())
            if (includeInactive || o.IsActiveInHierarchy) o.GetAll(list);
        return list;
    }

    /// <summary>Every object of the scene, roots in order, each followed by its descendants depth first.</summary>
    public IEnumerable<SceneObject> Walk()
    {
        var stack = new Stack<Transform>();
        for (var i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t.Object.IsDestroyed) continue;
            yield return t.Object;
            for (var i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }

    public int ObjectCount
    {
        get
        {
            var n = 0;
            foreach (var _ in Walk()) n++;
            return n;
        }
    }
}
