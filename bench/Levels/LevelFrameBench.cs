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
    private long _quietBytes, _eventBytes;
    private int _quietFrames, _eventFrames, _quietAllocating;

    /// <summary>What the frames of the latest iteration allocated on their own thread, by level.</summary>
    public static readonly Dictionary<string, Allocation> Allocations = new();

    /// <summary>
    /// Quiet frames had no contact begin or end and no scene load; the others carry a game event (a pickup, an
    /// obstacle, the finish) or a load.
    /// </summary>
    public readonly record struct Allocation(int QuietFrames, long QuietBytes, int QuietAllocating, int EventFrames, long EventBytes);

    /// <summary>Levels that ended (another scene was loaded) inside the measured frames: their figures hold a load.</summary>
    public static readonly HashSet<string> Ended = new();

    public static IEnumerable<string> Levels() => ShippedLevels.BuildList;

    [ParamsSource(nameof(Levels))]
    public string Level = "";

    [IterationSetup]
    public void Start()
    {
        _world = ShippedLevels.Load(Level);
        ShippedLevels.AddContactProbes(_world);
        ShippedLevels.Play(_world, Warm);
        _frame = _world.Time.FrameCount;
        _quietBytes = _eventBytes = 0;
        _quietFrames = _eventFrames = _quietAllocating = 0;
    }

    [IterationCleanup]
    public void Count()
    {
        Allocations[Level] = new Allocation(_quietFrames, _quietBytes, _quietAllocating, _eventFrames, _eventBytes);
        if (_world.Scene.Name != Level || _world.SceneLoader.LoadCount > 1) Ended.Add(Level);
    }

    [Benchmark]
    public void Frame()
    {
        // Counted around the frame alone: the harness allocates on this thread between iterations.
        var events = ShippedLevels.ContactProbe.Events;
        var loads = _world.SceneLoader.LoadCount;
        var before = GC.GetAllocatedBytesForCurrentThread();
        ShippedLevels.PlayFrame(_world, _frame++);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Every frame after a load is the next scene's start, not a steady frame of this level.
        if (events == ShippedLevels.ContactProbe.Events && loads == _world.SceneLoader.LoadCount && loads == 1)
        {
            _quietFrames++;
            _quietBytes += bytes;
            if (bytes > 0) _quietAllocating++;
        }
        else
        {
            _eventFrames++;
            _eventBytes += bytes;
        }
    }
}
