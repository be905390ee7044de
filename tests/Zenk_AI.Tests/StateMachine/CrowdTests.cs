/*
 * Checks that a crowd of 100 controllers, some chasing and some patrolling, steps without managed
 * allocation once it has settled.
 */
namespace Zenk_AI.Tests.StateMachine;

public class CrowdTests
{
    [Fact]
    public void Steady_frames_of_many_patrolling_and_chasing_characters_allocate_nothing()
    {
        var world = new World(seed: 3);
        var controllers = AiCrowdScene.Build(world, 100);
        // Warm-up of about 6.7 s, so that one-time allocations fall before the measurement.
        for (var i = 0; i < 400; i++) world.Step(1f / 60f);

        // The counter covers the current thread alone, so work done on other threads would not
        // show.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++) world.Step(1f / 60f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Both behaviours really run: some characters chase, the others patrol and have moved on.
        Assert.Contains(controllers, c => c.CurrentStateName == "ai/Chase");
        Assert.Contains(controllers, c => c.CurrentStateName == "ai/Patrol" && c.nextWayPoint == 1);
        Assert.Empty(world.Log.Entries);
    }
}
