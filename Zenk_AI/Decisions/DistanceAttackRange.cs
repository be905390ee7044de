namespace Zenk_Tools.AI;

/// <summary>True when the player is within Distance, the bound included.</summary>
public class DistanceAttackRange : Decision
{
    public float Distance;

    public override bool Decide(StateController controller) => Scan(controller);

    private bool Scan(StateController controller) => DistanceToPlayer.Of(controller) <= Distance;

    public override IEnumerable<string> ControllerNeeds() => [nameof(StateController.PlayerCenterPosition)];
}
