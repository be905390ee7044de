using Runner.Platform;

namespace Zenk_Tools.AI;

/// <summary>
/// True when the player is nearer than LowerDistance and no collider of the friendly layers lies on the line
/// from the player to the character's line-cast point.
/// </summary>
public class DistanceLower : Decision
{
    public float LowerDistance;
    public LayerBits FriendlyLayer;
    private RayHit hit;
    public string DeveloperDescription = "Eğer belirlediğimiz Distance'dan küçükse işlemler gerçekleşir";

    /// <summary>The last line cast's hit; shared by every controller asking this asset.</summary>
    internal RayHit LastHit => hit;

    public override bool Decide(StateController controller) => Scan(controller);

    private bool Scan(StateController controller)
    {
        if (!(DistanceToPlayer.Of(controller) < LowerDistance)) return false;
        var from = controller.Require(controller.Player, nameof(controller.Player)).Transform.Position;
        var to = controller.Require(controller.LineCastPosition, nameof(controller.LineCastPosition)).Position;
        var blocked = Physics.LineCast(controller.World, from, to, out hit, FriendlyLayer);
        return !blocked;
    }

    public override IEnumerable<string> ControllerNeeds() => [nameof(StateController.PlayerCenterPosition), nameof(StateController.Player), nameof(StateController.LineCastPosition)];
}
