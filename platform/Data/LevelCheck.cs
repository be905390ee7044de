using System.Runtime.CompilerServices;

namespace Runner.Platform;

/// <summary>Where a component's level check reports: at a field of the component, or at a record (a list entry, an asset's part) it reads.</summary>
public sealed class LevelCheck
{
    private readonly LevelMapping _component;
    private readonly ConditionalWeakTable<object, LevelMapping> _records;
    private readonly List<LevelError> _errors;

    internal LevelCheck(LevelMapping component, ConditionalWeakTable<object, LevelMapping> records, List<LevelError> errors)
    {
        _component = component;
        _records = records;
        _errors = errors;
    }

    /// <summary>A problem with a field of the component (at the field when level data sets it, else at the component).</summary>
    public void Error(string field, string message) => _errors.Add(LevelError.At(_component[field] ?? _component, message));

    /// <summary>A problem with a field of a record read from level data; at the component when the record was made in code.</summary>
    public void Error(object record, string field, string message)
    {
        LevelNode at = _records.TryGetValue(record, out var node) ? node[field] ?? node : _component;
        _errors.Add(LevelError.At(at, message));
    }
}
