namespace Runner.Platform;

/// <summary>Receives log messages as they are written (console, file, overlay).</summary>
public interface ILogSink
{
    void Write(LogEntry entry);
}
