/*
 * Copies a level-data speed to the agent, where it holds until another action such as ChaseAction
 * writes its own.
 */
using Runner.Platform;

namespace Zenk_Tools.AI;

/// <summary>Sets the agent's speed.</summary>
public class NavMeshSpeedAction : Action
{
    [LevelData] private float NavSpeed;

    internal float Speed { get => NavSpeed; set => NavSpeed = value; }

    public override void Act(StateController controller) => NavCheck(controller);

    /// <summary>
    /// Unlike NavMeshIsStop, this applies even while the agent is off the mesh.
    /// </summary>
    private void NavCheck(StateController controller) => controller.Require(controller.navMeshAgent, nameof(controller.navMeshAgent)).Speed = NavSpeed;

    public override IEnumerable<string> ControllerNeeds() => [nameof(StateController.navMeshAgent)];
}
