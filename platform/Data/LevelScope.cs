namespace Runner.Platform;

/// <summary>
/// Where "/Path" references of one file resolve: among the scene's roots, or inside one prefab copy (whose root
/// answers to the name its prefab file gives it, whatever the scene renames it to). Assets have no scene objects.
/// </summary>
internal sealed class LevelScope
{
    private LevelScope(string file, List<SceneObject>? roots, SceneObject? root, string? rootName)
    {
        File = file;
        Roots = roots;
        Root = root;
        RootName = rootName;
    }

    public string File { get; }

    public List<SceneObject>? Roots { get; }

    public SceneObject? Root { get; set; }

    public string? RootName { get; }

    /// <summary>Names of scene roots that could not be built (a missing prefab, say): the error is given where they are
    /// written, so a path to one of them, or to what the designer meant by it, is not a second error.</summary>
    public List<string> Unbuilt { get; } = [];

    // The same for children, by the parent they would have had.
    private Dictionary<Transform, List<string>>? _unbuiltChildren;

    public void UnbuiltChild(Transform parent, string name)
    {
        _unbuiltChildren ??= new Dictionary<Transform, List<string>>(ReferenceEqualityComparer.Instance);
        if (!_unbuiltChildren.TryGetValue(parent, out var names)) _unbuiltChildren[parent] = names = [];
        names.Add(name);
    }

    private static bool Meant(List<string>? unbuilt, string name) =>
        unbuilt != null && (unbuilt.Contains(name) || Suggest.Nearest(name, unbuilt) != null);

    public bool IsAsset => Roots is null && RootName is null;

    public static LevelScope ForScene(string file, List<SceneObject> roots) => new(file, roots, null, null);

    public static LevelScope ForPrefab(string file, string rootName) => new(file, null, null, rootName);

    public static LevelScope ForAsset(string file) => new(file, null, null, null);

    /// <summary>The object at a "/A/B" path, or null with an error naming the first part not found (no error when the
    /// path leads into a root already reported as not built).</summary>
    public SceneObject? Find(string path, out string? error)
    {
        error = null;
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            error = "the path names no object";
            return null;
        }
        SceneObject? current = null;
        if (Roots != null)
        {
            foreach (var r in Roots)
                if (r.Name == parts[0]) { current = r; break; }
            if (current is null)
            {
                if (Meant(Unbuilt, parts[0])) return null;
                error = $"no object '/{parts[0]}' at the top of the scene" + Suggest.Hint(parts[0], Roots.Select(r => r.Name));
                return null;
            }
        }
        else if (Root != null)
        {
            if (parts[0] != RootName)
            {
                error = $"paths in this prefab start at its root '/{RootName}', not '/{parts[0]}'";
                return null;
            }
            current = Root;
        }
        else
        {
            error = "nothing here can be referred to by path";
            return null;
        }
        var walked = "/" + parts[0];
        for (var i = 1; i < parts.Length; i++)
        {
            SceneObject? next = null;
            foreach (var c in current.Transform.Children)
                if (c.Object.Name == parts[i]) { next = c.Object; break; }
            if (next is null)
            {
                if (_unbuiltChildren != null && Meant(_unbuiltChildren.GetValueOrDefault(current.Transform), parts[i])) return null;
                error = $"'{walked}' has no child '{parts[i]}'" + Suggest.Hint(parts[i], current.Transform.Children.Select(c => c.Object.Name));
                return null;
            }
            walked += "/" + parts[i];
            current = next;
        }
        return current;
    }

}
