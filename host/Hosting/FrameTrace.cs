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
    private readonly char[] _line = new char[256];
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
        Append(ref n, "}");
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
        value.TryFormat(_line.AsSpan(n), out var w, default, CultureInfo.InvariantCulture);
        n += w;
    }

    private void Append(ref int n, string text)
    {
        text.AsSpan().CopyTo(_line.AsSpan(n));
        n += text.Length;
    }

    public void Dispose() => _writer.Dispose();
}
