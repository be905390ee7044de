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
    private int _start;
    private long _allocated;

    /// <summary>Bytes per frame allocated on the frame's thread in the latest iteration, by level.</summary>
    public static readonly Dictionary<string, double> ThreadBytesPerFrame = new();

    /// <summary>Levels that ended (another scene was loaded) inside the measured frames: their figures hold a load.</summary>
    public static readonly HashSet<string> Ended = new();

    public static IEnumerable<string> Levels() => ShippedLevels.BuildList;

    [ParamsSource(nameof(Levels))]
    public string Level = "";

    [IterationSetup]
    public void Start()
    {
        _world = ShippedLevels.Load(Level);
        ShippedLevels.Play(_world, Warm);
        _frame = _start = _world.Time.FrameCount;
        _allocated = 0;
    }

    [IterationCleanup]
    public void Count()
    {
        var played = _frame - _start;
        ThreadBytesPerFrame[Level] = _allocated / (double)Math.Max(1, played);
        if (_world.Scene.Name != Level || _world.SceneLoader.LoadCount > 1) Ended.Add(Level);
    }

    [Benchmark]
    public void Frame()
    {
        // Counted around the frame alone: the harness allocates on this thread between iterations.
        var before = GC.GetAllocatedBytesForCurrentThread();
        ShippedLevels.PlayFrame(_world, _frame++);
        _allocated += GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
