using BenchmarkDotNet.Attributes;
using Runner.Platform;
using Runner.Testing;

namespace Runner.Bench.Levels;

/// <summary>
/// One headless frame of each level of the build list, with the scripted player holding and swerving. Each
/// iteration starts the level afresh and plays past its start (first-frame calls, pools filling) before the
/// measured frames, so every figure is a frame of the running level and never one of a scene load.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 8, invocationCount: Measured)]
public class LevelFrameBench
{
    /// <summary>Frames played after a load before measuring.</summary>
    public const int Warm = 120;

    /// <summary>Frames measured per iteration (4 s of play after the warm-up).</summary>
    public const int Measured = 240;

    private World _world = null!;
    private int _frame;

    public static IEnumerable<string> Levels() => ShippedLevels.BuildList;

    [ParamsSource(nameof(Levels))]
    public string Level = "";

    [IterationSetup]
    public void Start()
    {
        _world = ShippedLevels.Load(Level);
        ShippedLevels.Play(_world, Warm);
        _frame = _world.Time.FrameCount;
    }

    [Benchmark]
    public void Frame() => ShippedLevels.PlayFrame(_world, _frame++);
}
