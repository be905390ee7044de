using Runner.Platform;

namespace Runner.Game;

/// <summary>How a road laid along a track looks: its size, colours, rails and lane marks.</summary>
public sealed class RoadStyle
{
    public float Width = 6f;
    public float Thickness = 0.4f;

    /// <summary>Bands of colour across the road, in turn along it, each <see cref="BandLength"/> long.</summary>
    public Rgba[] Bands = [new(0.91f, 0.89f, 0.95f)];

    public float BandLength = 5f;
    public Rgba Side = new(0.74f, 0.70f, 0.84f);

    /// <summary>Rail width and height; a zero width lays no rails.</summary>
    public Vec2 Rail = new(0.22f, 0.24f);

    public Rgba RailColour = new(1f, 0.48f, 0.72f);

    /// <summary>Distances of the dashed lane marks from the centre line (negative to the left).</summary>
    public float[] Marks = [];

    public float MarkWidth = 0.12f;
    public float MarkLength = 2f;
    public float MarkGap = 2f;
    public Rgba MarkColour = new(1f, 1f, 1f);

    /// <summary>Longest step between cross-sections; curves are followed this finely.</summary>
    public float Step = 1f;

    /// <summary>Length of road in one mesh, so the drawer can leave out stretches out of view.</summary>
    public float Stretch = 40f;
}

/// <summary>
/// A road extruded along a track: cross-sections at steps along the spline joined into one surface, so a curve has no
/// seams, steps or slivers. Each stretch is one mesh; consecutive stretches share their end cross-section. Where a
/// piece of the road has a hole on one side, that half is left out between the piece's ends, with a wall along the
/// cut and caps at both ends, and without the rail and marks of that side.
/// </summary>
public static class RoadMesh
{
    // Lane marks lie this far above the road, so they never fight it for the same pixels.
    public const float MarkLift = 0.012f;

    /// <summary>What <c>holeAt</c> gives for a hole in the middle of the road: half the road wide, a strip left on each side.</summary>
    public const int MiddleHole = 2;

    /// <summary>
    /// The meshes of the road from <paramref name="from"/> to <paramref name="to"/> (distances along the track;
    /// before 0 the road goes straight on backwards). <paramref name="holeAt"/> gives for a distance which half is
    /// missing there: -1 the left, 1 the right, <see cref="MiddleHole"/> the middle, 0 none; steps are cut at multiples of <paramref name="pieceLength"/>
    /// so holes begin and end exactly where their pieces do.
    /// </summary>
    public static List<MeshGeometry> Build(Spline track, float from, float to, float pieceLength, Func<float, int> holeAt, RoadStyle style)
    {
        var meshes = new List<MeshGeometry>();
        if (!(to > from)) return meshes;
        var perPiece = Math.Max(1, (int)MathF.Ceiling(pieceLength / MathF.Max(style.Step, 0.01f)));
        var step = pieceLength / perPiece;
        var count = Math.Max(1, (int)MathF.Round((to - from) / step));
        step = (to - from) / count;
        var perStretch = Math.Max(1, (int)MathF.Round(style.Stretch / step));

        MeshGeometry? mesh = null;
        var previousHole = 0;
        Section(track, from, out var a);
        for (var i = 0; i < count; i++)
        {
            if (i % perStretch == 0) meshes.Add(mesh = new MeshGeometry());
            var d0 = from + i * step;
            var d1 = i + 1 == count ? to : from + (i + 1) * step;
            Section(track, d1, out var b);
            var hole = holeAt((d0 + d1) * 0.5f);
            var first = i == 0;
            Segment(mesh!, a, b, d0, d1, hole, style);
            // The ends of the road and the ends of each hole are closed with a face across the road.
            if (first) Cap(mesh!, a, 0, -a.Tangent, style);
            if (hole != previousHole && !first)
            {
                if (previousHole != 0) Cap(mesh!, a, previousHole, -a.Tangent, style);
                if (hole != 0) Cap(mesh!, a, hole, a.Tangent, style);
            }
            if (i + 1 == count) Cap(mesh!, b, 0, b.Tangent, style);
            previousHole = hole;
            a = b;
        }
        return meshes;
    }

    /// <summary>One cross-section: the centre on the road's top, the right and forward directions.</summary>
    public struct Frame
    {
        public Vec3 Centre, Right, Tangent;

        public readonly Vec3 At(float across, float up = 0f) => Centre + Right * across + MathX.Up * up;
    }

    public static void Section(Spline track, float distance, out Frame frame)
    {
        if (distance >= 0f)
        {
            track.Sample(distance, out var p, out var t, out var r);
            frame = new Frame { Centre = p, Right = Flat(r), Tangent = Flat(t) };
            return;
        }
        // Behind the start the road runs straight on from the first point.
        track.Sample(0f, out var p0, out var t0, out var r0);
        frame = new Frame { Centre = p0 + Flat(t0) * distance, Right = Flat(r0), Tangent = Flat(t0) };
    }

    private static Vec3 Flat(Vec3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-12f ? Vec3.Normalize(v) : Vec3.UnitZ;
    }

    private static void Segment(MeshGeometry m, in Frame a, in Frame b, float d0, float d1, int hole, RoadStyle s)
    {
        var half = s.Width * 0.5f;
        var band = s.Bands.Length == 0 ? Rgba.White
            : s.Bands[PositiveModInt((int)MathF.Floor((d0 + d1) * 0.5f / MathF.Max(s.BandLength, 0.01f)), s.Bands.Length)];
        var up = MathX.Up;
        var side = Vec3.Normalize(a.Right + b.Right);
        var middle = hole == MiddleHole;

        if (middle)
        {
            // Two strips, each with its outer edge and the wall of the cut facing into the hole.
            var q = half * 0.5f;
            Surface(m, a, b, -half, -q, band, side, s);
            Surface(m, a, b, q, half, band, side, s);
        }
        else Surface(m, a, b, hole < 0 ? 0f : -half, hole > 0 ? 0f : half, band, side, s);

        if (s.Rail.X > 0f)
        {
            if (hole >= 0) Rail(m, a, b, -half - s.Rail.X, -half, side, s);
            if (hole <= 0 || middle) Rail(m, a, b, half, half + s.Rail.X, side, s);
        }

        // Dashes: a mark is drawn on the steps whose middle falls in the drawn part of its period.
        var period = s.MarkLength + s.MarkGap;
        var mid = (d0 + d1) * 0.5f;
        if (s.Marks.Length == 0 || period <= 0f || PositiveMod(mid, period) >= s.MarkLength) return;
        foreach (var o in s.Marks)
        {
            if (middle ? MathF.Abs(o) < half * 0.5f : (o < 0f && hole < 0) || (o > 0f && hole > 0)) continue;
            float l = o - s.MarkWidth * 0.5f, r = o + s.MarkWidth * 0.5f;
            m.Quad(a.At(l, MarkLift), a.At(r, MarkLift), b.At(r, MarkLift), b.At(l, MarkLift), up, s.MarkColour);
        }
    }

    // The top of the road from one distance across to another, and its walls at both ends of that span.
    private static void Surface(MeshGeometry m, in Frame a, in Frame b, float left, float right, Rgba band, Vec3 side, RoadStyle s)
    {
        m.Quad(a.At(left), a.At(right), b.At(right), b.At(left), MathX.Up, band);
        m.Quad(a.At(left), b.At(left), b.At(left, -s.Thickness), a.At(left, -s.Thickness), -side, s.Side);
        m.Quad(a.At(right), b.At(right), b.At(right, -s.Thickness), a.At(right, -s.Thickness), side, s.Side);
    }

    private static float PositiveMod(float v, float m) => v - MathF.Floor(v / m) * m;

    private static int PositiveModInt(int v, int m) => ((v % m) + m) % m;

    // A rail along one edge, from one distance across to another: its top and both sides.
    private static void Rail(MeshGeometry m, in Frame a, in Frame b, float inner, float outer, Vec3 side, RoadStyle s)
    {
        var top = s.Rail.Y - 0.02f;
        const float foot = -0.02f;
        m.Quad(a.At(inner, top), a.At(outer, top), b.At(outer, top), b.At(inner, top), MathX.Up, s.RailColour);
        m.Quad(a.At(outer, top), b.At(outer, top), b.At(outer, foot), a.At(outer, foot), outer > 0 ? side : -side, s.RailColour);
        m.Quad(a.At(inner, top), b.At(inner, top), b.At(inner, foot), a.At(inner, foot), outer > 0 ? -side : side, s.RailColour);
    }

    /// <summary>A face across the road at a cross-section: the whole width (half 0) or the part a hole leaves out.</summary>
    private static void Cap(MeshGeometry m, in Frame f, int half, Vec3 facing, RoadStyle s)
    {
        var w = s.Width * 0.5f;
        float from = half > 0 ? 0f : -w, to = half < 0 ? 0f : w;
        if (half == MiddleHole) (from, to) = (-w * 0.5f, w * 0.5f);
        m.Quad(f.At(from), f.At(to), f.At(to, -s.Thickness), f.At(from, -s.Thickness), facing, s.Side);
    }
}
