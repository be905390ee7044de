namespace Runner.Platform;

/// <summary>Scenes built by code, in the order they are added: for tests, benchmarks and demos.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly List<string> _order = new();
    private readonly Dictionary<string, Action<World>> _builders = new(StringComparer.Ordinal);

    public IReadOnlyList<string> BuildList => _order;

    public CodeSceneSource Add(string name, Action<World> build)
    {
        if (!_builders.ContainsKey(name)) _order.Add(name);
        _builders[name] = build;
        return this;
    }

    public Action<World>? Prepare(string sceneName, out string? error)
    {
        if (_builders.TryGetValue(sceneName, out var b)) { error = null; return b; }
        error = $"No scene named '{sceneName}'.";
        return null;
    }
}
