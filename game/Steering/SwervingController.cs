using Runner.Platform;

namespace Runner.Game;

/// <summary>Moves the rigid body forward every physics step and sideways by a value a bound event hands it.</summary>
public class SwervingController : SceneBehaviour
{
    /// <summary>Forward distance per second.</summary>
    public float ForwardMoveSpeed = 5f;
    public float XPosMultiply = 2f;

    /// <summary>x is the lowest, y the highest allowed target x position.</summary>
    public Vec2 ClampPositionX;

    /// <summary>Sideways distance added every physics step until replaced or reset.</summary>
    public float CurrentValue;

    public bool StartGame;

    private RigidBody? rb;

    protected override void OnStart() => rb = Get<RigidBody>();

    protected override void OnFixedStep()
    {
        if (!StartGame) return;
        SwerveStep.MoveBody(this, rb, CurrentValue, ClampPositionX, ForwardMoveSpeed);
    }

    public void StartGameFunc(bool Value) => StartGame = Value;

    public void DeltaCal(Vec3 Value) => CurrentValue = XPosMultiply * Value.X;

    public void ResetCurrent() => CurrentValue = 0f;
}
