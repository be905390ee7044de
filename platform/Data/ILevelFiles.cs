namespace Runner.Platform;

/// <summary>
/// The files of a levels folder, addressed by paths relative to it with '/' separators. Implementations refuse
/// every path that would leave the folder, so level data can never name a file elsewhere.
/// </summary>
public interface ILevelFiles
{
    /// <summary>A short description for messages (the folder, or "in-memory levels").</summary>
    string Description { get; }

    bool Exists(string path);

    /// <summary>Reads a text file; returns null with an error when the path is refused, missing or too large.</summary>
    string? ReadText(string path, long maxBytes, out string? error);

    /// <summary>Reads a binary file; returns null with an error when the path is refused, missing or too large.</summary>
    byte[]? ReadBytes(string path, long maxBytes, out string? error);

    /// <summary>Every file under a folder (recursively) whose name ends with the suffix, sorted, as relative paths.</summary>
    IReadOnlyList<string> List(string folder, string suffix);
}
