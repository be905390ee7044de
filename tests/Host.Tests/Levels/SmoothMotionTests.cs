using Runner.Host;
using Runner.Host.Hosting;
using Runner.Host.Input;
using Runner.Game;
using Xunit.Abstractions;

namespace Host.Tests.Levels;

/// <summary>
/// What a player sees of the run: in every runner level, played by the autopilot at 60 frames a second against
/// 50 physics steps, the drawn runner and the camera move forward on every frame, by about as much each time, and
/// the tower the runner carries sways without jumping.
/// </summary>
public class SmoothMotionTests(ITestOutputHelper output)
{
    private const int SteadyFrames = 300;

    public static TheoryData<string> RunnerLevels() => new(ShippedLevels.RunnerLevels);

    [Theory]
    [MemberData(nameof(RunnerLevels))]
    public void The_drawn_runner_and_camera_move_forward_on_every_frame_by_at_least_four_fifths_of_the_largest_step(string level)
    {
        var world = new World(seed: 7);
        var loader = LevelLoader.Attach(world, new LevelFolder(CommandTests.RepoLevels), ProjectTypes.Registry);
        Assert.True(world.SceneLoader.LoadNow(level), string.Join("\n", loader.LastErrors));
        var session = new GameSession(world);
        var pilot = new Autopilot(world);
        var player = world.Scene.FindWithTag("Player")!;
        var collector = player.Get<AddChar>()!;
        var cameras = world.GetService<CameraService>();

        bool Running() => !player.IsDestroyed &&
            (collector._Controller is { GameStart: true } || player.Get<MoveLimit>() is { StartGame: true });

        var frames = 0;
        while (!Running() && frames++ < 600) Step();
        Assert.True(Running(), $"{level}: the run did not start");
        for (var i = 0; i < 60; i++) Step(); // past the start, the camera settled behind the runner

        var runner = new List<float>();
        var camera = new List<float>();
        var exact = new List<float>();
        var lastDrawn = player.Transform.DrawnPosition;
        var lastExact = player.Transform.Position;
        var lastCamera = cameras.Current.Position;
        var top = player.Get<ChainAnimation>()?.ActiveLinks[^1];
        var slot = new List<float>();
        var lastSlot = top?.DrawnPosition ?? default;
        while (runner.Count < SteadyFrames && Running())
        {
            Step();
            if (!Running()) break;
            var forward = player.Transform.Forward with { Y = 0f };
            forward = Vec3.Normalize(forward);
            var drawn = player.Transform.DrawnPosition;
            runner.Add(Vec3.Dot(drawn - lastDrawn, forward));
            exact.Add(Vec3.Dot(player.Transform.Position - lastExact, forward));
            camera.Add(Vec3.Dot(cameras.Current.Position - lastCamera, forward));
            lastDrawn = drawn;
            lastExact = player.Transform.Position;
            lastCamera = cameras.Current.Position;
            if (top != null) { slot.Add(Vec3.Dot(top.DrawnPosition - lastSlot, forward)); lastSlot = top.DrawnPosition; }
        }
        var jerk = slot.Zip(slot.Skip(1), (a, b) => MathF.Abs(b - a)).DefaultIfEmpty().Max();
        Assert.True(runner.Count >= 120, $"{level}: only {runner.Count} steady frames");
        output.WriteLine($"{level}: {runner.Count} frames; runner drawn {Figures(runner)}; camera {Figures(camera)}; runner exact {Figures(exact)}");
        if (top != null) output.WriteLine(FormattableString.Invariant($"{level}: top of the carried tower {Figures(slot)}, largest change from one frame to the next {jerk:0.0000}"));
        Assert.True(runner.Min() >= 0.8f * runner.Max(), $"{level} runner: {Figures(runner)}");
        Assert.True(camera.Min() >= 0.8f * camera.Max(), $"{level} camera: {Figures(camera)}");
        // The carried tower sways on its springs, but smoothly: it does not jump at the rhythm of the steps.
        if (top != null) Assert.True(jerk <= 0.25f * slot.Max(), $"{level} tower: {Figures(slot)}, change {jerk}");
        Assert.Equal(0, world.Log.ExceptionCount);

        void Step()
        {
            pilot.Next(out var frame);
            session.Run(frame);
        }
    }

    private static string Figures(List<float> moves) =>
        FormattableString.Invariant($"min {moves.Min():0.0000} max {moves.Max():0.0000} m/frame (ratio {moves.Min() / moves.Max():0.000})");
}
