using System.Text.Json;

namespace Runner.Platform;

/// <summary>
/// Where the SDK stand-ins record their calls: in memory, in the debug log and, when a file is chosen,
/// as one JSON object per line appended to it. Nothing is ever sent anywhere.
/// </summary>
public sealed class SdkJournal : WorldService
{
    /// <summary>How many calls are kept in memory; the file, when chosen, has them all.</summary>
    public const int KeptCalls = 1000;

    private readonly RecentItems<SdkCall> _calls = new(KeptCalls);
    private StreamWriter? _file;

    /// <summary>The most recent calls, oldest first.</summary>
    public IReadOnlyList<SdkCall> Calls => _calls;

    /// <summary>The file calls are appended to, or null.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Appends every later call to the file as JSON lines; the file is created when missing (its folder is not).</summary>
    public void AppendTo(string path)
    {
        CloseFile();
        var full = System.IO.Path.GetFullPath(path);
        _file = new StreamWriter(new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        FilePath = full;
    }

    public void CloseFile()
    {
        var file = _file;
        _file = null;
        FilePath = null;
        if (file is null) return;
        // Closing flushes; a file that failed already has said so, and closing must not throw on top.
        try { file.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
    }

    /// <summary>Whether writing to the file failed (and so stopped); the run itself goes on the same.</summary>
    public bool FileFailed { get; private set; }

    public void Record(string sdk, string call, string? name = null, float? value = null)
    {
        var entry = new SdkCall(World?.Time.FrameCount ?? 0, sdk, call, name, value);
        _calls.Add(entry);
        World?.Log.Info(TextOf(entry));
        if (_file is null) return;
        try { _file.WriteLine(ToJson(entry)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            // A full disk or a vanished file must not change the game: said once, then the file is left alone.
            World?.Log.Warning($"SDK journal file '{FilePath}' could not be written ({e.Message}); writing to it stops.");
            FileFailed = true;
            Abandon();
        }
    }

    // Drops the writer without the flush a close would try again (and fail again) on a full disk.
    private void Abandon()
    {
        var file = _file;
        _file = null;
        FilePath = null;
        try { file?.BaseStream.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
    }

    // The log's text of each distinct call, made once: the same call made again (an initialisation completing at
    // every level, the same design event) writes its line without making the text again.
    private readonly Dictionary<(string Sdk, string Call, string? Name, float? Value), string> _texts = new(16);

    /// <summary>Makes the text of a call expected later (an initialisation's completion) now.</summary>
    public void PrepareText(string sdk, string call) => TextOf(new SdkCall(0, sdk, call));

    private string TextOf(SdkCall c)
    {
        var key = (c.Sdk, c.Call, c.Name, c.Value);
        if (!_texts.TryGetValue(key, out var text))
        {
            text = c.ToString();
            // Calls that carry ever new names or values are not kept for ever.
            if (_texts.Count < KeptCalls) _texts[key] = text;
        }
        return text;
    }

    public static string ToJson(SdkCall c)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", c.Frame);
            w.WriteString("sdk", c.Sdk);
            w.WriteString("call", c.Call);
            if (c.Name != null) w.WriteString("name", c.Name);
            // JSON has no number for NaN or infinity; such a value is kept as its text rather than failing the call.
            if (c.Value is { } v)
            {
                if (float.IsFinite(v)) w.WriteNumber("value", v);
                else w.WriteString("value", v.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
