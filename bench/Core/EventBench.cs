/*
 * Compares dispatch cost over equal work: Setup registers the same methods of the same targets
 * with an event, by name, and with a plain delegate. RawDelegate is the baseline for all the
 * benchmarks here, so the no-argument ratios are also relative to a one-argument call.
 */
using BenchmarkDotNet.Attributes;
using Runner.Platform;

namespace Runner.Bench.Core;

/// <summary>Invoking an event with level-data bindings against a raw multicast delegate over the same methods.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 8)]
public class EventBench
{
    public sealed class Target
    {
        public float Sum;
        public void Add(float v) => Sum += v;
        public void Bump() => Sum += 1;
    }

    private readonly MulticastEvent<float> _bound = new();
    private readonly MulticastEvent _boundStatic = new();
    private Action<float> _raw = null!;
    private Action _rawStatic = null!;

    [Params(4)]
    public int Listeners;

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < Listeners; i++)
        {
            var t = new Target();
            _bound.AddPersistent(new PersistentCall(t, nameof(Target.Add)), out _);
            _boundStatic.AddPersistent(new PersistentCall(t, nameof(Target.Bump)), out _);
            // Adding to a null delegate yields a one-entry one, so the fields need no initial
            // value, but Listeners must be at least 1 or the raw calls would hit null.
            _raw += t.Add;
            _rawStatic += t.Bump;
        }
    }

    [Benchmark]
    public void BoundInvoke() => _bound.Invoke(0.5f);

    [Benchmark(Baseline = true)]
    public void RawDelegate() => _raw(0.5f);

    [Benchmark]
    public void BoundInvokeNoArgs() => _boundStatic.Invoke();

    [Benchmark]
    public void RawDelegateNoArgs() => _rawStatic();
}
