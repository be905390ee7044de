using Runner.Platform;

namespace Runner.Game;

/// <summary>A piece of the track left out on one side, leaving a hole.</summary>
[Serializable]
public sealed class TrackHole
{
    /// <summary>Index of the piece from the start, counting from 0.</summary>
    [LevelRange(0, 100_000)] public int Piece;

    /// <summary>The hole is on the left half (else on the right).</summary>
    public bool Left;

    /// <summary>The hole is in the middle, half the road wide, between a strip along each edge (whatever <see cref="Left"/> says).</summary>
    public bool Middle;

    /// <summary>Which part of the road is missing, as the road mesh takes it: -1 the left half, 1 the right, 2 the middle.</summary>
    public int Part => Middle ? RoadMesh.MiddleHole : Left ? -1 : 1;
}

/// <summary>
/// Lays the look of a track along its spline when the level is created: pieces of the road in turn, a rail on each
/// edge, a few straight pieces behind the start, and scenery on both sides. What the player meets (pickups, gates,
/// holes, the finish) is laid by a <see cref="CourseLayout"/>; one on the same object also says where the holes are.
/// The road always lies where the spline takes the player.
/// </summary>
public class TrackDressing : SceneBehaviour, ILevelDataCheck
{
    public Spline? Track;

    /// <summary>Road pieces, used in turn along the track.</summary>
    public SceneObject?[] Pieces = [];

    /// <summary>Colours given to the pieces in turn; empty keeps each template's own.</summary>
    public Rgba[] PieceColours = [];

    [LevelRange(0.5, 1000)] public float PieceLength = 5f;
    [LevelRange(0.05, 1000)] public float Width = 6f;
    [LevelRange(0.01, 100)] public float Thickness = 0.4f;

    /// <summary>How far each piece reaches into the next, so curves show no seams.</summary>
    [LevelRange(0, 100)] public float Overlap = 0.5f;

    /// <summary>Length of straight road laid behind the start.</summary>
    [LevelRange(0, 1000)] public float Behind = 15f;

    public SceneObject? Rail;
    [LevelRange(0.01, 100)] public Vec2 RailSize = new(0.22f, 0.24f);

    /// <summary>Colour given to the rails; clear keeps the template's own.</summary>
    public Rgba RailColour = Rgba.Clear;

    public SceneObject? Scenery;
    [LevelRange(0.5, 10_000)] public float SceneryEvery = 13f;

    /// <summary>Nearest and farthest distance of the scenery from the centre line.</summary>
    public Vec2 SceneryDistance = new(8.5f, 11.5f);

    public float SceneryHeight = -0.6f;

    public List<TrackHole> Holes = new();

    /// <summary>
    /// Draws the road as one surface extruded along the track (in stretches), with rails, lane marks and cleanly cut
    /// holes, over the pieces, which then keep only their colliders: what the runner stands on is unchanged.
    /// </summary>
    public bool Seamless;

    /// <summary>Colour of the road's edges and of the walls of its holes.</summary>
    public Rgba SideColour = new(0.74f, 0.70f, 0.84f);

    /// <summary>Distances of the dashed lane marks from the centre line (negative to the left).</summary>
    public float[] LaneMarks = [];

    public Rgba MarkColour = Rgba.White;

    /// <summary>The seamless road's meshes, one per stretch (none unless <see cref="Seamless"/>).</summary>
    public IReadOnlyList<MeshGeometry> RoadMeshes => _road;

    private readonly List<MeshGeometry> _road = new();
    private readonly List<SceneObject> _laid = new();

    /// <summary>Objects laid, for tests and the debug overlay.</summary>
    public int Laid { get; private set; }

    protected override void OnCreate()
    {
        var track = Require(Track);
        if (PieceLength <= 0f || Pieces.Length == 0) return;
        _course = Get<CourseLayout>();
        var length = track.Length;
        var count = (int)(length / PieceLength);
        for (var k = 0; k < count; k++)
        {
            var d = k * PieceLength + PieceLength / 2f;
            var hole = HoleAt(k);
            var rotation = track.GetRotation(d);
            var right = track.GetRight(d);
            var centre = track.GetPosition(d);
            var down = new Vec3(0f, -Thickness / 2f, 0f);
            var pieceLength = PieceLength + Overlap;
            if (hole is { Middle: true })
            {
                // A strip a quarter of the road wide along each edge.
                for (var side = -1; side <= 1; side += 2)
                    Piece(Pieces[k % Pieces.Length], centre + right * (side * Width * 3f / 8f) + down, rotation, new Vec3(Width / 4f, Thickness, pieceLength), PieceColour(k));
            }
            else
            {
                var keep = hole is null ? 0f : (hole.Left ? Width / 4f : -Width / 4f);
                Piece(Pieces[k % Pieces.Length], centre + right * keep + down, rotation, new Vec3(hole is null ? Width : Width / 2f, Thickness, pieceLength), PieceColour(k));
            }
            if (Rail is null) continue;
            for (var side = -1; side <= 1; side += 2)
            {
                if (hole is { Middle: false } && (side < 0) == hole.Left) continue;
                var at = centre + right * (side * (Width / 2f + RailSize.X / 2f)) + new Vec3(0f, RailSize.Y / 2f - 0.02f, 0f);
                Piece(Rail, at, rotation, new Vec3(RailSize.X, RailSize.Y, PieceLength + Overlap), RailColour);
            }
        }
        LayBehind(track);
        if (Seamless) LayRoad(track, count);
        LayScenery(track, length);
    }

    private void LayRoad(Spline track, int count)
    {
        foreach (var piece in _laid)
            foreach (var r in piece.GetAll<Renderer>()) r.Enabled = false;
        var behind = 0;
        while (behind * PieceLength < Behind) behind++;
        var style = new RoadStyle
        {
            Width = Width,
            Thickness = Thickness,
            Bands = PieceColours.Length > 0 ? PieceColours : [Pieces[0]?.Get<MeshRenderer>()?.Material.Colour ?? Rgba.White],
            BandLength = PieceLength,
            Side = SideColour,
            Rail = Rail is null ? Vec2.Zero : RailSize,
            RailColour = RailColour.A > 0f ? RailColour : Rail?.Get<MeshRenderer>()?.Material.Colour ?? Rgba.White,
            Marks = LaneMarks,
            MarkColour = MarkColour,
        };
        _road.AddRange(RoadMesh.Build(track, -behind * PieceLength, count * PieceLength, PieceLength, HoleSideAt, style));
        // Only drawn: the road's look stays out of the pose fingerprint, as the pieces' colliders carry the play.
        var road = World.CreateObject("Road", Transform);
        road.AddComponent<Decoration>();
        for (var i = 0; i < _road.Count; i++)
        {
            var renderer = World.CreateObject($"Stretch{i}", road.Transform).AddComponent<MeshRenderer>();
            renderer.Mesh = MeshKind.Geometry;
            renderer.Geometry = _road[i];
        }
    }

    private int HoleSideAt(float distance)
    {
        if (distance < 0f) return 0;
        return HoleAt((int)MathF.Floor(distance / PieceLength)) is { } hole ? hole.Part : 0;
    }

    private TrackHole? HoleAt(int piece)
    {
        foreach (var h in Holes)
            if (h.Piece == piece) return h;
        // A course on the same object says where its hole rows leave the road out.
        if (_course != null && _course.HoleOn(piece, out var side))
            return new TrackHole { Piece = piece, Left = side == CourseSide.Left, Middle = side == CourseSide.Middle };
        return null;
    }

    private CourseLayout? _course;

    private void LayBehind(Spline track)
    {
        var start = track.GetPosition(0f);
        var back = -track.GetTangent(0f);
        var rotation = track.GetRotation(0f);
        for (var k = 0; k * PieceLength < Behind; k++)
        {
            var at = start + back * (k * PieceLength + PieceLength / 2f) + new Vec3(0f, -Thickness / 2f, 0f);
            Piece(Pieces[(k + 1) % Pieces.Length], at, rotation, new Vec3(Width, Thickness, PieceLength + Overlap), PieceColour(k + 1));
        }
    }

    private void LayScenery(Spline track, float length)
    {
        if (Scenery is null || SceneryEvery <= 0f) return;
        var i = 0;
        for (var d = SceneryEvery / 2f; d < length; d += SceneryEvery)
        {
            for (var side = -1; side <= 1; side += 2, i++)
            {
                if (HidesCandyBox(track, d, side)) continue;
                // A fixed pattern of distances and sizes: the same level always looks the same.
                var off = SceneryDistance.X + (SceneryDistance.Y - SceneryDistance.X) * ((i * 7919) % 5) / 4f;
                var p = track.GetPosition(d) + track.GetRight(d) * (side * off);
                var copy = Instantiate(Scenery, new Vec3(p.X, SceneryHeight, p.Z), MathX.Euler(0f, (i * 47) % 360, 0f), Transform);
                copy.Transform.LocalScale = Scenery.Transform.LocalScale * (0.8f + (i * 31) % 5 / 10f);
                Laid++;
            }
        }
    }

    /// <summary>
    /// Whether scenery there would stand between the finish camera and the candy box: on the box's side of the road,
    /// from the finish to a little past the box. The finish moment must show the box filling.
    /// </summary>
    private bool HidesCandyBox(Spline track, float d, int side)
    {
        if (_course is not { CandyBox: not null } course) return false;
        var finishAt = track.Length - course.FinishFromEnd;
        var boxSide = MathF.Sign(course.CandyBoxAt.Y);
        return boxSide == side && d >= finishAt - SceneryEvery / 2f && d <= finishAt + course.CandyBoxAt.X + SceneryEvery;
    }

    private Rgba PieceColour(int k) => PieceColours.Length == 0 ? Rgba.Clear : PieceColours[k % PieceColours.Length];

    private void Piece(SceneObject? template, Vec3 position, Quat rotation, Vec3 scale, Rgba colour)
    {
        if (template is null) return;
        var copy = Instantiate(template, position, rotation, Transform);
        copy.Transform.LocalScale = scale;
        if (colour.A > 0f && copy.Get<MeshRenderer>() is { } r) r.Material.Colour = colour;
        _laid.Add(copy);
        Laid++;
    }

    public void CheckLevelData(LevelDataCheck check)
    {
        if (Track is null)
        {
            check.Error("a dressing needs its Track: a spline to lay the road along", nameof(Track));
            return;
        }
        if (Pieces.Length == 0) return;
        var length = Track.Length;
        var pieces = (long)(length / PieceLength);
        var behind = (long)MathF.Ceiling(Behind / PieceLength);
        var piece = Pieces.Max(p => LevelDataCheck.ObjectsIn(p));
        var objects = (pieces + behind) * piece + pieces * 2 * LevelDataCheck.ObjectsIn(Rail)
            + (Scenery is null ? 0 : 2 * ((long)(length / SceneryEvery) + 1) * LevelDataCheck.ObjectsIn(Scenery));
        var triangles = 0L;
        if (Seamless)
        {
            // As the road mesh lays it: steps of at most a metre, a mesh a stretch, quads for the top, the edges,
            // the rails and every lane mark.
            var style = new RoadStyle();
            var steps = (pieces + behind) * (long)MathF.Ceiling(PieceLength / style.Step);
            objects += 1 + (long)((pieces + behind) * PieceLength / style.Stretch) + 1;
            triangles = steps * 2 * (3 + (Rail is null ? 0 : 6) + LaneMarks.Length) + 4 * Holes.Count;
        }
        // The length of the track is what a long road multiplies: the problem is shown at its points.
        if (objects > check.Limits.MaxMadeObjects)
            check.Error($"a road along {length:0} m of track, in pieces of {PieceLength} m, would make {objects} objects; "
                + $"a scene's components may make at most {check.Limits.MaxMadeObjects}", Track, nameof(Spline.Points));
        else check.Makes(objects, Track, nameof(Spline.Points));
        if (triangles > check.Limits.MaxMadeTriangles)
            check.Error($"a seamless road along {length:0} m of track would build {triangles} triangles; "
                + $"a scene's components may build at most {check.Limits.MaxMadeTriangles}", Track, nameof(Spline.Points));
        else check.Builds(triangles, Track, nameof(Spline.Points));
    }
}
