using BenchmarkDotNet.Attributes;
using Runner.Platform;

namespace Runner.Bench.Core;

/// <summary>One whole frame of 10,000 updating behaviours against a plain loop of virtual calls over the same objects.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 8)]
public class FrameBench
{
    public abstract class Ticker : SceneBehaviour
    {
        public abstract void Tick();
    }

    public sealed class Spinner : Ticker
    {
        public float Angle;

        protected override void OnUpdate() => Angle += 1.5f;

        public override void Tick() => Angle += 1.5f;
    }

    private World _world = null!;
    private Ticker[] _plain = null!;

    [Params(10_000)]
    public int Count;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.LoadScene("Bench", w =>
        {
            for (var i = 0; i < Count; i++) w.CreateObject("S" + i).AddComponent<Spinner>();
        });
        _world.Step(1f / 60f, 3);
        // The baseline walks the very same behaviour objects, so memory layout is equal on both sides.
        _plain = _world.Scene.FindAll<Ticker>().ToArray();
    }

    [Benchmark]
    public void WorldFrame() => _world.Step(1f / 60f);

    [Benchmark(Baseline = true)]
    public void PlainVirtualLoop()
    {
        var a = _plain;
        for (var i = 0; i < a.Length; i++) a[i].Tick();
    }
}
