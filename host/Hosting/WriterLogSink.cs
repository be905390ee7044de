using Runner.Platform;

namespace Runner.Host.Hosting;

/// <summary>Warnings and errors of a windowed run, written to the error stream as they happen.</summary>
public sealed class WriterLogSink(TextWriter writer) : ILogSink
{
    public void Write(LogEntry entry)
    {
        if (entry.Level >= LogLevel.Warning) writer.WriteLine(entry);
    }

    public static Action<World> For(TextWriter writer) => w => w.Log.AddSink(new WriterLogSink(writer));
}
