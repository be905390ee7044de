/*
 * Times one world step of a moving crowd. Setup places the floor, pillars, target and agents, then
 * runs 240 frames so that the measured ones start with agents under way. In each frame a Driver
 * gives its agent a new destination, either the Mover's current position or one end of its patrol.
 * The world is never reset, so each measured frame continues from the one before.
 */
using BenchmarkDotNet.Attributes;
using Runner.Platform;

namespace Runner.Bench.Navigation;

/// <summary>200 agents on a 100 x 100 grid with pillars: half patrol between far corners, half chase a moving target.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 8, invocationCount: 256)]
public class NavBench
{
    private sealed class Driver : SceneBehaviour
    {
        public NavAgent Agent = null!;
        public Transform? Chase;
        public Vec3 A, B;
        private bool _toB;

        protected override void OnUpdate()
        {
            if (Chase != null) { Agent.SetDestination(Chase.Position); return; }
            // Turns round within half a unit of the goal, but only once no path is pending, as the
            // remaining distance need not yet refer to the latest destination.
            if (!Agent.PathPending && Agent.RemainingDistance < 0.5f) _toB = !_toB;
            Agent.SetDestination(_toB ? B : A);
        }
    }

    private sealed class Mover : SceneBehaviour
    {
        protected override void OnUpdate()
        {
            // At 0.3 radians a second, a lap of the 30-unit circle takes about 21 seconds.
            var t = (float)Time.Elapsed * 0.3f;
            Transform.Position = new Vec3(MathF.Cos(t) * 30f, 0, MathF.Sin(t) * 30f);
        }
    }

    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(seed: 3);
        _world.LoadScene("Nav", w =>
        {
            var floor = w.CreateObject("Floor").AddComponent<NavSurface>();
            floor.Size = new Vec2(100, 100);
            floor.CellSize = 1f;
            for (var i = 0; i < 60; i++)
            {
                var o = w.CreateObject("Pillar").AddComponent<NavObstacle>();
                // The fixed seed makes the layout repeatable. Agents draw from the same generator
                // afterwards, so adding or removing a draw here moves them too.
                o.Transform.Position = new Vec3(w.Rng.Range(-45f, 45f), 0.5f, w.Rng.Range(-45f, 45f));
                o.Size = new Vec3(2, 1, 2);
            }
            var target = w.CreateObject("Target");
            target.AddComponent<Mover>();
            for (var i = 0; i < 200; i++)
            {
                var o = w.CreateObject("Agent" + i);
                o.Transform.Position = new Vec3(w.Rng.Range(-48f, 48f), 0, w.Rng.Range(-48f, 48f));
                var agent = o.AddComponent<NavAgent>();
                var d = o.AddComponent<Driver>();
                d.Agent = agent;
                if (i % 2 == 0) d.Chase = target.Transform;
                // Spreads the patrol ends along z: agent 1 walks between -44.6 and 44.6, agent 199
                // between 34.6 and -34.6. Even-numbered agents chase and ignore both points.
                d.A = new Vec3(-45, 0, -45 + i * 0.4f);
                d.B = new Vec3(45, 0, 45 - i * 0.4f);
            }
        });
        // Warm up: grids baked, buffers grown, paths planned.
        _world.Step(1f / 60f, 240);
    }

    [Benchmark]
    public void Frame() => _world.Step(1f / 60f);
}
