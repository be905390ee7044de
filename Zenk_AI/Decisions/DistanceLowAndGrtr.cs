/*
 * Measures the player's distance once per Decide and tests it against both bounds.
 */
namespace Zenk_Tools.AI;

/// <summary>True when the player is strictly between GreaterDistance and LowerDistance.</summary>
public class DistanceLowAndGrtr : Decision
{
    public float LowerDistance;
    public float GreaterDistance;
    public string DeveloperDescription = "Eğer belirlediğimiz Distanceların arasında işlemler gerçekleşir";

    public override bool Decide(StateController controller) => DistanceLowCheck(controller);

    private bool DistanceLowCheck(StateController controller)
    {
        var d = DistanceToPlayer.Of(controller);
        // GreaterDistance is the near bound: with 2 there and LowerDistance 5, a distance of 3
        // passes while 2 and 5 fail.
        return d < LowerDistance && d > GreaterDistance;
    }

    public override IEnumerable<string> ControllerNeeds() => [nameof(StateController.PlayerCenterPosition)];
}
