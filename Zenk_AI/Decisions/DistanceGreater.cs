/*
 * Measures afresh on each Decide, from the character's object to PlayerCenterPosition.
 */
namespace Zenk_Tools.AI;

/// <summary>True when the player is farther than GreaterDistance.</summary>
public class DistanceGreater : Decision
{
    public float GreaterDistance;
    public string DeveloperDescription = "Eğer belirlediğimiz Distance'dan büyükse işlemler gerçekleşir";

    public override bool Decide(StateController controller) => Scan(controller);

    /// <summary>
    /// Exactly at the bound this is false, while DistanceAttackRange with the same number is true.
    /// </summary>
    private bool Scan(StateController controller) => DistanceToPlayer.Of(controller) > GreaterDistance;

    public override IEnumerable<string> ControllerNeeds() => [nameof(StateController.PlayerCenterPosition)];
}
