/*
 * Turns the value of an event field into an event object whose persistent calls come from binding
 * mappings. ReadEvent chooses the event and hands the mappings to Bind, which resolves the target
 * through the reference reader, takes the method by name and finds the type of 'arg:' by trial.
 * AddBinding then registers the call. Problems go to the shared Errors list, which Bind swaps out
 * while it tries overloads. Scene paths resolve through the scope, so the objects they name must
 * be built first.
 */
using System.Reflection;

namespace Runner.Platform;

// Events and bindings: persistent calls read from level data and resolved to delegates.
internal sealed partial class LevelBuild
{
    /// <summary>
    /// Null comes back for an abstract type or a plain text value, and Fill then leaves the member
    /// as it was. A bad binding is reported and skipped, so the event returns with the good ones.
    /// An explicit null drops existing bindings, because a fresh event is returned without any.
    /// </summary>
    private MulticastEventBase? ReadEvent(MulticastEventBase? existing, Type type, LevelNode node, LevelScope scope)
    {
        // Activator cannot instantiate an abstract class, so this test must come before the event
        // is created.
        if (type.IsAbstract)
        {
            Error(node, $"a field of type {type.Name} cannot be bound; declare it as a MulticastEvent");
            return null;
        }
        // Level data replaces the bindings; a fresh event keeps code listeners of a constructor out of it only when bindings exist.
        var ev = existing is null || existing.PersistentCalls.Count > 0 ? (MulticastEventBase)Activator.CreateInstance(type)! : existing;
        if (node is LevelScalar { IsNull: true }) return ev;
        // A lone mapping counts as a list of one binding.
        IEnumerable<LevelNode> items = node switch
        {
            LevelSequence s => s.Items,
            LevelMapping m => [m],
            _ => [],
        };
        if (node is LevelScalar)
        {
            Error(node, "an event takes a list of bindings: '- target: /Path#Type', 'method: Name' and optionally 'arg: value'");
            return null;
        }
        foreach (var item in items)
        {
            if (item is not LevelMapping b)
            {
                Error(item, $"a binding is a mapping with 'target:' and 'method:', not {item.Describe()}");
                continue;
            }
            Bind(ev, b, scope);
        }
        return ev;
    }

    /// <summary>
    /// Array.IndexOf compares exactly, so 'Target' is refused. The same list feeds the spelling
    /// hint.
    /// </summary>
    private static readonly string[] BindingKeys = ["target", "method", "arg"];

    private void Bind(MulticastEventBase ev, LevelMapping b, LevelScope scope)
    {
        // Key problems are collected instead of stopping at the first, so one load reports them
        // together.
        var ok = true;
        foreach (var (key, _) in b.Entries)
            if (Array.IndexOf(BindingKeys, key.Value) < 0)
            {
                Error(key, $"unknown binding key '{key.Value}'" + Suggest.Hint(key.Value, BindingKeys));
                ok = false;
            }
        var targetNode = b["target"];
        var methodNode = b["method"];
        if (targetNode is null) { Error(b, "a binding needs 'target:'"); ok = false; }
        if (methodNode is null) { Error(b, "a binding needs 'method:'"); ok = false; }
        if (!ok) return;
        // Target and method are both read before either is tested, so a binding with two bad
        // values gets two errors.
        var target = ReadTarget(targetNode!, scope);
        var method = Text(methodNode!, "a method name");
        if (target is null || method is null) return;
        var argNode = b["arg"];
        if (argNode is null)
        {
            AddBinding(ev, new PersistentCall(target, method), methodNode!);
            return;
        }
        var candidates = OneParameterMethods(target.GetType(), method);
        if (candidates.Count == 0)
        {
            // Called only for its error text; the method it finds is ignored.
            PersistentCallResolver.Find(target.GetType(), method, ev.ArgumentTypes, new PersistentCall(target, method, null, true), out var error);
            Error(methodNode!, error ?? $"{target.GetType().Name}.{method} takes no argument");
            return;
        }
        // The argument's type is the parameter's: try each overload until one reads it.
        List<LevelError>? firstProblems = null;
        foreach (var p in candidates)
        {
            // TryRead reports into Errors, so each trial gets a list of its own and a rejected
            // overload leaves no message behind. Errors must be put back before anything else is
            // reported.
            var saved = Errors;
            var probe = new List<LevelError>();
            Errors = probe;
            var read = TryRead(argNode, p, scope, out var value);
            Errors = saved;
            // A true result is not enough: ReadEvent, for one, returns an event even after
            // reporting a bad binding.
            if (read && probe.Count == 0)
            {
                AddBinding(ev, new PersistentCall(target, method, value, true), methodNode!);
                return;
            }
            firstProblems ??= probe;
        }
        // A single candidate's own problems are the most precise message. With several, the
        // accepted types are listed instead, as in "it takes Int32 or String".
        if (candidates.Count == 1 && firstProblems is { Count: > 0 }) Errors.AddRange(firstProblems);
        else Error(argNode, $"{target.GetType().Name}.{method} takes no argument that reads from {argNode.Describe()} (it takes {string.Join(" or ", candidates.Select(c => c.Name))})");
    }

    /// <summary>
    /// AddPersistent can refuse with false and a message or with an ArgumentException; both become
    /// one error here, so the remaining bindings are still read.
    /// </summary>
    private void AddBinding(MulticastEventBase ev, PersistentCall call, LevelNode at)
    {
        try
        {
            if (!ev.AddPersistent(call, out var error)) Error(at, error!);
        }
        catch (ArgumentException)
        {
            // A method that returns a value (or takes its argument by reference) has no listener shape.
            Error(at, $"{call.Target.GetType().Name}.{call.Method} cannot be bound: a bound method returns nothing and takes its arguments by value");
        }
    }

    /// <summary>
    /// Collects the distinct parameter types that Bind tries in order, methods first and a
    /// property's setter last.
    /// </summary>
    private static List<Type> OneParameterMethods(Type t, string name)
    {
        var list = new List<Type>();
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name || !PersistentCallResolver.IsBindable(m)) continue;
            var ps = m.GetParameters();
            if (ps.Length == 1 && !list.Contains(ps[0].ParameterType)) list.Add(ps[0].ParameterType);
        }
        // A setter's method name is 'set_Volume', so the loop above does not match 'Volume'; the
        // property is looked up by itself.
        if (t.GetProperty(name, BindingFlags.Instance | BindingFlags.Public)?.SetMethod is { IsPublic: true } set)
        {
            var pt = set.GetParameters()[0].ParameterType;
            if (!list.Contains(pt)) list.Add(pt);
        }
        return list;
    }

    /// <summary>
    /// A binding has no declared field type to read against, so the form of the text supplies one.
    /// Null is refused here because TryReadReference accepts it as a valid empty reference, and
    /// Bind would then drop the binding without a message.
    /// </summary>
    private object? ReadTarget(LevelNode node, LevelScope scope)
    {
        if (node is not LevelScalar { IsNull: false } s)
        {
            Error(node, $"a binding target is '/Path', '/Path#Type' or 'asset:NAME', not {node.Describe()}");
            return null;
        }
        var text = s.Value.Trim();
        if (text.StartsWith('/'))
        {
            var hash = text.IndexOf('#');
            // '/Door' asks for the SceneObject itself, while '/Door#Lever' asks for a Component
            // and lets the part after '#' choose which.
            var type = hash < 0 ? typeof(SceneObject) : typeof(Component);
            return TryReadReference(s, type, scope, out var v) ? v : null;
        }
        if (text.StartsWith("asset:", StringComparison.Ordinal))
            return TryReadReference(s, typeof(DataAsset), scope, out var v) ? v : null;
        Error(node, $"a binding target is '/Path', '/Path#Type' or 'asset:NAME', not '{text}'");
        return null;
    }
}
