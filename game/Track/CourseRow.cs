using Runner.Platform;

namespace Runner.Game;

/// <summary>What a row of a course lays.</summary>
public enum CourseRowKind
{
    /// <summary>Pickups of one colour one behind the other in a lane.</summary>
    Line,

    /// <summary>Pickups of one colour sweeping from one lane (<c>Lane</c>) to another (<c>To</c>).</summary>
    Wave,

    /// <summary>A beam across the road at the height of a slot of the tower, leaving one lane (<c>Lane</c>) open.</summary>
    Gate,

    /// <summary>The road's piece at this distance missing on one side, with a dead area in the gap.</summary>
    Hole,

    /// <summary>One copy of the row's template beside the road, <c>Offset</c> metres from the centre line.</summary>
    Scenery,
}

public enum CourseSide
{
    Left,
    Right,

    /// <summary>A hole in the middle of the road, leaving a strip along each edge; scenery on the centre line.</summary>
    Middle,
}

/// <summary>One row of a course: something laid at a distance along the track. Fields a kind does not use are ignored.</summary>
[Serializable]
public sealed class CourseRow
{
    /// <summary>Metres along the track from its start.</summary>
    public float At;

    public CourseRowKind Kind;

    /// <summary>Lane of a line, first lane of a wave, open lane of a gate: 0 is the middle, negative to the left.</summary>
    [LevelRange(-CourseLayout.MostLanes / 2, CourseLayout.MostLanes / 2)] public int Lane;

    /// <summary>Last lane of a wave.</summary>
    [LevelRange(-CourseLayout.MostLanes / 2, CourseLayout.MostLanes / 2)] public int To;

    /// <summary>Name of the pickups' colour in the layout's palette.</summary>
    public string Colour = "";

    /// <summary>Pickups in a line or a wave.</summary>
    [LevelRange(1, 1000)] public int Count = 4;

    /// <summary>The slot of the tower a gate's beam reaches: 0 is the lowest; that slot and those above are knocked off.</summary>
    [LevelRange(0, CourseLayout.MostSlots - 1)] public int Slot;

    /// <summary>Side of a hole (or its middle) or of scenery.</summary>
    public CourseSide Side;

    /// <summary>Distance of scenery from the centre line.</summary>
    public float Offset = 9f;

    /// <summary>What to copy instead of the layout's template for this kind (a prefab or a scene object).</summary>
    public SceneObject? Template;
}

/// <summary>A named colour of the pickups; its place in the palette is the colour index the slots show.</summary>
[Serializable]
public sealed class CourseColour
{
    public string Name = "";
    public Rgba Colour = Rgba.White;
}
