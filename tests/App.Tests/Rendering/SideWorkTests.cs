/*
 * Exercises the hand-over of one piece of work between a caller and a helper thread. Start offers
 * the work; Join either runs it on the calling thread or waits for the helper that took it, and
 * RanAside tells which happened. WakeAhead rouses the helper before the start is due. The tests
 * keep plain captured counters and thread ids, which can be read after Join because the join has
 * to make the helper's writes visible.
 */
using Runner.App.Rendering;

namespace App.Tests.Rendering;

public sealed class SideWorkTests
{
    [Fact]
    public void Without_a_helper_the_work_runs_where_it_is_joined()
    {
        var thread = -1;
        using var work = new SideWork(() => thread = Environment.CurrentManagedThreadId, aside: false);
        work.Start();
        // Still -1, so the start alone has not run the work on this thread.
        Assert.Equal(-1, thread);
        work.Join();
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.False(work.RanAside);
    }

    [Fact]
    public void The_helper_that_takes_the_work_up_is_waited_for_and_its_writes_are_seen()
    {
        using var started = new ManualResetEventSlim();
        var release = 0;
        var thread = -1;
        long sum = 0;
        using var work = new SideWork(() =>
        {
            // Tells the test that the helper holds the work. Joining before that could run it on
            // the joining thread, which would then spin as well.
            started.Set();
            // Still running when the caller joins: the join has to wait for it.
            while (Volatile.Read(ref release) == 0) Thread.SpinWait(10);
            for (var i = 1; i <= 1000; i++) sum += i;
            thread = Environment.CurrentManagedThreadId;
        });
        work.Start();
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)), "the helper did not take the work up");
        // The join is made from a second thread because it must block: this thread still has to
        // set the release flag, and joining here would wait forever.
        var joiner = new Thread(work.Join);
        joiner.Start();
        // Gives the joiner time to enter the join, so that one returning too early is caught by
        // the next check.
        Thread.Sleep(20);
        Assert.True(joiner.IsAlive, "the join returned while the work was still running");
        Volatile.Write(ref release, 1);
        Assert.True(joiner.Join(TimeSpan.FromSeconds(10)), "the join did not return");
        Assert.True(work.RanAside);
        // 1 to 1000 adds up to 1000 × 1001 / 2 = 500,500. The sum is an ordinary variable, so the
        // full value also shows that the join published the helper's writes.
        Assert.Equal(500_500, sum);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
    }

    [Fact]
    public void Every_start_runs_the_work_once_wherever_it_runs()
    {
        var runs = 0;
        using var work = new SideWork(() => runs++);
        for (var i = 0; i < 2000; i++)
        {
            work.Start();
            // Every third round leaves the helper time to win the race; the others join at once. A
            // count of i + 1 then rules out both a lost run and a double one.
            if (i % 3 == 0) Thread.SpinWait(200);
            work.Join();
            Assert.Equal(i + 1, runs);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    public void Work_started_after_waking_the_helper_ahead_runs_once_however_late_the_start(int lateMs)
    {
        var runs = 0;
        using var work = new SideWork(() => runs++);
        // One instance serves all three rounds, so state left over from an earlier wake would
        // upset a later count.
        for (var i = 0; i < 3; i++)
        {
            work.WakeAhead();
            if (lateMs > 0) Thread.Sleep(lateMs);
            work.Start();
            work.Join();
            Assert.Equal(i + 1, runs);
        }
    }

    // A frame that failed between the wake and the start (woken again next frame), or a start that came after the
    // helper had stopped watching for it: the helper still takes the work up.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_wake_that_found_no_start_does_not_leave_the_helper_asleep(bool wokenAgain)
    {
        var ran = 0;
        var thread = -1;
        using var work = new SideWork(() =>
        {
            thread = Environment.CurrentManagedThreadId;
            Volatile.Write(ref ran, 1);
        });
        work.WakeAhead();
        Thread.Sleep(50);
        if (wokenAgain) work.WakeAhead();
        work.Start();
        // Polls instead of joining at once, since a join could run the work here and hide a
        // sleeping helper. The ten-second limit turns a helper that never wakes into a failed
        // check on RanAside.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (Volatile.Read(ref ran) == 0 && DateTime.UtcNow < until) Thread.Sleep(1);
        work.Join();
        Assert.True(work.RanAside);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fault_is_thrown_by_the_join_and_the_next_start_runs_again(bool aside)
    {
        var fail = true;
        var runs = 0;
        using var work = new SideWork(() =>
        {
            // Counted before the throw, so the failed run is included in the two expected at the
            // end.
            runs++;
            if (fail) throw new InvalidDataException("bad entry");
        }, aside);
        work.Start();
        // The exception surfaces here with its own type and message, whichever thread ran the
        // work; Start itself must not throw.
        var e = Assert.Throws<InvalidDataException>(work.Join);
        Assert.Equal("bad entry", e.Message);
        fail = false;
        work.Start();
        work.Join();
        Assert.Equal(2, runs);
    }

    [Fact]
    public void Starting_again_before_the_join_is_refused()
    {
        // With no helper the first start stays pending until the join, so the second is certain to
        // meet it.
        using var work = new SideWork(() => { }, aside: false);
        work.Start();
        Assert.Throws<InvalidOperationException>(work.Start);
        work.Join();
    }

    [Fact]
    public void Starting_and_joining_allocate_nothing_wherever_the_work_runs()
    {
        var runs = 0;
        using var work = new SideWork(() => runs++);
        // Every other frame the caller is busy long enough for the helper to take the work up.
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                // Waking on every third frame and spinning on every second covers all four
                // combinations within six frames.
                if (i % 3 == 0) work.WakeAhead();
                work.Start();
                if (i % 2 == 0) Thread.SpinWait(2000);
                work.Join();
            }
        }
        // A warm-up round, so that one-time allocations fall before the measurement.
        Frames(500);
        // Counts only bytes allocated by this thread; what the helper allocates is not measured.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(500);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1000, runs);
    }
}
