namespace Runner.Platform.Tests.Scene;

/// <summary>Poses drawn between physics steps: frames at 60 a second, steps at 50.</summary>
public class DrawnPoseTests
{
    private sealed class Rig
    {
        public required TestWorld W;
        public required SceneObject Player;
        public required SceneObject Child;
        public required SplineFollower Follower;
    }

    /// <summary>A kinematic runner carried along a straight track at speed by its follower, with a child on top.</summary>
    private static Rig Build(float speed = 6f, bool body = true)
    {
        var w = new TestWorld();
        var track = w.World.CreateObject("Track").AddComponent<global::Runner.Platform.Spline>();
        track.Points = [Vec3.Zero, new Vec3(0, 0, 400)];
        var player = w.World.CreateObject("Player");
        if (body)
        {
            var rb = player.AddComponent<RigidBody>();
            rb.IsKinematic = true;
            rb.UsesGravity = false;
        }
        var follower = player.AddComponent<SplineFollower>();
        follower.Spline = track;
        follower.FollowSpeed = speed;
        var child = w.World.CreateObject("Hat");
        child.Transform.SetParent(player.Transform, keepWorldPose: false);
        child.Transform.LocalPosition = new Vec3(0, 2, 0);
        w.Step(3);
        return new Rig { W = w, Player = player, Child = child, Follower = follower };
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_runner_moved_in_physics_steps_is_drawn_moving_the_same_on_every_frame_while_logic_sees_the_step_poses(bool body)
    {
        var r = Build(body: body);
        var drawn = new List<float>();
        var exact = new List<float>();
        var lastDrawn = r.Player.Transform.DrawnPosition.Z;
        var lastExact = r.Player.Transform.Position.Z;
        for (var i = 0; i < 60; i++)
        {
            r.W.Step();
            var d = r.Player.Transform.DrawnPosition.Z;
            var e = r.Player.Transform.Position.Z;
            drawn.Add(d - lastDrawn);
            exact.Add(e - lastExact);
            lastDrawn = d;
            lastExact = e;
            // The child rides on the drawn runner; the exact child on the exact one.
            Assert.Equal(d, r.Child.Transform.DrawnPosition.Z, 4);
            Assert.Equal(2f, r.Child.Transform.DrawnPosition.Y, 4);
            Assert.Equal(e, r.Child.Transform.Position.Z, 4);
            // Drawn lags the exact pose by less than one step.
            Assert.InRange(e - d, -1e-4f, 6f * 0.02f + 1e-4f);
        }
        // 6 m/s at 60 frames a second: 0.1 m on every frame drawn; the steps move 0.12 m on five frames in six.
        Assert.All(drawn, d => Assert.Equal(0.1f, d, 3));
        Assert.Equal(10, exact.Count(d => d == 0f));
    }

    [Fact]
    public void The_blend_uses_the_fraction_of_the_step_that_has_passed()
    {
        var w = new TestWorld();
        w.Step(); // 1/60 s: no step yet
        Assert.Equal(5f / 6f, w.World.DrawnPoses.Fraction, 4);
        w.Step(); // 2/60 s: one step, 1/75 s left over
        Assert.Equal(2f / 3f, w.World.DrawnPoses.Fraction, 4);
    }

    private sealed class Teleporter : SceneBehaviour
    {
        public Vec3? InStep;

        protected override void OnFixedStep()
        {
            if (InStep is not { } to) return;
            Transform.Position = to;
            InStep = null;
        }
    }

    [Fact]
    public void A_pose_set_directly_between_steps_is_drawn_where_it_was_put_and_blends_again_from_there()
    {
        var r = Build();
        var t = r.Player.Transform;
        r.Follower.Enabled = false;
        var body = r.Player.Get<RigidBody>()!;
        body.IsKinematic = false;
        body.UsesGravity = true; // a falling body: physics moves it every step
        r.W.Step(5);
        Assert.NotEqual(t.Position, t.DrawnPosition);
        var far = new Vec3(50, 20, 0);
        t.Position = far;
        Assert.Equal(far, t.DrawnPosition);
        Assert.Equal(far + new Vec3(0, 2, 0), r.Child.Transform.DrawnPosition);
        for (var i = 0; i < 6; i++)
        {
            r.W.Step();
            // Never drawn between the old place and the new one: the fall from there, at most a step behind.
            Assert.InRange(Vec3.Distance(t.DrawnPosition, t.Position), 0f, 0.1f);
            Assert.True(t.DrawnPosition.X > 49.99f);
        }
    }

    [Fact]
    public void A_pose_set_directly_inside_a_step_is_not_blended_across()
    {
        var r = Build();
        r.Follower.Enabled = false;
        var body = r.Player.Get<RigidBody>()!;
        body.IsKinematic = false;
        var jump = r.Player.AddComponent<Teleporter>();
        r.W.Step(5);
        jump.InStep = new Vec3(-40, 30, 0);
        // Run frames until the step with the jump has run, and look at the frame it ran in.
        while (jump.InStep != null) r.W.Step();
        var t = r.Player.Transform;
        Assert.True(Vec3.Distance(t.DrawnPosition, t.Position) < 0.1f, $"{t.DrawnPosition} vs {t.Position}");
    }

    [Fact]
    public void A_warp_is_a_teleport_too_and_a_scene_load_starts_from_exact_poses()
    {
        var r = Build();
        r.W.Step(2);
        var t = r.Player.Transform;
        r.Follower.Restart(); // back to the start: a jump along the track the follower makes in its next step
        t.Position = Vec3.Zero;
        Assert.Equal(Vec3.Zero, t.DrawnPosition);
        r.W.World.LoadScene("Next", world => world.CreateObject("Fresh").Transform.Position = new Vec3(1, 2, 3));
        var fresh = r.W.Scene.Find("Fresh")!;
        Assert.Equal(new Vec3(1, 2, 3), fresh.Transform.DrawnPosition);
        r.W.Step(3);
        Assert.Equal(0, r.W.World.DrawnPoses.Count);
    }

    [Fact]
    public void A_camera_following_the_runner_moves_the_same_on_every_frame_also_when_it_rides_under_it()
    {
        var r = Build();
        var rig = r.W.World.CreateObject("Rig");
        rig.Transform.SetParent(r.Player.Transform, keepWorldPose: false);
        var cam = rig.AddComponent<VirtualCamera>();
        cam.Follow = r.Player.Transform;
        cam.LookAt = r.Player.Transform;
        cam.FollowOffset = new Vec3(0, 6, -8);
        cam.OffsetSpace = CameraOffsetSpace.Target;
        var render = r.W.World.CreateObject("Main").AddComponent<RenderCamera>();
        r.W.Step(120); // settle behind the runner
        var cameras = r.W.World.GetService<CameraService>();
        var last = cameras.Current.Position.Z;
        var moves = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            r.W.Step();
            var z = cameras.Current.Position.Z;
            moves.Add(z - last);
            last = z;
            Assert.Equal(z, render.Pose.Position.Z, 4);
        }
        Assert.All(moves, m => Assert.Equal(0.1f, m, 3));
        // Settled: the drawn camera trails the drawn runner by its offset and the steady lag of its damping (it is
        // not carried along by the runner it rides under).
        var lag = 0.1f * MathF.Exp(-1f / 6f) / (1f - MathF.Exp(-1f / 6f));
        Assert.Equal(-8f - lag, cameras.Current.Position.Z - r.Player.Transform.DrawnPosition.Z, 2);
    }

    [Fact]
    public void A_springy_tail_on_a_runner_moved_in_steps_trails_it_smoothly_where_it_is_drawn()
    {
        var r = Build();
        var parent = r.Child.Transform;
        for (var k = 0; k < 4; k++)
        {
            var link = r.W.World.CreateObject("Link" + k);
            link.Transform.SetParent(parent, keepWorldPose: false);
            link.Transform.LocalPosition = new Vec3(0, 0.5f, 0);
            parent = link.Transform;
        }
        var tail = r.Player.AddComponent<ChainAnimation>();
        tail.Links = [r.Child.Transform, .. Enumerable.Range(0, 4).Select(k => r.W.Scene.Find("Link" + k)!.Transform)];
        tail.BlendAmount = 0.5f;
        tail.Stiffness = 1600f;
        tail.Damping = 18f;
        r.W.Step(120); // the spring settles behind the runner
        var top = parent;
        var last = top.DrawnPosition.Z;
        var moves = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            r.W.Step();
            moves.Add(top.DrawnPosition.Z - last);
            last = top.DrawnPosition.Z;
        }
        Assert.All(moves, m => Assert.Equal(0.1f, m, 2));
    }
}
