using BenchmarkDotNet.Attributes;
using Runner.Game;
using Runner.Platform;

namespace Runner.Bench.Game;

/// <summary>
/// Whole engine frames (one physics step each) of runners steered by a held, moving finger: each has a body,
/// a collider, a spline follower, the swerve steering, the collector and a tower of three slots on its own
/// track. The figure that matters is the allocation: a steady-state frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class RunnerFrameBench
{
    private const float Dt = 0.02f;

    private World _world = null!;
    private int _frame;

    [Params(100)]
    public int Runners;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.Time.FixedDelta = Dt;
        var score = _world.CreateObject("Score").AddComponent<UiText>();
        var colour = _world.CreateTemplate("Red");
        for (var i = 0; i < Runners; i++)
        {
            var track = _world.CreateObject("Track" + i).AddComponent<Spline>();
            track.Points = [new Vec3(i * 10f, 0, 0), new Vec3(i * 10f, 0, 400)];
            var player = _world.CreateObject("Player" + i);
            var body = player.AddComponent<RigidBody>();
            body.IsKinematic = true;
            player.AddComponent<BoxCollider>();
            var follower = player.AddComponent<SplineFollower>();
            follower.Spline = track;
            follower.EndBehaviour = SplineEndBehaviour.Loop;
            var swerve = player.AddComponent<SwerveMovementWithSpline>();
            swerve.GameStart = true;
            var collector = player.AddComponent<AddChar>();
            collector.ScoreText = score;
            var parent = player.Transform;
            for (var k = 0; k < 3; k++)
            {
                var slot = _world.CreateObject("Slot" + k, parent);
                slot.Transform.LocalPosition = new Vec3(0, 1.5f, 0);
                var box = slot.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                var c = slot.AddComponent<CharChilds>();
                c.Center = collector;
                c.Char = [colour];
                parent = slot.Transform;
            }
        }
        _world.Pointer.Press(new Vec2(600, 400));
        for (var i = 0; i < 10; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        _frame++;
        _world.Pointer.MoveTo(new Vec2(600 + (_frame % 9) * 5f, 400));
        _world.Step(Dt);
    }
}
