using Runner.Platform;

namespace Runner.Game;

/// <summary>An ungated trial of the move-position steering: it moves from the first physics step on.</summary>
public class Test : SceneBehaviour
{
    public float ForwardMoveSpeed = 5f;
    public float Multiply = 0.1f;
    public Vec2 ClampPositionX;
    public float CurrentValue;

    private RigidBody? rb;

    protected override void OnStart() => rb = Get<RigidBody>();

    protected override void OnFixedStep() => SwerveStep.MoveBody(this, rb, CurrentValue, ClampPositionX, ForwardMoveSpeed);

    public void DeltaCal(Vec3 Value) => CurrentValue = Multiply * Value.X;

    public void ResetCurrent() => CurrentValue = 0f;
}
