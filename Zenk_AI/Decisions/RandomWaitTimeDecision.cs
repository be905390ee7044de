namespace Zenk_Tools.AI;

/// <summary>True when the controller's random wait, drawn at its last transition, has passed.</summary>
public class RandomWaitTimeDecision : Decision
{
    public override bool Decide(StateController controller) => RandomWaitDecisions(controller);

    private static bool RandomWaitDecisions(StateController controller) => controller.RandomWait();
}
