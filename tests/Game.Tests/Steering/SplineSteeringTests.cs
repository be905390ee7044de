/*
 * Drives the spline steering with a scripted pointer and checks the follower's sideways offset and
 * forward speed after each physics step. Build makes a straight track along z with a kinematic
 * player on it, and the tests press, move or release the pointer before stepping the world. With
 * the default swerve speed of 0.5 and steps of 0.02 s, a drag of one pixel shifts the offset by
 * 0.01, which is where the expected numbers come from. Frames of other lengths appear only where a
 * test needs several steps in a frame, or frames without a step.
 */
using Runner.Game;

namespace Game.Tests.Steering;

/// <summary>The spline steering, one physics step per frame (frames of 0.02 s) so each step sees one pointer sample.</summary>
public class SplineSteeringTests
{
    private const float Step = 0.02f;

    private sealed class Rig
    {
        public required TestWorld W;
        public required SceneObject Player;
        public required SwerveMovementWithSpline Swerve;
        public required SplineFollower Follower;
        public required RigidBody Body;

        /// <summary>
        /// Advances n frames of one physics step each; pointer input has to be given before the
        /// call to count in it.
        /// </summary>
        public Rig Frame(int n = 1) { W.Step(n, Step); return this; }
    }

    /// <summary>
    /// Builds the scene and runs one frame, so the components have started before a test touches
    /// the pointer. With started true that frame already moves the player a little along the track.
    /// </summary>
    private static Rig Build(float min = -1f, float max = 1f, float swerveSpeed = 0.5f, bool started = true)
    {
        var w = new TestWorld();
        SwerveMovementWithSpline? swerve = null;
        w.LoadScene("Track", world =>
        {
            // Two points on the z axis make a straight line, so world x is the sideways offset and
            // world z the distance run.
            var track = world.CreateObject("Track");
            var spline = track.AddComponent<Spline>();
            spline.Points = [new Vec3(0, 0, 0), new Vec3(0, 0, 500)];
            var player = world.CreateObject("Player");
            var body = player.AddComponent<RigidBody>();
            body.IsKinematic = true;
            body.UsesGravity = false;
            var follower = player.AddComponent<SplineFollower>();
            follower.Spline = spline;
            swerve = player.AddComponent<SwerveMovementWithSpline>();
            swerve.minSwerveAmount = min;
            swerve.maxSwerveAmount = max;
            swerve.swerveSpeed = swerveSpeed;
            // Set as a field while the scene is built, so the run is on from the first step
            // without a call to GameStartFunc.
            swerve.GameStart = started;
        });
        w.Step(1, Step);
        var p = swerve!.Object;
        return new Rig { W = w, Player = p, Swerve = swerve, Follower = p.Get<SplineFollower>()!, Body = p.Get<RigidBody>()! };
    }

    // Pointer x positions, one per frame, the pointer held throughout (pressed on the first); offsets after each frame.
    [Theory]
    [InlineData(-1f, 1f, "500,510,530,530,520", "0,0.1,0.3,0.3,0.2")]
    [InlineData(-1f, 1f, "500,800,1100", "0,1,1")]             // per-step change and band both hold at 1
    [InlineData(-1f, 1f, "500,800,700", "0,1,0")]              // back left at once from the band's edge
    [InlineData(-3f, 1f, "900,500,100,-300,-700", "0,-1,-2,-3,-3")] // wide left band, still at most 1 per step
    [InlineData(-1f, 1f, "500,450,350,150", "0,-0.5,-1,-1")]
    public void The_offset_follows_the_drag_within_the_band_and_the_per_step_limit(float min, float max, string xs, string offsets)
    {
        // Traced for the first row: 10 px gives 0.1, 20 px more gives 0.3, a still finger adds
        // nothing and 10 px back gives 0.2. In the second, 300 px would be 3 but is held to 1.
        var rig = Build(min, max);
        var seen = new List<float>();
        var first = true;
        foreach (var x in xs.Split(',').Select(float.Parse))
        {
            // Only the first sample is a press, which gives no movement by itself; the others are
            // moves of the held pointer, so each offset comes from the difference to the sample
            // before.
            if (first) rig.W.Press(x, 300); else rig.W.MoveTo(x, 300);
            first = false;
            rig.Frame();
            seen.Add(rig.Follower.MotionOffset.X);
        }
        var expected = offsets.Split(',').Select(float.Parse).ToArray();
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], seen[i], 4);
    }

    [Fact]
    public void The_sideways_offset_moves_the_player_off_the_centre_line_and_the_run_goes_forward()
    {
        var rig = Build();
        rig.W.Press(500, 300);
        rig.Frame();
        rig.W.MoveTo(550, 300);
        rig.Frame(); // offset 0.5
        rig.Frame(50); // one second at follow speed 5
        var p = rig.Player.Transform.Position;
        // The size alone is checked, so the test does not fix which side of the line a positive
        // offset lies on.
        Assert.Equal(0.5f, MathF.Abs(p.X), 3);
        // The 50 frames cover 5 m; the three frames before them, one in Build and two here, can
        // add up to 0.3 m.
        Assert.InRange(p.Z, 5f, 5.3f);
        Assert.Equal(5f, rig.Follower.FollowSpeed);
    }

    [Fact]
    public void Before_the_start_a_drag_is_sampled_but_nothing_moves_and_a_drag_in_progress_steers_on_the_next_step()
    {
        var rig = Build(started: false);
        rig.W.Press(500, 300);
        rig.Frame();
        rig.W.MoveTo(540, 300);
        rig.Frame();
        // The pointer is read even while the run is off, so the next step has a fresh position to
        // measure from.
        Assert.Equal(40f, rig.Swerve.MoveFactorX);
        Assert.Equal(0f, rig.Follower.MotionOffset.X);
        Assert.Equal(0f, rig.Follower.FollowSpeed);

        rig.Swerve.GameStartFunc(true);
        Assert.Equal(0f, rig.Follower.FollowSpeed); // only the flag; the step sets the speed
        rig.W.MoveTo(560, 300);
        rig.Frame();
        // Only the last 20 px count, for 0.2; had the 40 px dragged before the start been kept, it
        // would be 0.6.
        Assert.Equal(0.2f, rig.Follower.MotionOffset.X, 4);
        Assert.Equal(5f, rig.Follower.FollowSpeed);
    }

    [Fact]
    public void Stopping_zeroes_speed_and_velocity_keeps_the_offset_and_starting_again_resumes_from_there()
    {
        var rig = Build();
        rig.W.Press(500, 300).Step(1, Step);
        rig.W.MoveTo(560, 300).Step(1, Step);
        rig.W.Release().Step(1, Step);
        rig.Swerve.GameStartFunc(false);
        // Checked without a frame in between: the stop acts inside the call, unlike the start,
        // which waits for the next step.
        Assert.Equal(0f, rig.Follower.FollowSpeed);
        Assert.Equal(Vec3.Zero, rig.Body.Velocity);
        var z = rig.Player.Transform.Position.Z;
        rig.Frame(10);
        Assert.Equal(z, rig.Player.Transform.Position.Z, 4);
        Assert.Equal(0.6f, rig.Follower.MotionOffset.X, 4);

        rig.Swerve.GameStartFunc(false); // repeats its effect
        rig.Swerve.GameStartFunc(true);
        rig.Frame();
        // The pointer is up, so nothing steers and the 0.6 from the 60 px drag must survive the
        // stop and the restart.
        Assert.Equal(0.6f, rig.Follower.MotionOffset.X, 4);
        Assert.True(rig.Player.Transform.Position.Z > z);
    }

    [Fact]
    public void While_running_another_speed_is_overwritten_at_the_next_step()
    {
        var rig = Build();
        rig.Follower.FollowSpeed = 42f;
        rig.Frame();
        Assert.Equal(5f, rig.Follower.FollowSpeed);
    }

    [Fact]
    public void A_release_and_a_new_press_between_two_steps_are_both_seen_so_the_new_touch_steers_from_where_it_went_down()
    {
        var rig = Build();
        rig.W.Press(500, 300).Step(1, Step);
        rig.W.MoveTo(520, 300).Step(1, Step); // delta 20: offset 0.2
        // Release and a new press in frames without a physics step: the next steps see them, in order.
        rig.W.Release().Step(1, 0.001f);
        rig.W.Press(900, 300).Step(1, 0.001f);
        // The three short frames add up to 0.02 s, so one physics step falls due only here, after
        // both pointer changes.
        rig.W.Step(1, Step - 0.002f);
        Assert.Equal(0f, rig.Swerve.MoveFactorX);
        rig.Frame();
        Assert.Equal(0f, rig.Swerve.MoveFactorX);
        // Taking the new press as a move from 520 to 900 would add 380 px and push the offset to
        // the band's edge at 1.
        Assert.Equal(0.2f, rig.Follower.MotionOffset.X, 4);
        rig.W.MoveTo(910, 300);
        rig.Frame();
        Assert.Equal(10f, rig.Swerve.MoveFactorX);
        Assert.Equal(0.3f, rig.Follower.MotionOffset.X, 4);
    }

    [Fact]
    public void Several_steps_in_one_frame_share_the_frames_movement_each_by_its_moment()
    {
        var rig = Build(min: -5f, max: 5f);
        rig.W.Press(500, 300).Step(1, Step);
        rig.W.MoveTo(560, 300);
        rig.W.Step(1, 3 * Step); // three physics steps read the pointer a third, two thirds and all the way along
        // MoveFactorX holds the last step's share alone, 20 of the 60 px, while the offset has
        // gathered all three shares: 3 times 0.2.
        Assert.Equal(20f, rig.Swerve.MoveFactorX, 3);
        Assert.Equal(0.6f, rig.Follower.MotionOffset.X, 4);
    }

    [Fact]
    public void Without_a_spline_follower_the_run_logs_and_does_nothing_and_the_stop_still_zeroes_the_velocity()
    {
        var w = new TestWorld();
        var player = w.World.CreateObject("Player");
        var body = player.AddComponent<RigidBody>();
        body.UsesGravity = false;
        var swerve = player.AddComponent<SwerveMovementWithSpline>();
        swerve.GameStart = true;
        w.Step(3, Step);
        Assert.Contains(w.Errors, e => e.Message.Contains("spline follower"));
        body.Velocity = new Vec3(1, 0, 0);
        // The stop reaches for the follower last: it throws there, but the flag and the velocity
        // have already been cleared.
        Assert.Throws<MissingReferenceException>(() => swerve.GameStartFunc(false));
        Assert.Equal(Vec3.Zero, body.Velocity); // the step before the missing follower happened
        Assert.False(swerve.GameStart);
    }
}
