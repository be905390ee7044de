using Runner.Game;

namespace Game.Tests.Track;

public class TrackDressingTests
{
    // A straight 20 m track along +Z, dressed with 5 m pieces in two colours, rails, and a tree every 10 m.
    private const string Far = "[[0, 0, 0], [0, 0, 100000], [10, 0, 0], [20, 0, 100000]]";

    private static TestWorld Dressed(string holes = "[]") => Load(DressedScene(holes));

    private static string DressedScene(string holes = "[]", bool seamless = false) => $$"""
        objects:
          - name: Track
            components:
              - type: Spline
                Points: [[0, 0, 0], [0, 0, 20]]
          - name: Dressing
            components:
              - type: TrackDressing
                Track: /Track#Spline
                Pieces: [prefab:Piece]
                PieceColours: ["#ff0000", "#00ff00"]
                PieceLength: 5
                Width: 6
                Behind: 5
                Rail: prefab:Piece
                RailColour: "#0000ff"
                Scenery: prefab:Tree
                SceneryEvery: 10
                Holes: {{holes}}
                Seamless: {{(seamless ? "true" : "false")}}
                LaneMarks: [-0.9, 0.9]
        """;

    private static TestWorld Load(string scene)
    {
        var w = new TestWorld();
        var errors = w.LoadYaml(
            ("prefabs/Piece.prefab.yaml", "components:\n  - type: BoxCollider\n  - type: MeshRenderer\n"),
            ("prefabs/Tree.prefab.yaml", "scale: 2\n"),
            ("scenes/T.scene.yaml", scene));
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        w.Step();
        return w;
    }

    private static List<SceneObject> Laid(TestWorld w) => w.Scene.Find("/Dressing")!.Transform.Children.Select(c => c.Object).ToList();

    [Fact]
    public void A_seamless_road_is_drawn_over_the_pieces_which_keep_their_colliders_and_it_leaves_play_alone()
    {
        var plain = Load(DressedScene("[{ Piece: 1, Left: true }]"));
        Assert.Empty(plain.Scene.Find("/Dressing")!.Get<TrackDressing>()!.RoadMeshes);

        var w = Load(DressedScene("[{ Piece: 1, Left: true }]", seamless: true));
        var dressing = w.Scene.Find("/Dressing")!.Get<TrackDressing>()!;
        var pieces = Laid(w).Where(o => o.Get<BoxCollider>() != null).ToList();
        Assert.NotEmpty(pieces);
        Assert.All(pieces, p => Assert.False(p.Get<MeshRenderer>()!.Enabled));
        Assert.All(pieces, p => Assert.True(p.Get<BoxCollider>()!.Enabled));
        var road = w.Scene.Find("/Dressing/Road")!;
        Assert.NotNull(road.Get<Decoration>());
        Assert.Equal(dressing.RoadMeshes.Count, road.Transform.ChildCount);
        Assert.All(road.Transform.Children, c => Assert.Equal(MeshKind.Geometry, c.Object.Get<MeshRenderer>()!.Mesh));
        // From the piece behind the start to the end of the last piece, in the pieces' colours.
        var zs = dressing.RoadMeshes.SelectMany(m => m.Positions).Select(p => p.Z).ToList();
        Assert.Equal(-5f, zs.Min(), 3);
        Assert.Equal(20f, zs.Max(), 3);
        Assert.Contains(dressing.RoadMeshes.SelectMany(m => m.Colours), c => c.ToHex().StartsWith("#00ff00"));
        // The look is left out of the pose fingerprint: the same level with and without it is the same play.
        Assert.Equal(PoseHash.Of(plain.World), PoseHash.Of(w.World));
    }


    [Fact]
    public void Pieces_rails_the_road_behind_and_the_scenery_lie_along_the_spline()
    {
        var w = Dressed();
        var laid = Laid(w);
        // 4 pieces with 2 rails each, 1 piece behind the start, 2 trees at 5 m and 2 at 15 m.
        Assert.Equal(4 * 3 + 1 + 4, laid.Count);
        Assert.Equal(laid.Count, w.Scene.Find("/Dressing")!.Get<TrackDressing>()!.Laid);

        var pieces = laid.Where(o => o.Transform.LocalScale.X == 6f).ToList();
        Assert.Equal(new[] { 2.5f, 7.5f, 12.5f, 17.5f, -2.5f }, pieces.Select(p => MathF.Round(p.Transform.Position.Z, 3)));
        Assert.All(pieces, p => Assert.Equal(new Vec3(6f, 0.4f, 5.5f), p.Transform.LocalScale));
        Assert.All(pieces, p => Assert.Equal(-0.2f, p.Transform.Position.Y, 4));
        Assert.Equal(new[] { "#ff0000", "#00ff00", "#ff0000", "#00ff00", "#00ff00" },
            pieces.Select(p => p.Get<MeshRenderer>()!.Material.Colour.ToHex()[..7]));

        var rails = laid.Where(o => o.Transform.LocalScale.X < 1f).ToList();
        Assert.Equal(8, rails.Count);
        Assert.All(rails, r => Assert.Equal(3.11f, MathF.Abs(r.Transform.Position.X), 3));
        Assert.All(rails, r => Assert.StartsWith("#0000ff", r.Get<MeshRenderer>()!.Material.Colour.ToHex()));

        var trees = laid.Where(o => o.Get<MeshRenderer>() is null).ToList();
        Assert.Equal(4, trees.Count);
        Assert.All(trees, t => Assert.InRange(MathF.Abs(t.Transform.Position.X), 8.5f, 11.5f));
        Assert.All(trees, t => Assert.Equal(-0.6f, t.Transform.Position.Y, 4));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void No_scenery_stands_on_the_candy_boxs_side_between_the_finish_and_the_box()
    {
        // A 40 m track: finish at 20 m, the box 10 m past it on one side; trees every 10 m from 5 m on both sides.
        var w = Load("""
            objects:
              - name: Track
                components:
                  - type: Spline
                    Points: [[0, 0, 0], [0, 0, 40]]
              - name: Box
              - name: Dressing
                components:
                  - type: TrackDressing
                    Track: /Track#Spline
                    Pieces: [prefab:Piece]
                    PieceLength: 5
                    Scenery: prefab:Tree
                    SceneryEvery: 10
                  - type: CourseLayout
                    Track: /Track#Spline
                    FinishFromEnd: 20
                    CandyBox: /Box
                    CandyBoxAt: [10, 5.8, 0]
            """);
        var box = w.Scene.Find("/Box")!.Transform.Position;
        var trees = Laid(w).Where(o => o.Get<MeshRenderer>() is null && o.Transform.LocalScale.X > 1f).ToList();
        var boxSide = trees.Where(t => MathF.Sign(t.Transform.Position.X) == MathF.Sign(box.X)).ToList();
        Assert.Equal(4, trees.Count - boxSide.Count);
        // Only the tree before the finish's stretch is kept on the box's side.
        Assert.Equal(new[] { 5f }, boxSide.Select(t => MathF.Round(t.Transform.Position.Z, 2)));
        Assert.Empty(w.Errors);
    }

    [Theory]
    [InlineData(true, 1.5f)]
    [InlineData(false, -1.5f)]
    public void A_hole_leaves_out_one_half_of_its_piece_and_that_sides_rail(bool left, float keptCentre)
    {
        var w = Dressed($"[{{ Piece: 1, Left: {(left ? "true" : "false")} }}]");
        var atHole = Laid(w).Where(o => MathF.Abs(o.Transform.Position.Z - 7.5f) < 0.01f).ToList();
        var half = Assert.Single(atHole, o => o.Transform.LocalScale.X == 3f);
        Assert.Equal(keptCentre, half.Transform.Position.X, 3);
        var rail = Assert.Single(atHole, o => o.Transform.LocalScale.X < 1f);
        Assert.Equal(MathF.Sign(keptCentre), MathF.Sign(rail.Transform.Position.X));
    }

    [Fact]
    public void Pieces_on_a_curve_face_along_it_and_carry_static_colliders()
    {
        var w = Load("""
            objects:
              - name: Track
                components:
                  - type: Spline
                    Points: [[0, 0, 0], [0, 0, 10], [10, 0, 20], [20, 0, 20]]
              - name: Dressing
                components:
                  - type: TrackDressing
                    Track: /Track#Spline
                    Pieces: [prefab:Piece]
                    Behind: 0
            """);
        var track = w.Scene.Find("/Track")!.Get<Spline>()!;
        var pieces = Laid(w);
        Assert.Equal((int)(track.Length / 5f), pieces.Count);
        for (var k = 0; k < pieces.Count; k++)
        {
            var d = k * 5f + 2.5f;
            Assert.True(Vec3.Distance(track.GetPosition(d) + new Vec3(0, -0.2f, 0), pieces[k].Transform.Position) < 1e-3f);
            Assert.True(MathX.Angle(track.GetRotation(d), pieces[k].Transform.Rotation) < 0.5f);
            Assert.NotNull(pieces[k].Get<BoxCollider>());
        }
    }

    [Fact]
    public void Without_a_track_the_dressing_is_refused_at_its_entry()
    {
        var w = new TestWorld();
        var errors = w.LoadYaml(("prefabs/Piece.prefab.yaml", "components:\n  - type: MeshRenderer\n"), ("scenes/T.scene.yaml", """
            objects:
              - name: Dressing
                components:
                  - type: TrackDressing
                    Pieces: [prefab:Piece]
            """));
        Assert.Equal(["scenes/T.scene.yaml:4:9: a dressing needs its Track: a spline to lay the road along"], errors.Select(e => e.ToString()));
        Assert.Empty(w.Scene.Roots);
    }

    [Theory]
    // What a long track multiplies into: pieces and rails past the objects a scene may make, or a seamless road past
    // its triangles, refused at the track's points. Three spans of 100 km, a straight 30 km and 5 km.
    [InlineData(Far, 5, false, "a road along 300000 m of track, in pieces of 5 m, would make 239998 objects; a scene's components may make at most 20000")]
    [InlineData("[[0, 0, 0], [0, 0, 30000]]", 1000, false, null)]
    [InlineData("[[0, 0, 0], [0, 0, 30000]]", 1000, true, "a seamless road along 30000 m of track would build 682000 triangles; a scene's components may build at most 500000")]
    [InlineData("[[0, 0, 0], [0, 0, 5000]]", 5, true, null)]
    public void A_track_too_long_to_dress_is_refused_at_its_points(string points, int pieceLength, bool seamless, string? error)
    {
        var w = new TestWorld();
        var scene = DressedScene(seamless: seamless).Replace("[[0, 0, 0], [0, 0, 20]]", points).Replace("PieceLength: 5", $"PieceLength: {pieceLength}");
        var errors = w.LoadYaml(("prefabs/Piece.prefab.yaml", "components:\n  - type: BoxCollider\n  - type: MeshRenderer\n"),
            ("prefabs/Tree.prefab.yaml", "scale: 2\n"), ("scenes/T.scene.yaml", scene)).Select(e => e.ToString()).ToList();
        var all = string.Join("\n", errors);
        if (error is null) Assert.True(errors.Count == 0, all);
        else Assert.True(errors.Count == 1 && errors[0].StartsWith("scenes/T.scene.yaml:5:17: ", StringComparison.Ordinal) && errors[0].Contains(error), all);
    }
}
