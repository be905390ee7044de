using static Runner.Testing.PhysicsScenes;

namespace Runner.Platform.Tests.Physics;

/// <summary>The physics library keeps per-thread solvers; the level's start makes them, not a frame of play.</summary>
public class FirstDeepContactTests
{
    // Two boxes apart on a floor; after the level's first frames one is put deep into the other (a knock's figure
    // landing in its neighbour), and the frames that part them are counted.
    private static (long Bytes, bool Touched) PushOneIntoTheOther()
    {
        var w = new TestWorld().World;
        Floor(w);
        var a = Body<BoxCollider>(w, "A", new Vec3(0f, 0.5f, 0f));
        var b = Body<BoxCollider>(w, "B", new Vec3(5f, 0.5f, 0f));
        Steps(w, 30);
        b.Transform.Position = a.Transform.Position + new Vec3(0.3f, 0.1f, 0f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Steps(w, 5);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (bytes, Vec3.Distance(a.Transform.Position, b.Transform.Position) > 0.5f);
    }

    // The same push twice in fresh worlds on one new thread: what the first costs beyond the second is the
    // thread's own first-time work.
    private static ((long Bytes, bool Touched) First, (long Bytes, bool Touched) Second) TwiceOnAFreshThread()
    {
        var result = default(((long, bool), (long, bool)));
        var thread = new Thread(() => result = (PushOneIntoTheOther(), PushOneIntoTheOther()));
        thread.Start();
        thread.Join();
        return result;
    }

    [Fact]
    public void The_first_pair_deep_in_each_other_on_a_thread_costs_no_more_than_any_later_one()
    {
        // The first thread pays the process's first-time costs; on the second only its own solvers are new.
        TwiceOnAFreshThread();
        var (first, second) = TwiceOnAFreshThread();
        Assert.True(first.Touched && second.Touched, "the boxes were not pushed apart, so they never touched deeply");
        Assert.Equal(second.Bytes, first.Bytes);
    }
}
