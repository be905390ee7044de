/*
 * Resolves the text of a reference to a live object for a field of a given type. TryReadReference
 * looks at how the text starts: a slash is a path looked up in the scope, 'asset:' and 'prefab:'
 * are handled in place, and other prefixes go to the resolvers through TryKindReference. Paths and
 * prefabs yield a whole object, from which FromObject takes the object, its transform or a
 * component, as the field requires. TryRead also calls TryKindReference directly for types that
 * are not references by nature.
 */
namespace Runner.Platform;

// References: scene paths, components, assets, prefabs and clips.
internal sealed partial class LevelBuild
{
    /// <summary>
    /// Interfaces count because a component or an asset may implement them.
    /// </summary>
    private static bool IsReferenceType(Type t) =>
        t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t)
        || typeof(DataAsset).IsAssignableFrom(t) || t.IsInterface;

    /// <summary>
    /// The return value tells whether the text was dealt with, and ok whether value can be used.
    /// False adds no error, so the caller can try another reading; true with ok false means the
    /// error is already reported.
    /// </summary>
    private bool TryKindReference(LevelScalar s, Type type, out object? value, out bool ok)
    {
        value = null;
        ok = false;
        var text = s.Value.Trim();
        var colon = text.IndexOf(':');
        // Refuses text without a colon as well as an empty prefix, as in ":Name".
        if (colon <= 0) return false;
        var prefix = text[..colon];
        var resolver = Types.References.Find(prefix, type, out _);
        if (resolver is null)
        {
            // An unknown prefix may just be ordinary text with a colon and is left to the caller.
            // A known one that does not fit the field is an error.
            if (!Types.References.IsKnownPrefix(prefix)) return false;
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
            value = resolver(_context.References, name, out error);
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
        // An empty reference is valid and gives null.
        if (s.IsNull) return true;
        var text = s.Value.Trim();
        if (text.StartsWith('/'))
        {
            if (scope.IsAsset)
            {
                Error(node, $"a data asset cannot refer to scene objects ('{text}'); they come and go with their scene");
                return false;
            }
            // "/Door/Hinge#Light" splits into the path "/Door/Hinge" and the type name "Light".
            // CheckName keeps '#' out of object names, so the first one is the divider.
            var hash = text.IndexOf('#');
            var path = hash < 0 ? text : text[..hash];
            var obj = scope.Find(path, out var error);
            if (obj is null)
            {
                if (error != null) Error(node, error);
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
                Error(node, $"no asset '{name}'" + Suggest.Hint(name, AssetNames));
                return false;
            }
            // Noted before the type check, so an asset that does not fit the field is recorded as
            // well. Nothing is recorded when the list is null.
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
            var template = _context.Prefabs.Template(name, Errors, node);
            if (template is null) return false;
            // Code makes copies of this template as it is: a reference its prefab left to the scene stays empty.
            foreach (var left in LevelDataCheck.RequiredLeftOut(template))
                Error(node, $"'prefab:{name}' is copied by code with nothing to give it what a scene would: {left}");
            // The complaints above do not end the read; whether the template fits the field is
            // decided here.
            return FromObject(node, template, null, type, text, out value);
        }
        if (TryKindReference(s, type, out value, out var handled)) return handled;
        Error(node, $"expected a reference like /Path, /Path#Type, asset:NAME or prefab:NAME for a field of type {Readable(type)}, found '{text}'");
        return false;
    }

    private bool FromObject(LevelNode node, SceneObject obj, string? typeName, Type type, string text, out object? value)
    {
        value = null;
        // Without a '#Type' part the field's own type decides what is taken from the object.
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
            // Slicing at '#' relies on a type name being passed only when the text contains one.
            Error(node, $"this field holds {(type == typeof(Transform) ? "a transform" : "an object")}; write '{text[..text.IndexOf('#')]}' without '#{typeName}'");
            return false;
        }
        // An interface is let through although it may not fit the field's type: the component
        // found under it still can, which the instance check below decides.
        if (!type.IsAssignableFrom(named) && !named.IsInterface)
        {
            Error(node, $"{named.Name} does not fit a field of type {Readable(type)}");
            return false;
        }
        var found = obj.Get(named);
        if (found is null || !type.IsInstanceOfType(found))
        {
            Error(node, $"'{obj.Path}' has no {named.Name}" + Suggest.Hint(named.Name, obj.Components.Select(x => x.GetType().Name)));
            return false;
        }
        value = found;
        return true;
    }
}
