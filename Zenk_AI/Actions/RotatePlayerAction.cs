using Runner.Platform;

namespace Zenk_Tools.AI;

/// <summary>Turns the character a fraction of the way toward the player each frame, about the vertical only.</summary>
public class RotatePlayerAction : Action
{
    public float turnSpeed = 0.05f;

    public override void Act(StateController controller) => RotatePlayer(controller);

    private void RotatePlayer(StateController controller)
    {
        if (!controller.TurnActive || !controller.TurnPlayer) return;
        var own = controller.Transform;
        var player = controller.Require(controller.Player, nameof(controller.Player)).Transform.Position;
        var p = own.Position;
        var d = new Vec3(player.X - p.X, 0f, player.Z - p.Z);
        // Straight above or below: no horizontal direction to face, so keep the current one.
        if (d.LengthSquared() < 1e-10f) return;
        var target = MathX.LookRotation(d, MathX.Up);
        // A fraction: beyond 1 the interpolation would overshoot and the character would swing about the
        // player for ever; below 0 it would turn away.
        own.Rotation = Quat.Slerp(own.Rotation, target, Math.Clamp(turnSpeed, 0f, 1f));
    }
}
