/*
 * Draws each registered collider from its transform's current pose rather than from the library's
 * body, and gives the drawer back with the colour it came with.
 */
namespace Runner.Platform;

public sealed partial class PhysicsWorld
{
    public static readonly Rgba SolidColour = new(0.3f, 1f, 0.3f, 1f);
    public static readonly Rgba TriggerColour = new(1f, 0.8f, 0.2f, 1f);
    public static readonly Rgba SleepingColour = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Draws the outline of every registered collider (for the debug overlay).</summary>
    public void DrawShapes(IShapeDrawer shapes)
    {
        var before = shapes.Colour;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var t = c.Transform;
            var scale = t.LossyScale;
            var rot = t.Rotation;
            var centre = t.TransformPoint(c.Center);
            // Trigger wins over sleeping, so a trigger on a sleeping body keeps the trigger
            // colour; a collider without an Owner draws as solid.
            shapes.Colour = c.IsTrigger ? TriggerColour : c.Owner?.IsSleeping == true ? SleepingColour : SolidColour;
            c.DrawOutline(shapes, centre, rot, scale);
        }
        shapes.Colour = before;
    }
}
