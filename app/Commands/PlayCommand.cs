/*
 * Turns the options of the play command into a SessionPlan, which says what to load and record,
 * and a WindowRunOptions, which says how the window run goes, and hands both to
 * WindowLauncher.Run. Building the command starts nothing: Configure attaches an action that reads
 * the parsed values when the command is invoked. The action's result is the exit code, either from
 * the size check or from the launcher by way of DrawTapeOption.Around.
 */
using System.CommandLine;
using Runner.App.Hosting;
using Runner.App.Input;

namespace Runner.App.Commands;

/// <summary>`runner play`: the game in a window, the default command.</summary>
public static class PlayCommand
{
    /// <summary>The keys of the window, for the help of play and of the program.</summary>
    public const string Keys = "Keys: Esc quits, R restarts the scene, P pauses, F1 shows the debug overlay, F5 reloads the level files.";

    public static Command Create() => Configure(new Command("play", "Play the game in a window (the default command).\n" + Keys));

    /// <summary>Adds play's options and action to a command; the root command uses it so plain `runner` plays.</summary>
    public static T Configure<T>(T command) where T : Command
    {
        var scene = CommonOptions.Scene();
        var levels = CommonOptions.Levels();
        var seed = CommonOptions.Seed();
        var size = CommonOptions.Size();
        var frames = new Option<int?>("--frames") { Description = "Quit after this many frames" };
        var report = new Option<bool>("--report") { Description = "Print the mean and 99th-percentile frame time at the end" };
        var record = new Option<string?>("--record") { Description = "Write the seed and every frame's input to this replay file" };
        var summary = new Option<bool>("--summary") { Description = "Print the run's summary (as 'runner sim' does) when the window closes" };
        var autopilot = new Option<bool>("--autopilot") { Description = "Let the autopilot play, with the same pointer input a player gives" };
        var sdkLog = new Option<string?>("--sdk-log") { Description = "Append the analytics and social SDK calls to this file as JSON lines" };
        var tape = DrawTapeOption.Create();
        var trace = SimCommand.TraceOption();
        var log = SimCommand.LogOption();
        CommonOptions.AddAll(command, scene, levels, seed, size, frames, report, record, summary, autopilot, sdkLog, tape, trace, log);
        // The lambda captures the option objects above and looks values up by them, so the objects
        // read here must be the ones added to the command.
        command.SetAction(r =>
        {
            var output = r.InvocationConfiguration.Output;
            var errors = r.InvocationConfiguration.Error;
            var n = r.GetValue(frames);
            // Checked before a session is planned; w and h then size both the window and the
            // autopilot.
            if (!CommonOptions.TryWindowSize(r.GetValue(size), n, errors, out var w, out var h)) return WindowLauncher.NoWindow;
            var options = new WindowRunOptions { Width = w, Height = h, Frames = n, Report = r.GetValue(report) };
            // Only a missing seed is replaced: --seed 0 stays 0, while no --seed draws a new
            // non-negative number for each run.
            var plan = new SessionPlan
            {
                Levels = r.GetValue(levels), Scene = r.GetValue(scene), Seed = r.GetValue(seed) ?? Random.Shared.Next(),
                SdkLog = r.GetValue(sdkLog), Trace = r.GetValue(trace), Record = r.GetValue(record), Log = new WriterLogSink(errors),
                LogFile = r.GetValue(log), ErrorStream = errors,
            };
            // The launcher calls this after closing the window but before disposing the session,
            // so the summary can still read it.
            Action<GameSession>? finished = r.GetValue(summary) ? s => output.WriteLine(s.Summary().ToJson()) : null;
            // The input source is made from a callback because the autopilot needs the session's
            // world, which exists only once the launcher has started the plan.
            return DrawTapeOption.Around(r, tape, output, errors,
                () => WindowLauncher.Run(plan, s => r.GetValue(autopilot) ? new Autopilot(s.World, w, h) : new LiveInput(), options, output, errors, finished));
        });
        return command;
    }
}
