namespace Runner.Platform;

/// <summary>Where a camera is, where it looks and how wide it sees (vertical field of view in degrees).</summary>
public readonly record struct CameraPose(Vec3 Position, Quat Rotation, float FieldOfView)
{
    public Vec3 Forward => Vec3.Transform(Vec3.UnitZ, Rotation);

    public Vec3 Up => Vec3.Transform(MathX.Up, Rotation);

    public Vec3 Right => Vec3.Transform(Vec3.UnitX, Rotation);

    /// <summary>
    /// The unit direction from the camera through a pixel of a screen of the given size (origin top left, y down),
    /// as the drawn perspective shows it: the field of view is vertical and the aspect is the screen's.
    /// </summary>
    public Vec3 ScreenPointToRay(Vec2 pixel, Vec2 screen)
    {
        var w = MathF.Max(screen.X, 1f);
        var h = MathF.Max(screen.Y, 1f);
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var x = (2f * pixel.X / w - 1f) * tan * (w / h);
        var y = (1f - 2f * pixel.Y / h) * tan;
        return Vec3.Normalize(Forward + Right * x + Up * y);
    }

    /// <summary>
    /// The pixel at which a world point is drawn on a screen of the given size, or false for a point at or behind
    /// the camera's plane.
    /// </summary>
    public bool WorldToScreenPoint(Vec3 world, Vec2 screen, out Vec2 pixel)
    {
        pixel = default;
        var d = world - Position;
        var z = Vec3.Dot(d, Forward);
        if (z <= 1e-6f) return false;
        var w = MathF.Max(screen.X, 1f);
        var h = MathF.Max(screen.Y, 1f);
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var x = Vec3.Dot(d, Right) / (z * tan * (w / h));
        var y = Vec3.Dot(d, Up) / (z * tan);
        pixel = new Vec2((x + 1f) * 0.5f * w, (1f - y) * 0.5f * h);
        return true;
    }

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
