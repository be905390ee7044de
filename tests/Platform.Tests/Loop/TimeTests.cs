/*
 * Checks how the clock turns frames into fixed steps: scaled frame time is saved up, whole steps
 * are run from it, and an overlong frame is cut. StepCounter counts its fixed steps and keeps the
 * times it saw in the latest one. The tests set the clock's FixedDelta, Scale or MaxDelta before
 * they step the world.
 */
namespace Runner.Platform.Tests.Loop;

public class TimeTests
{
    private sealed class StepCounter : SceneBehaviour
    {
        public int Steps;
        public float SeenDelta;
        public float SeenFrameDelta;

        protected override void OnFixedStep()
        {
            Steps++;
            SeenDelta = Time.Delta;
            SeenFrameDelta = Time.FrameDelta;
        }
    }

    /// <summary>
    /// 60 frames of 1/60 s make 1 s, or 50 steps of 0.02 s; half the scale gives 25 and scale 0
    /// none.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 1f, 50)]
    [InlineData(1f / 30f, 30, 1f, 50)]
    [InlineData(1f / 60f, 60, 0.5f, 25)]
    [InlineData(1f / 60f, 60, 0f, 0)]
    public void The_accumulator_runs_fixed_steps_for_the_scaled_time(float dt, int frames, float scale, int expectedSteps)
    {
        var w = new TestWorld();
        w.Time.FixedDelta = 0.02f;
        w.Time.Scale = scale;
        var c = w.Add<StepCounter>();
        w.Step(frames, dt);
        // One step fewer is accepted, as rounding in the float sum can leave it just short of a
        // whole step.
        Assert.InRange(c.Steps, expectedSteps - 1, expectedSteps);
    }

    [Fact]
    public void Inside_a_step_the_frame_time_is_the_fixed_step()
    {
        var w = new TestWorld();
        w.Time.FixedDelta = 0.02f;
        var c = w.Add<StepCounter>();
        w.Step(3, 0.05f);
        Assert.Equal(0.02f, c.SeenDelta);
        Assert.Equal(0.05f, c.SeenFrameDelta, 5);
        Assert.False(w.Time.InFixedStep);
        Assert.Equal(0.05f, w.Time.Delta, 5);
    }

    [Fact]
    public void A_stall_is_capped_and_does_not_spiral()
    {
        var w = new TestWorld();
        w.Time.FixedDelta = 0.02f;
        w.Time.MaxDelta = 0.1f;
        var c = w.Add<StepCounter>();
        w.Step(1, 0.001f);
        // The 5 s are cut to 0.1 s; with the 0.001 s left from the frame before, that makes 0.101
        // s, enough for five steps of 0.02 s.
        w.Step(1, 5f);
        Assert.Equal(0.1f, w.Time.UnscaledDelta);
        Assert.Equal(5, c.Steps);
    }
}
