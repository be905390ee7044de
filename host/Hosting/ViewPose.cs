using Runner.Platform;

namespace Runner.Host.Hosting;

/// <summary>Where the frame is seen from, in world space, and the sky behind it.</summary>
public struct ViewPose
{
    public Vec3 Position;
    public Quat Rotation;
    public float FieldOfView;
    public float Near;
    public float Far;
    public Rgba Sky;

    public static readonly Rgba DefaultSky = new(0.53f, 0.76f, 0.94f);

    /// <summary>The world's render camera (as its virtual cameras place it); without one, <see cref="Fallback"/>.</summary>
    public static ViewPose Of(World world, SceneObject? player = null)
    {
        var cameras = world.FindService<CameraService>();
        if (cameras?.RenderCamera is { IsDestroyed: false } render)
        {
            var pose = render.Pose;
            return new ViewPose
            {
                Position = pose.Position,
                Rotation = pose.Rotation,
                FieldOfView = pose.FieldOfView,
                Near = render.NearClip,
                Far = render.FarClip,
                Sky = render.Background,
            };
        }
        return Fallback(player);
    }

    /// <summary>Behind and above the player when there is one, else looking at the origin from behind.</summary>
    public static ViewPose Fallback(SceneObject? player)
    {
        var target = Vec3.Zero;
        if (player is { IsDestroyed: false, IsActiveInHierarchy: true }) target = player.Transform.DrawnPosition;
        var eye = target + new Vec3(0, 6, -9);
        return new ViewPose
        {
            Position = eye,
            Rotation = MathX.LookRotation(target + new Vec3(0, 0, 5) - eye, MathX.Up),
            FieldOfView = 60,
            Near = 0.1f,
            Far = 400,
            Sky = DefaultSky,
        };
    }
}
