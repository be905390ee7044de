using Runner.Platform;

namespace Runner.Testing;

/// <summary>
/// A headless world for tests: a manual clock, scripted pointer input and the captured log.
/// Frames are 1/60 s unless a test says otherwise; the fixed step is 1/50 s.
/// </summary>
public sealed class TestWorld
{
    public const float Frame = 1f / 60f;

    public TestWorld(int seed = 1)
    {
        World = new World(seed);
    }

    public World World { get; }

    public DebugLog Log => World.Log;

    public Scene Scene => World.Scene;

    public Time Time => World.Time;

    /// <summary>Builds a scene in code as a scene load would: every creation call, then first-frame calls on the next step.</summary>
    public TestWorld LoadScene(string name, Action<World> build)
    {
        World.LoadScene(name, build);
        return this;
    }

    /// <summary>Creates an object in the current scene with the given components; creation calls run at once.</summary>
    public SceneObject Object(string name, params Type[] components)
    {
        var o = World.CreateObject(name);
        foreach (var t in components) o.AddComponent(t);
        return o;
    }

    public T Add<T>(string name = "Object") where T : Component, new() => World.CreateObject(name).AddComponent<T>();

    public TestWorld Step(int frames = 1, float dt = Frame)
    {
        for (var i = 0; i < frames; i++) World.Step(dt);
        return this;
    }

    /// <summary>Steps until the scaled clock has advanced by at least seconds.</summary>
    public TestWorld Run(float seconds, float dt = Frame)
    {
        var end = World.Time.Elapsed + seconds - 1e-6;
        while (World.Time.Elapsed < end) World.Step(dt);
        return this;
    }

    public TestWorld Press(float x, float y) { World.Pointer.Press(new Vec2(x, y)); return this; }

    public TestWorld MoveTo(float x, float y) { World.Pointer.MoveTo(new Vec2(x, y)); return this; }

    public TestWorld Release() { World.Pointer.Release(); return this; }

    /// <summary>Drags from one point to another over a number of frames, holding the pointer down.</summary>
    public TestWorld Drag(Vec2 from, Vec2 to, int frames)
    {
        World.Pointer.Press(from);
        Step();
        for (var i = 1; i <= frames; i++)
        {
            World.Pointer.MoveTo(Vec2.Lerp(from, to, i / (float)frames));
            Step();
        }
        return this;
    }

    public IReadOnlyCollection<LogEntry> Errors => Log.Entries.Where(e => e.Level == LogLevel.Error).ToList();

    public bool Logged(string text) => Log.Contains(text);
}
