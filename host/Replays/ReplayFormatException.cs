namespace Runner.Host.Replays;

/// <summary>A replay file that cannot be read, with the file and line at fault.</summary>
public sealed class ReplayFormatException(string file, int line, string reason)
    : Exception($"{file}:{line}: {reason}")
{
    public string File { get; } = file;

    public int Line { get; } = line;
}
