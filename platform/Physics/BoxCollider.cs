/*
 * Turns a size and the object's scale into a physics box and a matching outline.
 */
using Jitter2.Collision.Shapes;

namespace Runner.Platform;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vec3 _size = Vec3.One;

    [LevelData]
    public Vec3 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    internal override RigidBodyShape CreateShape(Vec3 scale)
    {
        var s = Abs(_size * scale);
        const float min = 1e-4f;
        // A flat axis is raised to 0.0001 so the shape keeps some thickness; the outline is drawn
        // without this floor.
        return new ColliderBoxShape(this, new Vec3(MathF.Max(s.X, min), MathF.Max(s.Y, min), MathF.Max(s.Z, min)).ToJ());
    }

    internal override void DrawOutline(IShapeDrawer shapes, Vec3 centre, Quat rotation, Vec3 scale) =>
        WireBox(shapes, centre, rotation, Abs(_size * scale) * 0.5f);
}
