using Runner.Game;

namespace Game.Tests.Track;

/// <summary>The seamless road: one surface along a curve without gaps or overlaps, stretches that meet, holes cut cleanly.</summary>
public class RoadMeshTests
{
    private const float Tolerance = 1e-3f;

    // An S-bend of about 100 m: curves both ways, tighter than any shipped level's.
    private static Spline Bend()
    {
        var w = new TestWorld();
        var s = w.Add<Spline>("Track");
        s.Points = [new Vec3(0, 0, 0), new Vec3(0, 0, 20), new Vec3(12, 0, 45), new Vec3(-6, 0, 70), new Vec3(0, 0, 100)];
        return s;
    }

    private static readonly RoadStyle Style = new() { Width = 6f, Bands = [Rgba.White, Rgba.Black], Marks = [-0.9f, 0.9f], Stretch = 30f };

    /// <summary>The triangles of the road's top surface: facing up, at the height of the road.</summary>
    private static List<(Vec3 A, Vec3 B, Vec3 C)> Top(IEnumerable<MeshGeometry> meshes)
    {
        var top = new List<(Vec3, Vec3, Vec3)>();
        foreach (var m in meshes)
            for (var i = 0; i < m.Indices.Count; i += 3)
            {
                Vec3 a = m.Positions[m.Indices[i]], b = m.Positions[m.Indices[i + 1]], c = m.Positions[m.Indices[i + 2]];
                if (MathF.Abs(a.Y) < 1e-5f && MathF.Abs(b.Y) < 1e-5f && MathF.Abs(c.Y) < 1e-5f && m.Normals[m.Indices[i]].Y > 0.99f) top.Add((a, b, c));
            }
        return top;
    }

    private static float Area(List<(Vec3 A, Vec3 B, Vec3 C)> tris) => tris.Sum(t => Vec3.Cross(t.B - t.A, t.C - t.A).Length() / 2f);

    private static (int, int, int) Key(Vec3 p) => ((int)MathF.Round(p.X / Tolerance), (int)MathF.Round(p.Y / Tolerance), (int)MathF.Round(p.Z / Tolerance));

    [Fact]
    public void Along_a_curve_the_surface_is_one_piece_without_gaps_or_overlaps()
    {
        var track = Bend();
        var meshes = RoadMesh.Build(track, -5f, 100f, 5f, _ => 0, Style);
        Assert.True(meshes.Count >= 3, $"{meshes.Count} stretches");
        Assert.All(meshes, m => Assert.True(m.VertexCount <= ushort.MaxValue));

        // Every edge across the road between two steps is shared by the step before and the step after, at the same
        // points: nothing is left open between them and nothing is laid twice. Only the two ends are single.
        var across = new Dictionary<((int, int, int), (int, int, int)), int>();
        foreach (var m in meshes)
            for (var i = 0; i + 3 < m.VertexCount; i += 4)
            {
                // Faces are four corners each; the top's are near left, near right, far right, far left.
                if (m.Normals[i].Y < 0.99f || MathF.Abs(m.Positions[i].Y) > 1e-5f) continue;
                Count(m.Positions[i], m.Positions[i + 1]);
                Count(m.Positions[i + 3], m.Positions[i + 2]);
            }
        Assert.True(across.Count > 100, $"{across.Count} edges");
        Assert.Equal(2, across.Values.Count(n => n == 1));
        Assert.All(across.Values, n => Assert.InRange(n, 1, 2));

        // Its area is the road's width times the length of the centre line, to a tenth of a percent: no fold on the
        // inside of a bend, no sliver on the outside.
        var length = 0f;
        RoadMesh.Section(track, -5f, out var previous);
        for (var d = -4.5f; d <= 100.001f; d += 0.5f)
        {
            RoadMesh.Section(track, d, out var f);
            length += Vec3.Distance(previous.Centre, f.Centre);
            previous = f;
        }
        Assert.Equal(Style.Width * length, Area(Top(meshes)), Style.Width * length * 1e-3f);

        void Count(Vec3 a, Vec3 b)
        {
            var (ka, kb) = (Key(a), Key(b));
            var key = ka.CompareTo(kb) < 0 ? (ka, kb) : (kb, ka);
            across[key] = across.GetValueOrDefault(key) + 1;
        }
    }

    [Fact]
    public void Each_stretch_begins_where_the_last_ended_and_follows_the_track()
    {
        var track = Bend();
        var meshes = RoadMesh.Build(track, 0f, 100f, 5f, _ => 0, Plain());
        for (var k = 1; k < meshes.Count; k++)
        {
            var end = Top([meshes[k - 1]]).SelectMany(t => new[] { t.A, t.B, t.C }).Select(Key).ToHashSet();
            var start = Top([meshes[k]]).SelectMany(t => new[] { t.A, t.B, t.C }).Select(Key).ToHashSet();
            Assert.Equal(2, end.Intersect(start).Count());
        }
        // Every corner of the surface lies on the track's cross-section: at most half the width from the centre line.
        foreach (var t in Top(meshes))
            foreach (var p in new[] { t.A, t.B, t.C })
                Assert.InRange(Vec3.Distance(p, track.GetPosition(track.GetNearestDistance(p))), 0f, Style.Width / 2f + 0.01f);
    }

    private static RoadStyle Plain() => new() { Width = 6f, Stretch = 30f };

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void A_hole_leaves_out_half_the_road_over_its_piece_with_a_wall_and_two_caps(int side)
    {
        var track = Bend();
        // The piece from 20 to 25 m has its hole.
        int HoleAt(float d) => d is >= 20f and < 25f ? side : 0;
        var whole = Area(Top(RoadMesh.Build(track, 0f, 40f, 5f, _ => 0, Style)));
        var meshes = RoadMesh.Build(track, 0f, 40f, 5f, HoleAt, Style);
        var top = Top(meshes);
        var inHole = top.Where(t => InPiece(track, (t.A + t.B + t.C) / 3f)).ToList();
        // Only the kept half is there, on the side away from the hole.
        Assert.NotEmpty(inHole);
        Assert.All(inHole, t => Assert.True(Across(track, (t.A + t.B + t.C) / 3f) * side < 0f));
        // What is gone is one half of the piece: with the other side's hole, the two halves make up the whole piece.
        var gone = whole - Area(top);
        var other = whole - Area(Top(RoadMesh.Build(track, 0f, 40f, 5f, d => HoleAt(d) * -1, Style)));
        Assert.InRange(gone, 0.4f * Style.Width * 5f, 0.6f * Style.Width * 5f);
        Assert.Equal(Area(Top(RoadMesh.Build(track, 20f, 25f, 5f, _ => 0, Style))), gone + other, 0.01f);

        // The cut: a wall down the centre line facing into the hole, and faces across the half at both ends.
        var walls = 0;
        var caps = 0;
        foreach (var m in meshes)
            for (var i = 0; i + 3 < m.VertexCount; i += 4)
            {
                var centre = (m.Positions[i] + m.Positions[i + 2]) / 2f;
                if (!InPiece(track, centre, margin: 0.01f) || m.Normals[i].Y > 0.5f || centre.Y > 0f) continue;
                var d = track.GetNearestDistance(centre);
                if (MathF.Abs(Across(track, centre)) < 0.01f && Vec3.Dot(m.Normals[i], track.GetRight(d)) * side > 0.99f) walls++;
                if (MathF.Abs(MathF.Abs(Vec3.Dot(m.Normals[i], track.GetTangent(d))) - 1f) < 0.01f) caps++;
            }
        Assert.True(walls >= 5, $"{walls} wall faces");
        Assert.Equal(2, caps);
    }

    [Fact]
    public void A_hole_in_the_middle_takes_out_the_middle_half_of_its_piece_and_leaves_a_strip_along_each_edge()
    {
        var track = Bend();
        int HoleAt(float d) => d is >= 20f and < 25f ? RoadMesh.MiddleHole : 0;
        var whole = Area(Top(RoadMesh.Build(track, 0f, 40f, 5f, _ => 0, Style)));
        var top = Top(RoadMesh.Build(track, 0f, 40f, 5f, HoleAt, Style));
        var inHole = top.Where(t => InPiece(track, (t.A + t.B + t.C) / 3f)).ToList();
        // Nothing of the road's top within a quarter of its width of the centre line; the strips reach the edges.
        Assert.NotEmpty(inHole);
        Assert.All(inHole, t => Assert.InRange(MathF.Abs(Across(track, (t.A + t.B + t.C) / 3f)), Style.Width / 4f, Style.Width / 2f + Style.Rail.X + 0.01f));
        Assert.Contains(inHole, t => Across(track, (t.A + t.B + t.C) / 3f) < 0f);
        Assert.Contains(inHole, t => Across(track, (t.A + t.B + t.C) / 3f) > 0f);
        // Half the piece is gone, the middle half.
        Assert.InRange(whole - Area(top), 0.4f * Style.Width * 5f, 0.6f * Style.Width * 5f);
    }

    private static bool InPiece(Spline track, Vec3 p, float margin = 0f)
    {
        var d = track.GetNearestDistance(p);
        return d > 20f - margin && d < 25f + margin;
    }

    private static float Across(Spline track, Vec3 p)
    {
        var d = track.GetNearestDistance(p);
        return Vec3.Dot(p - track.GetPosition(d), track.GetRight(d));
    }
}
