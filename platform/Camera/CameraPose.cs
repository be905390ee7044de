namespace Runner.Platform;

/// <summary>Where a camera is, where it looks and how wide it sees (vertical field of view in degrees).</summary>
public readonly record struct CameraPose(Vec3 Position, Quat Rotation, float FieldOfView)
{
    public Vec3 Forward => Vec3.Transform(Vec3.UnitZ, Rotation);

    public Vec3 Up => Vec3.Transform(Vec3.UnitY, Rotation);

    /// <summary>Blends position and field of view linearly and rotation spherically; t is clamped to 0..1.</summary>
    public static CameraPose Lerp(CameraPose a, CameraPose b, float t)
    {
        t = MathX.Clamp01(t);
        return new CameraPose(
            Vec3.Lerp(a.Position, b.Position, t),
            Quat.Normalize(Quat.Slerp(a.Rotation, b.Rotation, t)),
            a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t);
    }
}
