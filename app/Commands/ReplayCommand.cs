using System.CommandLine;
using Runner.App.Hosting;
using Runner.App.Input;
using Runner.Platform;

namespace Runner.App.Commands;

/// <summary>`runner replay FILE`: plays a recorded run back in a window at its recorded pace.</summary>
public static class ReplayCommand
{
    public static Command Create()
    {
        var command = new Command("replay", "Play a recorded run back in a window");
        var file = new Argument<string>("file") { Description = "Replay file written by 'runner play --record'" };
        var levels = CommonOptions.Levels();
        var report = new Option<bool>("--report") { Description = "Print the frame times at the end" };
        var trace = SimCommand.TraceOption();
        var summary = new Option<bool>("--summary") { Description = "Print the run's summary when the window closes (the line 'runner sim --input' prints for the file)" };
        command.Add(file);
        CommonOptions.AddAll(command, levels, report, trace, summary);
        command.SetAction(r =>
        {
            var output = r.InvocationConfiguration.Output;
            var errors = r.InvocationConfiguration.Error;
            Replay replay;
            try { replay = Replay.Load(r.GetValue(file)!); }
            catch (Exception e) when (e is ReplayFormatException or IOException or UnauthorizedAccessException)
            {
                return Exit.Fail(errors, Exit.BadContent, e.Message);
            }
            var size = replay.Frames.Count > 0 ? replay.Frames[0] : new FrameInput(0, false, default, 1280, 720);
            var options = new WindowRunOptions { Width = size.Width, Height = size.Height, Report = r.GetValue(report) };
            var loads = new List<string>();
            GameSession? started = null;
            var code = WindowLauncher.Run(
                () =>
                {
                    started = Start(SceneSources.Resolve(r.GetValue(levels), replay.Scene), replay, w =>
                    {
                        WriterLogSink.For(errors)(w);
                        w.SceneLoader.SceneLoaded += s => loads.Add(s.Name);
                    });
                    if (r.GetValue(trace) is { } tracePath) started.Trace = FrameTrace.Open(tracePath);
                    return started;
                },
                _ => new ScriptedInput(replay.Frames), options, output, errors);
            if (r.GetValue(summary) && started != null) output.WriteLine(SimCommand.Summarize(started.World, started.StartScene, loads).ToJson());
            return code;
        });
        return command;
    }

    // The scene comes from the file: one the levels do not have is bad content, not a wrong command line.
    private static GameSession Start(Func<World, ISceneSource> sources, Replay replay, Action<World> configure)
    {
        try { return GameSession.Start(sources, replay.Scene, replay.Seed, configure); }
        catch (SessionException e) when (e.ExitCode != Exit.BadContent)
        {
            throw new SessionException(e.Message);
        }
    }
}
