using Runner.Host.Commands;
using Runner.Host.Replays;
using Runner.Platform;

namespace Runner.Host.Hosting;

/// <summary>
/// What starts a run, the same for every command: where its scenes come from, which scene, the seed, and what the
/// run writes beside playing (the SDK log, the trace, a recording).
/// </summary>
public sealed record SessionPlan
{
    /// <summary>The levels folder; null is the one beside the program (else ./levels).</summary>
    public string? Levels { get; init; }

    /// <summary>The scene to start; null is the first of the build list.</summary>
    public string? Scene { get; init; }

    public int Seed { get; init; }

    /// <summary>Appends the analytics and social SDK calls here as JSON lines.</summary>
    public string? SdkLog { get; init; }

    /// <summary>Writes a line per frame of what was drawn here.</summary>
    public string? Trace { get; init; }

    /// <summary>Writes the debug log here as JSON lines; "-" is <see cref="ErrorStream"/>.</summary>
    public string? LogFile { get; init; }

    /// <summary>Where a log file of "-" goes: the command's error stream.</summary>
    public TextWriter? ErrorStream { get; init; }

    /// <summary>Records the seed and every frame's input here as a replay.</summary>
    public string? Record { get; init; }

    /// <summary>Hears the world's log from before the first scene loads (warnings and errors for the person at the prompt).</summary>
    public ILogSink? Log { get; init; }

    /// <summary>
    /// The exit code for a scene the levels do not have: a wrong command line when the person typed it, bad content
    /// when it came from a file (a replay).
    /// </summary>
    public int UnknownSceneExit { get; init; } = Exit.BadUsage;

    /// <summary>Settings of the world made before anything is loaded (a test's probes, a service).</summary>
    public Action<World>? Configure { get; init; }

    /// <summary>The summary's own fields; null is the game's (the levels ended and the score).</summary>
    public IReadOnlyList<SimSummary.Contributor>? SummaryFields { get; init; }

    /// <summary>Where the scenes come from when no levels folder is read (a scene source built in code).</summary>
    public Func<World, ISceneSource>? Sources { get; init; }

    /// <summary>
    /// Opens the session and loads its first scene. Throws <see cref="SessionException"/> with a one-line reason when
    /// the scene cannot be started or an output cannot be written.
    /// </summary>
    public GameSession Start()
    {
        var session = Open();
        try
        {
            if (session.StartScene.Length == 0) throw new SessionException("The build list has no scenes.");
            if (!session.LoadStartScene())
                throw new SessionException(session.LastError("could not be loaded") ?? $"Scene '{session.StartScene}' could not be loaded.");
            return session;
        }
        catch
        {
            session.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Makes the world and its outputs and names the first scene, without loading it (the simulator reports a scene
    /// that fails to load in its summary). The scene is empty when the build list is.
    /// </summary>
    public GameSession Open()
    {
        if (OutputFile.Clash((Trace, "trace"), (Record, "replay"), (SdkLog, "SDK log"), (LogFile, "log")) is { } clash) throw new SessionException(clash);
        var world = new World(Seed);
        // Opened first, so the log of the levels' loading is in it too.
        var logFile = LogFile is null ? null : JsonLogSink.Open(LogFile, ErrorStream ?? Console.Error, world);
        if (logFile != null) world.Log.AddSink(logFile);
        Configure?.Invoke(world);
        string scene;
        try
        {
            var sources = Sources ?? SceneSources.Resolve(Levels, Scene);
            var source = sources(world);
            world.SceneLoader.Source = source;
            var list = source.BuildList;
            // Nothing to run is said in one line: the first problem of project.yaml when it has one.
            if (list.Count == 0 && Scene is null)
                throw new SessionException(source is LevelLoader { StartupErrors: [var first, ..] } ? first.ToString() : "the build list of project.yaml has no scenes");
            if (Log != null)
            {
                // The sink hears what the levels said while they were read, then the rest as it comes.
                foreach (var entry in world.Log.Entries) Log.Write(entry);
                world.Log.AddSink(Log);
            }
            scene = Scene ?? list[0];
            if (scene.Length > 0 && GameSession.UnknownScene(list, scene) is { } unknown) throw new SessionException(unknown, UnknownSceneExit);
            if (SdkLog != null) SimCommand.OpenSdkLog(world, SdkLog);
        }
        catch
        {
            logFile?.Dispose();
            throw;
        }
        var session = new GameSession(world, scene) { LogFile = logFile };
        if (SummaryFields != null) session.SummaryFields = SummaryFields;
        try
        {
            if (Trace != null) session.Trace = FrameTrace.Open(Trace);
            if (Record != null) session.Recorder = OpenRecord(Record, Seed, scene);
        }
        catch
        {
            session.Dispose();
            throw;
        }
        return session;
    }

    private static ReplayWriter OpenRecord(string path, int seed, string scene) => new(path, seed, scene);
}
