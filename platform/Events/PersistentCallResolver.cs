using System.Reflection;

namespace Runner.Platform;

/// <summary>Turns persistent bindings into delegates once, at load.</summary>
public static class PersistentCallResolver
{
    private const BindingFlags Public = BindingFlags.Instance | BindingFlags.Public;

    /// <summary>
    /// Finds the method a binding names. A static call takes a method of one parameter the argument fits
    /// (or none, when the argument is absent); a dynamic call takes a method whose parameters are the event's.
    /// Property setters count as one-parameter methods under the property's name.
    /// </summary>
    public static MethodInfo? Find(Type targetType, string method, Type[] eventArgs, PersistentCall call, out string? error)
    {
        error = null;
        var candidates = new List<MethodInfo>();
        foreach (var m in targetType.GetMethods(Public))
            if (IsBindable(m) && m.Name == method) candidates.Add(m);
        var prop = targetType.GetProperty(method, Public);
        if (prop?.SetMethod is { IsPublic: true } setter) candidates.Add(setter);

        if (candidates.Count == 0)
        {
            error = $"{targetType.Name} has no public method '{method}'";
            // Accessors are reached by their property's name, so a binding reads the way the field does.
            if (method.StartsWith("set_", StringComparison.Ordinal) && targetType.GetProperty(method[4..], Public)?.SetMethod is { IsPublic: true })
            {
                error += $"; bind the property by its name, '{method[4..]}'";
                return null;
            }
            var near = Suggest.Nearest(method, NamesOf(targetType));
            if (near != null) error += $" (did you mean '{near}'?)";
            error += "; " + OperationList(targetType);
            return null;
        }

        if (call.HasArgument)
        {
            foreach (var m in candidates)
            {
                var ps = m.GetParameters();
                if (ps.Length == 1 && Fits(ps[0].ParameterType, call.Argument)) return m;
            }
            error = $"{targetType.Name}.{method} takes no single argument of type {call.Argument?.GetType().Name ?? "null"}";
            return null;
        }

        // Prefer passing the event's arguments on; fall back to a parameterless method.
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (ps.Length != eventArgs.Length) continue;
            var ok = true;
            for (var i = 0; i < ps.Length && ok; i++) ok = ps[i].ParameterType.IsAssignableFrom(eventArgs[i]);
            if (ok) return m;
        }
        foreach (var m in candidates)
            if (m.GetParameters().Length == 0) return m;
        error = $"{targetType.Name}.{method} does not take the event's arguments ({string.Join(", ", eventArgs.Select(a => a.Name))})";
        return null;
    }

    /// <summary>
    /// What level data may call by name (bindings and clip events alike): a public instance method that is not a
    /// property or event accessor, not generic, and not one of the engine's lifecycle calls.
    /// </summary>
    public static bool IsBindable(MethodInfo m) =>
        m.IsPublic && !m.IsStatic && !m.IsSpecialName && !m.IsGenericMethodDefinition && !BehaviourTypeInfo.IsLifecycle(m);

    // What the designer can bind instead, so the next try needs no look at the code.
    private static string OperationList(Type t)
    {
        const int shown = 16;
        var names = LevelOperations.Of(t).Select(o => o.Signature).Distinct().ToList();
        if (names.Count == 0) return $"{t.Name} has no operations a binding can call";
        var list = string.Join(", ", names.Take(shown));
        return $"its operations: {list}" + (names.Count > shown ? $" and {names.Count - shown} more (docs/reference.md)" : "");
    }

    private static bool Fits(Type parameter, object? value) =>
        value is null ? !parameter.IsValueType || Nullable.GetUnderlyingType(parameter) != null : parameter.IsInstanceOfType(value);

    private static IEnumerable<string> NamesOf(Type t)
    {
        foreach (var m in t.GetMethods(Public))
            if (!m.IsSpecialName) yield return m.Name;
        foreach (var p in t.GetProperties(Public))
            if (p.SetMethod is { IsPublic: true }) yield return p.Name;
    }

    /// <summary>Builds a delegate of the given type (Action, Action&lt;T&gt;, ...) for a binding, or returns null with an error.</summary>
    public static Delegate? Bind(PersistentCall call, Type delegateType, Type[] eventArgs, out string? error)
    {
        var m = Find(call.Target.GetType(), call.Method, eventArgs, call, out error);
        if (m is null) return null;
        var target = call.Target;
        var ps = m.GetParameters();
        Action plain;
        if (call.HasArgument)
        {
            // Close over the constant with a typed closure so invoking neither boxes nor reflects.
            var p = ps[0].ParameterType;
            var typed = m.CreateDelegate(typeof(Action<>).MakeGenericType(p), target);
            plain = (Action)Helper(nameof(Constant), p).Invoke(null, [typed, call.Argument])!;
        }
        else if (ps.Length == 0) plain = m.CreateDelegate<Action>(target);
        else
        {
            var exactType = System.Linq.Expressions.Expression.GetActionType(ps.Select(x => x.ParameterType).ToArray());
            if (exactType == delegateType) return m.CreateDelegate(delegateType, target);
            // The method takes base types of the event's arguments.
            return CompileAdapter(delegateType, eventArgs, m, target);
        }
        return eventArgs.Length switch
        {
            0 => plain,
            1 => (Delegate)Helper(nameof(Ignore1), eventArgs).Invoke(null, [plain])!,
            2 => (Delegate)Helper(nameof(Ignore2), eventArgs).Invoke(null, [plain])!,
            3 => (Delegate)Helper(nameof(Ignore3), eventArgs).Invoke(null, [plain])!,
            _ => (Delegate)Helper(nameof(Ignore4), eventArgs).Invoke(null, [plain])!,
        };
    }

    private static MethodInfo Helper(string name, params Type[] args) =>
        typeof(PersistentCallResolver).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(args);

    private static Action Constant<T>(Delegate typed, object? arg)
    {
        var call = (Action<T>)typed;
        var value = (T)arg!;
        return () => call(value);
    }

    private static Action<T> Ignore1<T>(Action a) => _ => a();

    private static Action<T1, T2> Ignore2<T1, T2>(Action a) => (_, _) => a();

    private static Action<T1, T2, T3> Ignore3<T1, T2, T3>(Action a) => (_, _, _) => a();

    private static Action<T1, T2, T3, T4> Ignore4<T1, T2, T3, T4>(Action a) => (_, _, _, _) => a();

    private static Delegate CompileAdapter(Type delegateType, Type[] eventArgs, MethodInfo m, object target)
    {
        var ps = eventArgs.Select(System.Linq.Expressions.Expression.Parameter).ToArray();
        var mps = m.GetParameters();
        var args = ps.Select((p, i) => (System.Linq.Expressions.Expression)System.Linq.Expressions.Expression.Convert(p, mps[i].ParameterType)).ToArray();
        var body = System.Linq.Expressions.Expression.Call(System.Linq.Expressions.Expression.Constant(target), m, args);
        return System.Linq.Expressions.Expression.Lambda(delegateType, body, ps).Compile();
    }
}
