namespace Runner.Platform;

/// <summary>Loads scenes by build index or by name at the end of the frame.</summary>
public sealed class SceneLoader
{
    private readonly World _world;
    private string? _requested;

    internal SceneLoader(World world) => _world = world;

    public ISceneSource Source { get; set; } = new CodeSceneSource();

    public IReadOnlyList<string> BuildList => Source.BuildList;

    /// <summary>Scenes loaded so far, in order; the overlay and sim summaries read it.</summary>
    public int LoadCount { get; private set; }

    public event Action<Scene>? SceneLoaded;

    /// <summary>Asks for the scene at that build index; an unknown index is logged and changes nothing.</summary>
    public bool Load(int buildIndex)
    {
        var list = Source.BuildList;
        if (buildIndex < 0 || buildIndex >= list.Count)
        {
            _world.Log.Warning($"Scene index {buildIndex} is not in the build list ({list.Count} scenes).");
            return false;
        }
        _requested = list[buildIndex];
        return true;
    }

    /// <summary>Asks for the scene of that name; an unknown name is logged and changes nothing.</summary>
    public bool Load(string name)
    {
        var list = Source.BuildList;
        var found = false;
        for (var i = 0; i < list.Count; i++) if (list[i] == name) { found = true; break; }
        if (!found)
        {
            var near = Suggest.Nearest(name, list);
            _world.Log.Warning($"Scene '{name}' is not in the build list." + (near is null ? "" : $" Did you mean '{near}'?"));
            return false;
        }
        _requested = name;
        return true;
    }

    public int IndexOf(string name)
    {
        var list = Source.BuildList;
        for (var i = 0; i < list.Count; i++) if (list[i] == name) return i;
        return -1;
    }

    /// <summary>Loads at once, outside a frame (start-up, tests). Returns false and keeps the scene if it cannot be built.</summary>
    public bool LoadNow(string name)
    {
        _requested = null;
        var builder = Source.Prepare(name, out var error);
        if (builder is null)
        {
            _world.Log.Error($"Scene '{name}' could not be loaded: {error}");
            return false;
        }
        _world.ReplaceScene(name, IndexOf(name), builder);
        LoadCount++;
        SceneLoaded?.Invoke(_world.Scene);
        return true;
    }

    internal void RunPending()
    {
        if (_requested is null) return;
        var name = _requested;
        LoadNow(name);
    }
}
