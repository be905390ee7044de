namespace App.Tests.Levels;

/// <summary>Once a level is running, its frames allocate nothing: no collections, no closures, no boxing in any module.</summary>
public class SteadyFrameTests
{
    [Theory]
    [MemberData(nameof(LevelRuns.BuildList), MemberType = typeof(LevelRuns))]
    public void A_running_level_allocates_nothing_per_frame(string scene)
    {
        var world = ShippedLevels.Load(scene);
        // Past the start: first-frame calls, pools and buffers filled, every code path taken once.
        ShippedLevels.Play(world, 120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        ShippedLevels.Play(world, 240);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(scene, world.Scene.Name);
        Assert.True(allocated == 0, $"{scene}: {allocated} bytes over 240 frames\n{LevelRuns.Problems(world)}");
    }
}
