using System.Reflection;
using System.Runtime.CompilerServices;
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

    /// <summary>The level loader after <see cref="LoadYaml"/>; load further scenes through <c>World.SceneLoader</c>.</summary>
    public LevelLoader? Levels { get; private set; }

    /// <summary>
    /// Loads in-memory level files, e.g. <c>("scenes/Test.scene.yaml", "objects: ...")</c>, and loads the first scene at once
    /// (its creation calls run in the next step). Without a "project.yaml" one is made up listing the given scenes in order,
    /// and any tag is accepted. Component and asset types come from the project's assemblies and the calling test assembly
    /// (plus <paramref name="extraTypes"/>' assemblies). Returns every problem found, as "file:line:col: message" records.
    /// Call it once per test world: assets load once per world.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public IReadOnlyList<LevelError> LoadYaml(params (string Path, string Text)[] files) =>
        LoadYaml(files, Assembly.GetCallingAssembly());

    /// <summary>Loads one scene given as text, named "Test".</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public IReadOnlyList<LevelError> LoadSceneYaml(string sceneYaml) =>
        LoadYaml([("scenes/Test.scene.yaml", sceneYaml)], Assembly.GetCallingAssembly());

    public IReadOnlyList<LevelError> LoadYaml((string Path, string Text)[] files, params Assembly[] typeAssemblies)
    {
        if (Levels != null) throw new InvalidOperationException("LoadYaml runs once per test world; load more scenes with World.SceneLoader.");
        var memory = new MemoryLevelFiles(files);
        var madeUp = !memory.Exists(LevelLoader.ProjectFile);
        if (madeUp)
        {
            var scenes = files.Select(f => f.Path).Where(p => p.StartsWith("scenes/", StringComparison.Ordinal) && p.EndsWith(".scene.yaml", StringComparison.Ordinal))
                .Select(p => p["scenes/".Length..^".scene.yaml".Length]);
            memory.Add(LevelLoader.ProjectFile, "scenes: [" + string.Join(", ", scenes.Select(n => "\"" + n + "\"")) + "]\n");
        }
        Levels = LevelLoader.Attach(World, memory, TestTypes.For(typeAssemblies), new LevelLoaderOptions { AcceptAnyTag = madeUp });
        var errors = new List<LevelError>(Levels.StartupErrors);
        if (Levels.BuildList.Count > 0)
        {
            World.SceneLoader.LoadNow(Levels.BuildList[0]);
            errors.AddRange(Levels.LastErrors);
        }
        return errors;
    }

    /// <summary>Like <see cref="LoadYaml"/>, but fails the test with the list of problems if there are any.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public TestWorld LoadYamlClean(params (string Path, string Text)[] files)
    {
        var errors = LoadYaml(files, Assembly.GetCallingAssembly());
        if (errors.Count > 0) throw new InvalidOperationException("Level data has errors:\n" + string.Join("\n", errors));
        return this;
    }

    public IReadOnlyCollection<LogEntry> Errors => Log.Entries.Where(e => e.Level == LogLevel.Error).ToList();

    public bool Logged(string text) => Log.Contains(text);
}
