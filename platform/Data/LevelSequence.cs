namespace Runner.Platform;

/// <summary>A list of nodes, written as "- item" lines or [a, b].</summary>
public sealed class LevelSequence : LevelNode
{
    public LevelSequence(string file, int line, int column) : base(file, line, column) { }

    public List<LevelNode> Items { get; } = new();

    public override string Describe() => "a list";
}
