/*
 * Steps the scene from SceneServicesLevelDataTests until its follower, particles and dragged
 * joystick are running, then counts allocations over steady frames and expects zero.
 */
namespace Runner.Platform.Tests.Data;

public class SceneServicesAllocationTests
{
    [Fact]
    public void A_running_scene_of_every_service_allocates_nothing_per_frame()
    {
        var w = new TestWorld();
        Assert.Empty(w.LoadSceneYaml(SceneServicesLevelDataTests.Scene));
        var player = w.Scene.Find("/Player")!;
        player.Get<SplineFollower>()!.EndBehaviour = SplineEndBehaviour.PingPong;
        var fx = player.Get<ParticleEffect>()!;
        fx.Rate = 50f;
        fx.Looping = true;
        w.Step(5);
        fx.Play();
        var c = w.Scene.FindFirst<Joystick>()!.ScreenRect.Centre;
        w.Press(c.X, c.Y).Step();
        w.Step(30);
        var i = 0;
        var allocated = Allocations.Steady(() =>
        {
            // The offset climbs from 0 to 38 pixels in steps of 2, then wraps to 0, so the held
            // stick gets fresh input in each measured frame.
            w.World.Pointer.MoveTo(c + new Vec2((i++ % 20) * 2, 0));
            w.World.Step(1f / 60f);
        }, 120);
        Assert.Equal(0, allocated);
        Assert.True(w.Scene.FindFirst<Joystick>()!.IsDragging);
        Assert.Empty(w.Errors);
    }
}
