namespace Runner.Platform;

/// <summary>One message of the debug log; Count above 1 says an identical error was collapsed into it.</summary>
public sealed record LogEntry(LogLevel Level, string Message, string? Context, int Frame)
{
    public int Count { get; internal set; } = 1;

    public string? Detail { get; init; }

    public override string ToString() =>
        (Level == LogLevel.Info ? "" : Level == LogLevel.Warning ? "warning: " : "error: ") + Message +
        (Context is null ? "" : $" [{Context}]") + (Count > 1 ? $" (x{Count})" : "");
}
