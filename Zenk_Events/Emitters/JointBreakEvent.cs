using Runner.Platform;
using Zenk_Tools.Bridge;

namespace Zenk_Tools.Events;

/// <summary>Raises the break force when a joint on its object breaks, while the behaviour is enabled.</summary>
public class JointBreakEvent : SceneBehaviour
{
    public ZenkEventFloat? BreakEvent;

    protected override void OnJointBreak(float force) => BreakEvent?.Invoke(force);
}
