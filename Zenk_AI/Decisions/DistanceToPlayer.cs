namespace Zenk_Tools.AI;

internal static class DistanceToPlayer
{
    /// <summary>Distance from the controller's object to the point the player is measured at.</summary>
    public static float Of(StateController controller) =>
        Vec3.Distance(controller.Require(controller.PlayerCenterPosition, nameof(controller.PlayerCenterPosition)).Position, controller.Transform.Position);
}
