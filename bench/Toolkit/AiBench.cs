using BenchmarkDotNet.Attributes;
using Runner.Platform;
using Runner.Testing;

namespace Runner.Bench.Toolkit;

/// <summary>200 AI characters on a 100 x 100 grid running one shared graph: patrol with waits, chase the circling player, give up.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 8, invocationCount: 256)]
public class AiBench
{
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(seed: 3);
        AiCrowdScene.Build(_world, 200);
        // Warm up: grid baked, buffers grown, characters spread over both states.
        _world.Step(1f / 60f, 600);
    }

    [Benchmark]
    public void Frame() => _world.Step(1f / 60f);
}
