using System.CommandLine;
using Runner.Host.Hosting;
using Runner.Host.Input;
using Runner.Host.Replays;
using Runner.Platform;

namespace Runner.Host.Commands;

/// <summary>`runner sim`: runs a scene headless for a number of frames and prints a JSON summary as its last line.</summary>
public static class SimCommand
{
    public const float FrameTime = 1f / 60f;

    /// <summary>With <paramref name="Input"/> the run is that replay's: its seed, its scene and its frames.</summary>
    public sealed record Settings(string? Scene = null, int Frames = 600, int Seed = 0, string? Levels = null, string? Input = null, string? SdkLog = null, bool Autopilot = false, string? Trace = null, string? Size = null, string? Log = null)
    {
        /// <summary>Settings of the world made before anything is loaded (a test's probes).</summary>
        public Action<World>? Configure { get; init; }
    }

    public static Command Create()
    {
        var scene = new Option<string?>("--scene") { Description = "The scene to start (default: the first of the build list)." };
        var frames = new Option<int>("--frames") { Description = "Frames to run at 60 per second.", DefaultValueFactory = _ => 600 };
        var seed = new Option<int>("--seed") { Description = "Seed of the world's random numbers.", DefaultValueFactory = _ => 0 };
        var levels = new Option<string?>("--levels") { Description = "The levels folder (default: levels next to the program, else ./levels)." };
        var input = new Option<string?>("--input") { Description = "Replay file to play headless (its seed, scene and frames)." };
        var sdkLog = new Option<string?>("--sdk-log") { Description = "Append the analytics and social SDK calls to this file as JSON lines." };
        var autopilot = new Option<bool>("--autopilot") { Description = "Play the levels with the autopilot's pointer input." };
        var trace = TraceOption();
        var size = new Option<string?>("--size") { Description = "The window the run stands in for, as WIDTHxHEIGHT (default 1280x720): where the autopilot points, how the screen is laid out and the trace's pixels. A replay plays at its own." };
        var log = LogOption();
        var command = new Command("sim", "Run a scene headless and print a one-line JSON summary.") { scene, frames, seed, levels, input, sdkLog, autopilot, trace, size, log };
        command.SetAction(parse => Run(
            new Settings(parse.GetValue(scene), parse.GetValue(frames), parse.GetValue(seed), parse.GetValue(levels), parse.GetValue(input), parse.GetValue(sdkLog), parse.GetValue(autopilot), parse.GetValue(trace), parse.GetValue(size), parse.GetValue(log)),
            parse.InvocationConfiguration.Output, parse.InvocationConfiguration.Error));
        return command;
    }

    public static int Run(Settings settings, TextWriter output, TextWriter error)
    {
        if (settings.Frames < 0) return Exit.Fail(error, Exit.BadUsage, "--frames must be 0 or more");
        if (!CommonOptions.TryParseSize(settings.Size, 1280, 720, out var width, out var height, out var sizeError))
            return Exit.Fail(error, Exit.BadUsage, sizeError!);
        if (settings.Size != null && settings.Input != null)
            return Exit.Fail(error, Exit.BadUsage, "--size cannot be given with --input: a replay plays in the window size it was recorded in");
        Replay? replay = null;
        if (settings.Input is { } inputPath)
        {
            try { replay = Replay.Load(inputPath); }
            catch (Exception e) when (e is ReplayFormatException or IOException or UnauthorizedAccessException)
            {
                return Exit.Fail(error, Exit.BadContent, e.Message);
            }
        }
        var progress = ProgressLine.For(error, "sim");
        var plan = new SessionPlan
        {
            // The same scenes as the window commands: the levels folder, or the showcase built in code.
            Levels = settings.Levels, Scene = replay?.Scene ?? settings.Scene, Seed = replay?.Seed ?? settings.Seed,
            SdkLog = settings.SdkLog, Trace = settings.Trace, Log = new WriterSink(error, progress), LogFile = settings.Log, ErrorStream = error,
            UnknownSceneExit = replay is null ? Exit.BadUsage : Exit.BadContent, Configure = settings.Configure,
        };
        GameSession session;
        try { session = plan.Open(); }
        catch (SessionException e)
        {
            return Exit.Fail(error, e.ExitCode, e.Message);
        }
        using (session)
        {
            var world = session.World;
            // Frames from no screen leave the pointer's screen as it is: the window the run stands in for.
            world.Pointer.ScreenWidth = width;
            world.Pointer.ScreenHeight = height;
            var loaded = session.LoadStartScene();
            if (loaded)
            {
                var (source, frames) = Source(settings, replay, world, width, height);
                FrameLoop.Run(session, source, new NoPresenter(), new FrameLoopOptions
                {
                    Frames = frames, Done = n => progress.Report(n, frames ?? replay!.Frames.Count, "frames"),
                });
            }
            progress.Clear();
            output.WriteLine(session.Summary().ToJson());
            world.FindService<SdkJournal>()?.CloseFile();
            if (!loaded) return Exit.Fail(error, Exit.BadContent, session.StartScene.Length == 0 ? "the build list has no scenes" : $"scene '{session.StartScene}' could not be loaded");
            // The outputs of a run that threw are still whole and kept: they show how it came about.
            if (session.CloseOutputs() is { } outputFailure) return Exit.Fail(error, Exit.BadContent, outputFailure);
            return session.Threw() is { } threw ? Exit.Fail(error, Exit.BadContent, threw) : Exit.Ok;
        }
    }

    // A replay plays its own frames; the autopilot or idle frames run for the frames asked.
    private static (IFrameSource Source, int? Frames) Source(Settings settings, Replay? replay, World world, int width, int height) =>
        replay != null ? (new ScriptedInput(replay.Frames), null)
        : settings.Autopilot ? (new Autopilot(world, width, height, FrameTime), settings.Frames)
        : (new IdleInput(FrameTime), settings.Frames);

    /// <summary>The --log option that sim, play and replay share.</summary>
    public static Option<string?> LogOption() =>
        new("--log") { Description = "Write the debug log to this file as JSON lines (frame, scene, level, text, object); '-' writes them to the error stream." };

    /// <summary>The --trace option that sim, play and replay share.</summary>
    public static Option<string?> TraceOption() =>
        new("--trace") { Description = "Write one JSON line per frame to this file: the frame, the drawn positions of the player and the camera, where the player and its tower's top are on screen and whether the player is hidden." };

    /// <summary>The summary of a run: shared with `runner play --summary`, so a run and its replay compare line for line.</summary>
    public static SimSummary Summarize(World world, string? scene, IReadOnlyList<string> loads, IReadOnlyList<SimSummary.Contributor>? fields = null)
    {
        var summary = new SimSummary
        {
            ["scene"] = scene,
            ["frames"] = world.Time.FrameCount,
            ["loads"] = loads,
            ["analytics"] = Analytics(world),
            ["errors"] = world.Log.ErrorCount,
            ["exceptions"] = world.Log.ExceptionCount,
            ["poses"] = PoseHash.Of(world),
        };
        foreach (var contribute in fields ?? SimSummary.GameFields()) contribute(world, summary);
        // Bytes the game thread allocated in frames of play, and how many of those frames allocated; loads apart.
        if (world.FindService<FrameAllocations>() is { } allocations)
            summary["alloc"] = new Dictionary<string, object> { ["bytes"] = allocations.Bytes, ["frames"] = allocations.Frames };
        return summary;
    }

    /// <summary>Appends the world's SDK calls to the file; a file that cannot be written is a <see cref="SessionException"/>.</summary>
    public static void OpenSdkLog(World world, string path)
    {
        if (OutputFile.Problem(path, what: "SDK log", regular: false) is { } problem) throw new SessionException(problem);
        try { world.GetService<SdkJournal>().AppendTo(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new SessionException($"{path}: cannot write the SDK log ({e.Message})");
        }
    }

    private static List<Dictionary<string, object>> Analytics(World world)
    {
        var list = new List<Dictionary<string, object>>();
        if (world.FindService<AnalyticsSdk>() is { } sdk)
            foreach (var e in sdk.Events) list.Add(new() { ["name"] = e.Name, ["value"] = e.Value, ["frame"] = e.Frame });
        return list;
    }

    // Warnings and errors go to the error stream, so the summary stays the last line of the output.
    private sealed class WriterSink(TextWriter writer, ProgressLine progress) : ILogSink
    {
        public void Write(LogEntry entry)
        {
            if (entry.Level < LogLevel.Warning) return;
            progress.Clear();
            writer.WriteLine(entry);
        }
    }
}
