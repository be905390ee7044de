/*
 * Copies a level-data flag to the agent's Enabled on each Act.
 */
using Runner.Platform;

namespace Zenk_Tools.AI;

/// <summary>Switches the agent on or off.</summary>
public class NavOnOffAction : Action
{
    [LevelData] private bool NavigationAgent;

    internal bool On { get => NavigationAgent; set => NavigationAgent = value; }

    public override void Act(StateController controller) => NavCheck(controller);

    /// <summary>
    /// While the agent is disabled, ChaseAction and NavMeshIsStop return early at their
    /// IsActiveAndEnabled test.
    /// </summary>
    private void NavCheck(StateController controller) => controller.Require(controller.navMeshAgent, nameof(controller.navMeshAgent)).Enabled = NavigationAgent;

    public override IEnumerable<string> ControllerNeeds() => [nameof(StateController.navMeshAgent)];
}
