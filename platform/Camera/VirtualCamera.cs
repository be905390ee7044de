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

    /// <summary>
    /// Time constants of the position lag along each axis of the offset space (x sideways, y up, z forward), in
    /// seconds; an axis lags by the larger of its own and <see cref="PositionDamping"/>. A runner's camera that lags
    /// sideways lets the player see the runner move across the screen.
    /// </summary>
    public Vec3 AxisDamping;

    /// <summary>
    /// The share of a spline-carried target's sideways offset from its track's line that the camera follows and aims
    /// at: 1 keeps the target in the middle, less keeps the camera nearer the track and lets the target move across.
    /// </summary>
    public float SidewaysFollow = 1f;

    /// <summary>Time constant of the aim lag in seconds; 0 aims exactly.</summary>
    public float AimDamping = 0.1f;

    public int Priority = 10;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    int IRosterMember.RosterSlot { get; set; } = -1;
    internal long LiveSince;
    private bool _snapNext = true;
    // Where the camera put itself last frame. A rig riding under its target is carried along by the target's move
    // before it looks again; easing from where it was carried to would leave no lag at all.
    private Vec3 _placed;
    private Quat _turned;
    private bool _hasPlaced, _hasTurned;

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

    // The next update starts from the camera's pose as it stands (after a cut, or code that moved it).
    private void Forget() => _hasPlaced = _hasTurned = false;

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
        if (snap) Forget();
        var poses = World.DrawnPoses;
        poses.GetPose(t, out var position, out var rotation);
        Vec3? placed = null;
        Quat? turned = null;
        var follow = Alive(Follow);
        if (follow == null) _hasPlaced = false;
        else
        {
            if (_hasPlaced) position = _placed;
            poses.GetPose(follow, out var at, out var turn);
            if (SidewaysFollow != 1f && Carrier(follow) is { } carrier) at -= carrier.DrawnSidewaysShift * (1f - SidewaysFollow);
            var axes = OffsetSpace == CameraOffsetSpace.Target ? turn : Quat.Identity;
            var goal = at + Vec3.Transform(FollowOffset, axes);
            position = snap ? goal : Approach(position, goal, axes, dt);
            placed = position;
        }
        var look = Alive(LookAt);
        if (look == null) _hasTurned = false;
        else
        {
            if (_hasTurned) rotation = _turned;
            var aim = poses.Position(look);
            if (SidewaysFollow != 1f && Carrier(look) is { } carrier) aim -= carrier.DrawnSidewaysShift * (1f - SidewaysFollow);
            var dir = aim + LookAtOffset - position;
            if (dir.LengthSquared() > 1e-10f)
            {
                var goal = MathX.LookRotation(dir, MathX.Up);
                turned = snap ? goal : Quat.Normalize(Quat.Slerp(rotation, goal, Ease(dt, AimDamping)));
            }
        }
        if (placed != null) { _placed = placed.Value; _hasPlaced = true; }
        if (turned != null) { _turned = turned.Value; _hasTurned = true; }
        if (placed != null || turned != null) poses.SetPose(t, placed, turned);
    }

    // Closes the gap to the goal along each axis of the offset space at that axis's own pace.
    private Vec3 Approach(Vec3 position, Vec3 goal, Quat axes, float dt)
    {
        var gap = goal - position;
        var damping = new Vec3(MathF.Max(PositionDamping, AxisDamping.X), MathF.Max(PositionDamping, AxisDamping.Y), MathF.Max(PositionDamping, AxisDamping.Z));
        if (damping.X == damping.Y && damping.Y == damping.Z) return position + gap * Ease(dt, damping.X);
        var right = Vec3.Transform(Vec3.UnitX, axes);
        var up = Vec3.Transform(MathX.Up, axes);
        var forward = Vec3.Transform(Vec3.UnitZ, axes);
        return position
            + right * (Vec3.Dot(gap, right) * Ease(dt, damping.X))
            + up * (Vec3.Dot(gap, up) * Ease(dt, damping.Y))
            + forward * (Vec3.Dot(gap, forward) * Ease(dt, damping.Z));
    }

    // The follow target's spline follower, looked up again only when the target changes.
    private Transform? _carrierOf;
    private SplineFollower? _carrier;

    private SplineFollower? Carrier(Transform follow)
    {
        if (!ReferenceEquals(follow, _carrierOf))
        {
            _carrierOf = follow;
            _carrier = follow.Object.Get<SplineFollower>();
        }
        return _carrier is { IsDestroyed: false, Enabled: true } ? _carrier : null;
    }

    // A destroyed target counts as none rather than failing every frame.
    private static Transform? Alive(Transform? t) => t is null || t.Object.IsDestroyed ? null : t;

    // Frame-rate independent exponential approach: the fraction of the gap closed in dt.
    public static float Ease(float dt, float damping)
    {
        if (damping <= 0f) return 1f;
        if (dt <= 0f) return 0f;
        return 1f - MathF.Exp(-dt / damping);
    }
}
