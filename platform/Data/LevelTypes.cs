using System.Collections.Concurrent;
using System.Reflection;

namespace Runner.Platform;

/// <summary>
/// The component and asset types level data may name, gathered once from the assemblies the host names (the app
/// lists the project's modules; a test host its own and what it brings). A type is found by its class name, or by
/// its namespace-qualified name where two share a class name; nothing outside these assemblies can ever be created
/// from level data.
/// </summary>
public sealed class LevelTypes
{
    private static readonly ConcurrentDictionary<string, LevelTypes> Cache = new(StringComparer.Ordinal);

    private readonly Assembly[] _assemblies;
    private readonly Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);
    private readonly List<Type> _components = new();
    private readonly List<Type> _assets = new();

    private LevelTypes(Assembly[] assemblies)
    {
        _assemblies = assemblies;
        foreach (var a in assemblies)
        {
            Type[] types;
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
            {
                if (t.IsGenericTypeDefinition || t.ContainsGenericParameters) continue;
                var isComponent = typeof(Component).IsAssignableFrom(t);
                var isAsset = typeof(DataAsset).IsAssignableFrom(t);
                if (!isComponent && !isAsset && !(t.IsInterface && t.IsPublic)) continue;
                if (t.IsNested && t.DeclaringType!.IsGenericTypeDefinition) continue;
                if (isComponent && !t.IsAbstract) _components.Add(t);
                if (isAsset && !t.IsAbstract) _assets.Add(t);
                foreach (var name in NamesOf(t)) Index(name, t);
            }
        }
    }

    public IReadOnlyList<Assembly> Assemblies => _assemblies;

    /// <summary>The "kind:name" references level data may use beside the loader's own.</summary>
    public LevelReferenceKinds References { get; } = LevelReferenceKinds.Standard();

    public IReadOnlyList<Type> ComponentTypes => _components;

    public IReadOnlyList<Type> AssetTypes => _assets;

    /// <summary>The registry for exactly these assemblies (built once per distinct list).</summary>
    public static LevelTypes FromAssemblies(params Assembly[] assemblies)
    {
        var list = new List<Assembly> { typeof(World).Assembly };
        foreach (var a in assemblies)
            if (!list.Contains(a)) list.Add(a);
        var key = string.Join("|", list.Select(a => a.FullName));
        return Cache.GetOrAdd(key, _ => new LevelTypes(list.ToArray()));
    }

    public bool Knows(Type t) => Array.IndexOf(_assemblies, t.Assembly) >= 0;

    /// <summary>A concrete component type by name, or null with an error (unknown, with a suggestion, or ambiguous).</summary>
    public Type? FindComponent(string name, out string? error) => Find(name, "component", t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract, out error);

    /// <summary>A concrete data asset type by name, or null with an error.</summary>
    public Type? FindAsset(string name, out string? error) => Find(name, "asset type", t => typeof(DataAsset).IsAssignableFrom(t) && !t.IsAbstract, out error);

    /// <summary>A component, asset or interface type by name, for "#Type" in references.</summary>
    public Type? FindAny(string name, out string? error) => Find(name, "type", _ => true, out error);

    private Type? Find(string name, string kind, Func<Type, bool> accept, out string? error)
    {
        error = null;
        if (_byName.TryGetValue(name, out var found))
        {
            var fitting = found.Where(accept).ToList();
            if (fitting.Count == 1) return fitting[0];
            if (fitting.Count > 1)
            {
                error = $"'{name}' is ambiguous: it names {string.Join(" and ", fitting.Select(FullName).Order(StringComparer.Ordinal))}; write the full name";
                return null;
            }
            error = $"'{name}' is not {(kind[0] is 'a' or 'e' or 'i' or 'o' or 'u' ? "an" : "a")} {kind}";
            return null;
        }
        var candidates = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (n, types) in _byName)
            if (!n.Contains('.') && types.Any(accept)) candidates.Add(n);
        error = $"unknown {kind} '{name}'";
        error += Suggest.Hint(name, candidates);
        return null;
    }

    /// <summary>The name a message uses: namespace and nested classes joined with dots.</summary>
    public static string FullName(Type t)
    {
        var chain = t.Name;
        for (var d = t.DeclaringType; d != null; d = d.DeclaringType) chain = d.Name + "." + chain;
        return string.IsNullOrEmpty(t.Namespace) ? chain : t.Namespace + "." + chain;
    }

    private void Index(string name, Type t)
    {
        if (!_byName.TryGetValue(name, out var list)) _byName[name] = list = new List<Type>(1);
        if (!list.Contains(t)) list.Add(t);
    }

    // The class name, the nested chain ("Outer.Inner") and the full name.
    private static IEnumerable<string> NamesOf(Type t)
    {
        yield return t.Name;
        var chain = t.Name;
        for (var d = t.DeclaringType; d != null; d = d.DeclaringType)
        {
            chain = d.Name + "." + chain;
            yield return chain;
        }
        if (!string.IsNullOrEmpty(t.Namespace)) yield return t.Namespace + "." + chain;
    }
}
