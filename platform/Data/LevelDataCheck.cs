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

    private LevelDataCheck(List<LevelMapping> entries, ConditionalWeakTable<object, LevelMapping> records, List<LevelError> errors, IReadOnlySet<string>? tags)
    {
        _entries = entries;
        _records = records;
        _errors = errors;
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

    /// <summary>Problems reported so far for this target.</summary>
    public int Count { get; private set; }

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

    /// <summary>The node the path leads to, or the last node of it that was written.</summary>
    private LevelNode Find(object[] at)
    {
        // A prefab copy's component may be written in several places: the override written last wins.
        for (var e = _entries.Count - 1; e >= 0; e--)
        {
            if (at.Length == 0 || at[0] is not string first || _entries[e][first] is not { } node) continue;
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
        return _entries[^1];
    }

    /// <summary>Runs the checks of every filled target that has one, once per target, in the order they were filled.</summary>
    internal static void RunAll(IEnumerable<(object Target, LevelMapping Node)> filled, ConditionalWeakTable<object, LevelMapping> records, List<LevelError> errors, IReadOnlySet<string>? tags)
    {
        var order = new List<ILevelDataCheck>();
        var entries = new Dictionary<ILevelDataCheck, List<LevelMapping>>(ReferenceEqualityComparer.Instance);
        foreach (var (target, node) in filled)
        {
            if (target is not ILevelDataCheck c) continue;
            if (!entries.TryGetValue(c, out var list))
            {
                entries[c] = list = new List<LevelMapping>(1);
                order.Add(c);
            }
            list.Add(node);
        }
        foreach (var c in order)
        {
            var check = new LevelDataCheck(entries[c], records, errors, tags);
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
    }
}
