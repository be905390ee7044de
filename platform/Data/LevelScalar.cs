namespace Runner.Platform;

/// <summary>A single value: text as written, and whether it was quoted (a quoted "null" is text, not nothing).</summary>
public sealed class LevelScalar : LevelNode
{
    public LevelScalar(string file, int line, int column, string value, bool quoted) : base(file, line, column)
    {
        Value = value;
        IsQuoted = quoted;
    }

    public string Value { get; }

    public bool IsQuoted { get; }

    /// <summary>An unquoted empty value, ~ or null.</summary>
    public bool IsNull => !IsQuoted && Value is "" or "~" or "null" or "Null" or "NULL";

    public override string Describe() => IsNull ? "nothing" : $"'{Shorten(Value)}'";

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";

    public override string ToString() => Value;
}
