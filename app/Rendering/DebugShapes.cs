using Runner.Platform;

namespace Runner.App.Rendering;

/// <summary>Overlay drawings of engine state that has no shapes of its own: the walkable grid and agents' paths.</summary>
public static class DebugShapes
{
    /// <summary>More blocked cells than this are not outlined, so a huge grid cannot stall the frame.</summary>
    public const int MaxBlockedCells = 4000;

    private static readonly Rgba Blocked = new(1f, 0.25f, 0.2f);
    private static readonly Rgba Edge = new(0.4f, 0.8f, 1f);
    private static readonly Rgba PathColour = new(0.2f, 1f, 1f);

    public static void Navigation(NavigationService navigation, IShapeDrawer shapes)
    {
        var before = shapes.Colour;
        var drawn = 0;
        foreach (var surface in navigation.Surfaces)
        {
            var grid = navigation.GridOf(surface);
            var y = grid.Y + 0.03f;
            var size = grid.CellSize;
            var o = grid.Origin;
            // The grid's outline, then a cross on every cell that cannot be walked.
            shapes.Colour = Edge;
            var w = grid.Width * size;
            var d = grid.Depth * size;
            shapes.Line(new Vec3(o.X, y, o.Z), new Vec3(o.X + w, y, o.Z));
            shapes.Line(new Vec3(o.X + w, y, o.Z), new Vec3(o.X + w, y, o.Z + d));
            shapes.Line(new Vec3(o.X + w, y, o.Z + d), new Vec3(o.X, y, o.Z + d));
            shapes.Line(new Vec3(o.X, y, o.Z + d), new Vec3(o.X, y, o.Z));
            shapes.Colour = Blocked;
            for (var z = 0; z < grid.Depth && drawn < MaxBlockedCells; z++)
                for (var x = 0; x < grid.Width && drawn < MaxBlockedCells; x++)
                {
                    if (grid.IsWalkable(x, z)) continue;
                    var c = grid.CellCentre(x, z);
                    var h = size * 0.4f;
                    shapes.Line(new Vec3(c.X - h, y, c.Z - h), new Vec3(c.X + h, y, c.Z + h));
                    shapes.Line(new Vec3(c.X - h, y, c.Z + h), new Vec3(c.X + h, y, c.Z - h));
                    drawn++;
                }
        }
        shapes.Colour = PathColour;
        foreach (var agent in navigation.Agents)
        {
            if (!agent.IsActiveAndEnabled) continue;
            var corners = agent.Corners;
            var from = agent.Transform.Position;
            for (var i = 0; i < corners.Count; i++)
            {
                shapes.Line(from + new Vec3(0, 0.05f, 0), corners[i] + new Vec3(0, 0.05f, 0));
                from = corners[i];
            }
        }
        shapes.Colour = before;
    }
}
