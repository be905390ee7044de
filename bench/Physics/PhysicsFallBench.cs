/*
 * Builds one falling scene in our World and again in a bare Jitter2 world, then times a single
 * step per call. BenchmarkDotNet runs the matching setup before each iteration and calls the
 * method 96 times on that world, so the boxes fall on from call to call. Both setups place boxes
 * through Place and must stay alike, or the ratio compares different scenes.
 */
using BenchmarkDotNet.Attributes;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Runner.Platform;
using Runner.Testing;

namespace Runner.Bench.Physics;

/// <summary>
/// 1,000 boxes dropped from 1 to 24 units onto a floor: each iteration builds the scene afresh and measures its
/// first 96 steps (falling, landing, contacts beginning), through our layer against Jitter2 directly.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 20, invocationCount: 96)]
public class PhysicsFallBench
{
    private const float Dt = PhysicsScenes.Step;

    private World _world = null!;
    private Jitter2.World _direct = null!;

    [Params(1000)]
    public int Bodies;

    [IterationSetup(Target = nameof(OurLayer))]
    public void SetupOurs()
    {
        _world = new World();
        _world.Time.FixedDelta = Dt;
        PhysicsScenes.Floor(_world, 400f);
        for (var i = 0; i < Bodies; i++)
            PhysicsScenes.Body<BoxCollider>(_world, "Box" + i, Place(i));
        // The first step runs here, outside the timing. SetupDirect does the same, so both sides
        // are measured from their second step on.
        _world.Step(Dt);
    }

    [IterationSetup(Target = nameof(JitterDirect))]
    public void SetupDirect()
    {
        _direct = new Jitter2.World();
        var floor = _direct.CreateRigidBody();
        floor.AddShape(new BoxShape(400f, 1f, 400f));
        // The box is 1 thick and centred at -0.5, which puts its top face at y = 0.
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;
        var angularDamping = 0.05f * Dt / (1f + 0.05f * Dt);
        for (var i = 0; i < Bodies; i++)
        {
            var jb = _direct.CreateRigidBody();
            jb.AddShape(new BoxShape(1f));
            var p = Place(i);
            jb.Position = new JVector(p.X, p.Y, p.Z);
            jb.Damping = (0f, angularDamping);
            jb.SetMassInertia(1f);
        }
        _direct.Step(Dt, multiThread: false);
    }

    [IterationCleanup(Target = nameof(OurLayer))]
    public void CleanupOurs() => _world.Physics().Dispose();

    [IterationCleanup(Target = nameof(JitterDirect))]
    public void CleanupDirect() => _direct.Dispose();

    /// <summary>
    /// The remainder is taken before the 1 is added, so heights run from 1 to 24: i = 33 gives x =
    /// -22.5, y = 1 + 1221 % 24 = 22, z = -22.5.
    /// </summary>
    private static Vec3 Place(int i) => new((i % 32 - 16) * 1.5f, 1f + i * 37 % 24, (i / 32 - 16) * 1.5f);

    [Benchmark]
    public void OurLayer() => _world.Step(Dt);

    [Benchmark(Baseline = true)]
    public void JitterDirect() => _direct.Step(Dt, multiThread: false);
}
