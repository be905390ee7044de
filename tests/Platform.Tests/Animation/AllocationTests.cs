namespace Runner.Platform.Tests.Animation;

public class AllocationTests
{
    [Fact]
    public void Steady_frames_of_tweens_and_animators_allocate_nothing()
    {
        var world = new World();
        AnimationScenes.AddFloatTweens(world, 2_000);
        var animators = AnimationScenes.AddAnimators(world, 200);
        for (var i = 0; i < 200; i++) world.Step(1f / 60f);

        var allocated = Allocations.Steady(() => world.Step(1f / 60f), 120);

        Assert.Equal(0, allocated);
        Assert.Equal(2_000, world.GetService<TweenService>().ActiveCount);
        // The scene really cycles: hooks ran in both states and the sub-state machine was entered.
        var hooks = animators[0].GetHooks<AnimationScenes.SceneCountingHook>();
        Assert.All(hooks, h => Assert.True(h.Enters > 3));
        Assert.True(animators[0].Get<AnimationScenes.AnimatorDriver>()!.Steps > 3);
        Assert.Empty(world.Log.Entries);
    }
    [Fact]
    public void The_frame_a_tween_ends_in_allocates_nothing_even_when_it_is_the_first_to_go_back_to_the_pool()
    {
        (long Allocated, int Active, int Pooled) EndOneTween()
        {
            var world = new World();
            var box = new float[1];
            Func<float> get = () => box[0];
            Action<float> set = v => box[0] = v;
            world.GetService<TweenService>().To(get, set, 1f, 0.5f);
            world.Step(1f / 60f, 10);

            // The tween ends within these frames and its body is handed back to the pool.
            var allocated = Allocations.Steady(() => world.Step(1f / 60f), 30, windows: 1);
            var tweens = world.GetService<TweenService>();
            return (allocated, tweens.ActiveCount, tweens.PooledCount);
        }

        // In a fresh world each time; the first run takes the runtime's own first calls, whichever test runs first.
        EndOneTween();
        Assert.Equal((0L, 0, 1), EndOneTween());
    }
}
