namespace Runner.Platform;

/// <summary>One problem in the level data, with the place it was found.</summary>
public sealed record LevelError(string File, int Line, int Column, string Message)
{
    public static LevelError At(LevelNode node, string message) => new(node.File, node.Line, node.Column, message);

    public override string ToString() => $"{File}:{Line}:{Column}: {Message}";
}
