/*
 * Checks when StartRoutine puts a new routine on the handle passed as its second argument instead
 * of returning another. The handle is taken over if its routine has ended, the scheduler has let
 * go of it and it belongs to the same behaviour. Ticks rises after the wait in Host.Tick, so it
 * counts bodies that ran to their end.
 */
namespace Runner.Platform.Tests.Loop;

public class RoutineReuseTests
{
    public sealed class Host : SceneBehaviour
    {
        public int Ticks;

        public IEnumerator<Wait> Tick(float seconds)
        {
            yield return Wait.Seconds(seconds);
            Ticks++;
        }
    }

    [Fact]
    public void A_finished_handle_carries_the_next_routine_and_a_running_one_is_left_alone()
    {
        var w = new TestWorld();
        var host = w.Add<Host>();

        var first = host.StartRoutine(host.Tick(0.1f), null);
        var whileRunning = host.StartRoutine(host.Tick(0.1f), first);
        Assert.NotSame(first, whileRunning);

        w.Run(0.2f);
        Assert.Equal(2, host.Ticks);
        Assert.False(first.IsRunning);

        var again = host.StartRoutine(host.Tick(0.1f), first);
        Assert.Same(first, again);
        Assert.True(again.IsRunning);
        w.Run(0.2f);
        Assert.Equal(3, host.Ticks);
        Assert.Equal(0, w.World.RunningRoutines);
    }

    [Fact]
    public void A_stopped_handle_still_held_by_the_scheduler_is_not_reused_in_the_same_frame()
    {
        var w = new TestWorld();
        var host = w.Add<Host>();
        var r = host.StartRoutine(host.Tick(1f), null);

        // Stop ends the routine at once, but the scheduler keeps the handle until frames have run;
        // after the Run below the same handle is accepted.
        r.Stop();
        var next = host.StartRoutine(host.Tick(0.1f), r);
        Assert.NotSame(r, next);

        w.Run(0.2f);
        Assert.Equal(1, host.Ticks);
        Assert.Same(r, host.StartRoutine(host.Tick(0.1f), r));
    }

    [Fact]
    public void A_handle_of_another_behaviour_is_never_taken_over()
    {
        var w = new TestWorld();
        var a = w.Add<Host>("A");
        var b = w.Add<Host>("B");
        var r = a.StartRoutine(a.Tick(0f), null);
        // Lets the zero-second wait finish, so the handle is refused for its owner and not because
        // it is still running.
        w.Step(2);

        var mine = b.StartRoutine(b.Tick(0f), r);

        Assert.NotSame(r, mine);
        Assert.Same(b, mine.Owner);
    }
}
