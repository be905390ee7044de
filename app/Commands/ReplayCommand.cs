using System.CommandLine;
using Runner.App.Hosting;
using Runner.App.Input;
using Runner.App.Replays;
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
        command.Add(file);
        CommonOptions.AddAll(command, levels, report, trace);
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
            return WindowLauncher.Run(
                () =>
                {
                    var session = Start(SceneSources.Resolve(r.GetValue(levels), replay.Scene), replay, WriterLogSink.For(errors));
                    if (r.GetValue(trace) is { } tracePath) session.Trace = FrameTrace.Open(tracePath);
                    return session;
                },
                _ => new ScriptedInput(replay.Frames), options, output, errors);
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
