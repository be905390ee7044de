namespace Runner.Platform;

/// <summary>A node of a level-data file with its position, so every problem can be reported as file:line:col.</summary>
public abstract class LevelNode
{
    private protected LevelNode(string file, int line, int column)
    {
        File = file;
        Line = line;
        Column = column;
    }

    /// <summary>The file's path relative to the levels folder.</summary>
    public string File { get; }

    public int Line { get; }

    public int Column { get; }

    /// <summary>What a message calls this kind of node ("a text", "a list", "a mapping").</summary>
    public abstract string Describe();

    public string Position => $"{File}:{Line}:{Column}";
}
