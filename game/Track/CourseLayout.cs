using Runner.Platform;

namespace Runner.Game;

/// <summary>
/// Lays a runner course along the track when the level is created, from rows at distances along it: lines and
/// waves of pickups in lanes, gates at the height of a slot of the carried tower, holes on one side of the road,
/// scenery; then puts the finish and the candy box at the end. What it lays are ordinary copies of its templates
/// (prefabs or scene objects), children of its own object, made once; nothing is made after the first frame.
/// A <see cref="TrackDressing"/> on the same object leaves out the pieces of road where holes are.
/// </summary>
public class CourseLayout : SceneBehaviour, ILevelDataCheck
{
    public Spline? Track;

    public List<CourseRow> Rows = new();

    /// <summary>The pickups' colours, in the order of the characters each slot can show.</summary>
    public List<CourseColour> Colours = new();

    public SceneObject? Pickup;
    public SceneObject? Gate;

    /// <summary>
    /// A dead area that covers one half of a piece of road: laid as is for a hole on the right, turned round for one
    /// on the left, on the centre line for one in the middle (a hole as wide as half the road, between two strips).
    /// </summary>
    public SceneObject? Hole;

    public SceneObject? Scenery;

    public const int MostLanes = 99;
    public const int MostSlots = 64;

    /// <summary>Lanes across the road, an odd number: lane 0 is the middle one.</summary>
    [LevelRange(1, MostLanes)] public int Lanes = 3;

    [LevelRange(0.05, 100)] public float LaneWidth = 1.8f;

    /// <summary>Metres between two pickups of a row: pickups on one spot would all be taken in one step.</summary>
    [LevelRange(0.25, 100)] public float Spacing = 2f;

    /// <summary>Height of a pickup's centre above the road: half the pickup's height.</summary>
    public float PickupHeight = 0.46f;

    /// <summary>Slots in the carried tower, and where they are: the first above the player's feet, then one every step.</summary>
    [LevelRange(1, MostSlots)] public int Slots = 8;

    public float SlotBase = 1.5f;
    public float SlotStep = 0.65f;

    /// <summary>Width of the opening a gate leaves around its open lane; an edge lane's opening reaches the road's edge.</summary>
    public float GateOpening = 2.3f;

    /// <summary>How far a gate's beam reaches past the road's edge.</summary>
    public float GateOverhang = 0.1f;

    /// <summary>Distance of the finish line before the end of the track.</summary>
    public float FinishFromEnd = 28f;

    public Transform? Finish;

    /// <summary>Placed beside the road after the finish, where the camera sees it past the vacuum, facing the road.</summary>
    public Transform? CandyBox;

    /// <summary>Metres past the finish, side offset from the centre line and height of the candy box.</summary>
    public Vec3 CandyBoxAt = new(14f, 5.8f, -0.6f);

    /// <summary>Objects laid, for tests and the debug overlay.</summary>
    public int Laid { get; private set; }

    /// <summary>Width of the road: the dressing's on this object, else 6 m.</summary>
    public float RoadWidth => Get<TrackDressing>() is { } d ? d.Width : 6f;

    private float PieceLength => Get<TrackDressing>() is { } d && d.PieceLength > 0f ? d.PieceLength : 5f;

    /// <summary>The lane furthest from the middle on either side.</summary>
    public int MaxLane => Math.Max(0, (Lanes - 1) / 2);

    /// <summary>Height above the road of the beam of a gate reaching that slot.</summary>
    public float SlotHeight(int slot) => SlotBase + slot * SlotStep;

    public float LaneOffset(float lane) => lane * LaneWidth;

    /// <summary>The piece of road a hole at that distance takes out.</summary>
    public int HolePiece(float at) => (int)MathF.Floor(at / PieceLength + 0.5f);

    /// <summary>Whether a hole row takes out that piece of road, and which part of it.</summary>
    public bool HoleOn(int piece, out CourseSide side)
    {
        foreach (var r in Rows)
        {
            if (r.Kind != CourseRowKind.Hole || HolePiece(r.At) != piece) continue;
            side = r.Side;
            return true;
        }
        side = CourseSide.Left;
        return false;
    }

    /// <summary>The gaps between the beams of a gate open in that lane: from one offset to another, across the road.</summary>
    public (float From, float To) GateOpeningAt(int lane)
    {
        var half = RoadWidth / 2f;
        var from = LaneOffset(lane) - GateOpening / 2f;
        var to = LaneOffset(lane) + GateOpening / 2f;
        if (lane <= -MaxLane) from = -half - GateOverhang;
        if (lane >= MaxLane) to = half + GateOverhang;
        return (from, to);
    }

    protected override void OnCreate()
    {
        // Level data cannot leave it empty (the load check refuses that); a course made in code can.
        var track = Track ?? throw new InvalidOperationException("CourseLayout has no Track set; the course is not laid.");
        foreach (var row in Rows)
        {
            switch (row.Kind)
            {
                case CourseRowKind.Line:
                    for (var j = 0; j < row.Count; j++) LayPickup(track, row, row.At + j * Spacing, LaneOffset(row.Lane));
                    break;
                case CourseRowKind.Wave:
                    for (var j = 0; j < row.Count; j++)
                        LayPickup(track, row, row.At + j * Spacing, LaneOffset(row.Lane + (row.To - row.Lane) * (j / (float)Math.Max(1, row.Count - 1))));
                    break;
                case CourseRowKind.Gate:
                    LayGate(track, row);
                    break;
                case CourseRowKind.Hole:
                    LayHole(track, row);
                    break;
                case CourseRowKind.Scenery:
                    var side = row.Side switch { CourseSide.Left => -1f, CourseSide.Right => 1f, _ => 0f };
                    Lay(row.Template ?? Scenery, track, row.At, side * row.Offset, 0f, 0f);
                    break;
            }
        }
        var finishAt = track.Length - FinishFromEnd;
        if (Finish != null) Place(Finish, track, finishAt, 0f, 0f, 0f);
        if (CandyBox != null) Place(CandyBox, track, finishAt + CandyBoxAt.X, CandyBoxAt.Y, CandyBoxAt.Z, 180f);
    }

    private void LayPickup(Spline track, CourseRow row, float at, float offset)
    {
        var copy = Lay(row.Template ?? Pickup, track, at, offset, PickupHeight, 0f, activate: false);
        if (copy is null) return;
        var index = ColourIndex(row.Colour);
        if (copy.Get<CandyColor>() is { } candy) candy.CurrentColor = index;
        if (index >= 0 && copy.Get<MeshRenderer>() is { } r) r.Material.Colour = Colours[index].Colour;
        copy.SetActive(true);
    }

    private void LayGate(Spline track, CourseRow row)
    {
        var height = SlotHeight(row.Slot);
        var half = RoadWidth / 2f + GateOverhang;
        var (from, to) = GateOpeningAt(row.Lane);
        // A beam on each side of the opening that has road beside it.
        if (from > -half) Beam(track, row, -half, from, height);
        if (to < half) Beam(track, row, to, half, height);
    }

    private void Beam(Spline track, CourseRow row, float from, float to, float height)
    {
        var copy = Lay(row.Template ?? Gate, track, row.At, (from + to) / 2f, height, 0f, activate: false);
        if (copy is null) return;
        copy.Get<GateFrame>()?.Fit(to - from, height);
        copy.SetActive(true);
    }

    private void LayHole(Spline track, CourseRow row)
    {
        var piece = HolePiece(row.At);
        var offset = row.Side switch { CourseSide.Left => -RoadWidth / 4f, CourseSide.Right => RoadWidth / 4f, _ => 0f };
        Lay(row.Template ?? Hole, track, piece * PieceLength + PieceLength / 2f, offset, 0f, row.Side == CourseSide.Left ? 180f : 0f);
    }

    private SceneObject? Lay(SceneObject? template, Spline track, float at, float offset, float height, float turn, bool activate = true)
    {
        if (template is null) return null;
        track.Sample(at, out var p, out _, out var right);
        var rotation = track.GetRotation(at) * Quat.CreateFromAxisAngle(MathX.Up, turn * MathF.PI / 180f);
        var copy = Instantiate(template, p + right * offset + new Vec3(0f, height, 0f), rotation, Transform);
        // A template kept in the scene is switched off so that only its copies play.
        if (activate) copy.SetActive(true);
        Laid++;
        return copy;
    }

    private static void Place(Transform target, Spline track, float at, float offset, float height, float turn)
    {
        track.Sample(at, out var p, out _, out var right);
        target.SetPositionAndRotation(p + right * offset + new Vec3(0f, height, 0f),
            track.GetRotation(at) * Quat.CreateFromAxisAngle(MathX.Up, turn * MathF.PI / 180f));
    }

    private int ColourIndex(string name)
    {
        for (var i = 0; i < Colours.Count; i++)
            if (string.Equals(Colours[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public void CheckLevelData(LevelDataCheck check)
    {
        if (Track is null)
        {
            check.Error("a course needs its Track: a spline to lay the rows along", nameof(Track));
            return;
        }
        if (Lanes < 1 || Lanes % 2 == 0) check.Error($"Lanes is an odd number of lanes (1, 3, 5...), not {Lanes}", nameof(Lanes));
        var length = Track.Length;
        var made = 0L;
        for (var i = 0; i < Rows.Count; i++)
        {
            var r = Rows[i];
            made += Objects(r);
            var reach = r.Kind is CourseRowKind.Line or CourseRowKind.Wave ? r.At + (r.Count - 1) * Spacing : r.At;
            if (r.At < 0f || reach > length)
                check.Error($"this row lies {(r.At < 0f ? "before the start" : $"past the end of the track, which is {length:0.#} m long")}", nameof(Rows), i, nameof(CourseRow.At));
            switch (r.Kind)
            {
                case CourseRowKind.Line:
                case CourseRowKind.Wave:
                    CheckLane(check, i, nameof(CourseRow.Lane), r.Lane);
                    if (r.Kind == CourseRowKind.Wave) CheckLane(check, i, nameof(CourseRow.To), r.To);
                    if (r.Count < 1) check.Error($"a {r.Kind} row lays at least one pickup, not {r.Count}", nameof(Rows), i, nameof(CourseRow.Count));
                    if (ColourIndex(r.Colour) < 0)
                    {
                        var near = Suggest.Nearest(r.Colour, Colours.Select(c => c.Name));
                        check.Error($"unknown colour '{r.Colour}'; the palette has {string.Join(", ", Colours.Select(c => c.Name))}" + (near is null ? "" : $"; did you mean '{near}'?"),
                            nameof(Rows), i, nameof(CourseRow.Colour));
                    }
                    CheckTemplate(check, i, r, Pickup, nameof(Pickup));
                    break;
                case CourseRowKind.Gate:
                    CheckLane(check, i, nameof(CourseRow.Lane), r.Lane);
                    if (r.Slot < 0 || r.Slot >= Slots)
                        check.Error($"slot {r.Slot} is not in the tower: its slots are 0 to {Slots - 1}", nameof(Rows), i, nameof(CourseRow.Slot));
                    CheckTemplate(check, i, r, Gate, nameof(Gate));
                    break;
                case CourseRowKind.Hole:
                    if (Get<TrackDressing>() is null) check.Error("a hole is a piece of road left out: it needs a TrackDressing on the course's object", nameof(Rows), i);
                    CheckTemplate(check, i, r, Hole, nameof(Hole));
                    break;
                case CourseRowKind.Scenery:
                    CheckTemplate(check, i, r, Scenery, nameof(Scenery));
                    break;
            }
        }
        if ((Finish != null || CandyBox != null) && (FinishFromEnd < 0f || FinishFromEnd > length))
            check.Error($"the finish would lie outside the track, which is {length:0.#} m long", nameof(FinishFromEnd));
        check.Makes(made, nameof(Rows));
    }

    /// <summary>The objects one row lays: its copies, each with its children.</summary>
    private long Objects(CourseRow r)
    {
        var copies = r.Kind switch
        {
            CourseRowKind.Line or CourseRowKind.Wave => Math.Max(0, r.Count),
            CourseRowKind.Gate => 2,
            _ => 1,
        };
        var template = r.Template ?? r.Kind switch
        {
            CourseRowKind.Line or CourseRowKind.Wave => Pickup,
            CourseRowKind.Gate => Gate,
            CourseRowKind.Hole => Hole,
            _ => Scenery,
        };
        return copies * LevelDataCheck.ObjectsIn(template);
    }

    private void CheckLane(LevelDataCheck check, int row, string field, int lane)
    {
        if (Math.Abs(lane) > MaxLane)
            check.Error($"lane {lane} is off the road: its lanes are {-MaxLane} to {MaxLane}", nameof(Rows), row, field);
    }

    private static void CheckTemplate(LevelDataCheck check, int row, CourseRow r, SceneObject? template, string field)
    {
        if (r.Template is null && template is null)
            check.Error($"a {r.Kind} row needs something to copy: set {field} on the course or Template on the row", nameof(Rows), row, nameof(CourseRow.Kind));
    }
}
