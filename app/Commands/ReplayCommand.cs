/*
 * Loads a recorded run and plays its frames through the same window launcher as live play, with a
 * ScriptedInput as the source. The file is loaded before anything else is set up, because the
 * window size, the scene and the seed are all taken from it. Reading problems end the command with
 * the bad-content exit code before a window opens.
 */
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
        var log = SimCommand.LogOption();
        var summary = new Option<bool>("--summary") { Description = "Print the run's summary when the window closes (the line 'runner sim --input' prints for the file)" };
        var tape = DrawTapeOption.Create();
        command.Add(file);
        CommonOptions.AddAll(command, levels, report, trace, summary, log, tape);
        command.SetAction(r =>
        {
            var output = r.InvocationConfiguration.Output;
            var errors = r.InvocationConfiguration.Error;
            Replay replay;
            // The argument has no default, so parsing demands it and the value is not null here.
            // Only format, I/O and access failures become a one-line error; other exceptions pass
            // through.
            try { replay = Replay.Load(r.GetValue(file)!); }
            catch (Exception e) when (e is ReplayFormatException or IOException or UnauthorizedAccessException)
            {
                return Exit.Fail(errors, Exit.BadContent, e.Message);
            }
            // The window takes the size of the first recorded frame, so a run that began at 800 by
            // 600 opens at 800 by 600. A recording with no frames falls back to 1280 by 720.
            var size = replay.Frames.Count > 0 ? replay.Frames[0] : new FrameInput(0, false, default, 1280, 720);
            var options = new WindowRunOptions { Width = size.Width, Height = size.Height, Report = r.GetValue(report) };
            // The scene comes from the file: one the levels do not have is bad content, not a wrong command line.
            var plan = new SessionPlan
            {
                Levels = r.GetValue(levels), Scene = replay.Scene, Seed = replay.Seed, Trace = r.GetValue(trace),
                Log = new WriterLogSink(errors), LogFile = r.GetValue(log), ErrorStream = errors, UnknownSceneExit = Exit.BadContent,
            };
            Action<GameSession>? finished = r.GetValue(summary) ? s => output.WriteLine(s.Summary().ToJson()) : null;
            // The session is ignored because the recorded frames are already in memory and need
            // nothing from the world.
            return DrawTapeOption.Around(r, tape, output, errors,
                () => WindowLauncher.Run(plan, _ => new ScriptedInput(replay.Frames), options, output, errors, finished));
        });
        return command;
    }
}
