/*
 * Records a seeded 90-frame autopilot run in a window, then feeds the recording to the headless
 * `sim` and to the windowed `replay`. Each of the three processes writes its own trace, and the
 * files must match line for line. The recording has to come first, as the other two commands read
 * it.
 */
using Runner.Testing;
using App.Tests.Support;

namespace App.Tests.Window;

/// <summary>`--trace` on the window commands: a run, its headless replay and its window replay trace the same frames.</summary>
public sealed class TraceWindowTests() : TempFolderTest("runner-trace-window-")
{
    [WindowFact]
    public void Play_sim_and_replay_of_one_recorded_run_write_the_same_trace()
    {
        var levels = ShippedLevels.Root;
        var file = PathOf("traced.replay");
        var played = PathOf("played.jsonl");
        var simmed = PathOf("simmed.jsonl");
        var replayed = PathOf("replayed.jsonl");
        var play = RunnerProcess.Windowed("play", "--levels", levels, "--frames", "90", "--autopilot", "--record", file, "--seed", "5", "--trace", played);
        Assert.True(play.ExitCode == 0, play.Errors);
        var sim = RunnerProcess.Headless("sim", "--input", file, "--levels", levels, "--trace", simmed);
        Assert.True(sim.ExitCode == 0, sim.Errors);
        var back = RunnerProcess.Windowed("replay", file, "--levels", levels, "--trace", replayed);
        Assert.True(back.ExitCode == 0, back.Errors);

        var lines = File.ReadAllLines(played);
        Assert.Equal(90, lines.Length);
        // With 90 lines and the last one naming frame 90, the closing frame is in the trace too.
        Assert.StartsWith("{\"frame\":90,\"player\":[", lines[^1]);
        // Lines are compared as exact text, so even a differently printed number counts as a
        // difference.
        Assert.Equal(lines, File.ReadAllLines(simmed));
        Assert.Equal(lines, File.ReadAllLines(replayed));
    }
}
