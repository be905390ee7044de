/*
 * Builds a physics capsule and its outline from a radius, a total height and an axis. Both go
 * through Scaled for their measures and AxisRotation for their direction, so a change to either
 * method moves shape and drawing together. The property setters call ShapeChanged after storing
 * the value.
 */
using Jitter2.Collision.Shapes;

namespace Runner.Platform;

/// <summary>
/// A capsule of <see cref="Radius"/> and total <see cref="Height"/> (caps included) along the local axis
/// <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    [LevelData]
    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    [LevelData]
    public float Height
    {
        get => _height;
        set { _height = value; ShapeChanged(); }
    }

    [LevelData]
    public int Direction
    {
        get => _direction;
        // Out-of-range values land on the nearest axis: 5 becomes 2, -1 becomes 0.
        set { _direction = Math.Clamp(value, 0, 2); ShapeChanged(); }
    }

    internal (float Radius, float HalfLength) Scaled(Vec3 scale)
    {
        var s = Abs(scale);
        var along = _direction == 0 ? s.X : _direction == 1 ? s.Y : s.Z;
        // The caps stay round under uneven scale by taking the larger of the two cross axes. With
        // the defaults and scale (1, 3, 2), across is 2 and along is 3, giving r = 1 and half = 2.
        var across = _direction == 0 ? MathF.Max(s.Y, s.Z) : _direction == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        var r = MathF.Max(MathF.Abs(_radius) * across, 1e-4f);
        // Half the scaled height less one cap; a height below two radii gives 0, leaving a sphere.
        var half = MathF.Max(MathF.Abs(_height) * along * 0.5f - r, 0f);
        return (r, half);
    }

    /// <summary>Turns the library's Y-axis capsule onto the chosen axis.</summary>
    internal Quat AxisRotation => _direction switch
    {
        0 => Quat.CreateFromAxisAngle(Vec3.UnitZ, MathF.PI / 2f),
        2 => Quat.CreateFromAxisAngle(Vec3.UnitX, MathF.PI / 2f),
        _ => Quat.Identity,
    };

    internal override RigidBodyShape CreateShape(Vec3 scale)
    {
        var (r, half) = Scaled(scale);
        return new ColliderCapsuleShape(this, r, 2f * half);
    }

    internal override Quat ShapeRotation => AxisRotation;

    internal override void DrawOutline(IShapeDrawer shapes, Vec3 centre, Quat rotation, Vec3 scale)
    {
        var (r, half) = Scaled(scale);
        // The axis turn applies first, then the object's rotation.
        var axis = Vec3.Transform(MathX.Up, rotation * AxisRotation);
        var a = centre + axis * half;
        var b = centre - axis * half;
        shapes.WireSphere(a, r);
        shapes.WireSphere(b, r);
        var side = Vec3.Transform(Vec3.UnitX, rotation * AxisRotation) * r;
        var front = Vec3.Transform(Vec3.UnitZ, rotation * AxisRotation) * r;
        shapes.Line(a + side, b + side);
        shapes.Line(a - side, b - side);
        shapes.Line(a + front, b + front);
        shapes.Line(a - front, b - front);
    }
}
