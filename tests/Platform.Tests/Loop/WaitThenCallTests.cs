/*
 * Checks that a WaitThenCall body and a routine handle, both made once in OnPrepare, can be
 * started repeatedly and that a restart allocates nothing. Host.Later arms the body with a wait
 * and starts it on the stored handle. The body counts as in use until its call has run or its
 * object is switched off, and the tests arm it again after that.
 */
namespace Runner.Platform.Tests.Loop;

public class WaitThenCallTests
{
    public sealed class Host : SceneBehaviour
    {
        public int Calls;
        public WaitThenCall Body = null!;
        public Routine Handle = null!;

        protected override void OnPrepare()
        {
            Body = new WaitThenCall(() => Calls++);
            Handle = PrepareRoutine();
        }

        /// <summary>
        /// The old handle goes in and is replaced by the one returned, which is the same object
        /// when it could be reused.
        /// </summary>
        public Routine Later(float seconds) => Handle = StartRoutine(Body.Arm(Wait.Seconds(seconds)), Handle);
    }

    [Fact]
    public void The_body_and_its_handle_made_ahead_carry_every_start_and_a_restart_allocates_nothing()
    {
        var w = new TestWorld();
        var host = w.Add<Host>();
        var handle = host.Handle;
        Assert.False(handle.IsRunning);

        Assert.Same(handle, host.Later(0.1f));
        Assert.True(host.Body.InUse);
        w.Run(0.05f);
        Assert.Equal(0, host.Calls);
        w.Run(0.1f);
        Assert.Equal(1, host.Calls);
        Assert.False(host.Body.InUse);

        // Measured after one complete round, so the costs of first use fall outside the count.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Later(0.1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(handle, host.Handle);
        w.Run(0.2f);
        Assert.Equal(2, host.Calls);
    }

    [Fact]
    public void A_body_stopped_with_its_object_is_free_again_and_never_calls()
    {
        var w = new TestWorld();
        var host = w.Add<Host>();
        host.Later(0.1f);
        host.Object.SetActive(false);
        Assert.False(host.Body.InUse);
        // Switching the object back on does not revive the stopped wait: 0.3 s pass without a
        // call.
        host.Object.SetActive(true);
        w.Run(0.3f);
        Assert.Equal(0, host.Calls);
        host.Later(0.1f);
        w.Run(0.2f);
        Assert.Equal(1, host.Calls);
    }
}
