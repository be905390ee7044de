/*
 * Drops entries below MinimumLevel, which is fixed at construction, and prints the rest through
 * their ToString.
 */
namespace Runner.Platform;

/// <summary>Writes log messages to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        Console.Error.WriteLine(entry.ToString());
    }
}
