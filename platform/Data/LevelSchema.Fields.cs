using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Runner.Platform;

// A field's entry: what its doc comment says, what value it takes, its default and its range, so an editor's
// completion and hover tell a designer what the field does without opening the code.
public static partial class LevelSchema
{
    private sealed partial class Writer
    {
        // The operations a binding may name, offered once the target names its type (/Path#Type) or is an object
        // (/Path): examples rather than a closed list, so the loader stays the judge of what binds.
        private JsonArray Operations()
        {
            var branches = new JsonArray { Offer("^\\s*/[^#]*$", typeof(SceneObject)) };
            foreach (var t in types.ComponentTypes.Where(t => !t.IsAbstract).OrderBy(LevelTypes.FullName, StringComparer.Ordinal))
            {
                var name = System.Text.RegularExpressions.Regex.Escape(t.Name);
                var ns = LevelTypes.FullName(t) == t.Name ? "" : "(" + System.Text.RegularExpressions.Regex.Escape(LevelTypes.FullName(t)[..^t.Name.Length]) + ")?";
                if (Offer($"#{ns}{name}\\s*$", t) is { } branch) branches.Add(branch);
            }
            return branches;
        }

        private static JsonObject? Offer(string targetPattern, Type t)
        {
            var ops = LevelOperations.Of(t);
            if (ops.Count == 0) return null;
            // One const per operation carries its own description into the completion list; the string after them
            // keeps any other name valid here.
            var offered = new JsonArray();
            foreach (var group in ops.GroupBy(o => o.Name))
            {
                var text = string.Join(" ", group.Select(o => o.Summary is { } doc ? $"{o.Signature}: {doc}" : o.Signature + "."));
                offered.Add(new JsonObject { ["const"] = group.Key, ["description"] = text });
            }
            offered.Add(new JsonObject { ["type"] = "string" });
            return new JsonObject
            {
                ["if"] = new JsonObject { ["properties"] = new JsonObject { ["target"] = new JsonObject { ["pattern"] = targetPattern } }, ["required"] = new JsonArray("target") },
                ["then"] = new JsonObject { ["properties"] = new JsonObject { ["method"] = new JsonObject { ["description"] = $"An operation of {t.Name}", ["anyOf"] = offered } } },
            };
        }

        private void AddFields(JsonObject props, Type t)
        {
            var sample = Sample(t);
            foreach (var m in SerializedMember.Of(t))
            {
                // A field whose type level data cannot hold is set only by the game: not offered.
                if (Value(m.Type) is not { } value) continue;
                props[m.Name] = Described(m, value, sample is null ? null : Default(m, sample));
            }
        }

        private static JsonNode Described(SerializedMember m, JsonNode value, JsonNode? fallback)
        {
            var entry = value is JsonObject o && !o.ContainsKey("$ref") ? o : new JsonObject { ["allOf"] = new JsonArray(value) };
            var parts = new List<string>();
            if (LevelDocs.Summary(m.Member) is { } doc) parts.Add(doc);
            if ((entry["description"] ?? entry["anyOf"]?[0]?["description"])?.GetValue<string>() is { } kind) parts.Add(kind.TrimEnd('.') + ".");
            else parts.Add(Kind(entry, m.Type));
            if (m.Range is { } range)
            {
                parts.Add($"From {Show(range.Min)} to {Show(range.Max)}.");
                Bound(entry, range);
            }
            if (fallback != null)
            {
                parts.Add("Default: " + fallback.ToJsonString() + ".");
                entry["default"] = fallback;
            }
            var text = string.Join(" ", parts);
            var ordered = new JsonObject { ["description"] = text };
            foreach (var (key, node) in entry.ToList())
            {
                if (key == "description") continue;
                entry.Remove(key);
                ordered[key] = node;
            }
            return ordered;
        }

        private static string Kind(JsonObject entry, Type type) => entry["type"]?.ToJsonString() switch
        {
            "\"number\"" => "A number.",
            "\"integer\"" => "A whole number.",
            "\"boolean\"" => "true or false.",
            _ when type == typeof(string) => "Text.",
            _ when type.IsEnum => "One of: " + string.Join(", ", System.Enum.GetNames(type)) + ".",
            _ => LevelBuild.Readable(type) + ".",
        };

        // A number field's bounds, or each number's of a vector or list field.
        private static void Bound(JsonObject entry, LevelRangeAttribute range)
        {
            var target = entry["items"] as JsonObject ?? entry;
            if (target["type"]?.ToJsonString() is "\"number\"" or "\"integer\"")
            {
                target["minimum"] = range.Min;
                target["maximum"] = range.Max;
            }
        }

        // A fresh instance, whose fields hold the values a level gets when it leaves them out.
        private static object? Sample(Type t)
        {
            try
            {
                return t.IsAbstract ? null : Activator.CreateInstance(t, nonPublic: true);
            }
            catch (Exception)
            {
                // A type that cannot be made outside a scene just shows no defaults.
                return null;
            }
        }

        private static JsonNode? Default(SerializedMember m, object sample)
        {
            object? v;
            try
            {
                v = m.Get(sample);
            }
            catch (Exception)
            {
                return null;
            }
            return v switch
            {
                null => null,
                bool b => b,
                string s => s.Length == 0 ? null : s,
                float f => Number(f),
                double d => Number(d),
                System.Enum e when !e.GetType().IsDefined(typeof(FlagsAttribute), false) && System.Enum.IsDefined(e.GetType(), e) => e.ToString(),
                System.Enum => null,
                int or long or short or sbyte or byte or ushort or uint or ulong => Convert.ToInt64(v, CultureInfo.InvariantCulture),
                Vec2 p => Numbers(p.X, p.Y),
                Vec3 p => Numbers(p.X, p.Y, p.Z),
                Vector4 p => Numbers(p.X, p.Y, p.Z, p.W),
                Rgba c => Numbers(c.R, c.G, c.B, c.A),
                _ => null,
            };
        }

        private static JsonNode? Number(double d) =>
            double.IsFinite(d) ? JsonNode.Parse(((float)d == d ? ((float)d).ToString("R", CultureInfo.InvariantCulture) : d.ToString("R", CultureInfo.InvariantCulture)).Replace("E", "e")) : null;

        private static JsonNode? Numbers(params float[] values) =>
            values.All(float.IsFinite) ? new JsonArray([.. values.Select(v => Number(v))]) : null;

        private static string Show(double d) => d.ToString(CultureInfo.InvariantCulture);
    }
}
