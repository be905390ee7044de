/*
 * Checks that a recorded run can be played again to the same end. One test replays the file in a
 * second GameSession and compares digests, one replays it through the sim command and compares
 * summaries, and the last gives sim a broken file. While recording, each input goes to both the
 * writer and the live session, and the writer is closed before the file is read.
 */
using Runner.Testing;
using Host.Tests.Support;
using Runner.Host.Commands;
using Runner.Host.Demo;
using Runner.Host.Hosting;
using Runner.Host.Input;
using Runner.Host.Replays;

namespace Host.Tests.Replays;

public sealed class ReplayRunTests() : TempFolderTest("runner-replay-run-")
{
    /// <summary>What a run leaves behind: enough to tell two runs apart if any frame went differently.</summary>
    private static string Digest(GameSession s)
    {
        var w = s.World;
        // The next random number shows whether both runs drew equally often. Reading it draws one
        // as well, so take the digest once, after the last frame.
        return $"frames {w.Time.FrameCount} loads {w.SceneLoader.LoadCount} scene {w.Scene.Name} rng {w.Rng.NextUInt()} errors {w.Log.ErrorCount} poses {PoseHash.Of(w)}";
    }

    [Fact]
    public void A_recorded_run_and_its_replay_end_the_same()
    {
        var path = PathOf("run.replay");
        // A live-like run: uneven frame times, drags back and forth, a pause and a restart on the way.
        var live = GameSession.Start(DemoScene.Source(), null, seed: 99);
        // The uneven frame times come from a generator of their own, so the draws of the game's
        // world are not disturbed.
        var rng = new Random(1);
        string recorded;
        using (var writer = new ReplayWriter(path, live.Seed, live.StartScene))
        {
            var x = 640f;
            for (var i = 0; i < 400; i++)
            {
                // The steps add up to a swing from 640 to about 1420 and back in some 107 frames,
                // so the pointer also passes the right edge of the 1280 wide window.
                x += (float)(Math.Sin(i / 17.0) * 23);
                // The second toggle ends the pause ten frames after the first; the restart comes
                // later, in a running game.
                var events = i == 150 ? FrameEvents.TogglePause : i == 160 ? FrameEvents.TogglePause : i == 250 ? FrameEvents.Restart : FrameEvents.None;
                var input = new FrameInput((float)(0.012 + rng.NextDouble() * 0.01), i % 90 < 70, new Vec2(x, 500), 1280, 720, events);
                writer.Write(input);
                live.Run(input);
            }
            recorded = Digest(live);
            // Closed by hand inside the using, so that the result can be checked and the file is
            // complete before it is loaded.
            Assert.Null(writer.Close());
        }

        var replay = Replay.Load(path);
        var again = GameSession.Start(DemoScene.Source(), replay.Scene, replay.Seed);
        var source = new ScriptedInput(replay.Frames);
        while (source.Next(out var f)) again.Run(f);

        Assert.Equal(recorded, Digest(again));
        // The drags did steer: the runner is not on the centre line.
        Assert.NotEqual(0f, again.World.Scene.Find("Player")!.Transform.Position.X);
    }

    [Fact]
    public void Sim_with_the_input_of_a_recorded_run_prints_the_runs_own_summary()
    {
        var path = PathOf("sim.replay");
        var loads = new List<string>();
        // The handler is attached in the callback given to Start, because the first load must be
        // counted: the two loads expected below are the start and the restart.
        var live = GameSession.Start(SceneSources.Resolve(CommandTests.RepoLevels, null), null, seed: 5, w => w.SceneLoader.SceneLoaded += s => loads.Add(s.Name));
        using (var writer = new ReplayWriter(path, live.Seed, live.StartScene))
        {
            for (var i = 0; i < 240; i++)
            {
                var events = i == 60 ? FrameEvents.TogglePause : i == 70 ? FrameEvents.TogglePause : i == 120 ? FrameEvents.Restart : FrameEvents.None;
                var input = new FrameInput(i % 3 == 0 ? 0.02f : 0.0151f, i % 50 < 30, new Vec2(300 + i, 400), 1280, 720, events);
                writer.Write(input);
                live.Run(input);
            }
            Assert.Null(writer.Close());
        }
        var recorded = SimCommand.Summarize(live.World, live.StartScene, loads).ToJson();
        Assert.Equal(2, loads.Count);

        var output = new StringWriter();
        var code = HostCli.Run(["sim", "--input", path, "--levels", CommandTests.RepoLevels], output, new StringWriter());
        Assert.Equal(0, code);
        // Sim may print other lines first, so only its last line is taken as the summary.
        Assert.Equal(Summaries.OfRun(recorded), Summaries.OfRun(output.ToString().TrimEnd().Split('\n')[^1]));
    }

    [Fact]
    public void Sim_refuses_a_broken_replay_with_its_line()
    {
        var path = PathOf("bad.replay");
        File.WriteAllText(path, "runner-replay 1\nseed 1\nscene Demo\nframes\n0.016 1 2 3\n");
        var error = new StringWriter();
        Assert.Equal(1, HostCli.Run(["sim", "--input", path, "--levels", CommandTests.RepoLevels], new StringWriter(), error));
        Assert.Contains($"{path}:5: a frame has 7 columns", error.ToString());
    }
}
