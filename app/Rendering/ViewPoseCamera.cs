using Raylib_cs;

namespace Runner.App.Rendering;

/// <summary>The window library's camera for a view pose; the change of handedness happens in <see cref="RaySpace"/>.</summary>
public static class ViewPoseCamera
{
    public static Camera3D ToCamera(this ViewPose pose)
    {
        var forward = Vec3.Transform(Vec3.UnitZ, pose.Rotation);
        var up = Vec3.Transform(Runner.Platform.MathX.Up, pose.Rotation);
        return new Camera3D(RaySpace.Point(pose.Position), RaySpace.Point(pose.Position + forward), RaySpace.Direction(up), pose.FieldOfView, CameraProjection.Perspective);
    }
}
