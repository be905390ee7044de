using System.Reflection;

namespace Runner.Platform;

/// <summary>
/// The operations a binding's <c>method:</c> can name on a target type: its bindable methods and public property
/// setters that return nothing and take values a binding can pass, less those every component or asset shares from the engine's base classes (they are not the type's own
/// vocabulary and would bury it).
/// </summary>
public static class LevelOperations
{
    /// <summary>One operation: its name, the parameters it takes, and its doc comment if it has one.</summary>
    public sealed record Operation(string Name, IReadOnlyList<(string Name, Type Type)> Parameters, MemberInfo Member)
    {
        public string? Summary => LevelDocs.Summary(Member);

        /// <summary>The name and its parameters' types, as a message or the reference writes it: <c>Move(Transform)</c>.</summary>
        public string Signature => Parameters.Count == 0 ? Name : $"{Name}({string.Join(", ", Parameters.Select(p => LevelBuild.Readable(p.Type)))})";
    }

    /// <summary>The type's operations by name, overloads apart, in name order.</summary>
    public static IReadOnlyList<Operation> Of(Type type)
    {
        var found = new List<Operation>();
        // The engine's hooks a type implements (its level data check, a watcher's calls) are not for bindings.
        var hooks = new HashSet<MethodInfo>();
        if (!type.IsInterface)
            foreach (var i in type.GetInterfaces())
                if (i.Assembly == typeof(Component).Assembly) hooks.UnionWith(type.GetInterfaceMap(i).TargetMethods);
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            if (PersistentCallResolver.IsBindable(m) && Own(type, m.DeclaringType) && Callable(m) && !hooks.Contains(m))
                found.Add(new Operation(m.Name, [.. m.GetParameters().Select(p => (p.Name ?? "value", p.ParameterType))], m));
        foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
            if (p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0 && Own(type, p.DeclaringType))
                found.Add(new Operation(p.Name, [("value", p.PropertyType)], p));
        return [.. found.OrderBy(o => o.Name, StringComparer.Ordinal).ThenBy(o => o.Parameters.Count)];
    }

    // A bound method returns nothing and takes values a binding can pass (no types, interfaces or references to variables).
    private static bool Callable(MethodInfo m) =>
        m.ReturnType == typeof(void)
        && m.GetParameters().All(p => !p.ParameterType.IsByRef && !p.ParameterType.IsInterface && p.ParameterType != typeof(Type));

    // Declared by the type or a base of its own kind; not by object nor the engine's shared base classes.
    private static bool Own(Type type, Type? declaring) =>
        declaring != null && declaring != typeof(object)
        && (declaring == type || !(declaring.Assembly == typeof(Component).Assembly && declaring.IsAbstract));
}
