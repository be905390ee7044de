using Runner.Host.Input;
using Runner.Platform;

namespace Runner.Host.Hosting;

/// <summary>
/// One run of the game: the world, where its scenes come from, and the app's own state around it (paused, the
/// last reload error). The window, the replay player and the headless runner all feed it frames through
/// <see cref="Begin"/> and <see cref="End"/>, so a frame means the same thing in each of them.
/// </summary>
public sealed class GameSession : IDisposable
{
    /// <summary>Takes over a world whose scene is already loaded (the simulator builds its own).</summary>
    public GameSession(World world)
    {
        World = world;
        Seed = world.Rng.Seed;
        StartScene = world.Scene.Name;
        Allocations = world.GetService<FrameAllocations>();
    }

    /// <summary>What the world's frames allocated, apart from level loads.</summary>
    public FrameAllocations Allocations { get; }

    private bool _pausedByKey, _pausedByFocus;

    public World World { get; }

    public int Seed { get; }

    public string StartScene { get; }

    /// <summary>Paused by the player or by the window losing focus: behaviours were told, and the world does not run until resumed.</summary>
    public bool Paused { get; private set; }

    /// <summary>What went wrong the last time the level files were reloaded, or null.</summary>
    public string? ReloadError { get; private set; }

    /// <summary>Frames the world has run.</summary>
    public int WorldFrames { get; private set; }

    public bool InFrame => World.InFrame;

    /// <summary>
    /// Builds a world over the scene source made for it and loads the named scene (the first of the build list when null).
    /// Throws <see cref="SessionException"/> with a one-line reason when the scene cannot be started.
    /// </summary>
    public static GameSession Start(Func<World, ISceneSource> sources, string? scene, int seed, Action<World>? configure = null)
    {
        var world = new World(seed);
        configure?.Invoke(world);
        var source = sources(world);
        world.SceneLoader.Source = source;
        var list = source.BuildList;
        if (list.Count == 0) throw new SessionException("The build list has no scenes.");
        var name = scene ?? list[0];
        if (UnknownScene(list, name) is { } unknown) throw new SessionException(unknown, Commands.Exit.BadUsage);
        if (!world.SceneLoader.LoadNow(name))
        {
            var error = LastError(world, "could not be loaded") ?? $"Scene '{name}' could not be loaded.";
            throw new SessionException(error);
        }
        return new GameSession(world);
    }

    /// <summary>Why a scene name asked for is not one of the build list (with the nearest name), or null when it is.</summary>
    public static string? UnknownScene(IReadOnlyList<string> list, string name)
    {
        if (list.Contains(name)) return null;
        var near = Suggest.Nearest(name, list);
        return $"No scene named '{name}' in the build list." + (near is null ? "" : $" Did you mean '{near}'?");
    }

    public static GameSession Start(ISceneSource source, string? scene, int seed) => Start(_ => source, scene, seed);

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

        var pointer = World.Pointer;
        pointer.ScreenWidth = input.Width;
        pointer.ScreenHeight = input.Height;
        pointer.SetRaw(input.Pressed, input.Position);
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

    /// <summary>Closes what the session writes to.</summary>
    public void Dispose()
    {
        Trace?.Dispose();
        Trace = null;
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
            ? LastError(World, "could not be loaded") ?? $"Scene '{name}' could not be reloaded."
            : $"Scene '{name}' could not be reloaded.";
    }

    private static string? LastError(World world, string containing)
    {
        string? last = null;
        foreach (var e in world.Log.Entries)
            if (e.Level == LogLevel.Error && e.Message.Contains(containing, StringComparison.Ordinal)) last = e.Message;
        return last;
    }
}
