using Runner.App.Demo;
using Runner.App.Hosting;
using Runner.App.Input;
using Runner.App.Replays;

namespace App.Tests.Replays;

public sealed class ReplayRunTests
{
    /// <summary>What a run leaves behind: enough to tell two runs apart if any frame went differently.</summary>
    private static string Digest(GameSession s)
    {
        var w = s.World;
        var poses = string.Join(";", w.Scene.Walk().Select(o => $"{o.Name}@{o.Transform.Position.X:R},{o.Transform.Position.Y:R},{o.Transform.Position.Z:R}"));
        return $"frames {w.Time.FrameCount} loads {w.SceneLoader.LoadCount} scene {w.Scene.Name} rng {w.Rng.NextUInt()} errors {w.Log.ErrorCount} | {poses}";
    }

    [Fact]
    public void A_recorded_run_and_its_replay_end_the_same()
    {
        var path = Path.Combine(Path.GetTempPath(), $"runner-run-{Guid.NewGuid():N}.replay");
        // A live-like run: uneven frame times, drags back and forth, a pause and a restart on the way.
        var live = GameSession.Start(DemoScene.Source(), null, seed: 99);
        // This generator only makes the frame times uneven, between 12 and 22 ms; it is separate
        // from the session's own seed.
        var rng = new Random(1);
        string recorded;
        // The block closes the writer before the file is loaded below.
        using (var writer = new ReplayWriter(path, live.Seed, live.StartScene))
        {
            var x = 640f;
            for (var i = 0; i < 400; i++)
            {
                x += (float)(Math.Sin(i / 17.0) * 23);
                // The pause lasts from frame 150 to frame 160, where the second toggle ends it,
                // and the restart comes after play has resumed.
                var events = i == 150 ? FrameEvents.TogglePause : i == 160 ? FrameEvents.TogglePause : i == 250 ? FrameEvents.Restart : FrameEvents.None;
                var input = new FrameInput((float)(0.012 + rng.NextDouble() * 0.01), i % 90 < 70, new Vec2(x, 500), 1280, 720, events);
                writer.Write(input);
                live.Run(input);
            }
            recorded = Digest(live);
        }

        var replay = Replay.Load(path);
        // Scene and seed come from the file, not from the values above, so the header is tested
        // along with the frames.
        var again = GameSession.Start(DemoScene.Source(), replay.Scene, replay.Seed);
        var source = new ScriptedInput(replay.Frames);
        while (source.Next(out var f)) again.Run(f);

        Assert.Equal(recorded, Digest(again));
        // The drags did steer: the runner is not on the centre line.
        Assert.NotEqual(0f, again.World.Scene.Find("Player")!.Transform.Position.X);
    }
}
