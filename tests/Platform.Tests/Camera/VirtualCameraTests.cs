/*
 * Checks virtual cameras, which place and aim themselves, and the render camera, which shows the
 * one that CameraService picks. Cam makes a virtual camera with a priority and a position; a test
 * then sets targets or priorities, steps the world and reads the transforms. Changes show only
 * after a step, so each check follows one. Setting a damping or blend time to 0 gives exact values
 * after a single step.
 */
namespace Runner.Platform.Tests.Camera;

public class VirtualCameraTests
{
    private static VirtualCamera Cam(TestWorld w, string name, int priority, Vec3 position)
    {
        var c = w.World.CreateObject(name).AddComponent<VirtualCamera>();
        c.Priority = priority;
        c.Transform.Position = position;
        return c;
    }

    [Fact]
    public void Follow_keeps_the_offset_and_look_at_aims_at_the_target()
    {
        var w = new TestWorld();
        var player = w.World.CreateObject("Player").Transform;
        var aim = w.World.CreateObject("Aim").Transform;
        aim.Position = new Vec3(10, 0, 40);
        var cam = Cam(w, "Cam", 10, Vec3.Zero);
        cam.Follow = player;
        cam.LookAt = aim;
        // Zero damping puts the camera at its goal within the frame, so the position can be
        // compared exactly: player (1, 0, z) plus offset (0, 4, -8) is (1, 4, z - 8).
        cam.PositionDamping = 0f;
        cam.AimDamping = 0f;
        cam.FollowOffset = new Vec3(0, 4, -8);
        for (var z = 0; z < 30; z += 3)
        {
            player.Position = new Vec3(1, 0, z);
            w.Step();
            Assert.Equal(new Vec3(1, 4, z - 8), cam.Transform.Position);
            var toAim = Vec3.Normalize(aim.Position - cam.Transform.Position);
            Assert.True(Vec3.Dot(cam.Transform.Forward, toAim) > 0.99999f);
        }
    }

    [Fact]
    public void Offset_in_target_space_swings_round_behind_the_target()
    {
        var w = new TestWorld();
        var player = w.World.CreateObject("Player").Transform;
        var cam = Cam(w, "Cam", 10, Vec3.Zero);
        cam.Follow = player;
        cam.PositionDamping = 0f;
        cam.FollowOffset = new Vec3(0, 0, -5);
        cam.OffsetSpace = CameraOffsetSpace.Target;
        // Five units behind a target that faces +X is x -5, so the offset has turned with the
        // target.
        player.Rotation = MathX.Euler(0, 90, 0); // now facing +X
        w.Step();
        Assert.True(Vec3.Distance(new Vec3(-5, 0, 0), cam.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void Damping_closes_the_same_fraction_of_the_gap_each_time_constant()
    {
        var w = new TestWorld();
        var player = w.World.CreateObject("Player").Transform;
        var cam = Cam(w, "Cam", 10, Vec3.Zero);
        cam.Follow = player;
        cam.FollowOffset = Vec3.Zero;
        cam.PositionDamping = 0.5f;
        w.Step(); // the first update snaps
        // The gap is exactly 10 because the step before has already put the camera on the player.
        // After 0.5 seconds, one time constant, the camera stands near 6.32.
        player.Position = new Vec3(10, 0, 0);
        w.Run(0.5f);
        // One time constant leaves 1/e of the gap, at any frame rate.
        Assert.Equal(10f * (1f - 1f / MathF.E), cam.Transform.Position.X, 0.05f);
    }

    [Fact]
    public void Clearing_follow_leaves_the_camera_in_place_and_a_new_look_at_turns_it()
    {
        var w = new TestWorld();
        var player = w.World.CreateObject("Player").Transform;
        var aim = w.World.CreateObject("Aim").Transform;
        aim.Position = new Vec3(-20, 0, 0);
        var cam = Cam(w, "Cam", 10, Vec3.Zero);
        cam.Follow = player;
        cam.PositionDamping = 0f;
        cam.AimDamping = 0.2f;
        w.Step();
        var at = cam.Transform.Position;
        cam.Follow = null;
        cam.LookAt = aim;
        // The old target is moved far away, so a camera that still followed it would leave the
        // recorded position.
        player.Position = new Vec3(0, 0, 50);
        w.Step();
        var partly = Vec3.Dot(cam.Transform.Forward, Vec3.Normalize(aim.Position - at));
        Assert.True(partly < 0.999f); // damped: not there after one frame
        // Three seconds are fifteen time constants of 0.2, enough for the turn of 90 degrees to be
        // all but finished.
        w.Run(3f);
        Assert.Equal(at, cam.Transform.Position);
        Assert.True(Vec3.Dot(cam.Transform.Forward, Vec3.Normalize(aim.Position - at)) > 0.9999f);
    }

    [Fact]
    public void A_destroyed_target_is_ignored_without_errors()
    {
        var w = new TestWorld();
        var player = w.World.CreateObject("Player");
        var cam = Cam(w, "Cam", 10, new Vec3(1, 2, 3));
        cam.Follow = player.Transform;
        cam.LookAt = player.Transform;
        w.Step();
        // The position is recorded while the target still lives; after the destroy the camera must
        // hold it for three frames and log no error.
        var at = cam.Transform.Position;
        w.World.Destroy(player);
        w.Step(3);
        Assert.Equal(at, cam.Transform.Position);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Render_camera_shows_the_live_camera_of_highest_priority_and_blends_to_a_new_one()
    {
        var w = new TestWorld();
        var render = w.World.CreateObject("Main Camera").AddComponent<RenderCamera>();
        render.BlendTime = 1f;
        var a = Cam(w, "A", 10, new Vec3(0, 0, 0));
        var b = Cam(w, "B", 5, new Vec3(10, 0, 0));
        b.FieldOfView = 40f;
        var service = w.World.GetService<CameraService>();
        w.Step();
        Assert.Same(a, service.ActiveCamera);
        Assert.Equal(Vec3.Zero, render.Transform.Position); // the first camera is a cut
        Assert.Equal(60f, render.CurrentFieldOfView);

        // Raising the priority above 10 makes B the winner at the next step and starts a blend of
        // one second from A.
        b.Priority = 20;
        // Two frames of 0.25 seconds are half of the blend time. Position goes from 0 to 10 and
        // the field of view from 60 to 40, so half way gives 5 and 50.
        w.Step(2, 0.25f);
        Assert.Same(b, service.ActiveCamera);
        Assert.True(service.IsBlending);
        // Half way through a smooth blend is exactly half way.
        Assert.Equal(5f, render.Transform.Position.X, 1e-3f);
        Assert.Equal(50f, render.CurrentFieldOfView, 1e-3f);
        w.Step(1, 0.25f);
        Assert.InRange(render.Transform.Position.X, 5f, 10f);
        // The fourth quarter second completes the blend, and the pose must then equal B's exactly,
        // with no remainder.
        w.Step(1, 0.25f);
        Assert.False(service.IsBlending);
        Assert.Equal(new Vec3(10, 0, 0), render.Transform.Position);
        Assert.Equal(service.Current, render.Pose);

        // Disabling the winner falls back to the next live camera.
        b.Enabled = false;
        // Going back to A is a blend as well, so the run lasts a little longer than the one second
        // it takes.
        w.Run(1.1f);
        Assert.Same(a, service.ActiveCamera);
        Assert.Equal(Vec3.Zero, render.Transform.Position);
    }

    [Fact]
    public void A_tie_goes_to_the_camera_that_went_live_last_and_a_zero_blend_cuts()
    {
        var w = new TestWorld();
        var render = w.World.CreateObject("Main Camera").AddComponent<RenderCamera>();
        render.BlendTime = 0f;
        var a = Cam(w, "A", 10, new Vec3(1, 0, 0));
        // Equal priority: B is made after A, so it went live last and wins the first step.
        var b = Cam(w, "B", 10, new Vec3(2, 0, 0));
        w.Step();
        Assert.Equal(new Vec3(2, 0, 0), render.Transform.Position);
        // Switching A off and on makes it go live again, now later than B, so the tie turns to A.
        // With no blend time one step shows it.
        a.Object.SetActive(false);
        a.Object.SetActive(true);
        w.Step();
        Assert.Equal(new Vec3(1, 0, 0), render.Transform.Position);
    }

    [Fact]
    public void Without_virtual_cameras_the_render_camera_keeps_its_own_pose()
    {
        var w = new TestWorld();
        var render = w.World.CreateObject("Main Camera").AddComponent<RenderCamera>();
        render.Transform.Position = new Vec3(0, 3, -7);
        render.FieldOfView = 45f;
        w.Step();
        // With no virtual camera to choose, the service reports the render camera's own position
        // and field of view as the current pose.
        var pose = w.World.GetService<CameraService>().Current;
        Assert.Equal(new Vec3(0, 3, -7), pose.Position);
        Assert.Equal(45f, pose.FieldOfView);
    }

    // Asked by every figure of a frame, it is worked out once; it must follow the camera, the screen and the margin.
    [Fact]
    public void The_view_asked_of_the_service_follows_the_camera_the_screen_and_the_margin()
    {
        var w = new TestWorld();
        var render = w.World.CreateObject("Main Camera").AddComponent<RenderCamera>();
        w.Step();
        var cameras = w.World.GetService<CameraService>();
        var ahead = new Vec3(0f, 0f, 10f);
        // Nine units across at a depth of ten is about 42 degrees off the axis, so it is the width
        // of the view that decides whether this point is held.
        var aside = new Vec3(9f, 0f, 10f);
        Assert.True(cameras.ViewOf(1280, 720, 0f).Holds(ahead));
        Assert.True(cameras.ViewOf(1280, 720, 0f).Holds(aside));
        // A tall screen is narrower across.
        Assert.False(cameras.ViewOf(540, 960, 0f).Holds(aside));
        Assert.True(cameras.ViewOf(540, 960, 6f).Holds(aside));

        // After half a turn the point that was ahead lies behind. The arguments are the same as
        // before, so a view kept from the earlier frame would give the wrong answer.
        render.Transform.Rotation = MathX.Euler(new Vec3(0f, 180f, 0f));
        w.Step();
        Assert.False(cameras.ViewOf(1280, 720, 0f).Holds(ahead));
        Assert.True(cameras.ViewOf(1280, 720, 0f).Holds(-ahead));
        // The service's answer must also agree with a cone built afresh from the current pose and
        // the same screen.
        Assert.Equal(new ViewCone(cameras.Current, 1280, 720, 0f).Holds(aside), cameras.ViewOf(1280, 720, 0f).Holds(aside));
    }
}
