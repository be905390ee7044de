/*
 * Copies a level-data flag to the agent's IsStopped on each Act.
 */
using Runner.Platform;

namespace Zenk_Tools.AI;

/// <summary>Stops or resumes the agent while it is on the mesh.</summary>
public class NavMeshIsStop : Action
{
    [LevelData] private bool IsStopTrue;

    internal bool Stop { get => IsStopTrue; set => IsStopTrue = value; }

    public override void Act(StateController controller) => Idle(controller);

    private void Idle(StateController controller)
    {
        var agent = controller.Require(controller.navMeshAgent, nameof(controller.navMeshAgent));
        // Off the mesh or disabled, the agent is left unchanged; run from ActionOnce, the action
        // is not tried again until the next entry.
        if (!agent.IsOnNavMesh || !agent.IsActiveAndEnabled) return;
        agent.IsStopped = IsStopTrue;
    }

    public override IEnumerable<string> ControllerNeeds() => [nameof(StateController.navMeshAgent)];
}
