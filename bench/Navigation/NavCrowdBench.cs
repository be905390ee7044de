using BenchmarkDotNet.Attributes;
using Runner.Platform;

namespace Runner.Bench.Navigation;

/// <summary>
/// A crowd at a constant density: each agent circles its own spot on a lattice two units apart, so neighbours'
/// circles overlap and they push each other. The surface grows with the crowd. `AllPairs` is the separation that
/// walks every other agent (the baseline, quadratic); `Grid` finds neighbours in the spatial hash.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 8, invocationCount: 32)]
public class NavCrowdBench
{
    private sealed class Circler : SceneBehaviour
    {
        public NavAgent Agent = null!;
        public Vec3 Home;
        public float Phase;

        protected override void OnUpdate()
        {
            var t = (float)Time.Elapsed * 0.8f + Phase;
            Agent.SetDestination(Home + new Vec3(MathF.Cos(t) * 1.5f, 0, MathF.Sin(t) * 1.5f));
        }
    }

    [Params(1000, 2000, 4000)]
    public int Agents;

    private World _world = null!;
    private NavigationService _nav = null!;

    [GlobalSetup]
    public void Setup() => (_world, _nav) = Build(Agents);

    /// <summary>The crowd of n agents after its paths are planned; shared with the report's scaling runs.</summary>
    public static (World, NavigationService) Build(int n)
    {
        var world = new World(seed: 5);
        var side = (int)MathF.Ceiling(MathF.Sqrt(n));
        world.LoadScene("Crowd", w =>
        {
            var floor = w.CreateObject("Floor").AddComponent<NavSurface>();
            floor.Size = new Vec2(side * 2f + 8f, side * 2f + 8f);
            floor.CellSize = 1f;
            for (var i = 0; i < n; i++)
            {
                var o = w.CreateObject("Agent");
                var home = new Vec3((i % side - side * 0.5f) * 2f, 0, (i / side - side * 0.5f) * 2f);
                o.Transform.Position = home + new Vec3(w.Rng.Range(-0.5f, 0.5f), 0, w.Rng.Range(-0.5f, 0.5f));
                var agent = o.AddComponent<NavAgent>();
                var c = o.AddComponent<Circler>();
                c.Agent = agent;
                c.Home = home;
                c.Phase = w.Rng.Range(0f, 6.28f);
            }
        });
        var nav = world.GetService<NavigationService>();
        // Every path planned before measuring: the crowd walks, the planner is idle.
        nav.MaxPathsPerFrame = n;
        world.Step(1f / 60f, 30);
        return (world, nav);
    }

    [Benchmark(Baseline = true)]
    public void AllPairs()
    {
        _nav.SeparationFromAllPairs = true;
        _world.Step(1f / 60f);
    }

    [Benchmark]
    public void Grid()
    {
        _nav.SeparationFromAllPairs = false;
        _world.Step(1f / 60f);
    }
}
