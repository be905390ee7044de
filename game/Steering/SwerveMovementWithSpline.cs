using Runner.Platform;

namespace Runner.Game;

/// <summary>
/// The runner's steering: the spline follower carries the player along the track at <see cref="FollowSpeed"/>
/// and a horizontal finger drag shifts the follower's sideways offset within [min, max] swerve.
/// </summary>
public class SwerveMovementWithSpline : SceneBehaviour
{
    public float FollowSpeed = 5f;
    public float swerveSpeed = 0.5f;
    public float minSwerveAmount = -1f;

    /// <summary>Highest sideways offset, and also the largest change of offset in one physics step.</summary>
    public float maxSwerveAmount = 1f;

    private float _lastFrameFingerPositionX;
    private float _moveFactorX;

    /// <summary>Run gate; level data starts the run, the game only stops it.</summary>
    public bool GameStart;

    private RigidBody? _rb;
    private SplineFollower? projector;
    private float swerveAmount;

    public float MoveFactorX => _moveFactorX;

    protected override void OnCreate()
    {
        _rb = Get<RigidBody>();
        projector = Get<SplineFollower>();
    }

    protected override void OnFixedStep()
    {
        // Sampling goes on while stopped, so a drag in progress steers as soon as the run starts.
        SwerveSampling.Sample(Pointer, ref _lastFrameFingerPositionX, ref _moveFactorX);
        if (!GameStart) return;

        swerveAmount = MathX.Clamp(Time.Delta * swerveSpeed * _moveFactorX, -maxSwerveAmount, maxSwerveAmount);
        var follower = Require(projector, "spline follower");
        var offset = follower.MotionOffset;
        follower.MotionOffset = new Vec2(MathX.Clamp(swerveAmount + offset.X, minSwerveAmount, maxSwerveAmount), offset.Y);
        follower.FollowSpeed = FollowSpeed;
    }

    public void GameStartFunc(bool Value)
    {
        GameStart = Value;
        if (Value) return;
        Require(_rb, "rigid body").Velocity = Vec3.Zero;
        Require(projector, "spline follower").FollowSpeed = 0f;
    }
}
