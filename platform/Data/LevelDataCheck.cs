using System.Globalization;
using System.Runtime.CompilerServices;

namespace Runner.Platform;

/// <summary>
/// Where an <see cref="ILevelDataCheck"/> reports what is wrong with its level data. A problem names the place by
/// the path of field names and list indexes the loader read it from (<c>"Rows", 3, "Lane"</c>); it is reported at
/// the deepest part of that path the file wrote, or at the component's entry when the file did not write the field.
/// </summary>
public sealed class LevelDataCheck
{
    private readonly List<LevelMapping> _entries;
    private readonly ConditionalWeakTable<object, LevelMapping> _records;
    private readonly List<LevelError> _errors;
    private readonly Costs _costs;
    private readonly Dictionary<object, List<LevelMapping>> _all;

    private LevelDataCheck(List<LevelMapping> entries, ConditionalWeakTable<object, LevelMapping> records, List<LevelError> errors, Costs costs,
        Dictionary<object, List<LevelMapping>> all, LevelLimits limits, IReadOnlySet<string>? tags)
    {
        _all = all;
        _entries = entries;
        _records = records;
        _errors = errors;
        _costs = costs;
        Limits = limits;
        Tags = tags;
    }

    /// <summary>The project's tags, for a field that holds tag names; null when the load takes any tag (no project.yaml).</summary>
    public IReadOnlySet<string>? Tags { get; }

    /// <summary>
    /// Reports each text of a list that holds tags and names none of the project's, at its entry with the nearest
    /// tag; a misspelt tag would otherwise never match and the component would quietly do nothing.
    /// </summary>
    public void Tagged(IReadOnlyList<string> values, string field)
    {
        if (Tags is null) return;
        for (var i = 0; i < values.Count; i++)
            if (values[i] is { Length: > 0 } tag && !Tags.Contains(tag))
                Error($"{field}: unknown tag '{tag}'; declare it under 'tags:' in project.yaml" + Suggest.Hint(tag, Tags), field, i);
    }

    /// <summary>The bounds of the load: a check compares what its data multiplies into with these.</summary>
    public LevelLimits Limits { get; }

    /// <summary>Problems reported so far for this target.</summary>
    public int Count { get; private set; }

    /// <summary>
    /// Whether this is a prefab checked on its own: references the scene that places it gives are not there yet,
    /// and are checked with that scene.
    /// </summary>
    public bool InPrefab { get; private init; }

    public void Error(string message, params object[] at)
    {
        _errors.Add(LevelError.At(Find(at), message));
        Count++;
    }

    /// <summary>
    /// A problem with a field of a record read from level data anywhere (a list entry, a part of an asset the target
    /// uses), at that field as written; at the target's entry when the record was made in code.
    /// </summary>
    public void ErrorAt(object record, string field, string message)
    {
        LevelNode at = _records.TryGetValue(record, out var node) ? node[field] ?? node : _entries[^1];
        _errors.Add(LevelError.At(at, message));
        Count++;
    }

    /// <summary>
    /// Says how many objects the target will make when its scene starts (copies counted with their children), because
    /// of the field the path names (which may start with another component, see <see cref="Find"/>). The scene's components together may make <see cref="LevelLimits.MaxMadeObjects"/>;
    /// past that the load fails at the largest maker.
    /// </summary>
    public void Makes(long objects, params object[] at) => _costs.Objects.Add((objects, Find(at), _target));

    /// <summary>Says how many triangles the target will build into meshes of its own, from the field the path names; see <see cref="Makes"/>.</summary>
    public void Builds(long triangles, params object[] at) => _costs.Triangles.Add((triangles, Find(at), _target));

    /// <summary>Objects in a template's tree: what one copy of it makes.</summary>
    public static long ObjectsIn(SceneObject? template)
    {
        if (template is null) return 0;
        var count = 0L;
        var stack = new Stack<Transform>();
        stack.Push(template.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            count++;
            for (var i = 0; i < t.ChildCount; i++) stack.Push(t.GetChild(i));
        }
        return count;
    }

    private string _target = "";

    private sealed class Costs
    {
        public readonly List<(long Count, LevelNode At, string Target)> Objects = new();
        public readonly List<(long Count, LevelNode At, string Target)> Triangles = new();

        public void Judge(List<LevelError> errors, LevelLimits limits)
        {
            Judge(errors, Objects, limits.MaxMadeObjects, "make {0} objects when the scene starts");
            Judge(errors, Triangles, limits.MaxMadeTriangles, "build {0} triangles into meshes");
        }

        private static void Judge(List<LevelError> errors, List<(long Count, LevelNode At, string Target)> costs, long limit, string what)
        {
            if (costs.Count == 0) return;
            var total = 0L;
            var largest = costs[0];
            foreach (var c in costs)
            {
                total += Math.Max(0, c.Count);
                if (c.Count > largest.Count) largest = c;
            }
            if (total <= limit) return;
            var rest = total == largest.Count ? "" : $", {total} with the scene's other components";
            errors.Add(LevelError.At(largest.At, $"this {largest.Target} would {string.Format(CultureInfo.InvariantCulture, what, largest.Count)}{rest}; "
                + $"a scene's components may {string.Format(CultureInfo.InvariantCulture, what, $"at most {limit}")}"));
        }
    }

    /// <summary>
    /// The node the path leads to, or the last node of it that was written. A path may start with another filled
    /// component (the spline a layout lies along): it is then followed in that component's entries.
    /// </summary>
    private LevelNode Find(object[] at)
    {
        var entries = _entries;
        if (at.Length > 0 && at[0] is not string && at[0] is not int && _all.TryGetValue(at[0], out var other))
        {
            entries = other;
            at = at[1..];
        }
        // A prefab copy's component may be written in several places: the override written last wins.
        for (var e = entries.Count - 1; e >= 0; e--)
        {
            if (at.Length == 0 || at[0] is not string first || entries[e][first] is not { } node) continue;
            for (var i = 1; i < at.Length; i++)
            {
                LevelNode? next = (node, at[i]) switch
                {
                    (LevelMapping m, string key) => m[key],
                    (LevelSequence s, int index) when index >= 0 && index < s.Items.Count => s.Items[index],
                    _ => null,
                };
                if (next is null) break;
                node = next;
            }
            return node;
        }
        return entries[^1];
    }

    /// <summary>Runs the checks of every filled target that has one, once per target, in the order they were filled.</summary>
    internal static void RunAll(IEnumerable<(object Target, LevelMapping Node)> filled, ConditionalWeakTable<object, LevelMapping> records, List<LevelError> errors, LevelLimits limits,
        IReadOnlySet<string>? tags, bool template = false)
    {
        var costs = new Costs();
        var order = new List<ILevelDataCheck>();
        var entries = new Dictionary<object, List<LevelMapping>>(ReferenceEqualityComparer.Instance);
        foreach (var (target, node) in filled)
        {
            if (!entries.TryGetValue(target, out var list))
            {
                entries[target] = list = new List<LevelMapping>(1);
                if (target is ILevelDataCheck c) order.Add(c);
            }
            list.Add(node);
        }
        CheckRequired(entries, errors, template);
        foreach (var c in order)
        {
            var check = new LevelDataCheck(entries[c], records, errors, costs, entries, limits, tags) { _target = c.GetType().Name, InPrefab = template };
            try
            {
                c.CheckLevelData(check);
            }
            catch (Exception e)
            {
                // A faulty check is a problem of that component's data, never a crash of the load.
                check.Error($"checking {c.GetType().Name} failed: {e.GetType().Name}: {e.Message}");
            }
        }
        costs.Judge(errors, limits);
    }

    /// <summary>The required references left empty in a template's tree, as "'/Path' Type needs its Field".</summary>
    internal static IEnumerable<string> RequiredLeftOut(SceneObject template)
    {
        var stack = new Stack<Transform>();
        stack.Push(template.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            foreach (var c in t.Object.Components)
                foreach (var member in SerializedMember.Of(c.GetType()))
                    if (member.IsRequired && member.Get(c) is null)
                        yield return $"'{t.Object.Path}' {c.GetType().Name} needs its {member.Name}";
            for (var i = 0; i < t.ChildCount; i++) stack.Push(t.GetChild(i));
        }
    }

    // A required reference left empty is refused where it was written empty, else at the component's entry. A
    // prefab's own template may leave one out: the scene that places the prefab gives it (and is checked with it).
    private static void CheckRequired(Dictionary<object, List<LevelMapping>> entries, List<LevelError> errors, bool template)
    {
        foreach (var (target, nodes) in entries)
            foreach (var member in SerializedMember.Of(target.GetType()))
            {
                if (!member.IsRequired || member.Get(target) is not null) continue;
                var written = nodes.LastOrDefault(n => n[member.Name] != null)?[member.Name];
                if (written is null && template) continue;
                errors.Add(LevelError.At(written ?? nodes[^1], $"{target.GetType().Name} needs its {member.Name}: it cannot play without one"));
            }
    }
}
