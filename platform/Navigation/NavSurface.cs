namespace Runner.Platform;

/// <summary>
/// A walkable area, flat at its object's height: a rectangle of Size (x by z) around Center, cut into a grid
/// of CellSize cells. Obstacles standing on it are cut out, grown by AgentRadius, when it is baked.
/// </summary>
public sealed class NavSurface : SceneBehaviour, ILevelDataCheck
{
    /// <summary>Most cells one surface may have: its grid and each search over it grow with their number.</summary>
    public const int MaxCells = 1_000_000;

    public Vec3 Center;
    [LevelRange(0, 2000)] public Vec2 Size = new(20, 20);
    [LevelRange(0.05, 100)] public float CellSize = 0.5f;
    [LevelRange(0, 100)] public float AgentRadius = 0.4f;
    [LevelRange(0, 100)] public float AgentHeight = 2f;

    /// <summary>How far above or below the surface a point still counts as on it.</summary>
    public float HeightTolerance = 1f;

    [NotLevelData] public NavGrid? Grid;

    internal bool Dirty = true;

    protected internal override void OnEnable() => World.GetService<NavigationService>().Register(this);

    protected internal override void OnDisable() => World.GetService<NavigationService>().Unregister(this);

    void ILevelDataCheck.CheckLevelData(LevelDataCheck check)
    {
        var cells = Math.Ceiling(Size.X / CellSize) * Math.Ceiling(Size.Y / CellSize);
        if (cells > MaxCells)
            check.Error($"a NavSurface of {Size.X} by {Size.Y} in cells of {CellSize} has {cells:0} cells, more than {MaxCells}; use larger cells", nameof(CellSize));
    }

    /// <summary>Rebakes at the next query, e.g. after obstacles moved.</summary>
    public void MarkDirty() => Dirty = true;

    protected internal override void OnDrawShapes(IShapeDrawer shapes)
    {
        var g = Grid;
        if (g is null) return;
        shapes.Colour = new Rgba(1, 0.3f, 0.2f, 0.6f);
        for (var z = 0; z < g.Depth; z++)
            for (var x = 0; x < g.Width; x++)
                if (!g.IsWalkable(x, z)) shapes.WireCube(g.CellCentre(x, z), new Vec3(g.CellSize, 0.05f, g.CellSize));
    }
}
