namespace Runner.Platform;

/// <summary>
/// The camera the scene is drawn from. Each frame it takes the pose of the live virtual camera of highest priority,
/// blending over <see cref="BlendTime"/> when that camera changes; with no live virtual camera it keeps its own
/// transform and <see cref="FieldOfView"/>. Its object's transform always holds the pose drawn.
/// </summary>
public sealed class RenderCamera : SceneBehaviour
{
    /// <summary>Vertical field of view in degrees when no virtual camera drives it.</summary>
    public float FieldOfView = 60f;

    public float NearClip = 0.1f;

    public float FarClip = 1000f;

    /// <summary>Seconds taken to blend from one virtual camera to the next; 0 cuts.</summary>
    public float BlendTime = 1f;

    public Rgba Background = new(0.45f, 0.7f, 0.95f);

    /// <summary>The field of view drawn this frame (the virtual camera's, or a blend).</summary>
    public float CurrentFieldOfView { get; internal set; } = 60f;

    /// <summary>The pose drawn this frame.</summary>
    public CameraPose Pose
    {
        get
        {
            World.DrawnPoses.GetPose(Transform, out var p, out var r);
            return new CameraPose(p, r, CurrentFieldOfView);
        }
    }

    protected internal override void OnEnable()
    {
        CurrentFieldOfView = FieldOfView;
        World.GetService<CameraService>().SetRenderCamera(this);
    }

    protected internal override void OnDisable() => World.FindService<CameraService>()?.ClearRenderCamera(this);
}
