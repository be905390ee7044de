/*
 * Steps a new test world three times and expects a frame count of three.
 */
namespace Runner.Platform.Tests;

public class SmokeTests
{
    [Fact]
    public void A_scene_steps()
    {
        var w = new TestWorld();
        w.Step(3);
        Assert.Equal(3, w.Time.FrameCount);
    }
}
