/*
 * Builds a JSON Schema by reflecting over a type registry. Generate lays out a root that only
 * points at named definitions, has Writer fill the shared defs dictionary, then moves its entries
 * under the root. Writer puts down the fixed file shapes first, then a branch per component and
 * asset type, and turns each field's type into a schema through Value, which calls itself for
 * nullable types and list items and adds a definition for a record type when it first meets one.
 * Pointers go by name, so a definition may be referred to before it is written, but WriteFiles
 * must finish before defs is copied.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Runner.Platform;

/// <summary>
/// A JSON Schema of the level files, made from the type registry, for editors with a YAML language server: one
/// schema for scenes, prefabs, data assets and project.yaml (told apart by their top keys). Every component and
/// asset type is described with the fields level data fills, as the loader reads them: numbers, enums by name,
/// vectors, colours, layers, references (paths, <c>prefab:</c>, <c>asset:</c> and registered kinds such as
/// <c>clip:</c>), lists, records and event bindings. A field the schema does not list is a field the loader refuses.
/// </summary>
public static partial class LevelSchema
{
    /// <summary>
    /// The if/then/else chains at the root and in Operations need draft-07 or later. In this draft
    /// keywords beside a $ref are ignored, so Described wraps a reference in allOf to give it a
    /// description and default.
    /// </summary>
    private const string Draft = "http://json-schema.org/draft-07/schema#";

    /// <summary>The schema as indented JSON text, the same for the same registry.</summary>
    public static string Generate(LevelTypes types)
    {
        // Sorted by ordinal name, so the definitions come out in the same order whatever order the
        // writer reaches them in.
        var defs = new SortedDictionary<string, JsonNode>(StringComparer.Ordinal);
        var writer = new Writer(types, defs);
        // The tests run in order and the first match wins: a file with both objects and type is
        // checked as a scene. A mapping with none of the listed keys is checked as a single
        // object, the prefab shape. An empty document is null, and required only tests mappings,
        // so it takes the first branch, where sceneFile accepts null.
        var root = new JsonObject
        {
            ["$schema"] = Draft,
            ["description"] = "A scene (objects:), a prefab (one object), a data asset (type:) or project.yaml (tags:, layers:, physics:, scenes:).",
            ["if"] = new JsonObject { ["required"] = new JsonArray("objects") },
            ["then"] = Ref("sceneFile"),
            ["else"] = new JsonObject
            {
                ["if"] = new JsonObject { ["required"] = new JsonArray("type") },
                ["then"] = Ref("assetFile"),
                ["else"] = new JsonObject
                {
                    ["if"] = new JsonObject { ["anyOf"] = new JsonArray(Required("tags"), Required("layers"), Required("physics"), Required("scenes")) },
                    ["then"] = Ref("projectFile"),
                    ["else"] = Ref("object"),
                },
            },
        };
        writer.WriteFiles();
        var definitions = new JsonObject();
        // A JsonNode can have one parent and throws when added to a second. The nodes in defs have
        // none until this loop gives them one.
        foreach (var (name, node) in defs) definitions[name] = node;
        root["definitions"] = definitions;
        var options = new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        return root.ToJsonString(options).ReplaceLineEndings("\n") + "\n";
    }

    /// <summary>
    /// Makes a new node per call, since one node cannot be placed in two spots of the tree.
    /// </summary>
    private static JsonObject Ref(string def) => new() { ["$ref"] = "#/definitions/" + def };

    /// <summary>
    /// A test that the key is present, whatever its value; the root joins four of these with anyOf
    /// to recognise a project file.
    /// </summary>
    private static JsonObject Required(string key) => new() { ["required"] = new JsonArray(key) };

    private static JsonArray Types(params string[] names) => new([.. names.Select(n => (JsonNode)n)]);

    private sealed partial class Writer(LevelTypes types, SortedDictionary<string, JsonNode> defs)
    {
        public void WriteFiles()
        {
            defs["sceneFile"] = Closed(new JsonObject { ["objects"] = ListOf(Ref("object")) });
            defs["object"] = Closed(new JsonObject
            {
                ["name"] = Text("The object's name; in a prefab copy, its new name"),
                ["tag"] = Text("A tag declared in project.yaml"),
                ["layer"] = new JsonObject { ["description"] = "A layer name from project.yaml, or 0..31", ["type"] = Types("string", "integer") },
                ["active"] = new JsonObject { ["type"] = "boolean" },
                ["position"] = Floats(3, 3, "[x, y, z]"),
                ["rotation"] = Floats(3, 3, "Euler degrees [x, y, z]"),
                ["scale"] = new JsonObject { ["description"] = "A number or [x, y, z]", ["anyOf"] = new JsonArray(new JsonObject { ["type"] = "number" }, Floats(3, 3, "[x, y, z]")) },
                ["components"] = ListOf(Ref("component")),
                ["children"] = ListOf(Ref("object")),
                ["prefab"] = Text("A prefab's name under prefabs/: this object is its copy, the other keys override it"),
            }, "An object: name, tag, layer, active, pose, components and children; or prefab: NAME plus overrides");
            // Kept in a variable because Closed sets neither required nor allOf, which are added
            // below. Leaving arg out is valid.
            var binding = Closed(new JsonObject
            {
                ["target"] = Pattern("^\\s*(/|asset:|prefab:)", "What is called: /Path (the object), /Path#Type (its component), asset:NAME or prefab:NAME"),
                ["method"] = new JsonObject { ["description"] = "An operation of the target (docs/reference.md lists each type's)", ["type"] = "string" },
                ["arg"] = new JsonObject { ["description"] = "A constant argument, read as the method's parameter; none passes the event's own arguments on" },
            }, "One binding of an event");
            binding["required"] = new JsonArray("target", "method");
            // Each entry is an if/then on the target's text that adds suggestions for method. They
            // end in a plain string choice, so an operation name that is not listed still
            // validates.
            binding["allOf"] = Operations();
            defs["binding"] = binding;
            defs["component"] = Typed(types.ComponentTypes, "component", "A component: '- type: Name' and its fields");
            defs["assetFile"] = Typed(types.AssetTypes, "asset", "A data asset: 'type: Name' and its fields");
            // The layers pattern takes 0 to 9, 10 to 29, then 30 and 31. With additionalProperties
            // false, a key such as 32 or 07 matches nothing and is marked.
            defs["projectFile"] = Closed(new JsonObject
            {
                ["tags"] = ListOf(Text("A tag")),
                ["layers"] = new JsonObject
                {
                    ["description"] = "Layer names by number, 0..31",
                    ["type"] = Types("object", "null"),
                    ["patternProperties"] = new JsonObject { ["^([0-9]|[12][0-9]|3[01])$"] = new JsonObject { ["type"] = "string" } },
                    ["additionalProperties"] = false,
                },
                ["physics"] = Closed(new JsonObject
                {
                    ["gravity"] = Floats(3, 3, "[x, y, z]"),
                    ["fixedStep"] = new JsonObject { ["type"] = "number" },
                    ["ignoreCollisions"] = ListOf(new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = Types("string", "integer") }, ["minItems"] = 2, ["maxItems"] = 2 }),
                }),
                ["scenes"] = ListOf(Text("A scene's name under scenes/, in build order")),
            });
        }

        // An entry with 'type:' naming one of the types, and the fields of the type it names: one branch per type,
        // told apart by its 'type:' values, so a language server picks the branch and completes its fields in block
        // and flow mappings alike.
        private JsonObject Typed(IReadOnlyList<Type> list, string kind, string description)
        {
            var branches = new JsonArray();
            // Ordered by full name, so the branches do not depend on the order of the registry's
            // list.
            foreach (var t in list.OrderBy(LevelTypes.FullName, StringComparer.Ordinal))
            {
                // The kind and a dot go in front, so component.X and asset.X stay apart and
                // neither collides with the fixed names such as component or object.
                var def = kind + "." + LevelTypes.FullName(t);
                var own = NamesOf(t, kind);
                // A type that no name finds could not be written in a level, so it gets neither a
                // definition nor a branch.
                if (own.Count == 0) continue;
                defs[def] = Fields(t, own, kind == "component" && typeof(SceneBehaviour).IsAssignableFrom(t));
                branches.Add(Ref(def));
            }
            // Unlike the shapes from Closed, an entry here may not be null: it has to be a mapping
            // that names its type.
            return new JsonObject
            {
                ["description"] = description,
                ["type"] = "object",
                ["required"] = new JsonArray("type"),
                ["anyOf"] = branches,
            };
        }

        // The names level data may use for the type: those that find exactly this type.
        private List<string> NamesOf(Type t, string kind)
        {
            // Runs from the short name outwards. For Inner nested in Mid nested in Outer the
            // candidates are Inner, Mid.Inner, Outer.Mid.Inner and then the full name.
            var candidates = new List<string> { t.Name };
            var chain = t.Name;
            for (var d = t.DeclaringType; d != null; d = d.DeclaringType) candidates.Add(chain = d.Name + "." + chain);
            candidates.Add(LevelTypes.FullName(t));
            var found = new List<string>();
            // The full name can equal an earlier candidate, as for a type outside a namespace, and
            // the names end up in an enum whose values should be unique.
            foreach (var n in candidates.Distinct())
            {
                // Asks the registry's own lookup, so a short name that leads to another type, or
                // to none, is dropped and the longer names remain.
                var hit = kind == "component" ? types.FindComponent(n, out _) : types.FindAsset(n, out _);
                if (hit == t) found.Add(n);
            }
            return found;
        }

        /// <summary>
        /// The type key, enabled and the type's own fields go into one properties object before
        /// Closed is called: additionalProperties looks only at the properties beside it, so a key
        /// described elsewhere would be refused.
        /// </summary>
        private JsonObject Fields(Type t, List<string> names, bool behaviour)
        {
            var summary = LevelDocs.Summary(t);
            var props = new JsonObject
            {
                ["type"] = new JsonObject
                {
                    ["description"] = summary ?? LevelTypes.FullName(t),
                    ["enum"] = new JsonArray([.. names.Select(n => (JsonNode)n)]),
                },
            };
            if (behaviour) props["enabled"] = new JsonObject { ["description"] = "Whether it runs; true unless set", ["type"] = "boolean", ["default"] = true };
            AddFields(props, t);
            var o = Closed(props, summary is null ? LevelTypes.FullName(t) : LevelTypes.FullName(t) + ": " + summary);
            // Replaces the object-or-null that Closed sets, since an entry that must name its type
            // cannot be empty.
            o["type"] = "object";
            return o;
        }

        /// <summary>
        /// Maps a field type to its schema, or gives null when level data cannot hold it, which
        /// makes AddFields leave the field out. The order of the tests matters: the special cases
        /// come before the broader ones that would also match them.
        /// </summary>
        private JsonNode? Value(Type type)
        {
            var under = Nullable.GetUnderlyingType(type);
            // The null result passes through, so a nullable of an unsupported type is unsupported
            // too. An int? becomes anyOf of integer and null.
            if (under != null) return Value(under) is { } inner ? OrNull(inner) : null;
            if (type == typeof(string)) return Text(null);
            if (type == typeof(bool)) return new JsonObject { ["type"] = "boolean" };
            if (type == typeof(float) || type == typeof(double) || type == typeof(decimal)) return new JsonObject { ["type"] = "number" };
            // bool, float and double are primitive as well, so they have to be handled above or
            // they would be described as integers. decimal is not primitive and is named there for
            // that reason.
            if (type.IsPrimitive) return new JsonObject { ["type"] = "integer" };
            if (type.IsEnum) return Enum(type);
            if (type == typeof(Vec2)) return Floats(2, 2, "[x, y]");
            if (type == typeof(Vec3)) return Floats(3, 3, "[x, y, z]");
            if (type == typeof(Vector4)) return Floats(4, 4, "[x, y, z, w]");
            if (type == typeof(Quat)) return Floats(3, 3, "Euler degrees [x, y, z]");
            if (type == typeof(Rgba))
                return new JsonObject
                {
                    ["description"] = "A colour: \"#rrggbb\", \"#rrggbbaa\" (quoted), [r, g, b] or [r, g, b, a]",
                    ["anyOf"] = new JsonArray(new JsonObject { ["type"] = "string", ["pattern"] = "^\\s*#([0-9a-fA-F]{6}|[0-9a-fA-F]{8})\\s*$" }, Floats(3, 4, "[r, g, b, a]")),
                };
            if (type == typeof(LayerBits))
                return new JsonObject
                {
                    ["description"] = "Layers: a name or number, a list of them, or Everything",
                    ["anyOf"] = new JsonArray(new JsonObject { ["type"] = Types("string", "integer", "null") },
                        new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = Types("string", "integer") } }),
                };
            // An element type without a schema rules out the whole list. Nesting works through the
            // recursion: float[][] gives a list of lists of numbers.
            if (type.IsArray && type.GetArrayRank() == 1) return Value(type.GetElementType()!) is { } item ? ListOf(item) : null;
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return Value(type.GetGenericArguments()[0]) is { } entry ? ListOf(entry) : null;
            if (typeof(MulticastEventBase).IsAssignableFrom(type)) return ListOf(Ref("binding"), "Event bindings: target, method and an optional constant arg");
            if (IsReference(type)) return Reference(type);
            // Reached only by types that IsReference turned down. Prefixes a and b would give the
            // pattern ^(a|b): and the text "a:NAME or b:NAME".
            var kinds = types.References.PrefixesFor(type);
            if (kinds.Count > 0) return Pattern($"^({string.Join("|", kinds)}):", $"A reference: {string.Join(" or ", kinds.Select(k => k + ":NAME"))}");
            if (IsRecord(type)) return Record(type);
            // The loader refuses to fill it: the field is left out.
            return null;
        }

        /// <summary>
        /// Interfaces count because an object in the scene or an asset may implement one; Reference
        /// gives them the widest pattern.
        /// </summary>
        private static bool IsReference(Type t) =>
            t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) || typeof(DataAsset).IsAssignableFrom(t) || t.IsInterface;

        /// <summary>
        /// A record must be known to the registry, marked serializable and possible to create. A
        /// class needs a parameterless constructor, public or not; a struct can be made without
        /// declaring one.
        /// </summary>
        private bool IsRecord(Type t) =>
            types.Knows(t) && t.IsDefined(typeof(SerializableAttribute), false) && !t.IsAbstract && !t.IsInterface && !typeof(Delegate).IsAssignableFrom(t)
            && (t.IsValueType || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null);

        /// <summary>
        /// Tested from the most specific form. An asset takes only asset:, an interface takes paths
        /// and both prefixes, and the rest take a path or prefab:. The patterns check how the text
        /// starts, not whether the target exists. Null is accepted, so a reference may be left
        /// empty.
        /// </summary>
        private JsonNode Reference(Type t)
        {
            var what = LevelBuild.Readable(t);
            if (typeof(DataAsset).IsAssignableFrom(t)) return OrNull(Pattern("^\\s*asset:", $"A {what} asset: asset:NAME"));
            if (t.IsInterface) return OrNull(Pattern("^\\s*(/|asset:|prefab:)", $"A {what}: /Path, /Path#Type, asset:NAME or prefab:NAME"));
            if (t == typeof(SceneObject) || t == typeof(Transform)) return OrNull(Pattern("^\\s*(/|prefab:)", $"A {what}: /Path or prefab:NAME"));
            return OrNull(Pattern("^\\s*(/|prefab:)", $"A {what}: /Path, /Path#Type or prefab:NAME"));
        }

        private JsonNode Record(Type t)
        {
            var def = "record." + LevelTypes.FullName(t);
            // The key check also ends recursion. For a class Node with a List<Node> field,
            // AddFields comes back here for Node, finds the entry and returns a pointer instead of
            // descending again.
            if (!defs.ContainsKey(def))
            {
                defs[def] = new JsonObject(); // placed first: a record may hold a list of its own kind
                var props = new JsonObject();
                AddFields(props, t);
                var summary = LevelDocs.Summary(t);
                // Takes the placeholder's place under the same key, so pointers handed out while
                // the fields were being read lead to the finished definition.
                defs[def] = Closed(props, summary is null ? LevelTypes.FullName(t) : LevelTypes.FullName(t) + ": " + summary);
                if (!t.IsValueType) ((JsonObject)defs[def])["type"] = Types("object", "null");
            }
            return Ref(def);
        }

        /// <summary>
        /// An ordinary enum takes one name. A flags enum takes one name or a list of them, and the
        /// names are cloned for the list because the first array already has a parent. System.Enum
        /// is written in full since this method hides the short name.
        /// </summary>
        private JsonNode Enum(Type type)
        {
            var names = new JsonArray([.. System.Enum.GetNames(type).Select(n => (JsonNode)n)]);
            var one = new JsonObject { ["enum"] = names };
            if (!type.IsDefined(typeof(FlagsAttribute), false)) return one;
            return new JsonObject { ["anyOf"] = new JsonArray(one, new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["enum"] = names.DeepClone() } }) };
        }
    }

    /// <summary>
    /// Refuses keys that are not in properties, which is how a misspelt key gets marked. Null
    /// passes, so a key with nothing after it is valid.
    /// </summary>
    private static JsonObject Closed(JsonObject properties, string? description = null)
    {
        var o = new JsonObject();
        if (description != null) o["description"] = description;
        o["type"] = Types("object", "null");
        o["properties"] = properties;
        o["additionalProperties"] = false;
        return o;
    }

    private static JsonObject ListOf(JsonNode item, string? description = null)
    {
        var o = new JsonObject();
        if (description != null) o["description"] = description;
        o["type"] = Types("array", "null");
        o["items"] = item;
        return o;
    }

    // YAML reads a bare 0 or true as a number or a flag; the loader takes any scalar as text.
    private static JsonObject Text(string? description)
    {
        var o = new JsonObject();
        if (description != null) o["description"] = description;
        // Null is included, so a key left empty or written ~ is not marked either.
        o["type"] = Types("string", "number", "boolean", "null");
        return o;
    }

    /// <summary>
    /// Equal bounds fix the length, as for vectors; colours pass 3 and 4 to make alpha optional.
    /// Null is not accepted here, so a nullable field gets it from OrNull.
    /// </summary>
    private static JsonObject Floats(int min, int max, string description) => new()
    {
        ["description"] = description,
        ["type"] = "array",
        ["items"] = new JsonObject { ["type"] = "number" },
        ["minItems"] = min,
        ["maxItems"] = max,
    };

    /// <summary>
    /// JSON Schema patterns match anywhere in the text unless anchored, so callers begin theirs
    /// with ^. What follows the matched start is left unchecked unless the pattern ends in $.
    /// </summary>
    private static JsonObject Pattern(string pattern, string description) => new()
    {
        ["description"] = description,
        ["type"] = "string",
        ["pattern"] = pattern,
    };

    /// <summary>
    /// The real schema must stay first: Described takes a field's description from the first anyOf
    /// branch when the entry has none of its own.
    /// </summary>
    private static JsonNode OrNull(JsonNode schema) => new JsonObject { ["anyOf"] = new JsonArray(schema, new JsonObject { ["type"] = "null" }) };
}
