using Runner.Platform;

namespace Zenk_Tools.Events;

/// <summary>Raises its event on demand, when its object is active in the hierarchy.</summary>
public class CustomEvent : OnDemandEmitter
{
    public MulticastEvent? CustomEvents;

    public void CustomEmitterFunc() => RaiseIfActive(CustomEvents);
}
