using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Runner.Platform;

namespace Runner.Host.Hosting;

/// <summary>
/// The debug log of a run as JSON lines, one per message as it is written:
/// <c>{"frame":120,"scene":"Level01","level":"info","text":"...","object":"Player"}</c> (<c>object</c> when the message
/// came from one, <c>count</c> when an error repeats). How a designer reads what a log call or a binding did without
/// the overlay.
/// </summary>
public sealed class JsonLogSink : ILogSink, IDisposable
{
    private readonly TextWriter _writer;
    private readonly bool _owned;
    private readonly World _world;

    private JsonLogSink(TextWriter writer, bool owned, World world)
    {
        _writer = writer;
        _owned = owned;
        _world = world;
    }

    /// <summary>A file made (or emptied) for the run, or the error stream for "-"; one that cannot be written is a <see cref="SessionException"/>.</summary>
    public static JsonLogSink Open(string path, TextWriter errorStream, World world)
    {
        if (path == "-") return new JsonLogSink(errorStream, owned: false, world);
        // Where it may go is every output's rule; it is written in place, though, as the log of a run that fails
        // is the one most wanted.
        if (OutputFile.Problem(path, what: "log") is { } problem) throw new SessionException(problem);
        try { return new JsonLogSink(new StreamWriter(path, append: false), owned: true, world); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new SessionException($"{path}: cannot write the log ({e.Message})");
        }
    }

    // Texts as written, not escaped beyond what JSON needs (the toolkit logs in more than one language).
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public int Lines { get; private set; }

    public void Write(LogEntry entry)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer, Options))
        {
            json.WriteStartObject();
            // The frame it is written in: a repeated message carries the frame it was first written in.
            json.WriteNumber("frame", _world.Time.FrameCount);
            json.WriteString("scene", _world.Scene?.Name);
            json.WriteString("level", entry.Level switch { LogLevel.Error => "error", LogLevel.Warning => "warning", _ => "info" });
            json.WriteString("text", entry.Message);
            if (entry.Context != null) json.WriteString("object", entry.Context);
            if (entry.Count > 1) json.WriteNumber("count", entry.Count);
            json.WriteEndObject();
        }
        _writer.WriteLine(Encoding.UTF8.GetString(buffer.WrittenSpan));
        Lines++;
    }

    public void Dispose()
    {
        if (_owned) _writer.Dispose();
        else _writer.Flush();
    }
}
