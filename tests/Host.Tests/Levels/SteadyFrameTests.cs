using Host.Tests.Support;
using Xunit.Abstractions;

namespace Host.Tests.Levels;

/// <summary>
/// Once a level is running, its quiet frames (no contact began or ended, nothing was created, no scene was
/// loaded) allocate nothing: no per-frame collections, closures or boxing in any module. A few quiet frames still
/// allocate a little where a timed or animation event falls due (see docs/performance.md); those are held to a
/// handful, each small. What the frames with an event allocate is written to the test output.
/// </summary>
/// <remarks>
/// The level is played twice from a fresh load, and a quiet frame counts as allocating only when it allocates in
/// both runs. Play is the same frame for frame, so whatever the level's code allocates shows in both; what the
/// runtime does now and then on the test's thread while the machine is busy (a buffer of a shared pool trimmed
/// and made again, say) lands on a different frame each time. The class runs alone, so other tests' work does not
/// add to that.
/// </remarks>
[Collection(HeapCollection.Name)]
public class SteadyFrameTests(ITestOutputHelper output)
{
    private const int Measured = 240;

    [Theory]
    [MemberData(nameof(LevelRuns.BuildList), MemberType = typeof(LevelRuns))]
    public void Quiet_frames_of_a_running_level_allocate_nothing_but_a_few_small_events(string scene)
    {
        var first = Run(scene);
        var second = Run(scene);
        Assert.True(first.Count == second.Count, $"{scene}: the two runs played {first.Count} and {second.Count} frames");

        var quiet = new List<long>();
        var events = new List<long>();
        for (var i = 0; i < first.Count; i++)
        {
            Assert.True(first[i].Quiet == second[i].Quiet, $"{scene}: frame {i} was quiet in one run only");
            (first[i].Quiet ? quiet : events).Add(Math.Min(first[i].Bytes, second[i].Bytes));
        }
        var once = first.Zip(second).Count(p => p.First.Quiet && (p.First.Bytes > 0) != (p.Second.Bytes > 0));
        output.WriteLine($"{scene}: {quiet.Count} quiet frames, {quiet.Sum()} B in {quiet.Count(b => b > 0)} (and {once} allocating in one run only); {events.Count} frames with an event, {events.Sum()} B (largest {events.DefaultIfEmpty().Max()} B)");
        Assert.True(quiet.Count >= Measured / 4, $"{scene}: only {quiet.Count} quiet frames");
        var allocating = quiet.Where(b => b > 0).ToList();
        Assert.True(allocating.Count <= quiet.Count / 40 && allocating.All(b => b <= 4096),
            $"{scene}: {allocating.Count} of {quiet.Count} quiet frames allocate in both runs: {string.Join(", ", allocating)} bytes");
    }

    /// <summary>Loads the level afresh, plays past its start, then records the measured frames.</summary>
    private static List<ShippedLevels.FrameRecord> Run(string scene)
    {
        var world = ShippedLevels.Load(scene);
        ShippedLevels.AddContactProbes(world);
        // Past the start: first-frame calls, pools and buffers filled, every code path taken once.
        ShippedLevels.Play(world, 120);
        Assert.True(world.Log.ExceptionCount == 0, LevelRuns.Problems(world));
        var loads = world.SceneLoader.LoadCount;
        var frames = new List<ShippedLevels.FrameRecord>(Measured);
        var frame = world.Time.FrameCount;
        for (var i = 0; i < Measured && world.SceneLoader.LoadCount == loads; i++)
            frames.Add(ShippedLevels.PlayCounted(world, frame++));
        return frames;
    }
}
