/*
 * Writes both flags to the controller's rigid body on each Act, so one asset describes a complete
 * pair.
 */
using Runner.Platform;

namespace Zenk_Tools.AI;

/// <summary>Sets the rigid body's kinematic and gravity flags.</summary>
public class RigidBodyOnOffAction : Action
{
    [LevelData] private bool IsKinematic;
    [LevelData] private bool Gravity;

    internal void Set(bool kinematic, bool gravity) { IsKinematic = kinematic; Gravity = gravity; }

    public override void Act(StateController controller) => RigidbodyControl(controller);

    private void RigidbodyControl(StateController controller)
    {
        var body = controller.Require(controller.rb, nameof(controller.rb));
        // Forces do not move a kinematic body, so gravity shows only when IsKinematic is false.
        body.IsKinematic = IsKinematic;
        body.UsesGravity = Gravity;
    }

    public override IEnumerable<string> ControllerNeeds() => [nameof(StateController.rb)];
}
