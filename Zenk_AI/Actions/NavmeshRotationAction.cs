/*
 * Copies a level-data flag to the agent's UpdateRotation on each Act.
 */
using Runner.Platform;

namespace Zenk_Tools.AI;

/// <summary>Sets whether the agent turns the character toward its movement.</summary>
public class NavmeshRotationAction : Action
{
    [LevelData] private bool NavRotate;

    internal bool Rotate { get => NavRotate; set => NavRotate = value; }

    public override void Act(StateController controller) => Idle(controller);

    /// <summary>
    /// MoveAnimAction writes the same flag, so when a state runs both, the last to act decides.
    /// </summary>
    private void Idle(StateController controller) => controller.Require(controller.navMeshAgent, nameof(controller.navMeshAgent)).UpdateRotation = NavRotate;

    public override IEnumerable<string> ControllerNeeds() => [nameof(StateController.navMeshAgent)];
}
