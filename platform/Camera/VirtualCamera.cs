namespace Runner.Platform;

/// <summary>
/// A camera placement the render camera can show: it keeps its object at <see cref="FollowOffset"/> from the follow
/// target and turns it toward the look-at target, each with its own damping. Among the live ones the render camera
/// shows the one of highest <see cref="Priority"/>.
/// </summary>
public sealed class VirtualCamera : SceneBehaviour, IRosterMember
{
    /// <summary>The object to keep at the offset from; none leaves the camera where it is.</summary>
    public Transform? Follow;

    /// <summary>The object to aim at; none keeps the camera's own rotation.</summary>
    public Transform? LookAt;

    public Vec3 FollowOffset = new(0f, 5f, -10f);

    public CameraOffsetSpace OffsetSpace = CameraOffsetSpace.World;

    /// <summary>Added to the look-at target's position, in world axes.</summary>
    public Vec3 LookAtOffset;

    /// <summary>Time constant of the position lag in seconds; 0 sticks to the target.</summary>
    public float PositionDamping = 0.1f;

    /// <summary>Time constant of the aim lag in seconds; 0 aims exactly.</summary>
    public float AimDamping = 0.1f;

    public int Priority = 10;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    int IRosterMember.RosterSlot { get; set; } = -1;
    internal long LiveSince;
    private bool _snapNext = true;

    /// <summary>The pose this camera gives the render camera now, as drawn.</summary>
    public CameraPose Pose
    {
        get
        {
            World.DrawnPoses.GetPose(Transform, out var p, out var r);
            return new CameraPose(p, r, FieldOfView);
        }
    }

    /// <summary>Enabled and on an active object, so the render camera may choose it.</summary>
    public bool IsLive => IsActiveAndEnabled;

    /// <summary>Jumps to the targets on the next update instead of easing there (after a cut or a teleport).</summary>
    public void SnapToTargets() => _snapNext = true;

    protected internal override void OnEnable()
    {
        _snapNext = true;
        World.GetService<CameraService>().Register(this);
    }

    protected internal override void OnDisable() => World.FindService<CameraService>()?.Unregister(this);

    /// <summary>
    /// Moves and turns the camera toward its targets for dt seconds. It follows where the targets are drawn, and
    /// is placed so that it is drawn where it aims to be, so that a runner moved in physics steps does not make it judder.
    /// </summary>
    internal void Track(float dt)
    {
        var t = Transform;
        var snap = _snapNext;
        _snapNext = false;
        var poses = World.DrawnPoses;
        poses.GetPose(t, out var position, out var rotation);
        Vec3? placed = null;
        Quat? turned = null;
        var follow = Alive(Follow);
        if (follow != null)
        {
            poses.GetPose(follow, out var at, out var turn);
            var offset = OffsetSpace == CameraOffsetSpace.Target ? Vec3.Transform(FollowOffset, turn) : FollowOffset;
            var goal = at + offset;
            position = snap ? goal : Vec3.Lerp(position, goal, Ease(dt, PositionDamping));
            placed = position;
        }
        var look = Alive(LookAt);
        if (look != null)
        {
            var dir = poses.Position(look) + LookAtOffset - position;
            if (dir.LengthSquared() > 1e-10f)
            {
                var goal = MathX.LookRotation(dir, MathX.Up);
                turned = snap ? goal : Quat.Normalize(Quat.Slerp(rotation, goal, Ease(dt, AimDamping)));
            }
        }
        if (placed != null || turned != null) poses.SetPose(t, placed, turned);
    }

    // A destroyed target counts as none rather than failing every frame.
    private static Transform? Alive(Transform? t) => t is null || t.Object.IsDestroyed ? null : t;

    // Frame-rate independent exponential approach: the fraction of the gap closed in dt.
    internal static float Ease(float dt, float damping)
    {
        if (damping <= 0f) return 1f;
        if (dt <= 0f) return 0f;
        return 1f - MathF.Exp(-dt / damping);
    }
}
