using System.Collections.Concurrent;

namespace Runner.Platform;

/// <summary>Reads a "kind:name" reference (e.g. "clip:music/theme") into a value of a field type; null with an error when it cannot.</summary>
public delegate object? LevelReferenceResolver(LevelReferenceContext context, string name, out string? error);

/// <summary>
/// Reference kinds beyond the loader's own (scene paths, "asset:", "prefab:"): a resolver for a prefix and the
/// field type it fills, for example "clip" for audio clips. Each type registry holds its own set, the engine's
/// kinds to begin with (<see cref="Standard"/>).
/// </summary>
public sealed class LevelReferenceKinds
{
    private readonly ConcurrentDictionary<string, List<(Type Type, LevelReferenceResolver Resolver)>> _kinds = new(StringComparer.Ordinal);

    /// <summary>The engine's own kinds: "clip:" for audio clips.</summary>
    public static LevelReferenceKinds Standard()
    {
        var kinds = new LevelReferenceKinds();
        kinds.Register(AudioClipReferences.Prefix, typeof(AudioClip), AudioClipReferences.Resolve);
        return kinds;
    }

    /// <summary>Registers (or replaces) the resolver of prefix for fields that accept valueType.</summary>
    public void Register(string prefix, Type valueType, LevelReferenceResolver resolver)
    {
        var list = _kinds.GetOrAdd(prefix, _ => new());
        lock (list)
        {
            list.RemoveAll(e => e.Type == valueType);
            list.Add((valueType, resolver));
        }
    }

    public bool IsKnownPrefix(string prefix) => _kinds.ContainsKey(prefix);

    /// <summary>The prefixes whose references fit a field of that type, in order (for tools that describe the format).</summary>
    public IReadOnlyList<string> PrefixesFor(Type fieldType)
    {
        var found = new List<string>();
        foreach (var (prefix, list) in _kinds)
            lock (list)
                if (list.Exists(e => fieldType.IsAssignableFrom(e.Type))) found.Add(prefix);
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    internal LevelReferenceResolver? Find(string prefix, Type fieldType, out Type? valueType)
    {
        valueType = null;
        if (!_kinds.TryGetValue(prefix, out var list)) return null;
        lock (list)
        {
            foreach (var (t, r) in list)
                if (fieldType.IsAssignableFrom(t)) { valueType = t; return r; }
        }
        return null;
    }
}
