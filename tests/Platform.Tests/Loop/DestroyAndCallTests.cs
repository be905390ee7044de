/*
 * Checks when destruction takes effect within a frame, and how calls scheduled by method name
 * behave when they repeat, are cancelled, fall due on an inactive object or lose their owner. A
 * test builds a TestWorld, schedules or destroys something, moves the clock with Step or Run, then
 * reads a Probe's journal or the times a Caller collected. Caller's methods are reached through
 * strings, so renaming one breaks the tests without a compile error.
 */
namespace Runner.Platform.Tests.Loop;

public class DestroyAndCallTests
{
    private sealed class Caller : SceneBehaviour
    {
        public List<double> Calls = new();
        /// <summary>
        /// Rounded to three decimals so that a time summed from frame steps can be compared exactly
        /// with 0.25.
        /// </summary>
        public void Ping() => Calls.Add(Math.Round(Time.Elapsed, 3));
        /// <summary>
        /// Being private, it shows that a call by name also reaches non-public methods; the -1
        /// tells its runs from Ping's positive times.
        /// </summary>
        private void Hidden() => Calls.Add(-1);
        public void Stop() => CancelCalls("Ping");
    }

    [Fact]
    public void Destruction_happens_at_the_end_of_the_frame()
    {
        var w = new TestWorld();
        var victim = w.Add<Probe>("Victim");
        victim.Label = "V";
        var vo = victim.Object;
        var killer = w.Add<Probe>("Killer");
        var seenAlive = false;
        killer.OnUpdateDo = p =>
        {
            p.Destroy(vo);
            // Get still answers here, inside the frame that asked for the destruction; after the
            // step the same call throws.
            seenAlive = !vo.IsDestroyed && vo.Get<Probe>() != null;
        };
        w.Step();
        Assert.True(seenAlive);
        Assert.True(vo.IsDestroyed);
        Assert.True(victim.IsDestroyed);
        Assert.Equal("V.Disable", victim.Journal[^2]);
        Assert.Equal("V.Destroy", victim.Journal[^1]);
        Assert.Null(w.Scene.Find("Victim"));
        Assert.Throws<ObjectDestroyedException>(() => vo.Get<Probe>());
        Assert.Throws<ObjectDestroyedException>(() => victim.Transform);
    }

    [Fact]
    public void Destroying_a_parent_takes_its_children_and_a_delay_waits()
    {
        var w = new TestWorld();
        var parent = w.World.CreateObject("P");
        var child = w.World.CreateObject("C", parent.Transform);
        w.World.Destroy(parent, 0.5f);
        // 0.45 s stops short of the 0.5 s delay, and the further 0.1 s brings the clock to 0.55 s,
        // past it.
        w.Run(0.45f);
        Assert.False(child.IsDestroyed);
        w.Run(0.1f);
        Assert.True(child.IsDestroyed);
        Assert.True(parent.IsDestroyed);
        Assert.Empty(w.Scene.Roots);
    }

    [Fact]
    public void Delayed_and_repeated_calls_by_name()
    {
        var w = new TestWorld();
        var c = w.Add<Caller>();
        c.CallLater("Ping", 0.25f);
        c.CallRepeating("Hidden", 0.5f, 0.5f);
        Assert.True(c.IsCalling("Ping"));
        // In 1.6 s Hidden falls due at 0.5, 1.0 and 1.5 s, hence three runs; its next turn at 2.0
        // s is not reached and stays scheduled until CancelCalls.
        w.Run(1.6f, 0.05f);
        Assert.Equal(new[] { 0.25 }, c.Calls.Where(x => x > 0));
        Assert.Equal(3, c.Calls.Count(x => x < 0));
        Assert.False(c.IsCalling("Ping"));
        c.CancelCalls();
        Assert.False(c.IsCalling());
    }

    [Fact]
    public void Repeated_calls_can_be_cancelled_from_inside_and_unknown_names_warn()
    {
        var w = new TestWorld();
        var c = w.Add<Caller>();
        c.CallRepeating("Ping", 0.1f, 0.1f);
        c.CallLater("Stop", 0.35f);
        c.CallLater("Nope", 0.1f);
        // Ping runs at about 0.1, 0.2 and 0.3 s; Stop at 0.35 s removes the turn due at 0.4 s,
        // which leaves three. Nope ends in a log message, not an exception.
        w.Run(1f, 0.05f);
        Assert.Equal(3, c.Calls.Count);
        Assert.True(w.Logged("has no parameterless method 'Nope'"));
        Assert.False(c.IsCalling());
    }

    // Call made while the object is inactive from 0.1 s to 0.5 s: when does a call due at 0.25 s run?
    [Theory]
    [InlineData(false, 0.5)]  // waits for the object to be active again
    [InlineData(true, 0.25)]  // runs when due
    public void A_call_that_falls_due_while_its_object_is_inactive(bool evenWhileInactive, double ranAt)
    {
        var w = new TestWorld();
        var c = w.Add<Caller>();
        c.CallLater("Ping", 0.25f, evenWhileInactive);
        w.Run(0.1f);
        c.Object.SetActive(false);
        w.Run(0.4f);
        c.Object.SetActive(true);
        w.Run(0.1f);
        Assert.Single(c.Calls);
        Assert.InRange(c.Calls[0], ranAt - 0.02, ranAt + 0.02);
    }

    [Fact]
    public void Calls_of_a_destroyed_behaviour_are_dropped()
    {
        var w = new TestWorld();
        var c = w.Add<Caller>();
        c.CallLater("Ping", 0.2f);
        w.World.Destroy(c.Object);
        w.Run(0.5f);
        Assert.Empty(c.Calls);
        Assert.Equal(0, w.World.PendingCalls);
    }
}
