/*
 * Builds the tree of template objects from level data. BuildObject makes a new object or copies a
 * prefab, and ApplyObject then goes through the mapping's keys, handing components to
 * ApplyComponents and children to ApplyChildren, which comes back to BuildObject. Component fields
 * are not read on the way: they are queued in _fills together with their scope. Bad entries are
 * reported and skipped so that the rest is still checked, while passing the object limit throws
 * TooLarge, which BuildRoots and BuildPrefabRoot catch. The count in _objects and the open prefabs
 * in _prefabStack are shared by the whole recursion.
 */
using System.Globalization;
using System.Reflection;

namespace Runner.Platform;

// Objects and prefabs: the object tree, its keys, components and children.
internal sealed partial class LevelBuild
{
    /// <summary>Builds the objects of a scene's "objects:" list as template roots.</summary>
    public bool BuildRoots(LevelSequence list, LevelScope scope, List<SceneObject> roots)
    {
        // False means the object limit was hit, not that a root was bad: a failed root is skipped
        // and the result stays true. Roots added before the limit remain in the list.
        try
        {
            foreach (var item in list.Items)
            {
                var o = BuildObject(item, null, scope);
                if (o != null) roots.Add(o);
                else if (UnbuiltName(item) is { } name) scope.Unbuilt.Add(name);
            }
            return true;
        }
        catch (TooLarge)
        {
            return false;
        }
    }

    // The name a root that failed would have had: its own, else its prefab's as written.
    private static string? UnbuiltName(LevelNode item)
    {
        if (item is not LevelMapping map) return null;
        if (map["name"] is LevelScalar { IsNull: false } n) return n.Value;
        // Without a slash LastIndexOf gives -1, so the slice starts at 0 and keeps the whole text.
        return map["prefab"] is LevelScalar { IsNull: false } p ? p.Value[(p.Value.LastIndexOf('/') + 1)..] : null;
    }

    /// <summary>Builds one prefab as a template root (for "prefab:" references).</summary>
    public SceneObject? BuildPrefabRoot(string name, LevelNode at)
    {
        // Null stands for a prefab that failed as well as for the object limit, so TooLarge does
        // not reach the caller.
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
        // The copy is finished first, under the prefab's own scope. The keys written beside
        // 'prefab:' are then laid over it with the outer scope, so references in them are looked
        // up from the place of use.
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
            // A missing name is an error, but the object is still built as "Object" so that
            // mistakes in its components and children are reported too. InstantiatePrefab passes a
            // default name, which makes 'name:' optional at the root of a prefab.
            if (nameNode is null && defaultName is null) Error(map, "an object needs a 'name:'");
            obj = CreateObject(nameNode is null ? defaultName ?? "Object" : Text(nameNode, "a name") ?? "Object", parent, map);
            ApplyObject(obj, map, scope, merge: false);
        }
        return obj;
    }

    /// <summary>
    /// Counts prefab copies as well as plain objects. With a limit of 100 the 100th object is still
    /// made and the 101st throws. An exception is used because a null would only skip this object
    /// and let its siblings go on.
    /// </summary>
    private SceneObject CreateObject(string name, Transform? parent, LevelNode at)
    {
        if (++_objects > Limits.MaxObjects)
        {
            Error(at, $"the scene creates more than {Limits.MaxObjects} objects");
            throw new TooLarge();
        }
        return World.CreateTemplate(name, parent);
    }

    /// <summary>
    /// Builds a fresh copy from the prefab's mapping on each call, with a new scope, so paths
    /// inside one copy do not mix with those of another.
    /// </summary>
    private SceneObject? InstantiatePrefab(string name, LevelNode at, Transform? parent)
    {
        var problem = LevelPath.NameProblem(name);
        if (problem != null)
        {
            Error(at, "prefab name: " + problem);
            return null;
        }
        // The stack holds the prefabs being built at this moment, so using one twice side by side
        // is fine. If A contains B and B contains A, the stack is [A, B] when A comes up again,
        // and the message reads "A -> B -> A".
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
        var root = _context.Prefabs.File(name, Errors, at);
        if (root is null) return null;
        var scope = LevelScope.ForPrefab(root.File, DefaultPrefabName(name, root));
        _prefabStack.Add(name);
        try
        {
            var obj = BuildObject(root, parent, scope, scope.RootName);
            // A prefab may itself start from another through 'prefab:', and BuildObject ignores
            // the default name in that case. If Big is based on Small and has no 'name:', the copy
            // arrives named after Small and is renamed Big here.
            if (obj != null && root["name"] is null) obj.Name = scope.RootName!;
            // The root is known only once the tree is built; component entries queued meanwhile
            // already carry this scope.
            scope.Root = obj;
            return obj;
        }
        finally
        {
            // Must also run when TooLarge passes through, or the name would stay on the stack and
            // a later use would be taken for a cycle. Nested calls have removed their own names by
            // now, so the last one is ours.
            _prefabStack.RemoveAt(_prefabStack.Count - 1);
        }
    }

    /// <summary>
    /// The prefab's own 'name:' wins; otherwise 'props/Crate' gives "Crate".
    /// </summary>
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
        // A value that cannot be read leaves the property as it was: the default on a new object,
        // the prefab's value on a copy.
        foreach (var (key, value) in map.Entries)
        {
            switch (key.Value)
            {
                // Already handled by BuildObject; listed so that it is not reported as unknown.
                case "prefab":
                    break;
                case "name":
                    if (Text(value, "a name") is { } n && CheckName(n, value)) obj.Name = n;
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
                    if (TryRead(value, typeof(Vec3), scope, out var p) && InRange("position", null, value, p)) t.LocalPosition = (Vec3)p!;
                    break;
                case "rotation":
                    if (TryRead(value, typeof(Quat), scope, out var r)) t.LocalRotation = (Quat)r!;
                    break;
                case "scale":
                    // A single number scales all axes alike. The branches split on the node's
                    // kind, so a bad scalar is reported as a number and not as a malformed vector.
                    if (value is LevelScalar && TryRead(value, typeof(float), scope, out var u) && InRange("scale", ScaleRange, value, u)) t.LocalScale = new Vec3((float)u!);
                    else if (value is not LevelScalar && TryRead(value, typeof(Vec3), scope, out var s) && InRange("scale", ScaleRange, value, s)) t.LocalScale = (Vec3)s!;
                    break;
                case "components":
                    ApplyComponents(obj, value, scope, merge);
                    break;
                case "children":
                    ApplyChildren(obj, value, scope, merge);
                    break;
                default:
                    Error(key, $"unknown object key '{key.Value}'" + Suggest.Hint(key.Value, ObjectKeys));
                    break;
            }
        }
    }

    // A scale that size-wise turns a shape into a point or past the physics world's reach is never a level's intent.
    private static readonly LevelRangeAttribute ScaleRange = new(-10_000, 10_000);

    // References address objects as /Parent/Child#Type, so a name must be a whole, separable part of one.
    private bool CheckName(string name, LevelNode at)
    {
        if (name.Length == 0) Error(at, "an object name cannot be empty");
        else if (name.Contains('/') || name.Contains('#')) Error(at, $"an object name cannot contain '/' or '#' (they separate parts of a reference), not '{name}'");
        else return true;
        return false;
    }

    /// <summary>
    /// With AcceptAnyTag an unknown tag is added to the project's own list, so later uses pass the
    /// first check.
    /// </summary>
    private bool CheckTag(string tag, LevelNode at)
    {
        var tags = World.Project.Tags;
        if (tags.Contains(tag)) return true;
        if (_context.AcceptAnyTag)
        {
            tags.Add(tag);
            return true;
        }
        Error(at, $"unknown tag '{tag}'; declare it under 'tags:' in project.yaml" + Suggest.Hint(tag, tags));
        return false;
    }

    private int? ReadLayer(LevelNode node)
    {
        if (node is not LevelScalar s || s.IsNull)
        {
            Error(node, $"expected a layer name or number, found {node.Describe()}");
            return null;
        }
        // Numbers are tried before names, so "5" means index 5 even if a layer bears that name,
        // and "40" is reported as out of range rather than unknown.
        if (int.TryParse(s.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
        {
            if (n is >= 0 and < 32) return n;
            Error(node, $"layer {n} is out of range; layers are 0 to 31");
            return null;
        }
        var l = World.Project.LayerOf(s.Value);
        if (l >= 0) return l;
        Error(node, $"unknown layer '{s.Value}'; name it under 'layers:' in project.yaml" + Suggest.Hint(s.Value, World.Project.LayerNames));
        return null;
    }

    private void ApplyComponents(SceneObject obj, LevelNode node, LevelScope scope, bool merge)
    {
        // An empty 'components:' adds nothing, and on a prefab copy it removes nothing.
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
                // If the copy has two components of a type and the list three entries for it, nth
                // runs 0, 1, 2: the first two entries override the existing ones in order, and the
                // third finds no match and creates a new one.
                used.TryGetValue(type, out var nth);
                used[type] = nth + 1;
                var seen = 0;
                foreach (var c in obj.Components)
                {
                    // Compares the exact type, so an entry for a base type does not override a
                    // derived component.
                    if (c.GetType() != type) continue;
                    if (seen++ == nth) { component = c; break; }
                }
            }
            component ??= CreateComponent(obj, type, typeNode);
            if (component is null) continue;
            if (entry["enabled"] is { } enabledNode)
            {
                // The flag is set at once, unlike the fields queued below. An error here does not
                // keep the entry from being queued.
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
            // Accepts a non-public constructor too. What the constructor throws arrives wrapped in
            // TargetInvocationException, hence the inner exception in the message below.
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
                // The parent check limits overriding to direct children. Without such a match the
                // entry adds a new child.
                if (existing != null && existing.Parent == obj.Transform)
                {
                    ApplyObject(existing.Object, m, scope, merge: true);
                    continue;
                }
            }
            if (BuildObject(item, obj.Transform, scope) is null && UnbuiltName(item) is { } name) scope.UnbuiltChild(obj.Transform, name);
        }
    }
}
