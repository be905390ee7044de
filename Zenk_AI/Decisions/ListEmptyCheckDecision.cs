/*
 * Looks at nothing but the list's Count, so an entry whose object is inactive or destroyed still
 * makes the answer false.
 */
namespace Zenk_Tools.AI;

/// <summary>True when the controller's character list is empty.</summary>
public class ListEmptyCheckDecision : Decision
{
    public string DeveloperDescription = "Eğer Character Listesi boş ise true verir";

    public override bool Decide(StateController controller) => CheckList(controller);

    private static bool CheckList(StateController controller) => controller.Require(controller.Characters, nameof(controller.Characters)).Count == 0;
}
