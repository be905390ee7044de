/*
 * Turns the agent's desired velocity into damped animator parameters on each Act, and sets whether
 * the agent steers the character's rotation.
 */
using Runner.Platform;

namespace Zenk_Tools.AI;

/// <summary>Feeds the agent's wanted velocity, in the character's own axes, to the locomotion parameters.</summary>
public class MoveAnimAction : Action
{
    internal const float DampTime = 0.1f;

    [LevelData] private string? Walk;
    [LevelData] private string? Strafe;
    [LevelData] private bool Rotate;

    internal void Set(string? walk, string? strafe, bool rotate) { Walk = walk; Strafe = strafe; Rotate = rotate; }

    public override void Act(StateController controller) => MoveAnim(controller);

    private void MoveAnim(StateController controller)
    {
        var agent = controller.Require(controller.navMeshAgent, nameof(controller.navMeshAgent));
        // Written before the name checks, so it takes effect even when both names are null.
        agent.UpdateRotation = Rotate;
        // A character facing its movement at speed 2 gets X 0 and Z 2: Strafe eases toward 0 and
        // Walk toward 2.
        var v = controller.Transform.InverseTransformDirection(agent.DesiredVelocity);
        var dt = controller.Time.Delta;
        if (Strafe != null) controller.Require(controller.Anim, nameof(controller.Anim)).SetFloat(Strafe, v.X, DampTime, dt);
        if (Walk != null) controller.Require(controller.Anim, nameof(controller.Anim)).SetFloat(Walk, v.Z, DampTime, dt);
    }

    /// <summary>
    /// The animator is needed only when a name is set, matching the null checks in MoveAnim.
    /// </summary>
    public override IEnumerable<string> ControllerNeeds() => Strafe != null || Walk != null ? [nameof(StateController.navMeshAgent), nameof(StateController.Anim)] : [nameof(StateController.navMeshAgent)];
}
