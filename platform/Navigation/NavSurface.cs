namespace Runner.Platform;

/// <summary>
/// A walkable area, flat at its object's height: a rectangle of Size (x by z) around Center, cut into a grid
/// of CellSize cells. Obstacles standing on it are cut out, grown by AgentRadius, when it is baked.
/// </summary>
public sealed class NavSurface : SceneBehaviour
{
    public Vec3 Center;
    public Vec2 Size = new(20, 20);
    public float CellSize = 0.5f;
    public float AgentRadius = 0.4f;
    public float AgentHeight = 2f;

    /// <summary>How far above or below the surface a point still counts as on it.</summary>
    public float HeightTolerance = 1f;

    [NotLevelData] public NavGrid? Grid;

    internal bool Dirty = true;

    protected internal override void OnEnable() => World.GetService<NavigationService>().Register(this);

    protected internal override void OnDisable() => World.GetService<NavigationService>().Unregister(this);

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
