namespace Runner.Platform;

/// <summary>One problem in the level data, with the place it was found.</summary>
public sealed record LevelError(string File, int Line, int Column, string Message)
{
    /// <summary>Longest message kept whole; a longer one (a huge name echoed from the file) keeps its start and end.</summary>
    public const int MaxMessageLength = 400;

    public string Message { get; init; } = Clip(Message);

    public static LevelError At(LevelNode node, string message) => new(node.File, node.Line, node.Column, message);

    public override string ToString() => $"{File}:{Line}:{Column}: {Message}";

    private static string Clip(string message)
    {
        if (message.Length <= MaxMessageLength) return message;
        var keep = MaxMessageLength / 2 - 20;
        return $"{message[..keep]} ... ({message.Length - 2 * keep} characters left out) ... {message[^keep..]}";
    }
}
