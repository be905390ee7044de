namespace Runner.Platform;

/// <summary>
/// Carries its object along a spline at <see cref="FollowSpeed"/>, shifted sideways along the spline's right vector
/// by <see cref="MotionOffset"/>.x and upward by <see cref="MotionOffset"/>.y. It moves every physics step (or every
/// frame); when the object has a rigid body it moves through the body so contacts stay correct.
/// </summary>
public sealed class SplineFollower : SceneBehaviour, IRosterMember
{
    public Spline? Spline;

    /// <summary>World units per second along the curve; negative travels backward.</summary>
    public float FollowSpeed;

    /// <summary>x: sideways offset from the centre line along the right vector; y: offset along the spline's up.</summary>
    public Vec2 MotionOffset;

    /// <summary>Distance travelled along the spline, in world units from its start.</summary>
    public float Distance;

    public SplineEndBehaviour EndBehaviour = SplineEndBehaviour.Stop;

    public SplineUpdateMode UpdateMode = SplineUpdateMode.FixedStep;

    /// <summary>Turns the object to face along the curve.</summary>
    public bool ApplyRotation = true;

    /// <summary>Raised each time the follower arrives at an end of the spline in its direction of travel.</summary>
    public MulticastEvent OnEndReached = new();

    private float _direction = 1f;
    private RigidBody? _body;
    private bool _atEnd;
    int IRosterMember.RosterSlot { get; set; } = -1;

    /// <summary>Fraction of the spline travelled, 0..1 (0 on an empty spline).</summary>
    public float Percent
    {
        get
        {
            var len = LiveSpline?.Length ?? 0f;
            return len > 0f ? MathX.Clamp01(Distance / len) : 0f;
        }
    }

    /// <summary>Whether it is resting at an end of the spline.</summary>
    public bool IsAtEnd => _atEnd;

    /// <summary>+1 while travelling in the direction of <see cref="FollowSpeed"/>, -1 on the way back of a ping-pong.</summary>
    public float Direction => _direction;

    public void SetDistance(float distance)
    {
        Distance = distance;
        _atEnd = false;
    }

    public void SetPercent(float percent) => SetDistance(MathX.Clamp01(percent) * (LiveSpline?.Length ?? 0f));

    // A spline destroyed with its track counts as none, rather than failing every step.
    private Spline? LiveSpline => Spline is { IsDestroyed: false } s ? s : null;

    /// <summary>Back to the start, travelling forward.</summary>
    public void Restart()
    {
        _direction = 1f;
        SetDistance(0f);
    }

    /// <summary>Where the follower puts its object at the current distance and offset.</summary>
    public Vec3 TargetPosition
    {
        get
        {
            var s = LiveSpline;
            if (s is null) return Transform.Position;
            s.Sample(Distance, out var p, out _, out var right);
            return p + right * MotionOffset.X + s.Up * MotionOffset.Y;
        }
    }

    protected internal override void OnEnable() => World.GetService<SplineFollowerService>().Register(this);

    protected internal override void OnDisable() => World.FindService<SplineFollowerService>()?.Unregister(this);

    protected internal override void OnStart() => Place();

    /// <summary>Advances by dt seconds of travel and places the object.</summary>
    internal void Advance(float dt)
    {
        var s = LiveSpline;
        if (s is null) return;
        var len = s.Length;
        var step = FollowSpeed * _direction * dt;
        if (step != 0f && len > 0f) Move(step, len);
        Place();
    }

    private void Move(float step, float len)
    {
        var d = Distance + step;
        var reached = false;
        if (LiveSpline!.Closed && EndBehaviour == SplineEndBehaviour.Loop)
        {
            // A closed curve has no ends to stop at; each full lap counts as reaching the end.
            if (d >= len || d < 0f) reached = true;
            d = MathX.Repeat(d, len);
            if (d >= len) d = 0f;
        }
        else if (d >= len || d <= 0f)
        {
            var overshoot = d >= len ? d - len : -d;
            var atFar = d >= len;
            switch (EndBehaviour)
            {
                case SplineEndBehaviour.Stop:
                    d = atFar ? len : 0f;
                    // Arriving fires once; resting at the end does not fire again.
                    reached = !_atEnd && (atFar ? step > 0f : step < 0f);
                    _atEnd = true;
                    break;
                case SplineEndBehaviour.Loop:
                    d = atFar ? MathX.Repeat(overshoot, len) : len - MathX.Repeat(overshoot, len);
                    reached = true;
                    break;
                default:
                    d = atFar ? len - MathX.Repeat(overshoot, len) : MathX.Repeat(overshoot, len);
                    _direction = -_direction;
                    reached = true;
                    break;
            }
        }
        else
        {
            _atEnd = false;
        }
        Distance = d;
        if (reached) OnEndReached.Invoke();
    }

    // The sideways shift from the line at the last two steps, so what follows the drawn object can take the shift
    // as drawn (blended like the pose) rather than as the last step left it.
    private Vec3 _shiftBefore, _shift;

    /// <summary>The world vector from the track's line to the object as drawn this frame (the sideways offset along the track's right).</summary>
    public Vec3 DrawnSidewaysShift => UpdateMode == SplineUpdateMode.FixedStep
        ? Vec3.Lerp(_shiftBefore, _shift, World.DrawnPoses.Fraction)
        : _shift;

    private void Place()
    {
        var s = LiveSpline;
        if (s is null) return;
        s.Sample(Distance, out var centre, out var tangent, out var right);
        var up = s.Up;
        var pos = centre + right * MotionOffset.X + up * MotionOffset.Y;
        _shiftBefore = World.Time.InFixedStep ? _shift : right * MotionOffset.X;
        _shift = right * MotionOffset.X;
        var rot = ApplyRotation ? MathX.LookRotation(tangent, up) : Transform.Rotation;
        if (_body is null || _body.IsDestroyed) _body = Get<RigidBody>();
        if (_body != null && World.Time.InFixedStep)
        {
            // Through the body: a kinematic one travels there and pushes what it meets; a dynamic one is placed,
            // and its velocity is cleared so gravity cannot build up against a pose the follower owns.
            _body.MovePosition(pos);
            if (ApplyRotation) _body.MoveRotation(rot);
            if (!_body.IsKinematic) _body.Velocity = Vec3.Zero;
            return;
        }
        if (World.Time.InFixedStep) Transform.SetSteppedPose(pos, ApplyRotation ? rot : null);
        else if (ApplyRotation) Transform.SetPositionAndRotation(pos, rot);
        else Transform.Position = pos;
    }
}
