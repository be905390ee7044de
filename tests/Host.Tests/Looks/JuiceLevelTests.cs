/*
 * Plays Level01 frame by frame and latches a flag for each effect as it is seen, since a popup or
 * a shake may be over again by the last frame. The loop ends at the confetti or after 3000 frames;
 * the checks then read the flags, the growth count and the sampled progress.
 */
using Runner.Game;
using Runner.Testing;

namespace Host.Tests.Looks;

/// <summary>The run's small rewards in a shipped level, played by the sweeping scripted player.</summary>
public class JuiceLevelTests
{
    [Fact]
    public void Pickups_pop_a_plus_one_the_tower_bounces_a_knock_shakes_the_view_the_bar_fills_and_the_finish_throws_confetti()
    {
        var world = ShippedLevels.Load("Level01");
        // The bounce is a look: it is played where the frames are drawn.
        world.Drawn = true;
        var player = world.Scene.FindWithTag("Player")!;
        var juice = player.Get<RunnerJuice>()!;
        var mood = player.Get<CrowdMood>()!;
        var shake = player.Get<CameraShake>()!;
        var bar = world.Scene.Find("/Canvas/Progress")!.Get<TrackProgress>()!;
        var runner = player.Transform.Find("Body/Person")!;
        var restScale = Vec3.Zero;

        bool popped = false, bounced = false, shook = false, confetti = false;
        var grown = 0;
        var progress = new List<float>();
        for (var frame = 0; frame < 3000 && !confetti; frame++)
        {
            ShippedLevels.PlayFrame(world, frame);
            if (frame == 1) restScale = runner.LocalScale;
            popped |= juice.Popups.Any(p => p!.IsShowing);
            shook |= shake.IsShaking;
            confetti |= juice.Confetti!.AliveCount > 50;
            // A frame on which Grown changes only stores the new count. If it goes from 0 to 1 on
            // frame 200, a scale off its rest value counts as a bounce from frame 201 on.
            if (mood.Grown != grown) grown = mood.Grown;
            else if (grown > 0 && runner.LocalScale != restScale) bounced = true;
            // Frame 0 is sampled too, so progress[0] is the start; the end is read from the bar
            // itself after the loop.
            if (frame % 60 == 0) progress.Add(bar.Progress);
        }
        Assert.True(popped, "no +1 was shown");
        Assert.True(bounced, "the runner's figure never bounced");
        Assert.True(shook, "no knock shook the view");
        Assert.True(confetti, "no confetti at the finish");
        Assert.True(mood.Grown > 10, $"grown {mood.Grown} times");
        // The bar only fills, from the start to the finish.
        Assert.Equal(progress.Order(), progress);
        Assert.Equal(0f, progress[0], 2);
        Assert.Equal(1f, bar.Progress, 2);
        Assert.Equal(0, world.Log.ErrorCount);
    }
}
