using System.Globalization;
using Runner.Platform;

namespace Runner.Host.Hosting;

/// <summary>
/// One JSON line per frame of what is drawn: the frame number and the drawn world positions of the player (the
/// object tagged Player) and of the camera the frame is seen from, e.g.
/// <c>{"frame":120,"player":[0,0,14.2],"camera":[0,6.2,5.6]}</c>. How a designer or a test sees motion without a
/// window. Writing a line allocates nothing.
/// </summary>
/// <remarks>
/// Beside the player's position the line tells what the player sees (<see cref="RunnerOnScreen"/>): where the
/// runner and the top of its tower are drawn in the window's pixels and whether a nearer shape hides the runner,
/// <c>"screen":{"player":[640,530],"top":[641,388]},"hidden":false</c>.
/// </remarks>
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
        AppendSeen(ref n, world, player);
        Append(ref n, ",\"camera\":");
        AppendVector(ref n, ViewPose.Of(world, player).Position);
        Append(ref n, "}");
        _writer.Write(_line, 0, n);
        _writer.Write('\n');
        Lines++;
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
