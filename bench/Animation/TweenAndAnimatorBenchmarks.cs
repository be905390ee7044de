using BenchmarkDotNet.Attributes;
using Runner.Platform;
using Runner.Testing;

namespace Runner.Bench.Animation;

/// <summary>One frame of a world running many tweens, many animators, or both.</summary>
[MemoryDiagnoser]
public class TweenAndAnimatorBenchmarks
{
    private World _tweens = null!;
    private World _animators = null!;
    private World _both = null!;

    [GlobalSetup]
    public void Setup()
    {
        _tweens = new World();
        AnimationScenes.AddFloatTweens(_tweens, 10_000);
        _animators = new World();
        AnimationScenes.AddAnimators(_animators, 1_000);
        _both = new World();
        AnimationScenes.AddFloatTweens(_both, 10_000);
        AnimationScenes.AddAnimators(_both, 1_000);
        // Past the first frames: pools filled, hooks copied, receivers resolved.
        for (var i = 0; i < 120; i++)
        {
            _tweens.Step(1f / 60f);
            _animators.Step(1f / 60f);
            _both.Step(1f / 60f);
        }
    }

    [Benchmark]
    public void FloatTweens10k() => _tweens.Step(1f / 60f);

    [Benchmark]
    public void Animators1k() => _animators.Step(1f / 60f);

    [Benchmark]
    public void Both() => _both.Step(1f / 60f);
}
