using System.Collections.Concurrent;
using System.Reflection;

namespace Runner.Platform;

/// <summary>
/// A field (or marked property) that level data fills and object copies carry over: public instance fields
/// not marked <see cref="NotLevelDataAttribute"/>, and non-public fields or properties marked <see cref="LevelDataAttribute"/>.
/// </summary>
public sealed class SerializedMember
{
    /// <summary>
    /// Of hands out the cached array itself, so a caller that changes an element changes it for
    /// later callers too.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, SerializedMember[]> Cache = new();

    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private SerializedMember(FieldInfo f)
    {
        _field = f;
        Name = f.Name;
        Type = f.FieldType;
        Range = f.GetCustomAttribute<LevelRangeAttribute>();
        IsSceneName = f.IsDefined(typeof(LevelSceneNameAttribute));
        IsRequired = f.IsDefined(typeof(LevelRequiredAttribute));
    }

    private SerializedMember(PropertyInfo p)
    {
        _property = p;
        Name = p.Name;
        Type = p.PropertyType;
        Range = p.GetCustomAttribute<LevelRangeAttribute>();
        IsSceneName = p.IsDefined(typeof(LevelSceneNameAttribute));
        IsRequired = p.IsDefined(typeof(LevelRequiredAttribute));
    }

    public string Name { get; }

    public Type Type { get; }

    public MemberInfo Member => (MemberInfo?)_field ?? _property!;

    /// <summary>The values level data may give it, when the member says.</summary>
    public LevelRangeAttribute? Range { get; private init; }

    /// <summary>Whether the member names a scene of the build list (see <see cref="LevelSceneNameAttribute"/>).</summary>
    public bool IsSceneName { get; }

    /// <summary>Whether level data must fill the member (see <see cref="LevelRequiredAttribute"/>).</summary>
    public bool IsRequired { get; }

    public object? Get(object target) => _field != null ? _field.GetValue(target) : _property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (_field != null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    /// <summary>The serialized members of a type, base classes first, in declaration order.</summary>
    public static SerializedMember[] Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var chain = new List<Type>();
        // Inserting at the front puts bases first: for B deriving from A the chain is A, B. The
        // walk stops at the engine's base types, leaving out their own members.
        for (var c = t; c != null && c != typeof(object) && c != typeof(Component) && c != typeof(SceneBehaviour) && c != typeof(DataAsset); c = c.BaseType)
            chain.Insert(0, c);
        var list = new List<SerializedMember>();
        // Fields and properties share these names and the first wins, so a derived member reusing
        // a base member's name is skipped.
        var seen = new HashSet<string>();
        foreach (var c in chain)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in c.GetFields(flags).OrderBy(f => f.MetadataToken))
            {
                // A '<' in the name marks the backing field of an auto-property.
                if (f.IsInitOnly || f.IsLiteral || f.Name.Contains('<')) continue;
                var marked = f.IsDefined(typeof(LevelDataAttribute));
                var excluded = f.IsDefined(typeof(NotLevelDataAttribute)) || f.IsDefined(typeof(NonSerializedAttribute));
                // A LevelData mark beats an exclusion: a field carrying both is still listed.
                if ((f.IsPublic && !excluded) || marked)
                    if (seen.Add(f.Name)) list.Add(new SerializedMember(f));
            }
            foreach (var p in c.GetProperties(flags).OrderBy(p => p.MetadataToken))
            {
                if (!p.IsDefined(typeof(LevelDataAttribute)) || p.GetIndexParameters().Length > 0) continue;
                // Non-public accessors count as present here.
                if (p.GetMethod is null || p.SetMethod is null) continue;
                if (seen.Add(p.Name)) list.Add(new SerializedMember(p));
            }
        }
        return list.ToArray();
    });

    public static SerializedMember? Find(Type type, string name)
    {
        foreach (var m in Of(type)) if (m.Name == name) return m;
        return null;
    }

    public override string ToString() => $"{Type.Name} {Name}";
}
