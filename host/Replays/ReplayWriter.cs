using System.Globalization;
using Runner.Host.Hosting;
using Runner.Host.Input;

namespace Runner.Host.Replays;

/// <summary>
/// Writes a replay as the run goes, one line a frame, formatting into a reused buffer so recording adds
/// nothing to the garbage of a frame. The file grows beside its place and <see cref="Close"/> ends it with the line
/// that marks it whole and puts it there; a run that stops before (killed, a full disk) leaves the old file as it
/// was. A file that cannot be made is a <see cref="SessionException"/>; one that fails later stops being written,
/// the run goes on, and <see cref="Close"/> says what happened.
/// </summary>
public sealed class ReplayWriter : IDisposable
{
    private readonly StreamWriter _writer = null!;
    private readonly PendingFile? _file;
    private readonly string _path;
    private readonly char[] _line = new char[160];
    private int _unflushed;
    private string? _failure;
    private bool _closed;

    public ReplayWriter(string path, int seed, string scene) : this(PendingFile.Create(path, "replay"), seed, scene) { }

    private ReplayWriter(PendingFile file, int seed, string scene) : this(file.Stream, file.Path, seed, scene, file) { }

    /// <summary>Writes to a stream of the caller's, named in messages as <paramref name="name"/>.</summary>
    public ReplayWriter(Stream stream, string name, int seed, string scene) : this(stream, name, seed, scene, null) { }

    private ReplayWriter(Stream stream, string name, int seed, string scene, PendingFile? file)
    {
        _path = name;
        _file = file;
        try
        {
            _writer = new StreamWriter(stream) { NewLine = "\n" };
            _writer.WriteLine(Replay.Header);
            _writer.WriteLine($"seed {seed.ToString(CultureInfo.InvariantCulture)}");
            _writer.WriteLine($"scene {scene}");
            _writer.WriteLine("# dt pressed x y width height events");
            _writer.WriteLine("frames");
            _writer.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Abandon();
            throw new SessionException($"{name}: cannot write the replay ({e.Message})");
        }
    }

    public int FrameCount { get; private set; }

    /// <summary>Why the file is not complete, or null while every frame so far is in it.</summary>
    public string? Failure => _failure;

    public void Write(in FrameInput f)
    {
        if (_failure != null || _closed) return;
        try { WriteLine(f); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            _failure = $"the replay '{_path}' is incomplete: writing it failed after {FrameCount} frames ({e.Message})";
            Abandon();
        }
    }

    /// <summary>Ends the file; null when every frame is in it, else the reason it is not (said once).</summary>
    public string? Close()
    {
        if (_closed) return null;
        _closed = true;
        if (_failure is null)
        {
            try
            {
                _writer.WriteLine($"{Replay.EndKey} {FrameCount.ToString(CultureInfo.InvariantCulture)}");
                if (_file is null) _writer.Dispose();
                else _writer.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _failure = $"the replay '{_path}' is incomplete: writing it failed after {FrameCount} frames ({e.Message})";
                Abandon();
            }
        }
        if (_failure is null && _file?.Commit("replay") is { } failure) _failure = failure;
        _file?.Dispose();
        return _failure;
    }

    // Drops the file without the flush a close would try again (and fail again) on a full disk.
    private void Abandon()
    {
        if (_file != null)
        {
            _file.Dispose();
            return;
        }
        try { _writer?.BaseStream.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
    }

    private void WriteLine(in FrameInput f)
    {
        var span = _line.AsSpan();
        var n = 0;
        Append(span, ref n, f.Dt);
        Put(span, ref n, f.Pressed ? " 1 " : " 0 ");
        Append(span, ref n, f.Position.X);
        Put(span, ref n, " ");
        Append(span, ref n, f.Position.Y);
        Put(span, ref n, " ");
        f.Width.TryFormat(span[n..], out var w, default, CultureInfo.InvariantCulture);
        n += w;
        Put(span, ref n, " ");
        f.Height.TryFormat(span[n..], out w, default, CultureInfo.InvariantCulture);
        n += w;
        Put(span, ref n, " ");
        if (f.Events == FrameEvents.None) Put(span, ref n, "-");
        else
        {
            var first = true;
            foreach (var (flag, name) in Names)
            {
                if ((f.Events & flag) == 0) continue;
                if (!first) Put(span, ref n, "|");
                Put(span, ref n, name);
                first = false;
            }
        }
        _writer.Write(span[..n]);
        _writer.Write('\n');
        if (++_unflushed >= 120)
        {
            _writer.Flush();
            _unflushed = 0;
        }
        FrameCount++;
    }

    internal static readonly (FrameEvents Flag, string Name)[] Names =
    [
        (FrameEvents.TogglePause, "pause"), (FrameEvents.Restart, "restart"), (FrameEvents.Reload, "reload"),
        (FrameEvents.FocusLost, "focuslost"), (FrameEvents.FocusGained, "focusgained"),
    ];

    private static void Append(Span<char> span, ref int n, float v)
    {
        // The shortest text that reads back to the same float.
        v.TryFormat(span[n..], out var written, default, CultureInfo.InvariantCulture);
        n += written;
    }

    private static void Put(Span<char> span, ref int n, string s)
    {
        s.AsSpan().CopyTo(span[n..]);
        n += s.Length;
    }

    /// <summary>Closes the file: a replay not yet closed was cut short, so its file is dropped and the old one stays.</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        Abandon();
    }
}
