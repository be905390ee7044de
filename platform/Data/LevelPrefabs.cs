namespace Runner.Platform;

/// <summary>
/// The prefabs of one levels folder: each file parsed once and each template built once, with the problems found,
/// until <see cref="Forget"/> (a reload from disk). Builds ask it for what a "prefab:" names.
/// </summary>
internal sealed class LevelPrefabs
{
    private readonly Dictionary<string, (LevelMapping? Root, List<LevelError> Errors)> _prefabFiles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (SceneObject? Template, List<LevelError> Errors)> _prefabTemplates = new(StringComparer.Ordinal);
    private readonly ILevelFiles _files;
    private readonly Func<string, List<LevelError>, LevelNode?> _readFile;
    private readonly Func<List<LevelError>, LevelBuild> _newBuild;

    public LevelPrefabs(ILevelFiles files, Func<string, List<LevelError>, LevelNode?> readFile, Func<List<LevelError>, LevelBuild> newBuild)
    {
        _files = files;
        _readFile = readFile;
        _newBuild = newBuild;
    }

    /// <summary>Drops the prefabs read so far, so the next scene prepared reads their files again (a reload from disk).</summary>
    public void Forget()
    {
        _prefabFiles.Clear();
        _prefabTemplates.Clear();
    }

    /// <summary>A template of the prefab (outside the scene, shared by the world), or null with its errors added.</summary>
    public SceneObject? Template(string name, List<LevelError> errors, LevelNode? at = null)
    {
        if (_prefabTemplates.TryGetValue(name, out var cached))
        {
            errors.AddRange(cached.Errors);
            return cached.Template;
        }
        var own = new List<LevelError>();
        var build = _newBuild(own);
        var node = at ?? new LevelScalar(LevelLoader.PrefabPath(name), 1, 1, name, false);
        var template = build.BuildPrefabRoot(name, node);
        // Registered before its fields are filled, so a prefab may refer to itself (a spawner that spawns its own kind).
        _prefabTemplates[name] = (template, own);
        if (template != null) build.RunFills(template: true);
        if (own.Count > 0)
        {
            var distinct = LevelLoader.Distinct(own);
            _prefabTemplates[name] = (null, distinct);
            errors.AddRange(distinct);
            return null;
        }
        return template;
    }

    /// <summary>The parsed root of a prefab file (cached), or null with its errors added.</summary>
    public LevelMapping? File(string name, List<LevelError> errors, LevelNode at)
    {
        if (!_prefabFiles.TryGetValue(name, out var entry))
        {
            var own = new List<LevelError>();
            var path = LevelLoader.PrefabPath(name);
            LevelMapping? root = null;
            if (!_files.Exists(path))
            {
                // Refused (a link, say) or really missing: say which.
                _files.ReadText(path, 0, out var why);
                var known = _files.List("prefabs", ".prefab.yaml").Select(p => p["prefabs/".Length..^".prefab.yaml".Length]);
                own.Add(LevelError.At(at, why != null && !why.StartsWith("there is no file", StringComparison.Ordinal)
                    ? why
                    : $"no prefab '{name}' ({path})" + Suggest.Hint(name, known)));
            }
            else
            {
                var node = _readFile(path, own);
                if (node is LevelMapping m) root = m;
                else if (node != null) own.Add(LevelError.At(node, "a prefab file is one object: a mapping with 'name:', 'components:' and so on"));
            }
            _prefabFiles[name] = entry = (root, own);
            errors.AddRange(own);
            return root;
        }
        // A missing prefab is reported where each use names it; a broken file only once per build.
        if (entry.Root is null && entry.Errors.Count == 1 && !_files.Exists(LevelLoader.PrefabPath(name)))
            errors.Add(LevelError.At(at, entry.Errors[0].Message));
        else errors.AddRange(entry.Errors);
        return entry.Root;
    }
}
