using Jitter2.Collision.Shapes;

namespace Runner.Platform;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; the largest axis of the object's scale scales it.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    [LevelData]
    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    internal float ScaledRadius(Vec3 scale)
    {
        var s = Abs(scale);
        return MathF.Max(MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 1e-4f);
    }

    internal override RigidBodyShape CreateShape(Vec3 scale) => new ColliderSphereShape(this, ScaledRadius(scale));

    internal override void DrawOutline(IShapeDrawer shapes, Vec3 centre, Quat rotation, Vec3 scale) =>
        shapes.WireSphere(centre, ScaledRadius(scale));
}
