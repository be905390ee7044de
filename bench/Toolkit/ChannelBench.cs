/*
 * Measures one Raise on a channel whose listeners are spread over separate objects in a loaded
 * scene. Setup gives each object a counter and a listener bound to it, then steps the world and
 * checks the subscriptions. Raise itself never steps the world, so only the event's delivery is
 * timed.
 */
using BenchmarkDotNet.Attributes;
using Runner.Platform;
using Zenk_Tools.Events;

namespace Runner.Bench.Toolkit;

/// <summary>Raising a channel that 1,000 listeners hear, each answering through a level-data style binding.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 8)]
public class ChannelBench
{
    public sealed class Counter : SceneBehaviour
    {
        public int Heard;

        public void Hear() => Heard++;
    }

    private Zenk_GameEvent _channel = null!;

    [Params(1_000)]
    public int Listeners;

    [GlobalSetup]
    public void Setup()
    {
        var world = new World();
        _channel = new Zenk_GameEvent { AssetName = "events/Bench" };
        world.LoadScene("Bench", w =>
        {
            for (var i = 0; i < Listeners; i++)
            {
                var o = w.CreateObject("L" + i);
                var counter = o.AddComponent<Counter>();
                var l = o.AddComponent<Zenk_GameEventListener>();
                l.Event = _channel;
                l.Response = new();
                l.Response.AddPersistent(new PersistentCall(counter, nameof(Counter.Hear)), out _);
            }
        });
        world.Step(1f / 60f);
        // Without this check, a failed subscription would go unnoticed and Raise would report the
        // time of a partly empty channel.
        if (_channel.ListenerCount != Listeners) throw new InvalidOperationException("listeners did not subscribe");
    }

    [Benchmark]
    public void Raise() => _channel.Raise();
}
