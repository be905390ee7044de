/*
 * Runs a set number of frames in a window and saves the last one as a picture, driven by a replay
 * file, the autopilot or an empty script. The action first checks the size, the output path and
 * the replay file, so those failures return before a session starts. It then calls
 * WindowLauncher.Run, whose closing callback prints the summary and notes whether the run threw,
 * which can turn a successful exit code into bad content.
 */
using System.CommandLine;
using Runner.App.Hosting;
using Runner.App.Input;

namespace Runner.App.Commands;

/// <summary>`runner shot`: runs frames in a real window and saves the last one as PNG.</summary>
public static class ShotCommand
{
    public static Command Create()
    {
        var command = new Command("shot", "Run frames in a window and save the last one as a PNG");
        var scene = CommonOptions.Scene();
        var levels = CommonOptions.Levels();
        var seed = CommonOptions.Seed();
        var size = CommonOptions.Size();
        var frames = new Option<int>("--frames") { Description = "Frames to run before the picture is taken", DefaultValueFactory = _ => 1 };
        var outFile = new Option<string>("--out") { Description = "PNG file to write", Required = true };
        var input = new Option<string?>("--input") { Description = "Replay file whose input drives the frames" };
        var overlay = new Option<bool>("--overlay") { Description = "Show the debug overlay in the picture" };
        var autopilot = new Option<bool>("--autopilot") { Description = "Let the autopilot play the frames before the picture" };
        var summary = new Option<bool>("--summary") { Description = "Print the run's summary (as 'runner sim' does) after the picture" };
        CommonOptions.AddAll(command, scene, levels, seed, size, frames, outFile, input, overlay, autopilot, summary);
        command.SetAction(r =>
        {
            var output = r.InvocationConfiguration.Output;
            var errors = r.InvocationConfiguration.Error;
            if (!CommonOptions.TryWindowSize(r.GetValue(size), r.GetValue(frames), errors, out var w, out var h)) return WindowLauncher.NoWindow;
            // Said before the frames run, so an output that cannot be written costs no waiting.
            if (OutputFile.Probe(r.GetValue(outFile), ".png", "picture") is { } outProblem)
                return Exit.Fail(errors, WindowLauncher.Failed, outProblem);
            // Stays null without --input, and the scene, seed and frames below each have their own
            // fallback for that.
            Replay? script = null;
            if (r.GetValue(input) is { } inputPath)
            {
                try { script = Replay.Load(inputPath); }
                catch (Exception e) when (e is ReplayFormatException or IOException or UnauthorizedAccessException)
                {
                    return Exit.Fail(errors, Exit.BadContent, e.Message);
                }
            }
            // Setting ShotPath makes the window run draw offscreen at exactly w by h, so the
            // picture's size does not depend on the window's.
            var options = new WindowRunOptions
            {
                Width = w, Height = h, Resizable = false, Frames = r.GetValue(frames), ShotPath = r.GetValue(outFile),
                Paced = false, Overlay = r.GetValue(overlay), Sound = false,
            };
            // The command line wins over the replay file, and the file over the default: --seed 7
            // with a file seeded 42 gives 7, the file alone gives 42, and neither gives 1. The
            // fixed default gives repeated plain shots the same seed.
            var plan = new SessionPlan
            {
                Levels = r.GetValue(levels), Scene = r.GetValue(scene) ?? script?.Scene, Seed = r.GetValue(seed) ?? script?.Seed ?? 1,
                Log = new WriterLogSink(errors),
            };
            string? threw = null;
            // With both --autopilot and --input the autopilot supplies the input, yet the file's
            // scene and seed still apply through the plan.
            var code = WindowLauncher.Run(plan,
                s => r.GetValue(autopilot) ? new Autopilot(s.World, w, h) : new ScriptedInput(script?.Frames ?? [], w, h, idleAfterEnd: true), options, output, errors,
                s =>
                {
                    if (r.GetValue(summary)) output.WriteLine(s.Summary().ToJson());
                    // Kept in a local because the session is disposed by the time Run returns. The
                    // callback has run by then, and threw stays null if no session was started.
                    threw = s.Threw();
                });
            // A picture of a run whose behaviours threw is kept, but the run is bad content.
            return code == Exit.Ok && threw != null ? Exit.Fail(errors, Exit.BadContent, threw) : code;
        });
        return command;
    }
}
