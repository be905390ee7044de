using System.Globalization;
using Runner.Platform;

namespace Runner.Host.Hosting;

/// <summary>
/// One JSON line per frame of what is drawn: the frame number and the drawn world positions of the player (the
/// object tagged Player) and of the camera the frame is seen from, e.g.
/// <c>{"frame":120,"player":[0,0,14.2],"camera":[0,6.2,5.6]}</c>. How a designer or a test sees motion without a
/// window. Writing a line allocates nothing.
/// </summary>
public sealed class FrameTrace : IDisposable
{
    public const string PlayerTag = "Player";

    private readonly TextWriter _writer;
    private char[] _line = new char[512];
    private Scene? _scene;
    private SceneObject? _player;

    public FrameTrace(TextWriter writer) => _writer = writer;

    /// <summary>Creates (or empties) the file; one that cannot be written is a <see cref="SessionException"/>.</summary>
    public static FrameTrace Open(string path)
    {
        try { return new FrameTrace(new StreamWriter(path, append: false)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new SessionException($"{path}: cannot write the trace ({e.Message})");
        }
    }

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
        _writer.Write(_line, 0, n);
        _writer.Write('\n');
        Lines++;
    }

    // Looked up once per scene (and again if it is destroyed): the search walks the whole tree.
    private SceneObject? Player(Scene scene)
    {
        if (!ReferenceEquals(scene, _scene) || _player is { IsDestroyed: true })
        {
            _scene = scene;
            _player = scene.FindWithTag(PlayerTag);
        }
        return _player;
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

    public void Dispose() => _writer.Dispose();
}
