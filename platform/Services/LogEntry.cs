namespace Runner.Platform;

/// <summary>One message of the debug log; Count above 1 says an identical error was collapsed into it.</summary>
public sealed record LogEntry(LogLevel Level, string Message, string? Context, int Frame)
{
    // Settable here so that the log can fill entries made ahead of the lines written in play (see DebugLog.Reserve).
    public LogLevel Level { get; internal set; } = Level;

    public string Message { get; internal set; } = Message;

    public string? Context { get; internal set; } = Context;

    public int Frame { get; internal set; } = Frame;

    public int Count { get; internal set; } = 1;

    public string? Detail { get; init; }

    public override string ToString() =>
        (Level == LogLevel.Info ? "" : Level == LogLevel.Warning ? "warning: " : "error: ") + Message +
        (Context is null ? "" : $" [{Context}]") + (Count > 1 ? $" (x{Count})" : "");
}
