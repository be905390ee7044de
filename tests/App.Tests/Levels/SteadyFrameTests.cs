using Xunit.Abstractions;

namespace App.Tests.Levels;

/// <summary>
/// Once a level is running, its quiet frames (no contact began or ended, nothing was created, no scene was
/// loaded) allocate nothing: no per-frame collections, closures or boxing in any module. A few quiet frames still
/// allocate a little where a timed or animation event falls due (see docs/performance.md); those are held to a
/// handful, each small. What the frames with an event allocate is written to the test output.
/// </summary>
public class SteadyFrameTests(ITestOutputHelper output)
{
    private const int Measured = 240;

    [Theory]
    [MemberData(nameof(LevelRuns.BuildList), MemberType = typeof(LevelRuns))]
    public void Quiet_frames_of_a_running_level_allocate_nothing_but_a_few_small_events(string scene)
    {
        var world = ShippedLevels.Load(scene);
        ShippedLevels.AddContactProbes(world);
        // Past the start: first-frame calls, pools and buffers filled, every code path taken once.
        ShippedLevels.Play(world, 120);
        var loads = world.SceneLoader.LoadCount;
        var quiet = new List<long>();
        var events = new List<long>();
        var frame = world.Time.FrameCount;
        for (var i = 0; i < Measured && world.SceneLoader.LoadCount == loads; i++)
        {
            var r = ShippedLevels.PlayCounted(world, frame++);
            (r.Quiet ? quiet : events).Add(r.Bytes);
        }
        output.WriteLine($"{scene}: {quiet.Count} quiet frames, {quiet.Sum()} B in {quiet.Count(b => b > 0)}; {events.Count} frames with an event, {events.Sum()} B (largest {events.DefaultIfEmpty().Max()} B)");
        Assert.True(quiet.Count >= Measured / 4, $"{scene}: only {quiet.Count} quiet frames\n{LevelRuns.Problems(world)}");
        var allocating = quiet.Where(b => b > 0).ToList();
        // A steady leak shows in many frames; the runtime's own one-off work on this thread (a type loaded, a method
        // recompiled while the machine is busy) shows as a rare frame of a few kilobytes.
        Assert.True(allocating.Count <= quiet.Count / 40 && allocating.All(b => b <= 4096),
            $"{scene}: {allocating.Count} of {quiet.Count} quiet frames allocate: {string.Join(", ", allocating)} bytes");
    }
}
