/*
 * Compares the list's Count with a number from level data.
 */
using Runner.Platform;

namespace Zenk_Tools.AI;

/// <summary>True when the controller's character list holds exactly checkHowmanyChar elements.</summary>
public class ListFullCheckDecision : Decision
{
    [LevelData] private int checkHowmanyChar;
    public string DeveloperDescription = "Eğer Character Listesi boş ise true verir";

    internal int Count { get => checkHowmanyChar; set => checkHowmanyChar = value; }

    public override bool Decide(StateController controller) => CheckList(controller);

    /// <summary>
    /// Equality, not a minimum: with 3 asked, 4 characters answer false. Left at 0, it answers as
    /// ListEmptyCheckDecision does.
    /// </summary>
    private bool CheckList(StateController controller) => controller.Require(controller.Characters, nameof(controller.Characters)).Count == checkHowmanyChar;
}
