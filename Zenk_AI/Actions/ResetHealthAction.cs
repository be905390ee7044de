namespace Zenk_Tools.AI;

/// <summary>Refills health to its maximum silently; death is left as it is.</summary>
public class ResetHealthAction : Action
{
    public override void Act(StateController controller) => ResetHealth(controller);

    private static void ResetHealth(StateController controller)
    {
        var health = controller.Require(controller.Health, nameof(controller.Health));
        health.HealthAi = health.Max;
    }

    public override IEnumerable<string> ControllerNeeds() => [nameof(StateController.Health)];
}
