namespace Runner.Platform;

/// <summary>What a reference resolver may use: the world, the levels folder (path-checked) and a per-world cache.</summary>
public sealed class LevelReferenceContext
{
    private readonly Dictionary<string, object> _cache = new(StringComparer.Ordinal);

    internal LevelReferenceContext(World world, ILevelFiles files, LevelLimits limits)
    {
        World = world;
        Files = files;
        Limits = limits;
    }

    public World World { get; }

    public ILevelFiles Files { get; }

    public LevelLimits Limits { get; }

    /// <summary>Values already read in this world by key (e.g. "clip:music/theme"), so each is loaded once.</summary>
    public bool TryGetCached(string key, out object? value)
    {
        var found = _cache.TryGetValue(key, out var v);
        value = v;
        return found;
    }

    public void Cache(string key, object value) => _cache[key] = value;
}
