using Runner.Platform;

namespace Runner.Game;

/// <summary>Steers by setting the rigid body's velocity from the finger drag, and keeps x within a band.</summary>
public class SwerveMovement : SceneBehaviour
{
    /// <summary>Forward factor: the forward velocity is this times the physics step length.</summary>
    public float ForwardMoveSpeed = 5f;
    public float swerveSpeed = 0.5f;
    public float maxSwerveAmount = 1f;

    /// <summary>x is the lowest, y the highest allowed world x position.</summary>
    public Vec2 ClampPositionX;

    private float _lastFrameFingerPositionX;
    private float _moveFactorX;

    public bool GameStart;

    private RigidBody? _rb;

    public float MoveFactorX => _moveFactorX;

    protected override void OnCreate() => _rb = Get<RigidBody>();

    protected override void OnFixedStep()
    {
        SwerveSampling.Sample(Pointer, ref _lastFrameFingerPositionX, ref _moveFactorX);
        var sideways = MathX.Clamp(Time.Delta * swerveSpeed * _moveFactorX, -maxSwerveAmount, maxSwerveAmount);
        if (!GameStart) return;
        Require(_rb, "rigid body").Velocity =
            new Vec3(sideways, 0f, ForwardMoveSpeed * Time.FixedDelta);
    }

    protected override void OnUpdate()
    {
        var p = Transform.Position;
        var x = MathX.Clamp(p.X, ClampPositionX.X, ClampPositionX.Y);
        if (x != p.X) Transform.Position = new Vec3(x, p.Y, p.Z);
    }

    public void GameStartFunc(bool Value)
    {
        GameStart = Value;
        if (!Value) Require(_rb, "rigid body").Velocity = Vec3.Zero;
    }
}
