using System.Globalization;
using Runner.Platform;

namespace Runner.Host.Hosting;

/// <summary>
/// One JSON line per frame of what is drawn: the frame number and the drawn world positions of the player (the
/// object tagged Player) and of the camera the frame is seen from, with what the player sees and hears between and
/// after them (below), e.g. <c>{"frame":120,"player":[0,0,14.2],"screen":{...},"hidden":false,"camera":[0,6.2,5.6],"sounds":[]}</c>.
/// How a designer or a test sees motion without a
/// window. Writing a line allocates nothing. A trace to a file is put in place by <see cref="Close"/> when whole; one
/// that fails midway (a full disk) stops being written, the run goes on, and the old file stays.
/// </summary>
/// <remarks>
/// Beside the player's position the line tells what the player sees (<see cref="RunnerOnScreen"/>): where the
/// runner and the top of its tower are drawn in the window's pixels and whether a nearer shape hides the runner,
/// <c>"screen":{"player":[640,530],"top":[641,388]},"hidden":false</c>. After the camera come the sounds started in
/// the frame, by clip name, <c>"sounds":["audio/Pickup"]</c>.
/// </remarks>
public sealed class FrameTrace : IDisposable
{
    public const string PlayerTag = "Player";

    private readonly TextWriter _writer;
    private readonly PendingFile? _file;
    private char[] _line = new char[512];
    private Scene? _scene;
    private SceneObject? _player;
    private string? _failure;
    private bool _closed;

    public FrameTrace(TextWriter writer) => _writer = writer;

    private FrameTrace(PendingFile file) : this(new StreamWriter(file.Stream) { NewLine = "\n" }) => _file = file;

    /// <summary>Starts the file beside its place; one that cannot be written is a <see cref="SessionException"/>.</summary>
    public static FrameTrace Open(string path) => new(PendingFile.Create(path, "trace"));

    /// <summary>Why the trace is not whole, or null while every line so far is in it.</summary>
    public string? Failure => _failure;

    /// <summary>Ends the trace and puts a file in its place; null when whole, else why not (said once).</summary>
    public string? Close()
    {
        if (_closed) return null;
        if (_failure is null)
        {
            try { _writer.Flush(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { Fail(e); }
        }
        if (_failure is null && _file?.Commit("trace") is { } failure) _failure = failure;
        Dispose();
        return _failure;
    }

    private void Fail(Exception e) =>
        _failure = $"the trace '{_file?.Path ?? "trace"}' is incomplete: writing it failed after {Lines} lines ({e.Message})";

    public int Lines { get; private set; }

    /// <summary>Writes the line of the frame the world is in; call it after the frame is drawn and before it ends.</summary>
    public void Write(World world)
    {
        var player = Player(world.Scene);
        var n = 0;
        Append(ref n, "{\"frame\":");
        world.Time.FrameCount.TryFormat(_line.AsSpan(n), out var w, default, CultureInfo.InvariantCulture);
        n += w;
        Append(ref n, ",\"player\":");
        if (player is { IsDestroyed: false, IsActiveInHierarchy: true }) AppendVector(ref n, player.Transform.DrawnPosition);
        else Append(ref n, "null");
        AppendSeen(ref n, world, player);
        Append(ref n, ",\"camera\":");
        AppendVector(ref n, ViewPose.Of(world, player).Position);
        // What is heard: every sound started in the frame, by its clip's name, in the order they started.
        Append(ref n, ",\"sounds\":[");
        var sounds = world.GetService<AudioService>().StartedThisFrame;
        for (var i = 0; i < sounds.Length; i++)
        {
            if (i > 0) Append(ref n, ",");
            AppendString(ref n, sounds[i].Name);
        }
        Append(ref n, "]}");
        if (_failure != null) return;
        try
        {
            _writer.Write(_line, 0, n);
            _writer.Write('\n');
            Lines++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { Fail(e); }
    }

    // Kept while it stays the active object tagged Player; looked for again on any frame it is not, so a Player made
    // (or tagged, or switched on) after the first frame is traced from then on. The search allocates nothing.
    private SceneObject? Player(Scene scene)
    {
        if (!ReferenceEquals(scene, _scene) || _player is not { IsDestroyed: false, IsActiveInHierarchy: true } || !_player.CompareTag(PlayerTag))
        {
            _scene = scene;
            _player = null;
            for (var i = 0; i < scene.Roots.Count && _player is null; i++) _player = Tagged(scene.Roots[i].Transform);
        }
        return _player;
    }

    // Where the runner and its tower's top are drawn in the window the frame's input came from (the pointer's
    // screen), and whether something nearer hides the runner.
    private void AppendSeen(ref int n, World world, SceneObject? player)
    {
        var seen = RunnerOnScreen.Of(world, player, world.Pointer.ScreenWidth, world.Pointer.ScreenHeight);
        Append(ref n, ",\"screen\":{\"player\":");
        AppendPixel(ref n, seen.Player);
        Append(ref n, ",\"top\":");
        AppendPixel(ref n, seen.Top);
        Append(ref n, seen.Hidden ? "},\"hidden\":true" : "},\"hidden\":false");
    }

    private void AppendPixel(ref int n, Vec2? at)
    {
        if (at is not { } p) { Append(ref n, "null"); return; }
        Append(ref n, "[");
        AppendFloat(ref n, p.X);
        Append(ref n, ",");
        AppendFloat(ref n, p.Y);
        Append(ref n, "]");
    }

    // Depth first, in the scene's order, as the scene's own tag search goes.
    private static SceneObject? Tagged(Transform t)
    {
        var o = t.Object;
        if (o.IsDestroyed) return null;
        if (o.IsActiveInHierarchy && o.CompareTag(PlayerTag)) return o;
        for (var i = 0; i < t.ChildCount; i++)
            if (Tagged(t.GetChild(i)) is { } found) return found;
        return null;
    }

    private void AppendVector(ref int n, Vec3 v)
    {
        Append(ref n, "[");
        AppendFloat(ref n, v.X);
        Append(ref n, ",");
        AppendFloat(ref n, v.Y);
        Append(ref n, ",");
        AppendFloat(ref n, v.Z);
        Append(ref n, "]");
    }

    // The shortest text that reads back to the same float; JSON has no NaN, so a broken pose shows as null.
    private void AppendFloat(ref int n, float value)
    {
        if (!float.IsFinite(value)) { Append(ref n, "null"); return; }
        Room(n, 32);
        value.TryFormat(_line.AsSpan(n), out var w, default, CultureInfo.InvariantCulture);
        n += w;
    }

    private void Append(ref int n, string text)
    {
        Room(n, text.Length);
        text.AsSpan().CopyTo(_line.AsSpan(n));
        n += text.Length;
    }

    // A clip's name as a JSON string: quotes, backslashes and control characters escaped.
    private void AppendString(ref int n, string text)
    {
        Room(n, text.Length * 6 + 2);
        _line[n++] = '"';
        foreach (var c in text)
        {
            if (c == '"' || c == '\\') { _line[n++] = '\\'; _line[n++] = c; }
            else if (c < ' ')
            {
                _line[n++] = '\\';
                _line[n++] = 'u';
                ((int)c).TryFormat(_line.AsSpan(n), out var w, "x4", CultureInfo.InvariantCulture);
                n += w;
            }
            else _line[n++] = c;
        }
        _line[n++] = '"';
    }

    // A frame with many sounds makes the line longer: the buffer grows, once, to hold it.
    private void Room(int n, int more)
    {
        if (n + more + 64 > _line.Length) Array.Resize(ref _line, Math.Max(_line.Length * 2, n + more + 64));
    }

    /// <summary>Closes the writer; a file not yet committed is dropped, the old one staying in its place.</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        if (_file is null) _writer.Dispose();
        else _file.Dispose();
    }
}
