/*
 * Checks the curve a Spline lays through its control points: length, position, tangent, nearest
 * distance, and the bound on the table it measures itself with. The first class builds tracks in
 * code through Track, many of them on a quarter circle, whose true length and centre are known.
 * The second class meets the table's bound from two sides: a scene file that asks for too much is
 * refused with an error, while a spline made in code lowers its samples and still measures right.
 */
namespace Runner.Platform.Tests.Spline;

using Spline = Runner.Platform.Spline;

public class SplineTests
{
    // Points on a quarter circle of radius 20 round the origin, from +Z toward +X.
    internal static Vec3[] QuarterCircle(float radius = 20f, int points = 7)
    {
        var p = new Vec3[points];
        for (var i = 0; i < points; i++)
        {
            // Dividing by points - 1 puts the last point exactly at 90 degrees; seven points stand
            // 15 degrees apart.
            var a = MathF.PI / 2f * i / (points - 1);
            p[i] = new Vec3(radius * MathF.Sin(a), 0f, radius * MathF.Cos(a));
        }
        return p;
    }

    /// <summary>
    /// Puts a spline and a follower on separate objects in a new world without stepping it. Tests
    /// of the curve alone pass speed 0; a test of the follower must step the world itself.
    /// </summary>
    internal static (TestWorld World, Spline Spline, SplineFollower Follower) Track(Vec3[] points, float speed)
    {
        var w = new TestWorld();
        var track = w.World.CreateObject("Track").AddComponent<Spline>();
        track.Points = points;
        var follower = w.World.CreateObject("Runner").AddComponent<SplineFollower>();
        follower.Spline = track;
        follower.FollowSpeed = speed;
        return (w, track, follower);
    }

    [Fact]
    public void Passes_through_every_control_point_and_measures_a_curve_close_to_its_true_length()
    {
        var (w, spline, _) = Track(QuarterCircle(), 0f);
        // A quarter of the circumference, 10π or about 31.42, give or take 0.05.
        Assert.Equal(MathF.PI * 20f / 2f, spline.Length, 0.05f);
        Assert.Equal(new Vec3(0, 0, 20), spline.GetPosition(0f));
        var end = spline.GetPosition(spline.Length);
        Assert.Equal(20f, end.X, 1e-3f);
        Assert.Equal(0f, end.Z, 1e-3f);
        // Between inner control points the curve stays on the circle within a few millimetres; the end spans,
        // shaped by mirrored end points, within a few centimetres.
        var span = spline.Length / 6f;
        for (var d = 0f; d <= spline.Length; d += 0.7f)
            Assert.Equal(20f, spline.GetPosition(d).Length(), d > span && d < spline.Length - span ? 0.02f : 0.12f);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Tangent_follows_the_curve_and_right_is_level_and_square_to_it()
    {
        var (_, spline, _) = Track(QuarterCircle(), 0f);
        var start = spline.GetTangent(0f);
        Assert.Equal(1f, start.X, 0.02f);          // leaving +Z clockwise heads +X
        var mid = spline.Length / 2f;
        var t = spline.GetTangent(mid);
        var r = spline.GetRight(mid);
        Assert.Equal(0f, Vec3.Dot(t, r), 1e-4f);
        Assert.Equal(0f, r.Y, 1e-4f);
        // This track bends to the right, so right points toward the centre of the turn.
        Assert.True(Vec3.Dot(r, spline.GetPosition(mid)) < 0f);
    }

    [Fact]
    public void Moving_the_track_object_moves_the_curve()
    {
        var (_, spline, _) = Track([new Vec3(0, 0, 0), new Vec3(0, 0, 10)], 0f);
        Assert.True(Vec3.Distance(new Vec3(0, 0, 5), spline.GetPosition(5f)) < 1e-4f);
        // The points are relative to the track's object, so the curve must follow a move without a
        // call to Rebuild.
        spline.Transform.Position = new Vec3(3, 1, 0);
        Assert.True(Vec3.Distance(new Vec3(3, 1, 5), spline.GetPosition(5f)) < 1e-4f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Degenerate_splines_do_not_fail(int points)
    {
        // With no points or one there is no length to travel. The follower still gets a speed, so
        // stepping it would show up a division by the zero length as a bad Percent or a logged
        // error.
        var (w, spline, follower) = Track(points == 0 ? [] : [new Vec3(1, 2, 3)], 5f);
        w.Step(10);
        Assert.Equal(0f, spline.Length);
        Assert.Equal(0f, follower.Percent);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Nearest_distance_finds_the_point_across_from_a_position()
    {
        var (_, spline, _) = Track(QuarterCircle(), 0f);
        var d = spline.Length * 0.37f;
        // The offset is square to the curve and much shorter than the radius of 20, so the nearest
        // point is still the one at d.
        var off = spline.GetPosition(d) + spline.GetRight(d) * 2f;
        Assert.Equal(d, spline.GetNearestDistance(off), 0.05f);
    }

    [Fact]
    public void Editing_points_in_place_takes_effect_after_rebuild_and_a_new_array_at_once()
    {
        var (_, spline, _) = Track([new Vec3(0, 0, 0), new Vec3(0, 0, 10)], 0f);
        Assert.Equal(10f, spline.Length, 1e-3f);
        spline.Points = [new Vec3(0, 0, 0), new Vec3(0, 0, 20)];
        Assert.Equal(20f, spline.Length, 1e-3f);
        // Writing an element does not go through the Points property, so the spline cannot notice
        // it; Rebuild makes it measure again.
        spline.Points[1] = new Vec3(0, 0, 30);
        spline.Rebuild();
        Assert.Equal(30f, spline.Length, 1e-3f);
    }
}

public class SplineTableBoundTests
{
    /// <summary>
    /// Writes the points as a YAML list, one unit apart along Z: for 2, "[[0, 0, 0], [0, 0, 1]]".
    /// </summary>
    private static string Points(int count) =>
        "[" + string.Join(", ", Enumerable.Range(0, count).Select(i => $"[0, 0, {i}]")) + "]";

    private static List<string> Errors(string fields)
    {
        var w = new TestWorld();
        return w.LoadYaml(("scenes/T.scene.yaml", $"objects:\n  - name: Track\n    components:\n      - type: Spline\n{fields}"))
            .Select(e => e.ToString()).ToList();
    }

    [Theory]
    // The table a spline measures itself with is spans times samples: the check refuses one past its bound at the
    // field that makes it so, before anything builds it.
    [InlineData(20_000, "2147483647", "scenes/T.scene.yaml:5:25: SamplesPerSpan is a whole number from 1 to 4096, not 2147483647")]
    [InlineData(20_000, "4096", "scenes/T.scene.yaml:5:25: 19999 spans of 4096 samples make 81915904 samples; a spline's table holds at most 1048576: at most 52 samples a span")]
    [InlineData(20_000, "52", null)]
    [InlineData(2, "4096", null)]
    public void A_table_past_its_bound_is_refused_at_the_samples(int points, string samples, string? error)
    {
        // 20,000 points make 19,999 spans. At 52 samples each that is 1,039,948 and fits under
        // 1,048,576; 53 would make 1,059,947. The whole list is compared, so a refused value must
        // give exactly one error.
        var errors = Errors($"        SamplesPerSpan: {samples}\n        Points: {Points(points)}\n");
        Assert.Equal(error is null ? [] : [error], errors);
    }

    [Fact]
    public void A_spline_made_in_code_takes_fewer_samples_a_span_rather_than_exhaust_memory()
    {
        var w = new TestWorld();
        var spline = w.World.CreateObject("Track").AddComponent<Runner.Platform.Spline>();
        spline.Points = Enumerable.Range(0, 20_000).Select(i => new Vec3(0, 0, i)).ToArray();
        // Set in code, the value does not pass the scene file's check, so the spline has to limit
        // the table itself.
        spline.SamplesPerSpan = int.MaxValue;
        // This counter covers the current thread alone, so tests running beside this one do not
        // add to it. It is read before Length, which needs the table, and the allowance is eight
        // bytes a sample.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(19_999f, spline.Length, 0.5f);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 8L * Runner.Platform.Spline.MaxTableSamples, "the table stays within its bound");
    }
}
