namespace Runner.Platform;

/// <summary>Keys with values in the order written. Keys are unique texts; the parser rejects duplicates.</summary>
public sealed class LevelMapping : LevelNode
{
    public LevelMapping(string file, int line, int column) : base(file, line, column) { }

    public List<KeyValuePair<LevelScalar, LevelNode>> Entries { get; } = new();

    /// <summary>The value under that key, or null.</summary>
    public LevelNode? this[string key]
    {
        get
        {
            foreach (var e in Entries)
                if (e.Key.Value == key) return e.Value;
            return null;
        }
    }

    public LevelScalar? KeyNode(string key)
    {
        foreach (var e in Entries)
            if (e.Key.Value == key) return e.Key;
        return null;
    }

    public override string Describe() => "a mapping";
}
