using System.Numerics;
using System.Collections;
using System.Globalization;
using System.Reflection;

namespace Runner.Platform;

/// <summary>
/// One build of level data (a scene, a prefab template or the assets): creates objects as templates outside the
/// scene, then fills fields once the whole tree exists so references can point anywhere in it. Every problem is
/// collected; the caller only publishes the result when there are none.
/// </summary>
internal sealed class LevelBuild
{
    private static readonly string[] ObjectKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "prefab"];

    private readonly LevelLoader _loader;
    private readonly List<(object Target, Type Type, LevelMapping Node, LevelScope Scope)> _fills = new();
    private readonly List<string> _prefabStack = new();
    private int _objects;

    public LevelBuild(LevelLoader loader, List<LevelError> errors)
    {
        _loader = loader;
        Errors = errors;
    }

    public List<LevelError> Errors { get; private set; }

    /// <summary>Finds assets by name; the asset load points it at the assets being loaded.</summary>
    public Func<string, DataAsset?> FindAsset { get; init; } = _ => null;

    public IEnumerable<string> AssetNames { get; init; } = [];

    /// <summary>Every asset reference read, so the asset load can tell which assets depend on broken ones.</summary>
    public List<(LevelNode Node, DataAsset Asset)>? AssetReferences { get; init; }

    private World World => _loader.World;

    private LevelTypes Types => _loader.Types;

    private LevelLimits Limits => _loader.Limits;

    private sealed class TooLarge : Exception;

    private void Error(LevelNode node, string message) => Errors.Add(LevelError.At(node, message));

    // ---------------------------------------------------------------- objects

    /// <summary>Builds the objects of a scene's "objects:" list as template roots.</summary>
    public bool BuildRoots(LevelSequence list, LevelScope scope, List<SceneObject> roots)
    {
        try
        {
            foreach (var item in list.Items)
            {
                var o = BuildObject(item, null, scope);
                if (o != null) roots.Add(o);
            }
            return true;
        }
        catch (TooLarge)
        {
            return false;
        }
    }

    /// <summary>Builds one prefab as a template root (for "prefab:" references).</summary>
    public SceneObject? BuildPrefabRoot(string name, LevelNode at)
    {
        try
        {
            return InstantiatePrefab(name, at, null);
        }
        catch (TooLarge)
        {
            return null;
        }
    }

    private SceneObject? BuildObject(LevelNode node, Transform? parent, LevelScope scope, string? defaultName = null)
    {
        if (node is not LevelMapping map)
        {
            Error(node, $"an object is a mapping with 'name:', 'components:' and so on, not {node.Describe()}");
            return null;
        }
        SceneObject? obj;
        if (map["prefab"] is { } prefabNode)
        {
            var name = Text(prefabNode, "a prefab name");
            if (name is null) return null;
            obj = InstantiatePrefab(name, prefabNode, parent);
            if (obj is null) return null;
            ApplyObject(obj, map, scope, merge: true);
        }
        else
        {
            var nameNode = map["name"];
            if (nameNode is null && defaultName is null) Error(map, "an object needs a 'name:'");
            obj = CreateObject(nameNode is null ? defaultName ?? "Object" : Text(nameNode, "a name") ?? "Object", parent, map);
            ApplyObject(obj, map, scope, merge: false);
        }
        return obj;
    }

    private SceneObject CreateObject(string name, Transform? parent, LevelNode at)
    {
        if (++_objects > Limits.MaxObjects)
        {
            Error(at, $"the scene creates more than {Limits.MaxObjects} objects");
            throw new TooLarge();
        }
        return World.CreateTemplate(name, parent);
    }

    private SceneObject? InstantiatePrefab(string name, LevelNode at, Transform? parent)
    {
        var problem = LevelPath.NameProblem(name);
        if (problem != null)
        {
            Error(at, "prefab name: " + problem);
            return null;
        }
        if (_prefabStack.Contains(name))
        {
            Error(at, $"prefab cycle: {string.Join(" -> ", _prefabStack)} -> {name}");
            return null;
        }
        if (_prefabStack.Count >= Limits.MaxPrefabDepth)
        {
            Error(at, $"prefabs are nested deeper than {Limits.MaxPrefabDepth} levels");
            return null;
        }
        var root = _loader.PrefabFile(name, Errors, at);
        if (root is null) return null;
        var scope = LevelScope.ForPrefab(root.File, DefaultPrefabName(name, root));
        _prefabStack.Add(name);
        try
        {
            var obj = BuildObject(root, parent, scope, scope.RootName);
            if (obj != null && root["name"] is null) obj.Name = scope.RootName!;
            scope.Root = obj;
            return obj;
        }
        finally
        {
            _prefabStack.RemoveAt(_prefabStack.Count - 1);
        }
    }

    private static string DefaultPrefabName(string prefab, LevelMapping root)
    {
        if (root["name"] is LevelScalar { IsNull: false } s) return s.Value;
        var slash = prefab.LastIndexOf('/');
        return slash < 0 ? prefab : prefab[(slash + 1)..];
    }

    /// <summary>Applies an object's keys; with merge (a prefab copy) components and children of the same type or name are overridden, not added.</summary>
    private void ApplyObject(SceneObject obj, LevelMapping map, LevelScope scope, bool merge)
    {
        var t = obj.Transform;
        foreach (var (key, value) in map.Entries)
        {
            switch (key.Value)
            {
                case "prefab":
                    break;
                case "name":
                    if (Text(value, "a name") is { } n) obj.Name = n;
                    break;
                case "tag":
                    if (Text(value, "a tag") is { } tag && CheckTag(tag, value)) obj.Tag = tag;
                    break;
                case "layer":
                    if (ReadLayer(value) is { } layer) obj.Layer = layer;
                    break;
                case "active":
                    if (TryRead(value, typeof(bool), scope, out var active)) obj.SetActiveFlagRaw((bool)active!);
                    break;
                case "position":
                    if (TryRead(value, typeof(Vec3), scope, out var p)) t.LocalPosition = (Vec3)p!;
                    break;
                case "rotation":
                    if (TryRead(value, typeof(Quat), scope, out var r)) t.LocalRotation = (Quat)r!;
                    break;
                case "scale":
                    if (value is LevelScalar && TryRead(value, typeof(float), scope, out var u)) t.LocalScale = new Vec3((float)u!);
                    else if (value is not LevelScalar && TryRead(value, typeof(Vec3), scope, out var s)) t.LocalScale = (Vec3)s!;
                    break;
                case "components":
                    ApplyComponents(obj, value, scope, merge);
                    break;
                case "children":
                    ApplyChildren(obj, value, scope, merge);
                    break;
                default:
                    Error(key, $"unknown object key '{key.Value}'" + Hint(key.Value, ObjectKeys));
                    break;
            }
        }
    }

    private bool CheckTag(string tag, LevelNode at)
    {
        var tags = World.Project.Tags;
        if (tags.Contains(tag)) return true;
        if (_loader.Options.AcceptAnyTag)
        {
            tags.Add(tag);
            return true;
        }
        Error(at, $"unknown tag '{tag}'; declare it under 'tags:' in project.yaml" + Hint(tag, tags));
        return false;
    }

    private int? ReadLayer(LevelNode node)
    {
        if (node is not LevelScalar s || s.IsNull)
        {
            Error(node, $"expected a layer name or number, found {node.Describe()}");
            return null;
        }
        if (int.TryParse(s.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
        {
            if (n is >= 0 and < 32) return n;
            Error(node, $"layer {n} is out of range; layers are 0 to 31");
            return null;
        }
        var l = World.Project.LayerOf(s.Value);
        if (l >= 0) return l;
        Error(node, $"unknown layer '{s.Value}'; name it under 'layers:' in project.yaml" + Hint(s.Value, World.Project.LayerNames));
        return null;
    }

    private void ApplyComponents(SceneObject obj, LevelNode node, LevelScope scope, bool merge)
    {
        if (node is LevelScalar { IsNull: true }) return;
        if (node is not LevelSequence list)
        {
            Error(node, $"'components:' is a list of '- type: Name' entries, not {node.Describe()}");
            return;
        }
        // In a prefab copy the n-th entry of a type overrides the n-th component of that type.
        var used = new Dictionary<Type, int>();
        foreach (var item in list.Items)
        {
            if (item is not LevelMapping entry)
            {
                Error(item, $"a component entry is a mapping starting with 'type:', not {item.Describe()}");
                continue;
            }
            var typeNode = entry["type"];
            if (typeNode is null)
            {
                Error(entry, "a component entry needs 'type:'");
                continue;
            }
            var typeName = Text(typeNode, "a component type");
            if (typeName is null) continue;
            var type = Types.FindComponent(typeName, out var typeError);
            if (type is null)
            {
                Error(typeNode, typeError!);
                continue;
            }
            Component? component = null;
            if (merge)
            {
                used.TryGetValue(type, out var nth);
                used[type] = nth + 1;
                var seen = 0;
                foreach (var c in obj.Components)
                {
                    if (c.GetType() != type) continue;
                    if (seen++ == nth) { component = c; break; }
                }
            }
            component ??= CreateComponent(obj, type, typeNode);
            if (component is null) continue;
            if (entry["enabled"] is { } enabledNode)
            {
                if (component is not SceneBehaviour sb) Error(enabledNode, $"{type.Name} has no 'enabled' flag");
                else if (TryRead(enabledNode, typeof(bool), scope, out var en)) sb.SetEnabledSilently((bool)en!);
            }
            _fills.Add((component, type, entry, scope));
        }
    }

    private Component? CreateComponent(SceneObject obj, Type type, LevelNode at)
    {
        Component c;
        try
        {
            c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            Error(at, $"{type.Name} cannot be created from level data: it has no constructor without parameters");
            return null;
        }
        catch (TargetInvocationException e)
        {
            Error(at, $"creating {type.Name} failed: {e.InnerException?.GetType().Name}: {e.InnerException?.Message}");
            return null;
        }
        try
        {
            obj.AddComponent(c);
        }
        catch (Exception e)
        {
            Error(at, $"adding {type.Name} failed: {e.GetType().Name}: {e.Message}");
            return null;
        }
        return c;
    }

    private void ApplyChildren(SceneObject obj, LevelNode node, LevelScope scope, bool merge)
    {
        if (node is LevelScalar { IsNull: true }) return;
        if (node is not LevelSequence list)
        {
            Error(node, $"'children:' is a list of objects, not {node.Describe()}");
            return;
        }
        foreach (var item in list.Items)
        {
            // In a prefab copy, an entry naming an existing child (and no prefab) overrides that child.
            if (merge && item is LevelMapping m && m["prefab"] is null && m["name"] is LevelScalar { IsNull: false } n)
            {
                var existing = obj.Transform.Find(n.Value);
                if (existing != null && existing.Parent == obj.Transform)
                {
                    ApplyObject(existing.Object, m, scope, merge: true);
                    continue;
                }
            }
            BuildObject(item, obj.Transform, scope);
        }
    }

    // ---------------------------------------------------------------- fields

    /// <summary>Fills every queued component's fields; runs once the tree exists.</summary>
    public void RunFills()
    {
        for (var i = 0; i < _fills.Count; i++)
        {
            var (target, type, node, scope) = _fills[i];
            Fill(target, type, node, scope, skipTypeKeys: true);
        }
        LevelDataCheck.RunAll(_fills.Select(f => (f.Target, f.Node)), Errors);
        _fills.Clear();
    }

    public void Fill(object target, Type type, LevelMapping node, LevelScope scope, bool skipTypeKeys)
    {
        foreach (var (key, value) in node.Entries)
        {
            if (skipTypeKeys && key.Value is "type" or "enabled") continue;
            var member = SerializedMember.Find(type, key.Value);
            if (member is null)
            {
                Error(key, $"{type.Name} has no field '{key.Value}'" + Hint(key.Value, SerializedMember.Of(type).Select(m => m.Name)));
                continue;
            }
            if (typeof(MulticastEventBase).IsAssignableFrom(member.Type))
            {
                var ev = ReadEvent(member.Get(target) as MulticastEventBase, member.Type, value, scope);
                if (ev != null) Set(member, target, ev, key);
                continue;
            }
            if (TryRead(value, member.Type, scope, out var v)) Set(member, target, v, key);
        }
    }

    private void Set(SerializedMember member, object target, object? value, LevelNode at)
    {
        try
        {
            member.Set(target, value);
        }
        catch (Exception e)
        {
            var inner = e is TargetInvocationException { InnerException: { } x } ? x : e;
            Error(at, $"setting '{member.Name}' failed: {inner.GetType().Name}: {inner.Message}");
        }
    }

    // ---------------------------------------------------------------- events

    private MulticastEventBase? ReadEvent(MulticastEventBase? existing, Type type, LevelNode node, LevelScope scope)
    {
        if (type.IsAbstract)
        {
            Error(node, $"a field of type {type.Name} cannot be bound; declare it as a MulticastEvent");
            return null;
        }
        // Level data replaces the bindings; a fresh event keeps code listeners of a constructor out of it only when bindings exist.
        var ev = existing is null || existing.PersistentCalls.Count > 0 ? (MulticastEventBase)Activator.CreateInstance(type)! : existing;
        if (node is LevelScalar { IsNull: true }) return ev;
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

    private static readonly string[] BindingKeys = ["target", "method", "arg"];

    private void Bind(MulticastEventBase ev, LevelMapping b, LevelScope scope)
    {
        var ok = true;
        foreach (var (key, _) in b.Entries)
            if (Array.IndexOf(BindingKeys, key.Value) < 0)
            {
                Error(key, $"unknown binding key '{key.Value}'" + Hint(key.Value, BindingKeys));
                ok = false;
            }
        var targetNode = b["target"];
        var methodNode = b["method"];
        if (targetNode is null) { Error(b, "a binding needs 'target:'"); ok = false; }
        if (methodNode is null) { Error(b, "a binding needs 'method:'"); ok = false; }
        if (!ok) return;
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
            PersistentCallResolver.Find(target.GetType(), method, ev.ArgumentTypes, new PersistentCall(target, method, null, true), out var error);
            Error(methodNode!, error ?? $"{target.GetType().Name}.{method} takes no argument");
            return;
        }
        // The argument's type is the parameter's: try each overload until one reads it.
        List<LevelError>? firstProblems = null;
        foreach (var p in candidates)
        {
            var saved = Errors;
            var probe = new List<LevelError>();
            Errors = probe;
            var read = TryRead(argNode, p, scope, out var value);
            Errors = saved;
            if (read && probe.Count == 0)
            {
                AddBinding(ev, new PersistentCall(target, method, value, true), methodNode!);
                return;
            }
            firstProblems ??= probe;
        }
        if (candidates.Count == 1 && firstProblems is { Count: > 0 }) Errors.AddRange(firstProblems);
        else Error(argNode, $"{target.GetType().Name}.{method} takes no argument that reads from {argNode.Describe()} (it takes {string.Join(" or ", candidates.Select(c => c.Name))})");
    }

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

    private static List<Type> OneParameterMethods(Type t, string name)
    {
        var list = new List<Type>();
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (ps.Length == 1 && !list.Contains(ps[0].ParameterType)) list.Add(ps[0].ParameterType);
        }
        if (t.GetProperty(name, BindingFlags.Instance | BindingFlags.Public)?.SetMethod is { IsPublic: true } set)
        {
            var pt = set.GetParameters()[0].ParameterType;
            if (!list.Contains(pt)) list.Add(pt);
        }
        return list;
    }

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
            var type = hash < 0 ? typeof(SceneObject) : typeof(Component);
            return TryReadReference(s, type, scope, out var v) ? v : null;
        }
        if (text.StartsWith("asset:", StringComparison.Ordinal))
            return TryReadReference(s, typeof(DataAsset), scope, out var v) ? v : null;
        Error(node, $"a binding target is '/Path', '/Path#Type' or 'asset:NAME', not '{text}'");
        return null;
    }

    // ---------------------------------------------------------------- values

    /// <summary>Reads a node as a value of type; false with errors added when it does not fit.</summary>
    public bool TryRead(LevelNode node, Type type, LevelScope scope, out object? value)
    {
        value = null;
        var under = Nullable.GetUnderlyingType(type);
        if (under != null)
        {
            if (node is LevelScalar { IsNull: true }) return true;
            return TryRead(node, under, scope, out value);
        }
        if (type == typeof(string))
        {
            if (node is not LevelScalar s) return Fail(node, "a text", node);
            value = s.IsNull ? null : s.Value;
            return true;
        }
        if (type == typeof(bool))
        {
            if (node is LevelScalar { IsNull: false } s)
            {
                if (string.Equals(s.Value, "true", StringComparison.OrdinalIgnoreCase)) { value = true; return true; }
                if (string.Equals(s.Value, "false", StringComparison.OrdinalIgnoreCase)) { value = false; return true; }
            }
            return Fail(node, "true or false", node);
        }
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(node, type, out value);
        if (type.IsEnum) return ReadEnum(node, type, out value);
        if (type == typeof(Vec2))
        {
            if (!ReadFloats(node, 2, 2, "[x, y]", out var f)) return false;
            value = new Vec2(f[0], f[1]);
            return true;
        }
        if (type == typeof(Vec3))
        {
            if (!ReadFloats(node, 3, 3, "[x, y, z]", out var f)) return false;
            value = new Vec3(f[0], f[1], f[2]);
            return true;
        }
        if (type == typeof(Vector4))
        {
            if (!ReadFloats(node, 4, 4, "[x, y, z, w]", out var f)) return false;
            value = new Vector4(f[0], f[1], f[2], f[3]);
            return true;
        }
        if (type == typeof(Quat))
        {
            if (!ReadFloats(node, 3, 3, "Euler degrees [x, y, z]", out var f)) return false;
            value = MathX.Euler(f[0], f[1], f[2]);
            return true;
        }
        if (type == typeof(Rgba)) return ReadColour(node, out value);
        if (type == typeof(LayerBits)) return ReadLayers(node, out value);
        if (type.IsArray && type.GetArrayRank() == 1) return ReadList(node, type.GetElementType()!, scope, asArray: true, out value);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(node, type.GetGenericArguments()[0], scope, asArray: false, out value);
        if (IsReferenceType(type)) return TryReadReference(node, type, scope, out value);
        if (node is LevelScalar { IsNull: false } rs && TryKindReference(rs, type, out value, out var handled)) return handled;
        if (typeof(MulticastEventBase).IsAssignableFrom(type))
        {
            value = ReadEvent(null, type, node, scope);
            return value != null;
        }
        if (IsRecord(type)) return ReadRecord(node, type, scope, out value);
        Error(node, CannotRead(type));
        return false;
    }

    private string CannotRead(Type type)
    {
        if (Types.Knows(type) && !type.IsDefined(typeof(SerializableAttribute), false) && !type.IsInterface)
            return $"{type.Name} cannot be read from level data; mark it [Serializable] to fill it field by field";
        return $"a field of type {Readable(type)} cannot be read from level data";
    }

    private bool IsRecord(Type type) =>
        Types.Knows(type) && type.IsDefined(typeof(SerializableAttribute), false) && !type.IsAbstract && !type.IsInterface
        && !typeof(Delegate).IsAssignableFrom(type)
        && (type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null);

    private bool ReadRecord(LevelNode node, Type type, LevelScope scope, out object? value)
    {
        value = null;
        if (node is LevelScalar { IsNull: true } && !type.IsValueType) return true;
        if (node is not LevelMapping map)
        {
            Error(node, $"a {type.Name} is a mapping of its fields, not {node.Describe()}");
            return false;
        }
        object instance;
        try
        {
            instance = Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception e)
        {
            Error(node, $"creating {type.Name} failed: {(e.InnerException ?? e).Message}");
            return false;
        }
        var before = Errors.Count;
        Fill(instance, type, map, scope, skipTypeKeys: false);
        value = instance;
        return Errors.Count == before;
    }

    private bool ReadList(LevelNode node, Type element, LevelScope scope, bool asArray, out object? value)
    {
        value = null;
        if (node is LevelScalar { IsNull: true })
        {
            value = asArray ? Array.CreateInstance(element, 0) : Activator.CreateInstance(typeof(List<>).MakeGenericType(element));
            return true;
        }
        if (node is not LevelSequence seq)
        {
            Error(node, $"expected a list of {Readable(element)}, found {node.Describe()}");
            return false;
        }
        var ok = true;
        var items = new object?[seq.Items.Count];
        for (var i = 0; i < items.Length; i++)
            if (TryRead(seq.Items[i], element, scope, out var v)) items[i] = v;
            else ok = false;
        if (!ok) return false;
        if (asArray)
        {
            var a = Array.CreateInstance(element, items.Length);
            for (var i = 0; i < items.Length; i++) a.SetValue(items[i], i);
            value = a;
        }
        else
        {
            var l = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element), items.Length)!;
            foreach (var v in items) l.Add(v);
            value = l;
        }
        return true;
    }

    private bool ReadNumber(LevelNode node, Type type, out object? value)
    {
        value = null;
        if (node is not LevelScalar { IsNull: false } s) return Fail(node, "a number", node);
        var text = s.Value.Trim();
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            if (!TryParseReal(text, out var d)) return Fail(node, "a number", node);
            if (type == typeof(float))
            {
                if (double.IsFinite(d) && Math.Abs(d) > float.MaxValue) { Error(node, $"{text} is too large for a float"); return false; }
                value = (float)d;
            }
            else if (type == typeof(double)) value = d;
            else
            {
                if (!decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var m)) return Fail(node, "a decimal number", node);
                value = m;
            }
            return true;
        }
        if (type == typeof(char))
        {
            if (s.Value.Length != 1) return Fail(node, "a single character", node);
            value = s.Value[0];
            return true;
        }
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
        {
            if (type == typeof(ulong) && ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var un)) { value = un; return true; }
            if (TryParseReal(text, out _)) { Error(node, $"expected a whole number, found '{text}'"); return false; }
            return Fail(node, "a whole number", node);
        }
        try
        {
            value = Convert.ChangeType(n, type, CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException)
        {
            Error(node, $"{n} is out of range for {Readable(type)}");
            return false;
        }
    }

    private static bool TryParseReal(string text, out double d)
    {
        switch (text)
        {
            case ".inf" or "+.inf" or "Infinity" or "+Infinity": d = double.PositiveInfinity; return true;
            case "-.inf" or "-Infinity": d = double.NegativeInfinity; return true;
        }
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out d) || double.IsNaN(d)) return false;
        return !double.IsInfinity(d);
    }

    private bool ReadEnum(LevelNode node, Type type, out object? value)
    {
        value = null;
        var flags = type.IsDefined(typeof(FlagsAttribute), false);
        if (flags && node is LevelSequence seq)
        {
            ulong bits = 0;
            var ok = true;
            foreach (var item in seq.Items)
                if (ReadEnum(item, type, out var one)) bits |= Convert.ToUInt64(one, CultureInfo.InvariantCulture);
                else ok = false;
            if (ok) value = Enum.ToObject(type, bits);
            return ok;
        }
        if (node is not LevelScalar { IsNull: false } s)
        {
            Error(node, $"expected one of {Names(type)}, found {node.Describe()}");
            return false;
        }
        foreach (var name in Enum.GetNames(type))
            if (name == s.Value)
            {
                value = Enum.Parse(type, name);
                return true;
            }
        var near = Suggest.Nearest(s.Value, Enum.GetNames(type));
        Error(node, $"{type.Name} has no value '{s.Value}'" + (near != null ? $"; did you mean '{near}'?" : $" (it has {Names(type)})"));
        return false;
    }

    private static string Names(Type enumType)
    {
        var names = Enum.GetNames(enumType);
        return names.Length <= 12 ? string.Join(", ", names) : string.Join(", ", names.Take(12)) + ", ...";
    }

    private bool ReadFloats(LevelNode node, int min, int max, string shape, out float[] values)
    {
        values = [];
        if (node is not LevelSequence seq || seq.Items.Count < min || seq.Items.Count > max)
        {
            Error(node, $"expected {shape}, found {(node is LevelSequence s ? $"a list of {s.Items.Count}" : node.Describe())}");
            return false;
        }
        values = new float[seq.Items.Count];
        var ok = true;
        for (var i = 0; i < values.Length; i++)
            if (ReadNumber(seq.Items[i], typeof(float), out var v)) values[i] = (float)v!;
            else ok = false;
        return ok;
    }

    private bool ReadColour(LevelNode node, out object? value)
    {
        value = null;
        if (node is LevelScalar s)
        {
            if (!s.IsNull && Rgba.TryParseHex(s.Value, out var c) && s.Value.TrimStart().StartsWith('#'))
            {
                value = c;
                return true;
            }
            Error(node, s.IsNull
                ? "expected a colour [r, g, b], [r, g, b, a] or \"#rrggbb\" (quote it: a bare # starts a comment)"
                : $"expected a colour [r, g, b], [r, g, b, a] or \"#rrggbb\", found '{s.Value}'");
            return false;
        }
        if (!ReadFloats(node, 3, 4, "a colour [r, g, b] or [r, g, b, a]", out var f)) return false;
        value = new Rgba(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        return true;
    }

    private bool ReadLayers(LevelNode node, out object? value)
    {
        value = null;
        IEnumerable<LevelNode> items = node switch
        {
            LevelSequence seq => seq.Items,
            LevelScalar { IsNull: true } => [],
            LevelScalar s when s.Value == "Everything" => [],
            LevelScalar s => [s],
            _ => [node],
        };
        if (node is LevelScalar { Value: "Everything" })
        {
            value = LayerBits.All;
            return true;
        }
        var bits = LayerBits.None;
        var ok = true;
        foreach (var item in items)
        {
            if (item is LevelMapping or LevelSequence)
            {
                Error(item, $"expected a list of layer names, found {item.Describe()}");
                ok = false;
                continue;
            }
            var l = ReadLayer(item);
            if (l is null) ok = false;
            else bits = bits.With(l.Value);
        }
        value = bits;
        return ok;
    }

    // ---------------------------------------------------------------- references

    private static bool IsReferenceType(Type t) =>
        t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t)
        || typeof(DataAsset).IsAssignableFrom(t) || t.IsInterface;

    private bool TryKindReference(LevelScalar s, Type type, out object? value, out bool ok)
    {
        value = null;
        ok = false;
        var text = s.Value.Trim();
        var colon = text.IndexOf(':');
        if (colon <= 0) return false;
        var prefix = text[..colon];
        var resolver = LevelReferenceKinds.Find(prefix, type, out _);
        if (resolver is null)
        {
            if (!LevelReferenceKinds.IsKnownPrefix(prefix)) return false;
            Error(s, $"'{prefix}:' references do not fit a field of type {Readable(type)}");
            return true;
        }
        var name = text[(colon + 1)..];
        var problem = LevelPath.NameProblem(name);
        if (problem != null)
        {
            Error(s, $"{prefix} name: {problem}");
            return true;
        }
        string? error;
        try
        {
            value = resolver(_loader.ReferenceContext, name, out error);
        }
        catch (Exception e)
        {
            value = null;
            error = $"reading '{text}' failed: {e.GetType().Name}: {e.Message}";
        }
        if (value is null) Error(s, error ?? $"'{text}' could not be read");
        ok = value != null;
        return true;
    }

    private bool TryReadReference(LevelNode node, Type type, LevelScope scope, out object? value)
    {
        value = null;
        if (node is not LevelScalar s) return Fail(node, "a reference like /Path, /Path#Type, asset:NAME or prefab:NAME", node);
        if (s.IsNull) return true;
        var text = s.Value.Trim();
        if (text.StartsWith('/'))
        {
            if (scope.IsAsset)
            {
                Error(node, $"a data asset cannot refer to scene objects ('{text}'); they come and go with their scene");
                return false;
            }
            var hash = text.IndexOf('#');
            var path = hash < 0 ? text : text[..hash];
            var obj = scope.Find(path, out var error);
            if (obj is null)
            {
                Error(node, error!);
                return false;
            }
            return FromObject(node, obj, hash < 0 ? null : text[(hash + 1)..], type, text, out value);
        }
        if (text.StartsWith("asset:", StringComparison.Ordinal))
        {
            var name = text[6..];
            var asset = FindAsset(name);
            if (asset is null)
            {
                Error(node, $"no asset '{name}'" + Hint(name, AssetNames));
                return false;
            }
            AssetReferences?.Add((node, asset));
            if (!type.IsInstanceOfType(asset))
            {
                Error(node, $"asset '{name}' is a {asset.GetType().Name}; this field needs a {Readable(type)}");
                return false;
            }
            value = asset;
            return true;
        }
        if (text.StartsWith("prefab:", StringComparison.Ordinal))
        {
            var name = text[7..];
            var template = _loader.PrefabTemplate(name, Errors, node);
            if (template is null) return false;
            return FromObject(node, template, null, type, text, out value);
        }
        if (TryKindReference(s, type, out value, out var handled)) return handled;
        Error(node, $"expected a reference like /Path, /Path#Type, asset:NAME or prefab:NAME for a field of type {Readable(type)}, found '{text}'");
        return false;
    }

    private bool FromObject(LevelNode node, SceneObject obj, string? typeName, Type type, string text, out object? value)
    {
        value = null;
        if (typeName is null)
        {
            if (type == typeof(SceneObject) || type == typeof(object)) { value = obj; return true; }
            if (type == typeof(Transform)) { value = obj.Transform; return true; }
            if (typeof(DataAsset).IsAssignableFrom(type))
            {
                Error(node, $"this field needs an asset (asset:NAME), not the object '{text}'");
                return false;
            }
            var c = obj.Get(type);
            if (c is null)
            {
                Error(node, $"'{text}' has no {Readable(type)}");
                return false;
            }
            value = c;
            return true;
        }
        var named = Types.FindAny(typeName, out var error);
        if (named is null)
        {
            Error(node, error!);
            return false;
        }
        if (type == typeof(SceneObject) || type == typeof(Transform))
        {
            Error(node, $"this field holds {(type == typeof(Transform) ? "a transform" : "an object")}; write '{text[..text.IndexOf('#')]}' without '#{typeName}'");
            return false;
        }
        if (!type.IsAssignableFrom(named) && !named.IsInterface)
        {
            Error(node, $"{named.Name} does not fit a field of type {Readable(type)}");
            return false;
        }
        var found = obj.Get(named);
        if (found is null || !type.IsInstanceOfType(found))
        {
            Error(node, $"'{obj.Path}' has no {named.Name}" + Hint(named.Name, obj.Components.Select(x => x.GetType().Name)));
            return false;
        }
        value = found;
        return true;
    }

    // ---------------------------------------------------------------- helpers

    private string? Text(LevelNode node, string what)
    {
        if (node is LevelScalar { IsNull: false } s) return s.Value;
        Error(node, $"expected {what}, found {node.Describe()}");
        return null;
    }

    private bool Fail(LevelNode node, string expected, LevelNode found)
    {
        Error(node, $"expected {expected}, found {found.Describe()}");
        return false;
    }

    private static string Hint(string name, IEnumerable<string> candidates)
    {
        var near = Suggest.Nearest(name, candidates);
        return near is null ? "" : $"; did you mean '{near}'?";
    }

    internal static string Readable(Type t)
    {
        if (t.IsArray) return Readable(t.GetElementType()!) + "[]";
        if (t.IsGenericType)
        {
            var n = t.Name;
            var tick = n.IndexOf('`');
            return (tick < 0 ? n : n[..tick]) + "<" + string.Join(", ", t.GetGenericArguments().Select(Readable)) + ">";
        }
        return t == typeof(float) ? "float" : t == typeof(int) ? "int" : t == typeof(bool) ? "bool" : t == typeof(string) ? "string" : t.Name;
    }
}
