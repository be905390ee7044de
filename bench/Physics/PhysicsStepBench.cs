using BenchmarkDotNet.Attributes;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Runner.Platform;
using Runner.Testing;

namespace Runner.Bench.Physics;

/// <summary>
/// One physics step of 1,000 boxes resting on a floor (sleeping off, so every body and contact is solved each
/// step): through our layer (a whole engine frame holding one step) against the same scene built on Jitter2 directly.
/// The direct world's allocation is the library's own share; ours on top of it is this layer's. With
/// <see cref="Churn"/> one box a step is lifted back into the air in both worlds, so contacts end and begin.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class PhysicsStepBench
{
    private const float Dt = PhysicsScenes.Step;

    private World _world = null!;
    private Jitter2.World _direct = null!;

    private readonly List<Transform> _ours = new();
    private readonly List<Jitter2.Dynamics.RigidBody> _theirs = new();
    private int _next;

    [Params(1000)]
    public int Bodies;

    [Params(false, true)]
    public bool Churn;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.Time.FixedDelta = Dt;
        _world.Physics().AllowSleeping = false;
        var bodies = PhysicsScenes.FallingBoxes(_world, Bodies);

        _direct = new Jitter2.World { AllowDeactivation = false };
        var floor = _direct.CreateRigidBody();
        floor.AddShape(new BoxShape(400f, 1f, 400f));
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;
        var angularDamping = 0.05f * Dt / (1f + 0.05f * Dt);
        foreach (var b in bodies)
        {
            _ours.Add(b.Transform);
            var jb = _direct.CreateRigidBody();
            _theirs.Add(jb);
            jb.AddShape(new BoxShape(1f));
            var p = b.Transform.Position;
            jb.Position = new JVector(p.X, p.Y, p.Z);
            jb.Damping = (0f, angularDamping);
            jb.SetMassInertia(1f);
        }

        // Let everything land, so both measure the same resting stacks.
        for (var i = 0; i < 150; i++)
        {
            _world.Step(Dt);
            _direct.Step(Dt, multiThread: false);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Physics().Dispose();
        _direct.Dispose();
    }

    [Benchmark]
    public void OurLayer()
    {
        if (Churn)
        {
            var t = _ours[_next];
            t.Position = t.Position with { Y = 3f };
            _next = (_next + 7) % _ours.Count;
        }
        _world.Step(Dt);
    }

    [Benchmark(Baseline = true)]
    public void JitterDirect()
    {
        if (Churn)
        {
            var jb = _theirs[_next];
            jb.Position = jb.Position with { Y = 3f };
            _next = (_next + 7) % _theirs.Count;
        }
        _direct.Step(Dt, multiThread: false);
    }
}
