using System.CommandLine;
using Runner.Host.Hosting;
using Runner.Host.Replays;
using Runner.Platform;

namespace Runner.Host.Commands;

/// <summary>`runner sim`: runs a scene headless for a number of frames and prints a JSON summary as its last line.</summary>
public static class SimCommand
{
    public const float FrameTime = 1f / 60f;

    /// <summary>With <paramref name="Input"/> the run is that replay's: its seed, its scene and its frames.</summary>
    public sealed record Settings(string? Scene = null, int Frames = 600, int Seed = 0, string? Levels = null, string? Input = null, string? SdkLog = null, bool Autopilot = false, string? Trace = null);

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
        var command = new Command("sim", "Run a scene headless and print a one-line JSON summary.") { scene, frames, seed, levels, input, sdkLog, autopilot, trace };
        command.SetAction(parse => Run(
            new Settings(parse.GetValue(scene), parse.GetValue(frames), parse.GetValue(seed), parse.GetValue(levels), parse.GetValue(input), parse.GetValue(sdkLog), parse.GetValue(autopilot), parse.GetValue(trace)),
            parse.InvocationConfiguration.Output, parse.InvocationConfiguration.Error));
        return command;
    }

    public static int Run(Settings settings, TextWriter output, TextWriter error)
    {
        if (settings.Frames < 0) return Exit.Fail(error, Exit.BadUsage, "--frames must be 0 or more");
        Replay? replay = null;
        if (settings.Input is { } inputPath)
        {
            try { replay = Replay.Load(inputPath); }
            catch (Exception e) when (e is ReplayFormatException or IOException or UnauthorizedAccessException)
            {
                return Exit.Fail(error, Exit.BadContent, e.Message);
            }
        }
        var requested = replay?.Scene ?? settings.Scene;
        var world = new World(replay?.Seed ?? settings.Seed);
        var progress = ProgressLine.For(error, "sim");
        world.Log.AddSink(new WriterSink(error, progress));
        ISceneSource source;
        try
        {
            // The same scenes as the window commands: the levels folder, or the showcase built in code.
            source = SceneSources.Resolve(settings.Levels, requested)(world);
            world.SceneLoader.Source = source;
            if (settings.SdkLog != null) OpenSdkLog(world, settings.SdkLog);
        }
        catch (SessionException e)
        {
            return Exit.Fail(error, e.ExitCode, e.Message);
        }
        var scene = requested ?? (source.BuildList.Count > 0 ? source.BuildList[0] : null);
        if (scene != null && GameSession.UnknownScene(source.BuildList, scene) is { } unknown)
            return Exit.Fail(error, replay is null ? Exit.BadUsage : Exit.BadContent, unknown);
        FrameTrace? trace = null;
        if (settings.Trace != null)
        {
            try { trace = FrameTrace.Open(settings.Trace); }
            catch (SessionException e)
            {
                return Exit.Fail(error, e.ExitCode, e.Message);
            }
        }
        var loads = new List<string>();
        world.SceneLoader.SceneLoaded += s => loads.Add(s.Name);
        var loaded = scene != null && world.SceneLoader.LoadNow(scene);
        if (scene is null) world.Log.Error("The build list of project.yaml is empty; there is no scene to run.");
        using var session = new GameSession(world) { Trace = trace };
        if (loaded && replay != null)
        {
            // The same frame handling as the window's, so the run is the recorded one.
            var frames = replay.Frames;
            for (var i = 0; i < frames.Count; i++)
            {
                session.Run(frames[i]);
                progress.Report(i + 1, frames.Count, "frames");
            }
        }
        else if (loaded && settings.Autopilot)
        {
            var pilot = new Input.Autopilot(world, frameTime: FrameTime);
            for (var i = 0; i < settings.Frames && pilot.Next(out var frame); i++)
            {
                session.Run(frame);
                progress.Report(i + 1, settings.Frames, "frames");
            }
        }
        else if (loaded)
        {
            var allocations = session.Allocations;
            for (var i = 0; i < settings.Frames; i++)
            {
                allocations.FrameBeginning();
                world.BeginFrame(FrameTime);
                allocations.Pause();
                session.End();
                progress.Report(i + 1, settings.Frames, "frames");
            }
        }
        progress.Clear();

        var summary = Summarize(world, scene, loads);
        output.WriteLine(summary.ToJson());
        world.FindService<SdkJournal>()?.CloseFile();
        if (loaded) return Exit.Ok;
        return Exit.Fail(error, Exit.BadContent, scene is null ? "the build list has no scenes" : $"scene '{scene}' could not be loaded");
    }

    /// <summary>The --trace option that sim, play and replay share.</summary>
    public static Option<string?> TraceOption() =>
        new("--trace") { Description = "Write one JSON line per frame to this file: the frame and the drawn positions of the player and the camera." };

    /// <summary>The summary of a run: shared with `runner play --summary`, so a run and its replay compare line for line.</summary>
    public static SimSummary Summarize(World world, string? scene, IReadOnlyList<string> loads)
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
        foreach (var contribute in SimSummary.Contributors) contribute(world, summary);
        // Bytes the game thread allocated in frames of play, and how many of those frames allocated; loads apart.
        if (world.FindService<FrameAllocations>() is { } allocations)
            summary["alloc"] = new Dictionary<string, object> { ["bytes"] = allocations.Bytes, ["frames"] = allocations.Frames };
        return summary;
    }

    /// <summary>Appends the world's SDK calls to the file; a file that cannot be written is a <see cref="SessionException"/>.</summary>
    public static void OpenSdkLog(World world, string path)
    {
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
