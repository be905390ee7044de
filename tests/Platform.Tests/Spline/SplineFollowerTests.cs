/*
 * Checks how a follower travels along a spline: its speed, its offset from the centre line, its
 * update timing, what it does at the ends, and how it carries a rigid body. SplineTests.Track
 * supplies the world, the spline and the follower; a test then sets what it needs and steps time
 * in small slices. The expected numbers come from speed times time, so the step counts and
 * durations matter. Most tests use 0.02 s, which is one physics step.
 */
namespace Runner.Platform.Tests.Spline;

public class SplineFollowerTests
{
    [Fact]
    public void Covers_arc_length_at_its_speed_on_a_curve()
    {
        var (w, spline, f) = SplineTests.Track(SplineTests.QuarterCircle(), 6f);
        w.Step(); // first frame: start call places the object at the start
        var path = 0f;
        var prev = f.Transform.Position;
        var startDistance = f.Distance;
        for (var i = 0; i < 150; i++)
        {
            w.Step(1, 0.02f);
            var p = f.Transform.Position;
            // Adds up the straight pieces between positions. 150 steps of 0.02 s at speed 6 make
            // 18 units, well short of the track's 31.4, so the end plays no part. The pieces cut
            // the curve slightly, hence the wider tolerance on this sum.
            path += Vec3.Distance(prev, p);
            prev = p;
        }
        var seconds = 150 * 0.02f;
        Assert.Equal(6f * seconds, f.Distance - startDistance, 1e-3f);
        // The object itself travelled that far along the curve, not just the counter.
        Assert.Equal(6f * seconds, path, 0.05f);
        Assert.Equal(f.Distance / spline.Length, f.Percent, 1e-5f);
    }

    [Theory]
    [InlineData(1.5f)]
    [InlineData(-2f)]
    [InlineData(0f)]
    public void Lateral_offset_keeps_the_object_that_far_from_the_centre_line(float offset)
    {
        var (w, spline, f) = SplineTests.Track(SplineTests.QuarterCircle(), 5f);
        f.MotionOffset = new Vec2(offset, 0f);
        for (var i = 0; i < 40; i++)
        {
            w.Step(1, 0.02f);
            var p = f.Transform.Position;
            // Projecting the position back onto the spline gives the centre-line point to measure
            // from. An offset of 1.5 puts the object at radius 18.5 on the circle of 20, and -2
            // puts it at 22.
            var nearest = spline.GetPosition(spline.GetNearestDistance(p));
            Assert.Equal(MathF.Abs(offset), Vec3.Distance(p, nearest), 0.01f);
            // A positive offset is to the right of travel: inside this right-hand bend.
            Assert.Equal(-offset, p.Length() - nearest.Length(), 0.05f);
        }
    }

    [Fact]
    public void Vertical_offset_lifts_along_the_spline_up_and_the_object_faces_along_the_curve()
    {
        var (w, spline, f) = SplineTests.Track(SplineTests.QuarterCircle(), 5f);
        f.MotionOffset = new Vec2(0f, 1f);
        w.Step(10, 0.02f);
        Assert.Equal(1f, f.Transform.Position.Y, 1e-4f);
        Assert.True(Vec3.Dot(f.Transform.Forward, spline.GetTangent(f.Distance)) > 0.9999f);
    }

    [Fact]
    public void Moves_once_per_physics_step_and_not_while_disabled()
    {
        var (w, _, f) = SplineTests.Track([Vec3.Zero, new Vec3(0, 0, 100)], 10f);
        // One physics step at speed 10 covers 10 × 0.02 = 0.2 units. Two frames of 0.01 s together
        // make the next step, so only the second of them moves the object.
        w.Step(1, 0.02f);
        Assert.Equal(0.2f, f.Distance, 1e-4f);
        w.Step(1, 0.01f); // half a step accumulated: no move yet
        Assert.Equal(0.2f, f.Distance, 1e-4f);
        w.Step(1, 0.01f);
        Assert.Equal(0.4f, f.Distance, 1e-4f);
        f.Enabled = false;
        w.Step(10, 0.02f);
        Assert.Equal(0.4f, f.Distance, 1e-4f);
        Assert.Equal(0.4f, f.Transform.Position.Z, 1e-4f);
        f.Enabled = true;
        // One step after being enabled again adds just 0.2: the ten steps spent disabled are not
        // caught up.
        w.Step(1, 0.02f);
        Assert.Equal(0.6f, f.Distance, 1e-4f);
    }

    [Fact]
    public void Per_frame_mode_moves_by_the_frame_time()
    {
        var (w, _, f) = SplineTests.Track([Vec3.Zero, new Vec3(0, 0, 100)], 10f);
        f.UpdateMode = SplineUpdateMode.Frame;
        // Three frames of 0.05 s at speed 10 give 1.5. Moving in physics steps of 0.2 units would
        // land on 1.4 or 1.6, so the result tells the two modes apart.
        w.Step(3, 0.05f);
        Assert.Equal(1.5f, f.Distance, 1e-4f);
        Assert.Equal(1.5f, f.Transform.Position.Z, 1e-4f);
    }

    /// <summary>
    /// At speed 11 the follower covers 22 units in 2 s. Stop rests at 10 with one event; Loop wraps
    /// twice and stands at 2; PingPong goes 10 out, 10 back and 2 out again, with an event at
    /// either end. At speed 7 PingPong covers 14, so it has turned once and is 4 units back from
    /// the end, at 6.
    /// </summary>
    [Theory]
    [InlineData(SplineEndBehaviour.Stop, 11f, 10f, 1, 1f)]
    [InlineData(SplineEndBehaviour.Loop, 11f, 2f, 2, 1f)]
    [InlineData(SplineEndBehaviour.PingPong, 7f, 6f, 1, -1f)]
    [InlineData(SplineEndBehaviour.PingPong, 11f, 2f, 2, 1f)]
    public void End_behaviours(SplineEndBehaviour end, float speed, float expectedDistance, int expectedEvents, float expectedDirection)
    {
        // A 10-unit line travelled for 2 s.
        var (w, _, f) = SplineTests.Track([Vec3.Zero, new Vec3(0, 0, 10)], speed);
        f.EndBehaviour = end;
        var events = 0;
        f.OnEndReached.AddListener(() => events++);
        w.Step(100, 0.02f);
        Assert.Equal(expectedDistance, f.Distance, 1e-3f);
        Assert.Equal(expectedEvents, events);
        Assert.Equal(expectedDirection, f.Direction);
    }

    [Fact]
    public void A_stopped_follower_sent_back_reaches_the_end_again()
    {
        var (w, _, f) = SplineTests.Track([Vec3.Zero, new Vec3(0, 0, 1)], 5f);
        var events = 0;
        f.OnEndReached.AddListener(() => events++);
        // The end is reached after 0.2 s of these 0.4 s. One event shows that a follower resting
        // there does not raise it again.
        w.Step(20, 0.02f);
        Assert.True(f.IsAtEnd);
        Assert.Equal(1, events);
        // Moving back clears the end state, which lets the event fire a second time once the
        // remaining half unit is covered.
        f.SetPercent(0.5f);
        Assert.False(f.IsAtEnd);
        w.Step(20, 0.02f);
        Assert.Equal(2, events);
        Assert.Equal(1f, f.Percent);
    }

    [Fact]
    public void A_closed_spline_loops_round_without_a_seam()
    {
        var square = new[] { new Vec3(0, 0, 0), new Vec3(10, 0, 0), new Vec3(10, 0, 10), new Vec3(0, 0, 10) };
        var (w, spline, f) = SplineTests.Track(square, 0f);
        // Closing adds the side from the last point back to the first and so changes the length.
        // It must therefore happen before the speed is taken from Length below.
        spline.Closed = true;
        f.EndBehaviour = SplineEndBehaviour.Loop;
        Assert.Equal(spline.GetPosition(0f).X, spline.GetPosition(spline.Length).X, 1e-3f);
        f.FollowSpeed = spline.Length; // one lap a second
        var laps = 0;
        f.OnEndReached.AddListener(() => laps++);
        // 125 steps make 2.5 laps: two passes over the seam and half a lap beyond.
        w.Step(125, 0.02f); // 2.5 s
        Assert.Equal(2, laps);
        Assert.Equal(0.5f, f.Percent, 1e-3f);
    }

    [Fact]
    public void A_failing_end_listener_is_logged_and_the_follower_keeps_going()
    {
        var (w, _, f) = SplineTests.Track([Vec3.Zero, new Vec3(0, 0, 1)], 5f);
        f.EndBehaviour = SplineEndBehaviour.Loop;
        f.OnEndReached.AddListener(() => throw new InvalidOperationException("boom"));
        // 5 units on a 1-unit line pass the end several times, so the listener throws more than
        // once without stopping the movement.
        w.Step(50, 0.02f);
        Assert.NotEmpty(w.Errors);
        Assert.InRange(f.Distance, 0f, 1f);
    }
}

/// <summary>
/// Covers a follower whose object also has a rigid body, where the follower and the physics both
/// act on the position within one step.
/// </summary>
public class SplineFollowerBodyTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_follower_moves_its_rigid_body_along_the_track_within_the_same_step(bool kinematic)
    {
        var (w, spline, f) = SplineTests.Track(SplineTests.QuarterCircle(), 5f);
        var body = f.Object.AddComponent<RigidBody>();
        body.IsKinematic = kinematic;
        f.Object.AddComponent<SphereCollider>();
        // Over these 2 s an unchecked free fall would drop a dynamic body by about 19.6 units.
        // Staying within one step's sag shows that the follower sets its position again in each
        // step.
        w.Step(100, 0.02f);
        var expected = spline.GetPosition(f.Distance);
        // The body is where the follower sent it in this very step; a dynamic one sags by at most one step of
        // gravity (g dt² = 4 mm), which never builds up.
        var tolerance = kinematic ? 1e-3f : 9.81f * 0.02f * 0.02f * 1.1f;
        Assert.True(Vec3.Distance(expected, body.Position) < tolerance, $"{body.Position} vs {expected}");
        // The transform is checked as well as the body, since the two have to agree once the step
        // is over.
        Assert.True(Vec3.Distance(expected, f.Transform.Position) < tolerance);
        Assert.Empty(w.Errors);
    }
}
