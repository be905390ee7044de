/*
 * Builds small scenes from YAML text, lets a CourseLayout lay its rows along a spline, and checks
 * what then stands in the scene. Files assembles three prefabs and one scene around the given rows
 * and track points. The placement tests go through Laid, which loads that text, fails on any load
 * error and runs one step before positions are read. The tests of refused rows call LoadYaml
 * themselves, since there the errors are the result. Each scene gets its own TestWorld, so the
 * tests share no state and can run in any order.
 */
using Runner.Game;

namespace Game.Tests.Track;

public class CourseLayoutTests
{
    // A straight 100 m road along +Z with the layout's defaults: three lanes 1.8 m apart, pickups 2 m apart, a tower
    // of eight slots from 1.5 m up every 0.65 m; the finish 28 m before the end, the candy box 14 m past it.
    private static (string, string)[] Files(string rows, string extra = "", string points = "[[0, 0, 0], [0, 0, 100]]") =>
    [
        ("prefabs/Pickup.prefab.yaml", "tag: Char\ncomponents:\n  - type: CandyColor\n  - type: MeshRenderer\n  - { type: BoxCollider, IsTrigger: true }\n"),
        ("prefabs/Gate.prefab.yaml", """
            tag: Block
            components:
              - { type: BoxCollider, Size: [2, 0.5, 0.5] }
              - { type: GateFrame, Collider: /Gate#BoxCollider, Beam: /Gate/Beam, PostLeft: /Gate/PostL, PostRight: /Gate/PostR }
            children:
              - { name: Beam, scale: [2, 0.5, 0.5] }
              - { name: PostL }
              - { name: PostR }
            """),
        ("prefabs/Piece.prefab.yaml", "components:\n  - type: MeshRenderer\n"),
        ("scenes/T.scene.yaml", $$"""
            objects:
              - name: Track
                components:
                  - type: Spline
                    Points: {{points}}
                  - { type: TrackDressing, Track: /Track#Spline, Pieces: [prefab:Piece], Behind: 0 }
                  - type: CourseLayout
                    Track: /Track#Spline
                    Colours: [{ Name: Red, Colour: "#ff0000" }, { Name: Blue, Colour: "#0000ff" }]
                    Pickup: prefab:Pickup
                    Gate: prefab:Gate
                    Hole: /Track/Pit
                    Finish: /Finish
                    CandyBox: /CandyBox
                    Rows:
            {{rows}}
                children:
                  - name: Pit
                    tag: DeadArea
                    active: false
                    components:
                      - { type: BoxCollider, Center: [0.2, 0.5, 0], IsTrigger: true }
              - name: Finish
              - name: CandyBox
            {{extra}}
            """),
    ];

    /// <summary>
    /// Load errors are joined into the assertion's message, so a mistake in a test's own YAML shows
    /// as such and not as a missing pickup later. The copies appear when the scene starts, which is
    /// why a step comes before the world is handed back.
    /// </summary>
    private static TestWorld Laid(string rows, string points = "[[0, 0, 0], [0, 0, 100]]")
    {
        var w = new TestWorld();
        var errors = w.LoadYaml(Files(rows, points: points));
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        w.Step();
        return w;
    }

    /// <summary>
    /// The copies become children of the track, next to the Pit template and the road pieces. The
    /// tag picks the kind, and the check for active objects drops the Pit template, which carries
    /// the DeadArea tag too but is inactive. The order is that of the children, which some tests
    /// compare directly.
    /// </summary>
    private static List<SceneObject> Copies(TestWorld w, string tag) =>
        w.Scene.Find("/Track")!.Transform.Children.Select(c => c.Object).Where(o => o.CompareTag(tag) && o.IsActive).ToList();

    /// <summary>
    /// Rounding to two decimals lets positions be compared as text without float noise: 1.8000001
    /// reads as 1.8.
    /// </summary>
    private static string Xz(SceneObject o) => $"{o.Transform.Position.X:0.##},{o.Transform.Position.Z:0.##}";

    [Fact]
    public void Lines_and_waves_lay_pickups_of_their_colour_in_lanes_along_the_track()
    {
        var w = Laid("""
                      - { At: 10, Kind: Line, Lane: -1, Colour: Blue, Count: 3 }
                      - { At: 30, Kind: Wave, Lane: -1, To: 1, Colour: Red, Count: 3 }
            """);
        var pickups = Copies(w, "Char");
        // Three pickups from lane -1 to lane 1 step one lane each, so at 1.8 m a lane the wave
        // runs -1.8, 0, 1.8, while each pickup lies 2 m further on.
        Assert.Equal(["-1.8,10", "-1.8,12", "-1.8,14", "-1.8,30", "0,32", "1.8,34"], pickups.Select(Xz));
        Assert.All(pickups, p => Assert.Equal(0.46f, p.Transform.Position.Y, 4));
        // CurrentColor is the index in the course's Colours list, where Red is 0 and Blue is 1.
        Assert.Equal([1, 1, 1, 0, 0, 0], pickups.Select(p => p.Get<CandyColor>()!.CurrentColor));
        // Only the # and six colour digits are compared, so anything ToHex appends after them does
        // not matter.
        Assert.Equal("#0000ff", pickups[0].Get<MeshRenderer>()!.Material.Colour.ToHex()[..7]);
        Assert.Equal("#ff0000", pickups[5].Get<MeshRenderer>()!.Material.Colour.ToHex()[..7]);
        // Ordinary scene objects: in physics as triggers.
        Assert.All(pickups, p => Assert.True(p.Get<BoxCollider>()!.IsActiveAndEnabled));
        Assert.Equal(6, w.Scene.Find("/Track")!.Get<CourseLayout>()!.Laid);
    }

    /// <summary>
    /// Offset is measured from the centre line: 4 on the right gives x = 4, and without one the
    /// left copy stands at -9.
    /// </summary>
    [Theory]
    [InlineData("Left", "-9,30")]
    [InlineData("Right", "4,30")]
    public void Scenery_rows_copy_their_template_beside_the_road(string side, string at)
    {
        var offset = side == "Left" ? "" : ", Offset: 4";
        var w = Laid($"          - {{ At: 30, Kind: Scenery, Side: {side}{offset}, Template: prefab:Piece }}");
        // The Piece prefab has no tag and also serves as the road's dressing, so the copy is found
        // by place: at 30 m and beyond the road's edge, which is 3 m from the centre.
        var copy = Assert.Single(w.Scene.Find("/Track")!.Transform.Children, c => MathF.Abs(c.Position.Z - 30f) < 0.01f && MathF.Abs(c.Position.X) > 3.5f);
        Assert.Equal(at, Xz(copy.Object));
    }

    [Fact]
    public void On_a_curve_each_pickup_keeps_its_lanes_offset_from_the_centre_line()
    {
        var w = Laid("          - { At: 20, Kind: Line, Lane: 1, Colour: Red, Count: 10 }", "[[0, 0, 0], [0, 0, 20], [20, 0, 40], [40, 0, 40]]");
        var track = w.Scene.Find("/Track")!.Get<Spline>()!;
        foreach (var p in Copies(w, "Char"))
        {
            // On a bend the lane cannot be read from X, so each pickup is measured against the
            // frame at its nearest point on the track. The second check first takes off the
            // pickup's 0.46 m height, because the lane's point lies at road level.
            var d = track.GetNearestDistance(p.Transform.Position);
            track.Sample(d, out var centre, out _, out var right);
            Assert.Equal(1.8f, Vec3.Dot(p.Transform.Position - centre, right), 1);
            Assert.Equal(0f, Vec3.Distance(p.Transform.Position - new Vec3(0, 0.46f, 0), centre + right * 1.8f), 1);
        }
    }

    /// <summary>
    /// The opening reaches 1.155 m to either side of its lane's centre, and beams end 3.105 m out.
    /// For lane -1 the beam runs from -1.8 + 1.155 = -0.645 to 3.105: width 3.75, centre 1.23.
    /// </summary>
    [Theory]
    // Open lane, beams as (centre, width): an edge lane's opening runs to the road's edge; the middle one has a beam on each side.
    [InlineData(-1, "1.23:3.75")]
    [InlineData(1, "-1.23:3.75")]
    [InlineData(0, "-2.13:1.95 2.13:1.95")]
    public void A_gate_leaves_its_lane_open_at_the_height_of_its_slot(int lane, string beams)
    {
        var w = Laid($"          - {{ At: 40, Kind: Gate, Lane: {lane}, Slot: 2 }}");
        var gates = Copies(w, "Block");
        Assert.Equal(beams, string.Join(" ", gates.Select(g => $"{g.Transform.Position.X:0.##}:{g.Get<BoxCollider>()!.Size.X:0.##}")));
        foreach (var g in gates)
        {
            // Slot 2 is 1.5 + 2 x 0.65 = 2.8 m up; the posts reach down to the road at the beam's ends.
            Assert.Equal(2.8f, g.Transform.Position.Y, 4);
            var width = g.Get<BoxCollider>()!.Size.X;
            // The collider and the visible beam are sized separately, so they are compared with
            // each other: a runner must hit exactly what is drawn.
            Assert.Equal(width, g.Transform.Find("Beam")!.LocalScale.X, 4);
            var post = g.Transform.Find("PostR")!;
            // The post's centre is half of 2.8 m below the beam.
            Assert.Equal(new Vec3(width / 2f, -1.4f, 0f), post.LocalPosition);
            Assert.Equal(1.4f, post.LocalScale.Y, 4);
        }
    }

    [Theory]
    [InlineData("Left", -1.5f, 1.5f)]
    [InlineData("Right", 1.5f, -1.5f)]
    public void A_hole_leaves_out_that_half_of_its_piece_and_lays_a_dead_area_there(string side, float holeX, float keptX)
    {
        // 41 m is in the piece from 40 to 45.
        var w = Laid($"          - {{ At: 41, Kind: Hole, Side: {side} }}");
        var pit = Assert.Single(Copies(w, "DeadArea"));
        Assert.Equal($"{holeX:0.##},42.5", Xz(pit));
        // The template's trigger reaches toward the road's edge on either side.
        Assert.Equal(holeX + MathF.Sign(holeX) * 0.2f, pit.Transform.TransformPoint(pit.Get<BoxCollider>()!.Center).X, 3);
        Assert.True(pit.Get<BoxCollider>()!.IsActiveAndEnabled);
        // The pit lies at 42.5 m as well but has no MeshRenderer, so just the kept half of the
        // road matches. That half is 3 m of the 6 m width, centred 1.5 m from the middle.
        var piece = Assert.Single(w.Scene.Find("/Track")!.Transform.Children, c => MathF.Abs(c.Position.Z - 42.5f) < 0.01f && c.Object.Get<MeshRenderer>() != null);
        Assert.Equal(keptX, piece.Position.X, 3);
        Assert.Equal(3f, piece.LocalScale.X, 3);
        // The template must stay inactive after being copied; its copies are the ones switched on.
        Assert.False(w.Scene.Find("/Track/Pit")!.IsActive);
    }

    [Fact]
    public void A_hole_in_the_middle_lays_its_dead_area_on_the_centre_line_and_keeps_a_strip_along_each_edge()
    {
        var w = Laid("          - { At: 41, Kind: Hole, Side: Middle }");
        var pit = Assert.Single(Copies(w, "DeadArea"));
        Assert.Equal("0,42.5", Xz(pit));
        var strips = w.Scene.Find("/Track")!.Transform.Children
            .Where(c => MathF.Abs(c.Position.Z - 42.5f) < 0.01f && c.Object.Get<MeshRenderer>() != null).OrderBy(c => c.Position.X).ToList();
        Assert.Equal(2, strips.Count);
        // Each strip covers 1.5 m to 3 m from the centre line, hence a centre of 2.25 and a width
        // of 1.5.
        Assert.Equal([-2.25f, 2.25f], strips.Select(c => MathF.Round(c.Position.X, 3)));
        Assert.All(strips, c => Assert.Equal(1.5f, c.LocalScale.X, 3));
    }

    [Fact]
    public void The_finish_and_the_candy_box_go_to_the_end_of_the_track()
    {
        var w = Laid("          - { At: 10, Kind: Line, Lane: 0, Colour: Red }", "[[0, 0, 0], [0, 0, 50], [50, 0, 100]]");
        var track = w.Scene.Find("/Track")!.Get<Spline>()!;
        // The track bends, so its length is not the sum of any coordinates, and directions are
        // compared with the tangent at each place instead of with an axis.
        var finishAt = track.Length - 28f;
        var finish = w.Scene.Find("/Finish")!.Transform;
        Assert.Equal(0f, Vec3.Distance(track.GetPosition(finishAt), finish.Position), 3);
        Assert.True(Vec3.Dot(finish.Forward, track.GetTangent(finishAt)) > 0.999f);
        var box = w.Scene.Find("/CandyBox")!.Transform;
        var boxAt = track.GetPosition(finishAt + 14f) + track.GetRight(finishAt + 14f) * 5.8f + new Vec3(0, -0.6f, 0);
        Assert.Equal(0f, Vec3.Distance(boxAt, box.Position), 3);
        Assert.True(Vec3.Dot(box.Forward, track.GetTangent(finishAt + 14f)) < -0.999f, "the box faces back along the road");
    }

    [Theory]
    [InlineData("{ At: 10, Kind: Gait, Lane: 0 }", "16:29", "CourseRowKind has no value 'Gait'; did you mean 'Gate'?")]
    [InlineData("{ At: 120, Kind: Line, Lane: 0, Colour: Red }", "16:19", "this row lies past the end of the track, which is 100 m long")]
    [InlineData("{ At: 95, Kind: Line, Lane: 0, Colour: Red }", "16:19", "past the end")]
    [InlineData("{ At: -1, Kind: Hole }", "16:19", "this row lies before the start")]
    [InlineData("{ At: 10, Kind: Line, Lane: 2, Colour: Red }", "16:41", "lane 2 is off the road: its lanes are -1 to 1")]
    [InlineData("{ At: 10, Kind: Wave, Lane: 0, To: -3, Colour: Red }", "16:48", "lane -3 is off the road")]
    [InlineData("{ At: 10, Kind: Gate, Lane: 0, Slot: 8 }", "16:50", "slot 8 is not in the tower: its slots are 0 to 7")]
    [InlineData("{ At: 10, Kind: Line, Colour: Bleu }", "16:43", "unknown colour 'Bleu'; the palette has Red, Blue; did you mean 'Blue'?")]
    [InlineData("{ At: 10, Kind: Scenery }", "16:29", "a Scenery row needs something to copy: set Scenery on the course or Template on the row")]
    // Integers at the ends of their type, and what the rows multiply into, are refused before anything is laid.
    [InlineData("{ At: 10, Kind: Line, Lane: -2147483648, Colour: Red }", "16:41", "Lane is a whole number from -49 to 49, not -2147483648")]
    [InlineData("{ At: 10, Kind: Line, Lane: 0, Colour: Red, Count: 3000 }", "16:64", "Count is a whole number from 1 to 1000, not 3000")]
    [InlineData("{ At: 10, Kind: Line, Lane: 0, Colour: Red, Count: 3 }\n        Spacing: 0", "17:18", "Spacing is a number from 0.25 to 100, not 0")]
    [InlineData("{ At: 10, Kind: Gate, Lane: 0, Slot: 2147483647 }", "16:50", "Slot is a whole number from 0 to 63, not 2147483647")]
    [InlineData("{ At: 10, Kind: Line, Lane: 0, Colour: Red }\n        Lanes: 2147483647", "17:16", "Lanes is a whole number from 1 to 99, not 2147483647")]
    public void A_bad_row_is_a_load_error_at_its_position(string row, string at, string message)
    {
        var w = new TestWorld();
        var errors = w.LoadYaml(Files("          - " + row));
        // One mistake must give one error, without others following from it, and a failed load
        // must leave the scene empty.
        var e = Assert.Single(errors);
        Assert.Equal("scenes/T.scene.yaml:" + at, $"{e.File}:{e.Line}:{e.Column}");
        Assert.Contains(message, e.Message);
        Assert.Empty(w.Scene.Roots);
    }

    [Fact]
    public void Rows_that_would_make_more_objects_than_a_scene_may_are_refused_at_the_rows()
    {
        // 5,000 rows of four pickups on 100 m: 20,000 copies, each a pickup of one object.
        var rows = string.Join("\n", Enumerable.Range(0, 5000).Select(i => $"          - {{ At: {i % 90}, Kind: Line, Lane: 0, Colour: Red }}"));
        // Starts stay below 90 m, so the last pickup of a row is at 95 m at most and the object
        // count is the sole complaint. It is reported at the first row's dash, as no single row is
        // to blame.
        var w = new TestWorld();
        var e = Assert.Single(w.LoadYaml(Files(rows)));
        Assert.Equal("scenes/T.scene.yaml:16:11", $"{e.File}:{e.Line}:{e.Column}");
        Assert.StartsWith("this CourseLayout would make 20000 objects when the scene starts, ", e.Message);
        Assert.EndsWith("a scene's components may make at most 20000 objects when the scene starts", e.Message);
        Assert.Empty(w.Scene.Roots);
        // Copies count with their children: 1,000 gates of four objects, two beams each, are 8,000.
        Assert.Empty(new TestWorld().LoadYaml(Files(string.Join("\n", Enumerable.Range(0, 1000).Select(i => $"          - {{ At: {i % 90}, Kind: Gate, Lane: 0 }}")))));
    }
}
