using Runner.Game;

namespace Game.Tests.Steering;

/// <summary>
/// The spline steering at 60 frames a second against 50 physics steps: one frame in six runs no step. Each case runs
/// its script at every one of the six phases, so a touch falls once into the frame without a step.
/// </summary>
public class SwervePhaseTests
{
    private sealed class Rig
    {
        public required TestWorld W;
        public required SwerveMovementWithSpline Swerve;
        public required SplineFollower Follower;

        public float Offset => Follower.MotionOffset.X;
    }

    private static Rig Build(int phase)
    {
        var w = new TestWorld();
        SwerveMovementWithSpline? swerve = null;
        w.LoadScene("Track", world =>
        {
            var spline = world.CreateObject("Track").AddComponent<Spline>();
            spline.Points = [new Vec3(0, 0, 0), new Vec3(0, 0, 500)];
            var player = world.CreateObject("Player");
            var body = player.AddComponent<RigidBody>();
            body.IsKinematic = true;
            body.UsesGravity = false;
            player.AddComponent<SplineFollower>().Spline = spline;
            swerve = player.AddComponent<SwerveMovementWithSpline>();
            swerve.minSwerveAmount = -2.3f;
            swerve.maxSwerveAmount = 2.3f;
            swerve.FollowSpeed = 8f;
            swerve.GameStart = true;
        });
        w.Step(1 + phase);
        return new Rig { W = w, Swerve = swerve!, Follower = swerve!.Get<SplineFollower>()! };
    }

    /// <summary>A drag to the right that ends with the finger lifted: it leaves a delta behind in the steering.</summary>
    private static void EarlierDrag(Rig r)
    {
        r.W.Press(640, 400).Step();
        for (var x = 650; x <= 690; x += 10) r.W.MoveTo(x, 400).Step();
        r.W.Release().Step();
        r.W.Step(2);
    }

    public static TheoryData<int> Phases => new() { 0, 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(Phases))]
    public void A_press_without_movement_never_moves_the_runner(int phase)
    {
        var r = Build(phase);
        EarlierDrag(r);
        var before = r.Offset;
        // Far from where the last touch ended: only a measure from the old touch would move the runner.
        r.W.Press(300, 400).Step();
        for (var i = 0; i < 8; i++)
        {
            r.W.Step();
            Assert.Equal(before, r.Offset);
        }
        r.W.Release().Step(4);
        Assert.Equal(before, r.Offset);
    }

    [Theory]
    [MemberData(nameof(Phases))]
    public void A_lift_and_a_new_touch_in_consecutive_frames_do_not_move_the_runner(int phase)
    {
        var r = Build(phase);
        r.W.Press(640, 400).Step();
        r.W.MoveTo(660, 400).Step();
        r.W.MoveTo(680, 400).Step(); // still dragging: the steering holds a delta of 20 pixels
        var before = r.Offset;
        r.W.Release().Step();
        r.W.Press(300, 400).Step();
        r.W.Step(6);
        Assert.Equal(before, r.Offset);
    }

    [Theory]
    [MemberData(nameof(Phases))]
    public void A_press_with_a_drag_moves_the_runner_by_the_same_amount_whatever_the_phase(int phase)
    {
        var r = Build(phase);
        EarlierDrag(r);
        var before = r.Offset;
        r.W.Press(300, 400).Step();
        for (var x = 310; x <= 360; x += 10) r.W.MoveTo(x, 400).Step();
        r.W.Step(3);
        r.W.Release().Step(3);
        // 60 pixels x 0.02 s x a gain of 0.5.
        Assert.Equal(0.6f, r.Offset - before, 4);
    }

    [Theory]
    [MemberData(nameof(Phases))]
    public void A_tap_between_two_steps_is_seen_whole_and_leaves_the_steering_at_rest(int phase)
    {
        var r = Build(phase);
        EarlierDrag(r);
        var before = r.Offset;
        r.W.Press(100, 400).Step();
        r.W.Release().Step();
        r.W.Step(3);
        Assert.Equal(0f, r.Swerve.MoveFactorX);
        Assert.Equal(before, r.Offset);
        // The next touch is measured from where it goes down, not from the tap.
        r.W.Press(900, 400).Step();
        r.W.MoveTo(920, 400).Step(3);
        r.W.Release().Step(2);
        Assert.Equal(0.2f, r.Offset - before, 4);
    }

    [Theory]
    [MemberData(nameof(Phases))]
    public void A_drag_shows_in_the_drawn_runner_no_later_than_the_frame_after_the_step_that_read_it(int phase)
    {
        var r = Build(phase);
        var t = r.Follower.Transform;
        r.W.Press(640, 400).Step(2);
        var drawnBefore = Sideways(t.DrawnPosition);
        var offsetBefore = r.Offset;
        r.W.MoveTo(700, 400);
        // Frames until a step has read the drag.
        var frames = 0;
        while (r.Offset == offsetBefore && frames < 10) { r.W.Step(); frames++; }
        Assert.InRange(frames, 1, 2);
        var sameFrame = Sideways(t.DrawnPosition);
        r.W.Step();
        Assert.True(Sideways(t.DrawnPosition) > drawnBefore + 0.1f, $"{drawnBefore} then {sameFrame} then {Sideways(t.DrawnPosition)}");
    }

    public static TheoryData<int, int> PhasesAndSpeeds()
    {
        var data = new TheoryData<int, int>();
        foreach (var speed in new[] { 2, 6, 12 })
            for (var phase = 0; phase < 6; phase++) data.Add(phase, speed);
        return data;
    }

    [Theory]
    [MemberData(nameof(PhasesAndSpeeds))]
    public void A_finger_at_a_steady_speed_moves_the_drawn_runner_evenly_on_every_frame_and_by_the_drags_whole_length(int phase, int pixelsPerFrame)
    {
        var r = Build(phase);
        var t = r.Follower.Transform;
        const int frames = 18;
        var x = 640;
        r.W.Press(x, 400).Step(2);
        var before = r.Offset;
        var moves = new List<float>();
        var last = Sideways(t.DrawnPosition);
        for (var i = 0; i < frames; i++)
        {
            x += pixelsPerFrame;
            r.W.MoveTo(x, 400).Step();
            var now = Sideways(t.DrawnPosition);
            moves.Add(now - last);
            last = now;
        }
        r.W.Step(4);
        r.W.Release().Step(2);

        // The first frames ramp up as the steps and the drawn blend catch the finger; the rest are even.
        var steady = moves.Skip(3).ToList();
        var largest = steady.Max();
        Assert.True(steady.Min() >= 0.8f * largest, $"per frame: {string.Join(", ", moves.Select(m => m.ToString("F4")))}");
        // The whole drag, at 0.02 s x a gain of 0.5 per pixel.
        Assert.Equal(frames * pixelsPerFrame * 0.01f, r.Offset - before, 3);
    }

    // Right of travel on a track along +Z is -X (the follower's right vector).
    private static float Sideways(Vec3 p) => MathF.Abs(p.X);
}
