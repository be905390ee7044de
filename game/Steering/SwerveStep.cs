using Runner.Platform;

namespace Runner.Game;

internal static class SwerveStep
{
    /// <summary>One physics step of the move-position steering: x drifts by the value, z runs forward.</summary>
    public static void MoveBody(SceneBehaviour owner, RigidBody? rb, float sideways, Vec2 clampX, float forwardSpeed)
    {
        var body = owner.Require(rb, "rigid body");
        var p = owner.Transform.Position;
        body.MovePosition(new Vec3(
            MathX.Clamp(p.X + sideways, clampX.X, clampX.Y),
            p.Y,
            p.Z + forwardSpeed * owner.Time.FixedDelta));
    }
}
