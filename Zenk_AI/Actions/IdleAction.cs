namespace Zenk_Tools.AI;

/// <summary>Stops the agent where it stands; without an agent it does nothing.</summary>
public class IdleAction : Action
{
    public override void Act(StateController controller) => Idle(controller);

    private static void Idle(StateController controller)
    {
        var agent = controller.navMeshAgent;
        if (agent is null || !agent.IsOnNavMesh) return;
        agent.IsStopped = true;
    }
}
