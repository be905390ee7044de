/*
 * Reads the isDead flag rather than comparing the health value, so the refill in ResetHealthAction
 * does not by itself make the answer false.
 */
namespace Zenk_Tools.AI;

/// <summary>True once the character's health has declared it dead.</summary>
public class DeadDecision : Decision
{
    public string DeveloperDescription = "Eğer karakterin Health'i 0 altına düşerse ölüm ilanı verilir.";

    public override bool Decide(StateController controller) => DeadCheck(controller);

    private static bool DeadCheck(StateController controller) => controller.Require(controller.Health, nameof(controller.Health)).isDead;

    public override IEnumerable<string> ControllerNeeds() => [nameof(StateController.Health)];
}
