using Runner.Host.Commands;
using Runner.Host.Input;
using Runner.Host.Replays;
using Runner.Platform;

namespace Runner.Host.Hosting;

/// <summary>
/// One run of the game: the world, where its scenes come from, and the app's own state around it (paused, the
/// last reload error). The window, the replay player and the headless runner all feed it frames through
/// <see cref="Begin"/> and <see cref="End"/>, so a frame means the same thing in each of them.
/// </summary>
public sealed class GameSession : IDisposable
{
    /// <summary>Takes over a world whose scene is already loaded (a test builds its own).</summary>
    public GameSession(World world) : this(world, world.Scene.Name) { }

    /// <summary>Takes over a world that is to start with the named scene (see <see cref="SessionPlan"/>).</summary>
    public GameSession(World world, string startScene)
    {
        World = world;
        Seed = world.Rng.Seed;
        StartScene = startScene;
        Allocations = world.GetService<FrameAllocations>();
        world.SceneLoader.SceneLoaded += s => _loads.Add(s.Name);
    }

    /// <summary>What the world's frames allocated, apart from level loads.</summary>
    public FrameAllocations Allocations { get; }

    private readonly List<string> _loads = new();
    private bool _pausedByKey, _pausedByFocus;

    public World World { get; }

    public int Seed { get; }

    public string StartScene { get; }

    /// <summary>The scenes loaded since the session began, in order.</summary>
    public IReadOnlyList<string> Loads => _loads;

    /// <summary>Paused by the player or by the window losing focus: behaviours were told, and the world does not run until resumed.</summary>
    public bool Paused { get; private set; }

    /// <summary>What went wrong the last time the level files were reloaded, or null.</summary>
    public string? ReloadError { get; private set; }

    /// <summary>Frames the world has run.</summary>
    public int WorldFrames { get; private set; }

    public bool InFrame => World.InFrame;

    /// <summary>Records every frame's input, when set; the session closes it in <see cref="Dispose"/>.</summary>
    public ReplayWriter? Recorder { get; set; }

    /// <summary>Loads the first scene; false when it could not be loaded (the log says why).</summary>
    public bool LoadStartScene() => StartScene.Length > 0 && World.SceneLoader.LoadNow(StartScene);

    /// <summary>
    /// Builds a world over the scene source made for it and loads the named scene (the first of the build list when null).
    /// Throws <see cref="SessionException"/> with a one-line reason when the scene cannot be started.
    /// </summary>
    public static GameSession Start(Func<World, ISceneSource> sources, string? scene, int seed, Action<World>? configure = null) =>
        new SessionPlan { Sources = sources, Scene = scene, Seed = seed, Configure = configure }.Start();

    /// <summary>Why a scene name asked for is not one of the build list (with the nearest name), or null when it is.</summary>
    public static string? UnknownScene(IReadOnlyList<string> list, string name)
    {
        if (list.Contains(name)) return null;
        return $"No scene named '{name}' in the build list" + Suggest.Hint(name, list);
    }

    public static GameSession Start(ISceneSource source, string? scene, int seed) => Start(_ => source, scene, seed);

    /// <summary>The run's summary line (as `runner sim` prints it), so a run and its replay compare line for line.</summary>
    public SimSummary Summary() => SimCommand.Summarize(World, StartScene.Length > 0 ? StartScene : null, _loads, SummaryFields);

    /// <summary>What the summary adds beside the engine's own figures: the game's fields unless the plan names others.</summary>
    public IReadOnlyList<SimSummary.Contributor> SummaryFields { get; set; } = SimSummary.GameFields();

    /// <summary>
    /// Null when no behaviour threw in the run, else one line with how many exceptions and the first: a run whose
    /// behaviours threw is bad content, however far it got.
    /// </summary>
    public string? Threw()
    {
        var log = World.Log;
        if (log.ExceptionCount == 0) return null;
        var count = log.ExceptionCount == 1 ? "an exception" : $"{log.ExceptionCount} exceptions";
        return $"behaviours threw {count} in the run; the first: {Exit.Clause(log.FirstException ?? "unknown")}";
    }

    /// <summary>
    /// Ends the trace and the recording of a run that came to its end and puts their files in place; null when both
    /// are whole, else why the first is not (that file keeps what it had).
    /// </summary>
    public string? CloseOutputs()
    {
        var trace = Trace?.Close();
        var record = Recorder?.Close();
        return trace ?? record;
    }

    /// <summary>Applies the frame's app events and pointer, then starts the world's frame unless paused. Returns whether it runs.</summary>
    public bool Begin(in FrameInput input)
    {
        var e = input.Events;
        if ((e & FrameEvents.TogglePause) != 0) _pausedByKey = !_pausedByKey;
        if ((e & FrameEvents.FocusLost) != 0) _pausedByFocus = true;
        if ((e & FrameEvents.FocusGained) != 0) _pausedByFocus = false;
        SetPaused(_pausedByKey || _pausedByFocus);
        if ((e & FrameEvents.Reload) != 0) Reload();
        if ((e & FrameEvents.Restart) != 0) World.SceneLoader.LoadNow(World.Scene.Name);

        // A frame from no screen (the simulator's idle frames) leaves the pointer as it is.
        if (input.Width > 0 || input.Height > 0)
        {
            var pointer = World.Pointer;
            pointer.ScreenWidth = input.Width;
            pointer.ScreenHeight = input.Height;
            pointer.SetRaw(input.Pressed, input.Position);
        }
        if (Paused) return false;
        Allocations.FrameBeginning();
        World.BeginFrame(input.Dt);
        Allocations.Pause();
        WorldFrames++;
        return true;
    }

    /// <summary>Writes a line per world frame of what was drawn, when set; the session closes it in <see cref="Dispose"/>.</summary>
    public FrameTrace? Trace { get; set; }

    /// <summary>Ends the world's frame if one is running (after drawing).</summary>
    public void End()
    {
        if (!World.InFrame) return;
        Trace?.Write(World);
        Allocations.Resume();
        World.EndFrame();
        Allocations.FrameEnded();
    }

    /// <summary>Writes the debug log as JSON lines, when set; the session closes it in <see cref="Dispose"/>.</summary>
    public JsonLogSink? LogFile { get; set; }

    /// <summary>Closes what the session writes to; outputs not closed by <see cref="CloseOutputs"/> are dropped, the old files staying.</summary>
    public void Dispose()
    {
        if (LogFile != null) World.Log.RemoveSink(LogFile);
        LogFile?.Dispose();
        LogFile = null;
        Trace?.Dispose();
        Trace = null;
        Recorder?.Dispose();
        Recorder = null;
    }

    /// <summary>One whole frame without drawing, as the headless runner plays it.</summary>
    public void Run(in FrameInput input)
    {
        if (Begin(input)) End();
    }

    private void SetPaused(bool paused)
    {
        if (Paused == paused) return;
        Paused = paused;
        World.SetAppPaused(paused);
    }

    /// <summary>
    /// Reads the running scene's level files again and restarts it from them; data assets keep their values.
    /// A file with errors keeps the running scene as it is and leaves the reason in <see cref="ReloadError"/>.
    /// </summary>
    public void Reload()
    {
        var name = World.Scene.Name;
        var before = World.Log.ErrorCount;
        if (World.SceneLoader.Source is LevelLoader levels) levels.ForgetPrefabs();
        if (World.SceneLoader.LoadNow(name))
        {
            ReloadError = null;
            return;
        }
        ReloadError = World.Log.ErrorCount > before
            ? LastError("could not be loaded") ?? $"Scene '{name}' could not be reloaded."
            : $"Scene '{name}' could not be reloaded.";
    }

    /// <summary>The last error of the log that contains the text, or null.</summary>
    public string? LastError(string containing)
    {
        string? last = null;
        foreach (var e in World.Log.Entries)
            if (e.Level == LogLevel.Error && e.Message.Contains(containing, StringComparison.Ordinal)) last = e.Message;
        return last;
    }
}
