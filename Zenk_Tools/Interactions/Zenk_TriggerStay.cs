using Runner.Platform;
using Zenk_Tools.Bridge;

namespace Zenk_Tools.Tools;

/// <summary>Relays, through a policy, every physics step in which another collider stays in the trigger.</summary>
public class Zenk_TriggerStay : SceneBehaviour
{
    public Zenk_Policy? Policy;
    public ZenkEventGameObject? TriggerStay;

    protected override void OnTriggerStay(Collider other)
    {
        if (Policy is not { IsDestroyed: false } || other.IsDestroyed) return;
        if (!Zenk_Policy.Check(other.Object, Policy)) TriggerStay?.Invoke(other.Object);
    }
}
