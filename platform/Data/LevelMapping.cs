namespace Runner.Platform;

/// <summary>Keys with values in the order written. Keys are unique texts; the parser rejects duplicates.</summary>
public sealed class LevelMapping : LevelNode
{
    // Built once the mapping is large enough for a scan to cost more than the table.
    private const int IndexFrom = 16;
    private Dictionary<string, int>? _index;
    private int _indexed;

    public LevelMapping(string file, int line, int column) : base(file, line, column) { }

    public List<KeyValuePair<LevelScalar, LevelNode>> Entries { get; } = new();

    /// <summary>The value under that key, or null.</summary>
    public LevelNode? this[string key] => IndexOf(key) is var i and >= 0 ? Entries[i].Value : null;

    public LevelScalar? KeyNode(string key) => IndexOf(key) is var i and >= 0 ? Entries[i].Key : null;

    /// <summary>Adds an entry unless its key is there already; returns the key written first in that case, else null.</summary>
    public LevelScalar? TryAdd(LevelScalar key, LevelNode value)
    {
        if (KeyNode(key.Value) is { } first) return first;
        Entries.Add(new(key, value));
        return null;
    }

    private int IndexOf(string key)
    {
        if (Entries.Count < IndexFrom)
        {
            for (var i = 0; i < Entries.Count; i++)
                if (Entries[i].Key.Value == key) return i;
            return -1;
        }
        // The table catches up with entries added since (to the list directly too); the first of a key wins.
        _index ??= new Dictionary<string, int>(Entries.Count, StringComparer.Ordinal);
        for (; _indexed < Entries.Count; _indexed++) _index.TryAdd(Entries[_indexed].Key.Value, _indexed);
        return _index.TryGetValue(key, out var at) ? at : -1;
    }

    public override string Describe() => "a mapping";
}
