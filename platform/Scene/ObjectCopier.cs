/*
 * Duplicates a scene object with its descendants and components in two passes that share one map
 * from source to copy. CopyTree first builds the objects and bare components, filling the map and
 * a list of component pairs. Copy then goes through the pairs and sets each serialized member to
 * what CopyValue makes of the source's value.
 */
using System.Collections;

namespace Runner.Platform;

/// <summary>
/// Copies object trees. Each component is made fresh by its constructor and gets the source's serialized
/// values; references into the copied tree are remapped to the copy, references outside it are kept.
/// </summary>
internal static class ObjectCopier
{
    public static SceneObject Copy(World world, SceneObject source)
    {
        // Keys are compared by identity, so a type with its own Equals cannot make two sources
        // share one copy.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var root = CopyTree(world, source, null, map, pairs);
        // Values wait until the whole tree is mapped: a root component may refer to a child, whose
        // copy does not exist when the root's components are made.
        foreach (var (from, to) in pairs)
        {
            foreach (var m in SerializedMember.Of(from.GetType()))
                m.Set(to, CopyValue(m.Get(from), m.Type, map));
        }
        return root;
    }

    public static void SetTemplate(SceneObject o, bool template)
    {
        o.IsTemplate = template;
        foreach (var c in o.Transform.Children) SetTemplate(c.Object, template);
    }

    private static SceneObject CopyTree(World world, SceneObject src, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var dst = world.CreateTemplate(src.Name, parent);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        // Copies the object's own flag, not its activity in the hierarchy, which also depends on
        // its parents.
        dst.SetActiveFlagRaw(src.IsActive);
        var t = src.Transform;
        dst.Transform.SetLocalPose(t.LocalPosition, t.LocalRotation, t.LocalScale);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.Components)
        {
            // A destroyed component gets neither a copy nor a map entry.
            if (c.IsDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            // Must bypass the Enabled setter: that reaches for World on a change, which throws
            // while the copy is not yet attached.
            if (c is SceneBehaviour sb) ((SceneBehaviour)copy).SetEnabledSilently(sb.EnabledFlag);
            dst.AddComponent(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in t.Children) CopyTree(world, child.Object, dst.Transform, map, pairs);
        return dst;
    }

    public static object? CopyValue(object? value, Type declared, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case SceneObject or Transform or Component:
                // A miss in the map means the target lies outside the copied tree.
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case DataAsset: return value;
            case MulticastEventBase e:
                return e.CopyWithTargets(t => map.TryGetValue(t, out var m) ? m : t);
            case Array a:
                {
                    var et = a.GetType().GetElementType()!;
                    var copy = Array.CreateInstance(et, a.Length);
                    for (var i = 0; i < a.Length; i++) copy.SetValue(CopyValue(a.GetValue(i), et, map), i);
                    return copy;
                }
            // Matches List<T> itself only; a class derived from it goes on to the checks below.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var et = value.GetType().GetGenericArguments()[0];
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list) copy.Add(CopyValue(item, et, map));
                    return copy;
                }
        }
        var type = value.GetType();
        // A struct is taken whole, so references inside it are not remapped.
        if (type.IsValueType) return value;
        // Plain serializable records are copied member by member; anything else (clips, meshes, delegates) is shared.
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) != null
            && !typeof(Delegate).IsAssignableFrom(type))
        {
            // Records are not entered in the map, so two fields sharing one record end up with a
            // copy each.
            var copy = Activator.CreateInstance(type)!;
            foreach (var m in SerializedMember.Of(type)) m.Set(copy, CopyValue(m.Get(value), m.Type, map));
            return copy;
        }
        return value;
    }
}
