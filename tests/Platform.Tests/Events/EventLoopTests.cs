namespace Runner.Platform.Tests.Events;

/// <summary>Bindings wired in a loop must not take the program down: the raise stops and the fault is logged.</summary>
public class EventLoopTests
{
    public sealed class Relay : SceneBehaviour
    {
        public MulticastEvent Out = new();
        [NotLevelData] public int Passes;
        [NotLevelData] public bool FireEachFrame;

        public void Pass()
        {
            Passes++;
            Out.Invoke();
        }

        protected override void OnUpdate()
        {
            if (FireEachFrame) Pass();
        }
    }

    public sealed class Ticker : SceneBehaviour
    {
        [NotLevelData] public int Ticks;
        protected override void OnUpdate() => Ticks++;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Events_bound_in_a_loop_stop_with_one_logged_fault_per_raise_and_the_frame_goes_on(int length)
    {
        var w = new TestWorld();
        var relays = new List<Relay>();
        Ticker ticker = null!;
        w.LoadScene("Loop", world =>
        {
            for (var i = 0; i < length; i++) relays.Add(world.CreateObject("Relay" + i).AddComponent<Relay>());
            ticker = world.CreateObject("Ticker").AddComponent<Ticker>();
        });
        // Each relay's Out calls the next one's Pass, the last one's the first's, as level data would bind them.
        for (var i = 0; i < length; i++)
            Assert.True(relays[i].Out.AddPersistent(new PersistentCall(relays[(i + 1) % length], nameof(Relay.Pass)), out _));
        relays[0].FireEachFrame = true;

        w.Step(3);

        Assert.Equal(3, w.Log.ExceptionCount);
        Assert.Equal(1, w.Log.Entries.Count(e => e.Message.Contains("EventLoopException")));
        Assert.Equal(3, ticker.Ticks);
        // Each frame: every relay passes on as often as an event may nest, the first once more for the call that began it.
        Assert.Equal(relays.Select((_, i) => 3 * (MulticastEventBase.MaxNesting + (i == 0 ? 1 : 0))), relays.Select(r => r.Passes));
    }
}
