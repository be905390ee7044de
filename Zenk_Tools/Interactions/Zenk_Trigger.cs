using Runner.Platform;
using Zenk_Tools.Bridge;

namespace Zenk_Tools.Tools;

/// <summary>Relays trigger entries and exits as events carrying the other object, filtered by an optional policy.</summary>
public class Zenk_Trigger : SceneBehaviour
{
    public Zenk_Policy? Policy;
    public ZenkEventGameObject? TriggerEnter;
    public ZenkEventGameObject? TriggerExit;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Policy is not { IsDestroyed: false })
        {
            TriggerEnter?.Invoke(other.Object);
            return;
        }
        if (!Zenk_Policy.Check(other.Object, Policy)) TriggerEnter?.Invoke(other.Object);
    }

    /// <summary>Exits are relayed only through a policy.</summary>
    protected override void OnTriggerExit(Collider other)
    {
        if (Policy is not { IsDestroyed: false } || other.IsDestroyed) return;
        if (!Zenk_Policy.Check(other.Object, Policy)) TriggerExit?.Invoke(other.Object);
    }
}
