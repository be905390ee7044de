namespace Runner.Platform;

/// <summary>Marks a static box that navigation walks around: Size around Center in the object's local space.</summary>
public sealed class NavObstacle : SceneBehaviour
{
    public Vec3 Center;
    public Vec3 Size = Vec3.One;

    protected internal override void OnEnable() => World.GetService<NavigationService>().Register(this);

    protected internal override void OnDisable() => World.GetService<NavigationService>().Unregister(this);

    /// <summary>World-space axis-aligned bounds of the rotated, scaled box.</summary>
    public (Vec3 Min, Vec3 Max) Bounds()
    {
        var t = Transform;
        var half = Size * 0.5f;
        var min = new Vec3(float.MaxValue);
        var max = new Vec3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = Center + new Vec3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var p = t.TransformPoint(corner);
            min = Vec3.Min(min, p);
            max = Vec3.Max(max, p);
        }
        return (min, max);
    }
}
