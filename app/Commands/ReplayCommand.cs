using System.CommandLine;
using Runner.App.Hosting;
using Runner.App.Input;
using Runner.App.Replays;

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
        var summary = new Option<bool>("--summary") { Description = "Print the run's summary when the window closes (the line 'runner sim --input' prints for the file)" };
        command.Add(file);
        CommonOptions.AddAll(command, levels, report, summary);
        command.SetAction(r =>
        {
            var output = r.InvocationConfiguration.Output;
            var errors = r.InvocationConfiguration.Error;
            Replay replay;
            try { replay = Replay.Load(r.GetValue(file)!); }
            catch (Exception e) when (e is ReplayFormatException or IOException or UnauthorizedAccessException)
            {
                errors.WriteLine($"runner: {e.Message}");
                return WindowLauncher.Failed;
            }
            var size = replay.Frames.Count > 0 ? replay.Frames[0] : new FrameInput(0, false, default, 1280, 720);
            var options = new WindowRunOptions { Width = size.Width, Height = size.Height, Report = r.GetValue(report) };
            var loads = new List<string>();
            GameSession? started = null;
            var code = WindowLauncher.Run(
                () => started = GameSession.Start(SceneSources.Resolve(r.GetValue(levels), replay.Scene), replay.Scene, replay.Seed, w =>
                {
                    WriterLogSink.For(errors)(w);
                    w.SceneLoader.SceneLoaded += s => loads.Add(s.Name);
                }),
                _ => new ScriptedInput(replay.Frames), options, output, errors);
            if (r.GetValue(summary) && started != null) output.WriteLine(SimCommand.Summarize(started.World, started.StartScene, loads).ToJson());
            return code;
        });
        return command;
    }
}
