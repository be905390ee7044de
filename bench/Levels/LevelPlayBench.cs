using BenchmarkDotNet.Attributes;
using Runner.Platform;
using Runner.Testing;

namespace Runner.Bench.Levels;

/// <summary>
/// The first 30 seconds of each level of the build list, from a fresh load, as `runner sim` plays them: start-up
/// frames, the run, and the finish and next load when the level is that short. The figure is the mean time of
/// one of those frames; 16.7 ms divided by it is how much faster than real time a level is simulated.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class LevelPlayBench
{
    public const int Frames = 1800;

    private World _world = null!;

    public static IEnumerable<string> Levels() => ShippedLevels.BuildList;

    [ParamsSource(nameof(Levels))]
    public string Level = "";

    [IterationSetup]
    public void Start() => _world = ShippedLevels.Load(Level);

    [Benchmark(OperationsPerInvoke = Frames)]
    public void PlayFrames() => ShippedLevels.Play(_world, Frames);
}
