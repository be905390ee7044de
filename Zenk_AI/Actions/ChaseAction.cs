/*
 * Re-aims the controller's agent at the player's current position on each Act, so the chase
 * follows a moving player.
 */
namespace Zenk_Tools.AI;

/// <summary>Sends the agent toward the player's centre at ChaseSpeed.</summary>
public class ChaseAction : Action
{
    public float UpdatePosition = 0.4f;
    public float ChaseSpeed = 2f;
    private Vec3 agentDestinationPos;

    /// <summary>The last destination set by any controller running this asset.</summary>
    internal Vec3 LastDestination => agentDestinationPos;

    public override void Act(StateController controller) => GoTarget(controller);

    private void GoTarget(StateController controller)
    {
        var agent = controller.Require(controller.navMeshAgent, nameof(controller.navMeshAgent));
        // An agent off the mesh or switched off keeps its old destination and speed for this call.
        if (!agent.IsOnNavMesh || !agent.IsActiveAndEnabled) return;
        agentDestinationPos = controller.Require(controller.PlayerCenterPosition, nameof(controller.PlayerCenterPosition)).Position;
        agent.SetDestination(agentDestinationPos);
        // Clears a stop left by an earlier action such as IdleAction; otherwise the agent would
        // have a destination and still stand.
        agent.IsStopped = false;
        agent.Speed = ChaseSpeed;
    }

    public override IEnumerable<string> ControllerNeeds() => [nameof(StateController.navMeshAgent), nameof(StateController.PlayerCenterPosition)];
}
